#nullable enable
using System.Globalization;

namespace TamsorGames.Platform;

/// <summary>A rule on the values a data field may take, declared on the field beside [Data]. The loader
/// checks every value where the data sets it (a component's field, an override, an asset's or a record's
/// field) and reports a value that breaks a rule at its JSON path; the field then keeps its default. Every
/// number without a range of its own (floats, doubles, vectors' components) is held to
/// <see cref="DataLimits.Largest"/>; every list or array refuses null entries.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public abstract class DataRuleAttribute : Attribute
{
    /// <summary>Why a whole value (a number, a vector, a reference, or one entry of a list) breaks the rule;
    /// null when it keeps it. <paramref name="owner"/> is the component or record whose field it is.</summary>
    public virtual string? Check(object value, object owner) => null;

    /// <summary>Why a list of <paramref name="count"/> entries breaks the rule; null when it keeps it.</summary>
    public virtual string? CheckCount(int count) => null;
}

/// <summary>Bounds the engine and the game rely on.</summary>
public static class DataLimits
{
    /// <summary>The largest magnitude of any number in the data, in world units, newtons, kilograms or
    /// seconds: beyond it float precision and the physics break down long before anything could be seen.</summary>
    public const double Largest = 1e6;

    internal static string Text(double v) =>
        v == Math.Floor(v) && Math.Abs(v) < 1e15 ? v.ToString("0", CultureInfo.InvariantCulture) : v.ToString("G7", CultureInfo.InvariantCulture);
}

/// <summary>A number (or each component of a vector, each entry of a list of numbers) within
/// <see cref="Min"/> and <see cref="Max"/>; each bound is included unless it is marked exclusive.</summary>
public class RangeAttribute : DataRuleAttribute
{
    public RangeAttribute(double min, double max) { Min = min; Max = max; }

    public double Min { get; }
    public double Max { get; }
    public bool MinExclusive { get; init; }
    public bool MaxExclusive { get; init; }

    bool Allows(double v) =>
        (MinExclusive ? v > Min : v >= Min) && (MaxExclusive ? v < Max : v <= Max);

    public override string? Check(object value, object owner) =>
        !DataNumbers.TryGet(value, out var numbers) || numbers.All(Allows) ? null
        : $"{string.Join(", ", numbers.Where(n => !Allows(n)).Select(DataLimits.Text))} is out of range ({Describe()})";

    string Describe() =>
        $"{(MinExclusive ? "more than" : "at least")} {DataLimits.Text(Min)} and {(MaxExclusive ? "less than" : "at most")} {DataLimits.Text(Max)}";
}

/// <summary>A mass, a size, a length, a duration or a force the game needs to act: more than 0 and less than
/// <see cref="DataLimits.Largest"/>.</summary>
public sealed class PositiveAttribute : RangeAttribute
{
    public PositiveAttribute() : base(0, DataLimits.Largest) { MinExclusive = true; MaxExclusive = true; }
}

/// <summary>A drag, a friction, a delay or a force that may be nothing: at least 0 and less than
/// <see cref="DataLimits.Largest"/>.</summary>
public sealed class NonNegativeAttribute : RangeAttribute
{
    public NonNegativeAttribute() : base(0, DataLimits.Largest) { MaxExclusive = true; }
}

/// <summary>A whole number that stands for one of a few modes: only the listed values.</summary>
public sealed class OneOfAttribute : DataRuleAttribute
{
    public OneOfAttribute(params int[] members) { Members = members; }

    public IReadOnlyList<int> Members { get; }

    public override string? Check(object value, object owner) =>
        value is int i && !Members.Contains(i) ? $"{i} is not one of {string.Join(", ", Members)}" : null;
}

/// <summary>A vector that gives a direction: not all zero.</summary>
public sealed class NonZeroAttribute : DataRuleAttribute
{
    public override string? Check(object value, object owner) =>
        DataNumbers.TryGet(value, out var numbers) && numbers.Length > 1 && numbers.All(n => n == 0) ? "a direction cannot be zero" : null;
}

/// <summary>A list of at most <see cref="Max"/> entries.</summary>
public sealed class MaxCountAttribute : DataRuleAttribute
{
    public MaxCountAttribute(int max) { Max = max; }

    public int Max { get; }

    public override string? CheckCount(int count) => count > Max ? $"{count} entries is more than the {Max} allowed" : null;
}

/// <summary>A reference the component cannot work without: the loader reports it when the data leaves it
/// unset, where the component is placed, with <see cref="Why"/> when it is given.</summary>
public sealed class RequiredAttribute : DataRuleAttribute
{
    public RequiredAttribute(string? why = null) { Why = why; }

    /// <summary>What goes wrong without it, in a player's or designer's words.</summary>
    public string? Why { get; }
}

/// <summary>A reference (or each entry of a list of references) that may not point to the owner's own
/// object: a joint connected to its own body, a pull towards itself.</summary>
public sealed class NotSelfAttribute : DataRuleAttribute
{
    public override string? Check(object value, object owner) =>
        owner is Component c && DataNumbers.ObjectOf(value) is { } o && o == c.SceneObject
            ? $"it refers to its own object '{o.Name}'" : null;
}

/// <summary>A reference (or each entry of a list of references) to an object that carries a component of
/// <see cref="Type"/>: the rope's joints list, whose every link must still hold its joint.</summary>
public sealed class CarryingAttribute : DataRuleAttribute
{
    public CarryingAttribute(Type type) { Type = type; }

    public Type Type { get; }

    public override string? Check(object value, object owner) =>
        DataNumbers.ObjectOf(value) is { } o && !o.Components.Any(Type.IsInstanceOfType)
            ? $"object '{o.Name}' has no {Type.Name} component, which it needs here" : null;
}

/// <summary>On a component class: a level that holds the component must also hold <see cref="Piece"/>
/// somewhere in its tree (a level with stick figures needs its judge and its drawing panel). The loader
/// checks it on every level file.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class LevelNeedsAttribute : Attribute
{
    public LevelNeedsAttribute(string piece, params Type[] anyOf) { Piece = piece; AnyOf = anyOf; }

    /// <summary>The piece in a player's words ("a drawing panel").</summary>
    public string Piece { get; }
    /// <summary>Component types (or interfaces of components), any one of which is the piece.</summary>
    public IReadOnlyList<Type> AnyOf { get; }
}

internal static class DataNumbers
{
    /// <summary>The numbers of a number or a vector.</summary>
    public static bool TryGet(object value, out double[] numbers)
    {
        numbers = value switch
        {
            float f => new double[] { f },
            double d => new[] { d },
            int i => new double[] { i },
            long l => new double[] { l },
            short s => new double[] { s },
            byte b => new double[] { b },
            System.Numerics.Vector2 v => new double[] { v.X, v.Y },
            System.Numerics.Vector3 v => new double[] { v.X, v.Y, v.Z },
            System.Numerics.Vector4 v => new double[] { v.X, v.Y, v.Z, v.W },
            _ => null!,
        };
        return numbers != null;
    }

    public static SceneObject? ObjectOf(object value) => value switch
    {
        SceneObject o => o,
        Transform t => t.SceneObject,
        Component c => c.SceneObject,
        _ => null,
    };
}
