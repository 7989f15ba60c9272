/*
 * Picks the first rope level of the catalogue, plays it twice with autoplay in child processes and
 * compares what the two runs print. Play starts one headless game and returns its standard output
 * and error joined in one string. The test takes the pose line of the first run and looks for the
 * same text in the second, so poses are compared as printed.
 */
using System.Diagnostics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Campaign;

/// <summary>A rope level's solution played in two separate processes gives the same verdict and leaves the
/// level object in exactly the same pose.</summary>
public class RopeReproducibilityTests
{
    [Fact]
    public void ARopeSolution_GivesTheSameVerdictAndFinalPose_InTwoProcesses()
    {
        int level = CampaignTests.CatalogueLevels()
            .Select(r => ((string)r[0], (int)r[1]))
            .First(l => CampaignTests.IsRopeLevel(l.Item1)).Item2;
        var first = Play(level);
        var second = Play(level);
        Assert.Contains($"level {level} won", first);
        // Single also requires that just one line of the run reports a resting pose.
        var pose = first.Split('\n').Single(l => l.Contains("Level object came to rest at"));
        Assert.Contains(pose, second);
        Assert.Contains($"level {level} won", second);
    }

    static string Play(int level)
    {
        // A fresh directory for each run keeps saved progress of the first from reaching the
        // second.
        string dataDir = Path.Combine(Path.GetTempPath(), "tamsor-repro-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { typeof(GameHost).Assembly.Location, "--headless", "--autoplay", "--levels", "1",
                     "--level", level.ToString(), "--data-dir", dataDir, "--seconds", "120", "--log-level", "debug" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are read while the game runs: a child that fills an unread pipe blocks and
        // would not exit before the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(180_000), "the game did not quit");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        Assert.True(process.ExitCode == 0, stderr.Result);
        return stdout.Result + stderr.Result;
    }
}
