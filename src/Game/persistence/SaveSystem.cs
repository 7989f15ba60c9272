namespace TamsorGames;

/// <summary>Holds the live save record, loads it from the save file when the scene is created and writes it
/// back at every pause, resume and quit. Other systems read and write the record's fields in place.</summary>
[StartupPriority(-900)]
public class SaveSystem : TamsorBehaviour
{
    /// <summary>The live record; the scene's record is the one used when there is no save file.</summary>
    [Data] public SaveDataContainer SaveDataContainer = new();
    EventSystem _eventSystem;
    const string DIRECTORY = "/SavedData";
    const string FILENAME = "/.json";
    const string CORRUPT_SUFFIX = ".corrupt";

    EventSystem eventSystem => _eventSystem ??= Tamsor.SystemContainer?.EventSystem;

    /// <summary>Absolute path of the save file, or null when the engine has no data folder.</summary>
    public string SaveFilePath => Engine?.Storage == null ? null : SaveFolder + FILENAME;
    string SaveFolder => Engine.Storage.DataFolder + DIRECTORY;

    protected internal override void OnCreate() => LoadFromJson();
    protected internal override void OnApplicationQuit() => Save();
    protected internal override void OnApplicationPause(bool paused) => Save();

    /// <summary>False while a designer plays a single level (--play): the record lives in memory only.</summary>
    public bool WritesSaveFile { get; set; } = true;

    public void Save()
    {
        // The progress matters more than the announcement: a missing hub or a failing listener does not
        // stop the write.
        var hub = eventSystem;
        if (hub != null)
        {
            try { hub.OnSave.Invoke(); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
        if (WritesSaveFile) SaveToJson();
    }

    public void Load() => LoadFromJson();

    [DevCommand("Delete")]
    void ClearAllSavedData()
    {
        var storage = Engine.Storage;
        if (WritesSaveFile && storage != null && storage.DirectoryExists(SaveFolder))
        {
            foreach (var file in storage.ListFiles(SaveFolder))
            {
                try { storage.DeleteFile(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    PlatformLog.Warning($"Could not delete '{file}': {e.Message}");
                }
            }
        }
        SaveDataContainer = new SaveDataContainer();
    }

    void SaveToJson()
    {
        var storage = Engine.Storage;
        if (storage == null)
        {
            PlatformLog.Warning("The game has no data folder; the save file was not written.");
            return;
        }
        var record = SaveDataContainer ??= new SaveDataContainer();
        var repairs = new List<string>();
        SaveFileFormat.Repair(record, repairs);
        var path = SaveFilePath;
        if (repairs.Count > 0) PlatformLog.Warning($"Save record for '{path}': {string.Join("; ", repairs)}. Saved the defaults of those values instead.");
        try
        {
            if (!storage.DirectoryExists(SaveFolder)) storage.CreateDirectory(SaveFolder);
            storage.WriteAllTextAtomic(path, SaveFileFormat.Write(record));
        }
        catch (Exception e) // whatever the disk says, a failed save must not take the game down
        {
            PlatformLog.Warning($"Could not write the save file '{path}': {e.Message}");
        }
    }

    void LoadFromJson()
    {
        SaveDataContainer ??= new SaveDataContainer();
        var storage = Engine.Storage;
        if (storage == null)
        {
            PlatformLog.Warning("The game has no data folder; the save file was not read.");
            return;
        }
        var path = SaveFilePath;
        if (!storage.FileExists(path)) return;
        string text;
        try { text = storage.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"Could not read the save file '{path}': {e.Message}. Starting from the scene's record.");
            return;
        }
        var result = SaveFileFormat.Read(text);
        if (result.Record == null)
        {
            SetAside(storage, path, result.Error);
            return;
        }
        if (result.Repairs.Count > 0)
            PlatformLog.Warning($"Save file '{path}': {string.Join("; ", result.Repairs)}. Using the defaults of those values.");
        SaveDataContainer = result.Record;
    }

    // Keeps the unreadable file for a look by hand, so the next save does not overwrite the only copy.
    static void SetAside(Storage storage, string path, string reason)
    {
        var corrupt = path + CORRUPT_SUFFIX;
        try
        {
            storage.MoveFile(path, corrupt);
            PlatformLog.Warning($"Save file '{path}' could not be used ({reason}); moved it to '{corrupt}' and started from the scene's record.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"Save file '{path}' could not be used ({reason}) nor moved aside ({e.Message}); started from the scene's record.");
        }
    }
}
