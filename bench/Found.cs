using System.Runtime.CompilerServices;

namespace TamsorGames.Bench;

/// <summary>For a lookup that the benchmark's own set-up guarantees: its value, or a failure naming it.</summary>
static class Found
{
    public static T Must<T>(this T? value, [CallerArgumentExpression(nameof(value))] string lookup = "") where T : class =>
        value ?? throw new InvalidOperationException($"{lookup} found nothing");
}
