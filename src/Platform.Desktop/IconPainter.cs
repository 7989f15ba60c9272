using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

using TamsorGames.Platform.UI;

namespace TamsorGames.Platform.Desktop;

/// <summary>Flat procedural icons. Each is designed in a box from -1 to 1 with +y up and mapped to raylib's
/// top-left screen space around a centre; strokes have round caps so every icon reads as one family.</summary>
internal static class IconPainter
{
    const float Stroke = 0.2f; // stroke width, in icon units

    public static void Draw(ImageIcon icon, Vector2 center, float halfSize, RColor color)
    {
        if (!(halfSize > 0.5f)) return;
        var g = new Pen(center, halfSize, color);
        switch (icon)
        {
            case ImageIcon.Check:
                g.Polyline(new(-0.62f, 0.02f), new(-0.18f, -0.42f), new(0.64f, 0.44f));
                break;
            case ImageIcon.Close:
                g.Line(new(-0.52f, -0.52f), new(0.52f, 0.52f));
                g.Line(new(-0.52f, 0.52f), new(0.52f, -0.52f));
                break;
            case ImageIcon.Play:
                g.Triangle(new(-0.38f, 0.64f), new(-0.38f, -0.64f), new(0.66f, 0f));
                break;
            case ImageIcon.Next:
                g.Triangle(new(-0.6f, 0.6f), new(-0.6f, -0.6f), new(0.3f, 0f));
                g.Box(new(0.38f, -0.6f), new(0.62f, 0.6f), 0.12f);
                break;
            case ImageIcon.Retry:
                // Counter-clockwise arrow: an open ring whose end at the right points upwards.
                g.Arc(Vector2.Zero, 0.6f, 70f, 360f);
                g.Triangle(new(0.6f, 0.36f), new(0.3f, -0.04f), new(0.9f, -0.04f));
                break;
            case ImageIcon.Gear:
                for (int i = 0; i < 8; i++) g.Tooth(i * 45f + 22.5f, 0.5f, 0.9f, 0.3f);
                g.Arc(Vector2.Zero, 0.47f, 0f, 360f, 0.34f);
                break;
            case ImageIcon.Link:
                // An arrow leaving a box: opens in the browser.
                g.Polyline(new(-0.08f, 0.5f), new(-0.62f, 0.5f), new(-0.62f, -0.62f), new(0.5f, -0.62f), new(0.5f, -0.08f));
                g.Line(new(-0.14f, -0.14f), new(0.64f, 0.64f));
                g.Polyline(new(0.18f, 0.64f), new(0.64f, 0.64f), new(0.64f, 0.18f));
                break;
            case ImageIcon.VibrationOn:
                g.Frame(new(-0.26f, -0.56f), new(0.26f, 0.56f), 0.14f);
                g.Arc(new(0f, 0f), 0.52f, -28f, 28f, 0.13f);
                g.Arc(new(0f, 0f), 0.52f, 152f, 208f, 0.13f);
                g.Arc(new(0f, 0f), 0.78f, -24f, 24f, 0.13f);
                g.Arc(new(0f, 0f), 0.78f, 156f, 204f, 0.13f);
                break;
            case ImageIcon.VibrationOff:
                g.Frame(new(-0.26f, -0.56f), new(0.26f, 0.56f), 0.14f);
                g.Line(new(-0.62f, 0.62f), new(0.62f, -0.62f));
                break;
            case ImageIcon.SoundOn:
                Speaker(g);
                g.Arc(new(0.02f, 0f), 0.36f, -42f, 42f, 0.14f);
                g.Arc(new(0.02f, 0f), 0.64f, -42f, 42f, 0.14f);
                break;
            case ImageIcon.SoundOff:
                Speaker(g);
                g.Line(new(0.3f, 0.24f), new(0.72f, -0.18f), 0.16f);
                g.Line(new(0.3f, -0.18f), new(0.72f, 0.24f), 0.16f);
                break;
            case ImageIcon.Finger:
                // A hand pointing up with its index finger, the tutorials' guide.
                g.Box(new(-0.36f, -0.2f), new(-0.06f, 0.9f), 0.15f);   // index finger
                g.Box(new(-0.02f, -0.2f), new(0.22f, 0.3f), 0.12f);    // folded fingers
                g.Box(new(0.2f, -0.2f), new(0.42f, 0.24f), 0.11f);
                g.Box(new(0.38f, -0.2f), new(0.58f, 0.16f), 0.1f);
                g.Box(new(-0.4f, -0.86f), new(0.58f, 0.06f), 0.26f);   // palm
                g.Box(new(-0.7f, -0.5f), new(-0.3f, -0.16f), 0.17f);   // thumb
                break;
            case ImageIcon.RopeLine:
                // One pass of the rope is a line: the ball (outlined where it lands) rolls over it and off.
                g.Line(new(-0.9f, 0.1f), new(0.9f, 0.1f), 0.14f);
                g.Arc(new(-0.1f, 0.42f), 0.2f, 0f, 360f, 0.08f);
                g.Arc(new(0.3f, 0.1f), 0.45f, -5f, 115f, 0.08f);
                g.Triangle(new(0.75f, -0.16f), new(0.6f, 0.08f), new(0.9f, 0.08f));
                Ball(g, new(0.75f, -0.5f));
                break;
            case ImageIcon.RopeV:
                // Out, turned and back: two passes meet in a V that holds the ball.
                g.Polyline(new(-0.85f, 0.6f), new(0f, -0.45f), new(0.85f, 0.6f));
                Ball(g, new(0f, 0.08f));
                break;
        }
    }

