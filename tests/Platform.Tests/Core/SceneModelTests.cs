/*
 * Checks the scene object model: copying objects and templates, parenting, rotation helpers and
 * component queries. The copy tests build a small tree of Linker or MadeTwoWays components, call
 * Instantiate, and compare the copy with its source to see which references were redirected,
 * cloned or kept. The transform tests compare poses with values worked out by hand, within a small
 * tolerance. Reactions such as OnCreate and OnEnable are observed through fields that the test
 * components set. CopyQueryTests covers the moment in the middle of a copy when these reactions
 * already query the scene.
 */
using System.Collections.Generic;
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Core;

public class SceneModelTests
{
    /// <summary>
    /// Has one field for each kind of value a copy must handle: references into and out of the
    /// copied tree, a reference to a component, a list, a plain number and a material. The last two
    /// fields lack [Data] and show what a copy leaves at its default.
    /// </summary>
    sealed class Linker : Component
    {
        [Data] public Transform? inner;
        [Data] public Transform? outer;
        [Data] public Linker? peer;
        [Data] public List<Transform> many = new();
        [Data] public float speed;
        [Data] public Material? material;
        public int runtimeCounter;   // not data: a copy starts fresh
        public bool createdRan;
        protected internal override void OnCreate() => createdRan = true;
    }

    static void AssertNear(Vector3 a, Vector3 b, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(a, b) < eps, $"{a} != {b}");

