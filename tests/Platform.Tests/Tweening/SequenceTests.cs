/*
 * Checks how sequences place their members in time: Append starts a member after the group before
 * it, Join runs one alongside the last appended, and intervals and delays are pauses. The
 * constructor binds Tweens to a fresh engine, and the tests then advance the returned manager by
 * hand. Many tests compare values at hand-computed times, some with one large tick as well as many
 * small ones, because a tick that runs past a member's end has to carry its rest into the next.
 * Others cover completion actions, kills, loops and the calls a sequence refuses.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Tweening;
using Xunit;

namespace TamsorGames.Tests.Tweening;

public class SequenceTests
{
    readonly TweenManager manager;
    readonly Engine engine;

    public SequenceTests()
    {
        engine = new Engine();
        engine.Log.SetSink(new CaptureLogSink());
        manager = Tweens.Init(engine);
    }

    /// <summary>
    /// Splits the time into equal ticks, so the same moment can be reached in one jump or in many
    /// steps.
    /// </summary>
    void Run(float seconds, int ticks)
    {
        for (int i = 0; i < ticks; i++) manager.Tick(seconds / ticks);
    }

    /// <summary>The level-change fade: 0.15 s to cover, 0.15 s held, 0.65 s to clear.</summary>
    static Sequence Fade(Material material) =>
        Tweens.Sequence().SetId("SceneTransitionFade")
            .Append(Tweens.Alpha(material, 1f, 0.15f).SetEase(Ease.Linear))
            .Append(Tweens.Alpha(material, 0f, 0.65f).SetEase(Ease.Linear).SetDelay(0.15f));

    [Theory]
    [InlineData(0.075f, 0.5f)]
    [InlineData(0.15f, 1f)]
    [InlineData(0.29f, 1f)]    // the delay of the second tween is a pause
    [InlineData(0.625f, 0.5f)] // half-way through clearing
    [InlineData(0.96f, 0f)]
    public void FadeSequence_CoversHoldsAndClears(float time, float expectedAlpha)
    {
        // Clearing starts at 0.15 + 0.15 = 0.30 s and ends at 0.95 s. At 0.625 s, 0.325 of its
        // 0.65 s have passed, so the alpha is 0.5.
        foreach (int ticks in new[] { 1, 7, 60 }) // one tick carries its rest over into the next member
        {
            var material = new Material { Color = Color.Black.WithAlpha(0f) };
            var fade = Fade(material);
            Run(time, ticks);
            Assert.Equal(expectedAlpha, material.Alpha, 4);
            Assert.Equal(time > 0.95f, fade.IsComplete);
            // Most of the cases stop in mid-fade; without this the old fade would go on running
            // during the next round's ticks.
            manager.KillAll();
        }
    }

    [Fact]
    public void Join_RunsWithTheLastAppended_AndTheGroupEndsWithItsLongestMember()
    {
        var v = Vector3.Zero;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => v.X, x => v.X = x, 1f, 0.2f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => v.Y, y => v.Y = y, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => v.Z, z => v.Z = z, 1f, 0.1f).SetEase(Ease.Linear));

        // X runs from 0 to 0.2 s and Y from 0 to 0.5 s, so Z runs from 0.5 to 0.6 s. The ticks
        // stop at 0.1, 0.4, 0.55 and 0.61 s.
        manager.Tick(0.1f);
        Assert.Equal(0.5f, v.X, 5);
        Assert.Equal(0.2f, v.Y, 5);
        Assert.Equal(0f, v.Z);
        manager.Tick(0.3f);
        Assert.Equal(1f, v.X);
        Assert.Equal(0.8f, v.Y, 5);
        Assert.Equal(0f, v.Z); // waits for the longer joined member
        manager.Tick(0.15f);
        Assert.Equal(1f, v.Y);
        Assert.Equal(0.5f, v.Z, 4);
        Assert.False(s.IsComplete);
        manager.Tick(0.06f);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void IntervalsAndMemberDelays_ArePauses_AndAMemberReadsItsStartValueWhenItsTurnComes()
    {
        float a = 0, b = 5;
        Tweens.Sequence()
            .Append(Tweens.To(() => a, x => a = x, 1f, 0.1f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .Append(Tweens.To(() => b, x => b = x, 10f, 0.1f).SetEase(Ease.Linear).SetDelay(0.05f)); // starts at 0.35 s

        manager.Tick(0.2f);
        b = 3f; // changed before its turn: the member must start from here
        manager.Tick(0.14f);
        Assert.Equal(3f, b);
        // From 3 to 10, half-way is 6.5. Had the start value been read when the sequence was
        // built, it would be 7.5.
        manager.Tick(0.06f); // 0.40 s: half-way
        Assert.Equal(6.5f, b, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void CompletionActions_RunInTimeOrder_MembersBeforeTheirSequence(int ticks)
    {
        var order = new List<string>();
        float x = 0;
        Tweens.Sequence().OnComplete(() => order.Add("sequence"))
            .Append(Tweens.To(() => x, v => x = v, 1f, 0.1f).OnComplete(() => order.Add("first")))
            .AppendInterval(0.1f)
            .Append(Tweens.To(() => x, v => x = v, 2f, 0.1f).OnComplete(() => order.Add("second")));
        // The sequence lasts 0.3 s, so with a single tick of 0.4 s all three actions fall into the
        // same tick and must still come in order.
        Run(0.4f, ticks);
        Assert.Equal(new[] { "first", "second", "sequence" }, order);
    }

    [Fact]
    public void OpeningThePanelWhileItCloses_KillsTheClosingSequenceBeforeItsCompletionAction()
    {
        var panel = engine.CreateObject("settingsPanel").Transform;
        var background = new Material { Color = Color.Black.WithAlpha(1f) };
        bool canvasShown = true;
        const string id = "SettingsPanelAnimation";

        Tweens.Sequence().SetId(id).OnComplete(() => canvasShown = false)
            .Append(Tweens.LocalScale(panel, Vector3.One * 0.2f, 0.15f).SetEase(Ease.Linear))
            .Join(Tweens.Alpha(background, 0f, 0.15f));
        manager.Tick(0.075f);
        // Half-way from 1 to 0.2: 1 - 0.8 * 0.5 = 0.6.
        Assert.Equal(0.6f, panel.LocalScale.X, 5);

        // The count is 1 although the sequence has two members: the id belongs to the sequence,
        // and its members go with it.
        Assert.Equal(1, Tweens.Kill(id));
        // Has to come before the opening sequence first ticks, because its scale tween reads its
        // start value then.
        panel.LocalScale = Vector3.Zero;
        var opening = Tweens.Sequence().SetId(id)
            .Append(Tweens.LocalScale(panel, Vector3.One, 0.5f).SetEase(Ease.OutBack))
            .Join(Tweens.Alpha(background, 1f, 0.5f));
        manager.Tick(0.25f);
        Assert.Equal(Easing.Evaluate(Ease.OutBack, 0.5f), panel.LocalScale.X, 5); // grows again from 0, overshooting
        manager.Tick(0.25f);

        // Still true half a second later, so the killed sequence never ran its completion action.
        Assert.True(canvasShown);
        Assert.True(opening.IsComplete);
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.Equal(1f, background.Alpha);
    }

    [Fact]
    public void KillWithComplete_FinishesTheRemainingMembersInOrder()
    {
        var order = new List<string>();
        float a = 0, b = 0;
        var s = Tweens.Sequence().SetId("s").OnComplete(() => order.Add("sequence"))
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f).OnComplete(() => order.Add("a")))
            .Append(Tweens.To(() => b, v => b = v, 2f, 1f).SetDelay(1f).OnComplete(() => order.Add("b")));
        // Leaves the first member half-way and the second not yet started, so the kill has to
        // finish both kinds.
        manager.Tick(0.5f);

        // The values jump to their ends within this call, the second member's delay included; no
        // further tick is needed.
        manager.Kill("s", complete: true);
        Assert.Equal((1f, 2f), (a, b));
        Assert.Equal(new[] { "a", "b", "sequence" }, order);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void LoopedSequence_RestartsEachPass_RunningItsMembersActionsEveryTime()
    {
        // A hand that slides 6 units at 2 units per second, is put back at its start, 100 times.
        var hand = engine.CreateObject("hand").Transform;
        var init = new Vector3(1, 2, 3);
        var end = init + new Vector3(6, 0, 0);
        hand.Position = init;
        int slides = 0, sequenceDone = 0;
        // SetSpeedBased makes the 2 a speed instead of a duration: 6 units take 3 s, and 100
        // passes take 300 s.
        var s = Tweens.Sequence().SetId(hand).SetLoops(100).OnComplete(() => sequenceDone++)
            .Append(Tweens.Position(hand, end, 2f).SetSpeedBased().SetEase(Ease.Linear)
                .OnComplete(() => { slides++; hand.Position = init; }));

        // 4.5 s in 288 ticks is 1/64 s each, which a float holds exactly, so the long run below
        // gathers no rounding error.
        Run(4.5f, 288);
        Assert.Equal(1, slides);
        Assert.Equal(init.X + 3f, hand.Position.X, 4); // 1.5 s into the second pass

        // 295.5 s are 18912 such ticks. One fewer stops at 300 s less 1/64 s, with the last slide
        // still under way.
        Run(295.5f - 0.015625f, 18912 - 1); // to just before 300 s
        Assert.Equal(99, slides);
        Assert.False(s.IsComplete);
        Run(0.03125f, 2);
        Assert.Equal(100, slides);
        Assert.Equal(1, sequenceDone);
        // The member's action runs after its last position has been set, so the hand rests at its
        // start and not at the end of the slide.
        Assert.Equal(init, hand.Position);
        // A finished sequence is no longer found by its id.
        Assert.Equal(0, Tweens.Kill(hand));
    }

    [Fact]
    public void Sequence_RefusesChangesOnceItRuns_AndMembersThatAlreadyRunOrBelongElsewhere()
    {
        float x = 0;
        var running = Tweens.To(() => x, v => x = v, 1f, 1f);
        var member = Tweens.To(() => x, v => x = v, 1f, 1f);
        var s = Tweens.Sequence().Append(member);
        // This tick sets both the lone tween and the sequence running, which is what the first two
        // refusals below depend on.
        manager.Tick(0.1f);

        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => s.Append(Tweens.To(() => x, v => x = v, 1f, 1f)));
        // This sequence has not started, so the refusals come from what is passed in: a member
        // that belongs to s, and the sequence itself.
        var other = Tweens.Sequence();
        Assert.Throws<InvalidOperationException>(() => other.Join(member));
        Assert.Throws<InvalidOperationException>(() => other.Append(other));
    }
}
