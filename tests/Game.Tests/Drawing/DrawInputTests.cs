using System.Numerics;
using Xunit;

namespace TamsorGames.Tests.Drawing;

public class DrawInputTests
{
    static void AssertPoints(DrawingParent shape, params Vector2[] screenPoints)
    {
        var world = DrawingScene.WorldPoints(shape);
        Assert.Equal(screenPoints.Length, world.Length);
        for (int i = 0; i < world.Length; i++)
        {
            var expected = new Vector2((screenPoints[i].X - 540f) / 100f, (screenPoints[i].Y - 960f) / 100f);
            Assert.True(Vector2.Distance(expected, world[i]) < 1e-3f, $"point {i}: expected {expected}, got {world[i]}");
        }
    }

    // On a 1080-pixel-wide screen a move must exceed 16.2 px. The stroke starts at the bottom-left corner
    // (on the panel), so every offset below is an exact pixel distance.
    [Theory]
    [InlineData(16.2f, 0f, false)]
    [InlineData(0f, 16.2f, false)]
    [InlineData(11f, 11f, false)]
    [InlineData(16.21f, 0f, true)]
    [InlineData(0f, 16.21f, true)]
    [InlineData(12f, 12f, true)]
    public void Drag_CountsOnlyMovesLongerThanOnePointFivePercentOfTheScreenWidth(float dx, float dy, bool accepted)
    {
        using var s = new DrawingScene();
        s.Steps(1);
        s.BeginDrag(Vector2.Zero, Vector2.Zero);
        s.Drag(new Vector2(dx, dy));
        Assert.Equal(accepted ? 1 : 0, s.Shapes.Count);
        if (accepted) AssertPoints(s.Shapes[0], Vector2.Zero, new Vector2(dx, dy));
    }

    [Fact]
    public void Drag_MeasuresFromTheLastCountedPosition_NotFromTheLastEvent()
    {
        using var s = new DrawingScene();
        s.Steps(1);
        var start = new Vector2(300, 900);
        s.BeginDrag(start, start);
        s.Drag(start + new Vector2(10, 0));  // too short
        s.Drag(start + new Vector2(17, 0));  // 17 from the start: counts, though only 7 from the last event
        s.Drag(start + new Vector2(30, 0));  // 13 from the last counted point: too short
        s.Drag(start + new Vector2(34, 0));
        AssertPoints(s.Shapes.Single(), start, start + new Vector2(17, 0), start + new Vector2(34, 0));
    }

    // The first point is where the finger went down, even just off the panel, not where the drag was recognised.
    [Theory]
    [InlineData(600f, 640f)]
    [InlineData(745f, 730f)]
    public void BeginDrag_OverThePanel_StartsTheStrokeAtThePressPosition(float pressX, float beginX)
    {
        using var s = new DrawingScene();
        s.Steps(1);
        s.BeginDrag(new Vector2(pressX, 900), new Vector2(beginX, 900));
        s.Drag(new Vector2(beginX - 40, 900));
        AssertPoints(s.Shapes.Single(), new Vector2(pressX, 900), new Vector2(beginX - 40, 900));
    }

    [Fact]
    public void Stroke_SlidingOntoThePanel_BeginsAtTheEntryPoint()
    {
        using var s = new DrawingScene();
        s.Steps(1);
        s.BeginDrag(new Vector2(900, 900), new Vector2(900, 900)); // off the panel
        s.Drag(new Vector2(820, 900));
        Assert.Empty(s.Shapes);
        s.Drag(new Vector2(700, 900)); // onto the panel: the stroke begins here, no point yet
        Assert.Empty(s.Shapes);
        s.Drag(new Vector2(650, 900));
        AssertPoints(s.Shapes.Single(), new Vector2(700, 900), new Vector2(650, 900));
    }

