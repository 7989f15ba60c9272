using System;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics3D;
using Xunit;

namespace TamsorGames.Tests.Physics;

public class Physics3DBodyTests : Physics3DScene
{
    const int Substeps = Physics3DWorld.DefaultSubsteps;

    Rigidbody3D FloatingBox(string name, Vector3 at, float mass)
    {
        var rb = BoxBody(name, at);
        rb.UseGravity = false;
        rb.Mass = mass;
        return rb;
    }

    /// <summary>One step of a constant force, a torque and a drag, from rest or a known velocity, against the
    /// integrator's closed form: v = F/m dt; x = F/m dt^2 (n + 1) / 2n over n substeps; w = I^-1 T dt;
    /// v' = v (1 - c dt).</summary>
    [Fact]
    public void ForceTorqueAndDrag_ActOverTheCurrentStep_AsTheClosedFormSays()
    {
        var pushed = FloatingBox("Pushed", new Vector3(0, 5, 0), mass: 2f);
        var turned = FloatingBox("Turned", new Vector3(5, 5, 0), mass: 3f);
        var dragged = FloatingBox("Dragged", new Vector3(10, 5, 0), mass: 1f);
        dragged.LinearDrag = 2f;
        dragged.AngularDrag = 5f;
        Steps(2); // settled in the world

        pushed.AddForce(new Vector3(10, 0, 0));
        turned.AddTorque(new Vector3(0, 0, 1));
        dragged.Velocity = new Vector3(0, 0, 3);
        dragged.AngularVelocity = new Vector3(0, 2, 0);
        Steps(1);

        const float dt = 0.02f;
        Assert.Equal(10f / 2f * dt, pushed.Velocity.X, 1e-5f);
        Assert.Equal(10f / 2f * dt * dt * (Substeps + 1) / (2f * Substeps), pushed.Position.X, 1e-6f);
        // A unit cube of mass 3 has I = 3 (1 + 1) / 12 = 0.5 about each axis.
        Assert.Equal(1f / 0.5f * dt, turned.AngularVelocity.Z, 1e-4f);
        Assert.Equal(3f * (1f - 2f * dt), dragged.Velocity.Z, 1e-5f);
        Assert.Equal(2f * (1f - 5f * dt), dragged.AngularVelocity.Y, 1e-5f);

        Steps(1); // forces last one step only
        Assert.Equal(10f / 2f * dt, pushed.Velocity.X, 1e-5f);
        Assert.Equal(1f / 0.5f * dt, turned.AngularVelocity.Z, 1e-4f);
    }

    /// <summary>A resting body wakes for a real push only: a change of the push of the step before that would
    /// move it faster than its resting speed within a step. A push too small, or the same steady push it came
    /// to rest under, leaves it at rest.</summary>
    [Fact]
    public void ARestingBody_WakesOnlyForARealPush_NotForASmallOrASteadyOne()
    {
        Ground();
        Box("Wall", new Vector3(1.5f, 1f, 0), new Vector3(1, 2, 4));
        var crate = BoxBody("Crate", new Vector3(0.5f, 0.5f, 0));
        var pushHard = new Vector3(30f, 0, 0); // 30 N on 1 kg: 0.6 u/s within a step, well over the resting speed
        for (int i = 0; i < 120; i++) { crate.AddForce(pushHard); Steps(1); }
        Assert.True(crate.IsSleeping, "pressed against the wall, the crate should have come to rest");
        for (int i = 0; i < 30; i++) { crate.AddForce(pushHard); Steps(1); }
        Assert.True(crate.IsSleeping); // the same push as before: held by the wall, still at rest
        for (int i = 0; i < 30; i++) Steps(1);
        var small = new Vector3(0, 0, 10f); // from nothing, 0.2 u/s within a step: under the resting speed
        for (int i = 0; i < 30; i++) { crate.AddForce(small); Steps(1); }
        Assert.True(crate.IsSleeping);
        crate.AddForce(small * 3f); // a change of 20 N: 0.4 u/s
        Steps(1);
        Assert.False(crate.IsSleeping);
    }

