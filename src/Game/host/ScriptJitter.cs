using System.Numerics;
using TamsorGames.Platform.Data;

namespace TamsorGames;

/// <summary>A player never swipes or draws a stored script exactly: a copy of a script with every pressed or
/// dragged-through point moved to a random place within a radius, so a level can be asked to forgive that.</summary>
public static class ScriptJitter
{
    /// <summary>How far a drawing level's points move by default: 2 % of the reference width.</summary>
    public const float DrawingPercent = 2f;
    /// <summary>How far a rope level's swipe points move by default: 4 % of the reference width (a swipe is
    /// judged by its direction, which a small move hardly turns).</summary>
    public const float RopePercent = 4f;

    public static PointerScript? Jittered(PointerScript? script, float radius, Random random)
    {
        if (script == null) return null;
        var steps = script.Steps.Select(step => step.Kind is PointerStepKind.Down or PointerStepKind.Move
            ? step with { Position = step.Position + RandomInDisc(random) * radius }
            : step).ToList();
        return new PointerScript(steps);
    }

    /// <summary>The radius in reference pixels of <paramref name="percent"/> % of the reference width.</summary>
    public static float Radius(float percent) => percent / 100f * PointerScript.ReferenceWidth;

    static Vector2 RandomInDisc(Random random)
    {
        double angle = random.NextDouble() * Math.Tau, r = Math.Sqrt(random.NextDouble());
        return new Vector2((float)(r * Math.Cos(angle)), (float)(r * Math.Sin(angle)));
    }
}
