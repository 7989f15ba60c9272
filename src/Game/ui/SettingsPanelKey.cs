using TamsorGames.Platform.Input;

namespace TamsorGames;

/// <summary>Escape opens the settings panel, and closes it again while it is up; over the "How to play" card or the Levels
/// screen it closes that first; a tap while the panel still shrinks away opens it again, so quick taps toggle it once
/// each. The key does nothing while the loading panel covers the screen, so the panel never waits unseen
/// behind it.</summary>
public class SettingsPanelKey : TamsorBehaviour
{
    [Data] public HowToPlayCard? howToPlayCard;
    [Data] public LevelsScreen? levelsScreen;

    protected internal override void Update()
    {
        if (!Engine.Keyboard.WasPressed(Key.Escape)) return;
        var ui = Tamsor.SystemContainer?.UISystem;
        if (ui == null || ui.IsLoadingScreenShown) return;
        if (howToPlayCard != null && howToPlayCard.IsAlive && howToPlayCard.IsShown) howToPlayCard.Hide();
        else if (levelsScreen != null && levelsScreen.IsAlive && levelsScreen.IsShown) levelsScreen.Hide();
        else if (ui.IsSettingsPanelShown && !ui.IsSettingsPanelClosing) ui.HideSettingsPanel();
        else ui.ShowSettingsPanel();
    }
}
