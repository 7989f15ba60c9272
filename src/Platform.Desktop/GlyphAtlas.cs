using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TamsorGames.Platform.Desktop;

/// <summary>Lays a font's glyph images out in rows and copies them into one gray-alpha atlas: white, with each
/// glyph's coverage as alpha, as raylib's own atlases are. raylib's atlas guesses a power-of-two size from the
/// glyphs' widths and drops those that do not fit; this one is a power of two wide, about square, and just as
/// tall as its rows, so every glyph has its place and no texture memory is spent on empty rows.</summary>
internal static unsafe class GlyphAtlas
{
    // The height is rounded up to this, so the mipmap levels that text is drawn from halve it exactly.
    const int HeightStep = 32;

    /// <summary>Places glyphs of the given sizes, <paramref name="padding"/> clear around each, in rows from the
    /// top-left; writes each glyph's top-left corner and returns the atlas size.</summary>
    public static void Layout(int[] widths, int[] heights, int padding, int[] xs, int[] ys, out int width, out int height)
    {
        long area = 0;
        int widest = 1;
        for (int i = 0; i < widths.Length; i++)
        {
            area += (long)(widths[i] + 2 * padding) * (heights[i] + 2 * padding);
            widest = Math.Max(widest, widths[i] + 2 * padding);
        }
        width = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area))));
        int x = padding, y = padding, rowHeight = 0;
        for (int i = 0; i < widths.Length; i++)
        {
            if (x + widths[i] + padding > width)
            {
                x = padding;
                y += rowHeight + 2 * padding;
                rowHeight = 0;
            }
            xs[i] = x;
            ys[i] = y;
            x += widths[i] + 2 * padding;
            rowHeight = Math.Max(rowHeight, heights[i]);
        }
        height = (y + rowHeight + padding + HeightStep - 1) / HeightStep * HeightStep;
    }

    /// <summary>The atlas of <paramref name="count"/> glyphs (grayscale images, as raylib rasterises them) and
    /// each glyph's rectangle in it, both allocated by raylib, so unloading the font frees them.</summary>
    public static Image Pack(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        var widths = new int[count];
        var heights = new int[count];
        var xs = new int[count];
        var ys = new int[count];
        for (int i = 0; i < count; i++)
        {
            widths[i] = Math.Max(0, glyphs[i].Image.Width);
            heights[i] = Math.Max(0, glyphs[i].Image.Height);
        }
        Layout(widths, heights, padding, xs, ys, out int width, out int height);
        var data = (byte*)MemAlloc((uint)(width * height * 2)); // zeroed: no coverage anywhere
        for (int p = 0; p < width * height; p++) data[2 * p] = 255;
        recs = (Rectangle*)MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            recs[i] = new Rectangle(xs[i], ys[i], widths[i], heights[i]);
            var image = glyphs[i].Image;
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
            var source = (byte*)image.Data;
            for (int row = 0; row < heights[i]; row++)
            {
                byte* into = data + ((ys[i] + row) * width + xs[i]) * 2 + 1;
                byte* from = source + row * widths[i];
                for (int column = 0; column < widths[i]; column++) into[column * 2] = from[column];
            }
        }
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }
}
