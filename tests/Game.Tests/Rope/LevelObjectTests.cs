using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics3D;
using Xunit;

namespace TamsorGames.Tests.Rope;

public sealed class LevelObjectTests : IDisposable
{
    readonly RopeScene s = new();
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
        s.Steps(1);
        s.Hub.OnWinLevel.Register(() => verdicts.Add(("won", s.Engine.Time.GameTime - endBeganAt)));
        s.Hub.OnLoseLevel.Register(() => verdicts.Add(("lost", s.Engine.Time.GameTime - endBeganAt)));
    }

    public void Dispose() => s.Dispose();

    void BeginEnd()
    {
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
        body.UseGravity = false;
        BeginEnd();
        s.Steps(2);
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
        s.Seconds(4.9f);
        Assert.Empty(verdicts);
        s.Seconds(0.3f);
        if (stillAtThatSpeed)
        {
            Assert.Equal("won", Assert.Single(verdicts).Verdict);
            Assert.InRange(verdicts[0].At, 5.0, 5.0 + 2 * RopeScene.Step + 1e-6);
            Assert.False(body.UseGravity);
            return;
        }
        Assert.Empty(verdicts);
        double stoppedAt = s.Engine.Time.GameTime - endBeganAt;
        body.Velocity = Vector3.Zero;
        s.Seconds(5.2f);
        Assert.Equal("won", Assert.Single(verdicts).Verdict);
        Assert.InRange(verdicts[0].At - stoppedAt, 5.0, 5.0 + 2 * RopeScene.Step + 1e-6);
    }
}
