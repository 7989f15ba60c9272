namespace TamsorGames.Platform.Data;

/// <summary>Walks "a/b/c" paths over named objects. A name shared by siblings makes a path through it
/// ambiguous, which is an error rather than a silent pick of the first. Each walk looks names up in an index
/// of the level's names, so resolving every reference of a file costs time in proportion to the file: a rope
/// of n links names n siblings n times, and scanning the siblings for each made that quadratic.</summary>
internal sealed class ObjectPaths
{
    /// <summary>At most this many names are listed in a message about a missing name.</summary>
    const int NamesShown = 12;

    // Keyed by the parent object, or by the roots list; rebuilt when the level's count changed since.
    readonly Dictionary<object, (int Count, Dictionary<string, (SceneObject First, int Count)> Names)> indexes = new(ReferenceEqualityComparer.Instance);

    public static bool IsValidName(string name) => name.IndexOf('/') < 0 && name.IndexOf(':') < 0;

    /// <summary>Finds <paramref name="path"/> from the file's roots (<paramref name="under"/> null) or from the
    /// children of <paramref name="under"/>.</summary>
    public SceneObject? Find(IReadOnlyList<SceneObject>? roots, SceneObject? under, string path, out string error)
    {
        error = ""; // read only when nothing is found
        var parts = path.Split('/');
        if (parts.Any(p => p.Length == 0)) { error = $"malformed path '{path}' (an empty name between slashes)"; return null; }
        string? here = under?.Name;
        SceneObject? found = null;
        foreach (var part in parts)
        {
            var names = Index(under, roots);
            if (!names.TryGetValue(part, out var hit))
            {
                var list = NameList(under, roots);
                error = here == null
                    ? $"no object '{part}' at the top of this file (there: {(list.Length > 0 ? list : "nothing")})"
                    : $"no object '{part}' under '{here}' ({(list.Length > 0 ? "its children: " + list : "it has no children")})";
                return null;
            }
            if (hit.Count > 1)
            {
                error = $"ambiguous path '{path}': {hit.Count} objects named '{part}' {(here == null ? "at the top of this file" : $"under '{here}'")}";
                return null;
            }
            found = under = hit.First;
            here = here == null ? part : here + "/" + part;
        }
        return found;
    }

    Dictionary<string, (SceneObject First, int Count)> Index(SceneObject? under, IReadOnlyList<SceneObject>? roots)
    {
        // The top of a file when under is null: then the roots are given.
        object key = (object?)under ?? roots ?? throw new ArgumentNullException(nameof(roots));
        int count = under?.Transform.Children.Count ?? roots!.Count;
        if (indexes.TryGetValue(key, out var known) && known.Count == count) return known.Names;
        var names = new Dictionary<string, (SceneObject First, int Count)>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var o = under != null ? under.Transform.Children[i].SceneObject : roots![i];
            names[o.Name] = names.TryGetValue(o.Name, out var seen) ? (seen.First, seen.Count + 1) : (o, 1);
        }
        indexes[key] = (count, names);
        return names;
    }

    static string NameList(SceneObject? under, IReadOnlyList<SceneObject>? roots)
    {
        int count = under?.Transform.Children.Count ?? roots?.Count ?? 0;
        var shown = new List<string>();
        for (int i = 0; i < Math.Min(count, NamesShown); i++)
            shown.Add(under != null ? under.Transform.Children[i].SceneObject.Name : roots![i].Name);
        if (count > NamesShown) shown.Add($"and {count - NamesShown} more");
        return string.Join(", ", shown);
    }
}