    static void Ball(Pen g, Vector2 at) => g.Box(at - new Vector2(0.24f), at + new Vector2(0.24f), 0.24f);

    static void Speaker(Pen g)
    {
        g.Box(new(-0.7f, -0.2f), new(-0.36f, 0.2f), 0.04f);
        g.Triangle(new(-0.42f, 0.2f), new(-0.42f, -0.2f), new(-0.04f, 0.56f));
        g.Triangle(new(-0.42f, -0.2f), new(-0.04f, -0.56f), new(-0.04f, 0.56f));
    }

    /// <summary>Draws in icon units: (-1..1, +y up) around a centre in raylib's screen space (+y down).</summary>
    readonly struct Pen
    {
        readonly Vector2 center;
        readonly float unit;
        readonly RColor color;

        public Pen(Vector2 center, float unit, RColor color) { this.center = center; this.unit = unit; this.color = color; }

        Vector2 P(Vector2 v) => new(center.X + v.X * unit, center.Y - v.Y * unit);

        public void Line(Vector2 a, Vector2 b, float width = Stroke)
        {
            float w = width * unit;
            Raylib.DrawLineEx(P(a), P(b), w, color);
            Raylib.DrawCircleV(P(a), w * 0.5f, color);
            Raylib.DrawCircleV(P(b), w * 0.5f, color);
        }

        public void Polyline(params ReadOnlySpan<Vector2> points)
        {
            for (int i = 1; i < points.Length; i++) Line(points[i - 1], points[i]);
        }

        /// <summary>Filled triangle in any winding (raylib draws only counter-clockwise ones on screen).</summary>
        public void Triangle(Vector2 a, Vector2 b, Vector2 c)
        {
            Vector2 pa = P(a), pb = P(b), pc = P(c);
            float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            if (cross > 0) (pb, pc) = (pc, pb);
            Raylib.DrawTriangle(pa, pb, pc, color);
        }

        /// <summary>Filled rounded box between two corners; the radius is in icon units.</summary>
        public void Box(Vector2 min, Vector2 max, float radius)
        {
            var r = Rect(min, max);
            float half = MathF.Min(r.Width, r.Height) * 0.5f;
            Raylib.DrawRectangleRounded(r, half > 0 ? MathF.Min(1f, radius * unit / half) : 0f, 0, color);
        }

        /// <summary>Rounded outline between two corners.</summary>
        public void Frame(Vector2 min, Vector2 max, float radius, float width = Stroke * 0.8f)
        {
            var r = Rect(min, max);
            float half = MathF.Min(r.Width, r.Height) * 0.5f;
            Raylib.DrawRectangleRoundedLinesEx(r, half > 0 ? MathF.Min(1f, radius * unit / half) : 0f, 0, width * unit, color);
        }

        /// <summary>A stroked arc from one angle to another, counter-clockwise, in degrees (0 = +x).</summary>
        public void Arc(Vector2 c, float radius, float fromDegrees, float toDegrees, float width = Stroke)
        {
            float inner = (radius - width * 0.5f) * unit, outer = (radius + width * 0.5f) * unit;
            int segments = Math.Max(8, (int)((toDegrees - fromDegrees) / 6f));
            // Raylib measures angles clockwise on screen, ours run counter-clockwise with +y up.
            Raylib.DrawRing(P(c), inner, outer, -toDegrees, -fromDegrees, segments, color);
            if (toDegrees - fromDegrees < 360f)
            {
                float w = width * unit * 0.5f;
                Raylib.DrawCircleV(P(c + Polar(radius, fromDegrees)), w, color);
                Raylib.DrawCircleV(P(c + Polar(radius, toDegrees)), w, color);
            }
        }

        /// <summary>A gear tooth: a bar across the radius at an angle, from one radius to another.</summary>
        public void Tooth(float degrees, float from, float to, float width)
        {
            var mid = P(Polar((from + to) * 0.5f, degrees));
            float length = (to - from) * unit, w = width * unit;
            Raylib.DrawRectanglePro(new Rectangle(mid.X, mid.Y, length, w), new Vector2(length * 0.5f, w * 0.5f), -degrees, color);
        }

        Rectangle Rect(Vector2 min, Vector2 max)
        {
            var a = P(new Vector2(min.X, max.Y)); // top-left on screen
            return new Rectangle(a.X, a.Y, (max.X - min.X) * unit, (max.Y - min.Y) * unit);
        }

        static Vector2 Polar(float r, float degrees)
        {
            float a = degrees * MathF.PI / 180f;
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
