using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using Xunit;

namespace TamsorGames.Tests.Campaign;

/// <summary>The rope as a level lays it out is one pass, a line, and no net: pressing the check icon before
/// any steering loses every rope level that shows the icon from the start (the guided tutorial shows it only
/// at its last step).</summary>
public class UnsteeredRopeTests
{
    public static IEnumerable<object[]> RopeLevelsWithTheCheckIconShown()
    {
        var data = CampaignTests.ShippedData();
        return CampaignTests.CatalogueLevels().Where(r =>
        {
            var root = data.Levels[(string)r[0]].Root;
            return root.GetComponentInChildren<LevelObject>(includeInactive: true) != null &&
                   !root.GetComponentsInChildren<TutorialTrigger>(includeInactive: true).Any(t => t.isTutorialFinisherTrigger);
        });
    }

    [Theory]
    [MemberData(nameof(RopeLevelsWithTheCheckIconShown))]
    public void CheckWithoutSteering_LosesTheLevel(string name, int level)
    {
        using var game = new TestGame();
        var bot = HeadlessPlay.Start(game, level, _ => new PointerScript(new[] { PointerStep.Click("check"), PointerStep.Wait(8) }));
        bot.MaxVerdicts = 1;
        HeadlessPlay.RunUntil(game.Engine, () => game.Engine.QuitRequested);
        Assert.True(bot.Verdicts.Count == 1, $"{name}: no verdict");
        Assert.False(bot.Verdicts[0].Won, $"{name}: won without any steering");
    }
}
