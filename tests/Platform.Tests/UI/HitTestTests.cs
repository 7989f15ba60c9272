using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests.UI;

public class HitTestTests
{
    // Screen 1080 x 1920, one reference pixel per screen pixel. Layout, bottom to top:
    //   canvas "Low" (sort 0): Back (full screen), Panel (400 x 400 at the centre) > Inner (100 x 100 at the centre),
    //                          Sibling (200 x 200 at the centre, after Panel)
    //   canvas "High" (sort 5, created first): Badge (100 x 100, 300 px right of the centre)
    [Theory]
    [InlineData("as built", 540f, 960f, "Sibling")]        // a later sibling is above an earlier one and its children
    [InlineData("as built", 540f, 1100f, "Panel")]         // outside the sibling, inside the panel
    [InlineData("as built", 100f, 100f, "Back")]
    [InlineData("as built", 840f, 960f, "Badge")]          // the higher canvas wins though it was created first
    [InlineData("as built", -5f, 960f, null)]              // outside the window
    [InlineData("as built", float.NaN, 960f, null)]
    [InlineData("sibling ignores hits", 540f, 960f, "Inner")] // deeper child above its parent
    [InlineData("sibling inactive", 540f, 960f, "Inner")]
    [InlineData("sibling image disabled", 540f, 960f, "Inner")]
    [InlineData("panel inactive", 540f, 960f, "Sibling")]
    [InlineData("panel inactive, sibling ignores hits", 540f, 960f, "Back")] // the inactive panel's child goes too
    [InlineData("high canvas inactive", 840f, 960f, "Back")]
    [InlineData("high canvas lowered", 840f, 960f, "Back")]
    [InlineData("transparent sibling", 540f, 960f, "Sibling")] // alpha never affects hits
    public void Raycast_FindsTopmostActiveTarget(string change, float x, float y, string? expected)
    {
        var ui = new UiScene();
        var high = ui.Canvas("High", 5);
        var badge = UiScene.Button(high, "Badge", new Vector2(100), new Vector2(300, 0));
        var low = ui.Canvas("Low", 0);
        UiScene.Element(low, "Back", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One).AddComponent<Image>();
        var panel = UiScene.Button(low, "Panel", new Vector2(400));
        UiScene.Button(panel, "Inner", new Vector2(100));
        var sibling = UiScene.Button(low, "Sibling", new Vector2(200));
        switch (change)
        {
            case "sibling ignores hits": sibling.GetComponent<Image>().Must().RaycastTarget = false; break;
            case "sibling inactive": sibling.SetActive(false); break;
            case "sibling image disabled": sibling.GetComponent<Image>().Must().Enabled = false; break;
            case "panel inactive": panel.SetActive(false); break;
            case "panel inactive, sibling ignores hits": panel.SetActive(false); sibling.GetComponent<Image>().Must().RaycastTarget = false; break;
            case "high canvas inactive": high.SetActive(false); break;
            case "high canvas lowered": high.GetComponent<Canvas>().Must().SortOrder = -1; break;
            case "transparent sibling": sibling.GetComponent<Image>().Must().Material.Alpha = 0f; break;
        }
        Assert.Equal(expected, ui.Events.Raycast(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void Events_GoToNearestHandlerUpTheHierarchy()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var relay = UiScene.Element(canvas, "Relay", new Vector2(600));
        relay.AddComponent<PointerRecorder>().tag = "relay";
        var icon = UiScene.Element(relay, "Icon", new Vector2(100));
        icon.AddComponent<Image>(); // no handler of its own

        ui.Pointer.Tap(new Vector2(540, 960));
        ui.Play();

        Assert.Equal(new[] { "down relay", "up relay", "click relay", "exit relay" }, PointerRecorder.Journal);
        Assert.Same(icon, PointerRecorder.Snapshots[0].PressedObject);
    }

    [Fact]
    public void NestedCanvas_IsHitByItsOwnSortOrder()
    {
        var ui = new UiScene();
        var outer = ui.Canvas("Outer", 10);
        var nested = ui.Engine.CreateObject("Nested", outer.Transform);
        nested.AddComponent<Canvas>().SortOrder = 0;
        UiScene.Button(nested, "NestedButton", new Vector2(200));
        var other = ui.Canvas("Middle", 5);
        UiScene.Button(other, "MiddleButton", new Vector2(200));

        Assert.Equal("MiddleButton", ui.Events.Raycast(new Vector2(540, 960))?.Name);
    }
}
