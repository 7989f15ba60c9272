namespace TamsorGames;

/// <summary>One of the player's files in the data folder (the save file, the settings file), kept by one
/// rule: the game writes over it only after it has read it or moved it aside. A file it could neither read
/// nor move keeps its place, and nothing is written to it for the rest of the run; that is said once, in
/// the log, and kept in <see cref="WriteRefusal"/> for the screen. Unusable files moved aside, and files
/// whose values had to be repaired copied aside, never replace each other: the first free name of ".corrupt",
/// ".corrupt.1", ".corrupt.2", ... is taken. While another running game holds the data folder, its files
/// are that game's: this one reads them and writes nothing.</summary>
public sealed class KeptFile
{
    public const string CorruptSuffix = ".corrupt";
    const int MaxCorruptCopies = 1000;

    readonly Storage storage;
    readonly string what;
    string? lastWriteFailure;

    /// <param name="what">How the file is named in messages: "save file", "settings file".</param>
    public KeptFile(Storage storage, string path, string what)
    {
        this.storage = storage ?? throw new ArgumentNullException(nameof(storage));
        Path = path;
        this.what = what;
        if (storage.WriteRefusal != null) WriteRefusal = "the data folder cannot be written";
        else if (storage.HeldByAnotherGame) WriteRefusal = "another game is using the data folder";
    }

    public string Path { get; }

    /// <summary>Why this file is not written in this run, in a few words for the screen; null while writes go ahead.</summary>
    public string? WriteRefusal { get; private set; }

    /// <summary>The file's text, or null: when there is no file (writes go ahead) and when it could not be
    /// read (it stays as it is and writes are refused).</summary>
    public string? Read()
    {
        try
        {
            if (storage.KindOf(Path) == FileKind.Missing) return null;
            return storage.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse($"the {what} cannot be read",
                $"Could not read the {what} '{Path}': {Clause(e.Message)}. It is left as it is, and nothing is written to it in this run.");
            return null;
        }
    }

    /// <summary>Moves a file that was read but cannot be used out of the way, to the first free corrupt name.
    /// When that fails, the file stays and writes are refused.</summary>
    /// <param name="fallback">What the game does instead, for the message ("started from the scene's record").</param>
    public void SetAside(string reason, string fallback) => PutAside($"could not be used ({reason})", fallback, move: true);

    /// <summary>Copies a file whose values had to be repaired to the first free corrupt name before anything
    /// is written over it, so the player's original stays. When that fails, writes are refused.</summary>
    public void CopyAside(string repairs, string fallback) => PutAside($"has values that could not be used ({repairs})", fallback, move: false);

    void PutAside(string problem, string fallback, bool move)
    {
        if (WriteRefusal != null)
        {
            // Nothing is written in this run, so the file is in no danger where it is.
            PlatformLog.Warning($"{Capitalised(what)} '{Path}' {problem}; {fallback}. It is left as it is.");
            return;
        }
        string lastError = "every name up to " + CorruptName(MaxCorruptCopies - 1) + " is taken";
        for (int n = 0; n < MaxCorruptCopies; n++)
        {
            var aside = CorruptName(n);
            try
            {
                if (storage.KindOf(aside) != FileKind.Missing) continue;
                if (move) storage.MoveFile(Path, aside);
                else storage.CopyFile(Path, aside);
                PlatformLog.Warning($"{Capitalised(what)} '{Path}' {problem}; {(move ? "moved" : "copied")} it to '{aside}' and {fallback}.");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lastError = Clause(e.Message);
                if (!IsTaken(Path))
                {
                    // Another game on the same folder moved it first: there is nothing left to protect.
                    PlatformLog.Warning($"{Capitalised(what)} '{Path}' {problem} and was moved away meanwhile; {fallback}.");
                    return;
                }
                // Taken a moment ago by another game on the same folder: try the next name. Any other
                // failure would come again at every name.
                if (!IsTaken(aside)) break;
            }
        }
        Refuse($"the {what} cannot be {(move ? "moved" : "copied")} aside",
            $"{Capitalised(what)} '{Path}' {problem}, and could not be {(move ? "moved" : "copied")} aside ({lastError}); {fallback}. It is left as it is, and nothing is written to it in this run.");
    }

    /// <summary>Replaces the file atomically with <paramref name="text"/>, unless writes are refused. A failed
    /// write is a warning (the same failure again is not repeated) and leaves the old file.</summary>
    public void Write(string text)
    {
        if (WriteRefusal != null) return;
        try
        {
            storage.WriteAllTextAtomic(Path, text);
            lastWriteFailure = null;
        }
        catch (Exception e) // whatever the disk says, a failed write must not take the game down
        {
            if (e.Message != lastWriteFailure) PlatformLog.Warning($"Could not write the {what} '{Path}': {Clause(e.Message)}.");
            lastWriteFailure = e.Message;
        }
    }

    bool IsTaken(string path)
    {
        try { return storage.KindOf(path) != FileKind.Missing; }
        catch (IOException) { return false; }
    }

    string CorruptName(int n) => n == 0 ? Path + CorruptSuffix : $"{Path}{CorruptSuffix}.{n}";

    void Refuse(string shortReason, string message)
    {
        WriteRefusal = shortReason;
        PlatformLog.Warning(message);
    }

    // The system's messages end in a full stop of their own; ours go on after them.
    static string Clause(string message) => message.TrimEnd('.', ' ');

    static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
