using System.Diagnostics;
using TamsorGames.Platform;

namespace TamsorGames.Bench;

/// <summary>What a rope level costs against a drawing level: each side is the shipped game headless playing
/// one level from its stored solution again and again (as `--play NAME --autoplay --levels N --headless`
/// does), its frames timed from the first to the last verdict's quit, start-up left out. The sides run in
/// turns, each round a fresh game, and the report gives the medians of the rounds' mean frame times and of
/// the rounds' ratios (after two unmeasured rounds, so neither side is timed while its code is compiled).
/// The mixed catalogue (`--autoplay --levels N`) is then run once for its multiple of
/// real time.</summary>
static class LevelFrameRatio
{
    public static void Run(int rounds, int levels, string rope, string drawing, int catalogueLevels)
    {
        // The runtime keeps recompiling the hot code better for the first tens of thousands of frames: two
        // whole unmeasured rounds first, so that neither side is timed while it does.
        for (int r = 0; r < 2; r++)
        {
            MeanFrame(rope, levels, out _);
            MeanFrame(drawing, levels, out _);
        }
        var ropeFrames = new List<double>();
        var drawingFrames = new List<double>();
        var ratios = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            double a = MeanFrame(rope, levels, out _), b = MeanFrame(drawing, levels, out _);
            ropeFrames.Add(a);
            drawingFrames.Add(b);
            ratios.Add(a / b);
            Console.WriteLine($"round {r + 1}: {rope} {a:F1} us, {drawing} {b:F1} us a frame ({a / b:F2} x)");
        }
        Console.WriteLine($"{levels}-level --play runs, median of {rounds} interleaved rounds: {rope} {Median(ropeFrames):F1} us a frame, " +
            $"{drawing} {Median(drawingFrames):F1} us, ratio {Median(ratios):F2} x");
        if (catalogueLevels <= 0) return;
        double mean = MeanFrame(null, catalogueLevels, out long frames);
        Console.WriteLine($"catalogue, {catalogueLevels} levels: {frames} frames, {mean:F1} us a frame, " +
            $"{GameHost.HeadlessFrameSeconds * 1e6 / mean:F0} x real time");
    }

    /// <summary>Microseconds a frame over a whole autoplay run of <paramref name="levels"/> verdicts.</summary>
    static double MeanFrame(string? play, int levels, out long frames)
    {
        var engine = HeadlessGame.StartAutoplay(levels, play);
        try
        {
            var clock = Stopwatch.StartNew();
            frames = 0;
            while (!engine.QuitDelivered)
            {
                engine.Frame(GameHost.HeadlessFrameSeconds);
                frames++;
            }
            return clock.Elapsed.TotalMicroseconds / frames;
        }
        finally { engine.Dispose(); }
    }

    static double Median(List<double> values)
    {
        var v = values.Order().ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }
}
