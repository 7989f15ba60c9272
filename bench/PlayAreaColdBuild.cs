using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;

namespace TamsorGames.Bench;

/// <summary>A rope level's play area built for the first time in a fresh process, as when the first rope
/// level loads: each sample is a process of its own that loads the shipped game data, starts an empty scene
/// and times the first copy of the play-area template (its controller's 1,071 copies included). Each sample
/// also tells the bytes the build allocated and the bytes the live area keeps (after a full collection), so
/// the difference is the build's garbage.</summary>
static class PlayAreaColdBuild
{
    public const string ChildFlag = "--play-area-cold-sample";

    public static void Run(int samples, int pauseMs)
    {
        var ms = new List<double>();
        var garbage = new List<double>();
        for (int i = 0; i < samples; i++)
        {
            var (time, allocated, kept) = Sample(pauseMs);
            ms.Add(time);
            garbage.Add((allocated - kept) / 1024.0);
            Console.WriteLine($"sample {i + 1}: first build {time:F2} ms, allocated {allocated / 1024} KB, kept by the live area {kept / 1024} KB, garbage {(allocated - kept) / 1024} KB");
        }
        ms.Sort();
        garbage.Sort();
        Console.WriteLine($"first build in a fresh process, {pauseMs} ms after the load, {samples} samples: median {ms[samples / 2]:F2} ms (min {ms[0]:F2}, max {ms[^1]:F2}); " +
            $"garbage median {garbage[samples / 2]:F0} KB");
    }

    static (double Ms, long Allocated, long Kept) Sample(int pauseMs)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(ChildFlag);
        start.ArgumentList.Add(pauseMs.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var parts = output.Trim().Split(' ');
        if (child.ExitCode != 0 || parts.Length != 3) throw new InvalidOperationException($"The sample failed (exit {child.ExitCode}): {output}");
        return (double.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture),
            long.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    /// <summary>The child's side: prints the build's milliseconds, the bytes it allocated and the bytes the
    /// live copy keeps. A pause after the load stands for the game's loading panel: by the time a level
    /// comes up, the runtime has begun recompiling what start-up ran most, which changes the first build's
    /// cost.</summary>
    public static void RunSample(int pauseMs)
    {
        var engine = new Engine();
        engine.Log.SetSink(null);
        GameServices.InitTweening(engine);
        var data = DataLoader.Load(engine, GameHost.DefaultAssetsDir);
        if (!data.Succeeded) throw new InvalidOperationException(string.Join("\n", data.Errors));
        var playArea = data.Templates["PlayArea"];
        engine.StartScene();
        Thread.Sleep(pauseMs);
        long before = GC.GetTotalMemory(forceFullCollection: true);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var copy = engine.Instantiate(playArea, Vector3.Zero, Quaternion.Identity);
        double ms = clock.Elapsed.TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        long kept = GC.GetTotalMemory(forceFullCollection: true) - before;
        GC.KeepAlive(copy);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms} {allocated} {kept}"));
    }
}
