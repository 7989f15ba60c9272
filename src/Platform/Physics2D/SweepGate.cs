using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace TamsorGames.Platform.Physics2D;

/// <summary>Continuous collision only in the steps where it can matter. Aether sweeps every contact between
/// a dynamic body and a static or kinematic one in every step, even a pile at rest, and each sweep allocates
/// (the proxies of its two shapes). Discrete detection alone catches a body whose step is shorter than
/// about half of the two solid shapes' thicknesses that meet, and pushes it back the way it came; so while
/// every moving body's step is at most a quarter of the thinnest moving shape plus the thinnest shape it
/// moves against (twice that margin), the sweep finds nothing the contacts would not, and it is switched
/// off for the step. A faster body anywhere switches it on for all, exactly as Aether has it.
///
/// The switch is the static and kinematic bodies' <c>IgnoreCCD</c>: for a non-bullet dynamic body it is the
/// other side's flag that decides. Bullets are swept always, whatever the step.</summary>
public static class SweepGate
{
    /// <summary>The share of the thinnest pair's thickness a body may move in one step without a sweep.</summary>
    public const float SafeFraction = 0.25f;

    /// <summary>Sets the sweeps of the next step of <paramref name="world"/> and returns whether they are on.
    /// <paramref name="accelerationBound"/>: the most any dynamic body's speed can grow per second in the step
    /// (gravity and the forces applied for it).</summary>
    public static bool Apply(World world, float dt, float accelerationBound)
    {
        var bodies = world.BodyList;
        float thinnestMoving = float.PositiveInfinity, thinnestObstacle = float.PositiveInfinity;
        float fastestDynamic = 0f, fastestKinematic = 0f;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.Enabled) continue;
            var type = b.BodyType;
            bool awake = type != BodyType.Static && b.Awake;
            var lc = b.LocalCenter;
            float thinnest = float.PositiveInfinity, reach = 0f;
            var fixtures = b.FixtureList;
            for (int k = 0; k < fixtures.Count; k++)
            {
                var f = fixtures[k];
                if (f.IsSensor) continue;
                thinnest = MathF.Min(thinnest, Thickness(f.Shape));
                if (awake) reach = MathF.Max(reach, Reach(f.Shape, lc));
            }
            if (type == BodyType.Dynamic) thinnestMoving = MathF.Min(thinnestMoving, thinnest);
            else thinnestObstacle = MathF.Min(thinnestObstacle, thinnest);
            if (!awake) continue;
            float speed = b.LinearVelocity.Length() + MathF.Abs(b.AngularVelocity) * reach;
            if (type == BodyType.Dynamic) fastestDynamic = MathF.Max(fastestDynamic, speed + accelerationBound * dt);
            else fastestKinematic = MathF.Max(fastestKinematic, speed);
        }
        // Infinite when one side has no solid shape: then nothing can be met and nothing needs a sweep.
        bool sweep = (fastestDynamic + fastestKinematic) * dt >= SafeFraction * (thinnestMoving + thinnestObstacle);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.BodyType != BodyType.Dynamic && b.IgnoreCCD == sweep) b.IgnoreCCD = !sweep;
        }
        return sweep;
    }

    /// <summary>The narrowest width of a shape, its skin included.</summary>
    internal static float Thickness(Shape shape)
    {
        switch (shape)
        {
            case CircleShape c: return 2f * c.Radius;
            case PolygonShape p:
            {
                var v = p.Vertices;
                var n = p.Normals;
                float width = float.PositiveInfinity;
                for (int e = 0; e < v.Count; e++)
                {
                    float far = 0f;
                    for (int j = 0; j < v.Count; j++) { var d = v[e] - v[j]; far = MathF.Max(far, n[e].X * d.X + n[e].Y * d.Y); }
                    width = MathF.Min(width, far);
                }
                return width + 2f * p.Radius;
            }
            default: return 2f * shape.Radius; // edges and chains: only their skin
        }
    }

    /// <summary>How far a shape reaches from the body's centre of mass.</summary>
    static float Reach(Shape shape, AVec centre)
    {
        switch (shape)
        {
            case CircleShape c: return (c.Position - centre).Length() + c.Radius;
            case PolygonShape p: return Farthest(p.Vertices, centre) + p.Radius;
            case EdgeShape e: return MathF.Max((e.Vertex1 - centre).Length(), (e.Vertex2 - centre).Length()) + e.Radius;
            case ChainShape ch: return Farthest(ch.Vertices, centre) + ch.Radius;
            default: return 0f;
        }
    }

    static float Farthest(List<AVec> points, AVec centre)
    {
        float d = 0f;
        for (int i = 0; i < points.Count; i++) d = MathF.Max(d, (points[i] - centre).LengthSquared());
        return MathF.Sqrt(d);
    }
}
