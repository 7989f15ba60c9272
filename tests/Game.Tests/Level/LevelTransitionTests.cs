/*
 * Runs level changes through the LevelSystem and checks the order of hub events, the stored level
 * number and the level copies left in the scene. The constructor builds a catalogue of four
 * templates, starts the scene and registers listeners that write each event to one list, with the
 * names of the levels alive at that moment. A test starts a change, lets frames run until it is
 * over, and compares that list. Names such as T1Level2 give both the template used and the level
 * number.
 */
using TamsorGames.Platform;
using TamsorGames.Platform.Physics3D;
using Xunit;

namespace TamsorGames.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel. These tests read
/// LevelSystem.CurrentLevelController, which is static and so shared by every scene in the process.
/// </summary>
[Collection(ClassWideGameState.Name)]
public sealed class LevelTransitionTests : IDisposable
{
    readonly GameScene scene = new();
    readonly SaveSystem save;
    readonly LevelSystem levels;
    readonly List<string> events = new();
    readonly List<SceneObject> templates = new();
    /// <summary>
    /// All four templates hold this one material, so a change made by one level is still there when
    /// the next one loads.
    /// </summary>
    readonly PhysicsMaterial friction = new();

    public LevelTransitionTests()
    {
        save = scene.AddSystem<SaveSystem>();
        scene.AddSystem<UISystem>();
        levels = scene.AddSystem<LevelSystem>();
        // One group of four levels played in order for ever; each names its copy after its level number.
        var group = new LevelGroup { BatchLevelCount = 4 };
        for (int i = 0; i < 4; i++)
        {
            var t = scene.Engine.CreateTemplate("Template" + i);
            var root = t.AddComponent<TestLevel>();
            root.id = "T" + i;
            root.frictionMaterial = friction;
            templates.Add(t);
            group.Levels.Add(t.GetComponent<TestLevel>().Must());
        }
        levels.levelExecutioner = new LevelExecutioner { LevelGroups = { group } };
        scene.Engine.StartScene();
        var hub = scene.Hub;
        hub.OnLevelUnload.Register(() => events.Add("unload " + LiveLevelNames()));
        hub.OnRestartLevel.Register(() => events.Add("restart"));
        hub.OnNextLevel.Register(() => events.Add("next"));
        hub.OnLevelLoaded.Register(() => events.Add("loaded " + LiveLevelNames()));
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Two copies alive at once would show as two names with a comma, and none as an empty text, so
    /// the event list also checks how many copies exist.
    /// </summary>
    string LiveLevelNames() => string.Join(",", scene.Engine.FindAll<LevelController>().Select(l => l.Name));

    /// <summary>
    /// Half a second is 30 frames, more than the one-frame wait and the 0.15 s fade-in that come
    /// before the swap.
    /// </summary>
    void Transition(Action start)
    {
        start();
        scene.RunSeconds(0.5f);
    }

    [Fact]
    public void FirstRestart_WithoutSave_LoadsLevelOneOnce()
    {
        Transition(levels.RestartLevel);

        // There is no old copy to remove on the first load, so no unload event is raised.
        Assert.Equal(new[] { "restart", "loaded T0Level1" }, events);
        Assert.Equal(1, save.SaveDataContainer.currentLevel);
        Assert.Same(scene.Engine.FindFirst<LevelController>(), LevelSystem.CurrentLevelController);
        Assert.Equal(new[] { (AnalyticsEvents.LevelStarted, 1) }, scene.Analytics.Calls);
    }

    [Fact]
    public void Transitions_RaiseEventsInOrder_AndKeepExactlyOneCopy()
    {
        Transition(levels.RestartLevel);
        events.Clear();

        Transition(levels.NextLevel);
        Transition(levels.RestartLevel);

        // The unload sees the old copy still standing; the load sees only the new one. The copy's name
        // shows the number was stored before its components were enabled.
        Assert.Equal(new[]
        {
            "unload T0Level1", "next", "loaded T1Level2",
            "unload T1Level2", "restart", "loaded T1Level2",
        }, events);
        Assert.Equal(2, save.SaveDataContainer.currentLevel);
        // Each load reports a start, the restart of level 2 included.
        Assert.Equal(new[] { 1, 2, 2 }, scene.Analytics.Calls.Select(c => c.Level));
        var live = Assert.Single(scene.Engine.FindAll<LevelController>());
        Assert.Same(live, LevelSystem.CurrentLevelController);
    }

    [Fact]
    public void TransitionWaitsOneFrameAndTheFadeIn_BeforeSwapping()
    {
        // The fade runs on scaled time: 0.09 s of frames count as 0.135 s and 0.11 s as 0.165 s.
        // Unscaled, the last frame would still fall short of 0.15 s. The first frame is the wait
        // and adds nothing to the fade.
        scene.Engine.Time.TimeScale = 1.5f;
        levels.RestartLevel();
        scene.Engine.Frame(0.05f);            // the frame
        scene.Engine.Frame(0.09f);            // 0.135 s of the 0.15 s fade-in
        Assert.Empty(events);
        scene.Engine.Frame(0.02f);            // 0.165 s: the screen is covered
        Assert.Equal(new[] { "restart", "loaded T0Level1" }, events);
    }

    [Fact]
    public void NextLevel_FromSavedLevel_StoresTheNewNumberBeforeTheCopyExists()
    {
        save.SaveDataContainer.currentLevel = 3;
        Transition(levels.RestartLevel);
        events.Clear();

        Transition(levels.NextLevel);

        Assert.Equal(new[] { "unload T2Level3", "next", "loaded T3Level4" }, events);
        Assert.Equal(4, levels.CurrentLevel);
    }

    // The Levels screen's replay: the saved place stays where it was through the replay, its retry and
    // its win, and Next goes back to it.
    [Fact]
    public void Replay_KeepsTheSavedPlace_AndNextGoesBackToIt()
    {
        save.SaveDataContainer.currentLevel = 3;
        Transition(levels.RestartLevel);
        events.Clear();

        Transition(() => levels.ReplayLevel(1));
        // A restart during a replay loads the replayed level 1 again, not the saved level 3.
        Transition(levels.RestartLevel);
        scene.Hub.OnWinLevel.Invoke();
        // Read from the file and not from memory, after the win, so a save made by the win with
        // the replayed number would be caught.
        int savedDuringReplay = SaveFileFormat.Read(File.ReadAllText(save.SaveFilePath.Must())).Record.Must().currentLevel;
        Transition(levels.NextLevel);

        Assert.Equal(new[]
        {
            "unload T2Level3", "restart", "loaded T0Level1",
            "unload T0Level1", "restart", "loaded T0Level1",
            "unload T0Level1", "next", "loaded T2Level3",
        }, events);
        Assert.Equal(3, savedDuringReplay);
        Assert.Equal(3, save.SaveDataContainer.currentLevel);
        Assert.False(levels.IsReplaying);
    }

    [Fact]
    public void NextLevel_AtTheLargestNumber_PlaysThatNumberAgain_InsteadOfWrapping()
    {
        save.SaveDataContainer.currentLevel = int.MaxValue - 1;
        Transition(levels.RestartLevel);

        Transition(levels.NextLevel);
        // The number is already the largest int here; adding 1 would wrap it to a negative level.
        Transition(levels.NextLevel);

        // Level 2,147,483,646 is index 2,147,483,645, one past a multiple of the four levels.
        Assert.Equal(new[] { "restart", "loaded T1Level2147483646", "unload T1Level2147483646", "next", "loaded T2Level2147483647",
            "unload T2Level2147483647", "next", "loaded T2Level2147483647" }, events);
        Assert.Equal(int.MaxValue, save.SaveDataContainer.currentLevel);
        Assert.All(scene.Analytics.Calls, c => Assert.True(c.Level >= int.MaxValue - 1));
    }

    /// <summary>
    /// A restart replaces a next-level change that is still waiting: no "next" event appears and
    /// the number does not move.
    /// </summary>
    [Fact]
    public void Restart_DuringAPendingNextLevel_KeepsTheLevelNumber()
    {
        Transition(levels.RestartLevel);
        events.Clear();

        levels.NextLevel();
        scene.Engine.Frame(1f / 60f);
        Transition(levels.RestartLevel);

        Assert.Equal(new[] { "unload T0Level1", "restart", "loaded T0Level1" }, events);
        Assert.Equal(1, levels.CurrentLevel);
    }

    /// <summary>
    /// Unlike a restart, a second call for the next level does not replace the first. Both swaps
    /// run in full, one after the other, within the same half second.
    /// </summary>
    [Fact]
    public void TwoNextLevelCalls_AdvanceByTwo()
    {
        Transition(levels.RestartLevel);
        events.Clear();

        levels.NextLevel();
        Transition(levels.NextLevel);

        Assert.Equal(new[]
        {
            "unload T0Level1", "next", "loaded T1Level2",
            "unload T1Level2", "next", "loaded T2Level3",
        }, events);
        Assert.Equal(3, levels.CurrentLevel);
        Assert.Single(scene.Engine.FindAll<LevelController>());
    }

    [Fact]
    public void DestroyedLevels_LeaveTheHub()
    {
        for (int i = 0; i < 3; i++) Transition(levels.NextLevel);

        // Only the live copy still listens for the level's end.
        Assert.Equal(1, scene.Hub.OnLevelEndBegin.ListenerCount);
        // Raised after three loads: a listener left behind by a destroyed copy would be called
        // here.
        scene.Hub.OnLevelEndBegin.Invoke();
    }

    [Fact]
    public void SharedMaterial_IsSlipperyWhileBuilding_AndRougherFromTheLevelsEnd()
    {
        Transition(levels.RestartLevel);
        Assert.Equal((0.01f, 0.01f), (friction.DynamicFriction, friction.StaticFriction));

        scene.Hub.OnLevelEndBegin.Invoke();
        Assert.Equal((0.1f, 0.1f), (friction.DynamicFriction, friction.StaticFriction));

        // The material still has the rougher values of the level that ended, so the new level has
        // to set the slippery ones itself.
        Transition(levels.NextLevel);
        Assert.Equal((0.01f, 0.01f), (friction.DynamicFriction, friction.StaticFriction));
    }

    [Fact]
    public void MissingCatalogue_LogsTheLevel_AndKeepsRunning()
    {
        levels.levelExecutioner = null;

        Transition(levels.RestartLevel);

        Assert.Contains(scene.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Level 1 cannot be loaded"));
        // The change still runs to its end and raises both events, but no level is alive, so the
        // name after "loaded" is empty.
        Assert.Equal(new[] { "restart", "loaded " }, events);
        Assert.Null(levels.LiveLevel);
        scene.RunSeconds(1);
    }

    [Fact]
    public void FailingLookup_PlaysTheFirstLevelInstead()
    {
        // Two groups and a loop index past the end: the lookup breaks once play reaches the loop.
        var catalogue = levels.levelExecutioner.Must();
        catalogue.LevelGroups.Add(new LevelGroup { BatchLevelCount = 1, Levels = { templates[3].GetComponent<TestLevel>().Must() } });
        catalogue.LoopGroupIndex = 5;
        // Level 9 is index 8. The two groups give 4 + 1 levels on the first pass, indices 0 to 4,
        // so this lookup needs the broken loop index.
        save.SaveDataContainer.currentLevel = 9;

        Transition(levels.RestartLevel);

        Assert.Contains(scene.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "Level 9 cannot be loaded: LoopGroupIndex 5 is outside the 2 level groups.");
        // Only the template falls back to the first one; the copy and the save keep the number 9,
        // so the player's place is not lost.
        Assert.Equal(new[] { "restart", "loaded T0Level9" }, events);
        Assert.Equal(9, levels.CurrentLevel);
    }
}
