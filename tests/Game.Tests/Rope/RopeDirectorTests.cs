/*
 * Checks RopeDirectorController, which turns pointer input into moves of the rope's head. Two
 * static methods turn a drag into an angle and an angle into a direction; the other tests run a
 * scene with a director in mode one or two. Mode one moves the head as each drag comes in, while
 * mode two gathers drags for the next physics step and also drifts along z while the finger is
 * down. Each test runs one step before it sends input, so that the director is enabled by then.
 */
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics3D;
using Xunit;

namespace TamsorGames.Tests.Rope;

public class RopeDirectorTests
{
    /// <summary>
    /// World units per pixel before a factor of 100: a drag of 9 px moves the head 100 * 9 *
    /// 0.00007 = 0.063 units.
    /// </summary>
    const float Scale = 0.00007f;
    // Above the lowest head height of 0.5, so the clamping leaves it alone.
    static readonly Vector3 Start = new(0, 2, 0);

    /// <summary>
    /// Holds only for a director added at Start; the clamping test uses another place and so reads
    /// positions directly.
    /// </summary>
    static Vector3 Moved(RopeDirectorController director) => director.Transform.Position - Start;

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The sectors differ in width: up is above -20 to 20, right to 90, back to 150, left above
    /// -150 to -90, forward to -20, and down is what lies beyond 150 or at -150 and below. The rows
    /// take each limit and a value just past it.
    /// </summary>
    [Theory]
    [InlineData(0f, InputDirections.up)]
    [InlineData(20f, InputDirections.up)]
    [InlineData(20.01f, InputDirections.right)]
    [InlineData(90f, InputDirections.right)]
    [InlineData(90.01f, InputDirections.back)]
    [InlineData(150f, InputDirections.back)]
    [InlineData(150.01f, InputDirections.down)]
    [InlineData(180f, InputDirections.down)]
    [InlineData(-150f, InputDirections.down)]
    [InlineData(-149.99f, InputDirections.left)]
    [InlineData(-90f, InputDirections.left)]
    [InlineData(-89.99f, InputDirections.forward)]
    [InlineData(-20f, InputDirections.forward)]
    [InlineData(-19.99f, InputDirections.up)]
    public void DragAngle_MapsToItsDirection_IntervalsClosedOnTheRight(float angle, InputDirections expected) =>
        Assert.Equal(expected, RopeDirectorController.DirectionOf(angle));

    /// <summary>
    /// Straight up is 0, a drag to the right is positive and one to the left negative; straight
    /// down gives 180, not -180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, -1f, 135f)]
    public void DragAngle_IsMeasuredToScreenUp_CounterClockwisePositive(float x, float y, float expected) =>
        Assert.Equal(expected, RopeDirectorController.DragAngle(new Vector2(x, y)), 3);

    [Fact]
    public void Enabling_TurnsTheReferenceUnderTheLevelRoot_AndSwitchesTheHeadColliderOff()
    {
        using var s = new RopeScene();
        var director = s.AddDirector(1, Start);
        s.Steps(1);
        Assert.Same(s.Level.Transform, director.refTr.Must().Parent);
        // These two axes are the world's x and z turned by 45 degrees about the vertical, which is
        // why a sideways drag in mode one changes both x and z.
        AssertNear(new Vector3(0.7071f, 0, -0.7071f), director.refTr.Right);
        AssertNear(new Vector3(0.7071f, 0, 0.7071f), director.refTr.Forward);
        Assert.False(director.SceneObject.GetComponent<BoxCollider3D>().Must().Enabled);
        Assert.Equal(2, director.currentDirection);
    }

