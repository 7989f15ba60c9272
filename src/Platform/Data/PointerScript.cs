using System.Numerics;

namespace TamsorGames.Platform.Data;

public enum PointerStepKind { Down, Move, Up, Wait, Click }

/// <summary>One step of a pointer script. Positions are reference pixels (1080 x 1920, origin bottom-left);
/// seconds are game time. Down and Move use Position, Move and Wait use Seconds, Click uses Target.</summary>
public readonly record struct PointerStep(PointerStepKind Kind, Vector2 Position, float Seconds, string? Target)
{
    public static PointerStep Down(Vector2 p) => new(PointerStepKind.Down, p, 0, null);
    public static PointerStep Move(Vector2 p, float seconds = 0) => new(PointerStepKind.Move, p, seconds, null);
    public static PointerStep Up() => new(PointerStepKind.Up, default, 0, null);
    public static PointerStep Wait(float seconds) => new(PointerStepKind.Wait, default, seconds, null);
    public static PointerStep Click(string target) => new(PointerStepKind.Click, default, 0, target);
}

/// <summary>A level's recorded input (its solution or failure), for the autoplay bot and tests to replay.
/// Drags are already expanded into down, move and up steps.</summary>
public sealed record PointerScript(IReadOnlyList<PointerStep> Steps)
{
    public const float ReferenceWidth = 1080, ReferenceHeight = 1920;
}
