/*
 * Turns the argument list into a filled GameOptions or one error message, and builds the help
 * text. Parse walks the arguments once, looks each name up in the Options table and calls that
 * entry's Apply, which checks the value, stores it and returns null, or returns an error. The
 * first error ends the walk, so a half-filled GameOptions never reaches the caller. Rules that
 * involve several options run after the walk, so the order of the arguments does not matter to
 * them. To add an option, add a table entry; extend the conflict checks if it clashes with --edit
 * or --prove.
 */
using System.Globalization;
using System.Text;

namespace TamsorGames;

/// <summary>Parses the game's command line. One table drives both the parsing and the usage text, so the
/// two cannot drift apart. Options take their value as the next argument or after '='.</summary>
public static class CommandLine
{
    /// <summary>The options, or (Options null) the error that refused the command line.</summary>
    public readonly record struct ParseResult(GameOptions? Options, string? Error);

    /// <summary>
    /// A null ValueName marks a flag, which Parse refuses to give a value. Apply writes to the
    /// options and returns null on success, or an error without the option's name, since Parse puts
    /// the name in front.
    /// </summary>
    sealed record Option(string Name, string? ValueName, string Help, Func<GameOptions, string?, string?> Apply)
    {
        /// <summary>A one-letter spelling ("-h"), or null.</summary>
        public string? Short { get; init; }
        /// <summary>The value may be left out; the option then gets "".</summary>
        public bool ValueOptional { get; init; }
    }

    /// <summary>
    /// The order here is the order of the usage text. Static initialisers run from top to bottom,
    /// so this table has to stay above Usage, which reads it while it is being built.
    /// </summary>
    static readonly Option[] Options =
    {
        Flag("--headless", "run without a window: frames of 1/60 s of simulated time, as fast as possible", o => o.Headless = true),
        Valued("--seconds", "S", "quit after S seconds (simulated when headless) through the normal quit, which saves", (o, v) =>
        {
            if (!NonNegative(v, out var s)) return $"{MessageText.Quote(v)} is not a number of seconds (0 or more)";
            o.Seconds = s; return null;
        }),
        Valued("--data-dir", "DIR", "keep the save file, the settings and the analytics log in DIR instead of the user's data folder", (o, v) =>
        {
            // An empty value can get here through "--data-dir=" or an empty quoted argument,
            // because Parse checks that a value is present, not that it has text.
            if (v.Length == 0) return "needs a folder";
            o.DataDir = v; return null;
        }),
        Valued("--log-level", "LEVEL", "show messages of LEVEL and more severe: error, assert, warning, info (the default) or debug", (o, v) =>
        {
            if (!ParseLevel(v, out var level)) return $"{MessageText.Quote(v)} is not one of error, assert, warning, info, debug";
            o.LogLevel = level; return null;
        }),
        Flag("--help", "print this text and exit", o => o.Help = true) with { Short = "-h" },
        Flag("--version", "print the game's version and exit", o => o.Version = true),
        Valued("--write-icon", "FILE", "write the window's icon to FILE (PNG, 256 x 256, for packaging) and exit", (o, v) =>
        {
            if (v.Length == 0) return "needs a file name";
            o.WriteIcon = v; return null;
        }),
        Valued("--assets", "DIR", "read the game data from DIR", (o, v) =>
        {
            if (v.Length == 0) return "needs a folder";
            o.AssetsDir = v; return null;
        }),
        Flag("--check-data", "check the game data, report every problem, and exit", o => o.CheckData = true),
        Valued("--window", "WxH", "window size in pixels, for example 540x960", (o, v) =>
        {
            // Width and height are stored together after both have passed, so a bad size leaves
            // neither set.
            if (!ParseSize(v, out int w, out int h)) return $"{MessageText.Quote(v)} is not a size such as 540x960";
            o.WindowWidth = w; o.WindowHeight = h; return null;
        }),
        Valued("--screenshot", "FILE", "save a screenshot to FILE (PNG)", (o, v) =>
        {
            if (v.Length == 0) return "needs a file name";
            o.ScreenshotFile = v; return null;
        }),
        Valued("--screenshot-at", "T", "take the screenshot after T seconds", (o, v) =>
        {
            if (!NonNegative(v, out var t)) return $"{MessageText.Quote(v)} is not a number of seconds (0 or more)";
            o.ScreenshotAt = t; return null;
        }),
        Valued("--capture", "DIR", "save every frame of the window to DIR as frame-NNNNN.png, the game stepping a steady 1/25 s a frame", (o, v) =>
        {
            if (v.Length == 0) return "needs a folder";
            o.CaptureDir = v; return null;
        }),
        Flag("--dev", "enable the developer commands", o => o.Dev = true),
        Valued("--level", "N", "start at level N (1 or more)", (o, v) =>
        {
            if (!Positive(v, out int n)) return $"{MessageText.Quote(v)} is not a level number (1 or more)";
            o.Level = n; return null;
        }),
        Flag("--autoplay", "play the levels from their stored solutions", o => o.Autoplay = true),
        Valued("--levels", "K", "with --autoplay, play K levels, then quit", (o, v) =>
        {
            if (!Positive(v, out int k)) return $"{MessageText.Quote(v)} is not a count of levels (1 or more)";
            o.Levels = k; return null;
        }),
        Valued("--play", "NAME", "play the level template NAME again and again (in the catalogue or not), leaving the save file alone", (o, v) =>
        {
            if (v.Length == 0) return "needs a level template name";
            o.Play = v; return null;
        }),
        Flag("--fps", "print frames per second and the slowest frame once a second, and a summary at exit", o => o.Fps = true),
        Valued("--prove", "[NAME|FILE]", "replay a level's solution (must win), its failure (must lose) and jittered copies of its solution (9 of 10 must win), headless; without NAME every catalogue level", (o, v) =>
        {
            // An empty name is kept as "", not null: non-null is what tells ProveConflict and the
            // host that --prove was given.
            o.Prove = v; return null;
        }) with { ValueOptional = true },
        Valued("--trials", "N", "with --prove: the number of jittered copies (10 unless given)", (o, v) =>
        {
            // Positive runs first and sets n, so the upper limit is tested on a parsed number:
            // 1000 passes, 1001 and 0 are refused.
            if (!Positive(v, out int n) || n > 1000) return $"{MessageText.Quote(v)} is not a number of trials (1 to 1000)";
            o.Trials = n; return null;
        }),
        Valued("--jitter", "PCT", "with --prove: how far each point moves, in per cent of the width (2 for drawing levels, 4 for rope levels unless given)", (o, v) =>
        {
            // The range is checked on the double before the cast, so the float always holds a
            // finite value from 0 to 50; 2.5 is accepted.
            if (!NonNegative(v, out var pct) || pct > 50) return $"{MessageText.Quote(v)} is not a percentage (0 to 50)";
            o.JitterPercent = (float)pct; return null;
        }),
        Valued("--edit", "NAME", "open the level editor on level NAME (a shipped level as a copy), or on a new level with --edit new", (o, v) =>
        {
            if (v.Length == 0) return "needs a level name, or new";
            o.Edit = v; return null;
        }),
        Valued("--kind", "KIND", "with --edit new: the kind of level, drawing or rope", (o, v) =>
        {
            // Matched exactly, so "Rope" is refused, unlike --log-level, which ignores case.
            switch (v)
            {
                case "drawing": o.EditKind = LevelKind.Drawing; return null;
                case "rope": o.EditKind = LevelKind.Rope; return null;
                default: return $"{MessageText.Quote(v)} is not one of drawing, rope";
            }
        }),
        Valued("--name", "NAME", "with --edit: save the level as NAME (levels/NAME.json in the data folder)", (o, v) =>
        {
            // NameProblem gives null for a usable name, otherwise the text to report.
            var problem = UserLevels.NameProblem(v);
            if (problem != null) return problem;
            o.EditName = v; return null;
        }),
    };

