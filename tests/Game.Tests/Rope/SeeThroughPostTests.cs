using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Rope;

/// <summary>A post turns see-through while it hides the rope's head from the camera, and solid again once the
/// head is in the open. The post is a short stop post as the levels place one; the camera is the rope levels'
/// view from above the front left corner.</summary>
public sealed class SeeThroughPostTests : IDisposable
{
    static readonly Vector3 Eye = new(-18, 19, -18);
    readonly RopeScene s = new();
    readonly SeeThroughOverHead post;
    readonly Material stone;

    public SeeThroughPostTests()
    {
        s.Add("Camera", Eye).AddComponent<Camera>();
        var o = s.Add("Post", new Vector3(0.3f, 0.6f, 1.15f));
        o.Transform.LocalScale = new Vector3(0.5f, 1.2f, 1.1f);
        stone = o.AddComponent<MeshRenderer>().Material;
        stone.Color = new Color(0.54f, 0.58f, 0.68f, 1f);
        post = o.AddComponent<SeeThroughOverHead>();
    }

    public void Dispose() => s.Dispose();

    [Theory]
    [InlineData(0.9f, 0.5f, 1.6f, true)]    // on the floor right behind it
    [InlineData(1.0f, 0.5f, 0.6f, true)]    // half behind its edge
    [InlineData(-0.3f, 0.5f, 1.15f, false)] // stopped against its near side
    [InlineData(0.3f, 0.5f, 0.25f, false)]  // against its other near side
    [InlineData(1.0f, 3f, 1.9f, false)]     // behind it, but lifted clear above it
    [InlineData(3f, 0.5f, -2f, false)]      // elsewhere in the open
    public void APost_HidesTheHead_OnlyWhenItStandsBetweenTheEyeAndTheHead(float x, float y, float z, bool hides) =>
        Assert.Equal(hides, post.Hides(Eye, new Vector3(x, y, z)));

    [Fact]
    public void APost_FadesWhileTheHeadIsBehindIt_AndIsSolidAgainOnceTheHeadIsOut()
    {
        var head = s.Add("Head", new Vector3(3f, 0.5f, -2f));
        head.AddComponent<RealHead>();
        s.Seconds(0.4f);
        Assert.Equal(1f, stone.Alpha);
        Assert.False(stone.Transparent);

        head.Transform.Position = new Vector3(0.9f, 0.5f, 1.6f);
        s.Seconds(0.06f);
        Assert.InRange(stone.Alpha, 0.21f, 0.99f); // on its way, not at once
        Assert.True(stone.Transparent);
        s.Seconds(0.2f);
        Assert.Equal(0.2f, stone.Alpha, 3);

        head.Transform.Position = new Vector3(-0.3f, 0.5f, 1.15f);
        s.Seconds(0.4f);
        Assert.Equal(1f, stone.Alpha);
        Assert.False(stone.Transparent); // drawn with the solid things again
    }
}
