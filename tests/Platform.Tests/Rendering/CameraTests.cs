/*
 * Checks the camera's conversions between world and screen, its picking rays, the choice of main
 * camera and the fitting of a design area to the window. Most tests set a screen size on an
 * engine, place a camera, start the scene and compare projected points with values worked out by
 * hand. Screen points have their origin at the bottom left with y upwards, and z holds the depth
 * in front of the camera. No frames are run, so the conversions work from the current transform
 * and screen size.
 */
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Sets both the field of view and the orthographic size; the projection in use decides which
    /// one matters. The scene is started only once the camera is fully set up.
    /// </summary>
    static Camera MakeCamera(Engine e, bool ortho, Vector3 position, Vector3 euler, float fov = 60f, float size = 5f)
    {
        var o = e.CreateObject("camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        c.FieldOfView = fov;
        c.OrthographicSize = size;
        e.StartScene();
        return c;
    }

    /// <summary>
    /// Each row holds the projection, the camera's position and Euler angles, and the world point
    /// to convert. The third row looks straight down, where the view direction is parallel to the
    /// world's up axis.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> Poses => new()
    {
        { false, Vector3.Zero, Vector3.Zero, new Vector3(1.5f, -2f, 7f) },
        { false, new Vector3(3, 4, -9), new Vector3(18, -12, 7), new Vector3(-2, 3, 2) },
        { false, new Vector3(0, 20, 0), new Vector3(90, 0, 0), new Vector3(4, 0, -3) },
        { true, new Vector3(0, 0, -10), Vector3.Zero, new Vector3(3.3f, -8.1f, 0) },
        { true, new Vector3(5, 7, -5), new Vector3(35, -45, 0), new Vector3(1, 2, 3) },
    };

    [Theory, MemberData(nameof(Poses))]
    public void WorldToScreenToWorld_ReturnsThePoint(bool ortho, Vector3 position, Vector3 euler, Vector3 world)
    {
        var e = new Engine { ScreenWidth = 540, ScreenHeight = 960 };
        var cam = MakeCamera(e, ortho, position, euler);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0, "the point is in front of the camera");
        // The depth in screen.Z is what makes the way back unique; x and y alone would only give a
        // ray.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-4f, $"{world} came back as {back}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnrotatedCamera_IsLeftHanded_PlusXRightPlusYUpPlusZAhead(bool ortho)
    {
        var e = new Engine { ScreenWidth = 540, ScreenHeight = 960 };
        var cam = MakeCamera(e, ortho, Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        // Half of 540 and half of 960: a point straight ahead lands in the middle of the screen,
        // and its z is the distance ahead.
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(5f, centre.Z, 5);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 5)).X > 270f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 5)).Y > 480f);
    }

    [Fact]
    public void EdgesOfTheView_MapToTheScreenEdges()
    {
        var e = new Engine { ScreenWidth = 540, ScreenHeight = 960 };
        var ortho = MakeCamera(e, true, Vector3.Zero, Vector3.Zero, size: 9.6f);
        // OrthographicSize is half the visible height; the width follows the aspect ratio.
        Assert.Equal(960f, ortho.WorldToScreenPoint(new Vector3(0, 9.6f, 1)).Y, 2);
        // The half width is 9.6 x 540 / 960 = 5.4 units.
        Assert.Equal(540f, ortho.WorldToScreenPoint(new Vector3(9.6f * 540 / 960, 0, 1)).X, 2);

        var persp = MakeCamera(new Engine { ScreenWidth = 540, ScreenHeight = 960 }, false, Vector3.Zero, Vector3.Zero, fov: 60f);
        // The field of view is the full vertical angle: a point 30 degrees up sits on the top edge.
        float y = 10f * MathF.Tan(30f * MathEx.Deg2Rad);
        Assert.Equal(960f, persp.WorldToScreenPoint(new Vector3(0, y, 10)).Y, 2);
    }

    [Fact]
    public void Conversions_FollowTheEngineScreenSize()
    {
        var e = new Engine { ScreenWidth = 540, ScreenHeight = 960 };
        var cam = MakeCamera(e, true, Vector3.Zero, Vector3.Zero, size: 4f);
        var p = new Vector3(1, 1, 3);
        var before = cam.WorldToScreenPoint(p);
        e.ScreenWidth = 1080;
        e.ScreenHeight = 1920;
        var after = cam.WorldToScreenPoint(p);
        // Both sides of the screen double, so the aspect ratio stays the same and each coordinate
        // simply doubles.
        Assert.Equal(before.X * 2, after.X, 3);
        Assert.Equal(before.Y * 2, after.Y, 3);
    }

    [Fact]
    public void PerspectiveRay_StartsOnTheNearPlaneAndPassesThroughTheScreenPoint()
    {
        var e = new Engine { ScreenWidth = 540, ScreenHeight = 960 };
        var cam = MakeCamera(e, false, new Vector3(1, 2, -8), new Vector3(10, 20, 0), fov: 50f);
        var screen = new Vector2(100, 700);
        var ray = cam.ScreenPointToRay(screen);
        Assert.Equal(1f, ray.Direction.Length(), 5);
        Assert.Equal(cam.Near, cam.WorldToScreenPoint(ray.Origin).Z, 4);
        // A second point under the same pixel, 25 units deep. The line from the ray's origin to it
        // must run along the ray.
        var far = cam.ScreenToWorldPoint(new Vector3(screen, 25f));
        var toFar = Vector3.Normalize(far - ray.Origin);
        // A dot product of unit vectors above 0.99999 means they are less than about 0.3 degrees
        // apart.
        Assert.True(Vector3.Dot(toFar, ray.Direction) > 0.99999f);
        var centre = cam.ScreenPointToRay(new Vector2(270, 480));
        Assert.True(Vector3.Dot(centre.Direction, cam.Transform.Forward) > 0.99999f);
    }

    [Fact]
    public void OrthographicRays_AreParallelAndStartUnderTheirScreenPoints()
    {
        var e = new Engine { ScreenWidth = 540, ScreenHeight = 960 };
        var cam = MakeCamera(e, true, new Vector3(0, 0, -10), new Vector3(0, 30, 0), size: 9.6f);
        var a = cam.ScreenPointToRay(new Vector2(50, 60));
        var b = cam.ScreenPointToRay(new Vector2(500, 900));
        Assert.True(Vector3.Distance(a.Direction, b.Direction) < 1e-6f);
        Assert.True(Vector3.Distance(a.Direction, cam.Transform.Forward) < 1e-6f);
        // Parallel rays differ only in where they start, so two separate pixels need separate
        // origins.
        Assert.True(Vector3.Distance(a.Origin, b.Origin) > 1f);
        var s = cam.WorldToScreenPoint(b.Origin);
        Assert.Equal(500f, s.X, 2);
        Assert.Equal(900f, s.Y, 2);
    }

    [Fact]
    public void MainCamera_IsTheLowestDepthAmongActiveCameras_FirstCreatedOnTies()
    {
        var e = new Engine();
        Camera Add(string name, float depth)
        {
            var c = e.CreateObject(name).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        var ui = Add("ui", 5);
        var first = Add("first", -1);
        var second = Add("second", -1);
        var lower = Add("lower", -3);
        e.StartScene();
        // Each step takes the current winner out in a different way: disabling the component,
        // deactivating its object, then destroying the object. The answer must change at once, as
        // no frame runs in between.
        Assert.Same(lower, Camera.Main(e));
        lower.Enabled = false;
        // Two cameras share depth -1 here, and the one created first wins.
        Assert.Same(first, Camera.Main(e));
        first.SceneObject.SetActive(false);
        Assert.Same(second, Camera.Main(e));
        e.Destroy(second.SceneObject);
        Assert.Same(ui, Camera.Main(e));
    }
}