    [Fact]
    public void Copy_RedirectsInnerReferences_KeepsOuterOnes_ClonesMaterials_AndRunsReactionsBeforeReturning()
    {
        var e = new Engine();
        e.Log.SetSink(new CaptureLogSink());
        e.StartScene();
        var outside = e.CreateObject("outside");
        var t = e.CreateTemplate("root");
        var child = e.CreateTemplate("child", t.Transform);
        child.Layer = 8;
        // Set inactive so that the copy of this child is inactive too, which must hold back its
        // OnCreate.
        child.SetActive(false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var a = t.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        var shared = new Material { Color = new Color(1, 0, 0) };
        // The child and its component lie inside the copied tree, while outside does not; that
        // alone decides which references are redirected.
        a.inner = child.Transform; a.outer = outside.Transform; a.peer = b; a.speed = 2.5f; a.runtimeCounter = 7;
        a.many.Add(child.Transform); a.many.Add(outside.Transform);
        a.material = shared;

        // The given position replaces the root's, and the child's local (1,2,3) is added to it,
        // which gives the world position (11,2,3) checked below.
        var copy = e.Instantiate(t, new Vector3(10, 0, 0), Quaternion.Identity);
        var ca = copy.GetComponent<Linker>().Must();
        var cchild = copy.Transform.GetChild(0).SceneObject;
        var cb = cchild.GetComponent<Linker>().Must();

        Assert.Equal("root", copy.Name);
        Assert.Equal("child", cchild.Name);
        Assert.Equal(8, cchild.Layer);
        Assert.False(cchild.ActiveSelf);
        AssertNear(new Vector3(11, 2, 3), cchild.Transform.Position);
        Assert.Same(cchild.Transform, ca.inner);
        Assert.Same(outside.Transform, ca.outer);
        Assert.Same(cb, ca.peer);
        // Redirection works entry by entry inside a list: the first entry now points into the copy
        // and the second still points outside. The list itself must be a new one, or adding to the
        // copy's list would change the template's.
        Assert.Equal(new[] { cchild.Transform, outside.Transform }, ca.many);
        Assert.NotSame(a.many, ca.many);
        Assert.Equal(2.5f, ca.speed);
        Assert.Equal(0, ca.runtimeCounter);
        // The material is a new object with equal values, so recolouring the copy leaves the
        // shared one alone.
        Assert.NotSame(shared, ca.material);
        Assert.Equal(shared.Color, ca.material.Must().Color);
        Assert.True(ca.createdRan);          // reactions ran before Instantiate returned
        Assert.False(cb.createdRan);         // the inactive child has not been created
        Assert.False(a.createdRan);          // templates never react
        Assert.Same(child.Transform, a.inner); // the template is untouched
    }

    /// <summary>
    /// Records which constructor made it. The copy constructor is private and takes a ForCopy, and
    /// Instantiate must find and use it.
    /// </summary>
    sealed class MadeTwoWays : Component
    {
        [Data] public float speed = 1f;
        public readonly bool madeForCopy;
        public MadeTwoWays() { }
        /// <summary>
        /// NaN marks the field as not yet set: if the copy skipped speed, the comparison with 3
        /// would fail, whereas the ordinary default of 1 could be mistaken for a deliberate value.
        /// </summary>
        MadeTwoWays(ForCopy _) { madeForCopy = true; speed = float.NaN; }
    }

    [Fact]
    public void Copy_MakesAComponentByItsCopyConstructor_ThenSetsItsDataFromTheSource()
    {
        var e = new Engine();
        var t = e.CreateTemplate("t");
        t.AddComponent<MadeTwoWays>().speed = 3f;
        e.StartScene();
        var copy = e.Instantiate(t).GetComponent<MadeTwoWays>().Must();
        // Copies a live object instead of a template, so the value must survive a second pass
        // through the copy constructor.
        var copyOfCopy = e.Instantiate(copy.SceneObject).GetComponent<MadeTwoWays>().Must();
        Assert.False(t.GetComponent<MadeTwoWays>().Must().madeForCopy);
        Assert.True(copy.madeForCopy);
        Assert.Equal(3f, copy.speed);
        Assert.Equal(3f, copyOfCopy.speed);
    }

    [Fact]
    public void CopyOfALiveObject_IsIndependent()
    {
        var e = new Engine();
        var live = e.CreateObject("live");
        live.AddComponent<Linker>().speed = 1;
        e.StartScene();
        // The source is a live scene object, so source and copy both count in FindAll, which gives
        // 2.
        var copy = e.Instantiate(live);
        copy.GetComponent<Linker>().Must().speed = 5;
        Assert.Equal(1, live.GetComponent<Linker>().Must().speed);
        Assert.Equal(2, e.FindAll<Linker>().Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparent_KeepsWorldPoseOrLocalPose_UnderRotationAndScale(bool worldStays)
    {
        var e = new Engine();
        var p = e.CreateObject("p");
        p.Transform.Position = new Vector3(5, 0, 0);
        p.Transform.Rotation = MathEx.Euler(0, 0, 90);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = e.CreateObject("c");
        c.Transform.Position = new Vector3(1, 1, 0);
        c.Transform.Rotation = MathEx.Euler(0, 0, 30);
        var worldBefore = c.Transform.Position;
        var localBefore = c.Transform.LocalPosition;
        // With worldStays the local pose has to change to cancel the parent: the offset (-4,1,0)
        // turned back by 90° and halved gives local (0.5,2,0), with a local rotation of -60° and a
        // local scale of 0.5. Without it the locals stay and the world pose changes.
        c.Transform.SetParent(p.Transform, worldStays);
        if (worldStays)
        {
            AssertNear(worldBefore, c.Transform.Position);
            AssertNear(new Vector3(0, 0, 30), c.Transform.EulerAngles, 1e-3f);
            AssertNear(Vector3.One, c.Transform.LossyScale);
            // point conversions are inverse of each other
            AssertNear(new Vector3(3, 4, 5), c.Transform.InverseTransformPoint(c.Transform.TransformPoint(new Vector3(3, 4, 5))));
        }
        else
        {
            AssertNear(localBefore, c.Transform.LocalPosition);
            // local (1,1,0) scaled by 2 and turned 90° about z from (5,0,0)
            AssertNear(new Vector3(3, 2, 0), c.Transform.Position);
        }
        Assert.Same(p.Transform, c.Transform.Parent);
        Assert.Equal(1, p.Transform.ChildCount);
    }

    [Fact]
    public void EulerAppliesZThenXThenY_AndAxesFollowTheLeftHandedConvention()
    {
        var q = MathEx.Euler(90, 90, 0);
        // z forward, turned 90 about x (down to -y), then 90 about y (stays -y)
        AssertNear(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, q));
        var yaw = MathEx.Euler(0, 90, 0);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, yaw)); // turning right about +y faces +x
        // Going to a quaternion and back must return the same angles. The tolerance is wider
        // because the values are degrees.
        AssertNear(new Vector3(10, 20, 30), MathEx.ToEuler(MathEx.Euler(10, 20, 30)), 1e-3f);
        // The direction is horizontal, so the up axis must come through unchanged while z turns
        // 45° towards x.
        var look = MathEx.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, look));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, look));
    }

    [Fact]
    public void ParentingUnderOwnDescendant_OrAcrossTemplateAndScene_IsRefused()
    {
        var e = new Engine();
        var a = e.CreateObject("a");
        var b = e.CreateObject("b", a.Transform);
        var t = e.CreateTemplate("t");
        // b is already below a, so this would close a loop, and a walk up the parents would not
        // end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Throws<InvalidOperationException>(() => t.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Queries_InChildrenAndParents()
    {
        var e = new Engine();
        var root = e.CreateObject("root");
        var mid = e.CreateObject("mid", root.Transform);
        var leaf = e.CreateObject("leaf", mid.Transform);
        var l1 = root.AddComponent<Linker>();
        var l2 = leaf.AddComponent<Linker>();
        e.StartScene();
        // The search begins at the object itself: leaf has its own Linker, so l2 must be found
        // before l1 on the root. A wrong result turns the second argument into null and fails the
        // check.
        Assert.Same(l1, leaf.GetComponentInParent<Linker>() == l2 ? l1 : null);
        // mid has no Linker, so the search goes on to the root.
        Assert.Same(l1, mid.GetComponentInParent<Linker>());
        Assert.Equal(new[] { l1, l2 }, root.GetComponentsInChildren<Linker>());
        mid.SetActive(false);
        // leaf is still active itself, but its inactive parent takes it out of the result.
        Assert.Equal(new[] { l1 }, root.GetComponentsInChildren<Linker>());
        Assert.Equal(new[] { l1, l2 }, root.GetComponentsInChildren<Linker>(includeInactive: true));
        // The path is relative to root, and it is found although mid is inactive at this point.
        Assert.Same(leaf, root.FindChild("mid/leaf"));
    }
}

