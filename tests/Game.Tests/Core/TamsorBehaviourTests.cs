/*
 * Checks when a behaviour's physics hooks and delayed actions run, by stepping the engine one
 * frame at a time. Start builds a scene with one Probe, which writes down the frame and physics
 * step of each hook. Frames of NoStep and OneStep let a test advance the frame count without the
 * physics, or both together. The delayed actions only raise a counter, so a count of 1 also shows
 * that they ran once.
 */
using Xunit;

namespace TamsorGames.Tests;

public class TamsorBehaviourTests
{
    sealed class Probe : TamsorBehaviour
    {
        public readonly List<string> Hooks = new();
        protected override void OnFirstPhysicsStep() => Hooks.Add($"first@frame{Engine.Time.FrameCount}/step{Engine.Time.PhysicsStepCount}");
        protected override void OnSecondPhysicsStep() => Hooks.Add($"second@frame{Engine.Time.FrameCount}/step{Engine.Time.PhysicsStepCount}");
    }

    const float NoStep = 0.001f;   // a frame too short for a physics step
    const float OneStep = 0.02f;   // a frame of exactly one physics step

    /// <summary>
    /// The game is handed over undisposed; each test disposes it through its own using declaration.
    /// </summary>
    static (TestGame, Probe) Start()
    {
        var game = new TestGame();
        var probe = game.Add<Probe>();
        game.Engine.StartScene();
        return (game, probe);
    }

    [Fact]
    public void Hooks_RunOneFrameAfterEnabling_ThenAfterTheNextPhysicsStep()
    {
        var (game, probe) = Start();
        using var _ = game;
        game.Engine.Frame(NoStep);
        game.Engine.Frame(NoStep);
        game.Engine.Frame(OneStep);
        // The first hook needs only a frame and runs before any physics step. The second frame has
        // no step, so the second hook waits until the third frame brings one.
        Assert.Equal(new[] { "first@frame1/step0", "second@frame3/step1" }, probe.Hooks);
    }

    [Fact]
    public void DoAfterSecond_Zero_RunsInALaterFrame_NeverAtOnce()
    {
        var (game, probe) = Start();
        using var _ = game;
        int calls = 0;
        probe.DoAfterSecond(0, () => calls++);
        Assert.Equal(0, calls);
        game.Engine.Frame(NoStep);
        Assert.Equal(0, calls);
        game.Engine.RunFrames(3, NoStep);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DoAfterSecond_CountsGameTime()
    {
        var (game, probe) = Start();
        using var _ = game;
        game.Engine.Time.TimeScale = 2f;
        int calls = 0;
        probe.DoAfterSecond(1f, () => calls++);
        game.Engine.RunFrames(27); // 0.45 s of real time, 0.9 s of game time
        Assert.Equal(0, calls);
        // Six more frames make 33 in all, 0.55 s of real time and 1.1 s of game time, which is
        // past the delay of 1 s.
        game.Engine.RunFrames(6);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A count of 1.5 waits for two steps. Zero and negative counts wait for none, but the action
    /// still runs only in the next frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-2f, 0)]
    [InlineData(1f, 1)]
    [InlineData(1.5f, 2)]
    public void DoAfterPhysicsStep_WaitsAFrame_ThenTheCountRoundedUp(float count, int steps)
    {
        var (game, probe) = Start();
        using var _ = game;
        int calls = 0;
        probe.DoAfterPhysicsStep(count, () => calls++);
        game.Engine.Frame(NoStep);
        for (int i = 0; i < steps; i++)
        {
            // Checked before each step, so an action that runs one step too early fails here.
            Assert.Equal(0, calls);
            game.Engine.Frame(OneStep);
        }
        Assert.Equal(1, calls);
        game.Engine.RunFrames(5, OneStep);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Disabling_CancelsEverythingScheduled()
    {
        var (game, probe) = Start();
        using var _ = game;
        int calls = 0;
        probe.DoAfterSecond(0.1f, () => calls++);
        probe.DoAfterPhysicsStep(1, () => calls++);
        // One frame passes first, so that both actions are already waiting when the component is
        // disabled.
        game.Engine.Frame(NoStep);
        probe.Enabled = false;
        probe.Enabled = true;
        // Sixty frames are about 1 s, well past the 0.1 s and the single step asked for, so
        // enabling the component again has not revived either action.
        game.Engine.RunFrames(60);
        Assert.Equal(0, calls);
    }
}
