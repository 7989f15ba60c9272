using System.Runtime.CompilerServices;

namespace TamsorGames.Tests;

/// <summary>For a lookup that the test's own scene or data guarantees: its value, or the test fails naming the
/// lookup that found nothing.</summary>
static class Found
{
    public static T Must<T>(this T? value, [CallerArgumentExpression(nameof(value))] string lookup = "") where T : class =>
        value ?? throw new Xunit.Sdk.XunitException($"{lookup} found nothing");
}
