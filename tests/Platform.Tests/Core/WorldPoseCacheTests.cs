/*
 * Compares Transform's world values with an independent calculation after changes to a hierarchy.
 * Node builds the transforms, ReadAll makes them compute and keep their world values, and a change
 * follows. AssertMatchesLocals then walks from each transform up to its root and combines the
 * local values itself. The order matters: without the read before the change there would be no old
 * value that could wrongly survive. One test makes the changes through the scene API, the other
 * lets the physics simulation write them.
 */
using System.Collections.Generic;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics2D;
using Xunit;

namespace TamsorGames.Tests.Core;

/// <summary>World poses are kept between reads; every way a pose can change must reach the kept values of
/// the transform and of everything below it. Each case reads all world poses first (so they are kept),
/// changes something, then compares every transform with the pose worked out afresh from the locals.</summary>
public class WorldPoseCacheTests
{
    /// <summary>
    /// One value for each case of the switch in the test below; a new one needs its own InlineData
    /// and case to be run.
    /// </summary>
    public enum Change
    {
        GrandparentMoved, ParentRotatedAndScaled, ReparentedKeepingWorld, ReparentedKeepingLocal, MovedToRoot,
        MovedWhileInactive, CopiedAsTemplateThenMoved, InstantiatedThenParentMoved, ChildAddedUnderMovedParent,
    }

    [Theory]
    [InlineData(Change.GrandparentMoved)]
    [InlineData(Change.ParentRotatedAndScaled)]
    [InlineData(Change.ReparentedKeepingWorld)]
    [InlineData(Change.ReparentedKeepingLocal)]
    [InlineData(Change.MovedToRoot)]
    [InlineData(Change.MovedWhileInactive)]
    [InlineData(Change.CopiedAsTemplateThenMoved)]
    [InlineData(Change.InstantiatedThenParentMoved)]
    [InlineData(Change.ChildAddedUnderMovedParent)]
    public void KeptWorldPoses_FollowEveryChange(Change change)
    {
        var e = new Engine();
        e.Log.SetSink(new CaptureLogSink());
        e.StartScene();
        var a = Node(e, "a", null, new Vector3(1, 2, 3), 30, 2f);
        var b = Node(e, "b", a, new Vector3(0, 1, 0), 45, 0.5f);
        // a, b and c form one chain, and other is a separate root to move things to. For example,
        // b lies at (1,2,3) plus (0,1,0) scaled by 2 and turned 30°, which is about (0, 3.732, 3).
        var c = Node(e, "c", b, new Vector3(2, 0, -1), -20, 1.5f);
        var other = Node(e, "other", null, new Vector3(-4, 0, 0), 90, 3f);
        var all = new List<Transform> { a, b, c, other };
        ReadAll(all);

        switch (change)
        {
            case Change.GrandparentMoved: a.Position = new Vector3(5, 5, 5); break;
            // The uneven scale makes axes matter: the scale expected for c is 1.5 × (1,2,3) × 2 =
            // (3,6,9), a plain product of the local scales.
            case Change.ParentRotatedAndScaled: b.LocalRotation = MathEx.Euler(10, 20, 30); b.LocalScale = new Vector3(1, 2, 3); break;
            // c keeps its parent b, yet its world values depend on the new chain, so the change
            // must reach below the transform that was moved.
            case Change.ReparentedKeepingWorld: b.SetParent(other, true); break;
            case Change.ReparentedKeepingLocal: b.SetParent(other, false); break;
            case Change.MovedToRoot: c.SetParent(null, false); break;
            // Both changes happen while b and c are inactive, so they must reach inactive objects
            // or be caught up when b is switched on again.
            case Change.MovedWhileInactive:
                b.SceneObject.SetActive(false);
                a.LocalPosition += new Vector3(0, 3, 0);
                b.LocalRotation = MathEx.Euler(0, 0, 60);
                b.SceneObject.SetActive(true);
                break;
            case Change.CopiedAsTemplateThenMoved:
            {
                var copy = e.CopyAsTemplate(b.SceneObject);
                all.Add(copy.Transform);
                all.Add(copy.Transform.GetChild(0));
                // The new transforms were not part of the first read, so they are read here before
                // the move. The sources stay in the list, which also checks that moving the copy
                // leaves them right.
                ReadAll(all);
                copy.Transform.LocalPosition = new Vector3(7, 0, 0);
                break;
            }
            case Change.InstantiatedThenParentMoved:
            {
                var copy = e.Instantiate(b.SceneObject, new Vector3(1, 1, 1), Quaternion.Identity, other);
                all.Add(copy.Transform);
                all.Add(copy.Transform.GetChild(0));
                ReadAll(all);
                other.LocalScale = new Vector3(2, 2, 2);
                break;
            }
            // No read happens between moving a and adding d, so d joins a chain whose kept values
            // are already out of date.
            case Change.ChildAddedUnderMovedParent:
                a.Position = new Vector3(-1, 0, 0);
                var d = Node(e, "d", c, new Vector3(1, 1, 1), 5, 1f);
                all.Add(d);
                break;
        }

        foreach (var t in all) AssertMatchesLocals(t);
    }

