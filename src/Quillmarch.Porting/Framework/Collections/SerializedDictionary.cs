using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Vantorel.Collections;

/// <summary>Untyped operations of a storable dictionary.</summary>
public abstract class SerializedDictionaryBase
{
    public abstract void AddCandidate();

    public abstract void RemoveItem(int index);
}

/// <summary>
/// A dictionary with a stored form of two parallel lists. The run-time dictionary is the truth; the lists
/// are rebuilt from it before storing and the dictionary from them after loading. A save file writes it as
/// a dictionary: its "$type" and one member per key.
/// </summary>
public abstract class SerializedDictionary<TKey, TValue> : SerializedDictionaryBase, IDictionary<TKey, TValue>, IStorageCallbacks
    where TKey : notnull
{
    protected TKey keyToAdd = default!;
    protected TValue valueToAdd = default!;
    protected List<TKey> keys = new();
    protected List<TValue> values = new();
    private Dictionary<TKey, TValue>? dictionary = new();

    private Dictionary<TKey, TValue> Map => dictionary ??= new Dictionary<TKey, TValue>();

    public override void AddCandidate() => AddOrSet(keyToAdd, valueToAdd);

    public override void RemoveItem(int index)
    {
        keys.RemoveAt(index);
        values.RemoveAt(index);
        OnAfterDeserialize();
    }

    public void OnBeforeSerialize()
    {
        keys.Clear();
        values.Clear();
        foreach (var pair in Map)
        {
            keys.Add(pair.Key);
            values.Add(pair.Value);
        }
    }

    public void OnAfterDeserialize()
    {
        Map.Clear();
        int count = Math.Min(keys.Count, values.Count);
        for (int i = 0; i < count; i++) AddOrSet(keys[i], values[i]);
    }

    public TValue this[TKey key]
    {
        get => Map[key];
        set => Map[key] = value;
    }

    public ICollection<TKey> Keys => Map.Keys;

    public ICollection<TValue> Values => Map.Values;

    public bool ContainsKey(TKey key) => Map.ContainsKey(key);

    public void Add(TKey key, TValue value) => Map.Add(key, value);

    public bool Remove(TKey key) => Map.Remove(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => Map.TryGetValue(key, out value);

    public int Count => Map.Count;

    public bool IsReadOnly => false;

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public void Clear() => Map.Clear();

    /// <summary>True when the key is present and the value is held under some key.</summary>
    public bool Contains(KeyValuePair<TKey, TValue> item) => Map.ContainsKey(item.Key) && Map.ContainsValue(item.Value);

    /// <summary>Copies the run-time pairs into the array from the index on.</summary>
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)Map).CopyTo(array, arrayIndex);

    public bool Remove(KeyValuePair<TKey, TValue> item) => throw new NotImplementedException();

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => Map.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Replaces the value of a present key, else adds the pair.</summary>
    public virtual void AddOrSet(TKey key, TValue value) => Map[key] = value;
}
