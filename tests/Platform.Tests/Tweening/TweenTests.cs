/*
 * Checks the tween engine by advancing time by hand and comparing the tweened values with numbers
 * worked out beforehand. xUnit builds a new instance for each test case, so the engine, log,
 * manager and value field start afresh. A test makes tweens through the static Tweens factories,
 * passes seconds to manager.Tick, then asserts on values, tween states and completion counts. The
 * factories find their manager through the current engine, so a test that creates another Engine
 * redirects later factory calls away from the one made here.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Tweening;
using Xunit;

namespace TamsorGames.Tests.Tweening;

public class TweenTests
{
    readonly CaptureLogSink log = new();
    readonly Engine engine = new();
    readonly TweenManager manager;
    float value;

    public TweenTests()
    {
        // Set before any tween exists, so that whatever a failing tween logs lands in the list the
        // tests inspect.
        engine.Log.SetSink(log);
        manager = Tweens.Init(engine); // ticked by hand here, never by a frame
    }

    /// <summary>
    /// Tweens the value field through a getter and a setter. No ease is set here, so a test that
    /// expects straight-line numbers must add SetEase(Ease.Linear).
    /// </summary>
    FloatTween ValueTo(float to, float duration) => Tweens.To(() => value, v => value = v, to, duration);

    [Fact]
    public void LinearAlphaTween_IsHalfWayAtHalfItsDuration_AndEndsExactlyOnTarget()
    {
        var material = new Material { Color = Color.White.WithAlpha(0f) };
        int completions = 0;
        var fade = Tweens.Alpha(material, 1f, 0.15f).SetEase(Ease.Linear).OnComplete(() => completions++);

        manager.Tick(0.075f);
        Assert.Equal(0.5f, material.Alpha, 6);
        Assert.True(fade.IsActive);

        manager.Tick(0.075f);
        // This tick lies past the end. It would expose a second completion call or an alpha beyond
        // the target.
        manager.Tick(0.075f);
        Assert.Equal(1f, material.Alpha);
        Assert.True(fade.IsComplete);
        Assert.Equal(1, completions);
        Assert.Equal(0, manager.Count);
    }

    [Fact]
    public void DefaultEase_IsOutQuad()
    {
        var tween = ValueTo(10f, 1f);
        manager.Tick(0.5f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        // OutQuad at half time gives 1 - (1 - 0.5)² = 0.75, and 0.75 of the way from 0 to 10 is
        // 7.5. A linear tween would give 5.
        Assert.Equal(7.5f, value, 5);
    }

    [Fact]
    public void StartValue_IsReadWhenTheDelayIsOver_NotWhenTheTweenIsMade()
    {
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        manager.Tick(0.3f);
        Assert.Equal(0f, value); // untouched while waiting
        value = 4f;
        manager.Tick(0.7f);      // 0.2 s of delay left, then half the tween
        Assert.Equal(4f, tween.StartValue);
        // Half of the way from 4 to 10 is 7. A start value captured when the tween was made would
        // give 5 instead.
        Assert.Equal(7f, value, 5);
    }

    [Fact]
    public void FadeStartedDuringAnotherFade_StopsTheOldOneWhereItIs_AndTweensFromTheCurrentAlpha()
    {
        var material = new Material { Color = Color.Black.WithAlpha(0f) };
        bool firstCompleted = false;
        var first = Tweens.Alpha(material, 1f, 1f).SetEase(Ease.Linear).SetId("SceneTransitionFade").OnComplete(() => firstCompleted = true);
        manager.Tick(0.4f);

        Assert.Equal(1, Tweens.Kill("SceneTransitionFade"));
        // Gives the killed tween a chance to move. Alpha must stay at the 0.4 it had reached.
        manager.Tick(0.1f);
        Assert.Equal(0.4f, material.Alpha, 5);

        Tweens.Alpha(material, 1f, 1f).SetEase(Ease.Linear).SetId("SceneTransitionFade");
        manager.Tick(0.5f);
        // The new fade runs from 0.4 to 1, so half its time adds 0.3. Starting again from 0 would
        // show 0.5.
        Assert.Equal(0.7f, material.Alpha, 5);
        manager.Tick(1f);
        Assert.True(first.IsKilled);
        Assert.False(firstCompleted);
    }

    [Fact]
    public void KillById_ComparesIdsWithEquals_AndLeavesOtherTweensRunning()
    {
        var hand = engine.CreateObject("hand").Transform;
        var byString = ValueTo(1f, 1f).SetId("Panel");
        var sequence = Tweens.Sequence().SetId("Panel");
        // The child carries no id of its own. Only the sequence is matched by "Panel", so it adds
        // one to the kill count below.
        sequence.Append(Tweens.To(() => 0f, _ => { }, 1f, 1f));
        var byTransform = Tweens.Position(hand, Vector3.One, 1f).SetId(hand);
        var withoutId = Tweens.LocalScale(hand, Vector3.Zero, 1f);

        // A null id matches nothing, not even withoutId, which never got an id.
        Assert.Equal(0, Tweens.Kill(null));
        Assert.Equal(2, Tweens.Kill(new string("Panel".ToCharArray()))); // equal, not the same instance
        // Killed tweens stop matching at once, before any tick has run.
        Assert.Equal(0, Tweens.Kill("Panel"));

        manager.Tick(0.5f);
        Assert.True(byString.IsKilled && sequence.IsKilled);
        Assert.Equal(0f, value);
        Assert.True(byTransform.IsActive && withoutId.IsActive);
        Assert.Equal(1, Tweens.Kill(hand));
        Assert.True(withoutId.IsActive);
    }

    [Fact]
    public void KillWithComplete_JumpsToTheEnd_AndRunsTheCompletionAction()
    {
        int completions = 0;
        var tween = ValueTo(10f, 1f).SetDelay(2f).SetId("x").OnComplete(() => completions++);
        manager.Tick(0.5f);

        // Only 0.5 s of the 2 s delay has passed, so the tween has not started. Completing it must
        // still write the target value.
        Assert.Equal(1, manager.Kill("x", complete: true));
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        tween.Kill(complete: true); // already over: nothing runs twice
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(1)]  // one large tick: the loops wrap inside it
    [InlineData(32)] // many small ticks
    public void Loops_RestartFromTheStartValue_AndCompleteOnceAfterTheLast(int ticksPerSecond)
    {
        int completions = 0;
        ValueTo(10f, 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);
        // Both tick lengths, 1 and 1/32, are exact in binary, so the ticks add up to exactly 2 s.
        // With a length such as 1/60, rounding could stop just short of the loop boundary and
        // leave value near 10 instead of 0.
        void Run(float seconds) { for (int i = 0; i < seconds * ticksPerSecond; i++) manager.Tick(1f / ticksPerSecond); }

        Run(2f);
        Assert.Equal(0f, value, 5); // the third loop begins back at the start
        manager.Tick(0.5f);
        Assert.Equal(5f, value, 5);
        Assert.Equal(0, completions);
        manager.Tick(0.5f);
        // The last loop stays on the target instead of wrapping to the start as the earlier ones
        // did.
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(0f, 3f)] // 6 units at 2 units per second
    [InlineData(2f, 2f)] // moved during the delay: 4 units left, measured when the tween starts
    public void SpeedBasedTween_LastsDistanceOverSpeed_MeasuredWhenItStarts(float xWhenDelayEnds, float expectedSeconds)
    {
        var hand = engine.CreateObject("hand").Transform;
        // With SetSpeedBased the 2 is a speed in units per second, not a duration in seconds.
        var tween = Tweens.Position(hand, new Vector3(6, 0, 0), 2f).SetSpeedBased().SetEase(Ease.Linear).SetDelay(0.5f);
        manager.Tick(0.25f);
        Assert.True(float.IsNaN(tween.Duration)); // unknown before it starts
        hand.Position = new Vector3(xWhenDelayEnds, 0, 0);

        // Uses up the remaining 0.25 s of delay, then half the expected duration. In the second
        // case that is 1 s at speed 2, which takes the hand from 2 to 4.
        manager.Tick(0.25f + expectedSeconds / 2);
        Assert.Equal(expectedSeconds, tween.Duration, 5);
        Assert.Equal(xWhenDelayEnds + (6 - xWhenDelayEnds) / 2, hand.Position.X, 4);
        // Stops 0.01 s short of the end, and the next tick goes 0.01 s past it, so rounding cannot
        // decide the result.
        manager.Tick(expectedSeconds / 2 - 0.01f);
        Assert.False(tween.IsComplete);
        manager.Tick(0.02f);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(6, 0, 0), hand.Position);
    }

    [Fact]
    public void TweensOnADestroyedObject_AreDroppedSilently_WithoutTheirCompletionActions()
    {
        var panel = engine.CreateObject("panel");
        var image = engine.CreateObject("image", panel.Transform);
        var material = new Material();
        int completions = 0;
        var move = Tweens.Position(panel.Transform, Vector3.One, 1f).OnComplete(() => completions++);
        var sequence = Tweens.Sequence().OnComplete(() => completions++);
        sequence.Append(Tweens.LocalScale(image.Transform, Vector3.Zero, 0.5f)).Join(Tweens.To(() => 0f, _ => { }, 1f, 0.5f));
        // The target is a material, which is not part of the scene. SetLink ties the fade to the
        // image, so it ends with that object.
        var fade = Tweens.Alpha(material, 0f, 1f).SetLink(image).OnComplete(() => completions++);
        manager.Tick(0.1f);

        // Image is a child of panel and goes with it, which also ends the sequence and the linked
        // fade.
        engine.Destroy(panel);
        manager.Tick(0.1f);
        // Longer than any of the durations, so a tween that had survived would complete here and
        // be counted.
        manager.Tick(2f);

        Assert.True(move.IsKilled && sequence.IsKilled && fade.IsKilled);
        Assert.Equal(0, completions);
        Assert.Equal(0, manager.Count);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void FailingSetter_IsLogged_AndStopsOnlyItsOwnTween()
    {
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var healthy = ValueTo(1f, 1f).SetEase(Ease.Linear);
        manager.Tick(0.5f);
        // A second tick shows that the failed setter is not called again, since the log must hold
        // just one exception.
        manager.Tick(0.25f);

        Assert.True(broken.IsKilled);
        Assert.True(healthy.IsActive);
        Assert.Equal(0.75f, value, 5);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
    }

    [Fact]
    public void TweenMadeByACompletionAction_FirstMovesInTheNextTick()
    {
        float other = 0;
        FloatTween? second = null;
        ValueTo(1f, 0.1f).OnComplete(() => second = Tweens.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear));
        // The first tween needs 0.1 s, so 0.4 s of this tick is left over when its completion
        // action makes the second.
        manager.Tick(0.5f);
        Assert.NotNull(second);
        Assert.Equal(0f, other); // the rest of the first tick is not handed to a tween that did not exist yet
        manager.Tick(0.25f);
        Assert.Equal(0.25f, other, 5);
    }

    [Fact]
    public void ManagerInTheEngine_AdvancesTweensInGameTime_AndIsInstalledOnce()
    {
        var fresh = new Engine();
        // Creating fresh made it the current engine. ValueTo below therefore adds its tween to
        // this manager, not to the one from the constructor.
        var installed = Tweens.Init(fresh);
        Assert.Same(installed, Tweens.Init(fresh));
        Assert.Single(fresh.Tickers);
        Assert.Same(installed, Tweens.Manager);

        fresh.Time.TimeScale = 2f;
        ValueTo(1f, 1f).SetEase(Ease.Linear);
        // Frame drives the manager through the engine's tickers. At time scale 2, 0.125 s becomes
        // 0.25 s of game time, a quarter of the tween.
        fresh.Frame(0.125f);
        Assert.Equal(0.25f, value, 5);
    }

    [Fact]
    public void Factories_WithoutAManager_SayHowToMakeOne()
    {
        _ = new Engine(); // the current engine now, and it ticks no tween manager
        var e = Assert.Throws<InvalidOperationException>(() => ValueTo(1f, 1f));
        Assert.Contains("Tweens.Init", e.Message);
    }

    [Fact]
    public void Tick_AllocatesNothingWhileTweensRun()
    {
        var things = new List<Transform>();
        for (int i = 0; i < 20; i++)
        {
            var t = engine.CreateObject("thing" + i).Transform;
            things.Add(t);
            // Endless loops keep each tween alive for the whole measurement, so none completes and
            // leaves the manager.
            Tweens.Position(t, new Vector3(i, 1, 2), 0.3f).SetLoops(-1).SetId(t);
        }
        var material = new Material();
        var fades = Tweens.Sequence().SetLoops(-1).SetId("fades");
        fades.Append(Tweens.Alpha(material, 1f, 0.2f).SetEase(Ease.Linear))
             .Join(Tweens.LocalScale(things[0], Vector3.One * 2, 0.1f).SetEase(Ease.OutBack))
             .AppendInterval(0.05f)
             .Append(Tweens.Alpha(material, 0f, 0.2f).SetDelay(0.05f));
        Tweens.Path(things[1], new[] { new Vector3(1, 2, 3), new Vector3(-1, 0, 4) }, 0.7f).SetLoops(-1);
        // Runs before the measurement so that one-time allocations, such as those made when a
        // tween starts, are not counted.
        for (int i = 0; i < 20; i++) manager.Tick(1f / 60f); // every tween has started and looped

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ten seconds of ticks take the 0.3 s moves through about 33 loops, so restarting a loop
        // is measured as well as moving.
        for (int i = 0; i < 600; i++) manager.Tick(1f / 60f);
        // Read before the assertions, which may allocate on this thread themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Twenty moves, one sequence and one path. The tweens inside the sequence are not counted
        // separately.
        Assert.Equal(22, manager.Count);
        Assert.Equal(0, allocated);
    }
}
