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
/// the difference is the build's garbage; and the same for a second build in the same process, after the
/// first is destroyed.</summary>
static class PlayAreaColdBuild
{
    public const string ChildFlag = "--play-area-cold-sample";

    public static void Run(int samples, int pauseMs)
    {
        var first = new List<double>();
        var second = new List<double>();
        var firstGarbage = new List<double>();
        var secondGarbage = new List<double>();
        for (int i = 0; i < samples; i++)
        {
            var builds = Sample(pauseMs);
            first.Add(builds[0].Ms);
            second.Add(builds[1].Ms);
            firstGarbage.Add((builds[0].Allocated - builds[0].Kept) / 1024.0);
            secondGarbage.Add((builds[1].Allocated - builds[1].Kept) / 1024.0);
            Console.WriteLine($"sample {i + 1}: " + string.Join("; ", builds.Select((b, n) =>
                $"{(n == 0 ? "first" : "second")} build {b.Ms:F2} ms, allocated {b.Allocated / 1024} KB, kept by the live area {b.Kept / 1024} KB, garbage {(b.Allocated - b.Kept) / 1024} KB")));
        }
        Console.WriteLine($"{samples} fresh processes, {pauseMs} ms after the load: first build median {Median(first):F2} ms " +
            $"(min {first.Min():F2}, max {first.Max():F2}), garbage {Median(firstGarbage):F0} KB; second build median {Median(second):F2} ms, " +
            $"garbage {Median(secondGarbage):F0} KB");
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    static (double Ms, long Allocated, long Kept)[] Sample(int pauseMs)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(ChildFlag);
        start.ArgumentList.Add(pauseMs.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var lines = output.Trim().Split('\n');
        if (child.ExitCode != 0 || lines.Length != 2) throw new InvalidOperationException($"The sample failed (exit {child.ExitCode}): {output}");
        return lines.Select(line =>
        {
            var parts = line.Trim().Split(' ');
            return (double.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture),
                long.Parse(parts[2], CultureInfo.InvariantCulture));
        }).ToArray();
    }

    /// <summary>The child's side: prints, for each of two builds, its milliseconds, the bytes it allocated and
    /// the bytes the live copy keeps. A pause after the load stands for the game's loading panel: by the time a level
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
        // The second build, after the first is gone, is the one whose garbage the game makes every rope level.
        for (int build = 0; build < 2; build++)
        {
            var (ms, allocated, kept) = BuildAndDestroy(engine, playArea);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms} {allocated} {kept}"));
        }
    }

    // A method of its own, so that nothing of the copy is still held by a local of the caller once it returns.
    static (double Ms, long Allocated, long Kept) BuildAndDestroy(Engine engine, SceneObject playArea)
    {
        long before = GC.GetTotalMemory(forceFullCollection: true);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var copy = engine.Instantiate(playArea, Vector3.Zero, Quaternion.Identity);
        double ms = clock.Elapsed.TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        long kept = GC.GetTotalMemory(forceFullCollection: true) - before;
        engine.Destroy(copy);
        engine.Frame(0f);
        return (ms, allocated, kept);
    }
}
