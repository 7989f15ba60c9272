/*
 * Checks contacts in the Jitter-backed 3D world: trigger enter, stay and exit notices, layer
 * filtering, changes to colliders under sleeping bodies, joints, the idle world and reproducible
 * runs. The tests build their scene with the helpers inherited from Physics3DScene, call Steps
 * with 50 steps to the second, and then read bodies or a TriggerLog. A log has to be attached
 * before the overlap it is to record. The last test instead starts a separate replay program twice
 * and compares what it prints.
 */
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using TamsorGames.PhysicsReplay;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics2D;
using TamsorGames.Platform.Physics3D;
using Xunit;

namespace TamsorGames.Tests.Physics;

/// <summary>Records every trigger notice its object receives, in order.</summary>
sealed class TriggerLog : Component, ITriggerEnter3DHandler, ITriggerStay3DHandler, ITriggerExit3DHandler
{
    /// <summary>
    /// Enter and exit are kept as text in one list so that a test can compare their order and
    /// number at once; stays come again with the steps and are only counted.
    /// </summary>
    public readonly List<string> Notices = new();
    public int Stays;
    public void OnTriggerEnter3D(Collider3D other) => Notices.Add("enter " + other.SceneObject.Name);
    public void OnTriggerStay3D(Collider3D other) => Stays++;
    /// <summary>
    /// An exit can arrive because the other object was destroyed, so its name is read only while
    /// the collider is alive.
    /// </summary>
    public void OnTriggerExit3D(Collider3D other) => Notices.Add("exit " + (other.IsAlive ? other.SceneObject.Name : "(destroyed)"));
}

/// <summary>
/// xUnit creates a new instance of the class for each test case, so the inherited Engine and World
/// are fresh each time and layer changes do not leak between tests.
/// </summary>
public class Physics3DContactTests : Physics3DScene
{
    /// <summary>The broad phase's pair table starts small (Jitter walks all of it every step) and still
    /// grows by Jitter's own rule: 48 bodies piled in one place make 1,128 pairs, more than half of it, and
    /// every body touches every other.</summary>
    [Fact]
    public void ThePairTable_StartsSmall_AndGrowsWithThePairs()
    {
        Assert.Equal(Physics3DWorld.PairTableSlots, World.PairTableSize);
        var bodies = new List<Rigidbody3D>();
        // The unit boxes are spread over only 0.47 units of height, so even the lowest and highest
        // overlap. That gives 48 * 47 / 2 = 1,128 pairs and 47 contacts on each body.
        for (int i = 0; i < 48; i++)
        {
            var b = BoxBody("Box" + i, new Vector3(0, 5 + 0.01f * i, 0));
            b.UseGravity = false;
            bodies.Add(b);
        }
        Steps(1);
        Assert.True(World.PairTableSize > Physics3DWorld.PairTableSlots, $"table of {World.PairTableSize} slots");
        foreach (var b in bodies) Assert.Equal(47, b.JitterBody!.Contacts.Count);
    }

