/*
 * Runs the shipped game headless and switches levels through LevelSystem and the buttons of the
 * Levels screen, checking what is live, what is saved and what the counter says. Both tests put 12
 * straight into the save data instead of playing up to it, then run 120 frames after each level
 * change so that it is finished before anything is read. Results are collected along the way and
 * asserted at the end.
 */
using TamsorGames.Platform;
using TamsorGames.Tests.Soak;
using Xunit;

namespace TamsorGames.Tests;

/// <summary>The Levels screen on the shipped game: a level replayed from it never moves the saved place.</summary>
public class LevelsScreenTests
{
    [Fact]
    public void ReplayingLevel3_AtLevel12_KeepsTheSaveAt12_AndBackGoesToLevel12()
    {
        using var game = new ShippedGame();
        game.Engine.StartScene();
        game.Frames(2);
        var levels = game.Engine.FindFirst<LevelSystem>().Must();
        var save = game.Engine.FindFirst<SaveSystem>().Must();
        // RestartLevel loads the level that the save data names, so setting the number first makes
        // level 12 the live one.
        save.SaveDataContainer.currentLevel = 12;
        levels.RestartLevel();
        game.Frames(120);
        var screen = game.Engine.FindFirst<LevelsScreen>().Must();
        // The name is read, not written out, so the test holds whichever template the game uses
        // for level 12.
        string level12 = levels.LiveLevel.Must().SceneObject.Name;

        Click(screen, "Level3");
        game.Frames(120);
        string replayed = levels.LiveLevel.SceneObject.Name;
        // Taken while the replay is still live, because going back could hide a save that had
        // moved to 3 in between.
        int savedDuringReplay = SavedLevel(save);
        Click(screen, "BackToReached");
        game.Frames(120);

        Assert.Equal("Level03", replayed);
        Assert.Equal(12, savedDuringReplay);
        Assert.Equal(level12, levels.LiveLevel.SceneObject.Name);
        Assert.Equal(12, SavedLevel(save));
        Assert.False(screen.IsShown);
    }

    // A level with no place in the catalogue is named on the counter, never given the number reached.
    [Fact]
    public void Counter_NamesAnOwnOrPinnedLevel_AndNumbersACatalogueReplay()
    {
        using var game = new ShippedGame();
        game.Engine.StartScene();
        game.Frames(2);
        var levels = game.Engine.FindFirst<LevelSystem>().Must();
        var ui = game.Engine.FindFirst<UISystem>().Must();
        game.Engine.FindFirst<SaveSystem>().Must().SaveDataContainer.currentLevel = 12;
        // GetLevel counts from zero, so 4 is the fifth entry. The new name is the text the counter
        // is expected to show.
        var own = levels.levelExecutioner.Must().GetLevel(4);
        own.SceneObject.Name = "QA1";

        levels.ReplayLevel(3);
        game.Frames(120);
        string catalogueReplay = ui.levelCounter.Text;
        levels.ReplayTemplate(own);
        game.Frames(120);
        string ownReplay = ui.levelCounter.Text;
        // While a template is pinned, RestartLevel loads it instead of the reached level; setting
        // null below brings level 12 back.
        levels.PinnedTemplate = own;
        levels.RestartLevel();
        game.Frames(120);
        string pinned = ui.levelCounter.Text;
        levels.PinnedTemplate = null;
        levels.RestartLevel();
        game.Frames(120);

        Assert.Equal("Level 3", catalogueReplay);
        Assert.Equal("QA1", ownReplay);
        Assert.Equal("QA1", pinned);
        Assert.Equal("Level 12", ui.levelCounter.Text);
    }

    /// <summary>
    /// Reads the file on disk and not the container in memory, so it shows what a new start of the
    /// game would find. A missing path or an unreadable record fails the test at Must.
    /// </summary>
    static int SavedLevel(SaveSystem save) => SaveFileFormat.Read(File.ReadAllText(save.SaveFilePath.Must())).Record.Must().currentLevel;

    // The button's own action, as a click on it runs it; the screen is built afresh each time it opens.
    static void Click(LevelsScreen screen, string button)
    {
        screen.Show();
        // Inactive objects are searched too, so a button that is present but hidden is still
        // found; the assertion names one that is absent.
        var found = screen.SceneObject.GetComponentsInChildren<ClickAction>(includeInactive: true).FirstOrDefault(a => a.SceneObject.Name == button);
        Assert.True(found != null, $"the Levels screen has no button {button}");
        found.OnPointerClick(new Platform.UI.PointerEventData());
    }
}
