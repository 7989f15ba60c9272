using System.Diagnostics;

namespace TamsorGames;

/// <summary>Where the host gets each frame's real delta from.</summary>
public interface IFrameClock
{
    /// <summary>Real seconds since the previous frame (waits first when the clock paces frames).</summary>
    float NextDelta();
}

/// <summary>Headless runs: every frame is 1/60 s of simulated real time, taken at once, so a run is as fast
/// as the machine and gives the same result every time.</summary>
public sealed class SimulatedFrameClock : IFrameClock
{
    public const float FrameSeconds = 1f / 60f;
    public float NextDelta() => FrameSeconds;
}

/// <summary>Runs without a window: paces frames to about 60 per second of wall time, so a game left running
/// does not spin a core, and reports the time that really passed.</summary>
public sealed class RealFrameClock : IFrameClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    double last;

    public float NextDelta()
    {
        double next = last + SimulatedFrameClock.FrameSeconds;
        double wait = next - watch.Elapsed.TotalSeconds;
        if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
        double now = watch.Elapsed.TotalSeconds;
        float delta = (float)(now - last);
        last = now;
        return delta;
    }
}
