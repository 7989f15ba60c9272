using System;
using System.Linq;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests.UI;

sealed class ThrowingHandler : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("listener fault");
}

sealed class DeactivateOnDown : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public static int Ups, Clicks;
    public void OnPointerDown(PointerEventData e) => SceneObject.SetActive(false);
    public void OnPointerUp(PointerEventData e) => Ups++;
    public void OnPointerClick(PointerEventData e) => Clicks++;
}

public class PointerEventTests
{
    static readonly Vector2 Centre = new(540, 960);

    static UiScene SceneWithPad(int width = 1080, int height = 1920)
    {
        var ui = new UiScene(width, height);
        var canvas = ui.Canvas("Canvas");
        UiScene.Button(canvas, "pad", new Vector2(600));
        return ui;
    }

    [Theory]
    // The threshold is 10 reference pixels: 10 screen pixels at 1080 x 1920, 5 at 540 x 960, and 10 on a
    // wide screen whose height limits the scale.
    [InlineData(1080, 1920, 9.9f, false)]
    [InlineData(1080, 1920, 10.1f, true)]
    [InlineData(540, 960, 4.9f, false)]
    [InlineData(540, 960, 5.1f, true)]
    [InlineData(2400, 1920, 9.9f, false)]
    [InlineData(2400, 1920, 10.1f, true)]
    public void Drag_BeginsOnlyPastTheScaledThreshold(int width, int height, float distance, bool begins)
    {
        var ui = SceneWithPad(width, height);
        var press = new Vector2(width / 2f, height / 2f);
        // Diagonal, so both axes count towards the distance.
        var to = press + Vector2.Normalize(new Vector2(3, 4)) * distance;
        ui.Pointer.Press(press).MoveTo(to).Hold(2).Release();
        ui.Play();

        var expected = begins
            ? new[] { "down pad", "begin pad", "up pad", "end pad", "exit pad" }
            : new[] { "down pad", "up pad", "click pad", "exit pad" };
        Assert.Equal(expected, PointerRecorder.Journal);
    }

    [Fact]
    public void WholeDrag_DeliversDownBeginDragsUpEnd_WithPositionsAndDeltas()
    {
        var ui = SceneWithPad();
        ui.Pointer.Drag(Centre, Centre + new Vector2(200, 0), frames: 5);
        ui.Play();

        Assert.Equal(new[] { "down pad", "begin pad", "drag pad", "drag pad", "drag pad", "drag pad", "up pad", "end pad", "exit pad" },
            PointerRecorder.Journal);
        var s = PointerRecorder.Snapshots;
        Assert.All(s, e => Assert.Equal(Centre, e.PressPosition));
        Assert.Equal(Centre + new Vector2(40, 0), s[1].Position);           // begin where the threshold was crossed
        Assert.Equal(new Vector2(40, 0), s[1].Delta);
        Assert.All(s.Skip(2).Take(4), e => Assert.Equal(new Vector2(40, 0), e.Delta));
        Assert.Equal(Centre + new Vector2(200, 0), s[5].Position);          // the last drag reaches the end point
        Assert.True(s[5].Dragging);
        Assert.Equal(Vector2.Zero, s[6].Delta);                             // released where the last drag was
    }

    [Fact]
    public void HeldStill_SendsNothingBetweenDownAndUp()
    {
        var ui = SceneWithPad();
        ui.Pointer.Press(Centre).MoveTo(Centre + new Vector2(50, 0)).Hold(10).Release();
        ui.Play();
        Assert.Equal(new[] { "down pad", "begin pad", "up pad", "end pad", "exit pad" }, PointerRecorder.Journal);
    }

