using BenchmarkDotNet.Attributes;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.UI;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace TamsorGames.Bench;

/// <summary>Allocation while the player draws, with warm pools: the shipped game headless (first level, real
/// pointer path). <see cref="FrameWhileDrawing"/>: each measured frame moves the pointer far enough to add one
/// point to an open stroke (started and closed outside the measured part). <see cref="WholeStroke"/>: a stroke
/// from the press to its colliders turning solid (40 points); <see cref="WholeStrokeAndFall"/>: the same,
/// then the level's end lets it fall until every shape rests. The level is restarted between those, outside
/// the measured part, so its shapes go back to their pools.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 20, invocationCount: 1)]
public class DrawingAllocationBenchmarks
{
    public const int PointsPerStroke = 40;
    TamsorGames.Platform.Engine engine = null!; // made by the set-up, before any benchmark runs
    internal TamsorGames.Platform.Engine Engine => engine;
    ScriptedPointer pointer = null!;
    int iteration;
    float x, dir = 1;

    // Reference-screen positions over the first level's drawing panel.
    const float Left = 140, Right = 940, Y = 1300;
    Vector2 Screen(float rx, float ry) => new(rx * engine.ScreenWidth / 1080f, ry * engine.ScreenHeight / 1920f);

    [GlobalSetup]
    public void Setup()
    {
        engine = HeadlessGame.Start(out pointer);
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
        engine.FindFirst<LevelSystem>().Must().RestartLevel();
        Frames(90);
    }

    [IterationSetup(Targets = new[] { nameof(WholeStroke), nameof(WholeStrokeAndFall) })]
    public void FreshLevel() => Restart();

    [IterationCleanup(Targets = new[] { nameof(WholeStroke), nameof(WholeStrokeAndFall) })]
    public void CheckStroke()
    {
        var shape = engine.FindAll<DrawingParent>().OrderByDescending(p => p.PointCount).First();
        if (shape.PointCount < PointsPerStroke) throw new InvalidOperationException($"Only {shape.PointCount} points were drawn.");
        if (shape.CheckTrigger) throw new InvalidOperationException("The stroke's merge check had not ended.");
    }

    /// <summary>Press, 40 points, release, and the frames until its merge check has ended and its colliders
    /// are solid (one frame and six physics steps).</summary>
    [Benchmark]
    public void WholeStroke() => DrawStroke();

    /// <summary>The stroke above, then the level's end: the shapes fall until they rest.</summary>
    [Benchmark]
    public void WholeStrokeAndFall()
    {
        DrawStroke();
        engine.FindFirst<DrawingManager>().Must().OnLevelEndBegin();
        for (int i = 0; i < 900 && !engine.FindFirst<DrawingManager>().Must().DrawingParents.All(p => p.IsRbSleeping()); i++) Frames(1);
    }

    void DrawStroke()
    {
        BeginStroke();
        for (int i = 2; i < PointsPerStroke; i++) Move();
        pointer.IsDown = false;
        Frames(8);
    }

    [IterationSetup(Target = nameof(FrameWhileDrawing))]
    public void StartStroke()
    {
        if (iteration++ % 3 == 0) Restart();
        BeginStroke();
    }

    [IterationCleanup(Target = nameof(FrameWhileDrawing))]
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
