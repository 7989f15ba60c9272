using TamsorGames.Platform.Tweening;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>A hand that runs along a smooth open path through its points, 4 s a loop for 20 loops, until
/// the player touches the screen; it shows the hold-and-weave gesture of input mode 2.</summary>
public class HandEightTutorial : TamsorBehaviour
{
    const float LOOP_SECONDS = 4f;
    const int LOOPS = 20, PATH_RESOLUTION = 10;

    [Data] public Transform[] points = Array.Empty<Transform>();
    [Data] public Transform? hand;

    EventSystem? hub;
    Action<PointerEventData>? onPointerDown;

    protected internal override void OnEnable()
    {
        hub = Tamsor.SystemContainer?.EventSystem;
        hub?.OnPointerDown.Register(onPointerDown ??= OnPointerDown);
        if (hand == null || points.Length == 0) return;
        var path = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) path[i] = points[i].Position;
        var h = hand;
        // The hand is shown as the level data places it; only the end of the loops hides it.
        Tweens.Path(hand, path, LOOP_SECONDS, PATH_RESOLUTION).SetEase(Ease.Linear).SetLoops(LOOPS).SetId(Transform)
            .OnComplete(() => { if (h.SceneObject.IsAlive) h.SceneObject.SetActive(false); });
    }

    protected internal override void OnDisable()
    {
        hub?.OnPointerDown.UnRegister(onPointerDown);
        hub = null;
        base.OnDisable();
    }

    void OnPointerDown(PointerEventData eventData)
    {
        Tweens.Kill(Transform);
        if (hand != null && hand.SceneObject.IsAlive) hand.SceneObject.SetActive(false);
    }
}
