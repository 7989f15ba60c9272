using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TamsorGames.Platform.Desktop;

/// <summary>The TrueType fonts for all text, loaded once after the window opens: Inter from the font package,
/// else DejaVu Sans from the system, else raylib's built-in font. Rasterised large with mipmaps, so text
/// stays crisp when drawn smaller or scaled.</summary>
public static class Fonts
{
    const int RasterSize = 96;
    const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu/";

    static Font regular, bold;
    static bool loaded;

    /// <summary>ASCII, the Latin letters of European languages, typographic punctuation, and the symbols
    /// the interface shows (check mark, star).</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2713, 0x2605 });
        return list.ToArray();
    }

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

    static void Load()
    {
        loaded = true;
        var codepoints = Codepoints();
        regular = LoadOne("Inter-Regular.ttf", "DejaVuSans.ttf", codepoints);
        bold = LoadOne("Inter-Bold.ttf", "DejaVuSans-Bold.ttf", codepoints);
    }

    static Font LoadOne(string interFile, string dejaVuFile, int[] codepoints)
    {
        var bytes = InterFontResource.TryRead(InterFontResource.DefaultPath, interFile, out var error);
        if (bytes != null)
        {
            var f = LoadFontFromMemory(".ttf", bytes, RasterSize, codepoints, codepoints.Length);
            if (IsFontValid(f)) return Prepare(f);
            error = "raylib could not read it";
        }
        Log.Warning($"Font {interFile}: {error}; using the system font.");
        var path = DejaVuFolder + dejaVuFile;
        if (File.Exists(path))
        {
            var f = LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            if (IsFontValid(f)) return Prepare(f);
        }
        Log.Warning($"Font {path} could not be loaded; using the built-in font.");
        return GetFontDefault();
    }

    static Font Prepare(Font f)
    {
        GenTextureMipmaps(ref f.Texture);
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
