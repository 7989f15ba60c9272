using System.Globalization;

namespace TamsorGames.Platform;

/// <summary>Receives the game's analytics calls. Level numbers count from 1.</summary>
public interface IAnalyticsSink
{
    void LevelStarted(int level);
    void LevelCompleted(int level);
    void LevelFailed(int level);
}

/// <summary>Event names as they are written to the analytics log.</summary>
public static class AnalyticsEvents
{
    public const string LevelStarted = "level_started";
    public const string LevelCompleted = "level_completed";
    public const string LevelFailed = "level_failed";
}

/// <summary>Appends one JSON line per call to analytics.jsonl in the data folder, e.g.
/// <c>{"event":"level_started","level":1,"at":"2026-12-23T10:00:00Z"}</c>. Each line is appended whole in one
/// write, or not at all, so several games on one data folder never mix their lines. A write that fails is
/// dropped: analytics must never break the game. The first failure is a warning; later ones would only repeat
/// it. Analytics never takes the room the save file needs: on a disk nearly full it stops for the run, saying so once.</summary>
public sealed class FileAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    readonly Storage storage;
    readonly Func<DateTime> clock;
    bool failureReported, stopped;

    /// <param name="clock">Current time; UTC is assumed for unspecified kinds. Defaults to the system's UTC clock.</param>
    public FileAnalyticsSink(Storage storage, Func<DateTime>? clock = null)
    {
        this.storage = storage ?? throw new ArgumentNullException(nameof(storage));
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public string FilePath => Path.Combine(storage.DataFolder, FileName);

    public void LevelStarted(int level) => Append(AnalyticsEvents.LevelStarted, level);
    public void LevelCompleted(int level) => Append(AnalyticsEvents.LevelCompleted, level);
    public void LevelFailed(int level) => Append(AnalyticsEvents.LevelFailed, level);

    /// <summary>The line for one call; event names are fixed identifiers, so nothing needs escaping.</summary>
    public static string FormatLine(string eventName, int level, DateTime at)
    {
        var utc = at.Kind == DateTimeKind.Local ? at.ToUniversalTime() : at;
        var stamp = utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        return "{\"event\":\"" + eventName + "\",\"level\":" + level.ToString(CultureInfo.InvariantCulture) + ",\"at\":\"" + stamp + "\"}";
    }

    void Append(string eventName, int level)
    {
        if (storage.WriteRefusal != null || stopped) return; // the host, or this sink, has said so once
        var line = FormatLine(eventName, level, clock());
        try
        {
            if (storage.SpareBytes(storage.DataFolder) is { } spare && spare < line.Length + 1)
            {
                stopped = true;
                Log.Warning($"Analytics: the disk of {storage.DataFolder} is nearly full; analytics stops for this run, so that the save file keeps its room.");
                return;
            }
            storage.AppendLine(FilePath, line);
        }
        catch (Exception e)
        {
            if (failureReported) return;
            failureReported = true;
            Log.Warning($"Analytics: could not write {eventName} for level {level} to {FilePath}: {e.Message}. Further failures are not reported.");
        }
    }
}

/// <summary>Keeps every call in memory, in order, for tests.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public readonly List<(string Event, int Level)> Calls = new();

    public void LevelStarted(int level) => Calls.Add((AnalyticsEvents.LevelStarted, level));
    public void LevelCompleted(int level) => Calls.Add((AnalyticsEvents.LevelCompleted, level));
    public void LevelFailed(int level) => Calls.Add((AnalyticsEvents.LevelFailed, level));
}
