using System.Numerics;
using BenchmarkDotNet.Attributes;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics2D;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace TamsorGames.Bench;

/// <summary>Collision begin notices: 100 balls touch 100 others in one physics step, and a handler on every
/// ball receives its notice (200 notices). Both sides are dynamic, without gravity, so Aether sweeps no
/// contact and the measured step is the contacts' creation and the notices. Between iterations the balls
/// are moved apart again (outside the measured part), which hands their contacts back to Aether's pool.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class ContactNoticeBenchmarks
{
    public const int Pairs = 100;
    const float Radius = 0.2f, Overlap = 0.01f;

    public sealed class Counter : Component, ICollisionBegin2DHandler
    {
        public int begins;
        public void OnCollisionBegin2D(Collision2D collision)
        {
            if (collision.Contacts.Length > 0) begins++;
        }
    }

    Engine engine = null!; // made by the set-up, before any benchmark runs
    readonly List<Rigidbody2D> left = new(), right = new();
    readonly List<Counter> counters = new();

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Log.SetSink(null);
        Physics2DWorld.Install(engine, Vector2.Zero);
        for (int i = 0; i < Pairs; i++)
        {
            left.Add(Ball("L" + i));
            right.Add(Ball("R" + i));
        }
        engine.StartScene();
        engine.Frame(0f);
    }

    Rigidbody2D Ball(string name)
    {
        var o = engine.CreateObject(name);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        o.AddComponent<CircleCollider2D>().Radius = Radius;
        counters.Add(o.AddComponent<Counter>());
        return rb;
    }

    // The pairs overlapping by a hair: Aether finds them touching at the start of the next step.
    [IterationSetup]
    public void PlaceApart()
    {
        for (int i = 0; i < Pairs; i++)
        {
            Place(left[i], new Vector2(-Radius + Overlap / 2, i), Vector2.Zero);
            Place(right[i], new Vector2(Radius - Overlap / 2, i), Vector2.Zero);
        }
        foreach (var c in counters) c.begins = 0;
        Physics2DWorld.Of(engine).Must().SyncTransforms();
    }

    static void Place(Rigidbody2D rb, Vector2 at, Vector2 velocity)
    {
        rb.Transform.Position = new Vector3(at, 0);
        rb.Velocity = velocity;
        rb.AngularVelocity = 0;
    }

    [IterationCleanup]
    public void CheckNotices()
    {
        int received = counters.Sum(c => c.begins);
        if (received != 2 * Pairs) throw new InvalidOperationException($"{received} notices instead of {2 * Pairs}.");
        // Far apart: the contacts end and go back to Aether's pool before the next iteration.
        for (int i = 0; i < Pairs; i++) { Place(left[i], new Vector2(-5, i), Vector2.Zero); Place(right[i], new Vector2(5, i), Vector2.Zero); }
        engine.Frame(GameClock.FixedDeltaTime);
    }

    [Benchmark(OperationsPerInvoke = 2 * Pairs)]
    public void BeginNotices() => engine.Frame(GameClock.FixedDeltaTime);
}
