using System.Diagnostics.CodeAnalysis;
using System.Diagnostics;
using Raylib_cs;
using TamsorGames.Platform.Input;
using TamsorGames.Platform.UI;
using static Raylib_cs.Raylib;

namespace TamsorGames.Platform.Desktop;

/// <summary>The native game window: opens it, drives the engine with the real clock, keeps the engine's
/// screen size current, turns focus and minimise changes into pause notices and a close into a quit, and
/// saves screenshots. Everything runs on the thread that opened it.</summary>
public sealed class DesktopWindow : IDisposable
{
    readonly DesktopWindowOptions options;
    readonly Stopwatch clock = new();
    FramePacer? pacer;
    bool created;
    string? scheduledShot;
    double scheduledAt;

    public DesktopWindow(DesktopWindowOptions? options = null) { this.options = options ?? new DesktopWindowOptions(); }

    public bool IsOpen { get; private set; }
    /// <summary>The GL renderer the window draws with, once it is open (null if it could not be read).</summary>
    public string? Renderer { get; private set; }
    /// <summary>Whether the window asked for 4x multisampling: not on a software renderer.</summary>
    public bool Multisampled { get; private set; }
    public MousePointer Pointer { get; } = new();
    /// <summary>Seconds of real time since the window opened.</summary>
    public double RealTime => clock.Elapsed.TotalSeconds;
    /// <summary>Called after every frame, once it is on screen.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Whether a window can be opened at all. The native library crashes instead of failing
    /// when there is no display, so the host asks first. On Linux the window library draws through X11 only:
    /// a Wayland session serves it through its X server (XWayland), which sets DISPLAY.</summary>
    public static bool HasDisplay([NotNullWhen(false)] out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        reason = MissingDisplay(display, Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (reason != null) return false;
        try
        {
            var connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero)
            {
                reason = $"The display {display} cannot be opened.";
                return false;
            }
            // Kept open until the window has a connection of its own: an X server that resets when its last
            // client leaves (as a virtual one started by xvfb-run does) would make the window wait for that.
            if (probe == IntPtr.Zero) probe = connection;
            else _ = XCloseDisplay(connection); // its result is always 0
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* let the window try */ }
        return true;
    }

    /// <summary>Why there is no X display to open the window on, from the DISPLAY and WAYLAND_DISPLAY
    /// variables; null when DISPLAY names one.</summary>
    public static string? MissingDisplay(string? display, string? waylandDisplay)
    {
        if (!string.IsNullOrEmpty(display)) return null;
        return string.IsNullOrEmpty(waylandDisplay)
            ? "There is no display to open the game window on (DISPLAY is not set)."
            : "The game window needs an X display, and this Wayland session offers none (WAYLAND_DISPLAY is set, DISPLAY is not): turn on its X server for X11 programs (XWayland).";
    }

    static IntPtr probe;