    [Theory]
    [InlineData("tap a", "down a|up a|click a|exit a")]
    [InlineData("slide from a onto b", "down a|exit a|up a|exit b")]            // released over b: no click
    [InlineData("slide off a and back", "down a|exit a|up a|click a|exit a")]   // back over the pressed element: click
    [InlineData("drag on a and return", "down a|begin a|drag a|up a|end a|exit a")] // a drag began: no click
    [InlineData("press on nothing, release on a", "exit a")]                   // only leaving it on release
    public void Click_NeedsReleaseOverPressedElementWithoutDrag(string gesture, string expected)
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        UiScene.Button(canvas, "a", new Vector2(200), new Vector2(-300, 0));
        UiScene.Button(canvas, "b", new Vector2(200), new Vector2(300, 0));
        var a = new Vector2(240, 960);
        var b = new Vector2(840, 960);
        var nothing = new Vector2(540, 300);
        var p = ui.Pointer;
        switch (gesture)
        {
            case "tap a": p.Tap(a); break;
            case "slide from a onto b": ui.Events.DragThreshold = 10000f; p.Press(a).MoveTo(b).Release(); break;
            case "slide off a and back": ui.Events.DragThreshold = 10000f; p.Press(a).MoveTo(nothing).MoveTo(a).Release(); break;
            case "drag on a and return": p.Press(a).MoveTo(a + new Vector2(60, 0)).MoveTo(a).Release(); break;
            case "press on nothing, release on a": p.Press(nothing).MoveTo(a).Release(); break;
        }
        ui.Play();
        ui.Frames(3);

        Assert.Equal(expected, string.Join("|", PointerRecorder.Journal));
    }

    [Fact]
    public void OddInput_NeverThrows_AndKeepsTheLastGoodPosition()
    {
        var ui = SceneWithPad();
        var p = ui.Pointer;
        p.Press(new Vector2(float.NaN, 5)).Release();             // no usable position yet: nothing can be pressed
        p.Press(Centre)
            .MoveTo(new Vector2(float.NaN, float.PositiveInfinity)) // ignored: stays at the last good position
            .MoveTo(new Vector2(-1e30f, 1e30f))                     // far outside the window: leaves the pad, drags
            .Release();
        p.Press(new Vector2(-50, -50)).Release();                 // outside the window: hits nothing
        p.Release();                                              // a release without a press
        ui.Play();
        // A press and release between two samples is never seen by a sampled device.
        p.IsDown = false;
        ui.Frames(2);

        Assert.Equal(new[] { "down pad", "exit pad", "begin pad", "up pad", "end pad" }, PointerRecorder.Journal);
        Assert.All(PointerRecorder.Snapshots, e => Assert.True(float.IsFinite(e.Position.X) && float.IsFinite(e.Position.Y)));
        Assert.False(ui.Log.Has(LogLevel.Exception));
        Assert.False(ui.Events.IsPressed);
    }

    [Fact]
    public void FaultyOrVanishingReceivers_DoNotStopTheOthers()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var parent = UiScene.Button(canvas, "parent", new Vector2(600));
        var faulty = UiScene.Element(parent, "faulty", new Vector2(100), new Vector2(-200, 0));
        faulty.AddComponent<Image>();
        faulty.AddComponent<ThrowingHandler>();
        var vanishing = UiScene.Element(parent, "vanishing", new Vector2(100), new Vector2(200, 0));
        vanishing.AddComponent<Image>();
        vanishing.AddComponent<DeactivateOnDown>();
        DeactivateOnDown.Ups = DeactivateOnDown.Clicks = 0;

        ui.Pointer.Tap(new Vector2(340, 960)).Tap(new Vector2(740, 960));
        ui.Play();

        // The faulty element's down is logged; its up, click and exit still reach the parent. The element
        // that hid itself on down gets no up or click, and they do not fall through to the parent either:
        // receivers are fixed at the press.
        Assert.Single(ui.Log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("listener fault"));
        Assert.Equal(new[] { "up parent", "click parent", "exit parent", "exit parent" }, PointerRecorder.Journal);
        Assert.Equal(0, DeactivateOnDown.Ups + DeactivateOnDown.Clicks);
    }
}
