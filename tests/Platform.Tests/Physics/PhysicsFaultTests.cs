using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics2D;
using TamsorGames.Platform.Physics3D;
using Xunit;

namespace TamsorGames.Tests.Physics;

/// <summary>A body pushed twice a step by the largest force a float holds gets a force that is infinite once
/// the two add up (the adapters refuse a force that is not finite when it is given). The world then stops once, naming the body; it neither throws at every step nor hands a pose that is
/// not a number to any object.</summary>
public class PhysicsFaultTests
{
    /// <summary>The fixture's non-finite force: each part is finite, their sum is not.</summary>
    public sealed class Runaway : Component
    {
        protected internal override void FixedUpdate()
        {
            for (int i = 0; i < 2; i++)
            {
                if (SceneObject.GetComponent<Rigidbody3D>() is { } rb3) rb3.AddForce(new Vector3(float.MaxValue, 0, 0));
                if (SceneObject.GetComponent<Rigidbody2D>() is { } rb2) rb2.AddForce(new Vector2(float.MaxValue, 0));
            }
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void ANonFiniteBody_StopsItsWorldOnce_NamingTheBody(int dimension)
    {
        var log = new CaptureLogSink();
        var engine = new Engine();
        engine.Log.SetSink(log);
        IPhysicsWorld world = dimension == 2 ? Physics2DWorld.Install(engine) : Physics3DWorld.Install(engine);
        var faults = new List<PhysicsFault>();
        world.Faulted += faults.Add;
        var level = engine.CreateObject("Level");
        var ball = engine.CreateObject("Ball", level.Transform);
        var bystander = engine.CreateObject("Bystander", level.Transform);
        foreach (var o in new[] { ball, bystander })
            if (dimension == 2) { o.AddComponent<CircleCollider2D>(); o.AddComponent<Rigidbody2D>(); }
            else { o.AddComponent<SphereCollider3D>(); o.AddComponent<Rigidbody3D>(); }
        bystander.Transform.Position = new Vector3(0, 50, 0);
        ball.AddComponent<Runaway>();
        engine.StartScene();

        engine.RunFrames(200, 0.02f);

        var fault = Assert.Single(faults);
        Assert.Same(fault, world.Fault);
        Assert.Equal($"the {dimension}D physics of body 'Level/Ball' turned non-finite", fault.ToString()[..^(fault.What.Length + 3)]);
        Assert.Empty(log.Entries);
        foreach (var o in new[] { ball, bystander })
        {
            var p = o.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{o.Name} was moved to {p}");
        }
        // Stopped: the bystander no longer falls.
        float y = bystander.Transform.Position.Y;
        engine.RunFrames(10, 0.02f);
        Assert.Equal(y, bystander.Transform.Position.Y);

        // Once the body is gone and the fault cleared, the world steps again.
        engine.Destroy(ball);
        world.ClearFault();
        engine.RunFrames(10, 0.02f);
        Assert.Null(world.Fault);
        Assert.True(bystander.Transform.Position.Y < y, "the world did not step again");
    }

    [Fact]
    public void WithoutAHandler_TheFaultIsOneErrorLine()
    {
        var log = new CaptureLogSink();
        var engine = new Engine();
        engine.Log.SetSink(log);
        Physics3DWorld.Install(engine);
        var ball = engine.CreateObject("Ball");
        ball.AddComponent<SphereCollider3D>();
        ball.AddComponent<Rigidbody3D>();
        ball.AddComponent<Runaway>();
        engine.StartScene();

        engine.RunFrames(200, 0.02f);

        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.StartsWith("Physics stopped: the 3D physics of body 'Ball' turned non-finite (its ", entry.Message);
    }
}
