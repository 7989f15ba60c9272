namespace TamsorGames;

/// <summary>Holds the live save record, loads it from the save file when the scene is created and writes it
/// back at every pause, resume and quit, and whenever a level is won or loaded, so that a crash or a power
/// cut loses no level won. Other systems read and write the record's fields in place. The sound and
/// vibration choices live beside it in their own settings file, written when they change.</summary>
[StartupPriority(-900)]
public class SaveSystem : TamsorBehaviour
{
    /// <summary>The live record; the scene's record is the one used when there is no save file.</summary>
    [Data] public SaveDataContainer SaveDataContainer = new();
    EventSystem? _eventSystem;
    const string DIRECTORY = "/SavedData";
    const string FILENAME = "/.json";
    const string SETTINGS_FILENAME = "/settings.json";
    const string SAVE_FALLBACK = "started from the scene's record";
    const string SETTINGS_FALLBACK = "used the default settings";
    const string REPAIR_FALLBACK = "used the defaults of those values";

    // Set when the files are read; a file is never written before it has been read (see KeptFile).
    KeptFile? saveFile, settingsFile;

    EventSystem? eventSystem => _eventSystem ??= Tamsor.SystemContainer?.EventSystem;

    /// <summary>The sound and vibration choices, read from the settings file at creation.</summary>
    public GameSettings Settings { get; private set; } = new();

    /// <summary>Absolute path of the save file, or null when the engine has no data folder.</summary>
    public string? SaveFilePath => Engine?.Storage == null ? null : SaveFolderOf(Engine.Storage) + FILENAME;
    /// <summary>Absolute path of the settings file, beside the save file.</summary>
    public string? SettingsFilePath => Engine?.Storage == null ? null : SaveFolderOf(Engine.Storage) + SETTINGS_FILENAME;
    public static string SaveFolderOf(Storage storage) => storage.DataFolder + DIRECTORY;

    /// <summary>Why progress is not kept in this run, in a few words for the screen; null while it is.</summary>
    public string? ProgressNotKeptReason => Engine?.Storage == null ? "the game has no data folder" : saveFile?.WriteRefusal;
    /// <summary>Why the settings are not kept in this run; null while they are.</summary>
    public string? SettingsNotKeptReason => Engine?.Storage == null ? "the game has no data folder" : settingsFile?.WriteRefusal;

    protected internal override void OnCreate()
    {
        RemoveStaleTempFiles();
        LoadFromJson();
        LoadSettings();
    }

    protected internal override void OnApplicationQuit() => Save();
    protected internal override void OnApplicationPause(bool paused) => Save();

    // Registered before any other component's handlers (the save system is made first), so a win is on disk
    // before anything reacts to it.
    EventSystem? levelHub;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        levelHub = eventSystem;
        levelHub?.OnWinLevel.Register(Save);
        levelHub?.OnLevelLoaded.Register(Save);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        levelHub?.OnWinLevel.UnRegister(Save);
        levelHub?.OnLevelLoaded.UnRegister(Save);
        levelHub = null;
    }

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

    /// <summary>Changes the sound choice and writes the settings file when it changed.</summary>
    public void SetSoundOn(bool on)
    {
        if (Settings.SoundOn == on) return;
        Settings.SoundOn = on;
        SaveSettings();
    }

    /// <summary>Changes the vibration choice and writes the settings file when it changed.</summary>
    public void SetVibrationOn(bool on)
    {
        if (Settings.VibrationOn == on) return;
        Settings.VibrationOn = on;
        SaveSettings();
    }

    /// <summary>Keeps where the window stood for the next start; writes the settings file when it moved.</summary>
    public void SetWindowPlacement(WindowPlacement placement)
    {
        if (Settings.Window == placement) return;
        Settings.Window = placement;
        SaveSettings();
    }

    [DevCommand("Delete")]
    void ClearAllSavedData()
    {
        var storage = Engine.Storage;
        // The files of a folder another game holds are that game's.
        if (WritesSaveFile && storage != null && !storage.HeldByAnotherGame && storage.DirectoryExists(SaveFolderOf(storage)))
        {
            foreach (var file in storage.ListFiles(SaveFolderOf(storage)))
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
        if (saveFile == null) return; // a game without a data folder, said once when the file was to be read
        var record = SaveDataContainer ??= new SaveDataContainer();
        var repairs = new List<string>();
        SaveFileFormat.Repair(record, repairs);
        if (repairs.Count > 0) PlatformLog.Warning($"Save record for '{saveFile.Path}': {string.Join("; ", repairs)}. Saved the defaults of those values instead.");
        saveFile.Write(SaveFileFormat.Write(record));
    }

    void LoadFromJson()
    {
        SaveDataContainer ??= new SaveDataContainer();
        var storage = Engine.Storage;
        if (storage == null) return; // the host has said why there is no data folder
        saveFile = new KeptFile(storage, SaveFolderOf(storage) + FILENAME, "save file");
        var text = saveFile.Read();
        if (text == null) return;
        var result = SaveFileFormat.Read(text);
        if (result.Record == null)
        {
            saveFile.SetAside(result.Error ?? "it is not a save file", SAVE_FALLBACK);
            return;
        }
        if (result.Repairs.Count > 0) saveFile.CopyAside(string.Join("; ", result.Repairs), REPAIR_FALLBACK);
        SaveDataContainer = result.Record;
    }

    void LoadSettings()
    {
        var storage = Engine.Storage;
        if (storage == null) return; // said by the save file already
        settingsFile = new KeptFile(storage, SaveFolderOf(storage) + SETTINGS_FILENAME, "settings file");
        var text = settingsFile.Read();
        if (text == null) return;
        var result = SettingsFileFormat.Read(text);
        if (result.Settings == null)
        {
            settingsFile.SetAside(result.Error ?? "it is not a settings file", SETTINGS_FALLBACK);
            return;
        }
        if (result.Repairs.Count > 0) settingsFile.CopyAside(string.Join("; ", result.Repairs), REPAIR_FALLBACK);
        Settings = result.Settings;
    }

    void SaveSettings() => settingsFile?.Write(SettingsFileFormat.Write(Settings));

    // A kill between the temporary write and the rename leaves the temporary file behind; nothing else
    // would ever remove it.
    void RemoveStaleTempFiles()
    {
        var storage = Engine.Storage;
        if (storage == null) return;
        foreach (var file in storage.RemoveStaleTempFiles(SaveFolderOf(storage)))
            PlatformLog.Info($"Removed the temporary file '{file}' of an interrupted save.");
    }
}
