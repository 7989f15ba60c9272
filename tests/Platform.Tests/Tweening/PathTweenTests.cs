/*
 * Checks tweens that move a transform along a curve through given points: order, even speed, loops
 * and the case without points. The constructor calls Tweens.Init with a fresh engine before any
 * tween is made, and keeps the manager it returns. No test waits for real time: Trace ticks that
 * manager by hand and notes the hand's position after each tick, so the tests judge the motion
 * from those samples.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Tweening;
using Xunit;

namespace TamsorGames.Tests.Tweening;

public class PathTweenTests
{
    const float Step = 1f / 64f; // exact in binary, so long runs add up exactly
    static readonly Vector3 HandStart = new(0, 0, 0);
    static readonly Vector3[] Points = { new(1, 1, 0.5f), new(2, 0, 1), new(1, -1, 1.5f), new(0, 0, 2) }; // a figure in 3D

    readonly TweenManager manager;
    readonly Transform hand;

    public PathTweenTests()
    {
        var engine = new Engine();
        engine.Log.SetSink(new CaptureLogSink());
        manager = Tweens.Init(engine);
        hand = engine.CreateObject("hand").Transform;
        hand.Position = HandStart;
    }

    List<Vector3> Trace(float seconds, float step)
    {
        var positions = new List<Vector3>();
        // Rounded, because the division of two floats can land just beside the whole number of
        // ticks.
        for (int i = 0; i < Math.Round(seconds / step); i++)
        {
            manager.Tick(step);
            positions.Add(hand.Position);
        }
        return positions;
    }

    [Fact]
    public void PathTween_StartsAtTheTarget_PassesEveryPointInOrder_AndEndsOnTheLast()
    {
        var tween = Tweens.Path(hand, Points, 4f, resolution: 10).SetEase(Ease.Linear);
        var trace = Trace(4f, 1f / 1000f);

        Assert.True(Vector3.Distance(HandStart, trace[0]) < 0.01f);
        int previousIndex = -1;
        foreach (var point in Points)
        {
            // Finds the sample closest to the point. The index must rise from point to point,
            // which shows the order in which they are passed.
            int nearest = 0;
            for (int i = 1; i < trace.Count; i++)
                if (Vector3.Distance(trace[i], point) < Vector3.Distance(trace[nearest], point)) nearest = i;
            Assert.True(Vector3.Distance(trace[nearest], point) < 0.005f, $"passes {point} at {trace[nearest]}");
            Assert.True(nearest > previousIndex, "points are passed in order");
            previousIndex = nearest;
        }
        Assert.True(tween.IsComplete);
        Assert.Equal(Points[^1], hand.Position);
    }

    [Theory]
    [InlineData(10, 1.15f)] // walking by curve parameter instead of length would vary by about 55 % here
    [InlineData(50, 1.01f)] // a finer resolution measures the length more closely
    public void PathTween_WithALinearEase_MovesAtAnEvenSpeed(int resolution, float fastestOverSlowest)
    {
        Tweens.Path(hand, Points, 4f, resolution).SetEase(Ease.Linear);
        var trace = Trace(4f, 1f / 50f);
        float slowest = float.MaxValue, fastest = 0;
        // The last step is left out, since the tween's end may cut it short and make it look slow.
        for (int i = 1; i < trace.Count - 1; i++)
        {
            float d = Vector3.Distance(trace[i - 1], trace[i]);
            slowest = MathF.Min(slowest, d);
            fastest = MathF.Max(fastest, d);
        }
        Assert.True(fastest / slowest < fastestOverSlowest, $"step lengths {slowest} .. {fastest}");
    }

    [Fact]
    public void TwentyLoopsOfFourSeconds_EndAfterEightySeconds_ThenRunTheCompletionAction()
    {
        int done = 0;
        Tweens.Path(hand, Points, 4f, resolution: 10).SetEase(Ease.Linear).SetLoops(20).SetId(hand)
            .OnComplete(() => { done++; hand.SceneObject.SetActive(false); });

        Trace(0.5f, Step);
        var halfSecondIn = hand.Position;
        // 40 s are ten whole loops of 4 s, so the hand must be back where it was at 0.5 s.
        Trace(40f, Step); // each loop restarts from where the hand was when the tween started
        Assert.True(Vector3.Distance(halfSecondIn, hand.Position) < 1e-4f);

        // Brings the total to 80 s less one step, the last tick at which the tween must still run.
        // The two steps after it cross the end.
        Trace(39.5f - Step, Step);
        Assert.Equal(0, done);
        Assert.True(hand.SceneObject.ActiveSelf);
        Trace(2 * Step, Step);
        Assert.Equal(1, done);
        Assert.False(hand.SceneObject.ActiveSelf);
        Assert.Equal(Points[^1], hand.Position);
    }

    [Fact]
    public void PathWithoutPoints_HoldsThePositionForItsDuration()
    {
        // Moved away from the start set in the constructor, so that holding the position differs
        // from falling back to the origin.
        hand.Position = new Vector3(3, 4, 5);
        var tween = Tweens.Path(hand, Array.Empty<Vector3>(), 1f);
        Trace(0.5f, Step);
        Assert.Equal(new Vector3(3, 4, 5), hand.Position);
        Assert.False(tween.IsComplete);
        // 32 and 32 ticks of 1/64 s add up to exactly 1 s, so the tween completes on the last tick
        // without a margin.
        Trace(0.5f, Step);
        Assert.True(tween.IsComplete);
    }
}
