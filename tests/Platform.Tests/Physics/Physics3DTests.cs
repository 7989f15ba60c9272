/*
 * Checks raycasts, landing, friction and triggers in the 3D physics world. Each test builds its
 * objects with the inherited helpers, then either starts the scene and queries it at once, or runs
 * frames of 0.02 seconds and looks at where things ended up. BuildPanels supplies the layout for
 * both raycast tests. TriggerRecorder keeps the colliders it is told about, so the trigger test
 * can count the callbacks after the run.
 */
using System.Collections.Generic;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics3D;
using Xunit;

namespace TamsorGames.Tests.Physics;

sealed class TriggerRecorder : Component, ITriggerEnter3DHandler
{
    public readonly List<Collider3D> Enters = new();
    public void OnTriggerEnter3D(Collider3D other) => Enters.Add(other);
}

public class Physics3DTests : Physics3DScene
{
    /// <summary>A near wall on layer 0, a far panel on layer 8, and a panel part on layer 8 under a body.</summary>
    void BuildPanels()
    {
        Box("Near", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f));
        Box("Panel", new Vector3(0, 0, 10), new Vector3(4, 4, 0.2f), layer: 8);
        var holder = Engine.CreateObject("Holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        holder.AddComponent<Rigidbody3D>().IsKinematic = true;
        // The position is a world one even under a parent: the front face is at z = 3 - 0.1 = 2.9,
        // straight ahead of a ray starting at x = 10.
        Box("Part", new Vector3(10, 0, 3), new Vector3(2, 2, 0.2f), layer: 8, parent: holder.Transform);
        Engine.StartScene(); // colliders exist; no step has run
    }

    /// <summary>
    /// Mask -1 has every bit set, 256 is 1 &lt;&lt; 8 and so selects layer 8, and 0 selects
    /// nothing. Distances run to the front face, half the 0.2 thickness before the centre: 5 - 0.1
    /// = 4.9 for Near.
    /// </summary>
    [Theory]
    [InlineData(0f, -1, 200f, "Near", 4.9f)]
    [InlineData(0f, 256, 200f, "Panel", 9.9f)]  // layer 8 only: the near wall is skipped
    [InlineData(0f, 256, 9.5f, null, 0f)]       // the panel is beyond the maximum distance
    [InlineData(0f, 0, 200f, null, 0f)]
    [InlineData(10f, 256, 200f, "Holder", 2.9f)] // a collider under a body reports the body's object
    public void Raycast_FindsTheNearestHitOnTheMaskedLayers(float x, int mask, float maxDistance, string? expected, float distance)
    {
        BuildPanels();
        // The direction is 3 long, yet the maximum and the reported distance count in world units;
        // measured in multiples of the direction, Near would come out at about 1.63 instead of
        // 4.9.
        bool hit = World.Raycast(new Vector3(x, 0, 0), new Vector3(0, 0, 3), maxDistance, mask, out var h);
        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.SceneObject.Must().Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(x, 0, distance), h.Point) < 1e-3f);
        Assert.Equal(-1f, h.Normal.Z, 3);
        Assert.Equal(expected == "Holder", h.Rigidbody != null);
    }

    [Fact]
    public void Raycast_SeesMovesAndDisablesAtOnce_AndIsReachableFromComponents()
    {
        // No frame runs between the changes below and the raycasts, so each query must itself see
        // the new pose or enabled state. Moved to z = 7, the panel shows its front face at 6.9.
        BuildPanels();
        var panel = Engine.FindObject("Panel").Must();
        panel.Transform.Position = new Vector3(0, 0, 7);
        Assert.True(Physics3D.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 200f, 256, out var h));
        Assert.Equal(6.9f, h.Distance, 3);

        panel.GetComponent<BoxCollider3D>().Must().Enabled = false;
        Assert.False(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, 200f, 256, out _));
        panel.GetComponent<BoxCollider3D>().Must().Enabled = true;
        Assert.True(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, 200f, 256, out _));
    }

    [Fact]
    public void FallingBody_LandsOnAStaticBox()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var o = Engine.CreateObject("Crate");
        o.Transform.Position = new Vector3(0, 3, 0);
        var rb = o.AddComponent<Rigidbody3D>();
        o.AddComponent<BoxCollider3D>();
        Engine.RunFrames(150, 0.02f);
        Assert.Equal(0.5f, o.Transform.Position.Y, 0.03f);
        Assert.Equal(0f, rb.Velocity.Length(), 0.05f);
    }

    [Fact]
    public void RetuningASharedMaterial_ChangesFrictionAtTheNextStep()
    {
        var grip = new PhysicsMaterial { DynamicFriction = 1f, StaticFriction = 1f };
        var slope = Box("Slope", Vector3.Zero, new Vector3(20, 1, 4));
        slope.Transform.EulerAngles = new Vector3(0, 0, 15);
        slope.Material = grip;
        var o = Engine.CreateObject("Crate");
        // The crate starts with the slope's rotation, just clear of it: the two half-thicknesses
        // measured vertically come to 1 / cos 15° = 1.035, against a height of 1.05.
        o.Transform.SetPositionAndRotation(new Vector3(0, 1.05f, 0), slope.Transform.Rotation);
        o.AddComponent<Rigidbody3D>();
        o.AddComponent<BoxCollider3D>().Material = grip;
        // The first 50 frames let the crate settle before its position becomes the reference. It
        // can hold because tan 15° is about 0.27, well under the friction of 1.
        Engine.RunFrames(50, 0.02f);
        var rest = o.Transform.Position;
        Engine.RunFrames(50, 0.02f);
        Assert.True(Vector3.Distance(rest, o.Transform.Position) < 0.05f); // holds on the slope

        // Slope and crate hold the same material object, so this one assignment changes both sides
        // of the contact without touching either collider.
        grip.DynamicFriction = grip.StaticFriction = 0f;
        Engine.RunFrames(50, 0.02f);
        Assert.True(Vector3.Distance(rest, o.Transform.Position) > 0.5f); // slides down
    }

    [Fact]
    public void Trigger_LetsABodyThrough_AndAnnouncesTheEnterOnce()
    {
        // The zone spans y from -0.5 to 0.5 and the ball starts at 2, so ending below -1 means it
        // crossed the whole zone.
        var zone = Box("Zone", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        zone.IsTrigger = true;
        var zoneRec = zone.SceneObject.AddComponent<TriggerRecorder>();
        var o = Engine.CreateObject("Ball");
        o.Transform.Position = new Vector3(0, 2, 0);
        o.AddComponent<Rigidbody3D>();
        var ballCollider = o.AddComponent<BoxCollider3D>();
        ballCollider.Size = new Vector3(0.3f, 0.3f, 0.3f);
        var ballRec = o.AddComponent<TriggerRecorder>();
        Engine.RunFrames(60, 0.02f);
        Assert.True(o.Transform.Position.Y < -1f); // no response from a trigger
        // Assert.Single fails on no entry as well as on several, and returns the one it finds.
        // Each side must have been handed the other's collider, not its own.
        Assert.Same(ballCollider, Assert.Single(zoneRec.Enters));
        Assert.Same(zone, Assert.Single(ballRec.Enters));
    }
}
