using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;
using TamsorGames.Platform.Audio;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.Desktop;
using TamsorGames.Platform.Physics2D;
using TamsorGames.Platform.Physics3D;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>Turns a command line into a running game: parse, create the engine and its modules, load the
/// scene data, run frames (headless or in the window) until the game quits.</summary>
public sealed class GameHost
{
    /// <summary>Exit code of a command line that cannot be used.</summary>
    public const int UsageExitCode = 2;
    /// <summary>Exit code of asset data that cannot be used.</summary>
    public const int DataErrorExitCode = 1;
    /// <summary>Exit code of an autoplay run that gave up on a level that reached no verdict, or whose level was
    /// stopped by a physics error.</summary>
    public const int AutoplayStuckExitCode = 1;
    /// <summary>Set to 1, the windowed game ends right after its first frame (for timing the start-up).</summary>
    public const string ExitAfterFirstFrameVariable = "TAMSOR_EXIT_AFTER_FIRST_FRAME";

    // The console is set up at its first use: that takes milliseconds a window's start-up need not wait for.
    TextWriter? output, error; // the console's until a test gives others
    TextWriter Output => output ??= Console.Out;
    TextWriter Error => error ??= Console.Error;
    volatile bool signalledQuit;

    public GameHost(TextWriter? output = null, TextWriter? error = null)
    {
        this.output = output;
        this.error = error;
    }

    /// <summary>The engine of the last run; tests read the state it ended in.</summary>
    public Engine? Engine { get; private set; }
    Engine Started => Engine ?? throw new InvalidOperationException("The game has not started.");
    /// <summary>The autoplay bot of the last run, when --autoplay was given.</summary>
    public AutoplayBot? Autoplay { get; private set; }
    /// <summary>The scripted pointer of a headless or autoplay run.</summary>
    public ScriptedPointer? ScriptedPointer { get; private set; }

    /// <summary>A sound output for a headless run (tests listen to the game through it); a window opens the
    /// sound device instead.</summary>
    public IAudioOutput? SoundOutput { get; set; }

    /// <summary>The shipped assets, copied next to the program.</summary>
    public static string DefaultAssetsDir => Path.Combine(AppContext.BaseDirectory, "assets");

    public int Run(IReadOnlyList<string> args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            Error.WriteLine("error: " + parsed.Error);
            Error.Write(CommandLine.Usage);
            return UsageExitCode;
        }
        if (options.Help)
        {
            Output.Write(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Output.WriteLine($"TamsorGames {Version}");
            return 0;
        }
        if (options.WriteIcon is { } iconFile) return WriteIcon(iconFile);
        return Run(options);
    }

    /// <summary>The program's version, as the build stamped it.</summary>
    public static string Version =>
        typeof(GameHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameHost).Assembly.GetName().Version?.ToString() ?? "unknown";

