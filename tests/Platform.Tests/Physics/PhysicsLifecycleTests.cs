using System;
using System.Collections.Generic;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics2D;
using TamsorGames.Platform.Physics3D;
using Xunit;

namespace TamsorGames.Tests.Physics;

/// <summary>A collider whose shape data cannot be built.</summary>
sealed class ThrowingCollider2D : Collider2D
{
    internal override void BuildShapes(in Matrix4x4 toBody, List<Shape> shapes) => throw new InvalidOperationException("broken shape");
}

/// <summary>The lifecycle both adapters share: joining the world, following the nearest body, and syncing.</summary>
public class PhysicsLifecycleTests
{
    [Theory]
    [InlineData(typeof(Rigidbody2D), "Rigidbody2D on 'Thing' needs a 2D physics world in the engine; it will not simulate.")]
    [InlineData(typeof(BoxCollider2D), "BoxCollider2D on 'Thing' needs a 2D physics world in the engine; it will not collide.")]
    [InlineData(typeof(Rigidbody3D), "Rigidbody3D on 'Thing' needs a 3D physics world in the engine; it will not simulate.")]
    [InlineData(typeof(BoxCollider3D), "BoxCollider3D on 'Thing' needs a 3D physics world in the engine; it will not collide.")]
    public void ComponentWithoutItsWorld_SaysSo_AndStaysHarmless(Type type, string message)
    {
        var log = new CaptureLogSink();
        Log.SetSink(log);
        var engine = new Engine();
        var o = engine.CreateObject("Thing");
        var c = o.AddComponent(type);
        engine.RunFrames(3, 0.02f);
        o.Transform.Position = new Vector3(1, 2, 3);
        c.Enabled = false;
        c.Enabled = true;
        engine.Destroy(o);
        engine.RunFrames(1, 0.02f);

        Assert.Equal(2, log.Count(LogLevel.Error, message)); // once per enable
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void ABrokenCollider_DoesNotHoldUpTheOthersInTheSameSync()
    {
        var s = new Physics2DScene();
        s.Engine.CreateObject("Broken").AddComponent<ThrowingCollider2D>();
        s.Ground();
        var ball = s.Body("Ball", new Vector2(0, 1));
        s.Circle(ball.Transform, new Vector2(0, 1), 0.25f);
        s.Steps(60);
        Assert.Equal(0.25f, ball.Transform.Position.Y, 0.02f); // the ground after the broken one was built
        Assert.Contains(s.LogSink.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("broken shape"));
    }

    [Fact]
    public void Collider3D_FollowsTheNearestLiveBody()
    {
        Log.SetSink(new CaptureLogSink());
        var engine = new Engine();
        var world = Physics3DWorld.Install(engine);
        var a = engine.CreateObject("A");
        a.Transform.Position = new Vector3(0, 0, 5);
        var bodyA = a.AddComponent<Rigidbody3D>();
        bodyA.IsKinematic = true;
        var b = engine.CreateObject("B");
        b.Transform.Position = new Vector3(3, 0, 5);
        var bodyB = b.AddComponent<Rigidbody3D>();
        bodyB.IsKinematic = true;
        var panel = engine.CreateObject("Panel", a.Transform);
        var box = panel.AddComponent<BoxCollider3D>();
        box.Size = new Vector3(2, 2, 0.2f);
        engine.StartScene();

        RaycastHit3D Hit()
        {
            Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, -1, out var h));
            Assert.Equal(4.9f, h.Distance, 3);
            return h;
        }

        Assert.Same(bodyA, Hit().Rigidbody);
        bodyA.Enabled = false; // static in place
        Assert.Null(Hit().Rigidbody);
        Assert.Null(box.AttachedRigidbody);
        bodyA.Enabled = true;
        Assert.Same(bodyA, Hit().Rigidbody);
        panel.Transform.SetParent(b.Transform, worldPositionStays: true); // keeps its world pose
        Assert.Same(bodyB, Hit().Rigidbody);
        Assert.Same(bodyB, box.AttachedRigidbody);
        Assert.Empty(bodyA.JitterBody.Shapes);
    }
}