    [Fact]
    public void KinematicMovePosition_IsReadAtOnce_AndPushesARestingBoxInsteadOfPassingThrough()
    {
        Ground();
        var crate = BoxBody("Crate", new Vector3(0, 0.5f, 0));
        var pusher = BoxBody("Pusher", new Vector3(-2f, 0.5f, 0), type: RigidbodyType3D.Kinematic);
        Steps(60);
        Assert.True(crate.IsSleeping);

        float closest = float.MaxValue;
        for (int i = 1; i <= 100; i++)
        {
            var target = new Vector3(-2f + 0.03f * i, 0.5f, 0);
            pusher.MovePosition(target);
            Assert.Equal(target, pusher.Position); // read back at once
            Steps(1);
            Assert.Equal(target.X, pusher.Position.X, 1e-4f); // and there after the step
            closest = MathF.Min(closest, crate.Position.X - pusher.Position.X);
        }
        // 3 units travelled: the crate was carried along in front, never overlapped by more than a sliver.
        Assert.True(crate.Position.X > 0.9f, $"crate at {crate.Position.X}");
        Assert.True(closest > 0.95f, $"closest {closest}");
        Assert.Equal(Vector3.Zero, pusher.Velocity); // the move is over
    }

    /// <summary>A kinematic body stops exactly where it was sent, so that code that sends it back only when
    /// it is elsewhere (a clamp to the play area's edge) lets it rest instead of nudging it every step.</summary>
    [Theory]
    [InlineData(0.8064861f, 0.5f, 5.7176366f, 0.8064861f, 0.5f, 4.5f)] // a swipe past the edge, clamped back
    [InlineData(-5.4652014f, 0.5f, 4.9083548f, -4.5f, 0.5f, 4.5f)]
    [InlineData(0.37f, 0.5f, 0.91f, 0.1f, 1.7f, -3.3f)]
    [InlineData(100f, 0f, 0f, 123.456f, -0.3f, 7.77f)]
    public void AKinematicBody_StopsExactlyWhereItWasSent_AndThenRests(float x0, float y0, float z0, float x, float y, float z)
    {
        var mover = BoxBody("Mover", new Vector3(x0, y0, z0), type: RigidbodyType3D.Kinematic);
        mover.UseGravity = false;
        Steps(2);
        var target = new Vector3(x, y, z);
        for (int i = 0; i < 120; i++)
        {
            if (mover.Position != target) mover.MovePosition(target);
            Steps(1);
        }
        Assert.Equal(target, mover.Position);
        Assert.True(mover.IsSleeping, "sent to where it already was, the body was moved again");
    }

    /// <summary>A body rests when no point of it moves faster than the resting speed (0.32 u/s; the reach is
    /// bounded by the corners of the shape's box, for a sphere 1.7 times its radius): a small body may turn
    /// faster than a large one and still rest.</summary>
    [Theory]
    [InlineData(0.15f, 1f, true)]    // its surface moves at 0.15 u/s
    [InlineData(0.15f, 3f, false)]   // 0.45 u/s
    [InlineData(1f, 0.15f, true)]    // 0.15 u/s
    [InlineData(2f, 0.25f, false)]   // 0.5 u/s, though it turns slower than a fixed resting turn would allow
    public void ABodyRests_WhenItsFarthestPointMovesSlowerThanTheRestingSpeed(float radius, float turn, bool rests)
    {
        var o = Engine.CreateObject("Ball");
        o.Transform.Position = new Vector3(0, 5, 0);
        var rb = o.AddComponent<Rigidbody3D>();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        o.AddComponent<SphereCollider3D>().Radius = radius;
        Steps(1);
        rb.AngularVelocity = new Vector3(0, turn, 0);
        Steps(150);
        Assert.Equal(rests, rb.IsSleeping);
    }

