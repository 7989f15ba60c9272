using System;
using System.Linq;
using System.Numerics;
using TamsorGames.PhysicsReplay;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics3D;
using Xunit;
using Xunit.Abstractions;

namespace TamsorGames.Tests.Physics;

public class Physics3DJointTests : Physics3DScene
{
    readonly ITestOutputHelper output;
    public Physics3DJointTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>Hung straight down it must come to rest at its length, without stretching or jitter (a chain
    /// that zig-zags never rests); released from the horizontal it swings as a whip and must still keep its
    /// length.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChainOf40Links_HangingFromAFixedPoint_KeepsItsLength(bool releasedFromHorizontal)
    {
        var anchor = new Vector3(0, 12, 0);
        var direction = releasedFromHorizontal ? Vector3.UnitX : -Vector3.UnitY;
        var links = RopeScene.BuildChain(Engine, null, anchor, anchor + direction * (RopeScene.LinkLength / 2), direction, 40);
        float rest = 40 * RopeScene.LinkLength;
        float shortest = float.MaxValue, longest = 0f;
        int restedAt = -1;
        for (int s = 0; s < 600; s++)
        {
            Steps(1);
            float length = ChainLength(links, anchor);
            shortest = MathF.Min(shortest, length);
            longest = MathF.Max(longest, length);
            if (restedAt < 0 && links.All(l => l.IsSleeping)) restedAt = s;
        }
        output.WriteLine($"length {ChainLength(links, anchor)} ({shortest} to {longest}) of {rest}, at rest from step {restedAt}, end {links[^1].Transform.Position}");
        Assert.InRange(shortest, rest * 0.98f, rest * 1.02f);
        Assert.InRange(longest, rest * 0.98f, rest * 1.02f);
        if (releasedFromHorizontal) return;
        // At rest by the engine's rule (every link under its resting speed for a second) within two seconds, and
        // still at rest at the end.
        Assert.InRange(restedAt, 0, 100);
        Assert.True(links.All(l => l.IsSleeping));
        Assert.Equal(anchor.Y - rest, links[^1].Transform.TransformPoint(new Vector3(RopeScene.LinkLength / 2, 0, 0)).Y, 0.2f);
    }

    /// <summary>A body on a distance limit of 2 falls until the limit holds it; a link on a ball socket with
    /// a 30-degree swing limit, made horizontal, droops no further than the limit allows.</summary>
    [Fact]
    public void DistanceAndSwingLimits_HoldTheirBodies()
    {
        var weight = BoxBody("Weight", new Vector3(0.5f, 10, 0), size: 0.2f);
        var rope = weight.SceneObject.AddComponent<DistanceLimitJoint3D>();
        rope.ConnectedAnchor = new Vector3(0, 10, 0);
        rope.MaxDistance = 2f;

        var anchor = new Vector3(5, 10, 0);
        var link = RopeScene.BuildChain(Engine, null, anchor, anchor + new Vector3(RopeScene.LinkLength / 2, 0, 0), Vector3.UnitX, 1)[0];
        link.SceneObject.GetComponent<BallSocketJoint3D>().Must().SwingLimit = 30f;
        Steps(200);

        Assert.InRange(Vector3.Distance(new Vector3(0, 10, 0), weight.Position), 1.95f, 2.05f);
        var axis = Vector3.Normalize(Front(link) - anchor);
        float droop = MathF.Asin(-axis.Y) * 180f / MathF.PI;
        output.WriteLine($"droop {droop} degrees");
        Assert.InRange(droop, 20f, 36f); // soft: it may overshoot the limit a little
    }

    [Fact]
    public void DisposingTheEngine_FreesTheWorld_AndLeavesBodiesWithout()
    {
        var box = BoxBody("Box", new Vector3(0, 2, 0));
        Steps(2);
        Engine.Dispose();
        Assert.True(World.IsDisposed);
        Assert.Null(box.JitterBody);
        Assert.Equal(Vector3.Zero, box.Velocity);
        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitY, 5f, -1, out _));
        Engine.Destroy(box.SceneObject); // no engine objects left to touch
    }

    static Vector3 Rear(Rigidbody3D link) => link.Transform.TransformPoint(new Vector3(-RopeScene.LinkLength / 2, 0, 0));
    static Vector3 Front(Rigidbody3D link) => link.Transform.TransformPoint(new Vector3(RopeScene.LinkLength / 2, 0, 0));

    /// <summary>Along the joints: from the anchor through the middle of each joint's two ends to the far end.</summary>
    static float ChainLength(System.Collections.Generic.List<Rigidbody3D> links, Vector3 anchor)
    {
        var joint = anchor;
        float length = 0f;
        for (int i = 1; i <= links.Count; i++)
        {
            var next = i == links.Count ? Front(links[^1]) : (Front(links[i - 1]) + Rear(links[i])) / 2;
            length += Vector3.Distance(joint, next);
            joint = next;
        }
        return length;
    }

}
