using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Image = TamsorGames.Platform.UI.Image;

using TamsorGames.Platform.UI;

namespace TamsorGames.Platform.Desktop;

/// <summary>Draws every live canvas with raylib, lowest sort order first, after the 3D pass. Elements are
/// flat: rounded rectangles, procedural icons and TrueType text. Screen rectangles have their origin at
/// the bottom-left; raylib's is the top-left, so every y is flipped here and nowhere else.</summary>
public static class CanvasPainter
{
    /// <summary>The font for regular (false) or bold (true) text: the window's TrueType fonts (raylib's
    /// built-in font until the window is open). Replaceable for previews.</summary>
    public static Func<bool, Font> FontSource { get; set; } = Fonts.Get;

    public static void Paint(Engine engine)
    {
        var painter = new ElementPainter(engine.ScreenHeight);
        CanvasLayout.Walk(engine, ref painter, withPressFeedback: true);
    }

    /// <summary>Raylib colour from ours; channels are taken as display values.</summary>
    internal static RColor ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    struct ElementPainter : IGraphicVisitor
    {
        readonly float screenHeight;

        public ElementPainter(int screenHeight) { this.screenHeight = screenHeight; }

        public void Visit(Graphic graphic, in PixelRect rect, Vector2 unit)
        {
            if (rect.IsEmpty) return;
            // Raylib rectangle: same x and size, top edge measured down from the top of the window.
            var r = new Rectangle(rect.X, screenHeight - (rect.Y + rect.Height), rect.Width, rect.Height);
            switch (graphic)
            {
                case Image image: DrawImage(image, r, MathF.Min(unit.X, unit.Y)); break;
                case TextElement text: DrawText(text, r, unit.Y); break;
            }
        }

        static void DrawImage(Image image, Rectangle r, float unit)
        {
            var color = image.Material?.Color ?? Color.White;
            color.A *= Math.Clamp(image.Opacity, 0f, 1f);
            if (color.A > 0f)
            {
                float half = MathF.Min(r.Width, r.Height) * 0.5f;
                float radius = MathF.Max(0f, image.CornerRadius * unit);
                var c = ToRaylib(color);
                if (radius < 0.5f) Raylib.DrawRectangleRec(r, c);
                else Raylib.DrawRectangleRounded(r, MathF.Min(1f, radius / half), 0, c); // 0: raylib picks smooth corners
            }
            if (image.Icon != ImageIcon.None && image.IconColor.A > 0f)
            {
                float size = MathF.Min(r.Width, r.Height) * 0.3f; // half the icon's box: the icon fills 60 % of the element
                IconPainter.Draw(image.Icon, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), size, ToRaylib(image.IconColor));
            }
        }

        static unsafe void DrawText(TextElement text, Rectangle r, float unit)
        {
            if (string.IsNullOrEmpty(text.Text) || text.Color.A <= 0f) return;
            float size = text.FontSize * unit;
            if (!(size >= 1f)) return;
            Fonts.Cover(text.Text);
            var font = FontSource(text.Bold);
            // The built-in bitmap font needs letter spacing; TrueType glyphs carry their own.
            float spacing = font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;
            var bytes = text.Utf8();
            fixed (byte* p = bytes)
            {
                var s = (sbyte*)p;
                var measured = Raylib.MeasureTextEx(font, s, size, spacing);
                float x = text.Alignment switch
                {
                    TextAlignment.Left => r.X,
                    TextAlignment.Right => r.X + r.Width - measured.X,
                    _ => r.X + (r.Width - measured.X) * 0.5f,
                };
                float y = r.Y + (r.Height - measured.Y) * 0.5f;
                // Whole pixels keep glyph edges sharp.
                Raylib.DrawTextEx(font, s, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, ToRaylib(text.Color));
            }
        }
    }
}
