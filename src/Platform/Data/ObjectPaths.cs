namespace TamsorGames.Platform.Data;

/// <summary>Walks "a/b/c" paths over named objects. A name shared by siblings makes a path through it
/// ambiguous, which is an error rather than a silent pick of the first.</summary>
internal static class ObjectPaths
{
    public static bool IsValidName(string name) => name.IndexOf('/') < 0 && name.IndexOf(':') < 0;

    /// <param name="first">The objects the first segment is matched against.</param>
    /// <param name="start">How to name where the walk starts, in messages (null: the file's roots).</param>
    public static SceneObject Find(IReadOnlyList<SceneObject> first, string path, string start, out string error)
    {
        error = null;
        var parts = path.Split('/');
        if (parts.Any(p => p.Length == 0)) { error = $"malformed path '{path}' (an empty name between slashes)"; return null; }
        IReadOnlyList<SceneObject> level = first;
        string here = start;
        SceneObject found = null;
        foreach (var part in parts)
        {
            found = null;
            int count = 0;
            foreach (var o in level)
                if (o.Name == part) { found ??= o; count++; }
            if (count == 0)
            {
                var names = string.Join(", ", level.Select(o => o.Name));
                error = here == null
                    ? $"no object '{part}' at the top of this file (there: {(names.Length > 0 ? names : "nothing")})"
                    : $"no object '{part}' under '{here}' ({(names.Length > 0 ? "its children: " + names : "it has no children")})";
                return null;
            }
            if (count > 1)
            {
                error = $"ambiguous path '{path}': {count} objects named '{part}' {(here == null ? "at the top of this file" : $"under '{here}'")}";
                return null;
            }
            here = here == null ? part : here + "/" + part;
            level = found.Transform.Children.Select(c => c.SceneObject).ToList();
        }
        return found;
    }

    public static IReadOnlyList<SceneObject> Children(SceneObject o) => o.Transform.Children.Select(c => c.SceneObject).ToList();
}
