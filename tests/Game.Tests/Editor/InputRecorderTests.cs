using System.Numerics;
using TamsorGames.Platform.Data;
using Xunit;

namespace TamsorGames.Tests.Editor;

/// <summary>A test-play's pointer, sampled a frame at a time, becomes a script in the shipped format that a
/// headless replay plays to the verdict the player saw.</summary>
public class InputRecorderTests
{
    const float Frame = 1.5f / 60; // game seconds of a 60 Hz frame at the game's time scale

    /// <summary>Idle, a straight stroke from <paramref name="from"/> to <paramref name="to"/>, a pause, the
    /// check icon (pressed for a few frames, or not seen at all), a pause: as the window samples it.</summary>
    static InputRecorder Play(Vector2 from, Vector2 to, bool checkPressSeen)
    {
        var r = new InputRecorder();
        for (int i = 0; i < 30; i++) r.Sample(Frame, new Vector2(540, 300), false, false);
        for (int i = 0; i <= 24; i++) r.Sample(Frame, Vector2.Lerp(from, to, i / 24f), true, false);
        for (int i = 0; i < 20; i++) r.Sample(Frame, to, false, false);
        if (checkPressSeen)
            for (int i = 0; i < 3; i++) r.Sample(Frame, new Vector2(540, 200), true, true);
        r.Check();
        for (int i = 0; i < 40; i++) r.Sample(Frame, new Vector2(540, 200), false, false);
        return r;
    }

    [Fact]
    public void AStraightStroke_IsOneDownOneMoveOneUp_ThenTheCheckIcon()
    {
        var script = Play(new Vector2(680, 1000), new Vector2(880, 1000), checkPressSeen: true).Finish();

        Assert.Equal(new[] { PointerStepKind.Down, PointerStepKind.Move, PointerStepKind.Up, PointerStepKind.Wait, PointerStepKind.Click, PointerStepKind.Wait },
            script.Steps.Select(s => s.Kind));
        Assert.Equal(new Vector2(680, 1000), script.Steps[0].Position);
        Assert.Equal(new Vector2(880, 1000), script.Steps[1].Position);
        Assert.Equal(24 * Frame, script.Steps[1].Seconds, 3);
        Assert.Equal("check", script.Steps[4].Target);
        Assert.Equal(40 * Frame + InputRecorder.TailSeconds, script.Steps[5].Seconds, 3);
        Assert.Equal("""[{"down":[680,1000]},{"move":[880,1000],"seconds":0.6},{"up":true},{"wait":0.525},{"click":"check"},{"wait":2}]""",
            InputRecorder.ToJson(script).ToJsonString());
    }

    [Theory]
    [InlineData(680, 880, false, ReplayVerdict.Won)]   // over the enemy only
    [InlineData(200, 880, true, ReplayVerdict.Lost)]   // over the innocent too
    public void ARecordedPlay_ReplaysHeadlessToTheSameVerdict(float fromX, float toX, bool checkPressSeen, ReplayVerdict verdict)
    {
        using var game = new TestGame();
        var script = Play(new Vector2(fromX, 1000), new Vector2(toX, 1000), checkPressSeen).Finish();
        var text = File.ReadAllText(Path.Combine(GameHost.DefaultAssetsDir, "levels", "Level03.json")).Replace("\"Level03\"", "\"Mine\"");

        Assert.Equal(verdict, LevelReplay.Run(GameHost.DefaultAssetsDir, text, script).Verdict);
    }
}
