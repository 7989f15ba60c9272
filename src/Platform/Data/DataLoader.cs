using System.Reflection;
using System.Text.Json;

namespace TamsorGames.Platform.Data;

/// <summary>Loads the data files of an assets folder into an engine: materials and other assets, then
/// templates and levels in the order their copies need, then the catalogue, then the scene. Nothing is
/// started. Bad data never throws: every problem is collected in <see cref="LoadResult.Errors"/>.</summary>
public static class DataLoader
{
    public const string MaterialsFile = "materials.json";
    public const string CatalogueFile = "catalogue.json";
    public const string SceneFile = "scene.json";
    public const string TemplatesFolder = "templates";
    public const string LevelsFolder = "levels";

    /// <summary>The most objects one template or level file may describe (its copies not counted). The longest
    /// rope a level may have, 1,000 links with their bones, is some 3,000; a file far beyond that is refused
    /// before anything is built, so an oversized level costs no more than reading it.</summary>
    public const int MaxObjectsPerFile = 20_000;

    /// <summary>Starts, on worker threads, what a load of <paramref name="assetsDir"/> needs first and no engine:
    /// the index of the types that data may name, the data files read and parsed, and the template copier's
    /// first use. A start-up calls it before it makes its engine and services.</summary>
    public static void Prepare(string assetsDir)
    {
        DataTypeIndex.BeginBuilding();
        DataFileReadAhead.Begin(assetsDir);
        TemplateCopier.BeginWarmUp();
    }

    public static LoadResult Load(Engine engine, string assetsDir)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var session = new DataLoadSession(engine, assetsDir);
        try { session.Run(); }
        catch (Exception e)
        {
            // A fault of the loader itself, not of the data: still a message, never a stack trace.
            session.Context.AddError(assetsDir ?? "", "$", $"the loader failed: {e.GetType().Name}: {e.Message}");
        }
        finally { DataFileReadAhead.Forget(); }
        return session.Result();
    }

    /// <summary>Validates an assets folder on a fresh engine that is never started (for --check-data).
    /// Note that it makes that engine <see cref="Engine.Current"/>.</summary>
    /// <summary>A level file's member that says its editor saw it proven (true or false; the game plays it alike).</summary>
    public const string ProvenMember = "proven";

    public static IReadOnlyList<DataError> Check(string assetsDir) => Load(new Engine(), assetsDir).Errors;
}

internal sealed class DataLoadSession
{
    // A level file's own members beside its object tree: its pointer scripts, and whether the editor saw it proven.
    static readonly string[] LevelMembers = { "solution", "failure", DataLoader.ProvenMember };
    static readonly string[] AssetReserved = { "type", "name" };
    static readonly string[] AssetsMember = { "assets" }, ObjectsMember = { "objects" };

    readonly string? dir; // none for a level built on an earlier load, which reads no files
    string Dir => dir ?? throw new InvalidOperationException("This load reads no files.");
    readonly List<SceneObject> sceneRoots = new();
    readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, LevelData> levels = new(StringComparer.Ordinal);
    object? catalogue; // the catalogue asset, once loaded

    public DataLoadSession(Engine engine, string assetsDir) : this(new DataContext(engine), assetsDir) { }

    DataLoadSession(DataContext context, string? assetsDir)
    {
        dir = assetsDir;
        Context = context;
    }

    public DataContext Context { get; }

    public LoadResult Result() =>
        new(Context.Errors.Items, sceneRoots, templates, levels, Context.Assets, catalogue, Context);

    /// <summary>Builds one more level file on what an earlier load built, checked like the shipped levels. Its
    /// errors are its own: the earlier load's list is left as it was.</summary>
    public static LevelLoad LoadExtraLevel(DataContext context, string text, string fileName)
    {
        var errors = context.Errors.Items;
        int before = errors.Count;
        var level = new DataLoadSession(context, null).BuildExtraLevel(text, fileName);
        var own = errors.GetRange(before, errors.Count - before);
        errors.RemoveRange(before, own.Count);
        if (own.Count == 0) return new LevelLoad(level, own);
        if (level != null) context.Engine.Destroy(level.Root);
        return new LevelLoad(null, own);
    }

