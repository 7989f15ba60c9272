namespace TamsorGames;

/// <summary>Escape opens the settings panel, and closes it again while it is up. The key does nothing while
/// the loading panel covers the screen, so the panel never waits unseen behind it.</summary>
public class SettingsPanelKey : TamsorBehaviour
{
    /// <summary>True in the frame in which Escape went down. The window fills it from the keyboard;
    /// tests drive it directly. Unset, the key is simply never pressed.</summary>
    public static Func<bool> EscapePressed { get; set; }

    protected internal override void Update()
    {
        if (EscapePressed?.Invoke() != true) return;
        var ui = Tamsor.SystemContainer?.UISystem;
        if (ui == null || ui.IsLoadingScreenShown) return;
        if (ui.IsSettingsPanelShown) ui.HideSettingsPanel();
        else ui.ShowSettingsPanel();
    }
}