    static void CloseProbe()
    {
        if (probe == IntPtr.Zero) return;
        _ = XCloseDisplay(probe);
        probe = IntPtr.Zero;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string? name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>Opens the window and shows it.</summary>
    public void Open()
    {
        Create();
        Show();
    }

    /// <summary>Opens the window hidden, so the caller may still decide not to show it (a start-up that fails
    /// before its first frame closes it unseen).</summary>
    public void Create()
    {
        if (created) return;
        var flags = options.Uncapped ? 0 : ConfigFlags.VSyncHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        // Multisampling is chosen by renderer, which is only known once a context exists: the window opens
        // hidden and single-sampled, and only a hardware renderer gets a second, multisampled one. (raylib
        // adds configuration flags up and never drops one, so the order cannot be the other way round.)
        SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        SetTraceLogLevel(TraceLogLevel.Warning);
        Fonts.BeginLoading(); // rasterised while the window opens
        WindowLibrarySymbols.BeginLookup(); // so are the window library's own functions looked up
        int width = Math.Max(1, options.Width), height = Math.Max(1, options.Height);
        string title = string.IsNullOrEmpty(options.Title) ? "Tamsor Games" : options.Title;
        InitWindow(width, height, title);
        CloseProbe();
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        created = true;
        Renderer = GlRenderer.Name();
        Multisampled = options.Multisample && !GlRenderer.IsSoftware(Renderer);
        if (Multisampled)
        {
            CloseWindow();
            created = false;
            SetConfigFlags(ConfigFlags.Msaa4xHint);
            InitWindow(width, height, title);
            if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened again with multisampling.");
            created = true;
        }
    }

    /// <summary>Shows the window made by <see cref="Create"/> (making it first if need be) and readies it for frames.</summary>
    public void Show()
    {
        if (IsOpen) return;
        Create();
        WindowIcon.Apply();
        SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
        if (!options.ExactSize) FitToScreen();
        ClearWindowState(ConfigFlags.HiddenWindow);
        X11WindowLoss.Install(X11Window.Find(out _, out _, out _));
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game, closing is the window's job
        SetTargetFPS(0);
        if (!GlfwMouseButtonHook.TryInstall(out var whyNot))
            Log.Info($"Mouse buttons are read once per frame ({whyNot}): a click shorter than a frame may be missed.");
        pacer = new FramePacer(GetMonitorRefreshRate(GetCurrentMonitor()));
        Fonts.Get(); // on the graphics card now, not in the middle of the first frame
        CanvasPainter.FontSource = Fonts.Get;
        IsOpen = true;
        clock.Restart();
    }

    /// <summary>The remembered placement to open at, when known only after <see cref="Create"/> (it is read
    /// with the settings, while the window opens hidden). Call before <see cref="Show"/>.</summary>
    public void Remember(WindowPlacement? placement) => options.Remembered = placement;

    /// <summary>Where the window last stood out of full screen, read as it closes (null until then, or when
    /// it was lost); what the next run opens at.</summary>
    public WindowPlacement? Placement { get; private set; }

    void FitToScreen()
    {
        var screens = new List<WindowFit.Screen>();
        for (int i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            screens.Add(new WindowFit.Screen((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        var fit = WindowFit.Fit(options.Width, options.Height, options.Remembered, screens, GetCurrentMonitor());
        SetWindowSize(fit.Width, fit.Height);
        SetWindowPosition(fit.X, fit.Y);
    }

    static WindowPlacement CurrentPlacement()
    {
        var at = GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }

    /// <summary>Runs frames until the window is closed or <paramref name="shouldStop"/> says so; then asks the
    /// engine to quit, runs one more frame so the quit notices go out, and closes the window.</summary>
    public void Run(Engine engine, Func<bool>? shouldStop = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Open();
        X11WindowHold.Install(Renderer ?? "");
        if (engine.Renderer is not RaylibRenderer) engine.Renderer = new RaylibRenderer(engine);
        SyncScreenSize(engine);
        bool paused = false, everFocused = false;
        double last = RealTime;
        while (!engine.QuitDelivered)
        {
            // raylib raises the close flag for one poll only: it is read once per frame, right after the poll.
            bool closed = WindowShouldClose();
            if (!engine.QuitRequested && ((closed && engine.Application.CloseAllowed()) || X11WindowLoss.WindowLost || (shouldStop?.Invoke() ?? false))) engine.RequestQuit();
            // Drawing into a window that is gone can crash the GL driver: the last frames only save.
            if (X11WindowLoss.WindowLost) engine.Renderer = null;
            double now = RealTime;
            float dt = (float)(now - last);
            last = now;
            if (!options.Uncapped && pacer?.Sample(dt) == true) SetTargetFPS(FramePacer.FallbackFps);
            if (options.FixedFrameSeconds is { } fixedStep) dt = fixedStep;
            SyncScreenSize(engine);
            // A window that was never given the focus (a display without a window manager) is not paused.
            everFocused |= IsWindowFocused();
            bool pausedNow = IsWindowMinimized() || (everFocused && !IsWindowFocused());
            if (pausedNow != paused)
            {
                paused = pausedNow;
                engine.NotifyPause(paused);
                if (!paused) Mute(false);
                Log.Debug(paused ? "The window lost the focus: the game pauses." : "The window has the focus again: the game goes on.");
            }
            // Paused, the frames go on (the window redraws and takes its events) but no game time passes,
            // and nothing sounds (a sound device that opens meanwhile included).
            if (paused)
            {
                dt = 0;
                Mute(true);
            }
            RunFrame(engine, dt);
            if (FullscreenAsked(engine.Keyboard)) ToggleFullscreen();
            TakeScheduledScreenshot();
            try { AfterFrame?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
        }
        Close();
    }

    // A frame that fails must not stop the loop before the quit notices go out, nor skip the event poll
    // that brings the close.
    static void RunFrame(Engine engine, float dt)
    {
        try { engine.Frame(dt); }
        catch (Exception e)
        {
            Log.Exception(e);
            PollInputEvents();
        }
    }

    /// <summary>F11 or Alt+Enter, the desktop's keys for it.</summary>
    static bool FullscreenAsked(IKeyboard keyboard) =>
        keyboard.WasPressed(Key.F11) || (keyboard.WasPressed(Key.Enter) && keyboard.IsDown(Key.Alt));

    /// <summary>Whether the window fills its screen (borderless, the screen's own mode kept).</summary>
    public bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Fills the screen the window is on without borders, or gives the window its place and size back.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) Placement = CurrentPlacement();
        ToggleBorderlessWindowed();
    }

    // The sound device may not be open (yet); the game's own sound switch is a volume of its own, left alone.
    static void Mute(bool muted)
    {
        if (IsAudioDeviceReady()) SetMasterVolume(muted ? 0f : 1f);
    }

    static void SyncScreenSize(Engine engine)
    {
        engine.ScreenWidth = Math.Max(1, GetScreenWidth());
        engine.ScreenHeight = Math.Max(1, GetScreenHeight());
    }

    /// <summary>Writes what is on screen to a PNG at an absolute path. Call after a frame has been drawn.
    /// (raylib's own screenshot call keeps only the file name, so it is not used.)</summary>
    public bool SaveScreenshot(string absolutePath, bool quiet = false)
    {
        if (!IsOpen) { Log.Error($"No window to take a screenshot of for {absolutePath}."); return false; }
        try
        {
            var full = Path.GetFullPath(absolutePath);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Reading the screen makes the GL driver read the window's size, as a frame's first drawing does.
            if (!X11WindowHold.TryHold()) { Log.Error($"The window is gone; no screenshot {full}."); return false; }
            Raylib_cs.Image image;
            try { image = LoadImageFromScreen(); }
            finally { X11WindowHold.Release(); }
            bool ok = ExportImage(image, full);
            UnloadImage(image);
            if (!ok) Log.Error($"Could not write the screenshot {full}.");
            else if (!quiet) Log.Info($"Screenshot saved to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot {absolutePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Saves one screenshot after the first frame drawn at or after <paramref name="atRealSeconds"/>.</summary>
    public void ScheduleScreenshot(string absolutePath, double atRealSeconds)
    {
        scheduledShot = absolutePath;
        scheduledAt = atRealSeconds;
        ScreenshotTaken = false;
    }

    public bool ScreenshotTaken { get; private set; }

    void TakeScheduledScreenshot()
    {
        if (scheduledShot == null || RealTime < scheduledAt) return;
        SaveScreenshot(scheduledShot);
        scheduledShot = null;
        ScreenshotTaken = true;
    }

    public void Close()
    {
        if (!created) return;
        bool shown = IsOpen;
        created = IsOpen = false;
        X11WindowHold.Uninstall();
        // Without its window the GL driver can crash on the way down; the process ends next and frees it all.
        if (X11WindowLoss.WindowLost) return;
        if (shown && !IsFullscreen) Placement = CurrentPlacement();
        Fonts.Unload();
        GlfwMouseButtonHook.Uninstall();
        CloseWindow();
    }

    public void Dispose() => Close();
}
