using System.Text.Json.Nodes;
using TamsorGames.Platform.Data;
using Xunit;

namespace TamsorGames.Tests.Editor;

/// <summary>What the editor saves a level as: proven only when a proof of that very tree holds, otherwise a
/// draft that says what it lacks; and a file marked so loads like any other.</summary>
public class EditorProofTests
{
    // Level03: one enemy beside an innocent. A short line on the enemy wins; a long one over both loses.
    const string Wins = """[{ "drag": [[680, 1000], [880, 1000]], "seconds": 0.3 }, { "wait": 0.5 }, { "click": "check" }, { "wait": 1 }]""";
    const string Loses = """[{ "drag": [[200, 1000], [880, 1000]], "seconds": 0.97 }, { "wait": 0.5 }, { "click": "check" }, { "wait": 1 }]""";

    [Theory]
    [InlineData(Wins, Loses, null)]
    [InlineData(Wins, null, "a failure")]
    [InlineData(Wins, Wins, "a failure that loses")]
    [InlineData(Loses, Loses, "a solution that wins")]
    [InlineData(null, null, "a solution; a failure")]
    public void ALevel_IsSavedAsProvenOnlyWhenItsProofHolds_ElseAsADraftThatSaysWhatItLacks(string? solution, string? failure, string? missing)
    {
        using var game = new TestGame();
        var data = DataLoader.Load(game.Engine, GameHost.DefaultAssetsDir);
        var tree = LevelDocument.ParseTree(File.ReadAllText(Path.Combine(GameHost.DefaultAssetsDir, "levels", "Level03.json")));
        tree["name"] = "Mine";
        tree.Remove("solution");
        tree.Remove("failure");
        if (solution != null) tree["solution"] = JsonNode.Parse(solution);
        if (failure != null) tree["failure"] = JsonNode.Parse(failure);
        var text = LevelWriter.Write(tree);
        var level = data.LoadLevel(text, "Mine").Level.Must();
        var proof = new EditorProof(GameHost.DefaultAssetsDir, trials: 3);

        proof.Poll(0, () => (text, LevelProof.Subject(level)));
        Assert.False(proof.IsProven(0));
        Assert.Equal("its proof, which is still running", proof.Missing(0));
        Assert.True(SpinWait.SpinUntil(() => proof.Poll(0, () => throw new InvalidOperationException("the same tree is proved once")), TimeSpan.FromSeconds(60)));

        Assert.Equal(missing == null, proof.IsProven(0));
        Assert.Equal(missing, proof.Missing(0));
        Assert.StartsWith(missing == null ? "Proven: Mine: solution won, failure lost, jitter 3/3" : "Draft: Mine: ", proof.Line(0));
        // A change made since is not proven by it.
        Assert.False(proof.IsProven(1));

        // The file as saved: "proven" only when it is, and the game loads it either way.
        var user = new UserLevels(game.Engine.Storage.Must());
        user.Save("Mine", EditorProof.Marked(tree, proof.IsProven(0)));
        var saved = LevelDocument.ParseTree(user.ReadText("Mine"));
        Assert.Equal(missing == null ? true : null, (bool?)saved[DataLoader.ProvenMember]);
        var load = user.Load(data, "Mine");
        Assert.True(load.Level != null, UserLevels.Describe(load.Errors));
    }

    [Fact]
    public void AMarkThatIsNotTrueOrFalse_IsRefusedByThePathOfIt()
    {
        using var game = new TestGame();
        var data = DataLoader.Load(game.Engine, GameHost.DefaultAssetsDir);
        var tree = LevelDocument.ParseTree(File.ReadAllText(Path.Combine(GameHost.DefaultAssetsDir, "levels", "Level03.json")));
        tree["name"] = "Mine";
        tree[DataLoader.ProvenMember] = "yes";
        var load = data.LoadLevel(LevelWriter.Write(tree), "Mine");
        Assert.Null(load.Level);
        Assert.Contains(load.Errors, e => e.ToString().Contains("$.proven") && e.ToString().Contains("expected true or false"));
    }
}
