using System.Numerics;
using Xunit;

namespace TamsorGames.Tests.Drawing;

/// <summary>Closing a stroke, the merge check and the merge rules, on the real 2D physics. Strokes are
/// horizontal rows of circles of radius 0.12, 0.2 apart: rows 0.15 apart touch, rows 0.3 apart do not.</summary>
public class DrawnShapeTests
{
    static bool IsTrigger(ColliderObject c) => c.col.IsTrigger;

    static void AssertAbsorbedInto(DrawingParent survivor, DrawingParent absorbed)
    {
        Assert.Same(survivor.Transform, absorbed.polylineParent.Parent);
        Assert.Same(survivor.Transform, absorbed.collidersParent.Parent);
        Assert.Contains(absorbed.polylineParent, survivor.GetAdditionalPolylineParent());
        Assert.Contains(absorbed.collidersParent, survivor.GetAdditionalCollidersParent());
        Assert.False(absorbed.rb.Simulated);
        Assert.Equal(0, absorbed.Transform.ChildCount);
        Assert.True(absorbed.IsRbSleeping());
        foreach (var c in DrawingScene.Colliders(absorbed)) Assert.Same(survivor.rb, c.col.AttachedRigidbody);
    }

    static void AssertOwnsItself(DrawingParent shape)
    {
        Assert.Same(shape.Transform, shape.polylineParent.Parent);
        Assert.Same(shape.Transform, shape.collidersParent.Parent);
        Assert.True(shape.rb.Simulated);
    }

    [Fact]
    public void ClosingAStroke_PutsATriggerColliderOnEveryPoint_AndBridgesWideGaps()
    {
        using var s = new DrawingScene();
        s.Steps(1);
        // The last two points are a fast flick apart: one sample per slow frame.
        var points = new[] { new Vector2(0, 0), new Vector2(0.15f, 0.1f), new Vector2(0.3f, 0.2f), new Vector2(1.3f, 0.2f) };
        var shape = s.Stroke(points);
        var centres = DrawingScene.Colliders(shape).Select(c => new Vector2(c.Transform.Position.X, c.Transform.Position.Y)).ToList();
        Assert.Equal(points.Take(3), centres.Take(3), new NearVector());
        Assert.Equal(points[3], centres[^1], new NearVector());
        float bridge = shape.MaxCircleSpacing();
        Assert.True(centres.Count > points.Length, "the wide gap is bridged");
        for (int i = 1; i < centres.Count; i++)
            Assert.True(Vector2.Distance(centres[i - 1], centres[i]) <= bridge + 1e-4f, $"circles {i - 1} and {i} leave a hole");
        Assert.All(DrawingScene.Colliders(shape), c => Assert.True(IsTrigger(c)));
        Assert.True(shape.CheckTrigger);
        Assert.True(shape.rb.Continuous);
    }

    sealed class NearVector : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void AShapeClosedNextToNothing_TurnsSolidAfterOneFrameAndSixSteps_AndHangsUntilTheLevelEnds()
    {
        using var s = new DrawingScene();
        s.Steps(1);
        var shape = s.Line(-1, 1, 2);
        var start = shape.Transform.Position;
        s.Steps(6); // the first frame's step, then five of the six that count
        Assert.All(DrawingScene.Colliders(shape), c => Assert.True(IsTrigger(c)));
        s.Steps(1);
        Assert.All(DrawingScene.Colliders(shape), c => Assert.False(IsTrigger(c)));
        Assert.False(shape.rb.Continuous);
        Assert.Empty(shape.TriggeredParents);
        s.Steps(100);
        Assert.Equal(start, shape.Transform.Position);
        s.Hub.OnLevelEndBegin.Invoke();
        s.Steps(25);
        Assert.True(shape.Transform.Position.Y < start.Y - 0.5f);
    }

    // The older shape is moved out of reach after the given number of frames (one physics step each) since
    // the newer one closed. The first frame's contacts are dropped; a contact in any of the next steps counts.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void OnlyContactsAfterTheFirstFrameCount(int framesInContact, bool merged)
    {
        using var s = new DrawingScene();
        s.Steps(1);
        var older = s.Line(-1, 1, 0);
        s.Settle();
        var newer = s.Line(-1, 1, 0.15f);
        s.Steps(framesInContact);
        older.Transform.Position += new Vector3(0, 5, 0);
        s.Settle();
        if (merged) AssertAbsorbedInto(older, newer);
        else { AssertOwnsItself(older); AssertOwnsItself(newer); }
    }

    [Fact]
    public void Merges_GoToTheOldestShape_AndAbsorbedGeometryCountsForItsOwner()
    {
        using var s = new DrawingScene();
        s.Steps(1);
        var a = s.Line(-3, -1, 0);   // 0
        s.Settle();
        var x = s.Line(-3, -1, 3);   // 1, touches nothing
        s.Settle();
        var b = s.Line(1, 3, 0);     // 2
        s.Settle();
        var d = s.Line(1, 3, 0.15f); // 3: only b
        s.Settle();
        AssertAbsorbedInto(b, d);
        var f = s.Line(1, 3, 0.3f);  // 4: only the row b took over from d
        s.Settle();
        AssertAbsorbedInto(b, f);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, s.Shapes.Select(p => p.GetParentIndex()));

