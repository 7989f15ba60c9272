namespace TamsorGames.Platform;

/// <summary>The clock of a procedural animation: <see cref="Time"/> runs with game time times
/// <see cref="Speed"/> while the component is enabled. Poses are computed from it, so switching the
/// component off freezes the pose where it is.</summary>
public sealed class AnimationController : Component
{
    [Data] public float Speed = 1f;
    /// <summary>Animation seconds so far; data may set a starting phase.</summary>
    [Data] public float Time;

    protected internal override void Update()
    {
        Time += Engine.Time.DeltaTime * Speed;
    }
}
