#nullable enable
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using TamsorGames.PhysicsReplay;
using TamsorGames.Platform.Physics3D;

namespace TamsorGames.Bench;

/// <summary>A rope level's physics: the replay program's rope scene (a 40-link capsule chain on ball
/// sockets behind a kinematic driver, a falling box, a floor and a trigger zone) stepped through our 3D
/// adapter, and the same bodies built and stepped directly in Jitter2 with the same solver settings, the
/// same neighbour and trigger filters and the driver moved by velocity. Every iteration builds its scene
/// afresh and runs 300 steps unmeasured (the box has landed, the chain swings behind the driver), then the
/// next 200 steps are measured, so both sides time the same stretch of the same motion. The engine's pools
/// and sets still grow while new contact patterns appear; <see cref="RopeSteadyStateBenchmarks"/> measures
/// the allocation once they have.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class RopePhysicsBenchmarks
{
    public const int WarmupSteps = 300, Steps = 200;
    const float Dt = 0.02f;

    RopeScene scene = null!;
    World world = null!;
    RigidBody driver = null!;
    int step;

    [IterationSetup(Target = nameof(ThroughAdapter))]
    public void SetupAdapter()
    {
        scene = new RopeScene();
        for (int i = 0; i < WarmupSteps; i++) scene.Step();
    }

    [IterationCleanup(Target = nameof(ThroughAdapter))]
    public void CleanupAdapter() => scene.Dispose();

    [Benchmark(OperationsPerInvoke = Steps)]
    public void ThroughAdapter()
    {
        for (int i = 0; i < Steps; i++) scene.Step();
    }

    [IterationSetup(Target = nameof(DirectJitter))]
    public void SetupDirect()
    {
        step = 0;
        world = new World
        {
            SubstepCount = Physics3DWorld.DefaultSubsteps,
            SolverIterations = (Physics3DWorld.DefaultSolverIterations, Physics3DWorld.DefaultRelaxationIterations),
            SolveMode = SolveMode.Deterministic,
        };
        var pairs = new DirectFilters();
        world.BroadPhaseFilter = pairs;
        world.NarrowPhaseFilter = pairs;

        var floor = Body(new Vector3(0, -0.5f, 0), Quaternion.Identity, new BoxShape(30, 1, 30), MotionType.Static, 1f);
        driver = Body(new Vector3(0, RopeScene.Height, 0), Quaternion.Identity, new SphereShape(0.1f), MotionType.Kinematic, 1f);
        driver.DeactivationThreshold = (0f, 0f);
        var rotation = Quaternion.Identity;
        var previous = driver;
        for (int i = 0; i < RopeScene.Links; i++)
        {
            var centre = new Vector3(RopeScene.LinkLength / 2 + RopeScene.LinkLength * i, RopeScene.Height, 0);
            var capsule = new TransformedShape(new CapsuleShape(RopeScene.LinkRadius, RopeScene.LinkLength - 2 * RopeScene.LinkRadius),
                JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2));
            var link = Body(centre, rotation, capsule, MotionType.Dynamic, 0.1f);
            var socket = world.CreateConstraint<BallSocket>(link, previous);
            socket.Initialize(J(centre - new Vector3(RopeScene.LinkLength / 2, 0, 0)));
            socket.Bias = Physics3DWorld.JointBias;
            pairs.Join(link, previous);
            previous = link;
        }
        Body(new Vector3(3, 6, 0.2f), Quaternion.Identity, new BoxShape(0.5f), MotionType.Dynamic, 2f);
        var zone = Body(new Vector3(2, 1.5f, 0), Quaternion.Identity, new BoxShape(2, 3, 2), MotionType.Static, 1f);
        pairs.Trigger = zone.Shapes[0];
        _ = floor;
        for (int i = 0; i < WarmupSteps; i++) StepDirect();
    }

    [IterationCleanup(Target = nameof(DirectJitter))]
    public void CleanupDirect() => world.Dispose();

    [Benchmark(OperationsPerInvoke = Steps, Baseline = true)]
    public void DirectJitter()
    {
        for (int i = 0; i < Steps; i++) StepDirect();
    }

    public void StepDirect()
    {
        var target = DriverTarget(++step);
        driver.Velocity = (J(target) - driver.Position) * (1f / Dt);
        world.Step(Dt, false);
        driver.Velocity = JVector.Zero;
    }

    /// <summary>Runs the two sides in turn, <paramref name="rounds"/> times each, every run a fresh scene as in
    /// an iteration above, and prints the median time per step of each side and their ratio. Alternating
    /// spreads the machine's load over both sides alike.</summary>
    public static void RunInterleaved(int rounds)
    {
        var b = new RopePhysicsBenchmarks();
        var adapter = new List<double>();
        var direct = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            b.SetupAdapter();
            adapter.Add(TimePerStep(b.ThroughAdapter));
            b.CleanupAdapter();
            b.SetupDirect();
            direct.Add(TimePerStep(b.DirectJitter));
            b.CleanupDirect();
        }
        double a = Median(adapter), d = Median(direct);
        Console.WriteLine($"rope step, median of {rounds} interleaved runs of {Steps} steps: adapter {a:F1} us, direct {d:F1} us, ratio {a / d:F3}");
    }

    static double TimePerStep(Action run)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        run();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / Steps;
    }

    static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    // The same path as the scene's driver.
    static Vector3 DriverTarget(int s) =>
        new(MathF.Sin(s * 0.03f) * 2f, RopeScene.Height + MathF.Sin(s * 0.011f) * 0.5f, MathF.Cos(s * 0.02f) * 1.5f - 1.5f);

    RigidBody Body(Vector3 at, Quaternion rotation, RigidBodyShape shape, MotionType type, float mass)
    {
        var b = world.CreateRigidBody();
        b.AddShape(shape);
        b.Position = J(at);
        b.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        b.Damping = (0f, 0f);
        b.Friction = 0.6f;
        b.MotionType = type;
        if (type == MotionType.Dynamic) b.SetMassInertia(mass);
        return b;
    }

    static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Linked neighbours never collide; pairs with the trigger zone are recorded and dropped.</summary>
    sealed class DirectFilters : IBroadPhaseFilter, INarrowPhaseFilter
    {
        readonly HashSet<(ulong, ulong)> joined = new();
        public RigidBodyShape? Trigger;
        public int Overlaps;

        public void Join(RigidBody a, RigidBody b) => joined.Add(Key(a, b));

        static (ulong, ulong) Key(RigidBody a, RigidBody b) =>
            a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || !joined.Contains(Key(a.RigidBody, b.RigidBody));

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA != Trigger && shapeB != Trigger) return true;
            Overlaps++;
            return false;
        }
    }
}

/// <summary>The rope scene's step through our adapter once it has run long enough (8,000 steps, the driver's
/// path repeating) that Jitter2's pools and sets no longer grow: what a step allocates from then on.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RopeSteadyStateBenchmarks
{
    RopeScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new RopeScene();
        for (int i = 0; i < 8000; i++) scene.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public void SteadyStep() => scene.Step();
}
