/*
 * Builds short chains in code and checks where RopeMeshController puts the bones of a rope and how
 * it turns them, then how RopeAxisHelper gives bones their parents. A chain has two bones to a
 * joint: bones[2 * j] is the main bone that follows joint j, and bones[2 * j + 1] is the mid bone
 * after it. Each test fills a RopeScene through Chain or by hand, sets the tuning values, runs a
 * few physics steps and compares world positions and turns. xunit makes a new instance of the
 * class for each case, so no scene is shared between them.
 */
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Rope;

public sealed class RopeMeshTests : IDisposable
{
    readonly RopeScene s = new();

    public void Dispose() => s.Dispose();

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Joints at the given places; every bone starts at the origin unless placed.</summary>
    RopeMeshController Chain(float smooth, float midSmooth, Vector3[] joints, Vector3[]? bones = null)
    {
        // The fields and lists are filled before any frame runs, since the component starts on the
        // first one. When given, bones needs at least two entries per joint, main and mid in turn,
        // or the index runs out of range.
        var rope = s.Add("Rope").AddComponent<RopeMeshController>();
        rope.smooth = smooth;
        rope.midSmooth = midSmooth;
        for (int j = 0; j < joints.Length; j++) rope.joints.Add(s.Add("Joint" + j, joints[j]).Transform);
        for (int k = 0; k < 2 * joints.Length; k++) rope.bones.Add(s.Add("Bone" + k, bones?[k] ?? Vector3.Zero).Transform);
        return rope;
    }

    static Vector3[] Line(int n) => Enumerable.Range(0, n).Select(i => new Vector3(i, 0, 0)).ToArray();

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void MainBones_CloseTheirGapToTheJoint_BySmoothPerStep(float smooth, float closed)
    {
        // No joint lies at the origin, where the bones start, so each smooth value gives a
        // different place: at 0.5 the bone of joint (2, 4, 0) is at (1, 2, 0) after one step.
        var joints = new[] { new Vector3(0, 4, 0), new Vector3(2, 4, 0), new Vector3(4, 4, 0) };
        var rope = Chain(smooth, 0.75f, joints);
        s.Steps(1); // the first frame starts the component and runs one physics step
        for (int j = 0; j < joints.Length; j++) AssertNear(joints[j] * closed, rope.bones[2 * j].Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void OnAStraightEvenChain_MidBonesStayAtTheirMidpoints(float midSmooth)
    {
        var joints = Line(4);
        // Here the rounding term is zero, so midSmooth changes nothing: for bone 3, c = 1.5, p =
        // 0.5 and q = 2.5, and 2c - p - q = 0. Bone 7 has no joint after it and lies at 3.5, as
        // far past joint 3 as bone 5 is before it.
        var bones = Enumerable.Range(0, 8).Select(k => new Vector3(k * 0.5f, 0, 0)).ToArray();
        var rope = Chain(1f, midSmooth, joints, bones);
        s.Steps(3);
        for (int k = 0; k < 8; k++) AssertNear(bones[k], rope.bones[k].Position);
    }

    // Main bones on (0,0,0), (1,1,0), (2,0,0), (3,0,0); mid bones m0 and m2 start at (0.5,0,0) and (2.5,0,0).
    // m1: c = (1.5, 0.5, 0); p = m0 = (0.5, 0.5, 0) after its move; q = m2 = (2.5, 0, 0) from the last step;
    // rounded f = c + (2c - p - q) = (1.5, 1, 0).
    [Theory]
    [InlineData(1f, 1.5f, 0.5f)]
    [InlineData(0f, 1.5f, 1f)]
    [InlineData(0.5f, 1.5f, 0.75f)]
    public void MidBones_BlendThePlainMidpointWithTheRoundedTarget_ByMidSmooth(float midSmooth, float x, float y)
    {
        var joints = new[] { Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) };
        var bones = new[]
        {
            joints[0], new Vector3(0.5f, 0, 0), joints[1], Vector3.Zero, joints[2], new Vector3(2.5f, 0, 0), joints[3], Vector3.Zero,
        };
        var rope = Chain(1f, midSmooth, joints, bones);
        s.Steps(1);
        // The first mid bone takes the plain midpoint at every midSmooth. Its new place feeds the
        // next one: with its old place, (0.5, 0, 0), as p, the rounded y of bone 3 would be 1.5,
        // not 1.
        AssertNear(new Vector3(0.5f, 0.5f, 0), rope.bones[1].Position);
        AssertNear(new Vector3(x, y, 0), rope.bones[3].Position);
    }

    [Fact]
    public void TheLastMidBone_MirrorsThePreviousOneThroughTheLastMainBone()
    {
        // The last mid bone starts at the origin and must reach 2 * (1, 0, 0) - (0.5, 0, 0) =
        // (1.5, 0, 0).
        var rope = Chain(1f, 0.75f, Line(2), new[] { Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(1, 0, 0), Vector3.Zero });
        s.Steps(1);
        AssertNear(new Vector3(1.5f, 0, 0), rope.bones[3].Position);
    }

    [Fact]
    public void Rotations_FirstBoneTurnsToTheFirstJoint_OthersAlongTheChain_TheLastLikeTheOneBefore()
    {
        var rope = Chain(0.5f, 0.75f, Line(3));
        rope.joints[0].Rotation = MathEx.Euler(0, 0, 60);
        // At smooth 0.5 one step only goes part of the way, so the chain gets forty to settle
        // before its turns are compared.
        s.Steps(40);
        // A quaternion and its negative are the same turn, hence the absolute value. A dot above
        // 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rope.joints[0].Rotation, rope.bones[0].Rotation)) > 0.9999f);
        AssertNear(Vector3.UnitX, rope.bones[2].Forward, 1e-3f);
        Assert.True(MathF.Abs(Quaternion.Dot(rope.bones[4].Rotation, rope.bones[5].Rotation)) > 0.9999f);

        // smooth 0 leaves every turn where it is.
        var still = Chain(0f, 0.75f, Line(3));
        still.joints[0].Rotation = MathEx.Euler(0, 0, 60);
        s.Steps(5);
        Assert.All(still.bones, b => Assert.Equal(Quaternion.Identity, b.Rotation));
    }

    [Fact]
    public void SetAxisParents_GivesEveryBoneANamedParent_WithTheFirstJointsTurn()
    {
        var helper = s.Add("Rope").AddComponent<RopeAxisHelper>();
        helper.firstJoint = s.Add("Joint").Transform;
        helper.firstJoint.Rotation = MathEx.Euler(0, 30, 0);
        for (int i = 0; i < 3; i++) helper.bones.Add(s.Add("Bone" + i, new Vector3(i, 1, 0)).Transform);
        s.Steps(1);
        Assert.True(DevCommands.Run(helper, "SetAxisParents"));
        Assert.Equal(new[] { "Bone Parent 0", "Bone Parent 1", "Bone Parent 2" }, helper.Transform.Children.Select(c => c.Name));
        // Each parent stands where its bone stood and takes the first joint's turn, and the bone
        // becomes its child without moving in the world.
        for (int i = 0; i < 3; i++)
        {
            var parent = helper.Transform.GetChild(i);
            Assert.Same(helper.bones[i], parent.GetChild(0));
            AssertNear(new Vector3(i, 1, 0), parent.Position);
            AssertNear(new Vector3(i, 1, 0), helper.bones[i].Position);
            Assert.True(MathF.Abs(Quaternion.Dot(helper.firstJoint.Rotation, parent.Rotation)) > 0.9999f);
        }
    }
}