        var e = s.Line(-1.1f, 1.1f, 0.1f); // 5: bridges a and b
        s.Settle();
        foreach (var absorbed in new[] { b, d, f, e }) AssertAbsorbedInto(a, absorbed);
        Assert.Equal(4, a.GetAdditionalPolylineParent().Count);
        Assert.Equal(4, a.GetAdditionalCollidersParent().Count);
        // The absorbed shape keeps its own lists and stays registered.
        Assert.Equal(new[] { d.polylineParent, f.polylineParent }, b.GetAdditionalPolylineParent());
        Assert.Equal(6, s.LevelManager.parents.Count);
        AssertOwnsItself(x);
        Assert.Empty(x.GetAdditionalPolylineParent());

        // Everything a took over falls with a's body.
        s.Hub.OnLevelEndBegin.Invoke();
        var before = DrawingScene.WorldPoints(d);
        s.Steps(20);
        var after = DrawingScene.WorldPoints(d);
        Assert.All(after.Zip(before), p => Assert.True(p.First.Y < p.Second.Y - 0.2f));
    }

    [Fact]
    public void TakingBackAStroke_UndoesTheMergesItMade_AndNothingAfterTheDrop()
    {
        using var s = new DrawingScene();
        s.Steps(1);
        var a = s.Line(-3, -1, 0);
        s.Settle();
        var b = s.Line(1, 3, 0);
        s.Settle();
        var d = s.Line(1, 3, 0.15f); // into b
        s.Settle();
        var e = s.Line(-1.1f, 1.1f, 0.1f); // bridges a and b: b and what it holds go to a
        s.Settle();
        AssertAbsorbedInto(a, b);

        Assert.True(s.Manager.TakeBackLastStroke());
        s.Steps(1);
        Assert.False(e.SceneObject.ActiveInHierarchy); // back in its pool
        AssertOwnsItself(a);
        Assert.Empty(a.GetAdditionalPolylineParent());
        Assert.Empty(a.GetAdditionalCollidersParent());
        AssertOwnsItself(b);
        AssertAbsorbedInto(b, d); // the earlier merge stands
        foreach (var c in DrawingScene.Colliders(b)) Assert.Same(b.rb, c.col.AttachedRigidbody);

        Assert.True(s.Manager.TakeBackLastStroke());
        AssertOwnsItself(b);
        Assert.Empty(b.GetAdditionalPolylineParent());
        Assert.Equal(new[] { a, b }, s.Manager.DrawingParents);
        Assert.Equal(2, s.LevelManager.parents.Count);

        s.Hub.OnLevelEndBegin.Invoke();
        Assert.False(s.Manager.TakeBackLastStroke());
        Assert.Equal(2, s.Manager.DrawingParents.Count);
    }

    [Fact]
    public void APlacedStaticShape_AbsorbsAStrokeThatTouchesIt()
    {
        DrawingParent? placedShape = null;
        using var s = new DrawingScene((_, level) => placedShape = DrawingScene.PlaceStaticBar(level, -2, 2, -3));
        var placed = placedShape.Must();
        s.Steps(1);
        var stroke = s.Line(-1, 1, -2.85f);
        s.Settle();
        Assert.Equal(0, placed.GetParentIndex());
        Assert.Equal(1, stroke.GetParentIndex());
        AssertAbsorbedInto(placed, stroke);
        s.Hub.OnLevelEndBegin.Invoke();
        s.Steps(20);
        Assert.Equal(-3f, DrawingScene.WorldPoints(placed)[0].Y, 3); // static: it stays
        Assert.True(DrawingScene.WorldPoints(stroke)[0].Y > -2.9f, "the absorbed stroke stays on the static shape");
        Assert.True(placed.IsRbSleeping(), "a static shape is at rest for the judge");
    }

    // b touches a; c touches only b and closes one frame later, so b's check absorbs c as well before c's own
    // check ends. c's check then finds b, already absorbed: that merge changes nothing. The end of b's check
    // also turns c's colliders solid while c's check is still running.
    [Fact]
    public void AShapeTouchingAStillCheckingShape_EndsUpInTheOldest_AndAReMergeChangesNothing()
    {
        using var s = new DrawingScene();
        s.Steps(1);
        var a = s.Line(-2, 0, 0);
        s.Settle();
        var b = s.Line(-1, 1, 0.15f);
        s.Steps(1);
        var c = s.Line(0.5f, 2.5f, 0.3f);
        s.Steps(5);
        Assert.All(DrawingScene.Colliders(c), o => Assert.True(IsTrigger(o)));
        s.Steps(1); // b's check ends
        Assert.All(DrawingScene.Colliders(c), o => Assert.False(IsTrigger(o)));
        s.Settle();
        Assert.Contains(b, c.TriggeredParents);
        AssertAbsorbedInto(a, b);
        AssertAbsorbedInto(a, c);
        Assert.Equal(2, a.GetAdditionalPolylineParent().Count);
        Assert.Empty(b.GetAdditionalPolylineParent());
    }
}
