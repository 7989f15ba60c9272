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
