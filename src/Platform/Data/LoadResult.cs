namespace TamsorGames.Platform.Data;

/// <summary>A level template with its optional pointer scripts.</summary>
public sealed record LevelData(string Name, string File, SceneObject Root, PointerScript Solution, PointerScript Failure);

/// <summary>Everything one load built. With errors, what could be built is still here, but the host must
/// not start the scene.</summary>
public sealed class LoadResult
{
    internal LoadResult(List<DataError> errors, List<SceneObject> sceneRoots, Dictionary<string, SceneObject> templates,
        Dictionary<string, LevelData> levels, Dictionary<string, object> assets, object catalogue)
    {
        Errors = errors;
        SceneRoots = sceneRoots;
        Templates = templates;
        Levels = levels;
        Assets = assets;
        Catalogue = catalogue;
    }

    public IReadOnlyList<DataError> Errors { get; }
    public bool Succeeded => Errors.Count == 0;
    public IReadOnlyList<SceneObject> SceneRoots { get; }
    /// <summary>Templates of templates/*.json by name (level templates are in <see cref="Levels"/>).</summary>
    public IReadOnlyDictionary<string, SceneObject> Templates { get; }
    public IReadOnlyDictionary<string, LevelData> Levels { get; }
    /// <summary>Assets of materials.json and the catalogue, by name.</summary>
    public IReadOnlyDictionary<string, object> Assets { get; }
    public object Catalogue { get; }

    public T GetAsset<T>(string name) where T : class => Assets.TryGetValue(name, out var a) ? a as T : null;
}
