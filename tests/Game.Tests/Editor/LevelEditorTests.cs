/*
 * Tests LevelEditor directly on a level's JSON tree, with no window or input. A Fixture loads the
 * shipped data into its own TestGame and opens a level through EditorLaunch, handing the editor a
 * delegate that loads the edited text as the game would. Tests then make changes and compare deep
 * clones of the tree, the level built from it, the undo history and the refusal text. Most cases
 * sit in tables of delegates that theories run against a freshly opened editor. Pieces are
 * addressed by their index in the tree, which is also the index of the built child, so an insert
 * or a delete can shift them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using TamsorGames.Platform.Data;
using Xunit;

namespace TamsorGames.Tests.Editor;

/// <summary>The editor's changes on a level's data tree, checked by the loader as the game would: each one
/// makes the tree it should, undo gives back the tree before it and redo the one after; a change the game
/// would refuse leaves the tree as it was and says why.</summary>
public class LevelEditorTests
{
    sealed class Fixture : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly LoadResult Data;
        /// <summary>
        /// Loading needs the engine of Game, and a field initializer cannot read another instance
        /// field, so it is done here.
        /// </summary>
        public Fixture() { Data = DataLoader.Load(Game.Engine, GameHost.DefaultAssetsDir); }
        public void Dispose() => Game.Dispose();

        /// <summary>
        /// Opens a level ready for changes. A document that cannot be opened or a first load that
        /// fails stops the test here with the editor's own reason, so a later failure is down to
        /// the change under test.
        /// </summary>
        public LevelEditor Open(string level, string? kind = null)
        {
            var options = new GameOptions { Edit = level, EditKind = kind == null ? null : Enum.Parse<LevelKind>(kind) };
            var doc = EditorLaunch.Open(options, Data, new UserLevels(Game.Engine.Storage.Must()), GameHost.DefaultAssetsDir, out var error);
            Assert.True(doc != null, error);
            var editor = new LevelEditor(doc, EditorLaunch.TemplatePoses(GameHost.DefaultAssetsDir), text => Data.LoadLevel(text, "edited"));
            Assert.True(editor.Open(), editor.Refusal);
            return editor;
        }
    }

    /// <summary>
    /// Gives the first index with that name and throws when there is none. Look it up again after
    /// pieces are added or deleted, as an earlier index may then point at another piece.
    /// </summary>
    static int Find(LevelEditor e, string name) => Enumerable.Range(0, e.Count).First(i => e.NameOf(i) == name);

    /// <summary>
    /// Returns the entry from the editor's current tree, so call it after the change whose result
    /// is to be checked.
    /// </summary>
    static JsonObject Child(LevelEditor e, string name) => e.Entry(Find(e, name));

    /// <summary>
    /// Each row holds a label, the level to open, a change that returns true when accepted, and a
    /// check of the new tree. Coordinates go onto the grid, so x 1.07 becomes 1, and the ledge's y
    /// is the ground's top at -5.6 plus half its height of 0.2, giving -5.4. Scale multiplies: 0.5
    /// leaves the panel at 4.8 by 4. A duplicate goes in right after its source, 0.6 to the right,
    /// from x 2.4 to 3. The rope follows only the height asked for: its x stays -4 although 3 was
    /// given.
    /// </summary>
    public static TheoryData<string, string, Func<LevelEditor, bool>, Action<LevelEditor>> Changes() => new()
    {
        { "place a ledge (it rests on the ground under the point)", "Level03", e => e.Place(PieceKind.All.First(k => k.Label == "Ledge"), new Vector3(1.07f, 0.93f, 0)) != null,
            e => Assert.Equal("""{"copy":"Ledge","name":"Ledge","position":[1,-5.4]}""", Child(e, "Ledge").ToJsonString()) },
        { "move a figure (onto the grid)", "Level03", e => e.Move(Find(e, "Enemy"), new Vector3(1.03f, -5.6f, 0)),
            e => Assert.Equal("[1,-5.6]", Child(e, "Enemy")["position"].Must().ToJsonString()) },
        { "move a piece back to its template's place", "Level03", e => e.Move(Find(e, "DrawingPanel"), Vector3.Zero),
            e => Assert.Null(Child(e, "DrawingPanel")["position"]) },
        { "rotate the panel", "Level03", e => e.Rotate(Find(e, "DrawingPanel"), 15),
            e => Assert.Equal("[0,0,15]", Child(e, "DrawingPanel")["rotation"].Must().ToJsonString()) },
        { "scale the panel", "Level03", e => e.Scale(Find(e, "DrawingPanel"), new Vector3(0.5f, 0.5f, 1)),
            e => Assert.Equal("[4.8,4,1]", Child(e, "DrawingPanel")["scale"].Must().ToJsonString()) },
        { "delete the innocent", "Level03", e => e.Delete(Find(e, "Innocent")),
            e => Assert.DoesNotContain(Enumerable.Range(0, e.Count), i => e.NameOf(i) == "Innocent") },
        { "duplicate the enemy", "Level03", e => e.Duplicate(Find(e, "Enemy")) == Find(e, "Enemy") + 1,
            e => Assert.Equal("""{"copy":"Stickman","name":"Enemy2","position":[3,-5.6]}""", Child(e, "Enemy2").ToJsonString()) },
        { "swap the rope level's object", "Rope02", e => e.Place(PieceKind.Crate, Vector3.Zero) != null,
            e => Assert.Equal("LevelCrate", (string?)Child(e, "LevelBall")["copy"]) },
        { "set the rope's input mode", "Rope02", e => e.SetInputMode(2),
            e => Assert.Equal(2, (int)e.Entry(e.RopeIndex()!.Value)["overrides"]![PieceKind.InputModeKey]!) },
        { "raise the rope's knot (it stays on the wall)", "Rope02", e => e.Move(e.RopeIndex()!.Value, new Vector3(3, 5.4f, -1.25f)),
            e => Assert.Equal("[-4,5.4,-1.25]", e.Entry(e.RopeIndex()!.Value)["position"].Must().ToJsonString()) },
        { "place a tutorial step (its hand on a new hand plane)", "Rope02", e => e.PlaceStep(new Vector3(1.1f, 0.5f, -1.1f), "forward") != null,
            e => Assert.Equal(("{'name':'Step','position':[1,0.5,-1],'components':[{'type':'BoxCollider3D','isTrigger':true}," +
                "{'type':'TutorialTrigger','dir':'forward','hand':'Rope02-copy/HandPlane/StepHand','initPoint':'Rope02-copy/HandPlane/StepFrom'," +
                "'endPoint':'Rope02-copy/HandPlane/StepTo','waitPoint':'Rope02-copy/Step'}]}").Replace('\'', '"'), Child(e, "Step").ToJsonString()) },
        { "turn a step's swipe (its hand turns with it)", "Rope01", e => e.TurnStepSwipe(Find(e, "StepBack")),
            e => Assert.Equal(("right", "[-1.15,-2.45,0]"), ((string?)TutorialSteps.TriggerOf(Child(e, "StepBack")).Must()["dir"],
                Child(e, "HandPlane")["children"]!.AsArray().Single(c => (string?)c!["name"] == "BackFrom")!["position"]!.ToJsonString())) },
    };

    /// <summary>
    /// A step placed with a null direction is the finisher, and it closes the chain: the "left"
    /// step after it is refused with "finished already".
    /// </summary>
    [Fact]
    public void TutorialSteps_FollowOneAnother_AndTheGameBuildsTheirChain()
    {
        using var f = new Fixture();
        var editor = f.Open("Rope02");
        Assert.NotNull(editor.PlaceStep(new Vector3(1, 0.5f, -1), "forward"));
        Assert.NotNull(editor.PlaceStep(new Vector3(1, 0.5f, 0), null));
        Assert.Null(editor.PlaceStep(new Vector3(0, 0.5f, 0), "left"));
        Assert.Contains("finished already", editor.Refusal);

        // Inactive objects are searched too, so a step that starts switched off is still counted.
        var triggers = editor.Built.Must().Root.GetComponentsInChildren<TutorialTrigger>(includeInactive: true).ToList();
        Assert.Equal(2, triggers.Count);
        // The first step has no step before it, while the second points back at it through
        // preTutorial; the tree is edited but the links are checked on the built objects.
        Assert.Equal(("Step", "StepHand", null), (triggers[0].SceneObject.Name, triggers[0].hand.Must().SceneObject.Name, triggers[0].preTutorial));
        Assert.True(triggers[1].isTutorialFinisherTrigger);
        Assert.Same(triggers[0], triggers[1].preTutorial);
        // A tutorial step cannot be duplicated; null means refused.
        Assert.Null(editor.Duplicate(Find(editor, "Step")));

        // Steps are refused in this level because of its rope's input mode, and the refusal names
        // the mode they need.
        var mode2 = f.Open("Rope04");
        Assert.Null(mode2.PlaceStep(Vector3.Zero, "forward"));
        Assert.Contains("input mode 1", mode2.Refusal);
    }

    /// <summary>
    /// Runs one row of Changes through the full cycle: apply, check, undo, redo. The label is only
    /// used in failure messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void EachChange_MakesItsTree_AndUndoAndRedoGoBackAndForth(string change, string level, Func<LevelEditor, bool> act, Action<LevelEditor> check)
    {
        using var f = new Fixture();
        var editor = f.Open(level);
        // A snapshot must be a deep clone, or a change made in place would alter it too and the
        // comparison would prove nothing.
        var before = editor.Document.Tree.DeepClone();

        Assert.True(act(editor), $"{change}: refused: {editor.Refusal}");
        check(editor);
        var after = editor.Document.Tree.DeepClone();
        Assert.Equal(editor.Count, editor.Built.Must().Root.Transform.Children.Count); // the shown level is built from the new tree

        Assert.True(editor.Undo());
        Assert.True(JsonNode.DeepEquals(before, editor.Document.Tree), change);
        Assert.True(editor.Redo());
        Assert.True(JsonNode.DeepEquals(after, editor.Document.Tree), change);
        // One change is one history entry, so after a single undo and redo nothing is left to
        // redo.
        Assert.False(editor.Redo());
    }

    /// <summary>
    /// Six changes of different kinds share one history, and the trees at both ends are compared to
    /// show that undo and redo lose nothing on the way.
    /// </summary>
    [Fact]
    public void ManyChanges_UndoAllTheWayToTheStart_AndRedoAllTheWayBack()
    {
        using var f = new Fixture();
        var editor = f.Open("Level03");
        var start = editor.Document.Tree.DeepClone();
        var ledge = editor.Place(PieceKind.All.First(k => k.Label == "Ledge"), new Vector3(0, 1, 0))!.Value;
        Assert.True(editor.Nudge(ledge, new Vector3(0.2f, 0, 0)));
        Assert.True(editor.Rotate(ledge, -30));
        var copy = editor.Duplicate(ledge)!.Value;
        Assert.True(editor.Delete(Find(editor, "Innocent")));
        // Deleting the innocent, which comes earlier in the list, moved the copy down by one,
        // hence copy - 1.
        Assert.True(editor.Scale(copy - 1, new Vector3(2, 1, 1)));
        var end = editor.Document.Tree.DeepClone();

        int undone = 0;
        while (editor.Undo()) undone++;
        // One entry for each accepted change: place, nudge, rotate, duplicate, delete and scale.
        Assert.Equal(6, undone);
        Assert.True(JsonNode.DeepEquals(start, editor.Document.Tree));
        while (editor.Redo()) { }
        Assert.True(JsonNode.DeepEquals(end, editor.Document.Tree));
        // A new change after an undo forgets what was undone.
        Assert.True(editor.Undo());
        Assert.True(editor.Nudge(ledge, new Vector3(0, 0.2f, 0)));
        Assert.False(editor.Redo());
    }

    /// <summary>
    /// Each row holds a label, a level, a change that must return false, and a part of the reason
    /// expected in Refusal. Place returns null when refused, so its rows compare with null to get a
    /// bool. The delete rows rely on Level03 having one panel and one enemy, so that removing
    /// either leaves the level without a required piece.
    /// </summary>
    public static TheoryData<string, string, Func<LevelEditor, bool>, string> Refusals() => new()
    {
        { "off the design area", "Level03", e => e.Move(Find(e, "Enemy"), new Vector3(8, -5.6f, 0)), "outside the design area" },
        { "a value that is not a number", "Level03", e => e.Move(Find(e, "Enemy"), new Vector3(float.NaN, 0, 0)), "not a finite number" },
        { "a panel of zero size", "Level03", e => e.Scale(Find(e, "DrawingPanel"), new Vector3(0, 1, 1)), "zero size" },
        { "the last panel deleted", "Level03", e => e.Delete(Find(e, "DrawingPanel")), "needs a drawing panel" },
        { "the last enemy deleted", "Level03", e => e.Delete(Find(e, "Enemy")), "needs an enemy" },
        { "the rope deleted", "Rope02", e => e.Delete(e.RopeIndex()!.Value), "needs its rope" },
        { "the rope scaled", "Rope02", e => e.Scale(e.RopeIndex()!.Value, new Vector3(2)), "keeps its length" },
        { "an object out of the play area", "Rope02", e => e.Move(Find(e, "LevelBall"), new Vector3(0.8f, 5, 9)), "outside the play area" },
        { "a drawing piece in a rope level", "Rope02", e => e.Place(PieceKind.Enemy, Vector3.Zero) != null, "belongs in a drawing level" },
        { "a figure placed off the design area", "Level03", e => e.Place(PieceKind.Enemy, new Vector3(8, 0, 0)) != null, "outside the design area" },
    };

    /// <summary>
    /// Finds a palette piece by its label and throws if the label is unknown, so renaming a label
    /// breaks these tests at once.
    /// </summary>
    static PieceKind Palette(string label) => PieceKind.All.First(k => k.Label == label);

    // Level03 with a ledge lifted to y 1 (top 1.2) over x -1.5..1.5, and a ramp (turned -25 degrees) lifted
    // to y 3 over x 1..5: the surfaces a piece may land on besides the ground (top -5.6).
    static LevelEditor WithLedgeAndRamp(Fixture f)
    {
        var e = f.Open("Level03");
        // Placing drops a new piece onto the surface under it, here the ground, so a second step
        // lifts it to its height. Move leaves it there because it is let go far above the ground.
        Assert.True(e.Place(Palette("Ledge"), Vector3.Zero) is int ledge && e.Move(ledge, new Vector3(0, 1, 0)), e.Refusal);
        Assert.True(e.Place(Palette("Ramp"), new Vector3(3, 0, 0)) is int ramp && e.Move(ramp, new Vector3(3, 3, 0)), e.Refusal);
        return e;
    }

    /// <summary>
    /// Each row holds a label, a change giving the piece's index or null if refused, and the x and
    /// y it must end at. Place drops a piece from any height, while Move seats it only when near a
    /// surface: 0.4 above the ledge snaps down to 1.2, but 1.2 above the ground stays at -4.4. A
    /// figure's position is its feet. The ramp's numbers fit a slab 4 long and 0.35 thick at 25
    /// degrees: its top is 0.175 / cos 25 = 0.193 above its centre, and its lowest corner 2 sin 25
    /// + 0.175 cos 25 = 1.004 below it, so -5.6 becomes -4.596.
    /// </summary>
    public static TheoryData<string, Func<LevelEditor, int?>, float, float> Seatings() => new()
    {
        { "a new figure at the view's middle stands on the ground", e => e.Place(PieceKind.Enemy, Vector3.Zero), 0, -5.6f },
        { "a new figure above the ledge stands on it", e => e.Place(PieceKind.Innocent, new Vector3(-1, 4, 0)), -1, 1.2f },
        { "a new figure over the ramp stands on its slope", e => e.Place(PieceKind.Enemy, new Vector3(3, 6, 0)), 3, 3.193f },
        { "a new ledge under the ledge rests on the ground", e => e.Place(Palette("Ledge"), new Vector3(-4, 0, 0)), -4, -5.4f },
        { "a new ramp rests its lowest corner on the ground", e => e.Place(Palette("Ramp"), new Vector3(-3, -2, 0)), -3, -4.596f },
        { "a figure dropped into the floor stands on it", e => e.Move(Find(e, "Enemy"), new Vector3(2.8f, -6.2f, 0)) ? Find(e, "Enemy") : null, 2.8f, -5.6f },
        { "a figure let go just above the ledge stands on it", e => e.Move(Find(e, "Enemy"), new Vector3(0.4f, 1.6f, 0)) ? Find(e, "Enemy") : null, 0.4f, 1.2f },
        { "a figure let go well above the ground stays there", e => e.Move(Find(e, "Enemy"), new Vector3(-4, -4.4f, 0)) ? Find(e, "Enemy") : null, -4, -4.4f },
    };

    [Theory]
    [MemberData(nameof(Seatings))]
    public void PiecesLand_OnTheSurfaceUnderThem(string change, Func<LevelEditor, int?> act, float x, float y)
    {
        using var f = new Fixture();
        var editor = WithLedgeAndRamp(f);

        var piece = act(editor);

        Assert.True(piece != null, $"{change}: refused: {editor.Refusal}");
        var at = editor.PoseOf(piece.Value).Position;
        // Rounded to three decimals because the heights on and under the ramp come from its angle
        // and are not round numbers.
        Assert.Equal((x, y), (MathF.Round(at.X, 3), MathF.Round(at.Y, 3)));
        // What the game builds from the tree stands where the tree says.
        var built = editor.Built.Must().Root.Transform.Children[piece.Value].Position;
        // The index from the tree also picks the built child, as the two lists keep the same
        // order.
        Assert.Equal(y, built.Y, 3);
    }

    /// <summary>
    /// A refusal must leave no trace: the tree, the history and the shown level are each checked
    /// after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void ChangesTheGameWouldRefuse_LeaveTheTreeAsItWas_AndSayWhy(string change, string level, Func<LevelEditor, bool> act, string reason)
    {
        using var f = new Fixture();
        var editor = f.Open(level);
        var before = editor.Document.Tree.DeepClone();

        Assert.False(act(editor), change);

        Assert.Contains(reason, editor.Refusal);
        Assert.True(JsonNode.DeepEquals(before, editor.Document.Tree), change);
        // A refused change must not add a history entry, or the next undo would appear to do
        // nothing.
        Assert.False(editor.History.CanUndo);
        // The editor still holds a built level after the refusal, so there is something to show
        // and to edit further.
        Assert.Equal(editor.Document.Name, editor.Built.Must().Name);
    }

    /// <summary>
    /// Saves a copy without any edit, so a difference from the shipped tree could only come from
    /// opening, renaming or writing it.
    /// </summary>
    [Fact]
    public void AShippedLevel_OpenedAndSavedUnchanged_IsTheSameTreeUnderItsNewName()
    {
        using var f = new Fixture();
        var editor = f.Open("Rope01");
        var user = new UserLevels(f.Game.Engine.Storage.Must());
        user.Save(editor.Document.Name, editor.Document.Tree, editor.Document.Header);

        var saved = LevelDocument.ParseTree(File.ReadAllText(user.PathOf("Rope01-copy")));
        var shippedText = File.ReadAllText(Path.Combine(GameHost.DefaultAssetsDir, "levels", "Rope01.json"));
        Assert.Equal("Rope01-copy", (string?)saved["name"]);
        // Its paths name the copy now ("Rope01-copy/HandPlane/BackHand"); everything else is as shipped.
        Assert.Contains("\"Rope01/HandPlane/BackHand\"", shippedText);
        // The opening quote in the search text limits the replacement to strings that begin with
        // the level's name: "Rope01" and "Rope01/HandPlane/BackHand" both change, while the name
        // in the middle of a string would not.
        Assert.True(JsonNode.DeepEquals(LevelDocument.ParseTree(shippedText.Replace("\"Rope01", "\"Rope01-copy")), saved));
        Assert.NotNull(user.Load(f.Data, "Rope01-copy").Level);
    }

    /// <summary>
    /// The flags say whether the recording is offered as a solution (won), which shipped script
    /// stands in for it (playFailure), and whether it must be kept. The last two rows offer a
    /// script for the opposite verdict, so the replay contradicts the claim and nothing is kept.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, "Kept as solution")]
    [InlineData(false, true, true, "Kept as failure")]
    [InlineData(true, true, false, "Not kept: replayed headless, the recording lost, not won.")]
    [InlineData(false, false, false, "Not kept: replayed headless, the recording won, not lost.")]
    public void ARecording_IsKeptOnlyWhenItsHeadlessReplayAgrees(bool won, bool playFailure, bool kept, string message)
    {
        using var f = new Fixture();
        var editor = f.Open("Level03");
        // With both members taken out, one found later can only have been put there by
        // KeepRecording. They are removed on the tree itself, past the history, so CanUndo below
        // reflects only the keeping.
        editor.Document.Tree.Remove("solution");
        editor.Document.Tree.Remove("failure");
        var shipped = f.Data.Levels["Level03"];
        var script = (playFailure ? shipped.Failure : shipped.Solution).Must();

        // The replay gets the level's text with the recording already in it, the same level that
        // would be kept.
        var replayed = LevelReplay.Run(GameHost.DefaultAssetsDir, editor.TextWithRecording(won, script), script);
        var result = editor.KeepRecording(won, script, replayed);

        Assert.Equal(kept, result.Kept);
        Assert.StartsWith(message, result.Message);
        var member = won ? "solution" : "failure";
        Assert.Equal(kept, editor.Document.Tree[member] != null);
        // The opposite member stays absent in every row: keeping a solution does not write a
        // failure, nor the reverse.
        Assert.Null(editor.Document.Tree[won ? "failure" : "solution"]);
        Assert.Equal(kept, editor.History.CanUndo);
        // What is kept reads back as the script that was replayed.
        if (kept) Assert.Equal(script.Steps, (won ? editor.Built.Must().Solution : editor.Built.Must().Failure).Must().Steps);
    }

    /// <summary>
    /// Each row holds what to edit, the name asked for or null, and the start of the expected
    /// error. A name asked for outright is refused if it belongs to a saved level, a shipped level
    /// or a template.
    /// </summary>
    [Theory]
    [InlineData("Level03", "Level03-copy", "your level 'Level03-copy' exists already")]
    [InlineData("new", "Level03-copy", "your level 'Level03-copy' exists already")]
    [InlineData("new", "Level05", "'Level05' is the name of a shipped level or template")]
    [InlineData("Level03", "Stickman", "'Stickman' is the name of a shipped level or template")]
    [InlineData("Nope", null, "there is no level 'Nope'; the shipped levels are Level01, ")]
    [InlineData("Cut", null, "your level ")]
    public void OpeningUnderANameTaken_OrNoLevel_IsRefused(string edit, string? name, string error)
    {
        using var f = new Fixture();
        var user = new UserLevels(f.Game.Engine.Storage.Must());
        // Takes the name Level03-copy; a tree with only a name is enough, since the clash is about
        // the name and not the contents.
        user.Save("Level03-copy", new JsonObject { ["name"] = "Level03-copy" });
        // JSON cut off after a key, written straight to the file because Save takes a tree and
        // could not produce it.
        File.WriteAllText(user.PathOf("Cut"), "{ \"name\": ");
        var options = new GameOptions { Edit = edit, EditName = name, EditKind = edit == "new" ? LevelKind.Drawing : null };

        Assert.Null(EditorLaunch.Open(options, f.Data, user, GameHost.DefaultAssetsDir, out var why));
        Assert.StartsWith(error, why);
        // The message starts with a path that depends on the storage folder, so the table gives
        // only its first words and the fixed rest is checked here.
        if (edit == "Cut") Assert.Contains("Cut.json cannot be edited: $: malformed JSON at line 1", why);
    }

    /// <summary>
    /// Without a name asked for, opening a shipped level whose copy exists goes back to that copy,
    /// where asking for the copy's name outright is refused.
    /// </summary>
    [Fact]
    public void AShippedLevelsCopyMadeBefore_IsEditedAgain()
    {
        using var f = new Fixture();
        var first = f.Open("Level03");
        // Moves the enemy away from its shipped x of 2.4, so that finding it at 1 later proves the
        // saved copy was opened and not the shipped level again.
        Assert.True(first.Move(Find(first, "Enemy"), new Vector3(1, -5.6f, 0)));
        var user = new UserLevels(f.Game.Engine.Storage.Must());
        user.Save(first.Document.Name, first.Document.Tree, first.Document.Header);

        var again = f.Open("Level03");

        Assert.Equal("Level03-copy", again.Document.Name);
        Assert.Equal("[1,-5.6]", Child(again, "Enemy")["position"].Must().ToJsonString());
        Assert.Contains("exists already", again.Document.Note);
    }

    /// <summary>
    /// Both kinds start from a level that already loads, so a player can edit it at once without
    /// first adding the pieces the loader insists on.
    /// </summary>
    [Theory]
    [InlineData("Drawing")]
    [InlineData("Rope")]
    public void ANewLevel_HasTheRequiredPieces_AndTheGameAcceptsIt(string kind)
    {
        using var f = new Fixture();
        var editor = f.Open(CommandLine.EditNew, kind);
        Assert.Equal("MyLevel01", editor.Document.Name);
        Assert.Equal(Enum.Parse<LevelKind>(kind), editor.Kind);
        var templates = Enumerable.Range(0, editor.Count).Select(editor.TemplateOf).ToList();
        // Checks only that the required templates are there; a new level may hold others as well.
        Assert.All(kind == "Drawing" ? new[] { "Ground", "DrawingPanel", "Stickman" } : new[] { "PlayArea", "HangingRope", "LevelBall" },
            t => Assert.Contains(t, templates));
        // The controller is looked up on the built root, which shows that the game made a playable
        // level from the tree and did not merely parse it.
        Assert.NotNull(editor.Built.Must().Root.GetComponent<LevelController>());
    }
}
