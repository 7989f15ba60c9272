/*
 * Projects each registered label's position to the screen, converts its world height to a font
 * size in pixels, then measures, aligns and draws the text.
 */
using System.Numerics;
using static Raylib_cs.Raylib;

namespace TamsorGames.Platform.Desktop;

/// <summary>Draws the world-space labels over the 3D scene, in screen space, at the pixel size their world
/// height has at their distance.</summary>
internal static class LabelPass
{
    public static void Draw(RenderRegistry registry, Camera camera, int screenHeight)
    {
        foreach (var label in registry.Texts)
        {
            // The negated comparison also rejects a NaN size.
            if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0f || !(label.Size > 0f)) continue;
            var s = camera.WorldToScreenPoint(label.Transform.Position);
            // Perspective projection divides by depth, so a point behind the eye would land
            // mirrored on screen.
            if (!camera.Orthographic && s.Z <= camera.Near) continue;
            // A size of 0.5 at 0.01 units per pixel gives 50 px.
            float px = label.Size / camera.WorldUnitsPerPixel(s.Z);
            if (px < 1f || px > 4096f) continue;
            Fonts.Cover(label.Text);
            var font = Fonts.Get(label.Bold);
            float spacing = px * 0.02f;
            var size = MeasureTextEx(font, label.Text, px, spacing);
            float x = label.Alignment switch
            {
                TextAlignment.Left => s.X,
                TextAlignment.Right => s.X - size.X,
                _ => s.X - size.X * 0.5f,
            };
            // Centres the text vertically: height 720, s.Y 700 and text 40 tall give top 0.
            float top = screenHeight - s.Y - size.Y * 0.5f; // raylib's y grows downwards
            DrawTextEx(font, label.Text, new Vector2(MathF.Round(x), MathF.Round(top)), px, spacing, RaylibConvert.ToRaylib(label.Color));
        }
    }
}
