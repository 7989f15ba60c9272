using Xunit;
using Xunit.Abstractions;

namespace TamsorGames.Tests.Soak;

/// <summary>The shipped game plays 1,000 levels headless through the autoplay bot, winning or losing each
/// at random (seeded), so it goes through next levels and retries alike. After a warm-up the scene's live
/// objects and the managed memory must stay within 5 % of where they were, measured each time the level
/// measured first is loaded afresh (levels differ in size). TAMSOR_SOAK_LEVELS sets the size.</summary>
[Collection(ClassWideGameState.Name)]
[Trait("Category", "Long")]
public class LevelSoakTests
{
    const int Seed = 1224;
    // Long enough for the pools to reach the largest stroke's need: they grow on demand and keep what they
    // made, and with the endless levels shuffled four at a time the stroke that needs the most colliders
    // may first come some 60 to 80 levels in.
    const int WarmUpLevels = 100;
    const double Tolerance = 0.05;

    readonly ITestOutputHelper output;
    public LevelSoakTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void ThousandLevels_KeepLiveObjectsAndMemoryFlat()
    {
        int levels = ShippedGame.Size("TAMSOR_SOAK_LEVELS", 1_000);
        using var game = new ShippedGame();
        var host = game.Engine.CreateObject("Host");
        var bot = host.AddComponent<AutoplayBot>();
        bot.Pointer = game.Pointer;
        bot.Levels = game.Data.Levels;
        bot.Output = TextWriter.Null;
        var random = new Random(Seed);
        game.Engine.StartScene();
        bool loaded = false;
        int done = 0, losses = 0;
        var hub = game.Engine.FindFirst<EventSystem>().Must();
        hub.OnLevelLoaded.Register(() => loaded = true);
        hub.OnWinLevel.Register(() => done++);
        hub.OnLoseLevel.Register(() => { done++; losses++; });

        string? measured = null;
        (int Objects, int Components, long Bytes) baseline = default;
        var samples = new Queue<string>(); // the latest few, for the message
        int sampleCount = 0;
        long fewestBytes = long.MaxValue, mostBytes = 0;
        int fewestObjects = int.MaxValue, mostObjects = 0;
        while (done < levels)
        {
            game.Frames(1);
            Assert.True(game.Engine.Time.FrameCount < 2_000L * levels, $"only {done} verdicts in {game.Engine.Time.FrameCount} frames");
            if (bot.Verdicts.Count > 0)
            {
                // The bot's own record of verdicts grows by design; the game must not.
                bot.Verdicts.Clear();
                bot.PlayFailure = random.Next(4) == 0;
            }
            if (!loaded) continue;
            loaded = false;
            if (done < WarmUpLevels) continue;
            var template = LevelTemplate(game);
            if (measured == null)
            {
                measured = template;
                baseline = Measure(game);
                continue;
            }
            if (template != measured) continue;
            var now = Measure(game);
            samples.Enqueue($"{done}: {now.Objects} objects, {now.Components} components, {now.Bytes / 1024} KB");
            if (samples.Count > 10) samples.Dequeue();
            sampleCount++;
            (fewestBytes, mostBytes) = (Math.Min(fewestBytes, now.Bytes), Math.Max(mostBytes, now.Bytes));
            (fewestObjects, mostObjects) = (Math.Min(fewestObjects, now.Objects), Math.Max(mostObjects, now.Objects));
            Assert.True(Within(now.Objects, baseline.Objects) && Within(now.Components, baseline.Components) && NotGrown(now.Bytes, baseline.Bytes),
                $"{measured} after {done} levels, against {baseline.Objects} objects, {baseline.Components} components, {baseline.Bytes / 1024} KB after the warm-up:\n{string.Join("\n", samples)}");
        }
        Assert.True(sampleCount >= levels / 100, $"only {sampleCount} samples of {measured}");
        output.WriteLine($"{levels} levels, {sampleCount} samples of {measured} against {baseline.Objects} objects and {baseline.Bytes / 1024} KB after the warm-up: " +
            $"objects {fewestObjects}..{mostObjects}, managed memory {fewestBytes / 1024}..{mostBytes / 1024} KB");
        Assert.True(game.Problems.Count == 0, game.Problems.First);
        Assert.True(losses > 0, "the soak should lose levels too");
    }

    static string LevelTemplate(ShippedGame game)
    {
        var levels = game.Engine.FindFirst<LevelSystem>().Must();
        return levels.levelExecutioner.Must().GetLevel(levels.CurrentLevel - 1).SceneObject.Name;
    }

    static (int Objects, int Components, long Bytes) Measure(ShippedGame game)
    {
        var (objects, components) = game.LiveObjects();
        return (objects, components, GC.GetTotalMemory(forceFullCollection: true));
    }

    static bool Within(long value, long baseline) => Math.Abs(value - baseline) <= Tolerance * baseline;

    // Memory may well end up below the first sample (the runtime trims its own pools and caches later on); what
    // must not happen is growth.
    static bool NotGrown(long value, long baseline) => value - baseline <= Tolerance * baseline;
}
