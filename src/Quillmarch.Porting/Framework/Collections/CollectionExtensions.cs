namespace Vantorel.Collections;

/// <summary>Small helpers on lists, sets and sequences.</summary>
public static class CollectionExtensions
{
    public static void AddIfNotNull<T>(this ICollection<T> collection, T? item)
    {
        if (item is not null) collection.Add(item);
    }

    public static void AddIfUnique<T>(this IList<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    public static void AddRange<T>(this HashSet<T> set, IEnumerable<T> items)
    {
        foreach (var item in items) set.Add(item);
    }

    public static void ClearAndAdd<T>(this IList<T> list, T item)
    {
        list.Clear();
        list.Add(item);
    }

    public static void ClearAndAddRange<T>(this List<T> list, IEnumerable<T> items)
    {
        list.Clear();
        list.AddRange(items);
    }

    public static void ForEachNotNull<T>(this IEnumerable<T?> items, Action<T> action)
    {
        foreach (var item in items)
            if (item is not null) action(item);
    }

    public static void ForEachNotNull<T>(this IList<T?> list, Action<T> action)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item is not null) action(item);
        }
    }

    /// <summary>For each holder, the action on the object it holds, when it holds one.</summary>
    public static void ForEachNotNullContainer<T>(this IList<InterfaceReference<T>?> holders, Action<T> action) where T : class
    {
        for (int i = 0; i < holders.Count; i++)
        {
            var held = holders[i]?.Result;
            if (held is not null) action(held);
        }
    }

    public static T? GetLast<T>(this IList<T> list) => list.Count > 0 ? list[^1] : default;

    /// <summary>The element with the smallest selected value; ties keep the earliest, NaN never wins.</summary>
    public static T GetMinBy<T>(this IEnumerable<T> items, Func<T, float> selector)
    {
        ArgumentNullException.ThrowIfNull(selector);
        using var e = items.GetEnumerator();
        if (!e.MoveNext()) throw new InvalidOperationException("Sequence contains no elements");
        var best = e.Current;
        var min = selector(best);
        while (e.MoveNext())
        {
            var value = selector(e.Current);
            if (value < min)
            {
                best = e.Current;
                min = value;
            }
        }
        return best;
    }

    /// <summary>The first element whose run-time class is exactly <paramref name="type"/>; missing elements are skipped.</summary>
    public static bool TryGetElementOfType<T>(this IList<T> list, Type type, out T? element)
    {
        foreach (var item in list)
        {
            if (item is not null && item.GetType() == type)
            {
                element = item;
                return true;
            }
        }
        element = default;
        return false;
    }
}

/// <summary>A storable reference to an object typed by an interface.</summary>
public sealed class InterfaceReference<T>(T? value) where T : class
{
    public T? Result { get; set; } = value;
}
