using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.Physics3D;
using Xunit;

namespace TamsorGames.Tests.Campaign;

/// <summary>A rope level whose released object is given a force that is not finite: the level is stopped with
/// one error line naming the level and the body, it is neither won nor lost (the object frozen with a velocity
/// that is no number would otherwise "come to rest" and win), and autoplay ends the run with "level N error".</summary>
public class PhysicsFaultLevelTests
{
    const int RopeLevel = 7; // Rope02

    /// <summary>Each part of the push is finite, the sum of the two is not.</summary>
    sealed class Runaway : Component
    {
        protected internal override void FixedUpdate()
        {
            var rb = SceneObject.GetComponent<Rigidbody3D>();
            for (int i = 0; i < 2; i++) rb?.AddForce(new System.Numerics.Vector3(float.MaxValue, 0, 0));
        }
    }

    // The bot has asked to quit, which ends RunFrames; the frames go on here regardless.
    static void Frames(Engine engine, int n)
    {
        for (int i = 0; i < n; i++) engine.Frame(GameHost.HeadlessFrameSeconds);
    }

    [Fact]
    public void ANonFiniteForce_StopsTheLevel_WithOneErrorLine_AndNoVerdict()
    {
        using var game = new TestGame();
        var bot = HeadlessPlay.Start(game, RopeLevel, data => data.Solution);
        var output = new StringWriter();
        bot.Output = output;
        var levels = game.Engine.FindFirst<LevelSystem>().Must();
        Assert.True(HeadlessPlay.RunUntil(game.Engine, () => game.Engine.FindFirst<LevelObject>() != null));
        var ball = game.Engine.FindFirst<LevelObject>().Must();
        ball.SceneObject.AddComponent<Runaway>(); // acts once the object is released (a kinematic body takes no force)

        Assert.True(HeadlessPlay.RunUntil(game.Engine, () => bot.StoppedByError, 90), "the level was not stopped");
        Frames(game.Engine, 600); // long past any verdict the level could still give

        Assert.Equal($"level {RopeLevel} error", output.ToString().Trim());
        Assert.Empty(bot.Verdicts);
        Assert.True(levels.IsStoppedByError);
        var errors = game.Messages.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception or LogLevel.Assert).ToList();
        var line = Assert.Single(errors).Message;
        Assert.StartsWith($"Level {RopeLevel} (Rope02) is stopped, neither won nor lost: the 3D physics of body 'Rope02/LevelBall' turned non-finite (its ", line);

        // The next load starts afresh: the world steps again and the level can be played.
        levels.RestartLevel();
        Frames(game.Engine, 120);
        Assert.False(levels.IsStoppedByError);
        Assert.All(game.Engine.PhysicsWorlds, w => Assert.Null(w.Fault));
    }
}
