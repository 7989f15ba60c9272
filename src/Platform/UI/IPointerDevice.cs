using System.Numerics;

namespace TamsorGames.Platform.UI;

/// <summary>A press or a release of the primary button, and where the pointer was when it happened
/// (screen pixels, origin at the bottom-left).</summary>
public readonly record struct PointerEdge(bool Pressed, Vector2 Position);

/// <summary>One pointer (the mouse, a finger, a script), read once per frame by the event system.</summary>
public interface IPointerDevice
{
    /// <summary>Pointer position in screen pixels, origin at the bottom-left, +y up.</summary>
    Vector2 Position { get; }

    /// <summary>True while the primary button (or the finger) is held.</summary>
    bool IsDown { get; }

    /// <summary>Adds the presses and releases since the last call, oldest first. A device that can only be
    /// sampled adds none, and the event system compares <see cref="IsDown"/> with the last frame instead; a
    /// device that records its changes reports them all, so a press and release within one frame still count.</summary>
    void TakeEdges(List<PointerEdge> edges);
}

/// <summary>A pointer with a scroll wheel (the desktop mouse).</summary>
public interface IScrollWheel
{
    /// <summary>Notches the wheel turned in the last frame: positive away from the user, fractions from touchpads.</summary>
    float Wheel { get; }
}
