namespace TamsorGames.Platform;

/// <summary>Log levels from most to least severe; exceptions always pass the filter. Debug is for what only a
/// developer needs (a line per haptic, a level's background colour); it is shown only when asked for.</summary>
public enum LogLevel { Error = 0, Assert = 1, Warning = 2, Info = 3, Exception = 4, Debug = 5 }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Where messages go: a list of sinks and a filter. A message passes when its level is at least as
/// severe as <see cref="Filter"/>; exceptions always pass. Each engine has its own (<see cref="Engine.Log"/>).</summary>
public sealed class Logger
{
    readonly List<ILogSink> sinks;

    /// <summary>Writes to the console, from the information level on.</summary>
    public Logger() : this(new List<ILogSink> { new ConsoleLogSink() }, LogLevel.Info) { }

    Logger(List<ILogSink> sinks, LogLevel filter)
    {
        this.sinks = sinks;
        Filter = filter;
    }

    public LogLevel Filter { get; set; }

    /// <summary>A logger with the same sinks and filter, changed apart from this one from now on.</summary>
    public Logger Copy() => new(new List<ILogSink>(sinks), Filter);

    public bool Passes(LogLevel level) => level == LogLevel.Exception || level <= Filter;

    public void Write(LogLevel level, string message)
    {
        if (!Passes(level)) return;
        for (int i = 0; i < sinks.Count; i++) sinks[i].Write(level, message);
    }

    public void Error(string m) => Write(LogLevel.Error, m);
    public void Assert(string m) => Write(LogLevel.Assert, m);
    public void Warning(string m) => Write(LogLevel.Warning, m);
    public void Info(string m) => Write(LogLevel.Info, m);
    public void Debug(string m) => Write(LogLevel.Debug, m);
    public void Exception(Exception e) => Write(LogLevel.Exception, $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Replaces every sink with <paramref name="sink"/>; null leaves none (quiet runs).</summary>
    public void SetSink(ILogSink? sink)
    {
        sinks.Clear();
        if (sink != null) sinks.Add(sink);
    }
}

/// <summary>The log of the code that is running: the log of <see cref="Engine.Current"/>, or, where no engine
/// has been made or stepped yet (a host before its engine, a window before its first frame), the process's own.</summary>
public static class Log
{
    static readonly Logger process = new();

    public static Logger Current => Engine.Current?.Log ?? process;

    public static LogLevel Filter { get => Current.Filter; set => Current.Filter = value; }
    public static bool Passes(LogLevel level) => Current.Passes(level);
    public static void Write(LogLevel level, string message) => Current.Write(level, message);

    public static void Error(string m) => Current.Error(m);
    public static void Assert(string m) => Current.Assert(m);
    public static void Warning(string m) => Current.Warning(m);
    public static void Info(string m) => Current.Info(m);
    public static void Debug(string m) => Current.Debug(m);
    public static void Exception(Exception e) => Current.Exception(e);
}

public sealed class ConsoleLogSink : ILogSink
{
    readonly TextWriter? output, error; // null: the console's, as it is at each write

    public ConsoleLogSink() { }

    /// <summary>Writes what would go to standard output and standard error to these writers instead.</summary>
    public ConsoleLogSink(TextWriter output, TextWriter error)
    {
        this.output = output;
        this.error = error;
    }

    public void Write(LogLevel level, string message)
    {
        // Standard output is for what the game reports on purpose (verdicts, --check-data); problems go apart.
        var w = level is LogLevel.Info or LogLevel.Debug ? output ?? Console.Out : error ?? Console.Error;
        w.WriteLine(level == LogLevel.Info ? message : $"[{level.ToString().ToLowerInvariant()}] {message}");
    }
}

/// <summary>Keeps every message in memory, for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    public readonly List<(LogLevel Level, string Message)> Entries = new();
    public void Write(LogLevel level, string message) { lock (Entries) Entries.Add((level, message)); }
    public int Count(LogLevel level, string message) => Entries.Count(e => e.Level == level && e.Message == message);
    public bool Has(LogLevel level) => Entries.Any(e => e.Level == level);
    public void Clear() => Entries.Clear();
}
