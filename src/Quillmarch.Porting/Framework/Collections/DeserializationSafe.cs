/*
 * Parks keys and elements that are still loading, so that they enter the hashed collection once
 * their own loaded event fires. AddOrSet or Add puts an unfinished object in a wait list and
 * subscribes to it; its event finds the entry, takes it out and runs the same add again. The base
 * classes' OnAfterDeserialize adds through these overrides, so reloaded entries pass the same
 * gate, while the dictionary's indexer and Add write straight to the run-time map. Waiting entries
 * are counted by WaitingCount, not by Count.
 */
using Quillmarch.Engine.Logging;

namespace Vantorel.Collections;

public delegate void ObjectDeserializedDelegate<T>(T obj);

/// <summary>An object that tells when it has finished loading.</summary>
public interface ISerializationInfo<T>
{
    bool IsDeserialized { get; }

    event ObjectDeserializedDelegate<T>? OnObjectDeserializedEvent;
}

/// <summary>Holds back entries whose key has not finished loading and adds them once it has.</summary>
public abstract class DeserializationSafeSerializedDictionary<TKey, TValue> : SerializedDictionary<TKey, TValue>
    where TKey : notnull, ISerializationInfo<TKey>
{
    public const string MissingWaitKey = "Could not find a key in wait key list.";

    private readonly List<TKey> _waitKeys = new();
    /// <summary>
    /// Runs parallel to _waitKeys: index i in both is one waiting entry, so the lists must grow and
    /// shrink together.
    /// </summary>
    private readonly List<TValue> _waitValues = new();

    public int WaitingCount => _waitKeys.Count;

    public override void AddOrSet(TKey key, TValue value)
    {
        if (key.IsDeserialized)
        {
            base.AddOrSet(key, value);
            return;
        }
        AddToWaitList(key, value);
    }

    private void AddToWaitList(TKey key, TValue value)
    {
        _waitKeys.Add(key);
        _waitValues.Add(value);
        key.OnObjectDeserializedEvent += HandleKeyDeserializedEvent;
    }

    private void HandleKeyDeserializedEvent(TKey key)
    {
        // A key queued twice is subscribed twice, and each call takes the earliest match, so
        // values 1 then 2 are applied in that order and 2 stays.
        int index = _waitKeys.FindIndex(k => EqualityComparer<TKey>.Default.Equals(k, key));
        if (index < 0)
        {
            Log.Error(MissingWaitKey);
            return;
        }
        var value = _waitValues[index];
        // Taken out before the add is repeated, since AddOrSet queues the key anew if it still
        // reports unfinished.
        RemoveFromWaitListById(index);
        key.OnObjectDeserializedEvent -= HandleKeyDeserializedEvent;
        AddOrSet(key, value);
    }

    private void RemoveFromWaitListById(int index)
    {
        _waitKeys.RemoveAt(index);
        _waitValues.RemoveAt(index);
    }
}

/// <summary>Holds back elements that have not finished loading and adds them once they have.</summary>
public abstract class DeserializationSafeSerializedSet<T> : SerializedSet<T>
    where T : ISerializationInfo<T>
{
    private readonly List<T> _waitKeys = new();
    private T _keyToCompare = default!;

    public int WaitingCount => _waitKeys.Count;

    public override bool Add(T item)
    {
        if (item.IsDeserialized) return base.Add(item);
        AddToWaitKeysAndSubscribeToEvent(item);
        // True means queued here; whether the set already holds an equal element is decided at the
        // later add.
        return true;
    }

    private void AddToWaitKeysAndSubscribeToEvent(T item)
    {
        _waitKeys.Add(item);
        item.OnObjectDeserializedEvent += HandleDeserializedEvent;
    }

    private void HandleDeserializedEvent(T item)
    {
        _keyToCompare = item;
        int index = _waitKeys.FindIndex(Comapare);
        if (index < 0)
        {
            Log.Error(DeserializationSafeSerializedDictionary<T, int>.MissingWaitKey);
            return;
        }
        RemoveFromWaitKeysAndUnsubscribeFromEvent(index);
        Add(item);
    }

    private bool Comapare(T waiting) => EqualityComparer<T>.Default.Equals(waiting, _keyToCompare);

    private void RemoveFromWaitKeysAndUnsubscribeFromEvent(int index)
    {
        // Must precede RemoveAt, after which this index names another element or none.
        _waitKeys[index].OnObjectDeserializedEvent -= HandleDeserializedEvent;
        _waitKeys.RemoveAt(index);
    }
}
