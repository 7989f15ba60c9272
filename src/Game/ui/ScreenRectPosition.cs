using System.Globalization;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>Layout aid: a control bound to <see cref="ShowUIPosition"/> logs where its element sits.</summary>
public class ScreenRectPosition : TamsorBehaviour
{
    ScreenRect? _screenRect;

    ScreenRect? screenRect => _screenRect ??= SceneObject.GetComponent<ScreenRect>();

    /// <summary>Writes the world position of this object's screen rectangle to the info log.</summary>
    public void ShowUIPosition()
    {
        var rect = screenRect;
        if (rect == null)
        {
            PlatformLog.Warning($"'{Name}' has no screen rectangle to show the position of.");
            return;
        }
        var p = rect.Transform.Position;
        Log(string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", p.X, p.Y, p.Z));
    }
}
