using System.Numerics;

namespace TamsorGames.Platform.UI;

/// <summary>An axis-aligned rectangle in screen pixels, origin at the bottom-left, +y up.</summary>
public readonly struct PixelRect : IEquatable<PixelRect>
{
    public readonly float X, Y, Width, Height;

    public PixelRect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    public static bool operator ==(PixelRect a, PixelRect b) => a.Equals(b);
    public static bool operator !=(PixelRect a, PixelRect b) => !a.Equals(b);

    /// <summary>The rectangle spanned by two corners in any order (a negative scale flips an element).</summary>
    public static PixelRect FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool IsEmpty => !(Width > 0 && Height > 0);

    /// <summary>Min edges inclusive, max edges exclusive, so two touching elements never both claim a point.
    /// NaN is never inside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    /// <summary>This rectangle scaled by <paramref name="scale"/> about a point given in 0..1 of its size.</summary>
    public PixelRect ScaledAbout(Vector2 pivot, float scale)
    {
        var p = Min + Size * pivot;
        return FromCorners(p + (Min - p) * scale, p + (Max - p) * scale);
    }

    public bool Equals(PixelRect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is PixelRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
