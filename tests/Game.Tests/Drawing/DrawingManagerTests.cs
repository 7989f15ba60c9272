/*
 * Exercises the drawing manager in a headless scene, feeding it strokes directly instead of
 * through the drag events and the input handler. Each test builds its own DrawingScene and runs
 * one frame before it draws. The Line helper begins, extends and ends a stroke in one call, after
 * which the closed shape still needs frames for its merge check: Settle waits it out, while a
 * smaller Steps count stops in the middle of it. The hub's level events are then invoked by hand
 * to check what happens to finished, checking and absorbed shapes.
 */
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Drawing;

public class DrawingManagerTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void TheFirstDrawnShape_ComesAfterAPlacedShape(bool withPlacedShape, int expectedIndex)
    {
        using var s = new DrawingScene(withPlacedShape ? (_, level) => DrawingScene.PlaceStaticBar(level, -2, 2, -5) : null);
        s.Steps(1);
        var shape = s.Line(-1, 1, 3);
        Assert.Equal(expectedIndex, shape.GetParentIndex());
        // The manager's list includes the placed shape, so with the bar at index 0 the stroke gets
        // index 1 and the count is 2.
        Assert.Equal(expectedIndex + 1, s.Shapes.Count);
        Assert.Equal(s.Shapes, s.LevelManager.parents);
        Assert.Same(s.Level.Transform, shape.Transform.Parent);
        Assert.Equal(new Vector3(0, 0, -0.2f), shape.Transform.Position);
    }

    // The light haptic plays on the 1st, 3rd, 5th ... point of the level, counted across strokes: two
    // strokes of three points play on points 1, 3 and 5.
    [Fact]
    public void TheLightHaptic_PlaysOnEverySecondPoint_AcrossStrokes()
    {
        using var s = new DrawingScene();
        s.Steps(1);
        var counts = new List<int>();
        foreach (var y in new[] { 1000f, 1300f })
        {
            // The rows are 300 px, or 3 world units, apart, so the strokes cannot touch and merge.
            s.Manager.OnBeginDrag(new Vector2(300, y));
            s.Manager.OnDrag(new Vector2(350, y)); counts.Add(s.HapticsPlayed.Count);
            s.Manager.OnDrag(new Vector2(400, y)); counts.Add(s.HapticsPlayed.Count);
            s.Manager.OnEndDrag();
        }
        // The first drag of a stroke brings in the press point too, so the counts are read after
        // points 2, 3, 5 and 6.
        Assert.Equal(new[] { 1, 2, 3, 3 }, counts);
        Assert.All(s.HapticsPlayed, p => Assert.Equal(HapticPreset.LightImpact, p));
    }

    /// <summary>
    /// Sums the distances between neighbouring points; a single point gives 0, but a shape without
    /// points makes Range throw.
    /// </summary>
    static float Length(DrawingParent shape)
    {
        var p = DrawingScene.WorldPoints(shape);
        return Enumerable.Range(1, p.Length - 1).Sum(i => Vector2.Distance(p[i - 1], p[i]));
    }

    // A level with 3 units of ink: a 4-long stroke stops where the ink runs out, the next one never starts,
    // and taking the first back gives its ink back.
    [Fact]
    public void AnInkLimit_CutsTheStrokeThatReachesIt_RefusesTheNext_AndTakingBackRefills()
    {
        using var s = new DrawingScene();
        s.Manager.inkLimit = 3;
        s.Steps(1);

        var first = s.Line(-3, 1, 1);
        Assert.Equal(3f, Length(first), 3);
        // Starting at x = -3 with 3 units of ink, the line ends at x = 0 instead of 1.
        Assert.True(Vector2.Distance(new Vector2(0, 1), DrawingScene.WorldPoints(first)[^1]) < 1e-4f, "the stroke stops 3 units along");
        Assert.Equal(0f, s.Manager.InkLeftFraction);
        // LineIfAny is needed here, as Line insists on a shape and this stroke begins none.
        Assert.Null(s.LineIfAny(-3, -2, 2));
        Assert.Single(s.Shapes);

        s.Settle();
        Assert.True(s.Manager.TakeBackLastStroke());
        Assert.Equal(1f, s.Manager.InkLeftFraction);
        var again = s.Line(-3, -1, 2);
        Assert.Equal(2f, Length(again), 3);
        Assert.Equal(1f / 3f, s.Manager.InkLeftFraction, 3);
    }

    [Fact]
    public void AtTheLevelEnd_EveryShapeGetsGravity_AndEveryColliderTurnsSolid()
    {
        using var s = new DrawingScene();
        s.Steps(1);
        var resting = s.Line(-3, -1, 2);
        s.Settle();
        var checking = s.Line(0, 1.5f, 2);
        // Two frames leave the newer stroke in its check, which takes seven, so the level end
        // meets one solid shape and one with triggers.
        s.Steps(2);
        s.Hub.OnLevelEndBegin.Invoke();
        Assert.All(s.Shapes, p => Assert.Equal(1f, p.rb.GravityScale));
        Assert.All(s.Shapes.SelectMany(DrawingScene.Colliders), c => Assert.False(c.col.IsTrigger));
        Assert.True(checking.CheckTrigger, "the check was still running");
        s.Steps(25);
        // Shapes start at y = 0 whatever height they were drawn at, so this measures the fall over
        // half a second.
        Assert.All(s.Shapes, p => Assert.True(p.Transform.Position.Y < -0.5f));
    }

    // a absorbs b; c is despawned in the middle of its merge check with a; the placed shape stays.
    [Fact]
    public void OnLevelUnload_ReturnsDrawnShapesInOrder_RestoringEachOne()
    {
        DrawingParent? placedShape = null;
        using var s = new DrawingScene((_, level) => placedShape = DrawingScene.PlaceStaticBar(level, -2, 2, -5));
        var placed = placedShape.Must();
        s.Steps(1);
        var a = s.Line(-3, -1, 0);
        s.Settle();
        var b = s.Line(-3, -1, 0.15f);
        s.Settle();
        Assert.Same(a.Transform, b.polylineParent.Parent);
        var c = s.Line(-3, -1, -0.15f);
        s.Steps(3);
        var drawn = new[] { a, b, c };
        // Taken before the unload, which resets each count to 0. Points lie 0.2 apart, close
        // enough to need no bridging circles, so points and colliders match in number.
        int colliderCount = drawn.Sum(p => p.PointCount);

        s.Hub.OnLevelUnload.Invoke();
        // Ten frames outlast the rest of c's check, so a check that survived the unload would show
        // up below.
        s.Steps(10); // c's check must not come back

        var shapePool = s.PoolOf("DrawnShape");
        Assert.Equal(drawn.Select(p => p.Transform), shapePool.Children);
        foreach (var p in drawn)
        {
            Assert.False(p.SceneObject.ActiveSelf);
            // Sorted by name, so only the set of children matters: b's two had moved under a and
            // must be back under b.
            Assert.Equal(new[] { p.collidersParent, p.polylineParent }.OrderBy(t => t.Name), p.Transform.Children.OrderBy(t => t.Name));
            foreach (var child in new[] { p.polylineParent, p.collidersParent })
            {
                Assert.Equal(Vector3.Zero, child.LocalPosition);
                Assert.Equal(Quaternion.Identity, child.LocalRotation);
            }
            Assert.Equal(0, p.polyline.PointCount);
            Assert.Equal(0, p.PointCount);
            Assert.Empty(p.GetAdditionalPolylineParent());
            Assert.Empty(p.GetAdditionalCollidersParent());
            Assert.Empty(p.TriggeredParents);
            Assert.False(p.CheckTrigger);
            Assert.Equal(0f, p.rb.GravityScale);
            Assert.True(p.rb.Simulated);
            Assert.Equal(0, p.collidersParent.ChildCount);
        }
        var colliderPool = s.PoolOf("ShapeCollider");
        Assert.Equal(colliderCount, colliderPool.ChildCount);
        Assert.All(colliderPool.Children, t => Assert.False(t.SceneObject.ActiveSelf));
        Assert.True(placed.SceneObject.ActiveInHierarchy);
        Assert.Same(s.Level.Transform, placed.Transform.Parent);

        // Drawing again reuses the shape parked longest, cleanly, and makes nothing new.
        int objects = CountObjects(s);
        var again = s.Line(0, 1, 1);
        // The pool holds a, b, c in drawing order, so a is the first to be handed out.
        Assert.Same(a, again);
        Assert.Equal(6, again.PointCount);
        Assert.Equal(0f, again.rb.GravityScale);
        Assert.Equal(6, DrawingScene.Colliders(again).Count);
        Assert.Equal(objects, CountObjects(s));
    }

    /// <summary>
    /// Walks the whole hierarchy, inactive objects included, so taking a parked object from a pool
    /// leaves the total unchanged and creating one raises it.
    /// </summary>
    static int CountObjects(DrawingScene s)
    {
        int n = 0;
        void Walk(Transform t) { n++; foreach (var c in t.Children) Walk(c); }
        foreach (var r in s.Engine.Roots) Walk(r.Transform);
        return n;
    }
}
