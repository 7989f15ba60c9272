using BenchmarkDotNet.Attributes;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.UI;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace TamsorGames.Bench;

/// <summary>Allocation per frame while the player draws, with warm pools: the shipped game headless (first
/// level, real pointer path), each measured frame moving the pointer far enough to add one point to the
/// open stroke. Strokes are started and closed outside the measured part, and the level is restarted now
/// and then so its shapes go back to their pools.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 20, invocationCount: 1)]
public class DrawingAllocationBenchmarks
{
    public const int PointsPerStroke = 40;
    TamsorGames.Platform.Engine engine;
    ScriptedPointer pointer;
    int iteration;
    float x, dir = 1;

    // Reference-screen positions over the first level's drawing panel.
    const float Left = 140, Right = 940, Y = 1300;
    Vector2 Screen(float rx, float ry) => new(rx * engine.ScreenWidth / 1080f, ry * engine.ScreenHeight / 1920f);

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSink(null);
        var options = new GameOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "tamsor-bench-" + Guid.NewGuid().ToString("N")) };
        engine = GameHost.CreateEngine(options);
        GameHost.RegisterServices(engine, options);
        var data = DataLoader.Load(engine, GameHost.DefaultAssetsDir);
        if (!data.Succeeded) throw new InvalidOperationException(string.Join("\n", data.Errors));
        pointer = new ScriptedPointer();
        PointerEventSystem.Install(engine, pointer);
        engine.StartScene();
        Frames(240); // loading panel and first level
        // Warm the pools: long strokes, then a restart parks the shapes and their colliders.
        for (int s = 0; s < 4; s++) { BeginStroke(); for (int i = 0; i < 3 * PointsPerStroke; i++) Move(); EndStroke(); }
        Restart();
    }

    void Frames(int n) { for (int i = 0; i < n; i++) engine.Frame(1 / 60f); }

    void BeginStroke()
    {
        x = Left; dir = 1;
        pointer.Position = Screen(x, Y); pointer.IsDown = true; Frames(1);
        Move(); Move(); // begin drag, then the first point: the shape is spawned here
    }

    void Move()
    {
        x += 30 * dir;
        if (x > Right || x < Left) { dir = -dir; x += 60 * dir; }
        pointer.Position = Screen(x, Y + (dir > 0 ? 0 : 40));
        Frames(1);
    }

    void EndStroke() { pointer.IsDown = false; Frames(20); }

    void Restart()
    {
        engine.FindFirst<LevelSystem>().RestartLevel();
        Frames(90);
    }

    [IterationSetup]
    public void StartStroke()
    {
        if (iteration++ % 3 == 0) Restart();
        BeginStroke();
    }

    [IterationCleanup]
    public void CloseStroke()
    {
        // The measured frames must really have drawn: the open stroke holds every point.
        int most = engine.FindAll<DrawingParent>().Max(p => p.PointCount);
        if (most < PointsPerStroke) throw new InvalidOperationException($"Only {most} points were drawn.");
        EndStroke();
    }

    [Benchmark(OperationsPerInvoke = PointsPerStroke)]
    public void FrameWhileDrawing()
    {
        for (int i = 0; i < PointsPerStroke; i++) Move();
    }
}
