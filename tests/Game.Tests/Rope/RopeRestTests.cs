using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.Physics3D;
using TamsorGames.Tests.Campaign;
using Xunit;
using Xunit.Abstractions;

namespace TamsorGames.Tests.Rope;

/// <summary>A shipped rope level, headless through the real pointer path: a still rope rests and costs no
/// physics step; a swipe wakes it; pressing the check icon releases the object, awake, while the rope rests
/// on; the object landing on the rope wakes it.</summary>
public class RopeRestTests
{
    readonly ITestOutputHelper output;
    public RopeRestTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void AStillRope_Rests_AndASwipeAReleaseAndAContact_EachWakeWhatTheyTouch()
    {
        int level = CampaignTests.CatalogueLevels().Select(r => ((string)r[0], (int)r[1])).First(l => l.Item1 == "Rope02").Item2;
        using var game = new TestGame();
        // Rest first, then one swipe, rest again, then the release with nothing steered under the object: it
        // lands on the rope's single pass.
        var bot = HeadlessPlay.Start(game, level, _ => new PointerScript(new[]
        {
            PointerStep.Wait(3), PointerStep.Down(new Vector2(600, 900)), PointerStep.Move(new Vector2(525, 975), 0.4f), PointerStep.Up(),
            PointerStep.Wait(12), PointerStep.Click("check"), PointerStep.Wait(8),
        }));
        var engine = game.Engine;
        var world = Physics3DWorld.Of(engine).Must();
        Assert.True(HeadlessPlay.RunUntil(engine, () => engine.FindFirst<RealHead>() != null));
        var head = engine.FindFirst<RealHead>().Must().rb.Must();
        var links = engine.FindFirst<RopeMeshController>().Must().joints.Select(j => j.SceneObject.GetComponent<Rigidbody3D>().Must()).ToList();
        var ball = engine.FindFirst<LevelObject>().Must().rb.Must();
        bool RopeRests() => head.IsSleeping && links.All(l => l.IsSleeping);
        double loaded = engine.Time.GameTime;

        // Still from the start: at rest by the engine's rule (a second under its resting speeds) within two seconds.
        Assert.True(HeadlessPlay.RunUntil(engine, RopeRests, 10));
        double restedAfter = engine.Time.GameTime - loaded;
        Assert.InRange(restedAfter, 0, 2);
        Assert.True(world.IsAtRest);
        var headAt = head.Position;
        Assert.True(HeadlessPlay.RunUntil(engine, () => !head.IsSleeping, 10));
        Assert.True(bot.Pointer.IsDown, "the rope woke before the swipe"); // woken by the swipe
        Assert.True(HeadlessPlay.RunUntil(engine, () => !bot.Pointer.IsDown, 2));
        double swipeEnded = engine.Time.GameTime;
        Assert.True(HeadlessPlay.RunUntil(engine, RopeRests, 20));
        double restedAgain = engine.Time.GameTime - swipeEnded;
        Assert.True(Vector3.Distance(headAt, head.Position) > 0.5f, "the swipe did not move the head");
        // Led by the swipe, the head draws the rope after it for a while, then the rope rests again under the
        // head's steady pull.
        Assert.InRange(restedAgain, 0, 4);

        Assert.True(HeadlessPlay.RunUntil(engine, () => !ball.IsKinematic, 20));
        Assert.True(HeadlessPlay.RunUntil(engine, () => !ball.IsSleeping, 0.05f)); // the release wakes the object
        Assert.True(RopeRests());      // the rope rests until something touches it
        Assert.True(HeadlessPlay.RunUntil(engine, () => !RopeRests(), 3));
        Assert.True(ball.JitterBody.Must().Contacts.Count > 0, "the rope woke without the object on it");
        output.WriteLine($"rope at rest {restedAfter:F2} s after the load and {restedAgain:F2} s after the swipe");
        Assert.True(HeadlessPlay.RunUntil(engine, () => bot.Verdicts.Count == 1, 30));
        Assert.False(bot.Verdicts[0].Won); // one pass is a line: the object rolls off
    }

    /// <summary>Played from its solution, the level comes to rest before its verdict: the object settled in
    /// the V, the rope under it and the director (at the edge its swipe was clamped to) all rest, so the last
    /// seconds before the win cost no physics step.</summary>
    [Fact]
    public void AWonRopeLevel_ComesToRest_BeforeItsVerdict()
    {
        int level = CampaignTests.CatalogueLevels().Select(r => ((string)r[0], (int)r[1])).First(l => l.Item1 == "Rope02").Item2;
        using var game = new TestGame();
        var bot = HeadlessPlay.Start(game, level, data => data.Solution);
        bot.MaxVerdicts = 1;
        var engine = game.Engine;
        Assert.True(HeadlessPlay.RunUntil(engine, () => engine.FindFirst<LevelObject>()?.rb is { IsKinematic: false }, 30));
        double released = engine.Time.GameTime;
        var world = Physics3DWorld.Of(engine).Must();
        Assert.True(HeadlessPlay.RunUntil(engine, () => world.IsAtRest || bot.Verdicts.Count > 0, 30));
        Assert.Empty(bot.Verdicts);
        output.WriteLine($"at rest {engine.Time.GameTime - released:F2} s after the release");
        Assert.True(HeadlessPlay.RunUntil(engine, () => bot.Verdicts.Count == 1, 30));
        Assert.True(bot.Verdicts[0].Won);
    }
}
