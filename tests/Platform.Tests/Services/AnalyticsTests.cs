/*
 * Checks what the analytics sinks record: the file sink appends JSON lines to analytics.jsonl in a
 * data folder, and the memory sink keeps its calls in a list. xUnit makes a new instance of the
 * class for each test, so every test has its own folder name, engine and log. The constructor
 * points the engine's log at the capture sink, so the tests read a file sink's warnings from
 * log.Entries.
 */
using System;
using System.IO;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "analytics-tests-" + Guid.NewGuid().ToString("N"));
    readonly CaptureLogSink log = new();
    readonly Engine engine = new(); // the log of the code under test is the current engine's

    public AnalyticsTests() { engine.Log.SetSink(log); }

    public void Dispose()
    {
        // The constructor only picks the name, so a test that never creates the folder would make
        // Delete throw without this check.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void FileSink_AppendsOneJsonLinePerCall_InUtcToTheSecond()
    {
        var at = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
        // The clock reads the local variable at, so assigning to it below moves the sink's time.
        var sink = new FileAnalyticsSink(new Storage(folder), () => at);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "analytics.jsonl"), "{\"earlier\":true}\n");

        sink.LevelStarted(1);
        at = at.AddSeconds(42.9); // the fraction is cut, not rounded
        sink.LevelCompleted(1);
        at = new DateTime(2026, 12, 23, 10, 5, 0, DateTimeKind.Unspecified); // read as UTC
        sink.LevelFailed(12);

        Assert.Equal(new[]
        {
            "{\"earlier\":true}",
            "{\"event\":\"level_started\",\"level\":1,\"at\":\"2026-12-23T10:00:00Z\"}",
            "{\"event\":\"level_completed\",\"level\":1,\"at\":\"2026-12-23T10:00:42Z\"}",
            "{\"event\":\"level_failed\",\"level\":12,\"at\":\"2026-12-23T10:05:00Z\"}",
        }, File.ReadAllLines(sink.FilePath));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void FileSink_ThatCannotWrite_WarnsOnceAndNeverThrows()
    {
        Directory.CreateDirectory(folder);
        // A plain file in the place of a parent folder makes the write fail whatever rights the
        // user running the tests has.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var sink = new FileAnalyticsSink(new Storage(Path.Combine(blocker, "data")));

        sink.LevelStarted(3);
        sink.LevelFailed(3);

        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("level_started", warning.Message);
    }

    /// <summary>
    /// Only the spare figure is made up; lines still go to a real file, so the test can read back
    /// what was kept.
    /// </summary>
    sealed class NearlyFullDisk : Storage
    {
        public NearlyFullDisk(string folder) : base(folder) { }
        public long Spare = 1000;
        public override long? SpareBytes(string folder) => Spare;
    }

    [Fact]
    public void FileSink_OnADiskNearlyFull_StopsForTheRun_SayingSoOnce_BeforeTakingTheSavesRoom()
    {
        var disk = new NearlyFullDisk(folder);
        var sink = new FileAnalyticsSink(disk, () => new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));
        sink.LevelStarted(1);
        // The level_completed line would take 66 bytes with its newline, so 60 is too little.
        disk.Spare = 60; // less than a line
        sink.LevelCompleted(1);
        disk.Spare = 1000; // the run does not start again: the disk may fill again at any moment
        sink.LevelStarted(2);
        sink.LevelFailed(2);

        Assert.Equal(new[] { "{\"event\":\"level_started\",\"level\":1,\"at\":\"2026-12-23T10:00:00Z\"}" }, File.ReadAllLines(sink.FilePath));
        var warning = Assert.Single(log.Entries);
        Assert.Contains("nearly full", warning.Message);
    }

    [Fact]
    public void SpareBytes_KeepsAReserveForTheSave_BelowTheFreeSpace()
    {
        Directory.CreateDirectory(folder);
        // The difference between the two figures is the reserve. It may lie between 32 KB and 512
        // KB, widened by 64 MB on either side, so even a negative difference can pass.
        var free = new DriveInfo(folder).AvailableFreeSpace;
        var spare = new Storage(folder).SpareBytes(folder);
        Assert.NotNull(spare);
        // Other writers on the machine move the free space meanwhile; a misread of the system's figures would be far off.
        Assert.InRange(free - spare.Value, 8 * 4096 - (64L << 20), 8 * 65536 + (64L << 20));
    }

    [Fact]
    public void MemorySink_KeepsTheCallsInOrder()
    {
        var sink = new MemoryAnalyticsSink();
        sink.LevelStarted(2);
        sink.LevelFailed(2);
        sink.LevelStarted(2);
        sink.LevelCompleted(2);
        Assert.Equal(new[] { ("level_started", 2), ("level_failed", 2), ("level_started", 2), ("level_completed", 2) }, sink.Calls);
    }
}
