using TamsorGames.Platform.Data;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>Base of screen elements that scene controls open, close and click.</summary>
public abstract class BaseUIElement : TamsorBehaviour, IDataValidation
{
    InputSystem? _inputSystem;
    ScreenRect? _screenRect;

    // Both are looked up on first use and kept for the element's lifetime.
    protected InputSystem? inputSystem => _inputSystem ??= Tamsor.SystemContainer?.InputSystem;
    protected ScreenRect? screenRect => _screenRect ??= SceneObject.GetComponent<ScreenRect>();

    public abstract void Open();
    public abstract void Close();
    public abstract void OnClick();

    /// <summary>Reported by the data loader: the element moves its own screen rectangle.</summary>
    public IEnumerable<string> Validate()
    {
        if (SceneObject.GetComponent<ScreenRect>() == null) yield return "it needs a screen rectangle on its object";
    }
}
