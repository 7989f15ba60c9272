using System.Globalization;
using System.Text;

namespace TamsorGames;

/// <summary>Shows a value from the command line inside a message: control characters are escaped (a line
/// break or an escape sequence printed raw would forge lines or colours on the terminal) and a long value
/// is cut to its start and end, so a message stays one short line whatever was typed.</summary>
public static class MessageText
{
    /// <summary>Values longer than this are shortened.</summary>
    public const int MaxShown = 160;
    const int HeadKept = 100, TailKept = 40;

    /// <summary>The value between single quotes, escaped and shortened.</summary>
    public static string Quote(string? value) => "'" + Shown(value) + "'";

    /// <summary>The value escaped and shortened, without quotes (for text that names a value itself, such as
    /// the system's message about a path).</summary>
    public static string Shown(string? value)
    {
        value ??= "";
        if (value.Length > MaxShown)
            return Escaped(value[..HeadKept]) + $"...({value.Length.ToString(CultureInfo.InvariantCulture)} characters)..." + Escaped(value[^TailKept..]);
        return Escaped(value);
    }

    /// <summary>True when <paramref name="value"/> holds a control character (a line break, a tab, an escape).</summary>
    public static bool HasControlCharacter(string? value) => value != null && value.Any(char.IsControl);

    static string Escaped(string value)
    {
        if (!HasControlCharacter(value)) return value;
        var sb = new StringBuilder(value.Length + 8);
        foreach (char c in value)
        {
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
