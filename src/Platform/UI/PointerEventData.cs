using System.Numerics;

namespace TamsorGames.Platform.UI;

/// <summary>One screen pointer event, in screen pixels with the origin at the bottom-left. A class, passed
/// by reference: listeners read it during the call and must not change it. The event system reuses one
/// instance for every event, so a listener that needs a value later copies it.</summary>
public sealed class PointerEventData
{
    /// <summary>Current pointer position.</summary>
    public Vector2 Position;
    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition;
    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta;
    /// <summary>Always 0: the game is played with one finger.</summary>
    public int PointerId;
    /// <summary>True from the begin drag until the end drag.</summary>
    public bool Dragging;
    /// <summary>The element hit when the press began, or null when it began over no element.</summary>
    public SceneObject? PressedObject;

    public override string ToString() =>
        $"pointer {PointerId} at ({Position.X:0.#}, {Position.Y:0.#}), pressed at ({PressPosition.X:0.#}, {PressPosition.Y:0.#}), delta ({Delta.X:0.#}, {Delta.Y:0.#}){(Dragging ? ", dragging" : "")}";
}
