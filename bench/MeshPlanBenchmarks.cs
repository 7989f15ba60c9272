using System.Numerics;
using BenchmarkDotNet.Attributes;
using TamsorGames.Platform;

namespace TamsorGames.Bench;

/// <summary>The CPU side of a frame's mesh drawing in a rope level: planning the instanced draw calls for what
/// the shipped game has live in Rope02 (its play area's 261 tiles of four renderers each, three of them shown,
/// the 810 hidden cells, the rope, its knot and head, the ball), seen through the level's camera. Still: the
/// same view every frame, as in play. Turning: the view turns 5 degrees and back in turns, so the see-through
/// copies are sorted every frame.</summary>
[MemoryDiagnoser]
public class MeshPlanBenchmarks
{
    const int RopeLevel = 7; // Rope02 in the catalogue's order

    [Params(false, true)]
    public bool Turning;

    Engine engine = null!; // made by the set-up, before any benchmark runs
    RenderRegistry registry = null!;
    readonly MeshBatcher batcher = new();
    Vector3 forward, turned;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        engine = HeadlessGame.Start(out _);
        engine.FindFirst<SaveSystem>().Must().SaveDataContainer.currentLevel = RopeLevel;
        for (int i = 0; i < 300; i++) engine.Frame(1 / 60f); // the loading panel and the level coming up
        if (engine.FindFirst<RopeDirectorController>() == null) throw new InvalidOperationException("No rope level is live.");
        registry = RenderRegistry.Of(engine);
        var camera = registry.MainCamera ?? throw new InvalidOperationException("No camera.");
        forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        turned = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 5 * MathEx.Deg2Rad));
        var seen = Order(forward);
        if (seen.Length < 780) throw new InvalidOperationException($"Only {seen.Length} see-through copies are drawn.");
        if (seen.SequenceEqual(Order(turned))) throw new InvalidOperationException("The turned view draws in the same order.");
    }

    // Where the see-through copies are, in the order they are drawn.
    Vector3[] Order(Vector3 along)
    {
        batcher.Plan(registry, along);
        var order = new List<Vector3>();
        foreach (var b in batcher.Batches)
            if (b.Transparent)
                foreach (var i in batcher.Instances.Slice(b.First, b.Count)) order.Add(i.Model.Translation);
        return order.ToArray();
    }

    [Benchmark]
    public int Plan()
    {
        batcher.Plan(registry, Turning && (frame++ & 1) == 1 ? turned : forward);
        return batcher.Batches.Length;
    }
}
