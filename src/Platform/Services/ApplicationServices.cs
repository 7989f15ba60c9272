namespace TamsorGames.Platform;

/// <summary>Application-level settings and services that the game root switches at start-up. On the
/// desktop most settings have no visible effect, but they are kept so the game can read them back.</summary>
public sealed class ApplicationServices
{
    readonly Engine engine;

    public ApplicationServices(Engine engine) { this.engine = engine; }

    public bool ScreenNeverSleeps { get; set; }
    public bool MultiTouchEnabled { get; set; } = true;
    public bool SimulateMouseWithTouches { get; set; } = true;

    /// <summary>Replaced in tests and headless runs so that no browser is started.</summary>
    public Func<string, bool> LaunchBrowser { get; set; } = DefaultLaunch;

    public void Quit() => engine.RequestQuit();

    /// <summary>Asked when the player closes the window; true keeps it open this once (the game asks about
    /// something first). Never asked when the window is lost, the run's time is up or the process is told to
    /// stop: those always end the run.</summary>
    public Func<bool>? CloseGuard { get; set; }

    /// <summary>Whether a close of the window by the player ends the run: a guard that fails does not keep it open.</summary>
    public bool CloseAllowed()
    {
        try { return !(CloseGuard?.Invoke() ?? false); }
        catch (Exception e)
        {
            Log.Exception(e);
            return true;
        }
    }

    /// <summary>Opens an http or https link in the system browser, started without a shell so the link
    /// cannot be read as a command. Any other link is refused with a warning.</summary>
    public bool OpenUrl(string link)
    {
        if (!IsWebLink(link))
        {
            Log.Warning($"Refused to open \"{link}\": only http and https links are opened.");
            return false;
        }
        try { return LaunchBrowser(link); }
        catch (Exception e)
        {
            Log.Warning($"Could not open \"{link}\": {e.Message}");
            return false;
        }
    }

    public static bool IsWebLink(string link) =>
        !string.IsNullOrWhiteSpace(link)
        && Uri.TryCreate(link, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    // The browser outlives the call: its streams go to the null device, not to pipes that close at once.
    static bool DefaultLaunch(string link)
    {
        var (program, arguments) = OpenerOf(UserDataFolder.Current, link);
        return Posix.StartWithNullStreams(program, arguments);
    }

    /// <summary>The system's own opener for a link, as a program and its arguments (no shell reads them).</summary>
    public static (string Program, string[] Arguments) OpenerOf(DesktopSystem system, string link) => system switch
    {
        DesktopSystem.Windows => ("rundll32", new[] { "url.dll,FileProtocolHandler", link }),
        DesktopSystem.MacOS => ("open", new[] { link }),
        _ => ("xdg-open", new[] { link }),
    };

    /// <summary>Releases what nothing references any more; completes on a later frame.</summary>
    public IAsyncOperation ReleaseUnusedAssets()
    {
        var op = new AsyncOperation();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            op.Complete();
        });
        return op;
    }
}
