/*
 * Checks how MousePointer turns window mouse input into pointer events, and how ElfSymbols looks
 * up function names in a library file. A mouse test puts a FakeMouse behind the scene's event
 * system, sets positions or queues button changes, runs frames, and compares the static
 * PointerRecorder.Journal with the expected order of events. The symbol tests use the shipped
 * library and small broken files written to the temp folder.
 */
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using TamsorGames.Platform.Desktop;
using Xunit;

namespace TamsorGames.Tests.UI;

/// <summary>The window's mouse as the adapter sees it, set by the test between frames. Positions are in
/// window pixels from the top-left, as the window library gives them.</summary>
sealed class FakeMouse : IMouseSource
{
    /// <summary>
    /// Button changes waiting for the next frame, oldest first. The order matters, as a release
    /// ahead of its press counts as a separate tap.
    /// </summary>
    public readonly List<(bool Down, Vector2 Position)> Changes = new();
    public Vector2 Position { get; set; }
    /// <summary>
    /// Needed to turn y upside down: window y 900 becomes screen y 1920 - 900 = 1020.
    /// </summary>
    public int WindowHeight { get; set; } = 1920;
    public bool IsButtonDown { get; set; }
    /// <summary>
    /// Selects which input counts: the queued changes when true, IsButtonDown when false.
    /// </summary>
    public bool RecordsButtonChanges { get; set; } = true;

    /// <summary>
    /// Appends to the caller's list and empties the queue, so each change is handed over once and a
    /// click is not replayed in the next frame.
    /// </summary>
    public void TakeButtonChanges(List<(bool Down, Vector2 Position)> into)
    {
        into.AddRange(Changes);
        Changes.Clear();
    }

    /// <summary>A press and release at one point between two frames, as a touchpad tap arrives.</summary>
    public void QuickClick(Vector2 at)
    {
        Position = at;
        Changes.Add((true, at));
        Changes.Add((false, at));
    }
}

public class MousePointerTests
{
    // Window pixels from the top-left; the pad sits at the centre of a 1080 x 1920 window.
    static readonly Vector2 OnPad = new(540, 900), OffPad = new(540, 100);

    /// <summary>
    /// The pad is 600 pixels square, so it covers y from 660 to 1260 in the window. OnPad at 900 is
    /// inside it and OffPad at 100 is outside.
    /// </summary>
    static (UiScene Ui, FakeMouse Mouse) Scene()
    {
        var ui = new UiScene();
        UiScene.Button(ui.Canvas("Canvas"), "pad", new Vector2(600));
        var mouse = new FakeMouse();
        ui.Events.Device = new MousePointer(mouse);
        return (ui, mouse);
    }

    [Fact]
    public void PressAndReleaseWithinOneFrame_IsAWholeClick()
    {
        var (ui, mouse) = Scene();
        // An idle frame first, so the click arrives at a pointer that has already been read with
        // the button up.
        ui.Frames(1);
        mouse.QuickClick(OnPad);
        ui.Frames(1);

        Assert.Equal(new[] { "down pad", "up pad", "click pad", "exit pad" }, PointerRecorder.Journal);
        // The screen's origin is at the bottom-left.
        Assert.Equal(new Vector2(540, 1020), PointerRecorder.Snapshots[0].Position);
        Assert.False(ui.Events.IsPressed);
    }

    [Fact]
    public void EachChangeCountsAtItsOwnPosition_AndAReleaseWithoutItsPressIsATapThere()
    {
        var (ui, mouse) = Scene();
        // Pressed on the pad, released off it, within one frame: no click.
        mouse.Position = OffPad;
        // Position already holds OffPad. If the adapter used it for the press as well, the press
        // would miss the pad and no "down pad" would appear.
        mouse.Changes.Add((true, OnPad));
        mouse.Changes.Add((false, OffPad));
        ui.Frames(1);
        Assert.Equal(new[] { "down pad", "up pad", "exit pad" }, PointerRecorder.Journal);

        // The press was never seen (it came before the window had the mouse): the release alone is a tap.
        PointerRecorder.Journal.Clear();
        mouse.Position = OnPad;
        mouse.Changes.Add((false, OnPad));
        ui.Frames(1);
        Assert.Equal(new[] { "down pad", "up pad", "click pad", "exit pad" }, PointerRecorder.Journal);
    }

