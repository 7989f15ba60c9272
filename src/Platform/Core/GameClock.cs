namespace TamsorGames.Platform;

/// <summary>Real and game time of one engine. Game time runs at <see cref="TimeScale"/>.</summary>
public sealed class GameClock
{
    public const float MaxRealDelta = 1f / 3f;
    public const float FixedDeltaTime = 0.02f;
    public const int MaxStepsPerFrame = 8;

    public float TimeScale { get; set; } = 1f;
    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }
    public float RealDeltaTime { get; internal set; }
    public double GameTime { get; internal set; }
    public double RealTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public long PhysicsStepCount { get; internal set; }
    internal double accumulator;
}
