namespace TamsorGames;

/// <summary>The "How to play" card, opened from the settings panel: the rules and controls of drawing and
/// rope levels. It sits on the card's own canvas, which it shows and hides; the game keeps running behind it,
/// as behind the settings panel.</summary>
public class HowToPlayCard : TamsorBehaviour
{
    public bool IsShown => SceneObject.ActiveSelf;

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}