    // 0.0075 x 1080 = 8.1 px: 8 px is held back, 9 px makes one step of 9 px.
    [Theory]
    [InlineData(8f, 0f)]
    [InlineData(9f, 9f)]
    [InlineData(400f, 150f)]
    public void ModeOne_PushesOncePerDragStep_AboveTheThreshold_CappedAt150Pixels(float pixels, float counted)
    {
        using var s = new RopeScene();
        var director = s.AddDirector(1, Start);
        s.Steps(1);
        s.BeginDrag(new Vector2(500, 900));
        s.Drag(new Vector2(500 + pixels, 900));
        // A drag straight right moves along the reference's right axis.
        AssertNear(new Vector3(0.7071068f, 0, -0.7071068f) * (100f * counted * Scale), Moved(director));
    }

    [Fact]
    public void SmallMoves_AddUpUntilOneCrossesTheThreshold()
    {
        using var s = new RopeScene();
        var director = s.AddDirector(1, Start);
        s.Steps(1);
        s.BeginDrag(new Vector2(500, 900));
        s.Drag(new Vector2(505, 900));
        Assert.Equal(Vector3.Zero, Moved(director));
        // The 5 px held back are kept: this move is measured from 500, so 10 px count, not 5.
        s.Drag(new Vector2(510, 900));
        AssertNear(new Vector3(0.7071068f, 0, -0.7071068f) * (100f * 10f * Scale), Moved(director));
    }

    [Fact]
    public void ModeOne_UpDragsMoveInTheVerticalPlane_OthersInTheHorizontalPlane()
    {
        using var s = new RopeScene();
        var director = s.AddDirector(1, Start);
        s.Steps(1);
        s.BeginDrag(new Vector2(500, 900));
        s.Drag(new Vector2(500, 1000)); // up: straight along world up
        AssertNear(new Vector3(0, 100f * 100f * Scale, 0), Moved(director));
        var before = Moved(director);
        // The drag is (-100, 100), an angle of -45, which falls in the forward sector. Its
        // sideways part along the reference's right axis and its upward part along the forward
        // axis cancel in x, which leaves pure +z. The length of 141.42 px is under the 150 cap.
        s.Drag(new Vector2(400, 1100)); // up-left: forward, in the horizontal plane along the drag
        var moved = Moved(director) - before;
        Assert.Equal(0f, moved.Y, 5);
        AssertNear(Vector3.Normalize(new Vector3(0, 0, 1.4142f)) * (100f * 141.42f * Scale), moved, 1e-3f);
    }

    [Fact]
    public void TutorialMode_AcceptsOnlyItsDirection_AndMovesStraightAlongItsAxis()
    {
        using var s = new RopeScene();
        var director = s.AddDirector(1, Start);
        s.Steps(1);
        director.SetTutorial(InputDirections.up);
        s.BeginDrag(new Vector2(500, 900));
        s.Drag(new Vector2(600, 900)); // right: ignored
        Assert.Equal(Vector3.Zero, Moved(director));
        // The ignored drag still moved the point that drags are measured from, so this one is (30,
        // 100) and not (130, 100). Its whole length of 104.4 px counts, not just the upward part,
        // giving about 0.73 units.
        s.Drag(new Vector2(630, 1000)); // up, 17 degrees off: straight up all the same
        AssertNear(new Vector3(0, 100f * new Vector2(30, 100).Length() * Scale, 0), Moved(director));
    }

    [Fact]
    public void ModeTwo_DriftsAlongZ_ByTwiceTheStepUntilTheFirstTurn_ThenTurnsAtBothEnds()
    {
        using var s = new RopeScene();
        var director = s.AddDirector(2, Start);
        s.Steps(1);
        s.PointerDown(new Vector2(500, 900));
        var zs = new List<float>();
        // 200 steps are enough for both turns: 30 steps of 0.12 reach 3.6, the first value past
        // 3.5, and about 136 steps of 0.06 lead back below -4.5.
        for (int i = 0; i < 200; i++) { s.Steps(1); zs.Add(Moved(director).Z); }
        Assert.Equal(0.12f, zs[0], 4);
        Assert.Equal(0.24f, zs[1], 4);
        int turn = zs.FindIndex(z => z > 3.5f);
        Assert.Equal(3.6f, zs[turn], 3);
        Assert.Equal(3.54f, zs[turn + 1], 3);
        int low = zs.FindIndex(turn, z => z < -4.5f);
        Assert.True(low > 0, "the drift reaches the low turn point");
        Assert.Equal(zs[low] + 0.06f, zs[low + 1], 3);
        // After the first turn the step stays at 0.06 in both directions, through the low turn as
        // well.
        Assert.All(zs.Skip(turn + 1).Zip(zs.Skip(turn + 2)), p => Assert.Equal(0.06f, MathF.Abs(p.Second - p.First), 3));
    }

