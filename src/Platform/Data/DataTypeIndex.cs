using System.Reflection;

namespace TamsorGames.Platform.Data;

/// <summary>Finds the classes that data names by their short name: the game's namespace first, then the
/// platform's and its sub-namespaces. Only our own assemblies are scanned (those that are or use the
/// platform), so a data file cannot instantiate arbitrary framework types.</summary>
internal sealed class DataTypeIndex
{
    static readonly Lazy<DataTypeIndex> shared = new(() => new DataTypeIndex());

    /// <summary>The index, built once at its first use: it loads every type of our assemblies, which takes a
    /// while at start-up. It never changes afterwards, so every load shares it.</summary>
    public static DataTypeIndex Shared => shared.Value;

    /// <summary>Starts building <see cref="Shared"/> on a worker thread, so a load that comes later finds it made.</summary>
    public static void BeginBuilding()
    {
        if (!shared.IsValueCreated) Task.Run(() => shared.Value);
    }

    const string GameNamespace = "TamsorGames";
    const string PlatformNamespace = "TamsorGames.Platform";

    readonly Dictionary<string, List<(Type Type, int Tier)>> byShortName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);

    DataTypeIndex()
    {
        foreach (var asm in OurAssemblies())
            foreach (var t in LoadableTypes(asm))
            {
                // Helpers nested privately inside other classes are no business of the data.
                if (t.IsGenericTypeDefinition || t.Name.Contains('<') || (t.IsNested && !t.IsNestedPublic)) continue;
                byFullName[t.FullName!.Replace('+', '.')] = t;
                int tier = Tier(t.Namespace ?? "");
                if (tier < 0) continue;
                if (!byShortName.TryGetValue(t.Name, out var list)) byShortName[t.Name] = list = new();
                list.Add((t, tier));
            }
    }

    static int Tier(string ns) =>
        ns == GameNamespace ? 0 :
        ns == PlatformNamespace || (ns != null && ns.StartsWith(PlatformNamespace + ".", StringComparison.Ordinal)) ? 1 : -1;

    /// <summary>The platform and every assembly of ours that uses it: those loaded, their references, and
    /// the TamsorGames.*.dll files beside the program (so a tool or test that has not touched a game type
    /// yet, and so has not loaded the game's assembly, still finds the game's types).</summary>
    static Dictionary<string, Assembly>.ValueCollection OurAssemblies()
    {
        var platform = typeof(Component).Assembly;
        string platformName = platform.GetName().Name ?? "";
        var found = new Dictionary<string, Assembly> { [platformName] = platform };
        var queue = new Queue<Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (!a.IsDynamic && References(a, platformName)) queue.Enqueue(a);
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, GameNamespace + ".*.dll").OrderBy(f => f, StringComparer.Ordinal))
        {
            try
            {
                var a = Assembly.Load(AssemblyName.GetAssemblyName(file));
                if (References(a, platformName)) queue.Enqueue(a);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            if (!found.TryAdd(a.GetName().Name!, a)) continue;
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (found.ContainsKey(r.Name!) || !r.Name!.StartsWith(GameNamespace, StringComparison.Ordinal)) continue;
                try
                {
                    var loaded = Assembly.Load(r);
                    if (References(loaded, platformName)) queue.Enqueue(loaded);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        return found.Values;
    }

    static bool References(Assembly a, string name) => a.GetReferencedAssemblies().Any(r => r.Name == name);

    static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); } // the types that did load
    }

    /// <summary>Resolves <paramref name="name"/> (short or namespace-qualified) to a type that
    /// <paramref name="fits"/>; on failure <paramref name="error"/> says why, naming the kind wanted.</summary>
    public Type? Resolve(string? name, Func<Type, bool> fits, string kind, out string error)
    {
        error = ""; // read only when no type is found
        if (string.IsNullOrEmpty(name)) { error = $"expected a {kind} name"; return null; }
        if (name.Contains('.'))
        {
            if (byFullName.TryGetValue(name, out var full))
            {
                if (fits(full)) return full;
                error = $"'{name}' is not a {kind}";
                return null;
            }
            error = $"unknown {kind} '{name}'";
            return null;
        }
        if (byShortName.TryGetValue(name, out var all))
        {
            // Plain loops: this runs for every type name in the data, and at start-up.
            int best = int.MaxValue, atBest = 0;
            Type? found = null;
            foreach (var (type, tier) in all)
            {
                if (!fits(type)) continue;
                if (tier < best) { best = tier; atBest = 0; }
                if (tier == best) { atBest++; found = type; }
            }
            if (atBest == 1) return found;
            if (atBest > 1)
            {
                var top = all.Where(c => c.Tier == best && fits(c.Type)).Select(c => c.Type).ToList();
                error = $"ambiguous {kind} '{name}': write one of {string.Join(", ", top.Select(t => t.FullName!.Replace('+', '.')).OrderBy(s => s, StringComparer.Ordinal))}";
                return null;
            }
            error = $"'{name}' is not a {kind}";
            return null;
        }
        var hint = Suggestions.Closest(name, byShortName.Where(kv => kv.Value.Any(c => fits(c.Type))).Select(kv => kv.Key));
        error = $"unknown {kind} '{name}'" + (hint != null ? $" (did you mean '{hint}'?)" : "");
        return null;
    }
}

internal static class Suggestions
{
    /// <summary>The candidate that differs only in case, else the one within two edits, else null.</summary>
    public static string? Closest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = 3;
        foreach (var c in candidates)
        {
            if (string.Equals(c, name, StringComparison.OrdinalIgnoreCase)) return c;
            if (Math.Abs(c.Length - name.Length) >= bestDistance) continue;
            int d = Distance(name.ToLowerInvariant(), c.ToLowerInvariant());
            if (d < bestDistance || (d == bestDistance && best != null && string.CompareOrdinal(c, best) < 0)) { best = c; bestDistance = d; }
        }
        return bestDistance <= 2 ? best : null;
    }

    static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(prev[j] + 1, cur[j - 1] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