    LevelData? BuildExtraLevel(string text, string fileName)
    {
        var file = JsonDataFile.Parse(text, fileName, Context.Errors);
        if (file == null) return null;
        var name = TemplateName(file);
        if (name == null) return null;
        if (Context.Templates.ContainsKey(name))
        {
            Context.AddError(file.Name, file.Root.TryGetProperty("name", out _) ? "$.name" : "$", $"the name '{name}' is already the name of a shipped template or level");
            return null;
        }
        var level = BuildTemplate(new TemplateSource(name, file, true), register: false);
        if (level == null) return null;
        CheckTree(level.Root, null);
        if (!Context.Errors.Items.Any(e => e.File == level.File)) CheckLevelNeeds(level);
        Forget(level.Root.Transform);
        return level;
    }

    // Where each part of an extra level was declared only matters to its own checks, which are done: the
    // editor builds a level for every change, and the load it builds on outlives them all.
    void Forget(Transform t)
    {
        Context.CopiedAt.Remove(t.SceneObject);
        foreach (var c in t.SceneObject.Components)
        {
            Context.DeclaredAt.Remove(c);
            Context.OverriddenAt.Remove(c);
        }
        foreach (var child in t.Children) Forget(child);
    }

    public void Run()
    {
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
        {
            Context.AddError(dir ?? "", "$", "the assets folder does not exist");
            return;
        }
        LoadMaterials();
        LoadTemplatesAndLevels();
        LoadCatalogue();
        LoadScene();
        RunValidators();
    }

    JsonDataFile? ReadOptional(string relative)
    {
        var full = Path.Combine(Dir, relative);
        return File.Exists(full) ? DataFileReadAhead.Read(full, relative, Context.Errors) : null;
    }

    // ---------- assets ----------

