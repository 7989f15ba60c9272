using TamsorGames.Platform.Tweening;

namespace TamsorGames;

/// <summary>One tile of a wall of the play area. Its own renderer is switched off when it is enabled; what
/// it shows is its child renderer (a measuring-grid frame), which the fades bring in and out.</summary>
public class WallSingleGrid : TamsorBehaviour
{
    const float FADE_IN_ALPHA = 0.6f, FADE_IN_SECONDS = 0.15f, FADE_OUT_SECONDS = 0.55f;

    internal MeshRenderer? renderer;
    [Data] public MeshRenderer? childRenderer;

    protected internal override void OnEnable()
    {
        renderer = SceneObject.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
    }

    protected internal override void OnDisable()
    {
        Tweens.Kill(Transform);
        base.OnDisable();
    }

    public void DoFadeIn()
    {
        Tweens.Kill(Transform);
        var sequence = Tweens.Sequence().SetId(Transform);
        if (renderer != null) sequence.Append(Tweens.Alpha(renderer.Material, FADE_IN_ALPHA, FADE_IN_SECONDS).SetLink(SceneObject));
        if (childRenderer != null) sequence.Join(Tweens.Alpha(childRenderer.Material, FADE_IN_ALPHA, FADE_IN_SECONDS).SetLink(SceneObject));
    }

    public void DoFadeOut()
    {
        Tweens.Kill(Transform);
        if (childRenderer != null) Tweens.Alpha(childRenderer.Material, 0f, FADE_OUT_SECONDS).SetId(Transform).SetLink(SceneObject);
        if (renderer == null) return;
        var r = renderer;
        Tweens.Alpha(r.Material, 0f, FADE_OUT_SECONDS).SetId(Transform).SetLink(SceneObject)
            .OnComplete(() => { if (r.IsAlive) r.Enabled = false; });
    }
}
