/*
 * Checks what CameraController does once the level end begins: it widens the view, speeds time up
 * and follows the falling object's height, until a restart puts all three back. The constructor
 * builds a scene with one camera at Start; a test adds a level object if it needs one, runs a
 * step, then invokes OnLevelEndBegin through the scene's hub. Results are read from the camera,
 * its transform and the engine's time scale.
 */
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Rope;

public sealed class LevelCameraTests : IDisposable
{
    static readonly Vector3 Start = new(-10, 12, -10);
    readonly RopeScene s = new();
    readonly CameraController controller;
    readonly Camera camera;

    public LevelCameraTests()
    {
        var o = s.Engine.CreateObject("MainCamera");
        o.Transform.Position = Start;
        camera = o.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        controller = o.AddComponent<CameraController>();
    }

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The returned transform is also the MidPoint, so moving it moves what the camera follows. The
    /// default lowest height of -100 is far under the heights used here, which keeps that limit out
    /// of play unless a test sets it.
    /// </summary>
    Transform AddLevelObject(Vector3 at, float lowestFollowY = -100f)
    {
        var o = s.Add("Ball", at);
        var levelObject = o.AddComponent<LevelObject>();
        levelObject.MidPoint = o.Transform;
        levelObject.endFieldOfView = 40f;
        levelObject.lowestFollowY = lowestFollowY;
        return o.Transform;
    }

    [Fact]
    public void TheEnd_WidensTheView_AndRunsTimeAtTwoFromOneFrameLater_UntilARestart()
    {
        AddLevelObject(new Vector3(0, 8, 0));
        s.Steps(1);
        s.Engine.Time.TimeScale = 1f;
        s.Hub.OnLevelEndBegin.Invoke();
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        s.Engine.Frame(RopeScene.Step);
        Assert.Equal(2f, s.Engine.Time.TimeScale);
        s.Engine.Frame(0.5f); // clamped to 1/3 s of real time: 2/3 s of game time
        // Both bounds stay clear of 30 and 40, so a view that jumped straight to its end value
        // would fail here.
        Assert.InRange(camera.FieldOfView, 30.5f, 39f);
        s.Seconds(9f);
        Assert.Equal(40f, camera.FieldOfView, 3); // the level object's end view, wider than the level's own

        s.Hub.OnRestartLevel.Invoke();
        Assert.Equal(30f, camera.FieldOfView);
        Assert.Equal(Start, controller.Transform.Position);
        Assert.Equal(1.5f, s.Engine.Time.TimeScale);
        s.Steps(20);
        Assert.Equal(30f, camera.FieldOfView); // the tween was killed, not completed
        Assert.Equal(1.5f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void Following_AStillObject_KeepsTheHeight_AndAFallIsFollowedWithoutOvershoot()
    {
        var ball = AddLevelObject(new Vector3(0, 8, 0));
        s.Steps(1);
        s.Hub.OnLevelEndBegin.Invoke();
        s.Steps(30);
        Assert.Equal(Start.Y, controller.Transform.Position.Y, 4);

        ball.Position = new Vector3(0, -2, 0); // 10 units down
        // The camera copies the object's fall, not its height: the object goes from 8 to -2, so
        // the target is 12 - 10 = 2.
        float target = Start.Y - 10f;
        float previous = controller.Transform.Position.Y;
        for (int i = 0; i < 400; i++)
        {
            s.Engine.Frame(RopeScene.Step / 2f); // time scale 2: one physics step a frame
            float y = controller.Transform.Position.Y;
            // Each step closes 0.5% of the gap left: the first goes from 12 to 11.95. After 400
            // steps about 13% of the 10 units remains, a height near 3.35, which passes the last
            // check's limit of 4.
            Assert.Equal(previous + (target - previous) * 0.005f, y, 3);
            Assert.True(y >= target, "never below the followed height");
            previous = y;
        }
        Assert.Equal(Start.X, controller.Transform.Position.X);
        Assert.Equal(Start.Z, controller.Transform.Position.Z);
        Assert.True(previous < Start.Y - 8f, $"most of the way down after 400 steps: {previous}");
    }

    [Fact]
    public void AnObjectFallingOutOfTheArea_IsFollowedNoLowerThanItsLowestFollowHeight()
    {
        var ball = AddLevelObject(new Vector3(0, 8, 0), lowestFollowY: 0f);
        s.Steps(1);
        s.Hub.OnLevelEndBegin.Invoke();
        s.Steps(2);
        ball.Position = new Vector3(0, -30, 0);
        s.Seconds(30f);
        // The object starts 8 above its lowest follow height of 0, so the camera drops 8, from 12
        // to 4, though the object is at -30.
        Assert.Equal(Start.Y - 8f, controller.Transform.Position.Y, 1); // down to the floor's height, and no further
    }

    [Fact]
    public void InADrawingLevel_TheEndChangesNothing_AndTheOtherListenersStillHearIt()
    {
        // No LevelObject is added in this test, so the camera has nothing to follow or to take an
        // end view from.
        s.Steps(1);
        bool heard = false;
        s.Hub.OnLevelEndBegin.Register(() => heard = true);
        s.Engine.Time.TimeScale = 1.5f;
        s.Hub.OnLevelEndBegin.Invoke();
        s.Steps(30);
        Assert.True(heard);
        Assert.Equal(1.5f, s.Engine.Time.TimeScale);
        Assert.Equal(30f, camera.FieldOfView);
        Assert.Equal(Start, controller.Transform.Position);
        Assert.DoesNotContain(s.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
}
