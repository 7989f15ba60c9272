using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Tests.Campaign;
using Xunit;
using Xunit.Abstractions;

namespace TamsorGames.Tests.Rope;

/// <summary>The second input mode in the shipped game, headless through the real pointer path: the same finger
/// path moves the steered head along the same path at any frame rate.</summary>
public class RopeFrameRateTests
{
    readonly ITestOutputHelper output;
    public RopeFrameRateTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>The director's position at every physics step.</summary>
    sealed class PathRecorder : Component
    {
        public readonly List<Vector3> Path = new();

        protected internal override void FixedUpdate()
        {
            var director = Engine.FindFirst<RopeDirectorController>();
            if (director != null) Path.Add(director.Transform.Position);
        }
    }

    // A fast flick left (several drag steps to a physics step at a high frame rate, one big one at a low
    // rate), a hold while the head sweeps in depth, a slow move up and right, a hold, the lift. It stays clear
    // of the edges, where a clamp would hide a lost move.
    static readonly PointerScript Gesture = new(new[]
    {
        PointerStep.Down(new Vector2(540, 900)), PointerStep.Move(new Vector2(340, 900), 0.1f), PointerStep.Wait(0.5f),
        PointerStep.Move(new Vector2(440, 800), 0.6f), PointerStep.Wait(0.3f), PointerStep.Up(), PointerStep.Wait(1),
    });

    static List<Vector3> PlayAt(int framesPerSecond)
    {
        int level = CampaignTests.CatalogueLevels().Select(r => ((string)r[0], (int)r[1])).First(l => l.Item1 == "Rope04").Item2;
        using var game = new TestGame();
        PathRecorder? recorder = null;
        var bot = HeadlessPlay.Start(game, level, _ => Gesture, addToHost: (host, _) => recorder = host.AddComponent<PathRecorder>());
        var engine = game.Engine;
        // Until the finger has been down, up again, and a second has passed after the lift.
        bool pressed = false;
        double liftedAt = double.MaxValue;
        for (int frame = 0; frame < 30 * framesPerSecond && engine.Time.GameTime < liftedAt + 1; frame++)
        {
            engine.Frame(1f / framesPerSecond);
            pressed |= bot.Pointer.IsDown;
            if (pressed && !bot.Pointer.IsDown && liftedAt == double.MaxValue) liftedAt = engine.Time.GameTime;
        }
        Assert.True(liftedAt < double.MaxValue, "the gesture was not played");
        var path = recorder.Must().Path;
        // From the press on: the head stands still until then, for a time that differs with the frame rate.
        int moved = path.FindIndex(p => p != path[0]);
        Assert.True(moved > 0, "the gesture did not move the head");
        return path.Skip(moved - 1).ToList();
    }

    /// <summary>The farthest any point of one path is from the other path (both ways).</summary>
    static float Distance(List<Vector3> a, List<Vector3> b) => MathF.Max(OneWay(a, b), OneWay(b, a));

    static float OneWay(List<Vector3> from, List<Vector3> to) =>
        from.Max(p => Enumerable.Range(0, to.Count - 1).Min(i => DistanceToSegment(p, to[i], to[i + 1])));

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab == Vector3.Zero ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector3.Distance(p, a + ab * t);
    }

    [Fact]
    public void TheSameFingerPath_MovesTheHeadAlongTheSamePath_At30_60And144FramesASecond()
    {
        var reference = PlayAt(60);
        foreach (int fps in new[] { 30, 144 })
        {
            var path = PlayAt(fps);
            float apart = Distance(reference, path);
            float endsApart = Vector3.Distance(reference[^1], path[^1]);
            output.WriteLine($"{fps} fps: paths at most {apart:0.000} apart, ends {endsApart:0.000}");
            // A drag step waits for the next physics step, and a lift for the next frame: at 30 frames a second
            // the drift carries the head up to about 0.15 units on meanwhile.
            Assert.True(apart < 0.15f, $"{fps} fps: the head's path strays {apart:0.00} units from the path at 60");
            Assert.True(endsApart < 0.15f, $"{fps} fps: the head ends {endsApart:0.00} units from where it ends at 60");
        }
    }
}
