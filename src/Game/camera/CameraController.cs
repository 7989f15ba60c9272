using System.Collections.Generic;
using TamsorGames.Platform.Tweening;

namespace TamsorGames;

/// <summary>The level camera, on the scene's camera. When a rope level's end begins it widens its field of
/// view to the level object's end view, runs the game at time scale 2 and follows the object's mid point up
/// and down, no lower than the object's lowest follow height (so the rope stays in view); every restart
/// and next level puts it back at its start position and field of view, at time scale 1.5. A level's own
/// camera view gives the camera back when the level is unloaded, before this reset runs.</summary>
public class CameraController : TamsorBehaviour
{
    const float END_FIELD_OF_VIEW_SECONDS = 9f;
    const float FOLLOW_TIME_SCALE = 2f, PLAY_TIME_SCALE = 1.5f;

    internal LevelObject? levelObj;
    internal float yOffset;
    [Data, Range(0, 1)] public float smooth = 0.005f;
    internal Vector3 initPos;
    internal float initFOV;

    Camera? cam;
    EventSystem? hub;
    Action? onLevelEndBegin, onRestartLevel, onNextLevel;

    protected internal override void OnEnable()
    {
        cam = SceneObject.GetComponent<Camera>();
        initFOV = cam?.FieldOfView ?? 0f;
        initPos = Transform.Position;
        hub = Tamsor.SystemContainer?.EventSystem;
        if (hub == null) return;
        hub.OnLevelEndBegin.Register(onLevelEndBegin ??= OnLevelEndBegin);
        hub.OnRestartLevel.Register(onRestartLevel ??= OnRestartLevel);
        hub.OnNextLevel.Register(onNextLevel ??= OnNextLevel);
    }

    protected internal override void OnDisable()
    {
        if (hub != null)
        {
            hub.OnLevelEndBegin.UnRegister(onLevelEndBegin);
            hub.OnRestartLevel.UnRegister(onRestartLevel);
            hub.OnNextLevel.UnRegister(onNextLevel);
            hub = null;
        }
        base.OnDisable();
    }

    void OnLevelEndBegin()
    {
        StopAllRoutines();
        levelObj = Engine.FindFirst<LevelObject>();
        // A drawing level has no level object: nothing to follow, and the other listeners go on as usual.
        if (levelObj == null || levelObj.MidPoint == null) return;
        yOffset = Transform.Position.Y - levelObj.MidPoint.Position.Y;
        if (cam != null)
            Tweens.FieldOfView(cam, levelObj.endFieldOfView, END_FIELD_OF_VIEW_SECONDS).SetId(Transform);
        StartRoutine(FollowLevelObjectCor());
    }

    IEnumerator<Wait> FollowLevelObjectCor()
    {
        yield return Wait.NextFrame;
        Engine.Time.TimeScale = FOLLOW_TIME_SCALE;
        while (true)
        {
            // A level object that went with its level leaves the camera where it is until the reset.
            if (levelObj == null || !levelObj.IsAlive || levelObj.MidPoint == null) yield break;
            var p = Transform.Position;
            float followed = MathF.Max(levelObj.MidPoint.Position.Y, levelObj.lowestFollowY);
            float y = MathEx.Lerp(p.Y, followed + yOffset, MathEx.Clamp01(smooth));
            Transform.Position = new Vector3(p.X, y, p.Z);
            yield return Wait.PhysicsStep;
        }
    }

    void OnRestartLevel() => ResetCamera();
    void OnNextLevel() => ResetCamera();

    void ResetCamera()
    {
        Tweens.Kill(Transform);
        StopAllRoutines();
        levelObj = null; // it goes with its level: the camera must not keep that level alive
        Transform.Position = initPos;
        if (cam != null) cam.FieldOfView = initFOV;
        Engine.Time.TimeScale = PLAY_TIME_SCALE;
    }
}