    [Fact]
    public void ADragFromRecordedChanges_BeginsMovesAndEnds()
    {
        var (ui, mouse) = Scene();
        mouse.Position = OnPad;
        mouse.Changes.Add((true, OnPad));
        ui.Frames(1);
        mouse.Position = OnPad + new Vector2(100, 0);
        // One step per frame: the first move of 100 pixels passes the drag threshold and gives
        // "begin", the second gives "drag".
        ui.Frames(1);
        mouse.Position = OnPad + new Vector2(200, 0);
        ui.Frames(1);
        // Released where the last move ended, so no further drag is sent, and the drag that began
        // rules out a click.
        mouse.Changes.Add((false, OnPad + new Vector2(200, 0)));
        ui.Frames(1);

        Assert.Equal(new[] { "down pad", "begin pad", "drag pad", "up pad", "end pad", "exit pad" }, PointerRecorder.Journal);
    }

    [Fact]
    public void WithoutRecordedChanges_TheButtonStateIsComparedFrameByFrame()
    {
        var (ui, mouse) = Scene();
        mouse.RecordsButtonChanges = false;
        mouse.Position = OnPad;
        // Changes stays empty here, so the press can only be noticed from this state differing
        // from the frame before.
        mouse.IsButtonDown = true;
        ui.Frames(1);
        Assert.True(ui.Events.IsPressed);
        mouse.IsButtonDown = false;
        ui.Frames(1);

        Assert.Equal(new[] { "down pad", "up pad", "click pad", "exit pad" }, PointerRecorder.Journal);
    }

    [Fact]
    public void TheShippedWindowLibrary_CarriesTheInternalFunctionsTheWindowUses()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), library);
        // NoSuchFunction is the control: a name that is absent is left out of the result, and
        // whyNone stays null because the table itself was readable.
        var symbols = ElfSymbols.Find(library, out var whyNone, "glfwSetMouseButtonCallback", "glfwGetX11Display", "glfwGetX11Window", "InitWindow", "NoSuchFunction");
        Assert.Null(whyNone);
        Assert.True(symbols.ContainsKey("glfwSetMouseButtonCallback"));
        Assert.True(symbols.ContainsKey("glfwGetX11Display"));
        Assert.True(symbols.ContainsKey("glfwGetX11Window"));
        Assert.True(symbols.ContainsKey("InitWindow"));
        Assert.False(symbols.ContainsKey("NoSuchFunction"));
    }

    /// <summary>
    /// Builds just the 64-byte header of an ELF file, marked as 64-bit (2) and little-endian (1).
    /// The section table's offset goes at 0x28 and its entry count at 0x3C. Only the low byte of
    /// each is written, so both are limited to 255.
    /// </summary>
    static byte[] ElfHeader(int sectionCount, byte sectionsAt)
    {
        var header = new byte[64];
        new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1 }.CopyTo(header, 0);
        header[0x28] = sectionsAt;
        header[0x3C] = (byte)sectionCount;
        return header;
    }

    /// <summary>
    /// The first file has the right opening bytes but ends after 8, too short for a header. The
    /// second claims a section at offset 255 of a 64-byte file. The third is consistent but lists
    /// no sections.
    /// </summary>
    public static TheoryData<byte[], string> FilesWithoutATable => new()
    {
        { new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, 1, 0 }, "is not a 64-bit little-endian ELF file" },
        { ElfHeader(sectionCount: 1, sectionsAt: 0xFF), "is cut short or damaged" },
        { ElfHeader(sectionCount: 0, sectionsAt: 64), "carries no symbol table (it is stripped)" },
    };

    [Theory]
    [MemberData(nameof(FilesWithoutATable))]
    public void AFileWithoutASymbolTable_SaysWhy(byte[] content, string why)
    {
        // A fresh name for each case keeps parallel or repeated runs from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"junk-{Guid.NewGuid():N}.so");
        try
        {
            File.WriteAllBytes(file, content);
            Assert.Empty(ElfSymbols.Find(file, out var whyNone, "InitWindow"));
            Assert.StartsWith($"{file} {why}", whyNone);
        }
        finally { File.Delete(file); }
        // A file that cannot be opened gives an empty result and a reason, not an exception. Only
        // the start is compared because the rest of the message depends on the system.
        Assert.Empty(ElfSymbols.Find("/nonexistent/lib.so", out var missing, "InitWindow"));
        Assert.StartsWith("/nonexistent/lib.so cannot be read: ", missing);
    }
}
