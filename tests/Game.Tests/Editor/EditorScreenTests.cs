/*
 * Runs the level editor inside a headless game and checks it from outside, by the files it saves
 * and the text it shows. Each test builds an EditorGame, which opens the editor on a level and
 * swaps in a scripted pointer and keyboard. A gesture or key is scripted first and takes effect
 * only as Frames steps the engine, so input is followed by frames before anything is asserted.
 * Replays and proofs run on a worker in real time, so those tests keep stepping frames under a 60
 * second limit until a text reports the answer.
 */
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.Input;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests.Editor;

/// <summary>The editor on the shipped game, headless, through the real pointer path and keyboard: what the
/// window test does under Xvfb, in the test run.</summary>
public class EditorScreenTests
{
    sealed class EditorGame : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly ScriptedPointer Pointer = new();
        public readonly ScriptedKeyboard Keys = new();
        public Engine Engine => Game.Engine;
        public readonly UserLevels User;

        /// <summary>
        /// Services, data, pointer and keyboard are in place before EditorScreen.Prepare and the
        /// scene start. Prepare returns the pinned level that PlayOnly then plays, or null with an
        /// error, which becomes the assertion's message.
        /// </summary>
        public EditorGame(string edit)
        {
            Engine.ScreenWidth = 540;
            Engine.ScreenHeight = 960;
            // Only "new" passes a kind; an existing level is opened without one.
            var options = new GameOptions { Headless = true, DataDir = Game.DataDir, Edit = edit, EditKind = edit == "new" ? LevelKind.Rope : null };
            GameHost.RegisterServices(Engine, options);
            var data = DataLoader.Load(Engine, GameHost.DefaultAssetsDir);
            Assert.True(data.Succeeded);
            PointerEventSystem.Install(Engine, Pointer);
            Engine.Keyboard = Keys;
            var pinned = EditorScreen.Prepare(Engine, options, data, GameHost.DefaultAssetsDir, out var error);
            Assert.True(pinned != null, error);
            Engine.StartScene();
            GameHost.PlayOnly(Engine, pinned);
            // Reads through the same engine storage the editor saves to, so a test sees the files
            // that Ctrl+S wrote.
            User = new UserLevels(Engine.Storage.Must());
            Frames(5); // the loading panel and the first level's fade
        }

        /// <summary>
        /// A fraction of a frame counts as a whole one: 0.05 seconds is 3 frames, while 0.02 is 1.2
        /// and so runs 2.
        /// </summary>
        public void Frames(float seconds)
        {
            for (int i = 0; i < seconds * 60; i++) Engine.Frame(GameHost.HeadlessFrameSeconds);
        }

