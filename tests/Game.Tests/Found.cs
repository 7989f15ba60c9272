using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace TamsorGames.Tests;

/// <summary>For a lookup that the test's own scene or data guarantees: its value, or the test fails naming the
/// lookup that found nothing. Past it, the compiler knows the value is there.</summary>
static class Found
{
    public static T Must<T>([NotNull] this T? value, [CallerArgumentExpression(nameof(value))] string lookup = "") where T : class =>
        value ?? throw new Xunit.Sdk.XunitException($"{lookup} found nothing");
}
