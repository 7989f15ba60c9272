using System.Text.Json;

namespace TamsorGames.Platform.Data;

/// <summary>A template or level file waiting to be built, with the templates it needs built first.</summary>
internal sealed class TemplateSource
{
    public TemplateSource(string name, JsonDataFile file, bool isLevel)
    {
        Name = name;
        File = file;
        IsLevel = isLevel;
        CollectCopies(file.Root, "$");
        CollectReferences(file.Root, "$");
    }

    public string Name { get; }
    public JsonDataFile File { get; }
    public bool IsLevel { get; }
    /// <summary>Templates this one copies or refers to, with the JSON path that names them.</summary>
    public List<(string Target, bool IsCopy, string Path)> Needs { get; } = new();

    // Copies are object nodes: the root and, recursively, its children.
    void CollectCopies(JsonElement node, string path)
    {
        if (node.ValueKind != JsonValueKind.Object) return;
        if (node.TryGetProperty("copy", out var c) && c.ValueKind == JsonValueKind.String)
            Needs.Add((c.GetString()!, true, JsonPaths.Member(path, "copy")));
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var child in children.EnumerateArray()) CollectCopies(child, JsonPaths.Index(JsonPaths.Member(path, "children"), i++));
        }
    }

    // A "template:" reference may sit in any value: component data, overrides, nested records.
    void CollectReferences(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                var s = e.GetString()!;
                if (s.StartsWith(ReferenceResolver.TemplatePrefix, StringComparison.Ordinal))
                {
                    var rest = s[ReferenceResolver.TemplatePrefix.Length..];
                    int colon = rest.IndexOf(':');
                    Needs.Add((colon < 0 ? rest : rest[..colon], false, path));
                }
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) CollectReferences(p.Value, JsonPaths.Member(path, p.Name));
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) CollectReferences(item, JsonPaths.Index(path, i++));
                break;
        }
    }
}

/// <summary>Orders templates so that each is built after everything it copies or refers to. A cycle is
/// reported once, at the copy or reference that closes it; its members are still built, and the link
/// that closes the cycle is left out.</summary>
internal static class TemplateOrder
{
    public static List<TemplateSource> Sort(IReadOnlyList<TemplateSource> sources, DataErrorList errors, ISet<string> inCycles)
    {
        var byName = sources.ToDictionary(s => s.Name, StringComparer.Ordinal);
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1: on the walk, 2: done
        var order = new List<TemplateSource>();
        var walk = new List<(TemplateSource Source, bool ViaCopy)>();
        var reported = new HashSet<string>(StringComparer.Ordinal);

        void Visit(TemplateSource s, bool viaCopy)
        {
            state[s.Name] = 1;
            walk.Add((s, viaCopy));
            foreach (var (target, isCopy, path) in s.Needs)
            {
                if (!byName.TryGetValue(target, out var next)) continue; // unknown names are reported when built
                state.TryGetValue(target, out int st);
                if (st == 0) Visit(next, isCopy);
                else if (st == 1)
                {
                    int start = walk.FindIndex(w => w.Source == next);
                    var members = walk.Skip(start).ToList();
                    var names = members.Select(m => m.Source.Name).ToList();
                    foreach (var n in names) inCycles.Add(n);
                    bool anyCopy = isCopy || members.Skip(1).Any(m => m.ViaCopy);
                    var text = string.Join(" -> ", names.Append(target));
                    if (reported.Add(Canonical(names)))
                        errors.Add(s.File.Name, path, anyCopy
                            ? $"nested template cycle: {text}"
                            : $"template reference cycle: {text} (templates may refer to each other only one way)");
                }
            }
            walk.RemoveAt(walk.Count - 1);
            state[s.Name] = 2;
            order.Add(s);
        }

        foreach (var s in sources)
            if (!state.ContainsKey(s.Name)) Visit(s, false);
        return order;
    }

    // The same cycle found from another starting point reads rotated; compare it in one rotation.
    static string Canonical(List<string> names)
    {
        int min = 0;
        for (int i = 1; i < names.Count; i++) if (string.CompareOrdinal(names[i], names[min]) < 0) min = i;
        return string.Join("\n", names.Skip(min).Concat(names.Take(min)));
    }
}
