using System.Diagnostics.CodeAnalysis;
namespace TamsorGames.Platform.Data;

/// <summary>State shared by the readers of one load: the engine, the errors, and what earlier files built.</summary>
internal sealed class DataContext
{
    public DataContext(Engine engine)
    {
        Engine = engine;
        Values = new ValueReader(this);
        References = new ReferenceResolver(this);
    }

    public Engine Engine { get; }
    public DataErrorList Errors { get; } = new();
    public DataTypeIndex Types { get; } = DataTypeIndex.Shared;
    public ValueReader Values { get; }
    public ReferenceResolver References { get; }
    public ObjectPaths Paths { get; } = new();
    /// <summary>Fields whose value the data gave but the load refused (and reported).</summary>
    public HashSet<(object Target, string Field)> Refused { get; } = new();

    public Dictionary<string, object> Assets { get; } = new(StringComparer.Ordinal);
    /// <summary>Built templates and level templates, by name.</summary>
    public Dictionary<string, SceneObject> Templates { get; } = new(StringComparer.Ordinal);
    /// <summary>Names of templates that exist but are not built (yet): why, or null when that was already reported.</summary>
    public Dictionary<string, string?> UnavailableTemplates { get; } = new(StringComparer.Ordinal);

    readonly List<(object Target, string File, string Path)> assetChecks = new();

    public void AddError(string file, string path, string message) => Errors.Add(file, path, message);

    /// <summary>Queues an asset for its own check once everything is built.</summary>
    public void QueueAssetCheck(object asset, string file, string path) => assetChecks.Add((asset, file, path));

    public IReadOnlyList<(object Target, string File, string Path)> AssetChecks => assetChecks;

    // Where each component and copy came from, so a component's own check can be reported at the place
    // in the data that made it: an override of it, else its declaration, else the copy that placed it.
    public Dictionary<Component, (string File, string Path)> DeclaredAt { get; } = new(ReferenceEqualityComparer.Instance);
    public Dictionary<Component, (string File, string Path)> OverriddenAt { get; } = new(ReferenceEqualityComparer.Instance);
    public Dictionary<SceneObject, (string File, string Path)> CopiedAt { get; } = new(ReferenceEqualityComparer.Instance);
    public HashSet<string> CopiedTemplates { get; } = new(StringComparer.Ordinal);
    public HashSet<string> ReferencedTemplates { get; } = new(StringComparer.Ordinal);

    public bool TryGetTemplate(string name, string file, string path, [NotNullWhen(true)] out SceneObject? root)
    {
        if (Templates.TryGetValue(name, out root)) return true;
        if (UnavailableTemplates.TryGetValue(name, out var why))
        {
            if (why != null) AddError(file, path, why);
            return false;
        }
        var hint = Suggestions.Closest(name, Templates.Keys.Concat(UnavailableTemplates.Keys));
        AddError(file, path, $"unknown template '{name}'" + (hint != null ? $" (did you mean '{hint}'?)" : ""));
        return false;
    }

    public static bool IsComponentType(Type t) => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract;

    /// <summary>Classes data may create as assets or records: not scene objects or components.</summary>
    public static bool IsPlainType(Type t) =>
        !t.IsAbstract && !t.IsInterface && !t.IsEnum && !t.IsPrimitive &&
        (t.IsClass || t.IsValueType) && !typeof(Component).IsAssignableFrom(t) &&
        t != typeof(SceneObject) && t != typeof(Transform) && t != typeof(string) && !typeof(Delegate).IsAssignableFrom(t);
}

/// <summary>The objects of one file, which its path references start from.</summary>
internal sealed class FileScope
{
    public FileScope(string file) { File = file; }

    public string File { get; }
    public List<SceneObject> Roots { get; } = new();
}
