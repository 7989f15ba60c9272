/*
 * Checks the hands that teach swipes in a rope level: TutorialTrigger steps, which fire when the
 * rope's head enters them, and the figure eight of HandEightTutorial, which runs until a touch or
 * its last loop. The constructor sets up the check icon, a head and a crate, and AddStep and
 * AddEight add the tutorial under test. Tests run one step first, so that the components have
 * started, and then fire a step by calling OnTriggerEnter3D themselves; one test leaves that to
 * the physics. Time passes only through s.Steps and s.Seconds, so loops and pulses can be sampled
 * at exact moments.
 */
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics3D;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests.Rope;

public sealed class RopeTutorialTests : IDisposable
{
    readonly RopeScene s = new();
    readonly SceneObject checkIcon;
    readonly BoxCollider3D headCollider, otherCollider;

    public RopeTutorialTests()
    {
        checkIcon = s.Engine.CreateObject("CheckIcon");
        checkIcon.AddComponent<ScreenRect>();
        s.UI.checkIcon = checkIcon.GetComponent<ScreenRect>().Must();
        // The head carries a RealHead and the crate does not; that is what tells the two colliders
        // apart when a step is entered.
        var head = s.Add("Head");
        head.AddComponent<RealHead>();
        headCollider = head.AddComponent<BoxCollider3D>();
        otherCollider = s.Add("Crate").AddComponent<BoxCollider3D>();
    }

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Builds a step with its hand, path and wait point. Leaving out the end point gives (0, 0, 6),
    /// and so does passing the origin, because the two can't be told apart; a path can't end at the
    /// origin.
    /// </summary>
    TutorialTrigger AddStep(string name, InputDirections dir, TutorialTrigger? previous = null, bool finisher = false,
        Vector3 from = default, Vector3 to = default)
    {
        var o = s.Add(name);
        var trigger = o.AddComponent<TutorialTrigger>();
        trigger.dir = dir;
        trigger.preTutorial = previous;
        trigger.isTutorialFinisherTrigger = finisher;
        trigger.hand = s.Add(name + "Hand").Transform;
        // Hidden from the start, so a visible hand later proves that the step fired.
        trigger.hand.Must().SceneObject.SetActive(false);
        trigger.initPoint = s.Add(name + "From", from).Transform;
        trigger.endPoint = s.Add(name + "To", to == default ? new Vector3(0, 0, 6) : to).Transform;
        trigger.waitPoint = s.Add(name + "Wait", new Vector3(1, 2, 3)).Transform;
        return trigger;
    }

    [Fact]
    public void TheRopeHead_FiresAStepOnce_ParkingTheDirectorInTutorialModeAndShowingTheHand()
    {
        var director = s.AddDirector(1, new Vector3(0, 2, 0));
        var step = AddStep("Step1", InputDirections.right);
        s.Steps(1);
        step.OnTriggerEnter3D(otherCollider);
        Assert.True(step.canEnter); // anything but the rope head is ignored
        Assert.False(step.hand.Must().SceneObject.ActiveSelf);

        step.OnTriggerEnter3D(headCollider);
        Assert.Equal(new Vector3(1, 2, 3), director.Transform.Position);
        Assert.True(director.isTutorial);
        Assert.Equal(InputDirections.right, director.tutDir);
        Assert.True(step.hand.Must().SceneObject.ActiveSelf);

        // Direction and position are changed by hand before the head enters again: a second firing
        // would set both back to the step's own values.
        director.SetTutorial(InputDirections.left);
        director.Transform.Position = Vector3.Zero;
        step.OnTriggerEnter3D(headCollider);
        Assert.Equal(InputDirections.left, director.tutDir);
        Assert.Equal(Vector3.Zero, director.Transform.Position);
    }

