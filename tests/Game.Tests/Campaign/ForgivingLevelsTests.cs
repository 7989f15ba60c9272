using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using Xunit;

namespace TamsorGames.Tests.Campaign;

/// <summary>A player never draws the stored solution exactly. Every point of a level's solution is moved
/// at random, with fixed seeds, by up to 2 % of the screen width (21.6 reference pixels) in a drawing level
/// and 4 % (43.2) in a rope level, whose swipes a player makes by feel, and the level must still be won in at
/// least 9 of 10 such trials: levels may ask for care, not for pixel precision.</summary>
public class ForgivingLevelsTests
{
    internal static readonly float DrawingJitter = ScriptJitter.Radius(ScriptJitter.DrawingPercent), RopeJitter = ScriptJitter.Radius(ScriptJitter.RopePercent);
    const int Trials = 10, WinsNeeded = 9;

    public static IEnumerable<object[]> CatalogueLevels() => CampaignTests.CatalogueLevels();

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void JitteredSolutions_StillWin(string name, int level)
    {
        var lost = new List<int>();
        float radius = CampaignTests.IsRopeLevel(name) ? RopeJitter : DrawingJitter;
        for (int seed = 1; seed <= Trials; seed++)
            if (!PlayJittered(level, seed, radius)) lost.Add(seed);
        Assert.True(Trials - lost.Count >= WinsNeeded,
            $"{name}: won {Trials - lost.Count} of {Trials} jittered solutions; lost with seeds {string.Join(", ", lost)}");
    }

    /// <summary>Plays the level once, headless through the real pointer path, with its solution jittered by
    /// <paramref name="seed"/>; true when it is won.</summary>
    static bool PlayJittered(int level, int seed, float radius)
    {
        using var game = new TestGame();
        var bot = HeadlessPlay.Start(game, level, data => ScriptJitter.Jittered(data.Solution, radius, new Random(seed)));
        bot.MaxVerdicts = 1;
        HeadlessPlay.RunUntil(game.Engine, () => game.Engine.QuitRequested);
        // A rope tutorial shows its check icon only once the head reaches the last step: a swipe that never
        // gets it there is a level not won.
        Assert.True(bot.Verdicts.Count <= 1);
        return bot.Verdicts.Count == 1 && bot.Verdicts[0].Won;
    }
}
