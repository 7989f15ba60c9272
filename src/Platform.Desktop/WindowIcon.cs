using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TamsorGames.Platform.Desktop;

/// <summary>The game's icon, drawn by its own code: the round check button that drops the strokes, white on
/// the game's blue, on the slate of its opening panel. Drawn in memory from distances to its shapes (so its
/// edges are smooth at any size, and no window is needed), then handed to the window or written as a PNG for
/// packaging.</summary>
public static class WindowIcon
{
    public const int FileSize = 256;

    static readonly Vector4 Slate = Rgba(38, 43, 64), Blue = Rgba(91, 124, 250), White = Rgba(255, 255, 255);

    // The check of the in-game button, in the same -1..1 box with +y up.
    static readonly Vector2[] Check = { new(-0.62f, 0.02f), new(-0.18f, -0.42f), new(0.64f, 0.44f) };

    /// <summary>The icon as <paramref name="size"/> x <paramref name="size"/> RGBA pixels, rows from the top.</summary>
    public static byte[] Pixels(int size)
    {
        var rgba = new byte[size * size * 4];
        float unitsPerPixel = 2f / size;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) * unitsPerPixel - 1f, 1f - (y + 0.5f) * unitsPerPixel);
            var colour = Vector4.Zero;
            colour = Over(colour, Slate, Coverage(RoundedSquare(p, 0.94f, 0.3f), unitsPerPixel));
            colour = Over(colour, Blue, Coverage(Vector2.Distance(p, Vector2.Zero) - 0.7f, unitsPerPixel));
            colour = Over(colour, White, Coverage(CheckDistance(p / 0.5f) * 0.5f - 0.055f, unitsPerPixel));
            int at = (y * size + x) * 4;
            // Straight (not premultiplied) alpha, as PNG files and the window system take it.
            float a = colour.W;
            rgba[at] = Byte(a > 0 ? colour.X / a : 0);
            rgba[at + 1] = Byte(a > 0 ? colour.Y / a : 0);
            rgba[at + 2] = Byte(a > 0 ? colour.Z / a : 0);
            rgba[at + 3] = Byte(a);
        }
        return rgba;
    }

    /// <summary>Sets the open window's icon (the window system scales it for the task bar and title).</summary>
    public static void Apply()
    {
        var image = ToImage(Pixels(64), 64);
        try { SetWindowIcon(image); }
        finally { UnloadImage(image); }
    }

    /// <summary>Writes the icon as a PNG of <see cref="FileSize"/> pixels; false when the file cannot be written.</summary>
    public static bool WritePng(string path)
    {
        SetTraceLogLevel(TraceLogLevel.Warning); // the library's own "file saved" lines are not the game's
        var image = ToImage(Pixels(FileSize), FileSize);
        try { return ExportImage(image, path); }
        finally { UnloadImage(image); }
    }

    static unsafe Image ToImage(byte[] rgba, int size)
    {
        var image = GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0)); // R8G8B8A8, the format the window system takes
        Marshal.Copy(rgba, 0, (IntPtr)image.Data, rgba.Length);
        return image;
    }

    static Vector4 Rgba(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);

    // Premultiplied "over": the shape of colour c with coverage k on top of what is there.
    static Vector4 Over(Vector4 under, Vector4 c, float k) => new Vector4(c.X, c.Y, c.Z, 1f) * k + under * (1f - k);

    // From a signed distance (negative inside) to the part of a pixel the shape covers.
    static float Coverage(float distance, float unitsPerPixel) => Math.Clamp(0.5f - distance / unitsPerPixel, 0f, 1f);

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    static float RoundedSquare(Vector2 p, float half, float radius)
    {
        var q = Vector2.Abs(p) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float CheckDistance(Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < Check.Length; i++) d = MathF.Min(d, SegmentDistance(p, Check[i], Check[i + 1]));
        return d - 0.1f; // the button's stroke of 0.2 units, round-capped
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
