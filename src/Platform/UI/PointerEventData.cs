using System.Numerics;

namespace TamsorGames.Platform.UI;

/// <summary>One screen pointer event, in screen pixels with the origin at the bottom-left. A class, passed
/// by reference: listeners read it during the call and must not change it.</summary>
public sealed class PointerEventData
{
    /// <summary>Current pointer position.</summary>
    public Vector2 Position;
    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition;
    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta;
    public int PointerId;
    public bool Dragging;
}
