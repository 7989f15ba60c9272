using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.Physics3D;
using Xunit;

namespace TamsorGames.Tests.Campaign;

/// <summary>Rope13's crate must tip off a single pass of the rope: moved before the release to lie right over
/// the rope as the level lays it out, or just beside it, it must not balance there and win without a V.</summary>
public class TippingCrateTests
{
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void CrateOverTheUnsteeredRope_TipsOff(float besideTheRope)
    {
        int level = CampaignTests.CatalogueLevels().Where(r => (string)r[0] == "Rope13").Select(r => (int)r[1]).Single();
        using var game = new TestGame();
        var bot = HeadlessPlay.Start(game, level, _ => new PointerScript(new[] { PointerStep.Wait(1), PointerStep.Click("check"), PointerStep.Wait(8) }));
        bot.MaxVerdicts = 1;
        LevelObject? found = null;
        Assert.True(HeadlessPlay.RunUntil(game.Engine, () => (found = game.Engine.FindFirst<LevelObject>()) != null));
        var crate = found.Must().Transform;
        // The laid-out rope runs along x: the link nearest the crate gives the line's depth under it.
        var nearest = game.Engine.FindAll<Rigidbody3D>().Where(b => b.SceneObject.Name.Contains("Link"))
            .MinBy(b => MathF.Abs(b.Position.X - crate.Position.X)).Must();
        crate.Position = new Vector3(crate.Position.X, crate.Position.Y, nearest.Position.Z + besideTheRope);
        HeadlessPlay.RunUntil(game.Engine, () => game.Engine.QuitRequested, 120);
        Assert.Single(bot.Verdicts);
        Assert.False(bot.Verdicts[0].Won, $"the crate balanced on a single pass {besideTheRope} units beside the rope and won");
    }
}