    void LoadMaterials()
    {
        var file = ReadOptional(DataLoader.MaterialsFile);
        if (file == null) return;
        var scope = new FileScope(file.Name);
        if (!ExpectObject(file, AssetsMember)) return;
        if (!file.Root.TryGetProperty("assets", out var list)) { Context.AddError(file.Name, "$", "missing required member 'assets'"); return; }
        if (list.ValueKind != JsonValueKind.Array) { Context.AddError(file.Name, "$.assets", $"expected an array of assets, got {JsonPaths.Describe(list)}"); return; }
        // All assets exist before any field is set, so assets may name each other in any order.
        var created = new List<(object Asset, JsonElement Json, string Path)>();
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var path = JsonPaths.Index("$.assets", i++);
            var asset = CreateAsset(entry, path, file.Name, null, typeof(Material));
            if (asset != null) created.Add((asset, entry, path));
        }
        foreach (var (asset, json, path) in created) FillAsset(asset, json, path, scope);
    }

    /// <summary>First half of an asset: its type, its instance and its unique name.</summary>
    object? CreateAsset(JsonElement entry, string path, string file, string? defaultName, Type? defaultType)
    {
        if (entry.ValueKind != JsonValueKind.Object) { Context.AddError(file, path, $"expected an asset object, got {JsonPaths.Describe(entry)}"); return null; }
        Type? type = defaultType;
        if (entry.TryGetProperty("type", out var typeEl))
        {
            if (typeEl.ValueKind != JsonValueKind.String) { Context.AddError(file, JsonPaths.Member(path, "type"), $"expected an asset type name, got {JsonPaths.Describe(typeEl)}"); return null; }
            type = Context.Types.Resolve(typeEl.GetString(), DataContext.IsPlainType, "asset type", out var error);
            if (type == null) { Context.AddError(file, JsonPaths.Member(path, "type"), error); return null; }
        }
        else if (type == null) { Context.AddError(file, path, "missing required member 'type'"); return null; }

        string? name = defaultName;
        if (entry.TryGetProperty("name", out var nameEl))
        {
            if (nameEl.ValueKind != JsonValueKind.String || nameEl.GetString()!.Length == 0) { Context.AddError(file, JsonPaths.Member(path, "name"), $"expected an asset name, got {JsonPaths.Describe(nameEl)}"); return null; }
            name = nameEl.GetString()!;
        }
        if (name == null) { Context.AddError(file, path, "missing required member 'name'"); return null; }
        if (Context.Assets.ContainsKey(name)) { Context.AddError(file, entry.TryGetProperty("name", out _) ? JsonPaths.Member(path, "name") : path, $"duplicate asset name '{name}'"); return null; }

        var asset = Context.Values.CreatePlain(type, file, path);
        if (asset == null) return null;
        Context.Assets[name] = asset;
        // A named asset knows its own name unless the data says otherwise (materials show it in logs).
        var nameField = DataFieldTable.Find(type, "Name");
        if (nameField != null && nameField.FieldType == typeof(string) && !entry.TryGetProperty("Name", out _)) nameField.SetValue(asset, name);
        return asset;
    }

    void FillAsset(object asset, JsonElement json, string path, FileScope scope)
    {
        Context.Values.SetFields(asset, json, path, scope, false, AssetReserved);
        Context.QueueAssetCheck(asset, scope.File, path);
    }

    // ---------- templates and levels ----------

    void LoadTemplatesAndLevels()
    {
        var sources = new List<TemplateSource>();
        var fileOfName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (folder, isLevel) in new[] { (DataLoader.TemplatesFolder, false), (DataLoader.LevelsFolder, true) })
        {
            var full = Path.Combine(Dir, folder);
            if (!Directory.Exists(full)) continue;
            // A folder with a data file's name would otherwise be passed over in silence, and every use of it
            // reported as an unknown template.
            foreach (var path in Directory.GetDirectories(full, "*.json").OrderBy(p => p, StringComparer.Ordinal))
            {
                var relative = folder + "/" + Path.GetFileName(path);
                Context.AddError(relative, "$", "this is a folder, not a data file");
                var stem = Path.GetFileNameWithoutExtension(path);
                Context.UnavailableTemplates.TryAdd(stem, $"template '{stem}' could not be loaded ({relative} is a folder, not a data file)");
            }
            foreach (var path in Directory.GetFiles(full, "*.json").OrderBy(p => p, StringComparer.Ordinal))
            {
                var relative = folder + "/" + Path.GetFileName(path);
                var file = DataFileReadAhead.Read(path, relative, Context.Errors);
                if (file == null)
                {
                    var stem = Path.GetFileNameWithoutExtension(path);
                    Context.UnavailableTemplates.TryAdd(stem, $"template '{stem}' could not be loaded (see the errors of {relative})");
                    continue;
                }
                var name = TemplateName(file);
                if (name == null)
                {
                    Context.UnavailableTemplates.TryAdd(file.Stem, $"template '{file.Stem}' could not be loaded (see the errors of {relative})");
                    continue;
                }
                if (fileOfName.TryGetValue(name, out var other))
                {
                    Context.AddError(file.Name, file.Root.TryGetProperty("name", out _) ? "$.name" : "$", $"duplicate template name '{name}' (also in {other})");
                    continue;
                }
                fileOfName[name] = file.Name;
                sources.Add(new TemplateSource(name, file, isLevel));
            }
        }
        var inCycles = new HashSet<string>(StringComparer.Ordinal);
        var order = TemplateOrder.Sort(sources, Context.Errors, inCycles);
        foreach (var s in sources)
            Context.UnavailableTemplates[s.Name] = inCycles.Contains(s.Name) ? null : $"template '{s.Name}' is not built yet";
        foreach (var s in order) BuildTemplate(s);
    }

    /// <summary>The file's "name", else its file name; null (reported) when unusable.</summary>
    string? TemplateName(JsonDataFile file)
    {
        if (file.Root.ValueKind != JsonValueKind.Object)
        {
            Context.AddError(file.Name, "$", $"expected an object, got {JsonPaths.Describe(file.Root)}");
            return null;
        }
        string name = file.Stem;
        if (file.Root.TryGetProperty("name", out var el))
        {
            if (el.ValueKind != JsonValueKind.String || el.GetString()!.Length == 0) { Context.AddError(file.Name, "$.name", $"expected a template name, got {JsonPaths.Describe(el)}"); return null; }
            name = el.GetString()!;
        }
        if (!ObjectPaths.IsValidName(name))
        {
            Context.AddError(file.Name, file.Root.TryGetProperty("name", out _) ? "$.name" : "$", $"the template name '{name}' may not contain '/' or ':'");
            return null;
        }
        return name;
    }

    LevelData? BuildTemplate(TemplateSource s, bool register = true)
    {
        int objects = CountObjects(s.File.Root);
        if (objects > DataLoader.MaxObjectsPerFile)
        {
            Context.AddError(s.File.Name, "$", $"the file describes {objects} objects, more than the {DataLoader.MaxObjectsPerFile} a file may hold");
            if (register) Context.UnavailableTemplates[s.Name] = $"template '{s.Name}' could not be loaded (see the errors of {s.File.Name})";
            return null;
        }
        var scope = new FileScope(s.File.Name);
        var builder = new ObjectTreeBuilder(Context, scope, inScene: false);
        var root = builder.Build(s.File.Root, "$", null, s.Name, s.IsLevel ? LevelMembers : null);
        if (root == null)
        {
            if (register) Context.UnavailableTemplates[s.Name] = $"template '{s.Name}' could not be loaded (see the errors of {s.File.Name})";
            return null;
        }
        builder.ApplyData();
        if (register)
        {
            Context.UnavailableTemplates.Remove(s.Name);
            Context.Templates[s.Name] = root;
        }
        if (!s.IsLevel) { templates[s.Name] = root; return null; }
        var solution = s.File.Root.TryGetProperty("solution", out var sol) ? PointerScriptReader.Read(Context, scope, sol, "$.solution") : null;
        var failure = s.File.Root.TryGetProperty("failure", out var fail) ? PointerScriptReader.Read(Context, scope, fail, "$.failure") : null;
        if (s.File.Root.TryGetProperty(DataLoader.ProvenMember, out var proven) && proven.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            Context.AddError(s.File.Name, "$." + DataLoader.ProvenMember, $"expected true or false, got {JsonPaths.Describe(proven)}");
        var level = new LevelData(s.Name, s.File.Name, root, solution, failure);
        if (register) levels[s.Name] = level;
        return level;
    }

    static int CountObjects(JsonElement node)
    {
        int count = 1;
        if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray()) count += CountObjects(child);
        return count;
    }

    // ---------- catalogue and scene ----------

    void LoadCatalogue()
    {
        var file = ReadOptional(DataLoader.CatalogueFile);
        if (file == null) return;
        var asset = CreateAsset(file.Root, "$", file.Name, file.Stem, null);
        if (asset == null) return;
        FillAsset(asset, file.Root, "$", new FileScope(file.Name));
        catalogue = asset;
    }

    void LoadScene()
    {
        var full = Path.Combine(Dir, DataLoader.SceneFile);
        if (!File.Exists(full)) { Context.AddError(DataLoader.SceneFile, "$", "missing file: the main scene is required"); return; }
        var file = DataFileReadAhead.Read(full, DataLoader.SceneFile, Context.Errors);
        if (file == null || !ExpectObject(file, ObjectsMember)) return;
        if (!file.Root.TryGetProperty("objects", out var objects)) { Context.AddError(file.Name, "$", "missing required member 'objects'"); return; }
        if (objects.ValueKind != JsonValueKind.Array) { Context.AddError(file.Name, "$.objects", $"expected an array of objects, got {JsonPaths.Describe(objects)}"); return; }
        var scope = new FileScope(file.Name);
        var builder = new ObjectTreeBuilder(Context, scope, inScene: true);
        int i = 0;
        foreach (var node in objects.EnumerateArray()) builder.Build(node, JsonPaths.Index("$.objects", i++), null);
        builder.ApplyData();
        sceneRoots.AddRange(scope.Roots);
    }

    bool ExpectObject(JsonDataFile file, string[] members)
    {
        if (file.Root.ValueKind != JsonValueKind.Object)
        {
            Context.AddError(file.Name, "$", $"expected an object, got {JsonPaths.Describe(file.Root)}");
            return false;
        }
        foreach (var p in file.Root.EnumerateObject())
            if (Array.IndexOf(members, p.Name) < 0)
                Context.AddError(file.Name, JsonPaths.Member("$", p.Name), $"unknown member '{p.Name}' (expected {string.Join(", ", members)})");
        return true;
    }

    // ---------- the objects' own checks ----------

    /// <summary>Each component is checked where it will live: in the scene, in level templates, and in
    /// templates that code may copy (named by a reference, or placed by no copy). A template that only
    /// serves as a nested copy is checked in each place it is copied, with that place's overrides, since
    /// its copies often get their references (a button's target) from there.</summary>
    void RunValidators()
    {
        foreach (var (target, file, path) in Context.AssetChecks)
            foreach (var message in DataValidators.Run(target, Context.Refused))
                Context.AddError(file, path, message);
        // A file that could not be read may be the one that copies a template, so "placed by no copy" can
        // only be trusted when every file was read; otherwise such templates would report false errors.
        bool allFilesRead = !Context.Errors.Items.Any(e => e.JsonPath == "$" &&
            (e.Message.StartsWith("malformed JSON", StringComparison.Ordinal) || e.Message.StartsWith("cannot read", StringComparison.Ordinal)));
        var trees = new List<SceneObject>();
        foreach (var (name, root) in templates)
            if (Context.ReferencedTemplates.Contains(name) || (allFilesRead && !Context.CopiedTemplates.Contains(name))) trees.Add(root);
        trees.AddRange(levels.Values.Select(l => l.Root));
        trees.AddRange(sceneRoots);
        foreach (var root in trees) CheckTree(root, null);
        // A level whose file already has errors may lack a piece only because it could not be built.
        var filesWithErrors = Context.Errors.Items.Select(e => e.File).ToHashSet(StringComparer.Ordinal);
        foreach (var level in levels.Values)
            if (!filesWithErrors.Contains(level.File)) CheckLevelNeeds(level);
    }

    /// <summary>Each [LevelNeeds] piece of the level's components must be somewhere in the level: reported
    /// once per piece, where the first component that needs it is declared (or at the level's root).</summary>
    void CheckLevelNeeds(LevelData level)
    {
        var all = level.Root.GetComponentsInChildren<Component>(includeInactive: true);
        var types = all.Select(c => c.GetType()).ToHashSet();
        var reported = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in all)
            foreach (var need in c.GetType().GetCustomAttributes<LevelNeedsAttribute>(true))
            {
                if (reported.Contains(need.Piece) || need.AnyOf.Any(t => types.Any(t.IsAssignableFrom))) continue;
                reported.Add(need.Piece);
                // A component placed by a copy of another file's template is reported at the level's root.
                var path = Context.DeclaredAt.TryGetValue(c, out var at) && at.File == level.File ? at.Path : "$";
                Context.AddError(level.File, path, $"the level has no {need.Piece}");
            }
    }

    void CheckTree(SceneObject o, (string File, string Path, SceneObject Root)? copy)
    {
        if (Context.CopiedAt.TryGetValue(o, out var at)) copy = (at.File, at.Path, o);
        foreach (var c in o.Components)
        {
            var messages = DataValidators.Run(c, Context.Refused);
            if (messages.Count == 0) continue;
            string file, path, prefix = "";
            if (Context.OverriddenAt.TryGetValue(c, out var where) || Context.DeclaredAt.TryGetValue(c, out where)) (file, path) = where;
            else if (copy is { } cp)
            {
                (file, path) = (cp.File, cp.Path);
                // Named as an override key names it ("Child/Path:ComponentType"), the copy's root by type alone.
                var below = PathBelow(cp.Root, o);
                prefix = below.Length == 0 ? $"{c.GetType().Name}: " : $"{below}:{c.GetType().Name}: ";
            }
            else continue; // not made by data (cannot happen for loaded trees)
            foreach (var m in messages) Context.AddError(file, path, prefix + m);
        }
        foreach (var child in o.Transform.Children) CheckTree(child.SceneObject, copy);
    }

    static string PathBelow(SceneObject root, SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null && t.SceneObject != root; t = t.Parent) parts.Add(t.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}

/// <summary>What the loader checks on an object once everything is built: its [Required] fields, then its
/// own <see cref="IDataValidation"/>.</summary>
internal static class DataValidators
{
    public static List<string> Run(object target, ISet<(object, string)>? refused = null)
    {
        var messages = FieldRules.Unset(target, refused).ToList();
        try
        {
            if (target is IDataValidation v)
                foreach (var m in v.Validate() ?? Enumerable.Empty<string>()) if (!string.IsNullOrEmpty(m)) messages.Add(m);
        }
        catch (Exception e)
        {
            messages.Add($"its check failed: {e.GetType().Name}: {e.Message}");
        }
        return messages;
    }
}
