using System.Text.Json;

namespace TamsorGames;

/// <summary>The player's choices on the settings panel. They live in their own small file beside the save
/// file, so the save file keeps exactly its four fields.</summary>
public sealed class GameSettings
{
    public bool SoundOn = true;
    public bool VibrationOn = true;
    /// <summary>Where the window last stood, and its size; null until a window has closed.</summary>
    public WindowPlacement? Window;
}

/// <summary>The settings file's text: one line of JSON, <c>{"sound":true,"vibration":false}</c>, with
/// <c>"window":{"x":..,"y":..,"width":..,"height":..}</c> once a window has closed.</summary>
public static class SettingsFileFormat
{
    const string Sound = "sound", Vibration = "vibration", Window = "window";

    /// <summary>What reading a settings file gave: the settings, or why the text is not a settings file.
    /// <see cref="Repairs"/> names the members that could not be used and kept their defaults.</summary>
    public readonly record struct ReadResult(GameSettings? Settings, string? Error, IReadOnlyList<string> Repairs);

    public static string Write(GameSettings settings)
    {
        var text = $"{{\"{Sound}\":{Bool(settings.SoundOn)},\"{Vibration}\":{Bool(settings.VibrationOn)}";
        if (settings.Window is { } w)
            text += string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $",\"{Window}\":{{\"x\":{w.X},\"y\":{w.Y},\"width\":{w.Width},\"height\":{w.Height}}}");
        return text + "}";
    }

    static string Bool(bool b) => b ? "true" : "false";

    /// <summary>Members of other names are ignored; a missing member keeps its default (on).</summary>
    public static ReadResult Read(string text)
    {
        var doc = JsonObjectText.Parse(text, out var error);
        if (doc == null) return new ReadResult(null, error, Array.Empty<string>());
        using (doc)
        {
            var root = doc.RootElement;
            var settings = new GameSettings();
            var repairs = new List<string>();
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case Sound: settings.SoundOn = ReadBool(member.Value, Sound, settings.SoundOn, repairs); break;
                    case Vibration: settings.VibrationOn = ReadBool(member.Value, Vibration, settings.VibrationOn, repairs); break;
                    case Window: settings.Window = ReadPlacement(member.Value, repairs); break;
                }
            }
            return new ReadResult(settings, null, repairs);
        }
    }

    // Any four whole numbers are taken: whether they still fit a screen is the window's to judge.
    static WindowPlacement? ReadPlacement(JsonElement v, List<string> repairs)
    {
        if (v.ValueKind == JsonValueKind.Object && Int(v, "x") is { } x && Int(v, "y") is { } y && Int(v, "width") is { } w && Int(v, "height") is { } h)
            return new WindowPlacement(x, y, w, h);
        repairs.Add($"{Window} {v.GetRawText()} is not a place and size (x, y, width and height in whole pixels)");
        return null;
    }

    static int? Int(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null;

    static bool ReadBool(JsonElement v, string name, bool fallback, List<string> repairs)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        repairs.Add($"{name} {v.GetRawText()} is not true or false");
        return fallback;
    }
}
