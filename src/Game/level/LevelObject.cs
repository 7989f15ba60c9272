using System.Collections.Generic;
using System.Globalization;
using TamsorGames.Platform.Physics3D;

namespace TamsorGames;

/// <summary>The judge of a rope level: an object hanging above the play area. At the level's end it is
/// released; it loses on the first physics step below <see cref="levelLoseY"/> and wins on the first physics
/// step more than five seconds after it last moved faster than 0.5 units per second. On its way it notes how
/// it met the rope, so a loss says whether it missed the rope, rolled off it or fell through the net.
/// A level may release several objects together: the first to fall loses the level for all of them, and the
/// level is won only once all of them have been at rest for those five seconds at the same time (one
/// that lay still first can still be knocked off by another landing), so one verdict comes, and the card
/// gives the reason of the object that lost.</summary>
// The test scene's free chain is a rope too: the object can come to rest on it.
[LevelNeeds("rope to catch the object (a RealHead or a HangingChain)", typeof(RealHead), typeof(HangingChain))]
public class LevelObject : TamsorBehaviour, IVerdictReason, ILevelGoal
{
    public const string HeldIt = "The rope held it", HeldThem = "The rope held them";
    const float STILL_SPEED = 0.5f;
    const double STILL_SECONDS = 5.0;

    internal Rigidbody3D? rb;
    [Data] public float levelLoseY = -33f;
    [Data, Required] public Transform MidPoint = null!; // the loader refuses data without it
    /// <summary>The field of view the level camera widens to once the object is released: wider than the
    /// level's own view, so the rope and the object stay in the picture as the camera follows.</summary>
    [Data, Range(1, 170)] public float endFieldOfView = 54f;
    /// <summary>The lowest height of the object that the camera follows it down to: the play area's floor, so
    /// an object that falls through leaves the rope in view.</summary>
    [Data] public float lowestFollowY;

    EventSystem? hub;
    Action? onLevelEndBegin;
    RopeLanding? landing;
    readonly List<LevelObject> released = new();
    LevelObject? loser;
    bool atRest;

    protected internal override void OnEnable()
    {
        rb = SceneObject.GetComponent<Rigidbody3D>();
        rb?.ResetCenterOfMass();
        hub = Tamsor.SystemContainer?.EventSystem;
        hub?.OnLevelEndBegin.Register(onLevelEndBegin ??= OnLevelEndBegin);
    }

    protected internal override void OnDisable()
    {
        hub?.OnLevelEndBegin.UnRegister(onLevelEndBegin);
        hub = null;
        base.OnDisable();
    }

    void OnLevelEndBegin()
    {
        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.Continuous = true;
            GameServices.PlaySound(GameSound.RopeRelease);
        }
        var rope = Engine.FindFirst<RopeMeshController>();
        var size = Transform.LossyScale;
        landing = new RopeLanding(rope?.joints, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        released.Clear();
        Engine.FindAll(released);
        loser = null;
        atRest = false;
        StartRoutine(LevelWinCheckCor(landing));
    }

    IEnumerator<Wait> LevelWinCheckCor(RopeLanding landing)
    {
        yield return Wait.NextFrame;
        double stillSince = Engine.Time.GameTime;
        while (true)
        {
            landing.Note(Transform.Position);
            if (Transform.Position.Y < levelLoseY)
            {
                LogPose("fell below the height limit");
                foreach (var o in released) o.loser = this;
                StopOthers();
                Tamsor.SystemContainer?.EventSystem?.OnLoseLevel.Invoke();
                GameServices.LevelFailed(CurrentLevel);
                yield break;
            }
            float speed = rb?.Velocity.Length() ?? 0f;
            double now = Engine.Time.GameTime;
            if (!(speed <= STILL_SPEED)) stillSince = now; // a speed that is not a number is no rest
            atRest = now - stillSince > STILL_SECONDS;
            if (atRest && released.TrueForAll(o => o.atRest))
            {
                LogPose("came to rest");
                StopOthers();
                Tamsor.SystemContainer?.EventSystem?.OnWinLevel.Invoke();
                foreach (var o in released)
                    if (o.rb != null) o.rb.UseGravity = false;
                GameServices.LevelCompleted(CurrentLevel);
                yield break;
            }
            yield return Wait.PhysicsStep;
        }
    }

    // One verdict for the level: the objects released with this one stop judging.
    void StopOthers()
    {
        foreach (var o in released)
            if (o != this) o.StopAllRoutines();
    }

    // Exact figures, so two runs of the same level can be compared pose for pose.
    void LogPose(string what)
    {
        var p = Transform.Position;
        var q = Transform.Rotation;
        PlatformLog.Debug(string.Create(CultureInfo.InvariantCulture,
            $"Level object {what} at position ({p.X:R}, {p.Y:R}, {p.Z:R}), rotation ({q.X:R}, {q.Y:R}, {q.Z:R}, {q.W:R})."));
    }

    /// <summary>Reported by the data loader.</summary>
    public string? Validate() =>
        endFieldOfView > 0f && endFieldOfView < 180f ? null : $"endFieldOfView {endFieldOfView} is not an angle between 0 and 180 degrees";

    public string VerdictReason(bool won) =>
        won ? released.Count > 1 ? HeldThem : HeldIt
            : (loser ?? this).landing?.LossReason ?? RopeLanding.Missed;

    static int CurrentLevel => Tamsor.SystemContainer?.LevelSystem?.CurrentLevel ?? 0;
}