    [Fact]
    public void ModeTwo_DoesNotDriftWithTheFingerUp_NorAfterTheLevelEndBegins()
    {
        using var s = new RopeScene();
        var director = s.AddDirector(2, Start);
        s.Steps(1);
        s.Steps(10);
        Assert.Equal(Vector3.Zero, Moved(director));
        s.PointerDown(new Vector2(500, 900));
        s.Steps(1);
        s.PointerUp(new Vector2(500, 900));
        s.Steps(10);
        AssertNear(new Vector3(0, 0, 0.12f), Moved(director));
        // The finger is down before the level end begins, so this shows that the end also stops a
        // press already held.
        s.PointerDown(new Vector2(500, 900));
        s.Hub.OnLevelEndBegin.Invoke();
        s.BeginDrag(new Vector2(500, 900));
        s.Drag(new Vector2(600, 900));
        s.Steps(10);
        AssertNear(new Vector3(0, 0, 0.12f), Moved(director));
    }

    [Fact]
    public void ModeTwo_FollowsTheFingerFromThePress_EveryDragStepCounts_AndTheLiftCarriesTheLastMove()
    {
        using var s = new RopeScene();
        var director = s.AddDirector(2, Start);
        s.Steps(1);
        s.PointerDown(new Vector2(500, 900));
        s.BeginDrag(new Vector2(512, 900)); // the way to the drag threshold counts
        s.Drag(new Vector2(600, 900));      // two drag steps before one physics step: both count
        s.Drag(new Vector2(600, 950));
        s.Steps(1);
        // In mode two a drag maps to world x and y, not to the turned reference: 100 px right is
        // 0.7 in x and 50 px up is 0.35 in y. The 0.12 in z is one drift step.
        AssertNear(new Vector3(100f * 100f * Scale, 100f * 50f * Scale, 0.12f), Moved(director));

        s.Drag(new Vector2(603, 950));      // under the threshold: held back
        s.PointerUp(new Vector2(620, 950)); // the lift's frame moved the finger on: that counts, without a drift step
        s.Steps(1);
        // The lift is 20 px from the last counted point at 600, and the 3 px held back are part of
        // that, so x stands at 120 px in all.
        AssertNear(new Vector3(100f * 120f * Scale, 100f * 50f * Scale, 0.12f), Moved(director));
        s.Steps(5);
        AssertNear(new Vector3(100f * 120f * Scale, 100f * 50f * Scale, 0.12f), Moved(director));
    }

    [Fact]
    public void AHeadOutOfBounds_IsClampedAtTheNextPhysicsStep_ByMode()
    {
        using var s = new RopeScene();
        var one = s.AddDirector(1, new Vector3(6, 20, -7));
        var two = s.AddDirector(2, new Vector3(6, 20, -7));
        s.Steps(1);
        s.PointerDown(new Vector2(500, 900));
        s.Steps(1);
        // Mode one holds z at -4.5 and height at 14.5. Mode two caps height at 14 and leaves z
        // alone: -7 is already past the low turn point, so the one step with the finger down is
        // 0.06 towards +z, giving -6.94.
        AssertNear(new Vector3(4.5f, 14.5f, -4.5f), one.Transform.Position);
        // z is the drift's: below -4.5 it turns to +z at once.
        AssertNear(new Vector3(4.5f, 14f, -6.94f), two.Transform.Position);
    }
}
