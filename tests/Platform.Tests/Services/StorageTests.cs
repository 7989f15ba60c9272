/*
 * Checks Storage, and the Posix helpers for appending and starting programs, against the real file
 * system, with real pipes, links, processes and threads. Each test works in its own temporary
 * folder, made in the constructor and deleted in Dispose, and At turns a name into a path inside
 * it. Several tests need Unix tools or devices such as mkfifo, sleep and /dev/zero. Failures reach
 * the caller in different ways: reads, moves and appends throw, while ProbeWritable and TryHold
 * return a message, or null when nothing went wrong.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Services;

public sealed class StorageTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "storage-tests-" + Guid.NewGuid().ToString("N"));

    public StorageTests() { Directory.CreateDirectory(folder); }

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file in it is still in use, must
        // not fail a test that has passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    string At(string name) => Path.Combine(folder, name);

    static void MakeFifo(string path)
    {
        // .NET has no call for making a FIFO, so the system's own tool does it. The exit code is
        // checked so that a failure shows here and not as a puzzling read result.
        using var p = Process.Start("mkfifo", new[] { path });
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // Run on another thread with a deadline: the fault this guards against is a read that never returns.
    static Task<T> WithinSeconds<T>(Func<T> work) => Task.Run(work).WaitAsync(TimeSpan.FromSeconds(10));

    [Theory]
    [InlineData("fifo", "a FIFO (named pipe), not a regular file")]
    [InlineData("zero", "a character device, not a regular file")]
    [InlineData("folder", "a folder, not a regular file")]
    [InlineData("large", "it is larger than 1 MB (1,048,577 bytes)")]
    public async Task ReadAllText_RefusesAnythingButARegularFileOfAtMostTheLimit_WithoutWaitingOrFillingMemory(string kind, string reason)
    {
        var path = At("save");
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            // The path itself is a link, so the check has to look at what it leads to. The device
            // reports a length of 0 yet never ends, so a size check alone would let it through.
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "large": File.WriteAllBytes(path, new byte[RegularFile.SmallFileLimit + 1]); break;
        }
        var storage = new Storage(folder);

        // The inner Record.Exception turns the refusal into a result. A read that hangs makes
        // WaitAsync throw a TimeoutException instead, which fails the test.
        var error = await WithinSeconds(() => Record.Exception(() => storage.ReadAllText(path)));

        Assert.IsAssignableFrom<IOException>(error);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void ReadAllText_ReadsAFileOfExactlyTheLimit_AndThroughALinkToARegularFile()
    {
        // The limit counts bytes, not characters: limit - 3 for the x's, two for the accented
        // letter and one for the exclamation mark give exactly the limit. WriteAllText adds no
        // byte order mark, which would push the file over it.
        var text = new string('x', (int)RegularFile.SmallFileLimit - 3) + "\u00e9!"; // the last character takes two bytes
        File.WriteAllText(At("real"), text);
        File.CreateSymbolicLink(At("link"), At("real"));
        var storage = new Storage(folder);
        Assert.Equal(text, storage.ReadAllText(At("link")));
        Assert.Equal(FileKind.Regular, storage.KindOf(At("link")));
        Assert.Equal(FileKind.Missing, storage.KindOf(At("none")));
    }

    [Fact]
    public void MoveFile_NeverReplacesAFile()
    {
        File.WriteAllText(At("a"), "new");
        File.WriteAllText(At("b"), "old");
        // Both files are read afterwards: a refused move must leave the source in place as well as
        // the target.
        Assert.Throws<IOException>(() => new Storage(folder).MoveFile(At("a"), At("b")));
        Assert.Equal("old", File.ReadAllText(At("b")));
        Assert.Equal("new", File.ReadAllText(At("a")));
    }

    [Fact]
    public void RemoveStaleTempFiles_RemovesThoseOfEndedProcessesAndOurOwn_AndKeepsThoseOfRunningOnes()
    {
        // Gives a live process other than this one, whose id can go into a file name. It outlasts
        // the test and is killed in the finally.
        using var running = Process.Start("sleep", "30");
        try
        {
            // The process id in the name is what tells a stale file from one in use. Our own id
            // counts as stale although this process runs, and notes.tmp stays because it does not
            // have this form.
            string Temp(int pid) => At($"..json.{pid}.tmp");
            File.WriteAllText(Temp(int.MaxValue), "{\"currentLevel\":4"); // no process has that id
            File.WriteAllText(Temp(Environment.ProcessId), "x");
            File.WriteAllText(Temp(running.Id), "being written");
            File.WriteAllText(At(".json"), "{}");
            File.WriteAllText(At("notes.tmp"), "not ours");

            var removed = new Storage(folder).RemoveStaleTempFiles(folder);

            // Both sides are sorted because the order in which a folder lists its files is not
            // fixed.
            Assert.Equal(new[] { Temp(Environment.ProcessId), Temp(int.MaxValue) }.Order(StringComparer.Ordinal), removed.Order(StringComparer.Ordinal));
            Assert.Equal(new[] { "..json." + running.Id + ".tmp", ".json", "notes.tmp" }.Order(StringComparer.Ordinal),
                Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally { running.Kill(); }
    }

    [Fact]
    public void ProbeWritable_NamesWhatIsWrong_AndLeavesNothingBehindWhenFine()
    {
        var storage = new Storage(folder);
        // The probe creates the missing folders itself: GetFiles on the next line would throw if
        // they were not there.
        Assert.Null(storage.ProbeWritable(At("new/SavedData")));
        Assert.Empty(Directory.GetFiles(At("new/SavedData")));

        // A file where the folder should be is named as such, not as the file system's "already exists" or
        // "could not find a part of the path".
        File.WriteAllText(At("file"), "");
        Assert.Equal($"'{At("file")}' is a file, not a folder", storage.ProbeWritable(At("file")));
        // The message names the file that blocks the way, not the deeper path that was asked for.
        Assert.Equal($"'{At("file")}' is a file, not a folder", storage.ProbeWritable(At("file/below/deeper")));
        // A name of 300 characters is over the 255 that common file systems allow, so the folder
        // cannot be made.
        Assert.NotNull(storage.ProbeWritable(At(new string('n', 300))));
    }

    [Fact]
    public void AppendLine_FromManyWritersAtOnce_KeepsEveryLineWhole()
    {
        // Each writer opens the file itself, as separate games on one data folder do. Long lines make a
        // write that is not an append at the end show up as broken or lost lines.
        const int writers = 8, linesEach = 300;
        var path = At("analytics.jsonl");
        var start = new Barrier(writers);
        var threads = Enumerable.Range(0, writers).Select(w => new Thread(() =>
        {
            var storage = new Storage(folder);
            // Holds all eight threads until the last is ready, so that their writes overlap.
            start.SignalAndWait();
            // The padding is 200 to 249 copies of the writer's own letter, a for writer 0 up to h
            // for writer 7.
            for (int i = 0; i < linesEach; i++) storage.AppendLine(path, $"{{\"writer\":{w},\"line\":{i},\"pad\":\"{new string((char)('a' + w), 200 + i % 50)}\"}}");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        var lines = File.ReadAllLines(path);
        // The back reference asks for one letter repeated to the end, so a line mixed from two
        // writers does not match.
        var whole = new Regex("^\\{\"writer\":(\\d),\"line\":(\\d+),\"pad\":\"([a-h])\\3*\"\\}$");
        Assert.All(lines, l => Assert.Matches(whole, l));
        // Writer and line number make each line unique, so one lost line brings the count below 8
        // * 300 = 2400.
        Assert.Equal(writers * linesEach, lines.Distinct().Count());
    }

    [Fact]
    public void AppendLine_CutShortByAFullDisk_TakesBackWhatItWrote()
    {
        var path = At("analytics.jsonl");
        File.WriteAllText(path, "{\"before\":1}\n");
        // These are 36 bytes with the newline. The writer passed in below puts down only the first
        // 18, so the message has to say "only 18 of 36 bytes".
        var bytes = System.Text.Encoding.UTF8.GetBytes("{\"event\":\"level_started\",\"level\":3}\n");

        // The system wrote the first half and stopped, as it does when the disk fills up during the write.
        var error = Record.Exception(() => Posix.AppendWhole(path, bytes, (fd, b) => Posix.Write(fd, b[..(b.Length / 2)])));

        Assert.IsType<IOException>(error);
        Assert.Contains($"only {bytes.Length / 2} of {bytes.Length} bytes", error.Message);
        Assert.Equal("{\"before\":1}\n", File.ReadAllText(path));
        // Had the half line stayed, this one would be glued to its end and both would be
        // unreadable.
        Posix.AppendWhole(path, bytes);
        Assert.Equal(new[] { "{\"before\":1}", "{\"event\":\"level_started\",\"level\":3}" }, File.ReadAllLines(path));
    }

    [Fact]
    public void TryHold_GivesTheDataFolderToOneStorageAtATime_UntilItLetsGo()
    {
        using var first = new Storage(folder);
        using var second = new Storage(folder);
        // Null means only that the attempt met no error. Whether another holder was found is told
        // by HeldByAnotherGame, so the second storage also gets null.
        Assert.Null(first.TryHold());
        Assert.False(first.HeldByAnotherGame);
        Assert.Null(second.TryHold());
        Assert.True(second.HeldByAnotherGame);

        // The using disposes first again at the end of the test, so Dispose has to bear a second
        // call.
        first.Dispose();
        using var third = new Storage(folder);
        Assert.Null(third.TryHold());
        Assert.False(third.HeldByAnotherGame);
        Assert.NotNull(new Storage(At("missing")).TryHold()); // nothing to lock: said, not thrown
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void StartWithNullStreams_GivesTheProgramTheNullDeviceForInputOutputAndErrors()
    {
        // The script writes to streams.part and then renames it, so once this file exists it is
        // complete and the wait below cannot read half of it.
        var record = At("streams");
        var script = At("browser");
        // The shell's own streams ($$), looked at before anything is redirected.
        File.WriteAllText(script, "#!/bin/sh\n" +
            "a=$(readlink /proc/$$/fd/0); b=$(readlink /proc/$$/fd/1); c=$(readlink /proc/$$/fd/2)\n" +
            $"printf '%s\\n' \"$a\" \"$b\" \"$c\" \"$1\" > '{record}.part'\nmv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // True says that the program was started, not that it has finished, hence the wait. The
        // space in the argument shows that it arrives as one argument and is not split by a shell.
        Assert.True(Posix.StartWithNullStreams(script, new[] { "https://example.org/a b" }));

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(record) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Equal(new[] { "/dev/null", "/dev/null", "/dev/null", "https://example.org/a b" }, File.ReadAllLines(record));
        Assert.False(Posix.StartWithNullStreams(At("no-such-program"), Array.Empty<string>()));
    }
}
