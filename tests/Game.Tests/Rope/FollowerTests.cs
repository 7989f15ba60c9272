using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics3D;
using Xunit;

namespace TamsorGames.Tests.Rope;

public class FollowerTests
{
    [Theory]
    [InlineData(0f, 1f, 1f, 3f, 0f, 0f)]   // on its target: no force, no drag
    [InlineData(2f, 1f, 1f, 3f, 8f, 3f)]   // 2 units away: force 1 x 2² x 2 = 8, drag capped at maxDist 1 x 3
    [InlineData(0.5f, 2f, 1f, 3f, 0.25f, 1.5f)]
    public void Snake_PullsWithTheCubeOfTheDistance_AndDragsByDistanceUpToMaxDist(
        float distance, float force, float maxDist, float initDrag, float expectedForce, float expectedDrag)
    {
        // The offset lies along +y, so the pull's length gives the strength and its direction can
        // be compared with UnitY. In the third row the strength is 0.5³ x 2 = 0.25, and the drag
        // is 0.5 x 3 = 1.5 because the distance is still below maxDist.
        var d = new Vector3(0, distance, 0);
        var pull = Snake.PullFor(d, force);
        Assert.Equal(expectedForce, pull.Length(), 4);
        // At distance 0 the pull has no direction, and normalizing a zero vector gives NaN, so
        // that row checks the length alone.
        if (distance > 0) Assert.Equal(Vector3.UnitY, Vector3.Normalize(pull));
        Assert.Equal(expectedDrag, Snake.DragFor(distance, maxDist, initDrag), 4);
    }

    [Theory]
    [InlineData(2f, 1f, 1f, 8f)]          // well within reach: the cubic pull as it is
    [InlineData(10f, 600f, 0.3f, 7500f)]  // far away: no more than 0.3 x 10 / 0.02² carries it there in one step
    public void Snake_NeverPullsHarderThanOneStepToTheTarget(float distance, float force, float mass, float expected)
    {
        // The limit is mass x distance / 0.02². For the first row that is 1 x 2 / 0.0004 = 5000,
        // far above the pull of 8; for the second the raw pull of 600 x 10³ = 600000 is cut to
        // 7500.
        var pull = Snake.CapToOneStep(Snake.PullFor(new Vector3(0, distance, 0), force), distance, mass);
        Assert.Equal(expected, pull.Length(), 2);
        Assert.Equal(0f, pull.X);
    }

    [Fact]
    public void Snake_TurnsBackTowardsTheWorldAlignedRotation()
    {
        Assert.Equal(Vector3.Zero, Snake.ReturnTorqueFor(Quaternion.Identity, 5f));
        // 60 degrees about +y: -y x sin(30°) x tork.
        var torque = Snake.ReturnTorqueFor(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3), 4f);
        Assert.True(Vector3.Distance(new Vector3(0, -2f, 0), torque) < 1e-5f, torque.ToString());
    }

    [Theory]
    [InlineData(5f, 2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    public void RealHead_PullsWithTheDistanceCappedAtTwo(float distance, float expectedPerForce)
    {
        // The distance counts up to 2 and is multiplied by the force: 5 units away gives 2 x 3 =
        // 6, while 0.5 gives 1.5.
        var pull = RealHead.PullFor(new Vector3(distance, 0, 0), 3f);
        Assert.Equal(expectedPerForce * 3f, pull.Length(), 4);
    }

    [Fact]
    public void Followers_MoveTheirBodiesTowardsTheirTargets_AndTheHeadFacesTheFirstJoint()
    {
        using var s = new RopeScene();
        var target = s.Add("Target", new Vector3(3, 0, 0));
        var snakeBody = s.Add("Follower");
        snakeBody.AddComponent<Rigidbody3D>();
        snakeBody.AddComponent<BoxCollider3D>();
        var snake = snakeBody.AddComponent<Snake>();
        snake.Target = target.Transform;
        snake.force = 1f;
        snake.initDrag = 0.5f;
        snake.maxDist = 2f;

        var joint = s.Add("FirstJoint", new Vector3(0, 0, -2));
        var headObject = s.Add("Head", new Vector3(0, 0, 0));
        headObject.AddComponent<Rigidbody3D>();
        headObject.AddComponent<BoxCollider3D>();
        var head = headObject.AddComponent<RealHead>();
        head.Target = target.Transform;
        head.force = 5f;
        head.firstJoint = joint.Transform;

        s.Steps(30);
        Assert.True(snakeBody.Transform.Position.X > 0.3f, $"follower at {snakeBody.Transform.Position}");
        Assert.True(headObject.Transform.Position.X > 0.3f, $"head at {headObject.Transform.Position}");
        // The head has moved by now, so the direction to the joint is taken from where it ended
        // up, not from its start.
        var towardsJoint = Vector3.Normalize(joint.Transform.Position - headObject.Transform.Position);
        float facing = Vector3.Dot(towardsJoint, headObject.Transform.Forward);
        // A dot product above 0.99 allows about 8 degrees between the head's forward axis and the
        // joint.
        Assert.True(facing > 0.99f, $"facing {facing}, forward {headObject.Transform.Forward}");
    }

    /// <summary>Turning the head moves its body and wakes the rope, so the head leaves a lag up to its bound
    /// alone (a rope creeping to rest turns its first joint round the head slowly) and faces the joint again
    /// once it lags by more.</summary>
    [Theory]
    [InlineData(0.5f, false)] // half the bound: left as it is
    [InlineData(0.9f, false)]
    [InlineData(1.5f, true)]  // past the bound: faces the joint again
    [InlineData(20f, true)]
    public void TheHead_FacesItsFirstJointAgain_OnlyOnceItLagsByMoreThanItsBound(float lagsInBounds, bool turns)
    {
        using var s = new RopeScene();
        var target = s.Add("Target");
        var lag = lagsInBounds * RealHead.MAX_LAG;
        // The head faces -z; its joint sits the given angle round it, in the floor's plane.
        var joint = s.Add("FirstJoint", new Vector3(2 * MathF.Sin(lag), 0, -2 * MathF.Cos(lag)));
        var headObject = s.Add("Head");
        headObject.AddComponent<Rigidbody3D>().UseGravity = false;
        headObject.AddComponent<SphereCollider3D>();
        var head = headObject.AddComponent<RealHead>();
        head.Target = target.Transform;
        head.force = 5f;
        head.firstJoint = joint.Transform;
        headObject.Transform.Rotation = MathEx.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        var before = headObject.Transform.Rotation;

        s.Steps(1);
        var towardsJoint = Vector3.Normalize(joint.Transform.Position - headObject.Transform.Position);
        if (turns) Assert.True(Vector3.Dot(towardsJoint, headObject.Transform.Forward) > 0.9999f, $"forward {headObject.Transform.Forward}");
        else Assert.True(MathF.Abs(Quaternion.Dot(before, headObject.Transform.Rotation)) > 0.99999f, "the head turned");
    }
}
