using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics3D;
using Xunit;

namespace TamsorGames.Tests.Rope;

public sealed class LevelObjectTests : IDisposable
{
    readonly RopeScene s = new();
    /// <summary>
    /// A list rather than a flag, so that a verdict given twice would be noticed.
    /// </summary>
    readonly List<(string Verdict, double At)> verdicts = new();
    readonly LevelObject levelObject;
    readonly Rigidbody3D body;
    double endBeganAt;

    public LevelObjectTests()
    {
        var o = s.Add("Ball", new Vector3(0, 5, 0));
        body = o.AddComponent<Rigidbody3D>();
        body.IsKinematic = true;
        o.AddComponent<BoxCollider3D>();
        levelObject = o.AddComponent<LevelObject>();
        levelObject.MidPoint = o.Transform;
        // The first step starts the component, so it is running before a test raises the end.
        s.Steps(1);
        s.Hub.OnWinLevel.Register(() => verdicts.Add(("won", s.Engine.Time.GameTime - endBeganAt)));
        s.Hub.OnLoseLevel.Register(() => verdicts.Add(("lost", s.Engine.Time.GameTime - endBeganAt)));
    }

    public void Dispose() => s.Dispose();

    void BeginEnd()
    {
        // Taken before the event is raised, because the recorded times are measured from it.
        endBeganAt = s.Engine.Time.GameTime;
        s.Hub.OnLevelEndBegin.Invoke();
    }

    [Fact]
    public void TheEnd_ReleasesTheBody_WithContinuousDetection()
    {
        BeginEnd();
        Assert.False(body.IsKinematic);
        Assert.True(body.Continuous);
    }

    [Fact]
    public void FallingBelowTheLimit_LosesOnTheNextPhysicsStep()
    {
        levelObject.levelLoseY = 4f;
        // Without gravity the body moves only by the velocity set below, which keeps its height
        // countable step by step.
        body.UseGravity = false;
        BeginEnd();
        s.Steps(2);
        // At height 5, above the limit of 4, two steps pass without a verdict.
        Assert.Empty(verdicts);
        body.Velocity = new Vector3(0, -10, 0);
        s.Steps(6); // 0.2 units a step: below 4 after the fifth
        Assert.Single(verdicts);
        Assert.Equal("lost", verdicts[0].Verdict);
        Assert.Contains(s.Analytics.Calls, c => c.Item1 == AnalyticsEvents.LevelFailed);
        s.Steps(20);
        Assert.Single(verdicts);
    }

    // Exactly 0.5 counts as still, so the win comes 5 s after the start; just above it never comes while
    // the object moves, and comes 5 s after it stops.
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.51f, false)]
    public void StayingStillForFiveSeconds_Wins_ThenGravityIsOff(float speed, bool stillAtThatSpeed)
    {
        body.UseGravity = false;
        BeginEnd();
        body.Velocity = new Vector3(speed, 0, 0);
        // 4.9 s is just short of the five; the next 0.3 s carries the total to 5.2 s and past it.
        s.Seconds(4.9f);
        Assert.Empty(verdicts);
        s.Seconds(0.3f);
        if (stillAtThatSpeed)
        {
            Assert.Equal("won", Assert.Single(verdicts).Verdict);
            // The win may come up to two physics steps late, at 5.04 s, since the time is only
            // looked at in whole steps.
            Assert.InRange(verdicts[0].At, 5.0, 5.0 + 2 * RopeScene.Step + 1e-6);
            Assert.False(body.UseGravity);
            return;
        }
        Assert.Empty(verdicts);
        // Measured from the beginning of the end, like the verdict times, so the difference below
        // is the time spent at rest.
        double stoppedAt = s.Engine.Time.GameTime - endBeganAt;
        body.Velocity = Vector3.Zero;
        s.Seconds(5.2f);
        Assert.Equal("won", Assert.Single(verdicts).Verdict);
        Assert.InRange(verdicts[0].At - stoppedAt, 5.0, 5.0 + 2 * RopeScene.Step + 1e-6);
    }

    // A rope of joints along x at height 1 under the object (at x 0, z 0), or two passes of it 0.9 apart that
    // the object lies between (a net too open to hold it), and the path the object is moved along after its
    // release: what the card then says.
    [Theory]
    [InlineData(true, new[] { 0f, 5, 0, 0, 1.5f, 0, 0, -3, 0, 0, -40, 0 }, "It fell through the net")]
    [InlineData(false, new[] { 0f, 5, 0, 0, 1.5f, 0, 0, -3, 0, 0, -40, 0 }, "It rolled off the rope")] // straight down onto one pass
    [InlineData(false, new[] { 0f, 5, 0.6f, 0, 1.2f, 0.6f, 0, 0.8f, 1.2f, 0, -40, 2 }, "It rolled off the rope")] // beside it, then off
    [InlineData(true, new[] { 0f, 5, 3, 0, -40, 3 }, "It missed the rope")]                            // beside the rope all the way
    [InlineData(false, new[] { 0f, 5, 0.85f, 0, 1, 0.85f, 0, -40, 0.85f }, "It missed the rope")]      // close beside it, never touching
    public void ALoss_SaysHowTheObjectMetTheRope(bool twoPasses, float[] path, string reason)
    {
        var rope = s.Add("Rope").AddComponent<RopeMeshController>();
        foreach (float z in twoPasses ? new[] { -0.45f, 0.45f } : new[] { 0f })
            for (int i = -4; i <= 4; i++) rope.joints.Add(s.Add($"Joint{i}", new Vector3(i * 0.3f, 1, z)).Transform);
        levelObject.Transform.Position = new Vector3(path[0], path[1], path[2]);
        body.UseGravity = false;
        BeginEnd();
        s.Steps(2);
        // Moved point to point in small steps, as a fall would carry it.
        for (int p = 3; p < path.Length; p += 3)
        {
            var from = levelObject.Transform.Position;
            var to = new Vector3(path[p], path[p + 1], path[p + 2]);
            for (int k = 1; k <= 20; k++)
            {
                body.MovePosition(Vector3.Lerp(from, to, k / 20f));
                s.Steps(1);
            }
        }
        s.Steps(2);
        Assert.Equal("lost", Assert.Single(verdicts).Verdict);
        Assert.Equal(reason, levelObject.VerdictReason(false));
        Assert.Equal("The rope held it", levelObject.VerdictReason(true));
    }
}
