/*
 * Checks that CameraSystem works through the cameras assigned to it. The constructor builds a
 * scene with three cameras, assigns two and starts it; xUnit does this anew for each test case and
 * disposes of the scene afterwards, so a test may change the fields freely.
 */
using TamsorGames.Platform.Data;
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests;

public sealed class CameraSystemTests : IDisposable
{
    readonly GameScene scene = new();
    readonly CameraSystem cameras;
    readonly Camera main, ui;

    public CameraSystemTests()
    {
        // A camera created first, so any scene lookup would find the wrong one.
        scene.Engine.CreateObject("Decoy").AddComponent<Camera>();
        main = scene.Engine.CreateObject("Main").AddComponent<Camera>();
        main.Orthographic = true;
        main.OrthographicSize = 8;
        main.Transform.Position = new Vector3(2, 1, -10);
        ui = scene.Engine.CreateObject("UI").AddComponent<Camera>();
        cameras = scene.AddSystem<CameraSystem>();
        cameras.mainCamera = main;
        cameras.uICamera = ui;
        scene.Engine.StartScene();
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void HandsOutTheCamerasOfTheSceneData()
    {
        Assert.Same(main, cameras.MainCamera);
        Assert.Same(ui, cameras.UICamera);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5.5f, -3.25f, 4)]
    [InlineData(-7, 12, 30)]
    public void ConvertsThroughTheMainCamera_AndRoundTrips(float x, float y, float z)
    {
        var world = new Vector3(x, y, z);

        var screen = cameras.WorldToScreenPoint(world);
        // Comparing all three coordinates means the screen point must carry depth: z = 30 could
        // not come back from x and y alone.
        var back = cameras.ScreenToWorldPoint(screen);

        // The round trip would also pass with a wrong camera used both ways; this equality ties
        // the result to main.
        Assert.Equal(main.WorldToScreenPoint(world), screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
    }

    [Fact]
    public void WithoutAMainCamera_ConversionsFailClearly_AndTheDataCheckSaysSo()
    {
        cameras.mainCamera = null!; // missing on purpose: what the data check and the conversions must catch

        var e = Assert.Throws<InvalidOperationException>(() => cameras.ScreenToWorldPoint(Vector3.Zero));
        Assert.Contains("mainCamera", e.Message);
        // The whole list is compared, so the UI camera, still set, must add no message.
        Assert.Equal(new[] { "mainCamera is not set" }, DataValidators.Run(cameras));
    }
}
