namespace TamsorGames;

/// <summary>Wrap-around access: index n is element 0 again. The remainder keeps the sign of the index, so a
/// negative index that is not a multiple of the count is out of range, as it would be without wrapping.</summary>
public static class CircularCollectionsHelper
{
    public static T GetElementAt<T>(List<T> list, int index)
    {
        if (list.Count == 0) throw new ArgumentOutOfRangeException(nameof(index), index, "The list is empty.");
        return list[index % list.Count];
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2201", Justification = "The array's own out-of-range error, as indexing it gives.")]
    public static T GetElementAt<T>(T[] array, int index)
    {
        if (array.Length == 0) throw new IndexOutOfRangeException("The array is empty.");
        return array[index % array.Length];
    }
}