    /// <summary>
    /// Built once, when the class is initialised, from the table above; ExitCodes is a constant, so
    /// its place in the class does not matter.
    /// </summary>
    public static readonly string Usage = BuildUsage();

    /// <summary>The exit codes, as --help lists them.</summary>
    const string ExitCodes = """

        Exit codes:
          0  the game ended normally: the window was closed, --seconds passed, or --help, --version or
             --write-icon did their work
          1  the game could not run: its data has errors, there is no display for the window, the icon
             could not be written, --autoplay gave up on a level or a physics error stopped it,
             --prove found a level that is not proven, or the game failed
          2  the command line cannot be used: an unknown option, a bad value, --capture or --screenshot
             with --headless, or a --data-dir the game cannot use

        """;

    /// <summary>
    /// Returns either options or an error, never both. An option given twice is applied twice, so
    /// the later value wins.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // A short spelling must be the whole argument: "-h" becomes "--help", while "-h=1"
            // matches nothing and is refused below. Entries without a short spelling hold null,
            // which no argument equals.
            if (Array.Find(Options, o => o.Short == arg) is { } shortOption) arg = shortOption.Name;
            if (!arg.StartsWith("--", StringComparison.Ordinal)) return Fail($"unexpected argument {MessageText.Quote(arg)}");
            // Splits at the first '=', so "--data-dir=a=b" gives the name "--data-dir" and the
            // value "a=b".
            int eq = arg.IndexOf('=');
            string name = eq < 0 ? arg : arg[..eq];
            string? inline = eq < 0 ? null : arg[(eq + 1)..];
            var option = Array.Find(Options, o => o.Name == name);
            if (option == null) return Fail($"unknown option {MessageText.Quote(name)}");
            string? value = null;
            // The value comes from after '=', else from the next argument unless that starts with
            // "--", else "" if it is optional. A single dash does not stop it: "--seconds -1"
            // takes "-1", which NonNegative then refuses. A value that itself starts with "--" has
            // to be written after '='.
            if (option.ValueName == null)
            {
                // Tests for null, not for empty, so "--headless=" is refused as well.
                if (inline != null) return Fail($"{name} takes no value");
            }
            else if (inline != null) value = inline;
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else if (option.ValueOptional) value = "";
            else return Fail($"{name} needs a value ({option.ValueName})");
            var error = option.Apply(options, value);
            if (error != null) return Fail($"{name}: {error}");
            // Records the long name once, even for "-h" or a repeated option. The conflict checks
            // look names up here, so they must use the long spelling.
            if (!options.Given.Contains(name)) options.Given.Add(name);
        }
        // Runs once every option is in place, so "--kind rope --edit new" works in either order.
        // The editor's message wins when both checks object.
        var conflict = EditorConflict(options) ?? ProveConflict(options);
        return conflict != null ? Fail(conflict) : new ParseResult(options, null);
    }

    /// <summary>
    /// Returns the first conflict found, or null. The checks for --kind and --name come before the
    /// early return because they must also catch those options when --edit is missing.
    /// </summary>
    static string? EditorConflict(GameOptions o)
    {
        if (o.EditKind != null && o.Edit != EditNew) return "--kind goes with --edit new";
        if (o.EditName != null && o.Edit == null) return "--name goes with --edit";
        if (o.Edit == null) return null;
        if (o.Edit == EditNew && o.EditKind == null) return "--edit new needs --kind drawing or --kind rope";
        foreach (var other in new[] { "--headless", "--autoplay", "--play", "--check-data", "--capture" })
            if (o.Given.Contains(other)) return $"--edit opens the editor in the window; it cannot be used with {other}";
        return null;
    }

    /// <summary>
    /// Without --prove, this refuses the options that depend on it. With it, this also catches
    /// --prove together with --edit, a pair EditorConflict does not list.
    /// </summary>
    static string? ProveConflict(GameOptions o)
    {
        if (o.Prove == null)
            return o.Trials != null ? "--trials goes with --prove" : o.JitterPercent != null ? "--jitter goes with --prove" : null;
        foreach (var other in new[] { "--autoplay", "--play", "--check-data", "--capture", "--screenshot", "--edit", "--level" })
            if (o.Given.Contains(other)) return $"--prove replays levels headless on its own; it cannot be used with {other}";
        return null;
    }

    /// <summary>The value of --edit that starts a new level.</summary>
    public const string EditNew = "new";

    static ParseResult Fail(string error) => new(null, error);

    /// <summary>
    /// Adapts a setter that cannot fail to Apply's shape: the value is ignored and the result is
    /// always null.
    /// </summary>
    static Option Flag(string name, string help, Action<GameOptions> set) => new(name, null, help, (o, _) => { set(o); return null; });
    // A valued option always has its value (an optional one gets "" without one).
    static Option Valued(string name, string valueName, string help, Func<GameOptions, string, string?> apply) =>
        new(name, valueName, help, (o, v) => apply(o, v ?? ""));

    /// <summary>
    /// The invariant culture makes "1.5" mean the same on every system. "NaN" and "Infinity" can
    /// parse as doubles, hence the finite test.
    /// </summary>
    static bool NonNegative(string v, out double seconds) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && double.IsFinite(seconds) && seconds >= 0;

    /// <summary>
    /// NumberStyles.None admits digits alone, so "+3", " 3" and "-3" fail, as does a number too
    /// large for an int.
    /// </summary>
    static bool Positive(string v, out int n) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1;

    static bool ParseSize(string v, out int w, out int h)
    {
        // Both outs need a value before the && chain, which may stop early. "540x960" splits into
        // two parts and passes; "540", "1x2x3" and "540X960" do not give two parts. Each side may
        // be 1 to 16384.
        w = h = 0;
        var parts = v.Split('x');
        return parts.Length == 2 && Positive(parts[0], out w) && Positive(parts[1], out h) && w <= 16384 && h <= 16384;
    }

    static bool ParseLevel(string v, out LogLevel level)
    {
        // Lower-cased without regard to the system's language, so "INFO" and "Info" both match.
        switch (v.ToLowerInvariant())
        {
            case "error": level = LogLevel.Error; return true;
            case "assert": level = LogLevel.Assert; return true;
            case "warning": level = LogLevel.Warning; return true;
            case "info": level = LogLevel.Info; return true;
            case "debug": level = LogLevel.Debug; return true;
            default: level = default; return false;
        }
    }

    /// <summary>
    /// Pads each option's heading to 20 characters so the help texts line up; a longer heading is
    /// not cut but pushes its own help text to the right.
    /// </summary>
    static string BuildUsage()
    {
        var sb = new StringBuilder("Usage: TamsorGames.Game [options]\n\nOptions:\n");
        foreach (var o in Options)
        {
            var head = o.ValueName == null ? o.Name : $"{o.Name} {o.ValueName}";
            if (o.Short != null) head = $"{o.Short}, {head}";
            sb.Append("  ").Append(head.PadRight(20)).Append(' ').Append(o.Help).Append('\n');
        }
        // The raw string carries the line endings of the source text, so they are normalised to
        // match the "\n" used above.
        return sb.Append(ExitCodes.ReplaceLineEndings("\n")).ToString();
    }
}
