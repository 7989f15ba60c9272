using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics3D;
using Xunit;

namespace TamsorGames.Tests.Rope;

/// <summary>Two level objects released at the same press: one verdict for both, won only when both rest.</summary>
public sealed class ObjectsReleasedTogetherTests : IDisposable
{
    readonly RopeScene s = new();
    readonly List<(string Verdict, double At)> verdicts = new();
    readonly LevelObject left, right;
    double endBeganAt;

    public ObjectsReleasedTogetherTests()
    {
        left = AddObject("LeftBall", new Vector3(-1, 5, 0));
        right = AddObject("RightBall", new Vector3(2, 5, 0));
        s.Steps(1);
        s.Hub.OnWinLevel.Register(() => verdicts.Add(("won", s.Engine.Time.GameTime - endBeganAt)));
        s.Hub.OnLoseLevel.Register(() => verdicts.Add(("lost", s.Engine.Time.GameTime - endBeganAt)));
    }

    LevelObject AddObject(string name, Vector3 at)
    {
        var o = s.Add(name, at);
        var body = o.AddComponent<Rigidbody3D>();
        body.IsKinematic = true;
        o.AddComponent<BoxCollider3D>();
        var levelObject = o.AddComponent<LevelObject>();
        levelObject.MidPoint = o.Transform;
        return levelObject;
    }

    public void Dispose() => s.Dispose();

    static Rigidbody3D Body(LevelObject o) => o.SceneObject.GetComponent<Rigidbody3D>()!;

    void BeginEnd()
    {
        endBeganAt = s.Engine.Time.GameTime;
        s.Hub.OnLevelEndBegin.Invoke();
        Body(left).UseGravity = false;
        Body(right).UseGravity = false;
    }

    // The left object lies still from the release; the right one moves between two seconds of the end (as
    // when it rolls into place, or is knocked by the other's landing). The level is won once both have been
    // still for five seconds together, never while one of them still moves.
    [Theory]
    [InlineData(0.0, 0.0, 5.0)]
    [InlineData(0.0, 3.0, 8.0)]
    [InlineData(4.0, 4.5, 9.5)]
    public void TheWin_WaitsUntilBothHaveRestedFiveSeconds(double movesFrom, double movesUntil, double winAt)
    {
        BeginEnd();
        int steps = (int)Math.Round((winAt + 1) / RopeScene.Step);
        for (int i = 0; i < steps && verdicts.Count == 0; i++)
        {
            double t = s.Engine.Time.GameTime - endBeganAt;
            bool moving = t >= movesFrom && t < movesUntil;
            Body(right).Velocity = moving ? new Vector3(0, 0, 2) : Vector3.Zero;
            s.Steps(1);
        }
        s.Seconds(2);
        Assert.Equal("won", Assert.Single(verdicts).Verdict);
        Assert.InRange(verdicts[0].At, winAt, winAt + 3 * RopeScene.Step + 1e-6);
        Assert.False(Body(left).UseGravity);
        Assert.False(Body(right).UseGravity);
        Assert.Equal("The rope held them", left.VerdictReason(true));
    }

    // The left object lies on a rope; the right one (or both) drops below the height limit. One loss comes,
    // and the card, which asks the first object, gives the reason of the one that fell: it never came near
    // the rope, though the first one lies on it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstToFall_LosesTheLevel_WithItsOwnReason(bool bothFall)
    {
        var rope = s.Add("Rope").AddComponent<RopeMeshController>();
        for (int i = -4; i <= 4; i++) rope.joints.Add(s.Add($"Joint{i}", new Vector3(-1 + i * 0.3f, 4.6f, 0)).Transform);
        left.levelLoseY = right.levelLoseY = 3f;
        BeginEnd();
        s.Steps(2);
        Body(right).Velocity = new Vector3(0, -10, 0);
        if (bothFall) Body(left).Velocity = new Vector3(0, -10, 0);
        s.Seconds(1);
        Body(left).Velocity = Vector3.Zero;
        s.Seconds(7); // the left object, had it gone on judging, would now have won
        Assert.Equal("lost", Assert.Single(verdicts).Verdict);
        if (!bothFall) Assert.Equal("It missed the rope", left.VerdictReason(false));
        Assert.Equal(left.VerdictReason(false), right.VerdictReason(false));
    }
}
