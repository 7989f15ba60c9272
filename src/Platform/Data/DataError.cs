namespace TamsorGames.Platform.Data;

/// <summary>One problem in the data files: the file (relative to the assets folder), where in it
/// (a JSON path such as <c>$.children[2].components[0].stickmanType</c>) and why.</summary>
public sealed record DataError(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File}: {JsonPath}: {Message}";
}

/// <summary>Collects every error of one load; nothing stops at the first.</summary>
internal sealed class DataErrorList
{
    public readonly List<DataError> Items = new();

    public void Add(string file, string path, string message) => Items.Add(new DataError(file, path, message));
}
