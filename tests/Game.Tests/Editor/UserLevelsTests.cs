/*
 * Takes user levels through a full round trip: a shipped level's text becomes a JSON tree, the
 * tree is renamed and saved through UserLevels, and LoadAll builds it again beside the shipped
 * data. The writer is tested on the shipped level files themselves, so the user format cannot
 * drift from theirs. The loading test mixes one good level with four bad entries and expects a
 * single level and four warnings. The rest covers the choice and checking of level names.
 */
using System.Text.Json.Nodes;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using Xunit;

namespace TamsorGames.Tests.Editor;

/// <summary>User levels under the data folder: written in the shipped format, read back as the same tree,
/// built with the shipped levels' checks, and a broken one named and skipped.</summary>
public class UserLevelsTests
{
    /// <summary>
    /// Yields one test case per level file on disk, so a level added to the folder is covered
    /// without a change here. The ordinal sort keeps the order the same whatever the file system or
    /// culture.
    /// </summary>
    public static IEnumerable<object[]> ShippedLevelFiles() =>
        Directory.GetFiles(Path.Combine(GameHost.DefaultAssetsDir, "levels"), "*.json").Order(StringComparer.Ordinal)
            .Select(p => new object[] { Path.GetFileNameWithoutExtension(p) });

    [Theory]
    [MemberData(nameof(ShippedLevelFiles))]
    public void ShippedLevel_WrittenAndReadBack_IsTheSameTree(string name)
    {
        var text = File.ReadAllText(Path.Combine(GameHost.DefaultAssetsDir, "levels", name + ".json"));
        var tree = LevelDocument.ParseTree(text);
        var written = LevelWriter.Write(tree, LevelDocument.HeaderOf(text));
        Assert.True(JsonNode.DeepEquals(tree, LevelDocument.ParseTree(written)), written);
        // Writing what was just read must change nothing, or each save of an untouched level would
        // alter its file.
        Assert.Equal(written, LevelWriter.Write(LevelDocument.ParseTree(written), LevelDocument.HeaderOf(written)));
        Assert.StartsWith(LevelDocument.HeaderOf(text), written);
    }

    [Fact]
    public void SavedUserLevel_LoadsBesideTheShippedOnes_AndBrokenOnesAreSkippedByName()
    {
        using var game = new TestGame();
        var data = DataLoader.Load(game.Engine, GameHost.DefaultAssetsDir);
        Assert.True(data.Succeeded);
        var user = new UserLevels(game.Engine.Storage.Must());
        var tree = LevelDocument.ParseTree(File.ReadAllText(Path.Combine(GameHost.DefaultAssetsDir, "levels", "Level03.json")));
        tree["name"] = "Mine";
        user.Save("Mine", tree);
        // A clone, because a JsonObject is changed in place and renaming the first tree would
        // rename Mine's tree too.
        var taken = (JsonObject)tree.DeepClone();
        taken["name"] = "Level03";
        user.Save("Level03", taken); // the file name says Level03, which a shipped level already is
        Directory.CreateDirectory(user.Folder);
        // Broken is well-formed JSON that copies an unknown template, while Cut ends in
        // mid-object, so one fails when it is built and the other when it is parsed.
        File.WriteAllText(user.PathOf("Broken"), "{ \"name\": \"Broken\", \"children\": [ { \"copy\": \"Nothing\" } ] }");
        File.WriteAllText(user.PathOf("Cut"), "{ \"name\": \"Cut\", ");
        TestGame.MakeFifo(user.PathOf("Pipe")); // reading it would wait for a writer for ever

        var levels = user.LoadAll(data);

        Assert.Equal(new[] { "Mine" }, levels.Keys);
        Assert.NotNull(levels["Mine"].Solution);
        Assert.Same(levels["Mine"].Root, levels["Mine"].Root.GetComponent<LevelController>().Must().SceneObject);
        Assert.True(data.Succeeded, "a user level's errors are its own, not the shipped data's");
        var warnings = game.Warnings.ToList();
        Assert.True(warnings.Count == 4, string.Join("\n", warnings));
        Assert.Contains(warnings, w => w.Contains(user.PathOf("Broken")) && w.Contains("Nothing"));
        Assert.Contains(warnings, w => w.Contains(user.PathOf("Cut")) && w.Contains("malformed JSON"));
        Assert.Contains(warnings, w => w.Contains(user.PathOf("Level03")) && w.Contains("already the name"));
        Assert.Contains(warnings, w => w.Contains(user.PathOf("Pipe")) && w.Contains("cannot read the file"));
        Assert.All(warnings, w => Assert.DoesNotContain('\n', w));
    }

    [Fact]
    public void NextFreeName_SkipsTheNamesTaken()
    {
        using var game = new TestGame();
        var user = new UserLevels(game.Engine.Storage.Must());
        Assert.Equal("MyLevel01", user.NextFreeName());
        user.Save("MyLevel01", new JsonObject { ["name"] = "MyLevel01" });
        // Asking for a name does not reserve it: MyLevel02 is still free until it is saved or, as
        // in the next call, passed in as taken.
        Assert.Equal("MyLevel02", user.NextFreeName());
        Assert.Equal("MyLevel03", user.NextFreeName(new[] { "MyLevel02" }));
    }

    [Theory]
    [InlineData("ok-name_1", true)]
    [InlineData("", false)]
    [InlineData("../up", false)]
    [InlineData("a/b", false)]
    [InlineData("with space", false)]
    public void LevelNames_AreFileNamesWithoutFolders(string name, bool valid) =>
        Assert.Equal(valid, UserLevels.NameProblem(name) == null);
}
