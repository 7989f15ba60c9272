/*
 * Checks how ScreenRect turns anchors, pivot, position, size and scale into a rectangle in window
 * pixels, with the origin at the bottom left. Layouts pairs a layout name and window size with the
 * expected result, and the theory's switch builds the element for that name. The same rectangle is
 * then tested through Raycast, so drawing positions and pointer hits cannot drift apart. A
 * separate test covers the canvas object itself and the reference area.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests.UI;

public class ScreenRectTests
{
    /// <summary>
    /// Compares each part within 0.001, since the reference area comes from divisions that floats
    /// cannot hold exactly.
    /// </summary>
    sealed class ApproxTuple : IEqualityComparer<(float, float, float, float)>
    {
        static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            Near(a.Item1, b.Item1) && Near(a.Item2, b.Item2) && Near(a.Item3, b.Item3) && Near(a.Item4, b.Item4);
        /// <summary>
        /// Tuples that count as equal must share a hash code, and near values could hash
        /// differently, so one constant serves all.
        /// </summary>
        public int GetHashCode((float, float, float, float) t) => 0;
    }

    /// <summary>
    /// Each name must match a case in the switch below. Layout units are scaled by the smaller of
    /// width / 1080 and height / 1920: at 540 x 960 that is 0.5, so the 160 corner element becomes
    /// 80 and its x is 540 - 15 - 80 = 445. At 2160 x 1920 it stays 1, and only the anchors move.
    /// </summary>
    public static TheoryData<string, int, int, PixelRect> Layouts => new()
    {
        // case, screen width, height, expected rectangle of the element "E" in screen pixels
        { "centre 200x100", 1080, 1920, new PixelRect(440, 910, 200, 100) },
        { "bottom-left corner, offset", 1080, 1920, new PixelRect(10, 20, 100, 50) },
        { "stretched with 20 px margins", 1080, 1920, new PixelRect(20, 20, 1040, 1880) },
        { "top-right corner, pivot at its corner", 1080, 1920, new PixelRect(890, 1730, 160, 160) },
        { "half scale about the centre pivot", 1080, 1920, new PixelRect(490, 910, 100, 100) },
        { "half scale about a corner pivot", 1080, 1920, new PixelRect(100, 100, 100, 100) },
        { "zero scale", 1080, 1920, new PixelRect(540, 960, 0, 0) },
        { "child in the corner of a half-scaled parent", 1080, 1920, new PixelRect(590, 1010, 50, 50) },
        { "child stretched over a parent, plain object between", 1080, 1920, new PixelRect(340, 760, 400, 400) },
        { "centre 200x100", 540, 960, new PixelRect(220, 455, 100, 50) },                // half-size window
        { "top-right corner, pivot at its corner", 540, 960, new PixelRect(445, 865, 80, 80) },
        { "centre 200x100", 2160, 1920, new PixelRect(980, 910, 200, 100) },             // wide window: centred
        { "top-right corner, pivot at its corner", 2160, 1920, new PixelRect(1970, 1730, 160, 160) }, // follows the edge
        { "stretched with 20 px margins", 1080, 3840, new PixelRect(20, 20, 1040, 3800) }, // tall window: covers it
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void GetScreenRect_ComposesAnchorsPivotPositionAndScale(string layout, int width, int height, PixelRect expected)
    {
        var ui = new UiScene(width, height);
        var canvas = ui.Canvas("Canvas");
        SceneObject? e = null;
        switch (layout)
        {
            case "centre 200x100":
                e = UiScene.Element(canvas, "E", new Vector2(200, 100)); break;
            case "bottom-left corner, offset":
                // Only the lower anchor is passed; Element uses it for the upper one too, so the
                // element does not stretch.
                e = UiScene.Element(canvas, "E", new Vector2(100, 50), new Vector2(10, 20), Vector2.Zero, pivot: Vector2.Zero); break;
            case "stretched with 20 px margins":
                // With stretched anchors the size is added to the parent's: 1080 - 40 = 1040, and
                // the centre pivot leaves 20 on either side.
                e = UiScene.Element(canvas, "E", new Vector2(-40, -40), anchorMin: Vector2.Zero, anchorMax: Vector2.One); break;
            case "top-right corner, pivot at its corner":
                // The pivot lands at (1080 - 30, 1920 - 30) = (1050, 1890), and the element
                // extends 160 down and left from it, to (890, 1730).
                e = UiScene.Element(canvas, "E", new Vector2(160), new Vector2(-30, -30), Vector2.One, pivot: Vector2.One); break;
            case "half scale about the centre pivot":
                e = UiScene.Element(canvas, "E", new Vector2(200), scale: 0.5f); break;
            case "half scale about a corner pivot":
                // Scaling keeps the pivot in place, so the corner stays at (100, 100) while the
                // size halves to 100.
                e = UiScene.Element(canvas, "E", new Vector2(200), new Vector2(100, 100), Vector2.Zero, pivot: Vector2.Zero, scale: 0.5f); break;
            case "zero scale":
                // Yields an empty rectangle, for which the test expects that even its centre hits
                // nothing.
                e = UiScene.Element(canvas, "E", new Vector2(400), scale: 0f); break;
            case "child in the corner of a half-scaled parent":
                var parent = UiScene.Element(canvas, "P", new Vector2(400), scale: 0.5f);
                // The parent ends up 200 wide with its top-right corner at (640, 1060). The child
                // inherits the half scale, so it is 50 wide and starts at (590, 1010).
                e = UiScene.Element(parent, "E", new Vector2(100), Vector2.Zero, Vector2.One, pivot: Vector2.One); break;
            case "child stretched over a parent, plain object between":
                var p = UiScene.Element(canvas, "P", new Vector2(400));
                // Has no ScreenRect, so the element inside it must take its layout from P further
                // up.
                var plain = ui.Engine.CreateObject("Group", p.Transform);
                e = UiScene.Element(plain, "E", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One); break;
        }
        var element = e.Must();
        element.AddComponent<Image>();

        Assert.Equal(expected, element.GetComponent<ScreenRect>().Must().GetScreenRect());
        // Hits use the same layout: the centre is inside, a point just past the top-right corner is not.
        if (!expected.IsEmpty)
        {
            Assert.Same(e, ui.Events.Raycast(expected.Center)?.SceneObject);
            // Half a pixel beyond the corner in both directions, which catches a hit area that is
            // slightly too large.
            Assert.NotSame(e, ui.Events.Raycast(expected.Max + new Vector2(0.5f))?.SceneObject);
        }
        else Assert.Null(ui.Events.Raycast(expected.Center));
    }

    [Fact]
    public void RectOnTheCanvasObject_IsTheWholeWindow()
    {
        var ui = new UiScene(800, 1000);
        var canvas = ui.Canvas("Canvas");
        var rect = canvas.AddComponent<ScreenRect>(); // its own anchors and size are ignored
        Assert.Equal(new PixelRect(0, 0, 800, 1000), rect.GetScreenRect());
        // Height is the tighter limit: 1000 / 1920 is about 0.52, against 800 / 1080 at about
        // 0.74.
        Assert.Equal(1000f / 1920f, canvas.GetComponent<Canvas>().Must().ScaleFactor, 5);
        var reference = Canvas.ReferenceArea(ui.Engine); // 562.5 x 1000, centred
        // The width is 1080 * 1000 / 1920 = 562.5, and centring leaves (800 - 562.5) / 2 = 118.75
        // on the left.
        Assert.Equal((118.75f, 0f, 562.5f, 1000f), (reference.X, reference.Y, reference.Width, reference.Height), new ApproxTuple());
    }
}
