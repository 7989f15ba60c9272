using BenchmarkDotNet.Attributes;
using TamsorGames.Platform;

namespace TamsorGames.Bench;

/// <summary>One headless frame of a scene of 2,000 enabled components that each react every frame and every
/// physics step. A frame of 0.02 s runs exactly one physics step.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    public sealed class Ticking : Component
    {
        public int frames, steps;
        protected internal override void Update() => frames++;
        protected internal override void FixedUpdate() => steps++;
    }

    Engine engine = null!; // made by the set-up, before any benchmark runs

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Log.SetSink(null);
        for (int i = 0; i < 2000; i++) engine.CreateObject("t" + i).AddComponent<Ticking>();
        engine.StartScene();
        engine.RunFrames(10, GameClock.FixedDeltaTime);
    }

    [Benchmark]
    public void Frame() => engine.Frame(GameClock.FixedDeltaTime);
}
