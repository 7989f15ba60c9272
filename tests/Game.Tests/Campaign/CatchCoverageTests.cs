using System.Numerics;
using TamsorGames.Platform.Physics3D;
using Xunit;
using Xunit.Abstractions;

namespace TamsorGames.Tests.Campaign;

/// <summary>How much of a laid rope net catches. Each rope level's net is laid headless through the real
/// pointer path from the level's solution, jittered as a player would swipe it (a different seed for every
/// drop), and the object is then dropped from each point of a 5 x 5 grid, 0.3 units apart, around the place
/// it hangs. A point lies over the net when the rope surrounds it within 0.8 units, about an object's
/// half-width and the rope's thickness (no half-plane through the point holds all the rope that near): the
/// object lands touching rope on every side. Every level's net must lie under some of its points, and over
/// all the levels at least 95 % of the drops over a net must be caught.</summary>
[Trait("Category", "Long")]
public class CatchCoverageTests
{
    const int GridHalf = 2;
    const float GridStep = 0.3f, NetReach = 0.8f, CaughtShare = 0.95f;

    readonly ITestOutputHelper output;
    public CatchCoverageTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void DropsOverTheLaidNets_AreCaught()
    {
        var ropeLevels = CampaignTests.CatalogueLevels().Select(r => ((string)r[0], (int)r[1]))
            .Where(l => CampaignTests.IsRopeLevel(l.Item1)).ToList();
        Assert.NotEmpty(ropeLevels);
        int over = 0, caughtOver = 0;
        var report = new List<string>();
        foreach (var (name, level) in ropeLevels)
        {
            int seed = 0, levelOver = 0, levelCaughtOver = 0, caught = 0;
            var lostOver = new List<string>();
            for (int i = -GridHalf; i <= GridHalf; i++)
            for (int k = -GridHalf; k <= GridHalf; k++)
            {
                var offset = new Vector2(i, k) * GridStep;
                var (won, overNet) = Drop(level, offset, ++seed);
                if (won) caught++;
                if (!overNet) continue;
                levelOver++;
                if (won) levelCaughtOver++;
                else lostOver.Add($"({offset.X:F1}, {offset.Y:F1})");
            }
            int total = (2 * GridHalf + 1) * (2 * GridHalf + 1);
            report.Add($"{name}: {caught} of {total} drops caught; {levelOver} lie over the net, {levelCaughtOver} of them caught" +
                (lostOver.Count > 0 ? $" (lost at offsets {string.Join(", ", lostOver)})" : ""));
            Assert.True(levelOver > 0, $"{name}: the laid rope lies under none of the drop points");
            over += levelOver;
            caughtOver += levelCaughtOver;
        }
        report.Add($"all rope levels: {caughtOver} of {over} drops over a net caught");
        foreach (var line in report) output.WriteLine(line);
        Assert.True(caughtOver >= CaughtShare * over, string.Join("\n", report));
    }

    /// <summary>Plays the level with a jittered solution and the object moved by (x, z) = offset before the
    /// net is laid; whether it was won, and whether the drop point lay over the rope at the release.</summary>
    static (bool Won, bool OverNet) Drop(int level, Vector2 offset, int seed)
    {
        using var game = new TestGame();
        var bot = HeadlessPlay.Start(game, level, data => ScriptJitter.Jittered(data.Solution, ForgivingLevelsTests.DrawingJitter, new Random(seed)));
        bot.MaxVerdicts = 1;
        LevelObject? found = null;
        Assert.True(HeadlessPlay.RunUntil(game.Engine, () => (found = game.Engine.FindFirst<LevelObject>()) != null));
        var obj = found.Must();
        var start = obj.Transform.Position + new Vector3(offset.X, 0, offset.Y);
        obj.Transform.Position = start;
        var body = obj.SceneObject.GetComponent<Rigidbody3D>().Must();
        Assert.True(HeadlessPlay.RunUntil(game.Engine, () => !body.IsKinematic), "the object was never released");
        var rope = game.Engine.FindAll<Rigidbody3D>()
            .Where(b => b.SceneObject.Name.Contains("Link"))
            .Select(b => new Vector2(b.Position.X, b.Position.Z));
        bool overNet = IsSurrounded(new Vector2(start.X, start.Z), rope, NetReach);
        HeadlessPlay.RunUntil(game.Engine, () => game.Engine.QuitRequested, 120);
        Assert.Single(bot.Verdicts);
        return (bot.Verdicts[0].Won, overNet);
    }

    /// <summary>True when the points within reach surround p: the widest angle between two of them, seen from
    /// p, is less than a half turn.</summary>
    static bool IsSurrounded(Vector2 p, IEnumerable<Vector2> points, float reach)
    {
        var angles = points.Where(q => q != p && Vector2.Distance(p, q) < reach)
            .Select(q => MathF.Atan2(q.Y - p.Y, q.X - p.X)).OrderBy(a => a).ToList();
        if (angles.Count < 3) return false;
        float gap = angles[0] + MathF.Tau - angles[^1];
        for (int i = 1; i < angles.Count; i++) gap = MathF.Max(gap, angles[i] - angles[i - 1]);
        return gap < MathF.PI;
    }
}
