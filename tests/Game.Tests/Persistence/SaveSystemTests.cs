/*
 * Runs SaveSystem in small test games and checks what it reads at the start, what it writes, and
 * what it does with files it cannot use. Launch prepares the file and the scene's record and then
 * starts the scene, which is when the file is read; Relaunch carries the saved files into a second
 * game. RefusingStorage makes chosen file operations fail. The tests then compare the record, the
 * files in the save folder, the warnings, and ProgressNotKeptReason, which stays null as long as
 * progress can be saved.
 */
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests;

public class SaveSystemTests
{
    /// <summary>
    /// The exact text for level 1 and no currency. Tests that expect another level replace the
    /// number in it, so the spelling here must match what the save system writes.
    /// </summary>
    const string DefaultFile = "{\"currentLevel\":1,\"CashCount\":0.0,\"DiamondCount\":0.0,\"GoldCount\":0.0}";

    /// <summary>A scene with the registry, the hub and the save system; the scene's record can be set
    /// before the scene starts (and the file is read).</summary>
    static (TestGame Game, SaveSystem Save) Launch(string? fileText = null, TestGame? game = null, int sceneLevel = 1)
    {
        // A test passes its own game when the storage, the files or other components must be in
        // place before the start.
        game ??= new TestGame();
        if (fileText != null) game.WriteSaveFile(fileText);
        game.AddRegistry(typeof(EventSystem), typeof(SaveSystem));
        // The registry added one line above is the last root, so the search starts there.
        var save = game.Engine.Roots[^1].GetComponentInChildren<SaveSystem>(includeInactive: true).Must();
        // Stands for the record stored in the scene. It must be set before StartScene, which may
        // replace it with the contents of the file.
        save.SaveDataContainer.currentLevel = sceneLevel;
        game.Engine.StartScene();
        return (game, save);
    }

    /// <summary>
    /// The new game has a data folder of its own and is not started yet; Launch does that. Files
    /// directly in the save folder are copied, and the folder is made only when there is one to
    /// copy.
    /// </summary>
    static TestGame Relaunch(TestGame previous)
    {
        var next = new TestGame();
        Directory.CreateDirectory(next.DataDir);
        foreach (var f in Directory.GetFiles(previous.SaveFolder))
        {
            Directory.CreateDirectory(next.SaveFolder);
            File.Copy(f, Path.Combine(next.SaveFolder, Path.GetFileName(f)));
        }
        // Disposed only after the copying, while the old files are still needed.
        previous.Dispose();
        return next;
    }

    [Fact]
    public void FirstLaunch_ReadsNothing_AndTheFirstSaveCreatesTheFolderAndFile()
    {
        var (game, save) = Launch();
        using var _ = game;
        // Starting alone must not create the folder; the first save does.
        Assert.False(Directory.Exists(game.SaveFolder));
        Assert.Equal(1, save.SaveDataContainer.currentLevel);
        game.Quit();
        Assert.Equal(DefaultFile, File.ReadAllText(game.SaveFile));
        // Nothing but the save file remains, so the save has left no temporary file behind.
        Assert.Equal(new[] { ".json" }, Directory.GetFiles(game.SaveFolder).Select(Path.GetFileName));
        Assert.Empty(game.Messages.Entries);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("pause")]
    [InlineData("resume")]
    public void LevelReached_IsWrittenAtEachNotice_AndTheNextLaunchStartsThere(string notice)
    {
        var (game, save) = Launch();
        save.SaveDataContainer.currentLevel = 5;
        save.SaveDataContainer.GoldCount = 10.5f;
        // The resume case sends false without a pause before it, so coming back has to save by
        // itself.
        if (notice == "quit") game.Engine.RequestQuit();
        else game.Engine.NotifyPause(notice == "pause");
        // One more frame runs before the file is read, so that a notice handled in the next frame
        // counts as well.
        game.Engine.Frame(1f / 60f);
        Assert.Equal("{\"currentLevel\":5,\"CashCount\":0.0,\"DiamondCount\":0.0,\"GoldCount\":10.5}", File.ReadAllText(game.SaveFile));

        var (next, loaded) = Launch(game: Relaunch(game));
        using var _ = next;
        Assert.Equal(5, loaded.SaveDataContainer.currentLevel);
        Assert.Equal(10.5f, loaded.SaveDataContainer.GoldCount);
    }