        public Vector2 ScreenOf(Vector3 world)
        {
            var s = Camera.Main(Engine).Must().WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        /// <summary>
        /// Control goes down some frames before S and comes up some frames after it, so that S is
        /// seen with Control held and not as a plain key.
        /// </summary>
        public void Save()
        {
            Keys.Hold(Key.Control);
            Frames(0.05f);
            Keys.Tap(Key.S);
            Frames(0.05f);
            Keys.Release(Key.Control);
            Frames(0.2f);
        }

        public string Saved(string name) => File.ReadAllText(User.PathOf(name));

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void ADragMovesTheEnemy_UndoAndRedoFollow_AndCtrlSWritesTheCopy()
    {
        using var g = new EditorGame("Level03");
        // The enemy's position is its feet at y -5.6, so the press lands one unit higher, on its
        // body.
        var enemy = g.ScreenOf(new Vector3(2.4f, -4.6f, 0));
        // 60 pixels to the left come out as 1.2 world units here, taking the enemy from x 2.4 to
        // 1.2. The whole gesture fits in the 60 frames that follow.
        g.Pointer.Press(enemy).MoveTo(enemy + new Vector2(-60, 0), 20).Hold(2).Release();
        g.Frames(1);
        g.Save();
        Assert.Contains("\"name\": \"Enemy\", \"position\": [1.2, -5.6]", g.Saved("Level03-copy"));
        // The copy belongs in the player's storage; the shipped levels folder must not gain a
        // file.
        Assert.False(File.Exists(Path.Combine(GameHost.DefaultAssetsDir, "levels", "Level03-copy.json")));

        g.Keys.Hold(Key.Control);
        g.Frames(0.05f);
        g.Keys.Tap(Key.Z);
        g.Frames(0.2f);
        g.Keys.Release(Key.Control);
        g.Frames(0.2f);
        // Saved again because the assertion reads the file, which an undo alone does not show to
        // have changed.
        g.Save();
        Assert.Contains("\"name\": \"Enemy\", \"position\": [2.4, -5.6]", g.Saved("Level03-copy"));
    }

    [Fact]
    public void ATestPlay_IsRecorded_AndKeptAsTheSolutionOnceItsReplayWins()
    {
        using var g = new EditorGame("Level03");
        // The shipped tree is kept so that its solution can be compared with the recorded one at
        // the end.
        var tree = LevelDocument.ParseTree(File.ReadAllText(Path.Combine(GameHost.DefaultAssetsDir, "levels", "Level03.json")));
        g.Keys.Tap(Key.Tab);
        g.Frames(2);
        // A stroke over the enemy only, then the check icon, as a player would.
        var from = Canvas.ReferenceToScreen(g.Engine, new Vector2(650, 1000));
        var to = Canvas.ReferenceToScreen(g.Engine, new Vector2(900, 1000));
        g.Pointer.Press(from).MoveTo(to, 30).Release();
        g.Frames(1.5f);
        var check = Canvas.ReferenceToScreen(g.Engine, new Vector2(540, 260));
        g.Pointer.Tap(check);
        // Leaves time for the check to play out and the verdict bar to appear before its button is
        // looked up.
        g.Frames(8);
        // "Keep as solution" on the editor's verdict bar.
        var keep = g.Engine.FindAll<EditorButton>().Single(b => b.Label == "Keep as solution" && b.SceneObject.ActiveInHierarchy);
        var r = keep.SceneObject.GetComponent<ScreenRect>().Must().GetScreenRect();
        g.Pointer.Tap(r.Center);
        // The replay runs on a worker, in its own time: frames go on until it has answered.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // On a timeout the loop just ends; the copy then still has the shipped solution and the
        // NotEqual below fails.
        while (waited.Elapsed < TimeSpan.FromSeconds(60) && !g.Engine.FindAll<TextElement>().Any(t => t.Text.StartsWith("Kept as solution")))
        {
            g.Frames(0.02f);
            Thread.Sleep(5);
        }
        g.Save();

        var saved = LevelDocument.ParseTree(g.Saved("Level03-copy"));
        Assert.NotEqual(tree["solution"]!.ToJsonString(), saved["solution"]!.ToJsonString());
        // A recorded stroke is written as down, move and up steps, so a first step of "down" shows
        // that the recorder wrote it.
        Assert.Equal("down", saved["solution"]![0]!.AsObject().First().Key);
        Assert.Contains(saved["solution"]!.AsArray(), step => (string?)step!["click"] == "check");
    }

    [Fact]
    public void TheProofRunsOnAWorker_LeavingTheLiveGameAlone_AndCtrlSMeanwhileEndsAsAProvenFile()
    {
        using var g = new EditorGame("Level03");
        var live = LevelSystem.CurrentLevelController;
        Assert.NotNull(live);
        // Null stands for no save file, so the comparison at the end also catches a proof that
        // creates one.
        var liveSave = File.Exists(g.Game.SaveFile) ? File.ReadAllText(g.Game.SaveFile) : null;
        // Ctrl+S at once: the proof of the copy has only just started.
        g.Save();
        Assert.True(File.Exists(g.User.PathOf("Level03-copy")));
        // Null until the editor shows a verdict of either kind, which is what ends the wait; a
        // draft ends it too and then fails on the exact text below.
        string? Line() => g.Engine.FindAll<TextElement>().FirstOrDefault(t => t.Text.StartsWith("Proven:") || t.Text.StartsWith("Draft:"))?.Text;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(60) && Line() == null)
        {
            g.Frames(0.02f);
            // Frame after frame, the window's game is its own: its engine current, its live level the same one.
            Assert.Same(g.Engine, Engine.Current);
            Assert.Same(live, LevelSystem.CurrentLevelController);
            Thread.Sleep(5);
        }
        g.Frames(0.1f);

        Assert.Equal("Proven: Level03-copy: solution won, failure lost, jitter 10/10", Line());
        Assert.True(live.IsAlive);
        Assert.Same(live, LevelSystem.CurrentLevelController);
        Assert.Equal(liveSave, File.Exists(g.Game.SaveFile) ? File.ReadAllText(g.Game.SaveFile) : null);
        Assert.Equal(true, (bool?)LevelDocument.ParseTree(g.Saved("Level03-copy"))[DataLoader.ProvenMember]);
    }

    [Fact]
    public void LeavingWithChangesNotSaved_AsksFirst_ASecondCloseCloses_AndSaveAndQuitSaves()
    {
        using var g = new EditorGame("Level03");
        // The guard returns true to keep the window open and false to let it close. It is called
        // directly here, in place of a window's close button.
        var guard = g.Engine.Application.CloseGuard.Must();
        Assert.False(guard(), "nothing changed: a close closes");
        var enemy = g.ScreenOf(new Vector3(2.4f, -4.6f, 0));
        g.Pointer.Press(enemy).MoveTo(enemy + new Vector2(-60, 0), 20).Hold(2).Release();
        g.Frames(1);
        // Being active is part of the test, since a hidden prompt could still be found by its
        // text.
        bool Asking() => g.Engine.FindAll<TextElement>().Any(t => t.Text.StartsWith("Your changes are not saved") && t.SceneObject.ActiveInHierarchy);

        Assert.True(guard(), "the first close with changes not saved keeps the window open");
        Assert.True(Asking());
        Assert.False(guard(), "a second close closes");
        // Escape takes the prompt away without quitting, so the later steps have to raise it
        // again.
        g.Keys.Tap(Key.Escape);
        g.Frames(0.2f);
        Assert.False(Asking());

        // Esc (the enemy is still selected: first the selection), then the prompt's Save and quit.
        g.Keys.Tap(Key.Escape);
        g.Frames(0.2f);
        g.Keys.Tap(Key.Escape);
        g.Frames(0.2f);
        Assert.True(Asking());
        var save = g.Engine.FindAll<EditorButton>().Single(b => b.Label == "Save and quit" && b.SceneObject.ActiveInHierarchy);
        g.Pointer.Tap(save.SceneObject.GetComponent<ScreenRect>().Must().GetScreenRect().Center);
        g.Frames(0.2f);
        Assert.True(g.Engine.QuitRequested);
        // The moved position in the file shows that the save took place and not only the quit.
        Assert.Contains("\"name\": \"Enemy\", \"position\": [1.2, -5.6]", g.Saved("Level03-copy"));
    }
}
