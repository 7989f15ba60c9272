/*
 * Checks the frame-rate summary against hand-made frame times, and the phase tracker that can
 * supply its phase names. The report reads the phase through a callback at each frame, so the
 * first test can set it by hand, while the second raises the level events on a real EventSystem
 * and records Current after each one.
 */
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests;

/// <summary>The --fps summary splits the settled frames by phase of play, leaving out the frames that change
/// phase (a level's load, the check icon, the verdict), which are neither's pace.</summary>
public class FrameRateReportTests
{
    [Fact]
    public void PhaseLines_HoldOnlyTheFramesThatBeganAndEndedInTheirPhase()
    {
        var output = new StringWriter();
        string? phase = null;
        var report = new FrameRateReport(output, () => phase);
        double now = 0;
        // Advances the clock and sets the phase before reporting, so the first frame of each run
        // ends in a new phase and counts for neither side.
        void Frames(int count, double ms, string? during)
        {
            for (int i = 0; i < count; i++)
            {
                now += ms;
                phase = during;
                report.Frame(now);
            }
        }

        report.Frame(0);
        Frames(100, 10, null);            // the first second: start-up and loading
        Frames(1, 80, LevelPhases.Play);  // the level's load
        Frames(50, 5, LevelPhases.Play);
        Frames(1, 40, LevelPhases.LevelEnd); // the check icon
        Frames(25, 20, LevelPhases.LevelEnd);
        Frames(1, 30, null);              // the verdict
        Frames(10, 10, null);
        Frames(1, 80, LevelPhases.Play);  // the next load
        Frames(50, 5, LevelPhases.Play);
        report.PrintSummary();

        var lines = output.ToString().Split('\n').Where(l => l.StartsWith("fps summary", StringComparison.Ordinal)).Select(l => l.TrimEnd()).ToArray();
        // The frame that ends exactly at 1,000 ms is counted: 140 frames take 10 + 80 + 250 + 40 +
        // 500 + 30 + 100 + 80 + 250 = 1,340 ms, hence 104.5 fps. Play keeps 2 x 50 frames of 5 ms,
        // and its two 80 ms loads appear only in the overall line. Frames without a phase get no
        // line of their own.
        Assert.Equal(new[]
        {
            "fps summary after the first second: 140 frames in 1.3 s, 104.5 fps, mean frame 9.57 ms, median 5.00 ms, slowest 80.0 ms",
            "fps summary, play: 100 frames in 0.5 s, 200.0 fps, mean frame 5.00 ms, median 5.00 ms, slowest 5.0 ms",
            "fps summary, level end: 25 frames in 0.5 s, 50.0 fps, mean frame 20.00 ms, median 20.00 ms, slowest 20.0 ms",
        }, lines);
    }

    [Fact]
    public void LevelPhases_FollowTheLevelsEvents_AndLetGoOfThemWhenDisposed()
    {
        var engine = new Engine();
        var hub = engine.CreateObject("Systems").AddComponent<EventSystem>();
        var phases = new LevelPhases(hub);
        var seen = new List<string?> { phases.Current };
        foreach (var raise in new Action[] { hub.OnLevelLoaded.Invoke, hub.OnLevelEndBegin.Invoke, hub.OnWinLevel.Invoke,
                     hub.OnLevelLoaded.Invoke, hub.OnLevelEndBegin.Invoke, hub.OnLoseLevel.Invoke, hub.OnLevelLoaded.Invoke, hub.OnLevelUnload.Invoke })
        {
            raise();
            seen.Add(phases.Current);
        }
        phases.Dispose();
        // Raised after Dispose, this must leave Current null; a handler still attached would turn
        // it to "play".
        hub.OnLevelLoaded.Invoke();

        Assert.Equal(new[] { null, "play", "level end", null, "play", "level end", null, "play", null }, seen);
        Assert.Null(phases.Current);
    }
}
