using System.Diagnostics;
using System.Globalization;

namespace TamsorGames;

/// <summary>The --fps report, from the real clock: once a second the frames of that second and its slowest
/// frame, and at exit a summary of everything after the first second (which holds the start-up and the
/// first level load, not the game's pace).</summary>
public sealed class FrameRateReport
{
    readonly TextWriter output;
    readonly Stopwatch clock = new();
    readonly List<double> settled = new(); // frame times after the first second, in ms
    double last, secondStart, slowestThisSecond;
    int framesThisSecond;

    public FrameRateReport(TextWriter output) { this.output = output; }

    /// <summary>Call once after every frame.</summary>
    public void Frame()
    {
        if (!clock.IsRunning)
        {
            clock.Start();
            return;
        }
        double now = clock.Elapsed.TotalMilliseconds;
        double ms = now - last;
        last = now;
        framesThisSecond++;
        slowestThisSecond = Math.Max(slowestThisSecond, ms);
        if (now >= 1000.0) settled.Add(ms);
        if (now - secondStart < 1000.0) return;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fps {framesThisSecond * 1000.0 / (now - secondStart):F1}, slowest frame {slowestThisSecond:F1} ms"));
        secondStart = now;
        framesThisSecond = 0;
        slowestThisSecond = 0;
    }

    public void PrintSummary()
    {
        if (settled.Count == 0)
        {
            output.WriteLine("fps summary: the run was shorter than a second");
            return;
        }
        double total = 0, slowest = 0;
        foreach (var ms in settled) { total += ms; slowest = Math.Max(slowest, ms); }
        var sorted = settled.ToArray();
        Array.Sort(sorted);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fps summary after the first second: {settled.Count} frames in {total / 1000.0:F1} s, {settled.Count * 1000.0 / total:F1} fps, mean frame {total / settled.Count:F2} ms, median {sorted[sorted.Length / 2]:F2} ms, slowest {slowest:F1} ms"));
    }
}