    [Fact]
    public void FiringAStep_StopsThePreviousStepsHand_AndTheHandCrossesSixUnitsInThreeSeconds()
    {
        var first = AddStep("Step1", InputDirections.right);
        var second = AddStep("Step2", InputDirections.up, previous: first);
        s.Steps(1);
        first.OnTriggerEnter3D(headCollider);
        // A loop takes 3 s. The samples fall at 1.5 s, at 2.9 s just before the end, and at 3.1 s,
        // just into the next loop. The bounds are loose enough not to pin down the exact motion.
        s.Seconds(1.5f);
        Assert.True(first.hand.Must().Position.Z > 1f && first.hand.Must().Position.Z < 6f, $"halfway at {first.hand.Must().Position}");
        s.Seconds(1.4f);
        Assert.True(first.hand.Must().Position.Z > 5.5f, $"nearly there at {first.hand.Must().Position}");
        s.Seconds(0.2f);
        Assert.True(first.hand.Must().Position.Z < 1f, $"back at the start for the next loop: {first.hand.Must().Position}");

        second.OnTriggerEnter3D(headCollider);
        Assert.False(first.hand.Must().SceneObject.ActiveSelf);
        // Hiding the hand is not enough: its position must also stay put, which shows that the
        // motion itself has ended.
        var stopped = first.hand.Must().Position;
        s.Seconds(1f);
        Assert.Equal(stopped, first.hand.Must().Position);
        Assert.True(second.hand.Must().SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheFinisher_HidesTheCheckIconOnItsFirstFrame_AndShowsItWhenEntered_WithNoHand()
    {
        // Switched on first, so that it is the finisher's first frame that turns it off.
        checkIcon.SetActive(true);
        var finisher = AddStep("Finish", InputDirections.left, finisher: true);
        s.Steps(1);
        Assert.False(checkIcon.ActiveSelf);
        finisher.OnTriggerEnter3D(headCollider);
        Assert.True(checkIcon.ActiveSelf);
        Assert.False(finisher.hand.Must().SceneObject.ActiveSelf);
    }

    [Fact]
    public void ATriggerVolume_IsFiredByTheRopeHeadMovingIntoIt()
    {
        var step = AddStep("Step1", InputDirections.right);
        var volume = step.SceneObject.AddComponent<BoxCollider3D>();
        volume.IsTrigger = true;
        var head = headCollider.SceneObject;
        head.Transform.Position = new Vector3(0, 0, -3);
        head.AddComponent<Rigidbody3D>().Velocity = new Vector3(0, 0, 5);
        s.Steps(1);
        // Set again so that the crossing starts at full speed after the first step. At 5 units a
        // second the head goes from about z = -3 to z = 2 within the second, through the volume at
        // the origin.
        head.GetComponent<Rigidbody3D>().Must().Velocity = new Vector3(0, 0, 5);
        s.Seconds(1f);
        Assert.False(step.canEnter);
        Assert.True(step.hand.Must().SceneObject.ActiveSelf);
    }

    HandEightTutorial AddEight()
    {
        var o = s.Add("Eight");
        var hand = s.Add("Hand", new Vector3(0, 0, 0)).Transform;
        var eight = o.AddComponent<HandEightTutorial>();
        // The hand starts at the origin, which is also the last of the four points, so any other
        // position shows that it has moved.
        eight.hand = hand;
        eight.points = new[] { new Vector3(2, 1, 0), new Vector3(0, 2, 0), new Vector3(-2, 1, 0), new Vector3(0, 0, 0) }
            .Select((p, i) => s.Add("P" + i, p).Transform).ToArray();
        return eight;
    }

    [Fact]
    public void TheFigureEight_RunsUntilATouch()
    {
        var eight = AddEight();
        s.Steps(1);
        s.Seconds(1f);
        Assert.NotEqual(Vector3.Zero, eight.hand.Must().Position);
        s.PointerDown(new Vector2(500, 500));
        // Read with no frame in between: the press itself must hide the hand, and the second that
        // follows must not move it.
        var stopped = eight.hand.Must().Position;
        Assert.False(eight.hand.Must().SceneObject.ActiveSelf);
        s.Seconds(1f);
        Assert.Equal(stopped, eight.hand.Must().Position);
    }

    [Fact]
    public void TheFigureEight_IsHiddenAfterTwentyLoopsOfFourSeconds()
    {
        var eight = AddEight();
        s.Steps(1);
        // Twenty loops of 4 s make 80 s. With the first step this stops at about 79.5 s, inside
        // the last loop, and the next second passes the end.
        s.Seconds(79.5f);
        Assert.True(eight.hand.Must().SceneObject.ActiveSelf);
        s.Seconds(1f);
        Assert.False(eight.hand.Must().SceneObject.ActiveSelf);
    }

    // The step teaches up-left (forward); a swipe read another way pulses its hand, once per swipe.
    [Theory]
    [InlineData(-100f, 100f, false)] // up-left: the taught swipe
    [InlineData(100f, 100f, true)]   // up-right
    [InlineData(-100f, -100f, true)] // down-left
    public void ASwipeTheOtherWay_PulsesTheHand(float dx, float dy, bool pulses)
    {
        s.AddDirector(1, new Vector3(0, 2, 0));
        var step = AddStep("Step1", InputDirections.forward);
        s.Steps(1);
        // The step has to fire first: that shows its hand and gives the director the direction to
        // compare swipes with.
        step.OnTriggerEnter3D(headCollider);
        var start = new Vector2(500, 900);
        s.BeginDrag(start);
        // One swipe in three drags, at 20, 60 and 100 percent of its length. The count must still
        // be 1 after the third, so later drags of the same swipe add no pulse.
        s.Drag(start + new Vector2(dx, dy) * 0.2f);
        s.Drag(start + new Vector2(dx, dy) * 0.6f);
        // These 0.08 s let the pulse grow, so the scale read below is taken in mid-pulse; half a
        // second later it must be back at 1.
        s.Steps(4);
        s.Drag(start + new Vector2(dx, dy));
        Assert.Equal(pulses ? 1 : 0, step.pulses);
        float grown = step.hand.Must().LocalScale.X;
        s.Seconds(0.5f);
        Assert.Equal(1f, step.hand.Must().LocalScale.X, 4);
        if (pulses) Assert.InRange(grown, 1.1f, 1.35f);
        else Assert.Equal(1f, grown);
        Assert.True(step.hand.Must().SceneObject.ActiveSelf);

        // Once the next step has fired, this step's hand is gone and swipes pulse nothing.
        step.StopTutorial();
        // A new swipe, down-right, opposite to the taught one. The count must stay as it was,
        // since the step has been stopped.
        s.BeginDrag(start);
        s.Drag(start + new Vector2(300, -300));
        Assert.Equal(pulses ? 1 : 0, step.pulses);
    }
}
