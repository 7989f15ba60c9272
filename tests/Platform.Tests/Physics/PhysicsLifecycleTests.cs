/*
 * Tests how bodies and colliders join a physics world, attach to one another and exchange poses
 * with their transforms. Some tests run the same steps in 2D and 3D, choosing the component types
 * by a parameter. They cover a missing world, nested bodies, a collider that throws while its
 * shapes are built, and a collider whose nearest body is disabled or replaced. Log output goes to
 * a capture sink, so a test can count errors and look for logged exceptions.
 */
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
    /// <summary>
    /// Throws when the world asks for shapes, not when the component is added, so the failure
    /// arises inside the sync.
    /// </summary>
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
        // Moving, disabling, re-enabling and destroying the object each take a path that would
        // normally reach the world. The component is enabled twice, on being added and again after
        // the disable, hence two messages.
        var log = new CaptureLogSink();
        var engine = new Engine();
        engine.Log.SetSink(log);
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

    /// <summary>A body nested under another falls on its own: after the parent's write-back moves it, its own
    /// write-back puts it back where its body is, whichever body joined the world first.</summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void NestedBodiesInFreeFall_StayLevel_WhicheverIsEnabledFirst(int dimension, bool childFirst)
    {
        var engine = new Engine();
        engine.Log.SetSink(new CaptureLogSink());
        if (dimension == 2) Physics2DWorld.Install(engine); else Physics3DWorld.Install(engine);
        var parent = engine.CreateObject("Parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var child = engine.CreateObject("Child", parent.Transform);
        child.Transform.Position = new Vector3(3, 10, 0);
        // The scene starts before any body exists, so the order of the AddBody calls below decides
        // which body joins the world first.
        engine.StartScene();
        Component AddBody(SceneObject o)
        {
            if (dimension == 2) { o.AddComponent<CircleCollider2D>().Radius = 0.2f; return o.AddComponent<Rigidbody2D>(); }
            o.AddComponent<BoxCollider3D>().Size = new Vector3(0.4f);
            return o.AddComponent<Rigidbody3D>();
        }
        var first = AddBody(childFirst ? child : parent);
        var second = AddBody(childFirst ? parent : child);
        // The child's body is the first or the second one added, depending on the case; the check
        // on the queue at the end needs the child's.
        var childBody = childFirst ? first : second;

        engine.RunFrames(30, 0.02f);

        float parentY = parent.Transform.Position.Y, childY = child.Transform.Position.Y;
        Assert.InRange(parentY, 5f, 9.5f); // it fell
        // Both bodies fall for the same 0.6 seconds from the same height. If the parent's movement
        // were added to the child's own, the child would end up lower than the parent.
        Assert.Equal(parentY, childY, 1e-4f);
        Assert.Equal(3f, child.Transform.Position.X, 1e-4f);
        // A pose still queued here would mean that the parent's write-back had been taken for a
        // move made by the user, to be pushed into the child's body.
        bool queued = childBody is Rigidbody2D b2 ? b2.poseQueued : ((Rigidbody3D)childBody).poseQueued;
        Assert.False(queued); // the parent's move of the child is no change to sync
    }

    [Fact]
    public void ABrokenCollider_DoesNotHoldUpTheOthersInTheSameSync()
    {
        var s = new Physics2DScene();
        // The broken collider is created before the ground and the ball, so an exception that
        // ended the sync would leave those without shapes and the ball would not come to rest at
        // its radius, 0.25.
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
        var engine = new Engine();
        engine.Log.SetSink(new CaptureLogSink());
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

        // Called after each change with no frame run in between, so it shows the attachment as a
        // query sees it straight away. The distance is checked every time too: the panel's centre
        // stays at z = 5, its front face at 4.9, whichever body owns it.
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
        // B stands at x = 3, so a panel 2 wide that jumped to it would span x from 2 to 4 and the
        // ray along x = 0 would miss.
        panel.Transform.SetParent(b.Transform, worldPositionStays: true); // keeps its world pose
        Assert.Same(bodyB, Hit().Rigidbody);
        Assert.Same(bodyB, box.AttachedRigidbody);
        // The shape must have left the old body as well as joined the new one, otherwise the panel
        // would exist twice in the world.
        Assert.Empty(bodyA.JitterBody.Must().Shapes);
    }
}