/// <summary>
/// Tests that a component's reaction can query the scene while Instantiate is still at work, by
/// letting a Seeker look for a Target that comes after it in the copied tree.
/// </summary>
public class CopyQueryTests
{
    sealed class Seeker : Component
    {
        public Target? found;
        /// <summary>
        /// Runs during Instantiate, so it finds the target only if the whole copy is in place
        /// before the first reaction.
        /// </summary>
        protected internal override void OnEnable() => found = Engine.FindFirst<Target>();
    }
    sealed class Target : Component { }

    [Fact]
    public void DuringACopy_AComponentFindsOnePlacedLaterInTheSameCopy()
    {
        var e = new Engine();
        e.StartScene();
        var t = e.CreateTemplate("level");
        // The seeker is created before the target, so it is child 0 and the target is child 1. The
        // other way round, the test would pass even if objects were copied and enabled one at a
        // time.
        var seeker = e.CreateTemplate("seeker", t.Transform).AddComponent<Seeker>();
        e.CreateTemplate("target", t.Transform).AddComponent<Target>();
        var copy = e.Instantiate(t);
        var found = copy.GetComponentInChildren<Seeker>().Must().found;
        Assert.NotNull(found);
        // It must be the copy's own target and not the one in the template.
        Assert.Same(copy.Transform.GetChild(1).SceneObject, found.SceneObject);
    }
}
