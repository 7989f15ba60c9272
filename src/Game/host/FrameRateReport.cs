using System.Diagnostics;
using System.Globalization;

namespace TamsorGames;

/// <summary>The --fps report, from the real clock: once a second the frames of that second and its slowest
/// frame, and at exit a summary of everything after the first second (which holds the start-up and the
/// first level load, not the game's pace). Given the phase of play, the summary also has a line for each
/// phase, of the frames that began and ended in it (a frame that changes phase, such as a level's load, is
/// left out of both).</summary>
public sealed class FrameRateReport
{
    readonly TextWriter output;
    readonly Func<string?>? phase;
    readonly Stopwatch clock = new();
    readonly List<double> settled = new(); // frame times after the first second, in ms
    readonly List<(string Name, List<double> Times)> phases = new();
    double last, secondStart, slowestThisSecond;
    int framesThisSecond;
    bool started;
    string? lastPhase;

    public FrameRateReport(TextWriter output, Func<string?>? phase = null)
    {
        this.output = output;
        this.phase = phase;
    }

    /// <summary>Call once after every frame.</summary>
    public void Frame()
    {
        if (!clock.IsRunning) clock.Start();
        Frame(clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>A frame that ended <paramref name="now"/> ms after the first one.</summary>
    internal void Frame(double now)
    {
        string? current = phase?.Invoke();
        if (!started)
        {
            started = true;
            lastPhase = current;
            return;
        }
        double ms = now - last;
        last = now;
        framesThisSecond++;
        slowestThisSecond = Math.Max(slowestThisSecond, ms);
        if (now >= 1000.0)
        {
            settled.Add(ms);
            if (current != null && current == lastPhase) TimesOf(current).Add(ms);
        }
        lastPhase = current;
        if (now - secondStart < 1000.0) return;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fps {framesThisSecond * 1000.0 / (now - secondStart):F1}, slowest frame {slowestThisSecond:F1} ms"));
        secondStart = now;
        framesThisSecond = 0;
        slowestThisSecond = 0;
    }

    List<double> TimesOf(string name)
    {
        foreach (var p in phases) if (p.Name == name) return p.Times;
        var times = new List<double>();
        phases.Add((name, times));
        return times;
    }

    public void PrintSummary()
    {
        if (settled.Count == 0)
        {
            output.WriteLine("fps summary: the run was shorter than a second");
            return;
        }
        output.WriteLine($"fps summary after the first second: {Describe(settled)}");
        foreach (var (name, times) in phases) output.WriteLine($"fps summary, {name}: {Describe(times)}");
    }

    static string Describe(List<double> times)
    {
        double total = 0, slowest = 0;
        foreach (var ms in times) { total += ms; slowest = Math.Max(slowest, ms); }
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return string.Create(CultureInfo.InvariantCulture,
            $"{times.Count} frames in {total / 1000.0:F1} s, {times.Count * 1000.0 / total:F1} fps, mean frame {total / times.Count:F2} ms, median {sorted[sorted.Length / 2]:F2} ms, slowest {slowest:F1} ms");
    }
}
