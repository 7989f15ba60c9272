/*
 * Plays each catalogue level to its verdict, with its solution or its failure script, in two
 * window sizes, then examines the card in screen pixels. Cases turns each catalogue row into a won
 * and a lost case. Once a verdict is in, the bot is switched off and the card gets time to arrive.
 * Each rectangle drawn by the card is then tested against a box around each figure, and the reason
 * text against the state of the level.
 */
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests.Campaign;

/// <summary>The verdict card of every shipped level, won and lost, at a portrait and a wide window: once it
/// has arrived it covers no stick figure (from its feet to the top of its head, standing or lying), and
/// its line says why.</summary>
public class VerdictCardPlacementTests
{
    public static IEnumerable<object[]> Cases()
    {
        foreach (var row in CampaignTests.CatalogueLevels())
            foreach (var failure in new[] { false, true })
                yield return new[] { row[0], row[1], failure };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ArrivedCard_CoversNoFigure(string name, int level, bool failure)
    {
        foreach (var (width, height) in new[] { (540, 960), (900, 700) })
        {
            using var game = new TestGame();
            var bot = HeadlessPlay.Start(game, level, data => failure ? data.Failure : data.Solution, width, height);
            var engine = game.Engine;
            Assert.True(HeadlessPlay.RunUntil(engine, () => bot.Verdicts.Count > 0), $"{name}: no verdict");
            bot.Enabled = false; // nobody presses Next: the card stays
            Assert.True(HeadlessPlay.RunUntil(engine, () => engine.FindAll<VerdictCard>().Any(c => c.HasArrived), 5), $"{name}: no card arrived");

            var card = engine.FindAll<VerdictCard>().Single();
            var drawn = card.SceneObject.GetComponentsInChildren<ScreenRect>().Select(r => r.GetScreenRect()).ToList();
            var camera = engine.FindFirst<CameraSystem>().Must().MainCamera;
            foreach (var figure in engine.FindAll<StickmanController>())
            {
                // A lying figure can have its head beside or below its feet on the screen, so the
                // box is built from the minimum and maximum of the two points.
                var feet = camera.WorldToScreenPoint(figure.Transform.Position);
                var head = camera.WorldToScreenPoint(figure.SceneObject.FindChild("Rig/Head").Must().Transform.Position);
                // World units divided by world units per pixel give pixels: at 0.01 units per
                // pixel the margin would be 45 pixels.
                float pad = 0.45f / camera.WorldUnitsPerPixel(10);
                var body = PixelRect.FromCorners(
                    Vector2.Min(new Vector2(feet.X, feet.Y), new Vector2(head.X, head.Y)) - new Vector2(pad),
                    Vector2.Max(new Vector2(feet.X, feet.Y), new Vector2(head.X, head.Y)) + new Vector2(pad));
                foreach (var part in drawn)
                    Assert.False(Overlap(part, body), $"{name} at {width} x {height}: the card ({part}) covers {figure.Name} ({body})");
            }
            // Without a LevelManager a lost level may give one of three landing reasons, and a won
            // one depends on whether it has one object or several. With a LevelManager, a dead
            // citizen decides the text of a loss before a surviving enemy does.
            var judge = engine.FindFirst<LevelManager>();
            if (judge == null && failure)
                Assert.Contains(card.reason.Must().Text, new[] { RopeLanding.Missed, RopeLanding.RolledOff, RopeLanding.FellThrough });
            else
                Assert.Equal(judge == null ? engine.FindAll<LevelObject>().Count > 1 ? LevelObject.HeldThem : LevelObject.HeldIt : !failure ? "Every enemy is down"
                    : judge.anyDeadCitizen ? "An innocent was hit" : "An enemy survived", card.reason.Must().Text);
        }
    }

    /// <summary>
    /// Rectangles that merely touch do not overlap: if a spans 0 to 10 and b starts at 10, the test
    /// 10 &lt; 10 is false.
    /// </summary>
    static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
