namespace Engine;

/// <summary>Small reusable lists for transient work in hierarchy operations (main thread only).</summary>
internal static class ListPool<T>
{
    [ThreadStatic] private static Stack<List<T>>? pool;

    public static List<T> Rent()
    {
        pool ??= new Stack<List<T>>();
        return pool.Count > 0 ? pool.Pop() : new List<T>();
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        pool ??= new Stack<List<T>>();
        if (pool.Count < 16)
        {
            pool.Push(list);
        }
    }
}
