namespace TamsorGames.Platform;

/// <summary>Where a window stood and how large its drawing area was, in screen pixels (the position is the
/// drawing area's top-left corner, as the window system reports it).</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);
