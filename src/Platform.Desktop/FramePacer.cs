namespace TamsorGames.Platform.Desktop;

/// <summary>Decides whether vertical sync really paces the loop. The window asks for vsync; if the first
/// frames still come much faster than the display refreshes (no vsync, e.g. a virtual display), it caps
/// the loop at 60 frames per second instead of spinning.</summary>
internal sealed class FramePacer
{
    public const int SampleFrames = 30;
    public const int FallbackFps = 60;

    readonly float[] samples = new float[SampleFrames];
    readonly float refreshRate;
    int taken;

    public FramePacer(float refreshRate) { this.refreshRate = refreshRate > 0 ? refreshRate : FallbackFps; }

    public bool Decided => taken >= SampleFrames;

    /// <summary>Feeds one frame's real duration; true once, when the cap should be switched on.</summary>
    public bool Sample(float seconds)
    {
        if (Decided) return false;
        samples[taken++] = seconds;
        if (!Decided) return false;
        var sorted = (float[])samples.Clone();
        Array.Sort(sorted);
        float median = sorted[SampleFrames / 2];
        return median < 0.6f / refreshRate;
    }
}
