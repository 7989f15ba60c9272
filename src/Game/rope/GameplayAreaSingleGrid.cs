using TamsorGames.Platform.Tweening;

namespace TamsorGames;

/// <summary>One cell of the play area: its index, its whole-number address and the three wall tiles in
/// line with it. Its renderer is off until faded in; fading a cell in also fades in its three tiles.</summary>
public class GameplayAreaSingleGrid : TamsorBehaviour
{
    const float FADE_IN_ALPHA = 0.25f, FADE_IN_SECONDS = 0.15f, FADE_IN_DELAY = 0.1f, FADE_OUT_SECONDS = 0.55f;

    [Data] public bool isSuitable = true;
    internal int gridIndex;
    internal Vector3 gridAdress;
    internal MeshRenderer? renderer;
    internal WallSingleGrid? xWallGrid, yWallGrid, zWallGrid;

    public void InitGrid(int gridIndex, Vector3 gridAdress, WallSingleGrid xWallGrid, WallSingleGrid yWallGrid, WallSingleGrid zWallGrid)
    {
        this.gridIndex = gridIndex;
        this.gridAdress = gridAdress;
        this.xWallGrid = xWallGrid;
        this.yWallGrid = yWallGrid;
        this.zWallGrid = zWallGrid;
        renderer = SceneObject.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
    }

    public bool IsGridSuitable() => isSuitable;
    public int GetGridIndex() => gridIndex;
    public Vector3 GetGridAdress() => gridAdress;

    public void DoFadeIn()
    {
        if (renderer != null)
        {
            renderer.Enabled = true;
            Tweens.Sequence().SetId(Transform)
                .AppendInterval(FADE_IN_DELAY)
                .Append(Tweens.Alpha(renderer.Material, FADE_IN_ALPHA, FADE_IN_SECONDS).SetLink(SceneObject));
        }
        xWallGrid?.DoFadeIn();
        yWallGrid?.DoFadeIn();
        zWallGrid?.DoFadeIn();
    }

    public void FadeOut()
    {
        if (renderer != null)
        {
            Tweens.Alpha(renderer.Material, 0f, FADE_OUT_SECONDS).SetLink(SceneObject);
            renderer.Enabled = false;
        }
        xWallGrid?.DoFadeOut();
        yWallGrid?.DoFadeOut();
        zWallGrid?.DoFadeOut();
    }

    // A cell uses neither of the base hooks; 810 of them come up in one frame.
    protected internal override void OnEnable() { }

    protected internal override void OnDisable()
    {
        Tweens.Kill(Transform);
        base.OnDisable();
    }
}
