using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace TamsorGames.Platform.Data;

/// <summary>Applies the rules a data field declares (<see cref="DataRuleAttribute"/>) to the values data
/// gives it, and the rules every field has: numbers with fractions within <see cref="DataLimits.Largest"/>
/// unless a range of their own says otherwise, and no null entries in a list.</summary>
internal static class FieldRules
{
    static readonly ConcurrentDictionary<FieldInfo, DataRuleAttribute[]> cache = new();
    static readonly RangeAttribute Anywhere = new(-DataLimits.Largest, DataLimits.Largest);

    public static DataRuleAttribute[] Of(FieldInfo field) => cache.GetOrAdd(field, static f =>
    {
        var rules = f.GetCustomAttributes<DataRuleAttribute>(true).ToList();
        if (!rules.OfType<RangeAttribute>().Any() && HoldsFractions(f.FieldType)) rules.Add(Anywhere);
        return rules.ToArray();
    });

    /// <summary>The default range's bounds, for the table of cases the tests derive from the rules.</summary>
    public static RangeAttribute DefaultRange => Anywhere;

    static bool HoldsFractions(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t.IsArray) return HoldsFractions(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return HoldsFractions(t.GetGenericArguments()[0]);
        return t == typeof(float) || t == typeof(double) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4);
    }

    /// <summary>Reports every rule <paramref name="value"/> breaks, at its path (a list's entries at theirs);
    /// true when it keeps them all.</summary>
    public static bool Check(FieldInfo field, object? value, object owner, string path, string file, DataErrorList errors)
    {
        if (value == null) return true;
        var rules = Of(field);
        if (value is not IList list) return CheckOne(rules, value, owner, path, file, errors);
        bool ok = true;
        foreach (var rule in rules)
            if (rule.CheckCount(list.Count) is { } m) { errors.Add(file, path, m); ok = false; }
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item == null) { errors.Add(file, JsonPaths.Index(path, i), "a list entry cannot be null"); ok = false; }
            else if (rules.Length > 0) ok &= CheckOne(rules, item, owner, JsonPaths.Index(path, i), file, errors);
        }
        return ok;
    }

    static bool CheckOne(DataRuleAttribute[] rules, object value, object owner, string path, string file, DataErrorList errors)
    {
        bool ok = true;
        foreach (var rule in rules)
            if (rule.Check(value, owner) is { } m) { errors.Add(file, path, m); ok = false; }
        return ok;
    }

    /// <summary>The [Required] fields of <paramref name="target"/> that are not set, as messages, but for
    /// those whose value was <paramref name="refused"/> (already reported where the data gave it).</summary>
    public static IEnumerable<string> Unset(object target, ISet<(object, string)>? refused)
    {
        foreach (var f in DataFieldTable.Of(target.GetType()))
            if (f.GetCustomAttribute<RequiredAttribute>(true) is { } required && f.GetValue(target) is null && refused?.Contains((target, f.Name)) != true)
                yield return required.Why == null ? $"{f.Name} is not set" : $"{f.Name} is not set: {required.Why}";
    }
}
