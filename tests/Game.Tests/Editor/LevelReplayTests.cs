using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using Xunit;

namespace TamsorGames.Tests.Editor;

/// <summary>The headless replay of one level's text with one script reaches the verdicts the campaign does.</summary>
public class LevelReplayTests
{
    [Theory]
    [InlineData("Level03", false, ReplayVerdict.Won)]
    [InlineData("Level03", true, ReplayVerdict.Lost)]
    [InlineData("Rope02", false, ReplayVerdict.Won)]
    public void StoredScripts_ReplayToTheirVerdicts(string name, bool failure, ReplayVerdict expected)
    {
        using var game = new TestGame();
        var data = DataLoader.Load(game.Engine, GameHost.DefaultAssetsDir);
        var level = data.Levels[name];
        var text = File.ReadAllText(Path.Combine(GameHost.DefaultAssetsDir, "levels", name + ".json"));
        // Renamed with the paths that start at its root, so it is a new level beside the shipped one.
        var renamed = text.Replace($"\"name\": \"{name}\"", $"\"name\": \"{name}-replayed\"")
            .Replace($"\"{name}/", $"\"{name}-replayed/");

        var result = LevelReplay.Run(GameHost.DefaultAssetsDir, renamed, (failure ? level.Failure : level.Solution).Must());

        Assert.Equal(expected, result.Verdict);
        Assert.Same(game.Engine, Engine.Current);
    }
}
