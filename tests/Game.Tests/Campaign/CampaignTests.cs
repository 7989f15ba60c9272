using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using Xunit;

namespace TamsorGames.Tests.Campaign;

/// <summary>Every level of the shipped catalogue, played headless through the real pointer path from its
/// stored scripts: the solution must win it and the failure must lose it.</summary>
public class CampaignTests
{
    /// <summary>For each level template of the catalogue, the first level number that plays it.</summary>
    public static IEnumerable<object[]> CatalogueLevels()
    {
        var data = ShippedData();
        Assert.True(data.Succeeded, string.Join("\n", data.Errors));
        var catalogue = (LevelExecutioner)data.Catalogue.Must();
        var seen = new Dictionary<string, int>();
        for (int n = 1; n <= 200; n++)
        {
            var name = catalogue.GetLevel(n - 1).SceneObject.Name;
            if (!seen.ContainsKey(name)) seen[name] = n;
        }
        foreach (var (name, n) in seen) yield return new object[] { name, n };
    }

    /// <summary>Whether the named level is a rope level: its template holds a level object.</summary>
    public static bool IsRopeLevel(string name) =>
        ShippedData().Levels[name].Root.GetComponentInChildren<LevelObject>(includeInactive: true) != null;

    /// <summary>The shipped game data, loaded on an engine of its own that logs nothing.</summary>
    public static LoadResult ShippedData()
    {
        var engine = new Engine();
        engine.Log.SetSink(null);
        return DataLoader.Load(engine, GameHost.DefaultAssetsDir);
    }

    /// <summary>A level with a solution is a game level and must be in the catalogue; a level file without one
    /// is a designer's scene, reached only with --play.</summary>
    [Fact]
    public void EveryGameLevelFile_IsReachableFromTheCatalogue()
    {
        var reachable = CatalogueLevels().Select(r => (string)r[0]).ToHashSet();
        var data = ShippedData();
        var files = Directory.GetFiles(Path.Combine(GameHost.DefaultAssetsDir, "levels"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)).ToList();
        Assert.NotEmpty(files);
        Assert.All(files.Where(f => data.Levels[f].Solution != null), f => Assert.Contains(f, reachable));
        Assert.Contains("TestScene3D", files.Except(reachable));
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void Solution_WinsTheLevel(string name, int level) => AssertVerdict(name, level, failure: false);

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void Failure_LosesTheLevel(string name, int level) => AssertVerdict(name, level, failure: true);

    static void AssertVerdict(string name, int level, bool failure)
    {
        using var game = new TestGame();
        var output = new StringWriter();
        var host = new GameHost(output, output);
        var options = new GameOptions
        {
            Headless = true, DataDir = game.DataDir, Autoplay = true, Levels = 1, Level = level,
            AutoplayFailure = failure, Seconds = 120,
        };
        Assert.Equal(0, host.Run(options));
        var verdicts = host.Autoplay.Must().Verdicts;
        Assert.True(verdicts.Count == 1, $"{name}: no verdict within 120 s; log:\n{output}\n{string.Join("\n", game.Messages.Entries)}");
        Assert.Equal((level, !failure), verdicts[0]);
        Assert.DoesNotContain(game.Messages.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }
}
