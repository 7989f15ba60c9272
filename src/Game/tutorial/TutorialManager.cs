using System.Collections.Generic;
using TamsorGames.Platform.Tweening;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>The first level's drawing hint: a finger that slides between two points until the player
/// begins a drag anywhere. It lives in the level template, so it is enabled after the level system has
/// stored the level number it checks.</summary>
public class TutorialManager : TamsorBehaviour
{
    const float TowardsSeconds = 3f, BackSeconds = 1.5f;

    [Data] public Transform? finger;
    [Data] public Vector3 pos1;
    [Data] public Vector3 pos2;

    RoutineHandle? level1DrawTutoCor;
    EventSystem? eventSystem;
    Action<PointerEventData>? onBeginDrag;

    internal bool IsShowing => level1DrawTutoCor != null;

    protected internal override void OnEnable()
    {
        var registry = Tamsor.SystemContainer;
        var levels = registry?.LevelSystem;
        if (levels != null && levels.CurrentLevel == 1 && finger != null)
        {
            finger.SceneObject.SetActive(true);
            level1DrawTutoCor = StartRoutine(Level1DrawTutoCor());
        }
        eventSystem = registry?.EventSystem;
        eventSystem?.OnBeginDrag.Register(onBeginDrag ??= OnBeginDrag);
    }

    protected internal override void OnDisable() => eventSystem?.OnBeginDrag.UnRegister(onBeginDrag);

    void OnBeginDrag(PointerEventData eventData)
    {
        if (level1DrawTutoCor == null) return;
        StopRoutine(level1DrawTutoCor);
        level1DrawTutoCor = null;
        // A slide already under way is left to finish on the hidden finger.
        if (finger != null && finger.SceneObject.IsAlive) finger.SceneObject.SetActive(false);
    }

    IEnumerator<Wait> Level1DrawTutoCor()
    {
        yield return Wait.NextFrame;
        if (finger == null) yield break;
        finger.Position = pos1;
        while (true)
        {
            Slide(pos2, TowardsSeconds);
            yield return Wait.ForSeconds(TowardsSeconds);
            Slide(pos1, BackSeconds);
            yield return Wait.ForSeconds(BackSeconds);
            yield return Wait.PhysicsStep;
        }
    }

    void Slide(Vector3 to, float seconds)
    {
        // Per-object tweens use the moved transform as their id; a new slide replaces an unfinished one.
        if (finger == null) return;
        Tweens.Kill(finger);
        Tweens.Position(finger, to, seconds).SetId(finger);
    }
}
