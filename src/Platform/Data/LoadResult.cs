namespace TamsorGames.Platform.Data;

/// <summary>A level template with its optional pointer scripts.</summary>
public sealed record LevelData(string Name, string File, SceneObject Root, PointerScript? Solution, PointerScript? Failure);

/// <summary>One level file built on an earlier load: the level, or null with the reasons it was refused.</summary>
public sealed record LevelLoad(LevelData? Level, IReadOnlyList<DataError> Errors);

/// <summary>Everything one load built. With errors, what could be built is still here, but the host must
/// not start the scene.</summary>
public sealed class LoadResult
{
    internal LoadResult(List<DataError> errors, List<SceneObject> sceneRoots, Dictionary<string, SceneObject> templates,
        Dictionary<string, LevelData> levels, Dictionary<string, object> assets, object? catalogue, DataContext context)
    {
        this.context = context;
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
    public object? Catalogue { get; }

    readonly DataContext context;

    /// <summary>Builds one more level from the text of a level file, on the templates and assets of this load
    /// and with the same checks as the shipped levels: a user's level, or the level the editor shows. It is
    /// added neither to <see cref="Levels"/> nor to what data can name; a name already taken is refused.
    /// <paramref name="file"/> names the file in the errors. Never throws for bad data.</summary>
    public LevelLoad LoadLevel(string text, string file)
    {
        try { return DataLoadSession.LoadExtraLevel(context, text ?? "", file); }
        catch (Exception e) { return new LevelLoad(null, new[] { new DataError(file, "$", $"the loader failed: {e.GetType().Name}: {e.Message}") }); }
    }

    public T? GetAsset<T>(string name) where T : class => Assets.TryGetValue(name, out var a) ? a as T : null;
}
