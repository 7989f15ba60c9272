/*
 * Exercises routines that a component starts with StartRoutine and that yield a Wait to say when
 * they go on. Make builds an engine with a Host and starts the scene; a test then drives time by
 * hand through Frame or RunFrames. The Host's log records the frame and physics step in which a
 * routine began and ended, so a begin entry without its end entry means the routine is still
 * waiting or was stopped.
 */
using System.Collections.Generic;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Core;

public class RoutineTests
{
    sealed class Host : Component
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Logs once before its only yield and once after it, so the number of entries tells how
        /// far a routine got.
        /// </summary>
        public IEnumerator<Wait> Seq(Wait w, string name)
        {
            log.Add($"{name} begin f{Engine.Time.FrameCount}");
            yield return w;
            log.Add($"{name} end f{Engine.Time.FrameCount} s{Engine.Time.PhysicsStepCount}");
        }
    }

    /// <summary>
    /// The sink goes in before the component and the scene start, so their log output is captured
    /// too. No frame runs here: a test takes over at frame 0.
    /// </summary>
    static (Engine, Host) Make()
    {
        var e = new Engine();
        e.Log.SetSink(new CaptureLogSink());
        var h = e.CreateObject("h").AddComponent<Host>();
        e.StartScene();
        return (e, h);
    }

    [Fact]
    public void RoutineRunsToItsFirstWaitAtOnce()
    {
        var (e, h) = Make();
        h.StartRoutine(h.Seq(Wait.NextFrame, "r"));
        Assert.Equal(new[] { "r begin f0" }, h.log);
    }

    [Theory]
    [InlineData(0f, 2)]      // a zero wait resumes in a later frame, never at once
    [InlineData(0.05f, 4)]   // started in frame 1 of 1/60 s frames: due after three more frames
    [InlineData(0.1f, 7)]
    public void SecondsWait_ResumesInTheFirstFrameAtOrPastTheTime(float seconds, int expectedFrame)
    {
        var (e, h) = Make();
        e.Frame(1 / 60f);
        h.StartRoutine(h.Seq(Wait.ForSeconds(seconds), "r"));
        // The limit of ten frames makes a routine that does not resume fail at log[1] instead of
        // looping forever. Started at 1/60 s, the 0.1 s wait is due at 7/60 s, hence frame 7.
        for (int i = 0; i < 10 && h.log.Count < 2; i++) e.Frame(1 / 60f);
        // The space after the number keeps f2 from also matching f20.
        Assert.StartsWith($"r end f{expectedFrame} ", h.log[1]);
    }

    [Fact]
    public void SecondsWait_UsesGameTime()
    {
        var (e, h) = Make();
        e.Time.TimeScale = 2f;
        h.StartRoutine(h.Seq(Wait.ForSeconds(1f), "r"));
        e.RunFrames(29, 1 / 60f); // 0.967 s of game time
        Assert.Single(h.log);
        // 31 frames give 31/60 × 2 = 1.033 s. Checking on both sides of 1 s, and not exactly at
        // it, keeps rounding from deciding the result.
        e.RunFrames(2, 1 / 60f);
        Assert.Equal(2, h.log.Count);
    }

    [Fact]
    public void PhysicsStepWait_ResumesAfterTheNextStep_NotInAFrameWithoutSteps()
    {
        var (e, h) = Make();
        h.StartRoutine(h.Seq(Wait.PhysicsStep, "r"));
        e.Frame(0.01f); // no step yet
        Assert.Single(h.log);
        e.Frame(0.01f); // the first step happens here
        Assert.Equal("r end f2 s1", h.log[1]);
    }

    [Fact]
    public void ChainedPhysicsWaits_CountOneStepEach()
    {
        var (e, h) = Make();
        var stepsSeen = new List<long>();
        h.StartRoutine(Counting(e, stepsSeen));
        // One frame must be able to resume the same routine several times: the three waits take
        // steps 1, 2 and 3, and steps 4 and 5 find it finished.
        e.Frame(0.1f); // five steps in one frame
        Assert.Equal(new long[] { 1, 2, 3 }, stepsSeen);
    }

    static IEnumerator<Wait> Counting(Engine e, List<long> seen)
    {
        for (int i = 0; i < 3; i++) { yield return Wait.PhysicsStep; seen.Add(e.Time.PhysicsStepCount); }
    }

    [Fact]
    public void OperationWait_ResumesOnTheFrameAfterCompletion()
    {
        var (e, h) = Make();
        var op = new AsyncOperation();
        h.StartRoutine(h.Seq(Wait.For(op), "r"));
        e.RunFrames(3);
        Assert.Single(h.log);
        op.Complete();
        e.Frame(1 / 60f);
        Assert.Equal(2, h.log.Count);
    }

    [Fact]
    public void RoutineEnds_WhenStopped_DeactivatedOrDestroyed_ButNotWhenOnlyDisabled()
    {
        var (e, h) = Make();
        var stopped = h.StartRoutine(h.Seq(Wait.NextFrame, "stopped"));
        stopped.Stop();
        e.Frame(1 / 60f);
        Assert.DoesNotContain(h.log, s => s.StartsWith("stopped end"));

        var disabledOnly = h.StartRoutine(h.Seq(Wait.NextFrame, "disabled"));
        // Disabling the component leaves its routines running; only the object's active state ends
        // them.
        h.Enabled = false;
        e.Frame(1 / 60f);
        Assert.Contains(h.log, s => s.StartsWith("disabled end"));
        h.Enabled = true;

        var deact = h.StartRoutine(h.Seq(Wait.NextFrame, "deact"));
        // Switched off and on again before a frame runs, so the routine must end at the
        // deactivation itself and not come back with the object.
        h.SceneObject.SetActive(false);
        h.SceneObject.SetActive(true);
        e.Frame(1 / 60f);
        Assert.False(deact.IsRunning);
        Assert.DoesNotContain(h.log, s => s.StartsWith("deact end"));

        var gone = h.StartRoutine(h.Seq(Wait.NextFrame, "gone"));
        e.Destroy(h.SceneObject);
        e.Frame(1 / 60f);
        Assert.False(gone.IsRunning);
        Assert.DoesNotContain(h.log, s => s.StartsWith("gone end"));
    }

    [Fact]
    public void StopAll_StopsEveryRoutineOfTheComponent()
    {
        var (e, h) = Make();
        var a = h.StartRoutine(h.Seq(Wait.ForSeconds(1), "a"));
        var b = h.StartRoutine(h.Seq(Wait.PhysicsStep, "b"));
        h.StopAllRoutines();
        e.RunFrames(120);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        // Just the two begin entries, although both waits would have been met while the frames
        // ran.
        Assert.Equal(2, h.log.Count);
    }

    [Fact]
    public void StartingOnAnInactiveObject_LogsAndDoesNotRun()
    {
        var sink = new CaptureLogSink();
        var (e, h) = Make();
        // Replaces the sink that Make installed, so the error can be read here.
        e.Log.SetSink(sink);
        h.SceneObject.SetActive(false);
        var r = h.StartRoutine(h.Seq(Wait.NextFrame, "r"));
        // A refused start still returns a handle to query, and not even the part before the first
        // wait has run.
        Assert.False(r.IsRunning);
        Assert.Empty(h.log);
        Assert.True(sink.Has(LogLevel.Error));
    }
}
