namespace TamsorGames.Platform;

/// <summary>Log levels from most to least severe; exceptions always pass the filter. Debug is for what only a
/// developer needs (a line per haptic, a level's background colour); it is shown only when asked for.</summary>
public enum LogLevel { Error = 0, Assert = 1, Warning = 2, Info = 3, Exception = 4, Debug = 5 }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The process-wide log. A message passes when its level is at least as severe as
/// <see cref="Filter"/>; exceptions always pass.</summary>
public static class Log
{
    static readonly List<ILogSink> sinks = new() { new ConsoleLogSink() };

    public static LogLevel Filter { get; set; } = LogLevel.Info;

    public static bool Passes(LogLevel level) => level == LogLevel.Exception || level <= Filter;

    public static void Write(LogLevel level, string message)
    {
        if (!Passes(level)) return;
        for (int i = 0; i < sinks.Count; i++) sinks[i].Write(level, message);
    }

    public static void Error(string m) => Write(LogLevel.Error, m);
    public static void Assert(string m) => Write(LogLevel.Assert, m);
    public static void Warning(string m) => Write(LogLevel.Warning, m);
    public static void Info(string m) => Write(LogLevel.Info, m);
    public static void Debug(string m) => Write(LogLevel.Debug, m);
    public static void Exception(Exception e) => Write(LogLevel.Exception, $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Replaces every sink with <paramref name="sink"/> (tests, quiet runs).</summary>
    public static void SetSink(ILogSink sink)
    {
        sinks.Clear();
        if (sink != null) sinks.Add(sink);
    }

    public static void AddSink(ILogSink sink) => sinks.Add(sink);
    public static void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public static void ResetToConsole() { SetSink(new ConsoleLogSink()); Filter = LogLevel.Info; }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        // Standard output is for what the game reports on purpose (verdicts, --check-data); problems go apart.
        var w = level is LogLevel.Info or LogLevel.Debug ? Console.Out : Console.Error;
        w.WriteLine(level == LogLevel.Info ? message : $"[{level.ToString().ToLowerInvariant()}] {message}");
    }
}

/// <summary>Keeps every message in memory, for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    public readonly List<(LogLevel Level, string Message)> Entries = new();
    public void Write(LogLevel level, string message) => Entries.Add((level, message));
    public int Count(LogLevel level, string message) => Entries.Count(e => e.Level == level && e.Message == message);
    public bool Has(LogLevel level) => Entries.Any(e => e.Level == level);
    public void Clear() => Entries.Clear();
}