    /// <summary>
    /// A trigger slab centred on the origin, reaching from y = -0.5 to 0.5.
    /// </summary>
    BoxCollider3D Zone()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 1, 4));
        zone.IsTrigger = true;
        return zone;
    }

    /// <summary>
    /// Both sides must hear the same events, each naming the other, and the ball must fall on
    /// unhindered.
    /// </summary>
    [Fact]
    public void ABodyFallingThroughATrigger_EntersStaysAndExits_OnBothSides()
    {
        var zoneLog = Zone().SceneObject.AddComponent<TriggerLog>();
        var ball = BoxBody("Ball", new Vector3(0, 2, 0), size: 0.3f);
        var ballLog = ball.SceneObject.AddComponent<TriggerLog>();
        Steps(60);
        Assert.True(ball.Position.Y < -1f); // no response from a trigger
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, zoneLog.Notices);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, ballLog.Notices);
        Assert.InRange(zoneLog.Stays, 2, 10); // a 1.3-unit overlap at about 6 u/s
        Assert.Equal(zoneLog.Stays, ballLog.Stays);
    }

    /// <summary>
    /// Ends an overlap without any movement, by removing one side. The side that remains must get
    /// its exit, and stays must stop.
    /// </summary>
    [Theory]
    [InlineData("disable collider")]
    [InlineData("destroy object")]
    [InlineData("disable trigger")]
    public void AnOverlapEnds_WhenEitherSideLeaves(string how)
    {
        var zone = Zone();
        var zoneLog = zone.SceneObject.AddComponent<TriggerLog>();
        var ball = BoxBody("Ball", Vector3.Zero, size: 0.3f);
        ball.UseGravity = false; // floats inside the zone
        var ballLog = ball.SceneObject.AddComponent<TriggerLog>();
        Steps(5);
        int stays = zoneLog.Stays;
        Steps(80); // asleep inside the zone, still overlapping
        Assert.True(ball.IsSleeping);
        // Sleep must not pause the stays: 80 steps bring at least 80 more, most of them needed
        // from a body that no longer moves.
        Assert.True(zoneLog.Stays >= stays + 80);

        switch (how)
        {
            case "disable collider": ball.SceneObject.GetComponent<BoxCollider3D>().Must().Enabled = false; break;
            case "destroy object": Engine.Destroy(ball.SceneObject); break;
            case "disable trigger": zone.Enabled = false; break;
        }
        // The exit is expected within one step of the change.
        Steps(1);
        if (how == "disable trigger")
        {
            Assert.Equal(new[] { "enter Ball" }, zoneLog.Notices); // a disabled side hears nothing
            Assert.Equal(new[] { "enter Zone", "exit Zone" }, ballLog.Notices);
        }
        else Assert.Equal(new[] { "enter Ball", how == "destroy object" ? "exit (destroyed)" : "exit Ball" }, zoneLog.Notices);
        // Taken after the exit, so that a single further stay in the next five steps fails the
        // test.
        stays = zoneLog.Stays;
        Steps(5);
        Assert.Equal(stays, zoneLog.Stays);
    }

    /// <summary>
    /// The row with 8 on both sides shows that switching off 8 with 9 leaves 8 with 8 alone. A box
    /// that lands rests at 0.5, while one that passes through is far below 0 after 80 steps.
    /// </summary>
    [Theory]
    [InlineData(8, 9, false, true)]  // 8 and 9 do not collide: the box falls through
    [InlineData(8, 9, true, false)]
    [InlineData(8, 8, false, false)] // the ground's own layer still collides
    public void LayerMatrix_AppliesTo3DContacts(int groundLayer, int boxLayer, bool collide, bool fallsThrough)
    {
        World.Layers.Set(8, 9, collide);
        Ground(groundLayer);
        var box = BoxBody("Box", new Vector3(0, 2, 0), layer: boxLayer);
        Steps(80);
        Assert.Equal(fallsThrough, box.Position.Y < 0f);
    }

    /// <summary>
    /// The ignored pair is set on a Physics2DSettings component, yet it must also hold in the 3D
    /// world.
    /// </summary>
    [Fact]
    public void LayerChangeAtRunTime_DropsTheContact_AndTheSharedSceneMatrixReaches3D()
    {
        var settings = Engine.CreateObject("Physics").AddComponent<Physics2DSettings>();
        ComponentTypeInfo.Of(typeof(Physics2DSettings)).DataField("ignoredLayerPairs").Must().SetValue(settings, new[] { "0:6" });
        Ground();
        var box = BoxBody("Box", new Vector3(0, 0.5f, 0));
        Steps(80);
        Assert.True(box.IsSleeping);
        Assert.Equal(0.5f, box.Position.Y, 0.02f);
        // The box sleeps on the ground at this moment, so the change must both end the contact and
        // wake the box for it to fall.
        box.SceneObject.Layer = 6;
        Steps(40);
        Assert.True(box.Position.Y < -0.5f);
    }

    /// <summary>
    /// Removes the support of a sleeping box in two ways, first by turning the ground into a
    /// trigger and then by disabling the shelf. The shelf's top is at y = -5, so the box comes to
    /// rest there at -4.5.
    /// </summary>
    [Fact]
    public void TriggerAndEnabledFlags_ChangedAtRunTime_LetASleepingBodyThrough()
    {
        var ground = Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var shelf = Box("Shelf", new Vector3(0, -5.5f, 0), new Vector3(20, 1, 20));
        var box = BoxBody("Box", new Vector3(0, 0.5f, 0));
        Steps(80);
        Assert.True(box.IsSleeping);
        ground.IsTrigger = true;
        Steps(80);
        Assert.Equal(-4.5f, box.Position.Y, 0.05f); // through the ground, onto the shelf
        Steps(60);
        Assert.True(box.IsSleeping);
        shelf.Enabled = false;
        Steps(40);
        Assert.True(box.Position.Y < -6f, $"at {box.Position}");
    }

    /// <summary>
    /// Follows a jointed pair from template to copy, through being held, to release when the
    /// partner is destroyed.
    /// </summary>
    [Fact]
    public void JointTemplateCopy_PointsAtTheCopiedBody_AndJoinedBodiesDoNotCollide()
    {
        var template = Engine.CreateTemplate("Pair");
        var a = Engine.CreateTemplate("A", template.Transform);
        a.Transform.Position = new Vector3(0, 3, 0);
        a.AddComponent<BoxCollider3D>();
        var bodyA = a.AddComponent<Rigidbody3D>();
        bodyA.BodyType = RigidbodyType3D.Static;
        var b = Engine.CreateTemplate("B", template.Transform);
        b.Transform.Position = new Vector3(0, 2.5f, 0); // overlaps A by half
        b.AddComponent<BoxCollider3D>();
        b.AddComponent<Rigidbody3D>();
        var joint = b.AddComponent<FixedJoint3D>();
        joint.ConnectedBody = bodyA;
        // Half a unit above B's origin at 2.5 is y = 3, which is A's origin, so the two anchors
        // already coincide and the joint has nothing to pull together.
        joint.Anchor = new Vector3(0, 0.5f, 0);
        joint.ConnectedAnchor = Vector3.Zero;
        Engine.StartScene();

        var copy = Engine.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var copiedJoint = copy.FindChild("B").Must().GetComponent<FixedJoint3D>().Must();
        // The copy's joint must refer to the copied A; a reference still pointing at the
        // template's body would tie it to something outside the copy.
        Assert.Same(copy.FindChild("A").Must().GetComponent<Rigidbody3D>(), copiedJoint.ConnectedBody);
        Steps(50);
        Assert.True(copiedJoint.IsBuilt);
        var copiedB = copy.FindChild("B").Must().GetComponent<Rigidbody3D>().Must();
        // Held in place, overlapping its partner without being pushed out.
        Assert.True(Vector3.Distance(new Vector3(10, 2.5f, 0), copiedB.Position) < 1e-3f, $"at {copiedB.Position}");

        Engine.Destroy(copy.FindChild("A").Must());
        // Destroying the partner takes the joint apart at once, before the next step.
        Assert.False(copiedJoint.IsBuilt);
        Steps(30);
        Assert.True(copiedB.Position.Y < 1f, $"at {copiedB.Position}"); // free again, it falls
    }

    /// <summary>
    /// Skipping the steps of a world without moving bodies must not cost it its queries: the ray
    /// from y = 5 still meets the ground's top at distance 5.
    /// </summary>
    [Fact]
    public void AWorldWithNothingThatMoves_IsNotStepped_ButStillAnswersRayCasts()
    {
        Ground();
        Steps(3);
        Assert.True(World.IsIdle);
        Assert.True(World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, -1, out var hit));
        Assert.Equal(5f, hit.Distance, 1e-3f);

        var box = BoxBody("Box", new Vector3(0, 2, 0));
        // Adding a body that can move ends the idle state before any step is made.
        Assert.False(World.IsIdle);
        Steps(60);
        Assert.Equal(0.5f, box.Position.Y, 0.03f);
    }

    /// <summary>The rope scene stepped 1,000 times in two fresh processes gives the same poses, bit for bit.</summary>
    [Fact]
    public void RopeScene_IsReproducible_AcrossProcesses()
    {
        string first = RunReplay(), second = RunReplay();
        // The first line of the output is a hash of 64 hex digits; checking its form keeps two
        // equal but meaningless outputs from passing.
        Assert.Matches("^[0-9A-F]{64}$", first.Split('\n')[0]);
        Assert.Equal(first, second);
        Assert.DoesNotContain("enters 0 ", first); // the chain does sweep the zone
    }

    static string RunReplay()
    {
        // The replay program is looked up beside the assembly that holds RopeScene and is run
        // through the dotnet host.
        var dll = Path.Combine(Path.GetDirectoryName(typeof(RopeScene).Assembly.Location)!, "TamsorGames.PhysicsReplay.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--physics-hash");
        start.ArgumentList.Add("1000");
        using var p = Process.Start(start)!;
        // Output is read before the wait, because a child whose output pipe is full blocks and
        // would not exit.
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // On a failed run the child's error text becomes the assertion message.
        Assert.True(p.ExitCode == 0, error);
        return output.Trim();
    }
}
