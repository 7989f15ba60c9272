/*
 * Loads a copy of the shipped data with one small level added, breaks that level or a shared file
 * by a text replacement, and compares the complete list of errors from DataLoader.Check with the
 * expected one. Check builds the copy, lets a callback change it, runs the data check and deletes
 * the copy again. The table Cases drives the theory through its labels, while the facts cover the
 * unbroken level, a level object in place of a stick figure, and a folder where a level file
 * belongs. Level, Panel and Cases depend on each other's exact text and order.
 */
using TamsorGames.Platform.Data;
using Xunit;

namespace TamsorGames.Tests;

/// <summary>Data that loads but could never be played is refused by the data check, each problem once, with
/// its file and JSON path. The cases break a small level of their own, added to a copy of the shipped data.</summary>
public class UnplayableDataTests
{
    /// <summary>
    /// The replacements in Cases look for pieces of this text character by character, so a change
    /// of spacing, order or numbers here needs the same change there. It must also pass the check
    /// unbroken, or each case would report more than its own error.
    /// </summary>
    const string Level = """
        {
          "name": "Broken",
          "components": [{ "type": "LevelController" }],
          "children": [
            { "name": "Input", "components": [{ "type": "DrawInputHandler" }] },
            { "name": "Drawing", "components": [{ "type": "DrawingManager", "drawingParentTemplate": "template:DrawnShape" }] },
            { "copy": "DrawingPanel", "position": [0, 2.6, 0], "scale": [9.6, 8, 1] },
            { "copy": "Stickman", "name": "Enemy", "position": [2.4, -5.6] },
            { "name": "Judge", "components": [{ "type": "LevelManager" }] }
          ]
        }
        """;

    /// <summary>
    /// The path counts children from zero: Input is 0, Drawing is 1 and the drawing panel is 2. A
    /// child inserted before the panel would shift the path.
    /// </summary>
    const string Panel = "levels/Broken.json: $.children[2]";

    /// <summary>
    /// Label is the key by which the theory finds its row, so it must be unique. Expected is the
    /// whole error text, path included: an array with one bad number is reported at that number, as
    /// in position[1], while the scale given as the single number 2e6 is reported at scale itself.
    /// Taking out the Judge leaves a comma before the closing bracket, which the reader has to
    /// accept for the missing LevelManager to be the only error.
    /// </summary>
    static readonly (string Label, string File, string From, string To, string Expected)[] Cases =
    {
        ("drawing panel of zero size", "levels/Broken.json", "[9.6, 8, 1]", "[9.6, 0, 1]",
            $"{Panel}: DrawingPanel: the drawing panel has zero size ([9.6, 0, 0.2] world units), so nothing can be drawn on it"),
        ("negative panel scale", "levels/Broken.json", "[9.6, 8, 1]", "[-9.6, 8, 1]",
            $"{Panel}: DrawingPanel: the drawing panel's scale [-9.6, 8, 1] is negative"),
        ("no stick figure and no level object", "levels/Broken.json", """{ "copy": "Stickman", "name": "Enemy", "position": [2.4, -5.6] },""", "",
            "levels/Broken.json: $.components[0]: the level has no stick figures or a level object, so it would be won without playing"),
        ("no judge", "levels/Broken.json", """{ "name": "Judge", "components": [{ "type": "LevelManager" }] }""", "",
            "levels/Broken.json: $: the level has no LevelManager to judge its stick figures"),
        ("no drawing panel", "levels/Broken.json", """{ "copy": "DrawingPanel", "position": [0, 2.6, 0], "scale": [9.6, 8, 1] },""", "",
            "levels/Broken.json: $: the level has no DrawingPanel to draw on"),
        ("a level object and no rope", "levels/Broken.json", """{ "copy": "Stickman", "name": "Enemy", "position": [2.4, -5.6] },""", """{ "copy": "LevelBall" },""",
            "levels/Broken.json: $: the level has no rope to catch the object (a RealHead or a HangingChain)"),
        ("position beyond a million", "levels/Broken.json", "[0, 2.6, 0]", "[0, 2.6e6, 0]",
            $"{Panel}.position[1]: 2600000 is out of range for a position or scale (-1000000 to 1000000)"),
        ("scale beyond a million", "levels/Broken.json", "[9.6, 8, 1]", "2e6",
            $"{Panel}.scale: 2000000 is out of range for a position or scale (-1000000 to 1000000)"),
        ("scale that is no finite float", "levels/Broken.json", "[9.6, 8, 1]", "[9.6, 1e39, 1]",
            $"{Panel}.scale[1]: 1e39 is out of range for Single"),
        ("batch count below 1", "catalogue.json", "\"LevelGroups\": [", "\"LevelGroups\": [ { \"GroupID\": \"Bad\", \"Levels\": [\"template:Broken\"], \"BatchLevelCount\": 0 },",
            "catalogue.json: $: LevelGroups[0].BatchLevelCount is 0; it must be 1 or more"),
        ("link that is not http or https", "scene.json", "\"objects\": [",
            "\"objects\": [ " + """{ "name": "BadLink", "components": [ { "type": "ScreenControl", "target": "Systems/UISystem:UISystem", "operation": "OpenURL", "argument": "file:///etc/passwd" } ] },""",
            "scene.json: $.objects[0].components[0]: the link \"file:///etc/passwd\" is not an http or https address"),
    };

