using TamsorGames.Platform.Input;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>The keyboard's way to the buttons on screen: Space or Enter presses the check icon, R retries
/// (the Retry button after a loss, the restart button in play), N presses Next after a win, and Backspace
/// or Ctrl+Z takes back the last stroke before the drop. A key works only while its button shows and
/// nothing covers it (the loading panel, the settings panel), as a click would; Alt+Enter is the window's.</summary>
public class PlayKeys : TamsorBehaviour
{
    [Data] public ScreenControl? checkIcon;
    [Data] public ScreenControl? restartButton;
    [Data] public ScreenControl? nextButton;
    [Data] public ScreenControl? retryButton;

    protected internal override void Update()
    {
        var keys = Engine.Keyboard;
        var ui = Tamsor.SystemContainer?.UISystem;
        if (ui == null || ui.IsLoadingScreenShown || ui.IsSettingsPanelShown) return;
        if (keys.WasPressed(Key.Space) || (keys.WasPressed(Key.Enter) && !keys.IsDown(Key.Alt))) Press(checkIcon);
        if (keys.WasPressed(Key.R) && !Press(retryButton)) Press(restartButton);
        if (keys.WasPressed(Key.N)) Press(nextButton);
        if (keys.WasPressed(Key.Backspace) || (keys.WasPressed(Key.Z) && keys.IsDown(Key.Control)))
            Engine.FindFirst<DrawingManager>()?.TakeBackLastStroke();
    }

    // A level-end button counts once its card has arrived, as the eye sees it.
    static bool Press(ScreenControl? control)
    {
        if (control == null || !control.IsAlive || !control.SceneObject.ActiveInHierarchy) return false;
        var card = control.SceneObject.GetComponentInParent<VerdictCard>();
        if (card != null && !card.HasArrived) return false;
        control.OnPointerClick(new PointerEventData());
        return true;
    }
}
