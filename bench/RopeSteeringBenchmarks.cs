using BenchmarkDotNet.Attributes;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.UI;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace TamsorGames.Bench;

/// <summary>Allocation per frame while the player steers a rope: the shipped game headless at the first
/// free-steering rope level, the pointer held down and moved back and forth each frame far enough for one
/// drag step, so the director moves, the head and the rope follow and the bones and tube are updated.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 20, invocationCount: 1)]
public class RopeSteeringBenchmarks
{
    public const int FramesPerInvoke = 60;
    const int RopeLevel = 7;
    Engine engine = null!; // made by the set-up, before any benchmark runs
    ScriptedPointer pointer = null!;
    float x = 400, dir = 1;

    [GlobalSetup]
    public void Setup()
    {
        engine = HeadlessGame.Start(out pointer);
        engine.FindFirst<SaveSystem>().Must().SaveDataContainer.currentLevel = RopeLevel;
        Frames(300); // loading panel and the rope level
        var director = engine.FindFirst<RopeDirectorController>() ?? throw new InvalidOperationException("No rope level is live.");
        var before = director.Transform.Position;
        pointer.Position = new Vector2(x, 500);
        pointer.IsDown = true;
        Frames(1);
        for (int i = 0; i < 120; i++) Move(); // the drag begins; warm every path
        // The measured frames must really steer: the swipes have moved the head's director.
        if (Vector3.Distance(before, director.Transform.Position) < 0.5f) throw new InvalidOperationException("The rope head did not move.");
    }

    void Frames(int n) { for (int i = 0; i < n; i++) engine.Frame(1 / 60f); }

    void Move()
    {
        x += 12 * dir;
        if (x > 440 || x < 100) dir = -dir;
        pointer.Position = new Vector2(x, 500);
        Frames(1);
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void FrameWhileSteering()
    {
        for (int i = 0; i < FramesPerInvoke; i++) Move();
    }
}