    [Fact]
    public void CentreOfMass_FollowsTheSolidColliders_CanBeFixed_AndReset()
    {
        var o = Engine.CreateObject("Hammer");
        o.Transform.Position = new Vector3(0, 5, 0);
        var rb = o.AddComponent<Rigidbody3D>();
        rb.UseGravity = false;
        o.AddComponent<BoxCollider3D>();
        var head = Box("Head", new Vector3(2, 5, 0), Vector3.One, parent: o.Transform);
        var sensor = Box("Sensor", new Vector3(-6, 5, 0), Vector3.One, parent: o.Transform);
        sensor.IsTrigger = true; // weighs nothing
        Steps(1);
        Assert.Equal(new Vector3(1, 0, 0), rb.CenterOfMass);
        Assert.Equal(new Vector3(1, 5, 0), rb.WorldCenterOfMass);
        Assert.Equal(new Vector3(0, 5, 0), o.Transform.Position); // the object stays where it was

        // A push through the centre of mass does not turn the body; one through the origin does.
        rb.AddForceAtPosition(new Vector3(0, 1, 0), rb.WorldCenterOfMass);
        Steps(1);
        Assert.Equal(0f, rb.AngularVelocity.Length(), 1e-5f);
        rb.CenterOfMass = Vector3.Zero;
        rb.AddForceAtPosition(new Vector3(0, 1, 0), new Vector3(1, 5, 0));
        Steps(1);
        Assert.True(rb.AngularVelocity.Z > 0.005f);

        rb.ResetCenterOfMass();
        head.Center = new Vector3(1, 0, 0); // the head moves out to x = 3: the centre follows
        Assert.Equal(1.5f, rb.CenterOfMass.X, 1e-4f);
    }

    [Fact]
    public void StaticBody_StaysPut_AndCarriesItsColliders()
    {
        Ground();
        var shelf = BoxBody("Shelf", new Vector3(0, 2, 0), type: RigidbodyType3D.Static);
        var crate = BoxBody("Crate", new Vector3(0, 4, 0), size: 0.5f);
        Steps(100);
        Assert.Equal(new Vector3(0, 2, 0), shelf.Position);
        Assert.Equal(2.75f, crate.Position.Y, 0.03f);
    }

    [Fact]
    public void ANestedKinematicBody_DoesNotDragItsResting_ChildBody_OrWakeIt()
    {
        // The child is a body of its own: the parent's move is no teleport of it.
        Ground();
        var holder = BoxBody("Holder", new Vector3(0, 3, 0), type: RigidbodyType3D.Kinematic);
        var crate = Box("Crate", new Vector3(4, 0.5f, 0), Vector3.One, parent: holder.Transform).SceneObject.AddComponent<Rigidbody3D>();
        Steps(80);
        Assert.True(crate.IsSleeping);
        for (int i = 1; i <= 20; i++)
        {
            holder.MovePosition(new Vector3(0, 3 + 0.01f * i, 0));
            Steps(1);
        }
        Assert.True(crate.IsSleeping);
        Assert.Equal(0.5f, crate.Position.Y, 0.02f);
    }

    [Fact]
    public void KinematicMoveRotation_TurnsTheBodyOverTheStep_AndStopsThere()
    {
        var door = BoxBody("Door", new Vector3(0, 5, 0), type: RigidbodyType3D.Kinematic);
        Steps(1);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3);
        door.MoveRotation(target);
        Assert.Equal(target, door.Rotation); // read back at once
        Steps(1);
        Assert.True(MathF.Abs(Quaternion.Dot(target, door.Rotation)) > 1f - 1e-5f, $"at {door.Rotation}");
        Assert.Equal(Vector3.Zero, door.AngularVelocity);
        Assert.Equal(new Vector3(0, 5, 0), door.Position);
    }

    /// <summary>A small fast ball against a thin wall: swept detection stops it, discrete detection lets it through.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ContinuousDetection_StopsAFastBodyAtAThinWall(bool continuous, bool passesThrough)
    {
        Box("Wall", new Vector3(5, 0, 0), new Vector3(0.1f, 4, 4));
        var ball = FloatingBox("Ball", Vector3.Zero, mass: 1f);
        ball.SceneObject.GetComponent<BoxCollider3D>().Must().Size = new Vector3(0.1f);
        ball.Continuous = continuous;
        Steps(1);
        ball.Velocity = new Vector3(300, 0, 0);
        Steps(10);
        Assert.Equal(passesThrough, ball.Position.X > 5f);
    }
}