    /// <summary>
    /// Only the label goes to the theory, which keeps the test names short; the row is looked up
    /// again by it.
    /// </summary>
    public static IEnumerable<object[]> Labels => Cases.Select(c => new object[] { c.Label });

    /// <summary>
    /// The callback receives the root of the copy, after the extra level has been written and
    /// before the check runs.
    /// </summary>
    static List<string> Check(Action<string> change)
    {
        // A new Guid for each call keeps tests that run side by side out of each other's folders.
        var copy = Path.Combine(Path.GetTempPath(), "tamsor-unplayable-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folders come first, because File.Copy does not create the folder it copies into.
            foreach (var dir in Directory.GetDirectories(GameHost.DefaultAssetsDir, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(dir.Replace(GameHost.DefaultAssetsDir, copy));
            foreach (var file in Directory.GetFiles(GameHost.DefaultAssetsDir, "*", SearchOption.AllDirectories))
                File.Copy(file, file.Replace(GameHost.DefaultAssetsDir, copy));
            File.WriteAllText(Path.Combine(copy, "levels", "Broken.json"), Level);
            change(copy);
            // ToList collects the errors here, before the finally block deletes the folder they
            // are about.
            return DataLoader.Check(copy).Select(e => e.ToString()).ToList();
        }
        finally { Directory.Delete(copy, true); }
    }

    /// <summary>
    /// The baseline for the theory: with no error here, an error there comes from the replacement.
    /// </summary>
    [Fact]
    public void TheUnbrokenLevel_PassesTheCheck() => Assert.Empty(Check(_ => { }));

    /// <summary>
    /// The figure gives way to an object with a LevelObject and to a HangingRope. Without the rope
    /// the level would fail as in the case of a level object and no rope.
    /// </summary>
    [Fact]
    public void ALevelObjectIsSomethingToJudge_AsAStickFigureIs() => Assert.Empty(Check(copy =>
    {
        var path = Path.Combine(copy, "levels", "Broken.json");
        File.WriteAllText(path, File.ReadAllText(path).Replace(
            """{ "copy": "Stickman", "name": "Enemy", "position": [2.4, -5.6] },""",
            """{ "name": "Object", "components": [{ "type": "Rigidbody3D" }, { "type": "LevelObject", "MidPoint": "Broken/Object" }] }, { "copy": "HangingRope" },"""));
    }));

    [Fact]
    public void AFolderInALevelsPlace_IsNamedAsAFolder_WhereverTheLevelIsUsed()
    {
        var errors = Check(copy =>
        {
            // The file has to go first, since a folder cannot be created under a name that a file
            // holds.
            File.Delete(Path.Combine(copy, "levels", "Rope02.json"));
            Directory.CreateDirectory(Path.Combine(copy, "levels", "Rope02.json"));
        });
        // The folder's own error comes first; errors after it come from places that use the level
        // and must end with the same cause.
        Assert.Equal("levels/Rope02.json: $: this is a folder, not a data file", errors[0]);
        Assert.All(errors.Skip(1), e => Assert.EndsWith("template 'Rope02' could not be loaded (levels/Rope02.json is a folder, not a data file)", e));
    }

    [Theory]
    [MemberData(nameof(Labels))]
    public void UnplayableData_GivesOneErrorWithFilePathAndReason(string label)
    {
        var c = Cases.Single(x => x.Label == label);
        var errors = Check(copy =>
        {
            var path = Path.Combine(copy, c.File);
            var text = File.ReadAllText(path);
            // Replace does nothing when the text is missing, so this stops a stale case with a
            // clear message instead of checking an unbroken level.
            Assert.Contains(c.From, text);
            File.WriteAllText(path, text.Replace(c.From, c.To));
        });
        // Comparing the whole list also fails on a second error for the same problem.
        Assert.Equal(new[] { c.Expected }, errors);
    }
}
