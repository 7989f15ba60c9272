using BenchmarkDotNet.Attributes;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;

namespace TamsorGames.Bench;

/// <summary>A rope level's play area coming up: the shipped play-area template copied into the scene, whose
/// controller builds its 810 cells and 261 wall tiles (each a copy of the shipped cell and tile templates,
/// with their renderers and materials) within its enable reaction; then the copy is destroyed and the frame
/// after it runs, as at a level change.</summary>
[MemoryDiagnoser]
public class PlayAreaBenchmarks
{
    Engine engine = null!; // made by the set-up, before any benchmark runs
    SceneObject playArea = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Log.SetSink(null);
        GameServices.InitTweening(engine);
        var data = DataLoader.Load(engine, GameHost.DefaultAssetsDir);
        if (!data.Succeeded) throw new InvalidOperationException(string.Join("\n", data.Errors));
        playArea = data.Templates["PlayArea"];
        engine.StartScene();
        EnableAndDestroy(); // warm the compiled copiers
    }

    [Benchmark]
    public void EnableAndDestroy()
    {
        var copy = engine.Instantiate(playArea, Vector3.Zero, Quaternion.Identity);
        engine.Destroy(copy);
        engine.Frame(0f);
    }
}