    int WriteIcon(string file)
    {
        var full = Path.GetFullPath(file);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full) ?? full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error.WriteLine($"error: --write-icon {MessageText.Quote(file)}: {MessageText.Shown(e.Message)}");
            return 1;
        }
        if (WindowIcon.WritePng(full)) return 0;
        Error.WriteLine($"error: --write-icon {MessageText.Quote(file)}: the PNG could not be written there");
        return 1;
    }

    public int Run(GameOptions options)
    {
        if (options.LogLevel is { } level) Log.Filter = level;
        string assets = options.AssetsDir ?? DefaultAssetsDir;
        if (options.CheckData) return CheckData(assets, options);
        if (options.Prove != null) return new ProveCommand(assets, options, Output, Error).Run();
        // Before anything slow: a terminate signal during the start-up is a normal quit too.
        using var signals = QuitOnSignals();
        bool windowed = !options.Headless;
        if (!windowed && options.CaptureDir != null)
        {
            Error.WriteLine("error: --capture saves the window's frames, so it cannot be used with --headless.");
            return UsageExitCode;
        }
        if (!windowed && options.ScreenshotFile != null)
        {
            Error.WriteLine("error: --screenshot saves a picture of the window, so it cannot be used with --headless.");
            return UsageExitCode;
        }
        if (windowed && !DesktopWindow.HasDisplay(out var why))
        {
            Error.WriteLine($"error: {why} Run with --headless, or under a display (for example xvfb-run -a).");
            return 1;
        }
        // The storage holds the data folder until the game has quit through its last save.
        using var storage = CreateStorage(options);
        var window = windowed ? new DesktopWindow(WindowOptions(options)) : null;
        // Started once the main thread has made what it needs, since building the index loads types too.
        DataLoader.Prepare(assets);
        if (window == null)
        {
            if (!DataFolderIsUsable(storage, options)) return UsageExitCode;
            return StartGame(options, storage, assets, null) ?? RunHeadless(Started, options);
        }
        // Everything up to the first frame but the window itself runs on worker threads while the window
        // opens, hidden; it is shown once the start-up has succeeded, so a refused data folder or broken game
        // data never flashes a window. Nothing else touches the engine until the start-up is over.
        var starting = Task.Run(() => DataFolderIsUsable(storage, options) ? StartGame(options, storage, assets, window) : UsageExitCode);
        try { window.Create(); }
        catch (Exception e)
        {
            // The window's failure is the one to report; the start-up only has to be over.
            try { starting.Wait(); } catch (AggregateException) { }
            Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        if (starting.GetAwaiter().GetResult() is { } failed)
        {
            window.Close();
            return failed;
        }
        var save = Started.FindFirst<SaveSystem>();
        window.Remember(save?.Settings.Window);
        window.Show();
        return RunWindow(Started, options, window);
    }

    /// <summary>Creates the engine with its services, loads the game data and starts the scene; none of it
    /// needs the window. Returns the exit code of a start-up that failed, null once the scene has started.</summary>
    int? StartGame(GameOptions options, Storage? storage, string assets, DesktopWindow? window)
    {
        var engine = Engine = CreateEngine(options, storage);
        RegisterServices(engine, options);
        var data = DataLoader.Load(engine, assets);
        if (!data.Succeeded) return ReportDataErrors(data.Errors);
        LevelController? pinned = null;
        if (options.Play != null && !FindPlayedLevel(data, options.Play, UserLevelsOf(engine), out pinned)) return UsageExitCode;
        if (options.Edit != null)
        {
            pinned = EditorScreen.Prepare(engine, options, data, assets, out var why);
            if (pinned == null)
            {
                Error.WriteLine($"error: --edit: {why}");
                return DataErrorExitCode;
            }
        }
        ApplyLogLevel(engine, options);
        InstallPointer(engine, options, window);
        AddHostComponents(engine, options, data);
        engine.StartScene();
        engine.FindFirst<LevelsScreen>()?.Use(data, assets);
        // The save record is loaded during start-up; the first level loads one frame later.
        if (options.Level is { } startLevel) SetStartLevel(engine, startLevel);
        if (pinned != null) PlayOnly(engine, pinned);
        return null;
    }

    int CheckData(string assets, GameOptions options)
    {
        var engine = new Engine { Storage = CreateStorage(options) };
        var data = DataLoader.Load(engine, assets);
        if (!data.Succeeded) return ReportDataErrors(data.Errors);
        Output.WriteLine($"{assets}: no errors");
        // The player's own levels are checked on the shipped data, each with the shipped levels' checks.
        var user = UserLevelsOf(engine);
        var names = user?.Names() ?? new List<string>();
        if (user == null || names.Count == 0) return 0;
        var errors = names.SelectMany(name => user.Load(data, name).Errors).ToList();
        if (errors.Count == 0)
        {
            Output.WriteLine($"{user.Folder}: {names.Count} level(s), no errors");
            return 0;
        }
        foreach (var e in errors) Error.WriteLine(e.ToString());
        Error.WriteLine($"{errors.Count} error(s) in the levels of {user.Folder}; the game skips those levels.");
        return DataErrorExitCode;
    }

    int ReportDataErrors(IReadOnlyList<DataError> errors)
    {
        foreach (var e in errors) Error.WriteLine(e.ToString());
        Error.WriteLine($"The game cannot start: {errors.Count} error(s) in its data.");
        return DataErrorExitCode;
    }

    public static Engine CreateEngine(GameOptions options, Storage? storage = null) =>
        new() { Storage = storage ?? CreateStorage(options) };

    /// <summary>The folder named by --data-dir, else the user's own; null when the user has none (the game
    /// then plays without keeping anything).</summary>
    static Storage? CreateStorage(GameOptions options)
    {
        if (options.DataDir != null) return new Storage(options.DataDir);
        var folder = UserDataFolder.Find().Folder;
        return folder == null ? null : new Storage(folder);
    }

    /// <summary>A data folder the game cannot write in would lose all progress without a word. One named on
    /// the command line is refused at once; the user's own folder still lets the game play, with the window
    /// saying that nothing is kept.</summary>
    bool DataFolderIsUsable(Storage? storage, GameOptions options)
    {
        if (MessageText.HasControlCharacter(options.DataDir))
        {
            // Most likely a slip of the shell; a folder of that name would be hard to find or remove.
            Error.WriteLine($"error: --data-dir {MessageText.Quote(options.DataDir)}: a folder name with a control character (a line break, a tab) is refused");
            return false;
        }
        if (storage == null)
        {
            Log.Warning($"There is no user data folder ({UserDataFolder.Find().WhyNone}); progress will not be kept in this run.");
            return true;
        }
        storage.RemoveStaleTempFiles(storage.DataFolder); // a probe of a game killed at that moment
        var refusal = storage.ProbeWritable(storage.DataFolder) ?? storage.ProbeWritable(SaveSystem.SaveFolderOf(storage));
        if (refusal == null) return HoldDataFolder(storage);
        if (options.DataDir != null)
        {
            // The system's message names the path again: it is shortened there too.
            var why = refusal.Replace(storage.DataFolder, MessageText.Shown(storage.DataFolder), StringComparison.Ordinal);
            Error.WriteLine($"error: --data-dir {MessageText.Quote(options.DataDir)}: the game cannot write there: {why}");
            return false;
        }
        storage.WriteRefusal = refusal;
        Log.Warning($"The data folder '{storage.DataFolder}' cannot be written ({refusal}); progress will not be kept in this run.");
        return true;
    }

    /// <summary>One data folder, one writer: a game started while another holds the folder plays without
    /// writing the save or the settings. It read them before the other game's last save, so anything it wrote
    /// could take the player's level back. It never takes the folder over later, for the same reason.</summary>
    static bool HoldDataFolder(Storage storage)
    {
        if (storage.TryHold() is { } noLock)
            Log.Info($"The data folder '{storage.DataFolder}' cannot be locked ({noLock}); a second game started on it would not be noticed.");
        else if (storage.HeldByAnotherGame)
            Log.Warning($"Another game is using the data folder '{storage.DataFolder}'; progress will not be kept in this run.");
        return true;
    }

    /// <summary>Services and engine modules the game runs on: tweens, haptics, sound (silent until a window opens
    /// a sound device), analytics, both physics worlds.</summary>
    public static void RegisterServices(Engine engine, GameOptions options)
    {
        // Making the 3D world takes longest (its first use loads and compiles much of the physics library):
        // it is made on another thread beside the other services.
        var world3D = Task.Run(() => new Physics3DWorld());
        engine.SetService(options);
        engine.SetService(new Haptics(() => engine.Time.RealTime));
        engine.SetService(new AudioService { ClickSound = nameof(GameSound.Click) });
        if (engine.Storage != null) engine.SetService<IAnalyticsSink>(new FileAnalyticsSink(engine.Storage));
        GameServices.InitTweening(engine);
        Physics2DWorld.Install(engine);
        Physics3DWorld.Install(engine, world3D.GetAwaiter().GetResult());
        if (options.Headless)
            engine.Application.LaunchBrowser = link =>
            {
                Log.Info($"Headless run: not opening {link}");
                return false;
            };
    }

    // The command line outranks the scene's log level, which the root applies when it is created.
    internal static void ApplyLogLevel(Engine engine, GameOptions options)
    {
        if (options.LogLevel is not { } level) return;
        foreach (var root in engine.Roots)
            foreach (var tamsor in root.GetComponentsInChildren<Tamsor>(includeInactive: true))
                tamsor.logType = level;
    }

    /// <summary>The mouse of the window drives the pointer events, except in headless and autoplay runs,
    /// where a scripted pointer does.</summary>
    void InstallPointer(Engine engine, GameOptions options, DesktopWindow? window)
    {
        IPointerDevice device;
        if (window == null || options.Autoplay) device = ScriptedPointer = new ScriptedPointer();
        else device = window.Pointer;
        PointerEventSystem.Install(engine, device);
    }

    /// <summary>Game seconds per frame while every frame is captured.</summary>
    public const float CaptureFrameSeconds = 1f / 25f;

    static DesktopWindowOptions WindowOptions(GameOptions options)
    {
        var o = new DesktopWindowOptions();
        if (options.CaptureDir != null) o.FixedFrameSeconds = CaptureFrameSeconds;
        // Autoplay replays timed scripts: a steady step per frame gives the same verdicts as a headless run,
        // however slowly a busy machine draws the frames.
        else if (options.Autoplay) o.FixedFrameSeconds = HeadlessFrameSeconds;
        if (options.WindowWidth is { } w && options.WindowHeight is { } h) { o.Width = w; o.Height = h; o.ExactSize = true; }
        o.Uncapped = options.Fps; // the figures are the frame's cost, not the display's pace
        return o;
    }

    void AddHostComponents(Engine engine, GameOptions options, LoadResult data)
    {
        PoolTester.DevMode = TriggerLogger.DevMode = options.Dev;
        var host = engine.CreateObject("Host");
        if (options.Dev) host.AddComponent<DevKeys>();
        var levels = playedUserLevel == null ? data.Levels
            : new Dictionary<string, LevelData>(data.Levels) { [playedUserLevel.Name] = playedUserLevel };
        if (options.Autoplay)
        {
            Autoplay = host.AddComponent<AutoplayBot>();
            var pointer = ScriptedPointer ?? throw new InvalidOperationException("Autoplay drives the scripted pointer.");
            Autoplay.Pointer = pointer;
            Autoplay.Levels = levels;
            Autoplay.MaxVerdicts = options.Levels;
            Autoplay.PlayFailure = options.AutoplayFailure;
            Autoplay.Output = Output;
            if (!options.Headless) host.AddComponent<AutoplayOverlay>().Pointer = pointer;
        }
        // The editor's level is still being made: its solution is whatever was last recorded.
        else if (options.Edit == null) host.AddComponent<ShowMeHint>().Levels = levels;
    }

    /// <summary>A level --play found among the player's own levels, for the autoplay bot to find its scripts.</summary>
    LevelData? playedUserLevel;

    // A game without a user data folder has no levels of the player's own.
    static UserLevels? UserLevelsOf(Engine engine) => engine.Storage is { } storage ? new UserLevels(storage) : null;

    bool FindPlayedLevel(LoadResult data, string name, UserLevels? user, [NotNullWhen(true)] out LevelController? root)
    {
        root = null;
        if (!data.Levels.TryGetValue(name, out var level) && user != null && user.Exists(name))
        {
            var load = user.Load(data, name);
            if (load.Level == null)
            {
                Error.WriteLine($"error: --play: the level {user.PathOf(name)} cannot be played: {UserLevels.Describe(load.Errors)}");
                return false;
            }
            level = playedUserLevel = load.Level;
        }
        if (level == null)
        {
            var mine = user?.Names() ?? new List<string>();
            Error.WriteLine($"error: --play: there is no level template {MessageText.Quote(name)}; the levels are {string.Join(", ", data.Levels.Keys.Order(StringComparer.Ordinal))}"
                + (mine.Count > 0 ? $"; yours are {string.Join(", ", mine)}" : ""));
            return false;
        }
        root = level.Root.GetComponent<LevelController>();
        if (root == null) Error.WriteLine($"error: --play: the template '{name}' ({level.File}) has no LevelController at its root, so it cannot be played");
        return root != null;
    }

    // The level system copies the one template for every level, and the save file is neither written nor deleted.
    internal static void PlayOnly(Engine engine, LevelController template)
    {
        var levels = engine.FindFirst<LevelSystem>();
        if (levels != null) levels.PinnedTemplate = template;
        var save = engine.FindFirst<SaveSystem>();
        if (save != null) save.WritesSaveFile = false;
    }

    static void SetStartLevel(Engine engine, int level)
    {
        var save = engine.FindFirst<SaveSystem>();
        if (save?.SaveDataContainer != null) save.SaveDataContainer.currentLevel = level;
    }

    int RunWindow(Engine engine, GameOptions options, DesktopWindow window)
    {
        engine.Keyboard = new RaylibKeyboard();
        if (options.CaptureDir != null) CaptureEveryFrame(window, Path.GetFullPath(options.CaptureDir));
        if (options.ScreenshotFile != null)
            window.ScheduleScreenshot(Path.GetFullPath(options.ScreenshotFile), options.ScreenshotAt ?? 0);
        // Start-up timing only: the process ends as soon as the first frame is on screen.
        if (Environment.GetEnvironmentVariable(ExitAfterFirstFrameVariable) == "1")
            window.AfterFrame = () =>
            {
                window.Close();
                Environment.Exit(0);
            };
        // This engine's own: the window's loop is not the flow of control that started it.
        var hub = engine.FindFirst<SystemContainer>()?.EventSystem;
        using var phases = options.Fps && hub != null ? new LevelPhases(hub) : null;
        var fps = options.Fps ? new FrameRateReport(Output, phases is { } p ? () => p.Current : null) : null;
        if (fps != null)
        {
            window.AfterFrame = fps.Frame;
            Output.WriteLine($"fps: renderer {window.Renderer ?? "unknown"}, {(window.Multisampled ? "4x multisampling" : "no multisampling")}, uncapped");
        }
        // The sound device opens once the first frame is on screen, after whatever else follows each frame:
        // nothing sounds before the player can see the game, and a device can take long to open.
        RaylibAudioOutput? sound = null;
        bool soundTried = false;
        var afterFrame = window.AfterFrame;
        window.AfterFrame = () =>
        {
            afterFrame?.Invoke();
            if (soundTried) return;
            soundTried = true;
            sound = OpenSound(engine);
        };
        try { window.Run(engine, () => signalledQuit || (options.Seconds is { } limit && window.RealTime >= limit)); }
        finally { sound?.Dispose(); }
        // A size asked for on the command line is that run's own, not the player's window.
        if (window.Placement is { } placement && options.WindowWidth == null)
            engine.FindFirst<SaveSystem>()?.SetWindowPlacement(placement);
        fps?.PrintSummary();
        return ExitCode();
    }

    static void CaptureEveryFrame(DesktopWindow window, string folder)
    {
        int frame = 0;
        window.AfterFrame = () => window.SaveScreenshot(Path.Combine(folder, $"frame-{frame++:D5}.png"), quiet: true);
    }

    /// <summary>Opens the sound device and makes the game's effects for it; without a device the game plays on
    /// silently.</summary>
    static RaylibAudioOutput? OpenSound(Engine engine)
    {
        var output = RaylibAudioOutput.TryOpen(out var whyNot);
        if (output == null)
        {
            Log.Info($"No sound: {whyNot}; the game plays silently.");
            return null;
        }
        engine.GetService<AudioService>()?.Attach(output, SoundBank.Synthesise());
        return output;
    }

    /// <summary>Headless frames of 1/60 s of simulated real time, taken at once, so a run is as fast as the
    /// machine and gives the same result every time.</summary>
    public const float HeadlessFrameSeconds = 1f / 60f;

    /// <summary>Steps the engine until the quit notices have gone out. A time limit or a signal asks for the
    /// quit like closing the window would, so the game saves on the way out.</summary>
    int RunHeadless(Engine engine, GameOptions options)
    {
        if (SoundOutput != null) engine.GetService<AudioService>()?.Attach(SoundOutput, SoundBank.Synthesise());
        else Log.Info("Headless run: no sound device is opened; the game is silent.");
        var fps = options.Fps ? new FrameRateReport(Output) : null;
        double elapsed = 0;
        while (!engine.QuitDelivered)
        {
            engine.Frame(HeadlessFrameSeconds);
            fps?.Frame();
            elapsed += HeadlessFrameSeconds;
            bool timeUp = options.Seconds is { } limit && elapsed >= limit - 1e-6;
            if ((timeUp || signalledQuit) && !engine.QuitRequested) engine.RequestQuit();
        }
        fps?.PrintSummary();
        return ExitCode();
    }

    int ExitCode() => Autoplay is { GaveUp: true } or { StoppedByError: true } ? AutoplayStuckExitCode : 0;

    // The first interrupt or terminate signal asks for a normal quit; a second one ends the process at once.
    Registrations QuitOnSignals()
    {
        void Handle(PosixSignalContext context)
        {
            context.Cancel = !signalledQuit;
            signalledQuit = true;
        }
        var registrations = new List<IDisposable>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, Handle)); }
            catch (PlatformNotSupportedException) { /* the process then ends the platform's way */ }
        }
        return new Registrations(registrations);
    }

    sealed class Registrations : IDisposable
    {
        readonly List<IDisposable> items;
        public Registrations(List<IDisposable> items) { this.items = items; }
        public void Dispose() { foreach (var r in items) r.Dispose(); }
    }
}
