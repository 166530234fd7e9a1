using System.Collections;

namespace Vantorel.Collections;

/// <summary>Untyped operations of a storable set.</summary>
public abstract class SerializedSetBase
{
    public abstract void AddCandidate();

    public abstract void RemoveItem(int index);
}

/// <summary>A hash set with a stored form of one list, rebuilt in each direction by the storage hooks. A save
/// file writes it as a collection: its "$type" and its "$values".</summary>
public abstract class SerializedSet<T> : SerializedSetBase, ISet<T>, IStorageCallbacks
{
    private HashSet<T>? set = new();
    protected List<T> serializedList = new();
    protected T toAdd = default!;

    private HashSet<T> Set => set ??= new HashSet<T>();

    public override void AddCandidate() => Set.Add(toAdd);

    public override void RemoveItem(int index)
    {
        serializedList.RemoveAt(index);
        OnAfterDeserialize();
    }

    public void OnBeforeSerialize()
    {
        serializedList.Clear();
        serializedList.AddRange(Set);
    }

    public void OnAfterDeserialize()
    {
        Set.Clear();
        foreach (var item in serializedList) Add(item);
    }

    public int Count => Set.Count;

    public bool IsReadOnly => false;

    void ICollection<T>.Add(T item) => Set.Add(item);

    public void Clear() => Set.Clear();

    public bool Contains(T item) => Set.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => Set.CopyTo(array, arrayIndex);

    public bool Remove(T item) => Set.Remove(item);

    public IEnumerator<T> GetEnumerator() => Set.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Adds to the run-time set, giving whether it was added.</summary>
    public virtual bool Add(T item) => Set.Add(item);

    public void ExceptWith(IEnumerable<T> other) => Set.ExceptWith(other);

    public void IntersectWith(IEnumerable<T> other) => Set.IntersectWith(other);

    public bool IsProperSubsetOf(IEnumerable<T> other) => Set.IsProperSubsetOf(other);

    public bool IsProperSupersetOf(IEnumerable<T> other) => Set.IsProperSupersetOf(other);

    public bool IsSubsetOf(IEnumerable<T> other) => Set.IsSubsetOf(other);

    public bool IsSupersetOf(IEnumerable<T> other) => Set.IsSupersetOf(other);

    public bool Overlaps(IEnumerable<T> other) => Set.Overlaps(other);

    public bool SetEquals(IEnumerable<T> other) => Set.SetEquals(other);

    public void SymmetricExceptWith(IEnumerable<T> other) => Set.SymmetricExceptWith(other);

    public void UnionWith(IEnumerable<T> other) => Set.UnionWith(other);
}