    [Fact]
    public void KeptWorldPoses_FollowThePhysicsWriteBack_OfABodyAndOfABodyBelowIt()
    {
        var e = new Engine();
        e.Log.SetSink(new CaptureLogSink());
        Physics2DWorld.Install(e);
        var parent = Node(e, "parent", null, new Vector3(0, 5, 0), 0, 1f);
        parent.SceneObject.AddComponent<Rigidbody2D>();
        parent.SceneObject.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var marker = Node(e, "marker", parent, new Vector3(1, 0, 0), 0, 1f);
        var inner = Node(e, "inner", parent, new Vector3(-1, 0, 0), 0, 1f);
        var innerBody = inner.SceneObject.AddComponent<Rigidbody2D>();
        // Without gravity and with its own spin, this body moves differently from its falling
        // parent, so the two are written back separately. The marker has no body and can only
        // follow.
        innerBody.GravityScale = 0f;
        inner.SceneObject.AddComponent<CircleCollider2D>().Radius = 0.3f;
        innerBody.AngularVelocity = 90f;
        var all = new List<Transform> { parent, marker, inner };
        for (int i = 0; i < 30; i++)
        {
            e.Frame(0.02f);
            // Reading after each frame renews the kept values, so the next write-back again has
            // something to replace.
            ReadAll(all);
        }
        // Guards against an empty pass: if nothing had moved, the comparison below would succeed
        // anyway.
        Assert.True(parent.Position.Y < 4.5f, $"the parent body fell: {parent.Position}");
        foreach (var t in all) AssertMatchesLocals(t);
    }

    static Transform Node(Engine e, string name, Transform? parent, Vector3 local, float degreesZ, float scale)
    {
        var t = e.CreateObject(name, parent).Transform;
        t.LocalPosition = local;
        t.LocalRotation = MathEx.Euler(0, 0, degreesZ);
        t.LocalScale = new Vector3(scale, scale, scale);
        return t;
    }

    static void ReadAll(List<Transform> all)
    {
        // The results are thrown away; the reads matter. The inverse conversion is included
        // because it may rest on a kept value of its own.
        foreach (var t in all) _ = (t.Position, t.Rotation, t.LossyScale, t.WorldMatrix, t.InverseTransformPoint(Vector3.One));
    }

    // The pose from the locals up the chain, without anything kept.
    static void AssertMatchesLocals(Transform t)
    {
        var m = Matrix4x4.Identity;
        var r = Quaternion.Identity;
        var s = Vector3.One;
        for (var x = t; x != null; x = x.Parent)
        {
            // System.Numerics matrices apply from left to right, so each parent goes on the right.
            // Quaternion products apply the right factor first, so there each parent goes on the
            // left.
            m *= x.LocalMatrix;
            r = x.LocalRotation * r;
            s *= x.LocalScale;
        }
        Near(m.Translation, t.Position, t.Name + " position");
        // q and -q are the same rotation, hence the absolute value. A dot product of 0.9999 allows
        // a difference of about 1.6°.
        Assert.True(MathF.Abs(Quaternion.Dot(r, t.Rotation)) > 0.9999f, $"{t.Name} rotation {t.Rotation} != {r}");
        Near(s, t.LossyScale, t.Name + " scale");
        Assert.True(Matrix4x4.Invert(m, out var inv));
        Near(Vector3.Transform(new Vector3(1, 2, 3), inv), t.InverseTransformPoint(new Vector3(1, 2, 3)), t.Name + " inverse");
    }

    static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: {actual} != {expected}");
}
