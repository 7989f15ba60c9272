/*
 * Loads a scene and a level from JSON and checks that a CameraView inside the level imposes its
 * pose and projection on the main camera for as long as the level exists. The scene's orthographic
 * camera supplies the values that must return once the level is destroyed. Two further tests cover
 * tweening the field of view and the load error for a field of view outside its allowed range.
 */
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.Data.Tests;
using TamsorGames.Platform.Tweening;
using Xunit;

namespace TamsorGames.Tests.Rendering;

public class CameraViewTests
{
    const string Scene = """
        { "objects": [ { "name": "MainCamera", "position": [0, 0, -10],
            "components": [ { "type": "Camera", "Orthographic": true, "OrthographicSize": 9.6 } ] } ] }
        """;

    // A rope level's view: perspective, from a yaw of 45 degrees, looking down at the corner of the walls.
    const string RopeLevel = """
        { "name": "Rope", "children": [
            { "name": "View", "position": [-9, 12, -9], "rotation": [35, 45, 0],
              "components": [ { "type": "CameraView", "FieldOfView": 40 } ] } ] }
        """;

    [Fact]
    public void LevelView_TakesOverTheMainCameraAtLoad_AndGivesItBackAtUnload()
    {
        using var folder = new AssetsFolder(new Dictionary<string, string> { ["scene.json"] = Scene, ["levels/Rope.json"] = RopeLevel });
        var engine = new Engine { ScreenWidth = 540, ScreenHeight = 960 };
        var data = DataLoader.Load(engine, folder.Dir);
        Assert.Empty(data.Errors);
        engine.StartScene();
        var camera = Camera.Main(engine).Must();

        // No frame runs between this call and the checks, so the camera has to change within
        // Instantiate itself.
        var level = engine.Instantiate(data.Levels["Rope"].Root, Vector3.Zero, Quaternion.Identity);

        Assert.False(camera.Orthographic);
        Assert.Equal(40f, camera.FieldOfView);
        Assert.Equal(new Vector3(-9, 12, -9), camera.Transform.Position);
        var forward = camera.Transform.Forward;
        // Equal positive X and Z give 45 degrees here; a pitch of 35 makes forward.Y about -0.574,
        // whose arcsine is -35.
        Assert.Equal(45f, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 3); // yaw
        Assert.Equal(-35f, MathF.Asin(forward.Y) * 180f / MathF.PI, 3);            // looking down
        // The corner where the walls meet sits on the middle column of the screen.
        Assert.Equal(270f, camera.WorldToScreenPoint(new Vector3(4.5f, 0, 4.5f)).X, 2);

        // The camera must be restored before Destroy returns, because again no frame runs.
        engine.Destroy(level);
        Assert.True(camera.Orthographic);
        Assert.Equal(new Vector3(0, 0, -10), camera.Transform.Position);
        Assert.Equal(Quaternion.Identity, camera.Transform.Rotation);
        Assert.Equal(9.6f, camera.OrthographicSize);
    }

    [Fact]
    public void FieldOfView_CanBeTweened()
    {
        var engine = new Engine();
        Tweens.Init(engine);
        var camera = engine.CreateObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 40f;
        engine.StartScene();
        Tweens.FieldOfView(camera, 45f, 1f).SetEase(Ease.Linear);
        // Two steps of 0.25 s stay below the 1/3 s clamp on a frame's delta, which a single 0.5 s
        // frame would hit. Half of the linear way from 40 to 45 is 42.5.
        engine.Frame(0.25f);
        engine.Frame(0.25f);
        Assert.Equal(42.5f, camera.FieldOfView, 3);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("180")]
    [InlineData("-30")]
    public void ImpossibleFieldOfView_IsReportedAtLoad(string fov)
    {
        using var folder = new AssetsFolder(new Dictionary<string, string>
        {
            ["scene.json"] = Scene,
            ["levels/Bad.json"] = $$"""{ "name": "Bad", "components": [ { "type": "CameraView", "FieldOfView": {{fov}} } ] }""",
        });
        // Single also proves that the scene file adds no error of its own.
        var error = Assert.Single(DataLoader.Load(new Engine(), folder.Dir).Errors);
        Assert.Equal($"levels/Bad.json: $.components[0].FieldOfView: {fov} is out of range (more than 0 and less than 180)", error.ToString());
    }
}