    [Fact]
    public void Stroke_LeavingThePanelClosesTheShape_AndReenteringStartsAnother()
    {
        using var s = new DrawingScene();
        s.Steps(1);
        s.BeginDrag(new Vector2(600, 900), new Vector2(600, 900));
        s.Drag(new Vector2(650, 900));
        s.Drag(new Vector2(800, 900)); // off: closes the first shape
        Assert.Null(s.Input.CurrentDrawingPanel);
        Assert.NotEmpty(DrawingScene.Colliders(s.Shapes[0]));
        // A dot shows where the stroke stopped: its last point on the panel, not where the finger went.
        var cue = s.Panel.edgeCue.Must();
        Assert.True(cue.SceneObject.ActiveInHierarchy);
        Assert.True(Vector2.Distance(new Vector2(1.1f, -0.6f), new Vector2(cue.Transform.Position.X, cue.Transform.Position.Y)) < 1e-4f);
        s.Steps(60);
        Assert.False(cue.SceneObject.ActiveInHierarchy, "the dot goes again");
        s.Drag(new Vector2(700, 900));
        s.Drag(new Vector2(660, 950));
        Assert.Equal(2, s.Shapes.Count);
        AssertPoints(s.Shapes[1], new Vector2(700, 900), new Vector2(660, 950));
        Assert.Empty(DrawingScene.Colliders(s.Shapes[1]));
        s.EndDrag();
        Assert.NotEmpty(DrawingScene.Colliders(s.Shapes[1]));
        Assert.False(cue.SceneObject.ActiveInHierarchy, "a stroke ended by lifting the finger needs no dot");
        s.EndDrag(); // nothing open: nothing happens
        Assert.Equal(2, s.Shapes.Count);
    }

    [Fact]
    public void BeginDrag_DuringAStroke_LeavesTheStrokeAlone()
    {
        using var s = new DrawingScene();
        s.Steps(1);
        s.BeginDrag(new Vector2(600, 900), new Vector2(600, 900));
        s.Drag(new Vector2(600, 950));
        s.BeginDrag(new Vector2(300, 300), new Vector2(300, 300)); // a second finger: not told apart
        s.Drag(new Vector2(300, 350));
        AssertPoints(s.Shapes.Single(), new Vector2(600, 900), new Vector2(600, 950), new Vector2(300, 350));
    }

    [Fact]
    public void AfterTheLevelEndBegins_OnlyEndDragActs()
    {
        using var s = new DrawingScene();
        s.Steps(1);
        s.BeginDrag(new Vector2(600, 900), new Vector2(600, 900));
        s.Drag(new Vector2(600, 950));
        s.Hub.OnLevelEndBegin.Invoke();
        Assert.False(s.Input.CanHandleInput);
        s.Drag(new Vector2(600, 1050));
        Assert.Equal(2, s.Shapes.Single().polyline.PointCount);
        s.EndDrag(); // the stroke open at the end is still closed
        Assert.NotEmpty(DrawingScene.Colliders(s.Shapes[0]));
        s.BeginDrag(new Vector2(500, 900), new Vector2(500, 900));
        s.Drag(new Vector2(500, 1000));
        s.EndDrag();
        Assert.Single(s.Shapes);
    }

    [Fact]
    public void ALayerEightColliderWithoutAPanel_CountsAsAMiss()
    {
        using var s = new DrawingScene();
        var blocker = s.Engine.CreateObject("Blocker", s.Level.Transform);
        blocker.Layer = 8;
        blocker.Transform.Position = new Vector3(-4f, 0, -1f); // in front of the panel's left part
        blocker.AddComponent<TamsorGames.Platform.Physics3D.BoxCollider3D>().Size = new Vector3(1f, 20f, 0.2f);
        s.Steps(1);
        s.BeginDrag(new Vector2(300, 900), new Vector2(300, 900));
        s.Drag(new Vector2(300, 950));
        s.Drag(new Vector2(120, 950)); // world x -4.2: behind the blocker
        Assert.Null(s.Input.CurrentDrawingPanel);
        AssertPoints(s.Shapes.Single(), new Vector2(300, 900), new Vector2(300, 950));
    }
}
