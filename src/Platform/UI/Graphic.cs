namespace TamsorGames.Platform.UI;

/// <summary>A visible part of a screen element, filling its screen rectangle (or its parent's when the
/// object has none). The base draws nothing: on its own it is an invisible area that receives pointer
/// hits. Transparency never affects hits; only <see cref="RaycastTarget"/> does.</summary>
public class Graphic : Component
{
    /// <summary>Whether the pointer can hit this graphic; off for decorations that must not block input.</summary>
    [Data] public bool RaycastTarget = true;
}
