using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using nkast.Aether.Physics2D.Dynamics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics2D;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace TamsorGames.Bench;

/// <summary>A drawing level's fall: 20 closed shapes of 40 circle colliders each dropping on 6 stick figures
/// and a floor. The same bodies are stepped once through our adapter (engine frames of one physics step)
/// and once directly in Aether.Physics2D, set up alike (friction, the body's angular drag, mass spread by
/// area, the sweeps of <see cref="SweepGate"/> chosen before each step). Each invocation runs the first
/// 150 steps from a fresh scene, so both sides see the same phases: free fall, impacts and settling; the
/// fixtures are made before the measured part on both sides.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class DrawingPhysicsBenchmarks
{
    public const int Shapes = 20, PointsPerShape = 40, Figures = 6, Steps = 150;
    const float ShapeRadius = 0.8f, ColliderRadius = 0.08f, Friction = 0.4f;
    static readonly float AngularDrag = new Rigidbody2D().AngularDrag; // the adapter's default

    TamsorGames.Platform.Engine engine = null!; // made by the set-up, before any benchmark runs
    World world = null!;

    static System.Numerics.Vector2 ShapeCentre(int i) => new(-4f + (i % 5) * 2f, 2f + (i / 5) * 2.2f);
    static System.Numerics.Vector2 PointOnShape(int k) =>
        new(ShapeRadius * MathF.Cos(k * MathF.Tau / PointsPerShape), ShapeRadius * MathF.Sin(k * MathF.Tau / PointsPerShape));
    static float FigureX(int i) => -5f + i * 2f;

    [IterationSetup(Target = nameof(ThroughAdapter))]
    public void SetupAdapter()
    {
        engine = new TamsorGames.Platform.Engine();
        engine.Log.SetSink(null);
        Physics2DWorld.Install(engine);
        var floor = engine.CreateObject("Floor");
        floor.Transform.Position = new System.Numerics.Vector3(0, -8, 0);
        floor.AddComponent<BoxCollider2D>().Size = new System.Numerics.Vector2(14, 1);
        for (int f = 0; f < Figures; f++)
        {
            var fig = engine.CreateObject("Figure" + f);
            fig.Transform.Position = new System.Numerics.Vector3(FigureX(f), -6.6f, 0);
            fig.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
            fig.AddComponent<BoxCollider2D>().Size = new System.Numerics.Vector2(0.6f, 1.8f);
        }
        for (int s = 0; s < Shapes; s++)
        {
            var shape = engine.CreateObject("Shape" + s);
            var c = ShapeCentre(s);
            shape.Transform.Position = new System.Numerics.Vector3(c, 0);
            shape.AddComponent<Rigidbody2D>();
            var colliders = engine.CreateObject("Colliders", shape.Transform);
            for (int k = 0; k < PointsPerShape; k++)
            {
                var point = engine.CreateObject("C", colliders.Transform);
                point.Transform.LocalPosition = new System.Numerics.Vector3(PointOnShape(k), 0);
                point.AddComponent<CircleCollider2D>().Radius = ColliderRadius;
            }
        }
        engine.StartScene();
        Physics2DWorld.Of(engine).Must().SyncTransforms(); // the fixtures, which the first step would make
    }

    [IterationSetup(Target = nameof(DirectAether))]
    public void SetupDirect()
    {
        world = new World(new AVec(0, -9.81f));
        var floor = world.CreateBody(new AVec(0, -8), 0, BodyType.Static);
        floor.CreateRectangle(14, 1, 1, AVec.Zero).Friction = Friction;
        for (int f = 0; f < Figures; f++)
        {
            var fig = world.CreateBody(new AVec(FigureX(f), -6.6f), 0, BodyType.Kinematic);
            fig.CreateRectangle(0.6f, 1.8f, 1, AVec.Zero).Friction = Friction;
        }
        float density = 1f / (PointsPerShape * MathF.PI * ColliderRadius * ColliderRadius);
        for (int s = 0; s < Shapes; s++)
        {
            var c = ShapeCentre(s);
            var body = world.CreateBody(new AVec(c.X, c.Y), 0, BodyType.Dynamic);
            body.AngularDamping = AngularDrag;
            for (int k = 0; k < PointsPerShape; k++)
            {
                var p = PointOnShape(k);
                body.CreateCircle(ColliderRadius, density, new AVec(p.X, p.Y)).Friction = Friction;
            }
        }
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void ThroughAdapter()
    {
        for (int i = 0; i < Steps; i++) engine.Frame(GameClock.FixedDeltaTime);
    }

    [Benchmark(OperationsPerInvoke = Steps, Baseline = true)]
    public void DirectAether()
    {
        for (int i = 0; i < Steps; i++)
        {
            // The adapter's sweep policy, as it applies it before each step.
            SweepGate.Apply(world, GameClock.FixedDeltaTime, world.Gravity.Length());
            world.Step(GameClock.FixedDeltaTime);
        }
    }

    /// <summary>The two sides in turn, <paramref name="rounds"/> times each, every run a fresh scene as in an
    /// iteration above; prints the median time per step of each side and the median of the pairs' ratios.
    /// Alternating spreads the machine's load over both sides alike.</summary>
    public static void RunInterleaved(int rounds)
    {
        var b = new DrawingPhysicsBenchmarks();
        var adapter = new List<double>();
        var direct = new List<double>();
        var ratios = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            b.SetupAdapter();
            double a = MicrosecondsPerStep(b.ThroughAdapter);
            b.SetupDirect();
            double d = MicrosecondsPerStep(b.DirectAether);
            adapter.Add(a);
            direct.Add(d);
            ratios.Add(a / d);
        }
        Console.WriteLine($"drawing-level step, {rounds} interleaved runs of {Steps} steps: adapter {MedianOf(adapter):F1} us, " +
            $"direct {MedianOf(direct):F1} us, median ratio {MedianOf(ratios):F3} (from {ratios.Min():F3} to {ratios.Max():F3})");
    }

    static double MicrosecondsPerStep(Action run)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        run();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / Steps;
    }

    static double MedianOf(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
