using System.Linq;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using TamsorGames.Platform.Physics2D;
using Xunit;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace TamsorGames.Tests.Physics;

public class SweepGateTests
{
    public enum Obstacle { Ground, Ledge, Bar }

    // A stroke of 12 circles (r 0.12, like a drawn shape's) thrown down at 90 u/s: 1.8 a step, so its
    // positions step by step jump from above each obstacle to below it. It must come to rest on top. The
    // same throw with the sweeps switched off goes through, so the landing is the sweep's doing.
    [Theory]
    [InlineData(Obstacle.Ground)]
    [InlineData(Obstacle.Ledge)]
    [InlineData(Obstacle.Bar)]
    public void FastStroke_LandsOnTop_WhereWithoutSweepsItPassesThrough(Obstacle kind)
    {
        var (swept, top) = Throw(kind, sweeps: true);
        var (unswept, _) = Throw(kind, sweeps: false);

        Assert.InRange(swept.Position.Y, top + 0.1f, top + 0.2f);
        Assert.True(swept.IsSleeping);
        Assert.True(unswept.Position.Y < top - 1f, $"without sweeps the stroke stopped at {unswept.Position.Y}");
    }

    static (Rigidbody2D stroke, float top) Throw(Obstacle kind, bool sweeps)
    {
        var s = new Physics2DScene();
        var (thickness, width) = kind switch
        {
            Obstacle.Ground => (1f, 20f), // thinner than the game's, which only makes it harder
            Obstacle.Ledge => (0.4f, 3f),
            _ => (0.3f, 3.3f),
        };
        var o = s.Engine.CreateObject(kind.ToString());
        o.Transform.Position = new Vector3(0, -thickness / 2, 0);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(width, thickness);
        var stroke = s.Body("Stroke", new Vector2(0, 2.1f));
        for (int i = 0; i < 12; i++) s.Circle(stroke.Transform, new Vector2(-1.1f + i * 0.2f, 2.1f), 0.12f);
        s.Steps(1);
        stroke.Velocity = new Vector2(0, -90);
        if (sweeps) s.Steps(150);
        else
        {
            // The control: Aether stepped with every static body's sweep switched off.
            var world = s.World.AetherWorld;
            for (int i = 0; i < 150; i++)
            {
                foreach (var b in world.BodyList) if (b.BodyType == BodyType.Static) b.IgnoreCCD = true;
                world.Step(Physics2DScene.Step);
            }
        }
        return (stroke, 0f);
    }

    public enum Motion { Resting, Falling, Spinning, KinematicSweeping }

    // One circle body of r 0.12 above a box 0.4 thick, in a bare Aether world: a quarter of the pair's
    // thickness is 0.16 a step (8 u/s). Resting: nothing to sweep. Falling at 10 u/s: swept. Spinning: its
    // centre is still, its far circles 2 away turn at 5 rad/s (10 u/s). A kinematic pusher at 10 u/s.
    [Theory]
    [InlineData(Motion.Resting, false)]
    [InlineData(Motion.Falling, true)]
    [InlineData(Motion.Spinning, true)]
    [InlineData(Motion.KinematicSweeping, true)]
    public void Sweeps_AreOnOnlyWhenABodyMovesFarEnoughInOneStep(Motion motion, bool expected)
    {
        var world = new World(new AVec(0, -9.81f));
        var floor = world.CreateBody(new AVec(0, -0.2f), 0, BodyType.Static);
        floor.CreateRectangle(4, 0.4f, 1, AVec.Zero);
        var body = world.CreateBody(new AVec(0, 0.3f), 0, BodyType.Dynamic);
        body.CreateCircle(0.12f, 1, AVec.Zero);
        switch (motion)
        {
            case Motion.Falling: body.LinearVelocity = new AVec(0, -10); break;
            case Motion.Spinning:
                body.CreateCircle(0.12f, 1, new AVec(2, 0));
                body.CreateCircle(0.12f, 1, new AVec(-2, 0));
                body.AngularVelocity = 5;
                break;
            case Motion.KinematicSweeping:
                var pusher = world.CreateBody(new AVec(-3, 0.3f), 0, BodyType.Kinematic);
                pusher.CreateRectangle(0.4f, 0.4f, 1, AVec.Zero);
                pusher.LinearVelocity = new AVec(10, 0);
                break;
        }
        if (motion == Motion.Resting) body.Awake = false;

        bool on = SweepGate.Apply(world, Physics2DScene.Step, 9.81f);

        Assert.Equal(expected, on);
        Assert.All(world.BodyList.Where(b => b.BodyType != BodyType.Dynamic), b => Assert.Equal(!expected, b.IgnoreCCD));
        Assert.False(body.IgnoreCCD); // a dynamic body's own flag is left to its owner
    }

    // A body just under the box threshold still needs its sweep against a line, which has only a skin.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AnEdge_CountsAsThinAsItsSkin(bool edge, bool expected)
    {
        var world = new World(new AVec(0, -9.81f));
        var floor = world.CreateBody(AVec.Zero, 0, BodyType.Static);
        if (edge) floor.CreateEdge(new AVec(-2, 0), new AVec(2, 0));
        else floor.CreateRectangle(4, 0.4f, 1, new AVec(0, -0.2f));
        var body = world.CreateBody(new AVec(0, 0.3f), 0, BodyType.Dynamic);
        body.CreateCircle(0.12f, 1, AVec.Zero);
        body.LinearVelocity = new AVec(0, -4);

        Assert.Equal(expected, SweepGate.Apply(world, Physics2DScene.Step, 9.81f));
    }
}
