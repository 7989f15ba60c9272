namespace TamsorGames;

/// <summary>What the command line asked for. Null or false means "not given".</summary>
public sealed class GameOptions
{
    public bool Headless;
    /// <summary>Quit after this many seconds of real time (simulated when headless).</summary>
    public double? Seconds;
    public string? DataDir;
    public LogLevel? LogLevel;
    public bool Help;
    public bool Version;
    /// <summary>File to write the window's icon to (--write-icon), for packaging.</summary>
    public string? WriteIcon;
    public string? AssetsDir;
    public bool CheckData;
    public int? WindowWidth, WindowHeight;
    public string? ScreenshotFile;
    public double? ScreenshotAt;
    /// <summary>Folder that receives every frame of the window (animations of the game).</summary>
    public string? CaptureDir;
    public bool Dev;
    public int? Level;
    public bool Autoplay;
    public int? Levels;
    /// <summary>Name of the level template to play again and again (--play), without writing the save file.</summary>
    public string? Play;
    /// <summary>Print the frame rate once a second and a summary at exit (--fps).</summary>
    public bool Fps;
    /// <summary>The level the editor opens (--edit), or <see cref="CommandLine.EditNew"/> for a new one of
    /// <see cref="EditKind"/>; <see cref="EditName"/> is the name it is saved under.</summary>
    public string? Edit;
    public LevelKind? EditKind;
    public string? EditName;
    /// <summary>The level --prove proves (a name or a file), or "" for every catalogue level.</summary>
    public string? Prove;
    /// <summary>With --prove: how many jittered copies of the solution are played, and how far their points move
    /// (per cent of the screen width; null: the level kind's own).</summary>
    public int? Trials;
    public float? JitterPercent;
    /// <summary>Autoplay the levels' failure scripts instead of their solutions (the campaign tests use it;
    /// not on the command line).</summary>
    public bool AutoplayFailure;

    /// <summary>The options given, by name ("--seconds"), in command-line order, each once.</summary>
    public readonly List<string> Given = new();
}
