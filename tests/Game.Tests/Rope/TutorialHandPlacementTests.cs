using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Tests.Campaign;
using Xunit;

namespace TamsorGames.Tests.Rope;

/// <summary>The rope tutorials' hands, in the shipped levels played from their solutions through the real
/// pointer path: in no frame does a hand cover the rope's head on the screen, in a window of the usual shape
/// and in a narrow one.</summary>
public class TutorialHandPlacementTests
{
    const float HeadRadius = 0.35f; // the head as drawn, in world units

    [Theory]
    [InlineData("Rope01", 540, 960)]
    [InlineData("Rope01", 400, 1000)]
    [InlineData("Rope04", 540, 960)]
    [InlineData("Rope04", 400, 1000)]
    [InlineData("Rope08", 540, 960)]
    [InlineData("Rope08", 400, 1000)]
    public void NoTutorialHand_EverCoversTheHead(string name, int width, int height)
    {
        int level = CampaignTests.CatalogueLevels().Select(r => ((string)r[0], (int)r[1])).First(l => l.Item1 == name).Item2;
        using var game = new TestGame();
        var bot = HeadlessPlay.Start(game, level, data => data.Solution, width, height);
        var engine = game.Engine;
        int framesWithAHand = 0;
        for (int frame = 0; frame < 40 * 60 && bot.Verdicts.Count == 0; frame++)
        {
            engine.Frame(GameHost.HeadlessFrameSeconds);
            var camera = Camera.Main(engine);
            var head = engine.FindFirst<RealHead>();
            if (camera == null || head == null) continue;
            var (centre, radius) = OnScreen(camera, head.Transform.Position, HeadRadius);
            foreach (var hand in Hands(engine))
            {
                framesWithAHand++;
                var (min, max) = ScreenBounds(camera, hand);
                var nearest = Vector2.Clamp(centre, min, max);
                Assert.True(Vector2.Distance(nearest, centre) > radius,
                    $"{name} at {width} x {height}, frame {frame}: the hand ({min} to {max}) covers the head at {centre}");
            }
        }
        Assert.True(framesWithAHand > 0, $"{name}: no hand was shown");
    }

    static IEnumerable<Transform> Hands(Engine engine)
    {
        foreach (var step in engine.FindAll<TutorialTrigger>())
            if (step.hand is { } hand && hand.SceneObject.ActiveInHierarchy) yield return hand;
        foreach (var eight in engine.FindAll<HandEightTutorial>())
            if (eight.hand is { } hand && hand.SceneObject.ActiveInHierarchy) yield return hand;
    }

    /// <summary>A world point's place on the screen and how many pixels a world length there spans.</summary>
    static (Vector2 Centre, float Radius) OnScreen(Camera camera, Vector3 world, float length)
    {
        var p = camera.WorldToScreenPoint(world);
        var q = camera.WorldToScreenPoint(world + camera.Transform.Right * length);
        return (new Vector2(p.X, p.Y), Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(q.X, q.Y)));
    }

    /// <summary>The screen rectangle of every stroke the hand draws, widths included.</summary>
    static (Vector2 Min, Vector2 Max) ScreenBounds(Camera camera, Transform hand)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var stroke in hand.SceneObject.GetComponentsInChildren<PolylineRenderer>())
            for (int i = 0; i < stroke.PointCount; i++)
            {
                var (p, halfWidth) = OnScreen(camera, stroke.Transform.TransformPoint(stroke.GetPoint(i)), stroke.Width / 2);
                min = Vector2.Min(min, p - new Vector2(halfWidth));
                max = Vector2.Max(max, p + new Vector2(halfWidth));
            }
        return (min, max);
    }
}
