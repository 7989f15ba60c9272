/*
 * Checks when ScreenCover.IsCovered reports that the UI hides everything behind it. The test
 * builds one opaque panel stretched over the window, applies the single change named by the row,
 * and asks for the answer without running a frame.
 */
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests.UI;

public class ScreenCoverTests
{
    // A 540 x 960 window: the 1080 x 1920 layout at half scale. One stretched panel over the whole screen,
    // changed one way per case.
    [Theory]
    [InlineData("as built", true)]
    [InlineData("translucent colour", false)]
    [InlineData("faded", false)]
    [InlineData("rounded corners", false)]
    [InlineData("barely rounded corners", true)]   // under half a pixel on screen
    [InlineData("one pixel short", false)]
    [InlineData("image disabled", false)]
    [InlineData("canvas inactive", false)]
    [InlineData("no panel", false)]
    public void OnlyAnOpaqueSquarePanelOverTheWholeScreen_HidesTheWorld(string change, bool covered)
    {
        var ui = new UiScene(540, 960);
        var canvas = ui.Canvas("Opening");
        var panel = UiScene.Element(canvas, "Panel", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        var image = panel.AddComponent<Image>();
        image.Material.Color = new Color(0.15f, 0.17f, 0.25f, 1f);
        // A fully rounded child on top of the panel: the "as built" row shows that it does not
        // spoil the cover.
        UiScene.Element(panel, "Logo", new Vector2(240)).AddComponent<Image>().CornerRadius = 999;
        // "as built" matches no case and leaves the panel untouched.
        switch (change)
        {
            case "translucent colour": image.Material.Color = image.Material.Color.WithAlpha(0.98f); break;
            // The colour keeps its alpha of 1 here, so opacity has to be considered separately.
            case "faded": image.Opacity = 0.5f; break;
            case "rounded corners": image.CornerRadius = 2f; break;        // 1 px on this screen
            // 0.8 at half scale is 0.4 px.
            case "barely rounded corners": image.CornerRadius = 0.8f; break;
            // Two layout units less height is 1 px on screen, split by the centre pivot into half
            // a pixel at the top and bottom.
            case "one pixel short": panel.GetComponent<ScreenRect>().Must().Size = new Vector2(0, -2); break;
            case "image disabled": image.Enabled = false; break;
            case "canvas inactive": canvas.SetActive(false); break;
            case "no panel": ui.Engine.Destroy(panel); break;
        }
        Assert.Equal(covered, ScreenCover.IsCovered(ui.Engine));
    }
}
