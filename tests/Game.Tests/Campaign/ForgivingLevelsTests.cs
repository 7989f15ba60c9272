using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests.Campaign;

/// <summary>A player never draws the stored solution exactly. Every point of a level's solution is moved
/// at random by up to 2 % of the screen width (21.6 reference pixels), with fixed seeds, and the level
/// must still be won in at least 9 of 10 such trials: levels may ask for care, not for pixel precision.</summary>
public class ForgivingLevelsTests
{
    const float JitterRadius = 0.02f * PointerScript.ReferenceWidth;
    const int Trials = 10, WinsNeeded = 9;

    public static IEnumerable<object[]> CatalogueLevels() => CampaignTests.CatalogueLevels();

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void JitteredSolutions_StillWin(string name, int level)
    {
        var lost = new List<int>();
        for (int seed = 1; seed <= Trials; seed++)
            if (!PlayJittered(level, seed)) lost.Add(seed);
        Assert.True(Trials - lost.Count >= WinsNeeded,
            $"{name}: won {Trials - lost.Count} of {Trials} jittered solutions; lost with seeds {string.Join(", ", lost)}");
    }

    /// <summary>Plays the level once, headless through the real pointer path, with its solution jittered by
    /// <paramref name="seed"/>; true when it is won.</summary>
    static bool PlayJittered(int level, int seed)
    {
        using var game = new TestGame();
        var options = new GameOptions { Headless = true, DataDir = game.DataDir, Autoplay = true };
        var engine = game.Engine;
        GameHost.RegisterServices(engine, options);
        var data = DataLoader.Load(engine, GameHost.DefaultAssetsDir);
        Assert.True(data.Succeeded, string.Join("\n", data.Errors));
        var pointer = new ScriptedPointer();
        PointerEventSystem.Install(engine, pointer);
        var bot = engine.CreateObject("Host").AddComponent<AutoplayBot>();
        bot.Pointer = pointer;
        bot.Levels = data.Levels.ToDictionary(p => p.Key, p => p.Value with { Solution = Jittered(p.Value.Solution, new Random(seed)) });
        bot.MaxVerdicts = 1;
        bot.Output = TextWriter.Null;
        engine.StartScene();
        engine.FindFirst<SaveSystem>().SaveDataContainer.currentLevel = level;
        for (int frame = 0; frame < 60 * 60 && !engine.QuitRequested; frame++) engine.Frame(GameHost.HeadlessFrameSeconds);
        Assert.Single(bot.Verdicts);
        return bot.Verdicts[0].Won;
    }

    /// <summary>Every pressed or dragged-through point moved to a random place within the jitter radius.</summary>
    static PointerScript Jittered(PointerScript script, Random random)
    {
        if (script == null) return null;
        var steps = script.Steps.Select(step => step.Kind is PointerStepKind.Down or PointerStepKind.Move
            ? step with { Position = step.Position + RandomInDisc(random) * JitterRadius }
            : step).ToList();
        return new PointerScript(steps);
    }

    static Vector2 RandomInDisc(Random random)
    {
        double angle = random.NextDouble() * Math.Tau, r = Math.Sqrt(random.NextDouble());
        return new Vector2((float)(r * Math.Cos(angle)), (float)(r * Math.Sin(angle)));
    }
}
