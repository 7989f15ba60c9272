using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TamsorGames.Platform.Desktop;

/// <summary>The TrueType fonts for all text: Inter from fonts/ beside the program, else DejaVu Sans from the system,
/// else raylib's built-in font. Rasterised large with mipmaps, so text stays crisp when drawn smaller or
/// scaled. The glyphs, their atlas and its mipmaps are made on worker threads from <see cref="BeginLoading"/>
/// on, while the window opens (CPU work only; the software renderer of a virtual display is slow at making
/// mipmaps itself); the first <see cref="Get"/> after the window exists puts them on the graphics card.
///
/// The fonts start with printable ASCII, which is all the text the game shows: a quarter of the glyphs of the
/// whole set, so the atlases are a quarter the size to make and to put on the graphics card at start-up. The
/// first text beyond ASCII (see <see cref="Cover"/>) has them made again, once, with the whole set.</summary>
public static unsafe class Fonts
{
    const int RasterSize = 96;
    const int GlyphPadding = 4; // as raylib pads the glyphs of a TrueType font
    const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu/";

    /// <summary>Where the build puts the Inter fonts: fonts/ beside the program (for a single-file program,
    /// beside its one file), as the assets are.</summary>
    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    // Dashes, quotes, the bullet, the ellipsis, the euro, the check mark and the star.
    static readonly int[] Punctuation = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2713, 0x2605 };
    static Font regular, bold;
    static bool loaded, wholeSet;
    static Task<Rasterised?>? pendingRegular, pendingBold; // null when not being made; a result of null falls back

    /// <summary>Glyphs and their atlas image, not yet on the graphics card.</summary>
    sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
        public string Source = "";

        public void Free()
        {
            UnloadFontData(Glyphs, Count);
            MemFree(Recs);
            UnloadImage(Atlas);
        }
    }

    /// <summary>Printable ASCII.</summary>
    internal static int[] AsciiCodepoints()
    {
        var list = new int[127 - 32];
        for (int c = 32; c < 127; c++) list[c - 32] = c;
        return list;
    }

    /// <summary>ASCII, the Latin letters of European languages, typographic punctuation, and the symbols
    /// the interface may show (check mark, star).</summary>
    internal static int[] WholeCodepoints()
    {
        var list = new List<int>(AsciiCodepoints());
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(Punctuation);
        return list.ToArray();
    }

    /// <summary>Whether the fonts carry only ASCII, so that <paramref name="text"/> needs the whole set.</summary>
    internal static bool NeedsWholeSet(string text, bool haveWholeSet) =>
        !haveWholeSet && text.AsSpan().ContainsAnyExceptInRange('\0', '\x7F');

    /// <summary>The regular or bold font. Before the window exists this is raylib's built-in font.</summary>
    public static Font Get(bool bold = false)
    {
        if (!loaded)
        {
            if (!IsWindowReady()) return GetFontDefault();
            Load();
        }
        return bold ? Fonts.bold : regular;
    }

    /// <summary>Makes sure the fonts can draw <paramref name="text"/> before it is drawn: a text beyond ASCII has
    /// them made again with the whole set (once; the frame that first shows such a text waits for it).</summary>
    public static void Cover(string text)
    {
        if (string.IsNullOrEmpty(text) || !NeedsWholeSet(text, wholeSet)) return;
        wholeSet = true;
        if (pendingRegular != null)
        {
            // Made with ASCII only: thrown away for the whole set.
            pendingRegular.GetAwaiter().GetResult()?.Free();
            pendingBold?.GetAwaiter().GetResult()?.Free();
            pendingRegular = pendingBold = null;
        }
        if (loaded)
        {
            Rlgl.DrawRenderBatchActive(); // the batch may still hold text drawn with the ASCII atlases
            Unload();
        }
        BeginLoading();
    }

    /// <summary>Starts rasterising both fonts on worker threads; needs no window. Later calls do nothing.</summary>
    public static void BeginLoading()
    {
        if (loaded || pendingRegular != null) return;
        var codepoints = wholeSet ? WholeCodepoints() : AsciiCodepoints();
        pendingRegular = Task.Run(() => Rasterise("Inter-Regular.ttf", "DejaVuSans.ttf", codepoints));
        pendingBold = Task.Run(() => Rasterise("Inter-Bold.ttf", "DejaVuSans-Bold.ttf", codepoints));
    }

    static void Load()
    {
        BeginLoading();
        if (pendingRegular == null || pendingBold == null) throw new InvalidOperationException("The fonts are not being made.");
        loaded = true;
        regular = Upload(pendingRegular.GetAwaiter().GetResult());
        bold = Upload(pendingBold.GetAwaiter().GetResult());
        pendingRegular = pendingBold = null;
    }

    static Rasterised? Rasterise(string interFile, string dejaVuFile, int[] codepoints)
    {
        var inter = Path.Combine(FontFolder, interFile);
        string error;
        try
        {
            if (Rasterise(File.ReadAllBytes(inter), codepoints, inter) is { } r) return r;
            error = "raylib could not read it";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; }
        Log.Warning($"Font {inter} cannot be used ({error.TrimEnd('.')}); using the system font.");
        var path = DejaVuFolder + dejaVuFile;
        try
        {
            if (File.Exists(path) && Rasterise(File.ReadAllBytes(path), codepoints, path) is { } r) return r;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* reported below */ }
        Log.Warning($"Font {path} could not be loaded; using the built-in font.");
        return null;
    }

    // What raylib's own loading from memory does before it touches the graphics card, with an atlas that
    // holds every glyph.
    static Rasterised? Rasterise(byte[] ttf, int[] codepoints, string source)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(data, ttf.Length, RasterSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        var atlas = GlyphAtlas.Pack(glyphs, codepoints.Length, GlyphPadding, out var recs);
        ImageMipmaps(&atlas);
        return new Rasterised { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length, Source = source };
    }

    static Font Upload(Rasterised? r)
    {
        if (r == null) return GetFontDefault();
        var f = new Font
        {
            BaseSize = RasterSize, GlyphCount = r.Count, GlyphPadding = GlyphPadding,
            Glyphs = r.Glyphs, Recs = r.Recs, Texture = LoadTextureFromImage(r.Atlas),
        };
        UnloadImage(r.Atlas);
        if (!IsFontValid(f))
        {
            Log.Warning($"Font {r.Source} could not be put on the graphics card; using the built-in font.");
            return GetFontDefault();
        }
        SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    /// <summary>Frees the fonts before the window closes.</summary>
    public static void Unload()
    {
        if (!loaded) return;
        var def = GetFontDefault();
        if (regular.Texture.Id != def.Texture.Id) UnloadFont(regular);
        if (bold.Texture.Id != def.Texture.Id) UnloadFont(bold);
        loaded = false;
    }
}
