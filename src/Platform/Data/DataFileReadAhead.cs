namespace TamsorGames.Platform.Data;

/// <summary>The data files of one assets folder, read and parsed on a worker thread ahead of the load that needs
/// them (a start-up makes its engine and services meanwhile). The load takes each file from here once, with the
/// errors found reading it, just as reading it then would have given; a file not read ahead is read in place.
/// What the load does not take is dropped when it ends.</summary>
internal static class DataFileReadAhead
{
    sealed class Ahead
    {
        public required string Name;
        public required JsonDataFile? File;
        public required DataErrorList Errors;
    }

    static readonly object gate = new();
    static Task<Dictionary<string, Ahead>>? files;

    /// <summary>Starts reading every data file of <paramref name="assetsDir"/>, one after another on one worker
    /// thread (the others are busy with the rest of the start-up): the top-level ones and those of the template
    /// and level folders, by the paths the load will ask for.</summary>
    public static void Begin(string assetsDir)
    {
        if (string.IsNullOrEmpty(assetsDir)) return;
        var started = Task.Run(() =>
        {
            var byPath = new Dictionary<string, Ahead>(StringComparer.Ordinal);
            if (!Directory.Exists(assetsDir)) return byPath;
            foreach (var name in new[] { DataLoader.MaterialsFile, DataLoader.CatalogueFile, DataLoader.SceneFile })
                ReadInto(byPath, Path.Combine(assetsDir, name), name);
            foreach (var folder in new[] { DataLoader.TemplatesFolder, DataLoader.LevelsFolder })
            {
                var full = Path.Combine(assetsDir, folder);
                if (!Directory.Exists(full)) continue;
                foreach (var path in Directory.GetFiles(full, "*.json"))
                    ReadInto(byPath, path, folder + "/" + Path.GetFileName(path));
            }
            return byPath;
        });
        lock (gate) files = started;
    }

    static void ReadInto(Dictionary<string, Ahead> byPath, string fullPath, string name)
    {
        if (!File.Exists(fullPath)) return;
        var errors = new DataErrorList();
        byPath[fullPath] = new Ahead { Name = name, File = JsonDataFile.Read(fullPath, name, errors), Errors = errors };
    }

    /// <summary>The file at <paramref name="fullPath"/>, read ahead or now; its errors go to <paramref name="errors"/>.</summary>
    public static JsonDataFile? Read(string fullPath, string name, DataErrorList errors)
    {
        Ahead? ahead = null;
        lock (gate)
        {
            var map = files?.GetAwaiter().GetResult();
            map?.Remove(fullPath, out ahead);
        }
        if (ahead == null || ahead.Name != name) return JsonDataFile.Read(fullPath, name, errors);
        errors.Items.AddRange(ahead.Errors.Items);
        return ahead.File;
    }

    /// <summary>Drops what was read ahead and not taken: a later load reads its files afresh.</summary>
    public static void Forget()
    {
        lock (gate) files = null;
    }
}
