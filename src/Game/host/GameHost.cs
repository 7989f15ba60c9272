using System.Runtime.InteropServices;

namespace TamsorGames;

/// <summary>Turns a command line into a running game: parse, create the engine, register services, build the
/// scene, run frames until the game quits. Each step is its own method so that the window, the data loader
/// and the other engine modules plug in at one place each.</summary>
public sealed class GameHost
{
    /// <summary>Exit code of a command line that cannot be used.</summary>
    public const int UsageExitCode = 2;

    // Options the command line accepts but the game does not act on yet.
    static readonly string[] NotWiredYet =
        { "--assets", "--check-data", "--window", "--screenshot", "--screenshot-at", "--dev", "--level", "--autoplay", "--levels" };

    readonly TextWriter output, error;
    volatile bool signalledQuit;

    public GameHost(TextWriter output = null, TextWriter error = null)
    {
        this.output = output ?? Console.Out;
        this.error = error ?? Console.Error;
    }

    /// <summary>The engine of the last run; tests read the state it ended in.</summary>
    public Engine Engine { get; private set; }

    public int Run(IReadOnlyList<string> args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Error != null)
        {
            error.WriteLine("error: " + parsed.Error);
            error.Write(CommandLine.Usage);
            return UsageExitCode;
        }
        if (parsed.Options.Help)
        {
            output.Write(CommandLine.Usage);
            return 0;
        }
        return Run(parsed.Options);
    }

    public int Run(GameOptions options)
    {
        if (options.LogLevel is { } level) Log.Filter = level;
        foreach (var name in options.Given)
            if (Array.IndexOf(NotWiredYet, name) >= 0) Log.Info($"{name} is not wired yet; ignored.");
        var engine = Engine = CreateEngine(options);
        RegisterServices(engine, options);
        BuildScene(engine, options);
        return RunFrames(engine, options, CreateClock(options));
    }

    public static Engine CreateEngine(GameOptions options) =>
        new() { Storage = new Storage(options.DataDir ?? Storage.DefaultDataFolder()) };

    public static void RegisterServices(Engine engine, GameOptions options)
    {
        engine.SetService(options);
        if (options.Headless)
            engine.Application.LaunchBrowser = link =>
            {
                Log.Info($"Headless run: not opening {link}");
                return false;
            };
    }

    public static void BuildScene(Engine engine, GameOptions options)
    {
        CodeScene.Build(engine);
        // The command line outranks the scene's log level, which the root applies when it is created.
        if (options.LogLevel is { } level)
            foreach (var root in engine.Roots)
                foreach (var tamsor in root.GetComponentsInChildren<Tamsor>(includeInactive: true))
                    tamsor.logType = level;
    }

    IFrameClock CreateClock(GameOptions options)
    {
        if (options.Headless) return new SimulatedFrameClock();
        Log.Info("There is no game window yet: running headless with the real clock (Ctrl+C quits and saves).");
        return new RealFrameClock();
    }

    /// <summary>Steps the engine until the quit notices have gone out. A time limit or a signal asks for the
    /// quit like closing the window would, so the game saves on the way out.</summary>
    public int RunFrames(Engine engine, GameOptions options, IFrameClock clock)
    {
        using var signals = QuitOnSignals();
        engine.StartScene();
        double elapsed = 0;
        while (!engine.QuitDelivered)
        {
            float delta = clock.NextDelta();
            engine.Frame(delta);
            elapsed += delta;
            bool timeUp = options.Seconds is { } limit && elapsed >= limit - 1e-6;
            if ((timeUp || signalledQuit) && !engine.QuitRequested) engine.RequestQuit();
        }
        return 0;
    }

    // The first interrupt or terminate signal asks for a normal quit; a second one ends the process at once.
    IDisposable QuitOnSignals()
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
