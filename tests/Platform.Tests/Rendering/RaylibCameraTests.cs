using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Desktop;
using Xunit;

namespace TamsorGames.Tests.Rendering;

/// <summary>The window draws through raylib's own (right-handed) camera; these check, with raylib's
/// projection maths and no window, that it puts every point where our camera says it is.</summary>
public class RaylibCameraTests
{
    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 18f, -12f, 7f)]
    [InlineData(false, 35f, 45f, 0f)]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 30f, -45f, 10f)]
    public void RaylibCamera_ProjectsLikeOurCamera(bool ortho, float ex, float ey, float ez)
    {
        var e = new Engine { ScreenWidth = 540, ScreenHeight = 960 };
        var o = e.CreateObject("camera");
        o.Transform.Position = new Vector3(3, 4, -9);
        o.Transform.EulerAngles = new Vector3(ex, ey, ez);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 6f;
        cam.FieldOfView = 55f;
        e.StartScene();
        var rl = RaylibRenderer.ToRaylibCamera(cam, new FrameView(cam));

        var target = o.Transform.Position + o.Transform.Forward * 10f;
        foreach (var offset in new[] { Vector3.Zero, new Vector3(2, 1, 1), new Vector3(-2, 3, 2), new Vector3(1, -2, -1) })
        {
            var p = target + offset;
            var ours = cam.WorldToScreenPoint(p);
            var theirs = Raylib_cs.Raylib.GetWorldToScreenEx(new Vector3(p.X, p.Y, -p.Z), rl, 540, 960);
            Assert.Equal(ours.X, theirs.X, 1);
            Assert.Equal(ours.Y, 960f - theirs.Y, 1); // raylib's screen y grows downwards
        }
    }
}

/// <summary>The screen nudge slides the view window instead of the viewport, so the world still covers the
/// whole window while its image moves.</summary>
public class NudgedViewTests
{
    [Theory]
    [InlineData(true, 4f, 0f)]
    [InlineData(true, -3f, 2f)]
    [InlineData(false, 5f, -1.5f)]
    public void Nudge_MovesTheImageByTheOffset_AndKeepsTheViewSize(bool ortho, float dx, float dy)
    {
        var camera = new Raylib_cs.Camera3D(Vector3.Zero, new Vector3(0, 0, -1), Vector3.UnitY, ortho ? 19.2f : 60f,
            ortho ? Raylib_cs.CameraProjection.Orthographic : Raylib_cs.CameraProjection.Perspective);
        const int width = 540, height = 960;
        var still = RaylibRenderer.ViewWindow(camera, width, height, 0.3, Vector2.Zero);
        var nudged = RaylibRenderer.ViewWindow(camera, width, height, 0.3, new Vector2(dx, dy));

        Assert.Equal(still.Right - still.Left, nudged.Right - nudged.Left, 6);
        Assert.Equal(still.Top - still.Bottom, nudged.Top - nudged.Bottom, 6);
        // Where the view's centre lands, in pixels from the bottom-left, inside the slid window.
        double x = (0 - nudged.Left) / (nudged.Right - nudged.Left) * width;
        double y = (0 - nudged.Bottom) / (nudged.Top - nudged.Bottom) * height;
        Assert.Equal(width / 2.0 + dx, x, 3);
        Assert.Equal(height / 2.0 + dy, y, 3);
    }
}
