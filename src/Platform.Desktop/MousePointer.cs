using System.Numerics;
using TamsorGames.Platform.UI;

namespace TamsorGames.Platform.Desktop;

/// <summary>What the mouse adapter needs from the window: the left button and the cursor, in window pixels
/// from the top-left, as the window library reports them.</summary>
internal interface IMouseSource
{
    Vector2 Position { get; }
    int WindowHeight { get; }
    bool IsButtonDown { get; }

    /// <summary>Whether the source records every button change; if not, the adapter compares states.</summary>
    bool RecordsButtonChanges { get; }

    /// <summary>Adds the button changes since the last call, oldest first (true for a press), each with the
    /// cursor position at that moment.</summary>
    void TakeButtonChanges(List<(bool Down, Vector2 Position)> changes);

    /// <summary>Notches the wheel turned in the last frame.</summary>
    float Wheel => 0;
}

/// <summary>The mouse as the game's one finger: the left button, in pixels from the bottom-left. It passes on
/// every press and release the window recorded, so a touchpad tap or a fast click that starts and ends within
/// one frame still reaches the event system; where the window records nothing, a change of the button state
/// between two frames is the edge.</summary>
public sealed class MousePointer : IPointerDevice, IScrollWheel
{
    readonly IMouseSource source;
    readonly List<(bool Down, Vector2 Position)> changes = new();
    bool down;

    public MousePointer() : this(new RaylibMouse()) { }

    internal MousePointer(IMouseSource source) { this.source = source; }

    public Vector2 Position => ToScreen(source.Position);

    public float Wheel => source.Wheel;

    /// <summary>The button as the edges left it, so state and edges never disagree.</summary>
    public bool IsDown => down;

    public void TakeEdges(List<PointerEdge> edges)
    {
        if (!source.RecordsButtonChanges)
        {
            bool now = source.IsButtonDown;
            if (now != down) edges.Add(new PointerEdge(now, Position));
            down = now;
            return;
        }
        changes.Clear();
        source.TakeButtonChanges(changes);
        foreach (var (pressed, at) in changes)
        {
            edges.Add(new PointerEdge(pressed, ToScreen(at)));
            down = pressed;
        }
    }

    Vector2 ToScreen(Vector2 windowPoint) => new(windowPoint.X, source.WindowHeight - windowPoint.Y);
}
