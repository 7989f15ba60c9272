using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TamsorGames;

/// <summary>The save file's text: one JSON object on one line, no spaces, the record's four fields in
/// order; the level as an integer, the counts as decimal numbers that read back to the same float.</summary>
public static class SaveFileFormat
{
    /// <summary>What reading a save file gave: a record, or the reason the text is not a save file.
    /// <see cref="Repairs"/> names the values that could not be used and were set to their defaults.</summary>
    public readonly record struct ReadResult(SaveDataContainer? Record, string? Error, IReadOnlyList<string> Repairs);

    public static string Write(SaveDataContainer record)
    {
        var sb = new StringBuilder(96);
        sb.Append("{\"currentLevel\":").Append(record.currentLevel.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"CashCount\":").Append(Count(record.CashCount));
        sb.Append(",\"DiamondCount\":").Append(Count(record.DiamondCount));
        sb.Append(",\"GoldCount\":").Append(Count(record.GoldCount));
        return sb.Append('}').ToString();
    }

    /// <summary>Shortest text that reads back to the same float, always with a decimal point so that a
    /// reader sees a decimal number ("3.0", "1.0E+20").</summary>
    public static string Count(float value)
    {
        var s = value.ToString("R", CultureInfo.InvariantCulture);
        if (s.Contains('.')) return s;
        int e = s.IndexOf('E');
        return e < 0 ? s + ".0" : s.Insert(e, ".0");
    }

    /// <summary>Reads a save file's text. Members of other names are ignored; fields without a usable
    /// member keep the defaults of a new record.</summary>
    public static ReadResult Read(string text)
    {
        var doc = JsonObjectText.Parse(text, out var error);
        if (doc == null) return new ReadResult(null, error, Array.Empty<string>());
        using (doc)
        {
            var root = doc.RootElement;
            var record = new SaveDataContainer();
            var repairs = new List<string>();
            foreach (var member in root.EnumerateObject())
            {
                var v = member.Value;
                switch (member.Name)
                {
                    case nameof(SaveDataContainer.currentLevel):
                        if (TryGetWholeInt32(v, out int level)) record.currentLevel = level;
                        else repairs.Add($"currentLevel {v.GetRawText()} is not a whole number up to {int.MaxValue}");
                        break;
                    case nameof(SaveDataContainer.CashCount): record.CashCount = ReadCount(v, member.Name, repairs); break;
                    case nameof(SaveDataContainer.DiamondCount): record.DiamondCount = ReadCount(v, member.Name, repairs); break;
                    case nameof(SaveDataContainer.GoldCount): record.GoldCount = ReadCount(v, member.Name, repairs); break;
                }
            }
            Repair(record, repairs);
            return new ReadResult(record, null, repairs);
        }
    }

    // 7, 7.0 and 7e0 are the same number, so each is level 7; 7.5, "7", 2147483648 and 1e308 are no level.
    static bool TryGetWholeInt32(JsonElement v, out int n)
    {
        n = 0;
        if (v.ValueKind != JsonValueKind.Number) return false;
        if (v.TryGetInt32(out n)) return true;
        if (!v.TryGetDecimal(out decimal d) || d != decimal.Truncate(d) || d < int.MinValue || d > int.MaxValue) return false;
        n = (int)d;
        return true;
    }

    static float ReadCount(JsonElement v, string name, List<string> repairs)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        repairs.Add($"{name} {v.GetRawText()} is not a finite number");
        return 0f;
    }

    /// <summary>Sets every value the game cannot use (a level below 1, a count that is not finite) to its
    /// default and describes each change in <paramref name="repairs"/>.</summary>
    public static void Repair(SaveDataContainer record, List<string> repairs)
    {
        if (record.currentLevel < 1)
        {
            repairs.Add($"currentLevel {record.currentLevel} is below 1");
            record.currentLevel = 1;
        }
        record.CashCount = FiniteOrZero(record.CashCount, nameof(SaveDataContainer.CashCount), repairs);
        record.DiamondCount = FiniteOrZero(record.DiamondCount, nameof(SaveDataContainer.DiamondCount), repairs);
        record.GoldCount = FiniteOrZero(record.GoldCount, nameof(SaveDataContainer.GoldCount), repairs);
    }

    static float FiniteOrZero(float value, string name, List<string> repairs)
    {
        if (float.IsFinite(value)) return value;
        repairs.Add($"{name} {value.ToString(CultureInfo.InvariantCulture)} is not a finite number");
        return 0f;
    }
}
