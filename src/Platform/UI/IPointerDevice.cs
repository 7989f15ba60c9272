using System.Numerics;

namespace TamsorGames.Platform.UI;

/// <summary>One pointer (the mouse, a finger, a script), sampled once per frame by the event system.</summary>
public interface IPointerDevice
{
    /// <summary>Pointer position in screen pixels, origin at the bottom-left, +y up.</summary>
    Vector2 Position { get; }

    /// <summary>True while the primary button (or the finger) is held.</summary>
    bool IsDown { get; }
}
