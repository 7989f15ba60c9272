/*
 * Checks the finger that TutorialManager slides between two positions on level 1 and keeps hidden
 * on other levels. Build puts a hidden finger and the manager into a DrawingScene for the given
 * level; the tests then step the engine and read the finger's position and active flag. The first
 * test depends on exact frame counts at 60 frames a second, so its steps build on one another.
 */
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.UI;
using TamsorGames.Tests.Drawing;
using Xunit;

namespace TamsorGames.Tests.Tutorial;

public class TutorialManagerTests
{
    static readonly Vector3 Pos1 = new(-2, -3, -1), Pos2 = new(2, 1, -1);

    static (DrawingScene Scene, TutorialManager Tutorial, Transform Finger) Build(int level)
    {
        // Both are assigned inside the callback, which has to have run by the time Must is called
        // on them below.
        TutorialManager? tutorial = null;
        Transform? finger = null;
        var s = new DrawingScene((scene, root) =>
        {
            var f = scene.Engine.CreateObject("Finger", root.Transform);
            // Neither pos1 nor pos2, so a finger that was never placed can be told from one that
            // was.
            f.Transform.Position = new Vector3(0, 8, -1);
            f.SetActive(false);
            finger = f.Transform;
            tutorial = scene.Engine.CreateObject("Tutorial", root.Transform).AddComponent<TutorialManager>();
            tutorial.finger = finger;
            tutorial.pos1 = Pos1;
            tutorial.pos2 = Pos2;
        }, withLevelSystem: true, level: level);
        return (s, tutorial.Must(), finger.Must());
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void OnLevelOne_TheFingerSlidesBackAndForth_UntilTheFirstBeginDrag()
    {
        var (s, tutorial, finger) = Build(1);
        using var _ = s;
        const float frame = 1f / 60f;
        s.Engine.StartScene(); // enabled: shown at once, placed one frame later
        Assert.True(finger.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 8, -1), finger.Position);
        s.Engine.RunFrames(1, frame); // placed at pos1; the slide has had one frame
        AssertNear(Pos1, finger.Position, 0.1f);
        s.Engine.RunFrames(89, frame);
        var midway = finger.Position;
        // After 1 + 89 frames the slide is 1.5 s into its 3 s. X has to lie between -1 and 1.5, a
        // wide band around the midpoint 0, so the exact curve of the motion is left open.
        Assert.True(midway.X > Pos1.X + 1f && midway.X < Pos2.X - 0.5f, $"halfway to pos2 at {midway}");
        s.Engine.RunFrames(90, frame); // 3 s since the slide began
        AssertNear(Pos2, finger.Position, 1e-3f);
        s.Engine.RunFrames(90, frame); // 1.5 s back
        AssertNear(Pos1, finger.Position, 1e-3f);
        s.Engine.RunFrames(100, frame); // on its way to pos2 again
        // 100 frames are about 1.7 s of the next 3 s slide, enough to have X past -1 and to show
        // that the motion repeats.
        Assert.True(finger.Position.X > Pos1.X + 1f);

        // A begin drag far off the panel ends it; the slide under way finishes on the hidden finger.
        s.BeginDrag(new Vector2(1000, 100), new Vector2(1000, 100));
        Assert.False(finger.SceneObject.ActiveSelf);
        Assert.False(tutorial.IsShowing);
        // 200 frames are about 3.3 s, longer than one slide, so whatever was under way is over
        // when rest is read. The 400 frames after it would reveal a new slide.
        s.Engine.RunFrames(200, frame);
        var rest = finger.Position;
        s.Engine.RunFrames(400, frame);
        Assert.Equal(rest, finger.Position);
        Assert.False(finger.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OnOtherLevels_TheFingerIsNeverShown()
    {
        var (s, tutorial, finger) = Build(2);
        using var _ = s;
        s.Engine.RunFrames(120);
        Assert.False(finger.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 8, -1), finger.Position);
        // The drag that ends the tutorial on level 1 must not bring the finger up on a level that
        // has none.
        s.BeginDrag(new Vector2(300, 900), new Vector2(300, 900));
        s.Engine.RunFrames(10);
        Assert.False(finger.SceneObject.ActiveSelf);
        Assert.False(tutorial.IsShowing);
    }
}
