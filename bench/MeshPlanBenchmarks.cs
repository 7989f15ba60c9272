using System.Numerics;
using BenchmarkDotNet.Attributes;
using TamsorGames.Platform;

namespace TamsorGames.Bench;

/// <summary>The CPU side of a frame's mesh drawing in a rope level: planning the instanced draw calls for the
/// play area's 261 wall tiles (faded in to 0.6) and, with the cells shown, its 810 cells at 0.25, all sorted
/// far to near. The objects sit under a level root and a play-area object, as in a level copy.</summary>
[MemoryDiagnoser]
public class MeshPlanBenchmarks
{
    [Params(false, true)]
    public bool CellsShown;

    Engine engine;
    readonly MeshBatcher batcher = new();
    static readonly Vector3 Eye = new(-11, 15, -11);
    static readonly Vector3 Forward = Vector3.Normalize(new Vector3(4.5f, 0, 4.5f) - Eye);

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Log.SetSink(null);
        var level = engine.CreateObject("Level");
        var area = engine.CreateObject("PlayArea");
        area.Transform.SetParent(level.Transform, false);
        void Add(Vector3 at, Vector3 euler, Vector3 scale, float alpha)
        {
            var o = engine.CreateObject("piece");
            o.Transform.SetParent(area.Transform, false);
            o.Transform.Position = at;
            o.Transform.EulerAngles = euler;
            o.Transform.LocalScale = scale;
            var r = o.AddComponent<MeshRenderer>();
            r.Material.Color = new Color(0.4f, 0.6f, 0.9f, alpha);
        }
        var tile = new Vector3(0.94f, 0.94f, 0.04f);
        for (int l = 0; l < 10; l++) for (int z = 0; z < 9; z++) Add(new(4.5f, l + 0.5f, z - 4), new(0, 90, 0), tile, 0.6f);
        for (int z = 0; z < 9; z++) for (int x = 0; x < 9; x++) Add(new(x - 4, 0, z - 4), new(90, 0, 0), tile, 0.6f);
        for (int l = 0; l < 10; l++) for (int x = 0; x < 9; x++) Add(new(x - 4, l + 0.5f, 4.5f), Vector3.Zero, tile, 0.6f);
        if (CellsShown)
            for (int l = 0; l < 10; l++) for (int z = 0; z < 9; z++) for (int x = 0; x < 9; x++)
                Add(new(x - 4, l + 0.5f, z - 4), Vector3.Zero, new Vector3(0.9f), 0.25f);
        engine.StartScene();
        Plan();
    }

    [Benchmark]
    public int Plan()
    {
        batcher.Plan(RenderRegistry.Of(engine), Eye, Forward);
        return batcher.Batches.Length;
    }
}
