namespace TamsorGames;

/// <summary>Keeps one value in memory under the same Save/Load names as the file-backed save system.</summary>
public class SaveHandler<T>
{
    public T? savedData;

    public void Save(T data) => savedData = data;
    public T? Load() => savedData;
}
