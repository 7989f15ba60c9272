using BenchmarkDotNet.Attributes;
using System.Numerics;
using TamsorGames.Platform;

namespace TamsorGames.Bench;

/// <summary>The play area as the game brings it up: inside a shipped rope level copied into the running game
/// headless (its systems and physics worlds there), so the area's 1,071 copies are made while the level's own
/// parts are still coming up; then the level is destroyed and the frame after it runs.</summary>
[MemoryDiagnoser]
public class PlayAreaInRopeLevelBenchmarks
{
    Engine engine = null!; // made by the set-up, before any benchmark runs
    SceneObject level = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = HeadlessGame.Start(out _, out var data);
        level = data.Levels["Rope02"].Root;
        RopeLevelUpAndDown(); // warm the compiled copiers
    }

    [Benchmark]
    public void RopeLevelUpAndDown()
    {
        var copy = engine.Instantiate(level, Vector3.Zero, Quaternion.Identity);
        engine.Destroy(copy);
        engine.Frame(0f);
    }
}