/// <summary>A camera with a design aspect fits its design area to the window exactly as the canvases fit
/// the 1080 x 1920 reference layout: the area's corners land on the reference area's corners.</summary>
public class CameraFitTests
{
    public static TheoryData<int, int, bool> Windows()
    {
        var data = new TheoryData<int, int, bool>();
        // The first window has exactly the design's 9:16 shape, 400 x 1000 and 300 x 1200 are
        // narrower, and the other two are wider, so spare room appears on either axis.
        foreach (var (w, h) in new[] { (540, 960), (400, 1000), (900, 700), (1920, 1080), (300, 1200) })
        {
            data.Add(w, h, true);
            data.Add(w, h, false);
        }
        return data;
    }

    [Theory, MemberData(nameof(Windows))]
    public void DesignAreaCorners_LandOnTheReferenceAreaCorners(int width, int height, bool ortho)
    {
        var e = new Engine { ScreenWidth = width, ScreenHeight = height };
        var o = e.CreateObject("camera");
        o.Transform.Position = new Vector3(1, 2, -10);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 9.6f;
        cam.FieldOfView = 40f;
        cam.DesignAspect = 1080f / 1920f;
        e.StartScene();

        // The camera stands at z = -10 and the corners lie at z = 0.
        const float depth = 10f;
        // In perspective the half height is 10 x tan 20° = 3.64, with 20 being half of the
        // 40-degree field of view. The half width then follows from the design's aspect, not the
        // window's.
        float halfH = ortho ? 9.6f : depth * MathF.Tan(20f * MathEx.Deg2Rad);
        float halfW = halfH * 1080f / 1920f;
        var area = TamsorGames.Platform.UI.Canvas.ReferenceArea(e);
        foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var corner = new Vector3(1 + sx * halfW, 2 + sy * halfH, 0);
            var screen = cam.WorldToScreenPoint(corner);
            Assert.Equal(sx < 0 ? area.X : area.X + area.Width, screen.X, 1);
            Assert.Equal(sy < 0 ? area.Y : area.Y + area.Height, screen.Y, 1);
            // A step of 1% from the corner towards the centre is inside. Vector3.Lerp does not
            // clamp its amount, so -0.01 goes 1% outwards and must be outside.
            Assert.True(cam.IsInDesignArea(Vector3.Lerp(corner, new Vector3(1, 2, 0), 0.01f)));
            Assert.False(cam.IsInDesignArea(Vector3.Lerp(corner, new Vector3(1, 2, 0), -0.01f)));
        }
    }
}
