using System.Collections.Concurrent;
using System.Reflection;

namespace TamsorGames.Platform.Data;

/// <summary>Which fields data may set. Components: only [Data] fields (the same ones a copy carries).
/// Plain assets and records: every public instance field that is not readonly, plus non-public [Data]
/// fields, so ordinary record classes need no attributes.</summary>
internal static class DataFieldTable
{
    static readonly ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> plain = new();

    /// <summary>Throws InvalidOperationException for a component type whose [Data] fields are malformed.</summary>
    public static IReadOnlyList<FieldInfo> Of(Type t) =>
        typeof(Component).IsAssignableFrom(t) ? ComponentTypeInfo.Of(t).DataFields : plain.GetOrAdd(t, PlainFields);

    public static FieldInfo? Find(Type t, string name)
    {
        foreach (var f in Of(t)) if (f.Name == name) return f;
        return null;
    }

    static IReadOnlyList<FieldInfo> PlainFields(Type t)
    {
        var chain = new List<Type>();
        for (var b = t; b != null && b != typeof(object) && b != typeof(ValueType); b = b.BaseType) chain.Add(b);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var b in chain)
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.Name.Contains('<') && (f.IsPublic || f.IsDefined(typeof(DataAttribute), false)))
                    fields.Add(f);
        return fields;
    }

    /// <summary>The reason <paramref name="name"/> cannot be set on <paramref name="t"/>, naming what can.</summary>
    public static string UnknownFieldMessage(Type t, string name)
    {
        bool component = typeof(Component).IsAssignableFrom(t);
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var settable = Of(t).Select(f => f.Name).ToList();
        string list = settable.Count == 0 ? $"{t.Name} has none" : string.Join(", ", settable);
        if (t.GetField(name, any) != null)
            return component
                ? $"'{name}' is not a data field of {t.Name} (only [Data] fields can be set; data fields: {list})"
                : $"'{name}' cannot be set on {t.Name} (readonly or non-public; settable fields: {list})";
        if (t.GetProperty(name, any) != null)
            return $"'{name}' is a property of {t.Name}; only fields can be set (fields: {list})";
        var hint = Suggestions.Closest(name, settable);
        return $"unknown field '{name}' of {t.Name}" + (hint != null ? $" (did you mean '{hint}'?)" : $" ({(component ? "data fields" : "fields")}: {list})");
    }
}
