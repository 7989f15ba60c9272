/*
 * Drives the autoplay overlay with a scripted pointer in a bare engine, without the game's own
 * scene. The event system and the overlay share that one pointer, so the drawn cursor can be
 * compared with the position that input uses.
 */
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests;

public class AutoplayOverlayTests
{
    [Fact]
    public void TheCursorAppearsWithTheFirstPress_FollowsThePointer_AndTakesNoHits()
    {
        var engine = new Engine { ScreenWidth = 540, ScreenHeight = 960 };
        var pointer = new ScriptedPointer();
        var events = PointerEventSystem.Install(engine, pointer);
        var overlay = engine.CreateObject("Host").AddComponent<AutoplayOverlay>();
        overlay.Pointer = pointer;
        engine.StartScene();
        var cursor = overlay.SceneObject.FindChild("AutoplayCanvas/Cursor").Must();
        var badge = overlay.SceneObject.FindChild("AutoplayCanvas/Badge").Must();

        engine.RunFrames(2);
        Assert.False(cursor.ActiveSelf);
        Assert.True(badge.ActiveInHierarchy);
        Assert.Equal("autoplay", badge.GetComponentInChildren<TextElement>().Must().Text);

        pointer.Press(new Vector2(100, 700)).MoveTo(new Vector2(400, 300), frames: 3).Release();
        // The cursor is compared after each frame and not just at the end, so one that lags a
        // frame behind the moving pointer fails.
        for (int i = 0; i < 3; i++)
        {
            engine.Frame(1f / 60f);
            var r = cursor.GetComponent<ScreenRect>().Must().GetScreenRect();
            Assert.Equal(pointer.Position.X, r.X + r.Width / 2, 2);
            Assert.Equal(pointer.Position.Y, r.Y + r.Height / 2, 2);
        }
        Assert.True(cursor.ActiveSelf);
        // The cursor lies right under the pointer, so if it took hits it would swallow the presses
        // meant for the game below.
        Assert.Null(events.Raycast(pointer.Position));
        Assert.Null(events.Raycast(Centre(badge)));
    }

    static Vector2 Centre(SceneObject o)
    {
        var r = o.GetComponent<ScreenRect>().Must().GetScreenRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