    /// <summary>
    /// A member missing from the file takes the record's default and not the scene's value: the
    /// scene says level 9, yet the last row gives 1. The order of members does not matter, and the
    /// unknown "note" is passed over without a message.
    /// </summary>
    [Theory]
    [InlineData("{\"currentLevel\":5}", 5, 0f, 0f, 0f)]
    [InlineData("{\"currentLevel\":7,\"CashCount\":1.5,\"DiamondCount\":3.0,\"GoldCount\":1.0E+20}", 7, 1.5f, 3f, 1e20f)]
    [InlineData("{\"note\":\"x\",\"GoldCount\":2.5,\"currentLevel\":3}", 3, 0f, 0f, 2.5f)]
    [InlineData("{ \"CashCount\" : 4 }", 1, 4f, 0f, 0f)]
    public void File_SetsTheMembersItHas_OthersKeepTheDefaults(string text, int level, float cash, float diamond, float gold)
    {
        var (game, save) = Launch(text, sceneLevel: 9);
        using var _ = game;
        var r = save.SaveDataContainer;
        Assert.Equal((level, cash, diamond, gold), (r.currentLevel, r.CashCount, r.DiamondCount, r.GoldCount));
        Assert.Empty(game.Messages.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    [InlineData("garbage")]
    [InlineData("{\"currentLevel\":5")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void UnusableFile_IsMovedAside_WithAWarning_AndTheGameStartsFromTheScenesRecord(string text)
    {
        using var game = new TestGame();
        game.WriteSaveFile(text);
        var (_, save) = Launch(game: game, sceneLevel: 2);

        // With no usable file the scene's record stands, so the level is 2 and not the default 1.
        Assert.Equal(2, save.SaveDataContainer.currentLevel);
        Assert.False(File.Exists(game.SaveFile));
        Assert.Equal(text, File.ReadAllText(game.SaveFile + ".corrupt"));
        var warning = Assert.Single(game.Warnings);
        Assert.Contains(game.SaveFile, warning);
        Assert.Contains(".json.corrupt", warning);
        // Once the bad file is out of the way its name is free, so saving goes on, as the quit
        // below shows.
        Assert.Null(save.ProgressNotKeptReason);

        game.Quit();
        Assert.Equal(DefaultFile.Replace("\"currentLevel\":1", "\"currentLevel\":2"), File.ReadAllText(game.SaveFile));
    }

    /// <summary>
    /// Two copies already exist, so the third bad file has to take the next free number,
    /// .corrupt.2, and leave the others untouched.
    /// </summary>
    [Fact]
    public void CorruptCopies_NeverReplaceEachOther()
    {
        using var game = new TestGame();
        game.WriteSaveFile("third");
        File.WriteAllText(game.SaveFile + ".corrupt", "first");
        File.WriteAllText(game.SaveFile + ".corrupt.1", "second");
        Launch(game: game);

        Assert.Equal(new[] { "first", "second", "third" },
            new[] { ".corrupt", ".corrupt.1", ".corrupt.2" }.Select(s => File.ReadAllText(game.SaveFile + s)));
        Assert.Contains(game.SaveFile + ".corrupt.2", Assert.Single(game.Warnings));
    }

    /// <summary>A disk that refuses what root would be allowed: reading the file, or moving it.</summary>
    sealed class RefusingStorage : Storage
    {
        public RefusingStorage(string folder) : base(folder) { }
        /// <summary>
        /// Each flag is off unless a test sets it, and then the call goes to the real storage, so a
        /// test breaks one operation and keeps the rest working.
        /// </summary>
        public bool RefuseReads, RefuseMoves, RefuseCopies, OtherGameMovesFirst;

        public override void CopyFile(string from, string to)
        {
            if (RefuseCopies) throw new IOException("No space left on device");
            base.CopyFile(from, to);
        }

        /// <summary>
        /// Throws the kind of exception that missing permission gives. A folder's permission bits
        /// would not do, since root may read regardless of them.
        /// </summary>
        public override string ReadAllText(string path, long maxBytes = RegularFile.SmallFileLimit) =>
            RefuseReads ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : base.ReadAllText(path, maxBytes);

        public override void MoveFile(string from, string to)
        {
            if (RefuseMoves) throw new IOException("Read-only file system");
            // The real move is done first and then reported as a missing file, which is what the
            // slower of two games would meet. The bad file therefore does end up under its new
            // name.
            if (OtherGameMovesFirst)
            {
                base.MoveFile(from, to);
                throw new FileNotFoundException("Could not find file.", from);
            }
            base.MoveFile(from, to);
        }
    }

    // What a special file is, without opening it (a FIFO would not answer).
    static string Describe(Storage storage, string path) =>
        $"{storage.KindOf(path)} {new FileInfo(path).LinkTarget} {(storage.KindOf(path) == FileKind.Regular ? File.ReadAllText(path) : "")}";

    /// <summary>
    /// In all six cases the file keeps its place, the game starts from the scene's record, and
    /// saving is off for the session. Only the garbage file can be read; it fails at the next step,
    /// when it has to be moved aside.
    /// </summary>
    [Theory]
    [InlineData("unreadable", "the save file cannot be read")]
    [InlineData("unmovable", "the save file cannot be moved aside")]
    [InlineData("fifo", "the save file cannot be read")]
    [InlineData("link to /dev/zero", "the save file cannot be read")]
    [InlineData("2 MB", "the save file cannot be read")]
    [InlineData("folder", "the save file cannot be read")]
    public async Task SaveFileThatCannotBeReadOrMovedAside_KeepsItsPlace_AndTheGamePlaysWithoutSaving(string kind, string reason)
    {
        using var game = new TestGame(dir => new RefusingStorage(dir) { RefuseReads = kind == "unreadable", RefuseMoves = kind == "unmovable" });
        Directory.CreateDirectory(game.SaveFolder);
        switch (kind)
        {
            case "unreadable": game.WriteSaveFile("{\"currentLevel\":40}"); break;
            case "unmovable": game.WriteSaveFile("garbage"); break;
            case "fifo": TestGame.MakeFifo(game.SaveFile); break;
            case "link to /dev/zero": File.CreateSymbolicLink(game.SaveFile, "/dev/zero"); break;
            // 2 << 20 is 2,097,152 spaces inside otherwise valid JSON, so the size alone makes the
            // file unusable.
            case "2 MB": game.WriteSaveFile("{\"currentLevel\":40" + new string(' ', 2 << 20) + "}"); break;
            case "folder": Directory.CreateDirectory(game.SaveFile); break;
        }
        var storage = game.Engine.Storage.Must();
        // Taken before the launch, to compare with the state after two chances to save.
        var before = Describe(storage, game.SaveFile);

        // On another thread with a deadline: the fault this guards against is a read that never returns.
        var save = await Task.Run(() => Launch(game: game, sceneLevel: 2).Save).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(2, save.SaveDataContainer.currentLevel);
        save.SaveDataContainer.currentLevel = 3;
        // Pausing and quitting each ask for a save, and neither may touch the file.
        game.Engine.NotifyPause(true);
        game.Quit();

        Assert.Equal(before, Describe(storage, game.SaveFile));
        // Entries of every kind are listed, so a temporary file, a copy or a new folder would show
        // up here.
        Assert.Equal(new[] { ".json" }, Directory.GetFileSystemEntries(game.SaveFolder).Select(Path.GetFileName));
        var warning = Assert.Single(game.Warnings);
        Assert.Contains(game.SaveFile, warning);
        Assert.Contains("nothing is written to it", warning);
        Assert.Equal(reason, save.ProgressNotKeptReason);
        // Only progress is affected; settings can still be kept.
        Assert.Null(save.SettingsNotKeptReason);
    }

    [Fact]
    public void UnusableFileThatAnotherGameMovesAsideFirst_LeavesNothingToProtect_AndSavingGoesOn()
    {
        using var game = new TestGame(dir => new RefusingStorage(dir) { OtherGameMovesFirst = true });
        game.WriteSaveFile("garbage");
        var (_, save) = Launch(game: game);

        Assert.Contains("moved away meanwhile", Assert.Single(game.Warnings));
        // The bad file is gone from its place, so there is nothing to overwrite and saving stays
        // on, although the move itself threw.
        Assert.Null(save.ProgressNotKeptReason);
        game.Quit();
        Assert.Equal(DefaultFile, File.ReadAllText(game.SaveFile));
        Assert.Equal("garbage", File.ReadAllText(game.SaveFile + ".corrupt"));
    }

    [Fact]
    public void InADataFolderThatCannotBeWritten_AnUnusableFileIsLeftWhereItIs()
    {
        // Every write is refused here, not just the move, so the reason given is the data folder
        // and not the save file.
        using var game = new TestGame(dir => new Storage(dir) { WriteRefusal = "Read-only file system" });
        game.WriteSaveFile("garbage");
        var (_, save) = Launch(game: game);
        game.Quit();

        Assert.Equal(new[] { ".json" }, Directory.GetFiles(game.SaveFolder).Select(Path.GetFileName));
        Assert.Equal("garbage", File.ReadAllText(game.SaveFile));
        Assert.Contains("left as it is", Assert.Single(game.Warnings));
        Assert.Equal("the data folder cannot be written", save.ProgressNotKeptReason);
    }

    [Fact]
    public void StaleTempFilesOfAnInterruptedSave_AreRemovedAtStart()
    {
        using var game = new TestGame();
        game.WriteSaveFile("{\"currentLevel\":4}");
        // Spells out the name of a temporary file for ".json": a dot, the file's name, a number
        // and .tmp. The text put in it breaks off in the middle, and its level 5 must not win over
        // the 4 in the real file.
        var stale = Path.Combine(game.SaveFolder, $"..json.{int.MaxValue}.tmp");
        File.WriteAllText(stale, "{\"currentLevel\":5,\"Cash");
        var (_, save) = Launch(game: game);

        Assert.False(File.Exists(stale));
        Assert.Equal(4, save.SaveDataContainer.currentLevel);
        Assert.Contains(game.Messages.Entries, e => e.Level == LogLevel.Info && e.Message.Contains(stale));
    }

    /// <summary>
    /// Values are repaired one by one: in the first row level -3 becomes 1 while the gold of 7 is
    /// kept. The limits are those of the types: 2147483648 is one more than an int can hold, and
    /// 1e39 is beyond the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{\"currentLevel\":-3,\"GoldCount\":7.0}", 1, 7f, "currentLevel")]
    [InlineData("{\"currentLevel\":0}", 1, 0f, "currentLevel")]
    [InlineData("{\"currentLevel\":\"7\"}", 1, 0f, "currentLevel")]
    [InlineData("{\"currentLevel\":7.5}", 1, 0f, "currentLevel")]
    [InlineData("{\"currentLevel\":2147483648}", 1, 0f, "currentLevel")]
    [InlineData("{\"currentLevel\":1e308}", 1, 0f, "currentLevel")]
    [InlineData("{\"currentLevel\":4,\"GoldCount\":\"NaN\"}", 4, 0f, "GoldCount")]
    [InlineData("{\"currentLevel\":4,\"GoldCount\":1e39}", 4, 0f, "GoldCount")]
    [InlineData("{\"currentLevel\":4,\"GoldCount\":null}", 4, 0f, "GoldCount")]
    public void UnusableValues_AreRepairedToTheirDefaults_AndTheOriginalIsCopiedAsideBeforeTheNextSave(string text, int level, float gold, string field)
    {
        var (game, save) = Launch(text);
        using var _ = game;
        Assert.Equal(level, save.SaveDataContainer.currentLevel);
        Assert.Equal(gold, save.SaveDataContainer.GoldCount);
        var warning = Assert.Single(game.Warnings);
        Assert.Contains(game.SaveFile, warning);
        Assert.Contains(field, warning);
        // The warning, given at the start, already names the copy, so the player can find the old
        // values after the next save has replaced them.
        Assert.Contains($"copied it to '{game.SaveFile}.corrupt'", warning);
        Assert.Null(save.ProgressNotKeptReason);

        game.Quit();
        Assert.Equal(text, File.ReadAllText(game.SaveFile + ".corrupt"));
        Assert.StartsWith($"{{\"currentLevel\":{level},", File.ReadAllText(game.SaveFile));
    }

    /// <summary>
    /// What counts is the value and not the spelling: 0.7E1 and 700e-2 are both exactly 7. The 7.5
    /// among the unusable values is no whole number and is repaired instead.
    /// </summary>
    [Theory]
    [InlineData("7.0")]
    [InlineData("7e0")]
    [InlineData("7.000")]
    [InlineData("0.7E1")]
    [InlineData("700e-2")]
    public void AWholeLevelWrittenAsADecimal_ReadsAsThatLevel(string number)
    {
        var (game, save) = Launch($"{{\"currentLevel\":{number}}}");
        using var _ = game;
        Assert.Equal(7, save.SaveDataContainer.currentLevel);
        Assert.Empty(game.Messages.Entries);
        Assert.False(File.Exists(game.SaveFile + ".corrupt"));
    }

    /// <summary>
    /// Saving would replace the only trace of the unreadable value, so without a copy the save
    /// system gives up saving and says why.
    /// </summary>
    [Fact]
    public void ARepairedFileThatCannotBeCopiedAside_IsLeftAsItIs_AndNothingIsWrittenToIt()
    {
        using var game = new TestGame(dir => new RefusingStorage(dir) { RefuseCopies = true });
        game.WriteSaveFile("{\"currentLevel\":7.5}");
        var (_, save) = Launch(game: game);
        game.Quit();

        Assert.Equal("{\"currentLevel\":7.5}", File.ReadAllText(game.SaveFile));
        Assert.Equal(new[] { ".json" }, Directory.GetFiles(game.SaveFolder).Select(Path.GetFileName));
        Assert.Contains("could not be copied aside", Assert.Single(game.Warnings));
        Assert.Equal("the save file cannot be copied aside", save.ProgressNotKeptReason);
    }

    [Theory]
    [InlineData("win")]
    [InlineData("level loaded")]
    public void AWinAndALevelLoad_WriteTheSave_BeforeAnyLaterListenerHearsOfThem(string notice)
    {
        var (game, save) = Launch();
        using var _ = game;
        var hub = game.System<EventSystem>();
        string? fileWhenHeard = null;
        var raised = notice == "win" ? hub.OnWinLevel : hub.OnLevelLoaded;
        // Registered after the launch, and so after the save system's own listeners. What it reads
        // from the file was written before it was called.
        raised.Register(() => fileWhenHeard = File.ReadAllText(game.SaveFile));
        save.SaveDataContainer.currentLevel = 12;
        save.SaveDataContainer.CashCount = 3f;

        raised.Invoke();

        Assert.Equal("{\"currentLevel\":12,\"CashCount\":3.0,\"DiamondCount\":0.0,\"GoldCount\":0.0}", fileWhenHeard);
    }

    [Fact]
    public void WhileAnotherGameHoldsTheDataFolder_TheSaveFileIsReadButNeverWrittenNorDeleted()
    {
        using var game = new TestGame();
        game.WriteSaveFile("{\"currentLevel\":300}");
        // A second storage on the same folder plays the other game. It has to take hold first, so
        // that the tested game comes too late.
        using var other = new Storage(game.DataDir);
        Assert.Null(other.TryHold());
        // Both calls return null, so the result does not tell the holder from the latecomer; the
        // reasons checked at the end do.
        Assert.Null(game.Engine.Storage.Must().TryHold());
        var (_, save) = Launch(game: game);
        Assert.Equal(300, save.SaveDataContainer.currentLevel);

        save.SaveDataContainer.currentLevel = 298;
        game.System<EventSystem>().OnWinLevel.Invoke();
        // The command reports that it ran, yet the file must survive it.
        Assert.True(DevCommands.Run(save, "Delete"));
        game.Quit();

        Assert.Equal("{\"currentLevel\":300}", File.ReadAllText(game.SaveFile));
        Assert.Equal("another game is using the data folder", save.ProgressNotKeptReason);
        // Settings are held back too, unlike in the case of a save file that cannot be read.
        Assert.Equal("another game is using the data folder", save.SettingsNotKeptReason);
        Assert.Equal("Progress will not be saved: another game is using the data folder", ProgressNotice.NoticeText(save));
    }

    [Fact]
    public void UnusableLiveValues_AreNotWritten()
    {
        var (game, save) = Launch();
        using var _ = game;
        // Each bad value is written as its default: -1 as level 1, NaN and infinity as 0.0. One
        // warning covers all three.
        save.SaveDataContainer.currentLevel = -1;
        save.SaveDataContainer.CashCount = float.NaN;
        save.SaveDataContainer.DiamondCount = float.PositiveInfinity;
        game.Quit();
        Assert.Equal(DefaultFile, File.ReadAllText(game.SaveFile));
        Assert.Single(game.Warnings);
    }

    [Fact]
    public void RecordIsLoaded_BeforeAnyOtherComponentIsCreated()
    {
        using var game = new TestGame();
        game.WriteSaveFile("{\"currentLevel\":6}");
        var probe = game.Add<LevelProbe>(); // made before the save system, but created after it
        Launch(game: game);
        // Launch sets the scene's level to 1, so 6 can only come from the file, read before the
        // probe was created.
        Assert.Equal(6, probe.LevelAtCreation);
    }

    sealed class LevelProbe : TamsorBehaviour
    {
        public int LevelAtCreation;
        /// <summary>
        /// Reads the level at the moment of creation; a later look would not show whether the file
        /// had been read in time.
        /// </summary>
        protected internal override void OnCreate() => LevelAtCreation = Tamsor.SystemContainer.Must().SaveSystem.Must().SaveDataContainer.currentLevel;
    }

    [Fact]
    public void OnSave_IsRaisedOncePerSave_BeforeTheFileIsWritten_AndPauseThenResumeWritesTwice()
    {
        var (game, save) = Launch();
        using var _ = game;
        save.SaveDataContainer.currentLevel = 7;
        var fileAtRaise = new List<string>();
        // Notes the file as it is when the event is raised. The first save finds none, and the
        // second finds what the first one wrote, which proves that the event comes before the
        // write.
        game.System<EventSystem>().OnSave.Register(() => fileAtRaise.Add(File.Exists(game.SaveFile) ? File.ReadAllText(game.SaveFile) : "none"));

        game.Engine.NotifyPause(true);
        game.Engine.NotifyPause(false);
        game.Engine.Frame(1f / 60f);

        string written = DefaultFile.Replace("\"currentLevel\":1", "\"currentLevel\":7");
        Assert.Equal(new[] { "none", written }, fileAtRaise);
        Assert.Equal(written, File.ReadAllText(game.SaveFile));
    }

    [Fact]
    public void FailingOnSaveListener_DoesNotStopTheWrite()
    {
        var (game, _) = Launch();
        using var __ = game;
        // The exception has to end in the log and not in the save, or one faulty listener could
        // cost the player the progress.
        game.System<EventSystem>().OnSave.Register(() => throw new InvalidOperationException("listener failed"));
        game.Quit();
        Assert.Equal(DefaultFile, File.ReadAllText(game.SaveFile));
        Assert.Contains(game.Messages.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("listener failed"));
    }

    [Fact]
    public void Delete_EmptiesTheFolder_KeepsSubfolders_AndResetsTheRecord_WithoutWriting()
    {
        var (game, save) = Launch("{\"currentLevel\":9,\"GoldCount\":4.0}");
        using var _ = game;
        File.WriteAllText(game.SaveFile + ".corrupt", "x");
        Directory.CreateDirectory(Path.Combine(game.SaveFolder, "keep"));
        File.WriteAllText(Path.Combine(game.SaveFolder, "keep", "inner.txt"), "x");
        // Kept to show that Delete puts a new record in place instead of clearing the old one.
        var before = save.SaveDataContainer;

        Assert.True(DevCommands.Run(save, "Delete"));

        // Looked at before quitting, since the next save creates the file again.
        Assert.Empty(Directory.GetFiles(game.SaveFolder));
        Assert.True(File.Exists(Path.Combine(game.SaveFolder, "keep", "inner.txt")));
        Assert.NotSame(before, save.SaveDataContainer);
        Assert.Equal((1, 0f), (save.SaveDataContainer.currentLevel, save.SaveDataContainer.GoldCount));
        game.Quit();
        Assert.Equal(DefaultFile, File.ReadAllText(game.SaveFile));
    }

    [Fact]
    public void WriteFailure_IsAWarning_AndTheRecordStays()
    {
        var (game, save) = Launch();
        using var _ = game;
        Directory.CreateDirectory(game.DataDir);
        // A plain file under the folder's name makes the write fail. It is put there after the
        // launch, so that only saving meets it; the data folder has to be made first, because
        // WriteAllText creates no folders.
        File.WriteAllText(game.SaveFolder, "a file where the folder should be");
        save.SaveDataContainer.currentLevel = 3;
        game.Quit();
        var warning = Assert.Single(game.Warnings);
        Assert.Contains("Could not write the save file", warning);
        // A failed write counts as a warning only, and the record keeps level 3 in memory.
        Assert.Empty(game.Errors);
        Assert.Equal(3, save.SaveDataContainer.currentLevel);
    }
}
