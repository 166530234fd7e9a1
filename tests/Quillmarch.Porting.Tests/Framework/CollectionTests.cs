/*
 * Checks the serializable dictionary and set, the dictionary that waits for its keys, the list
 * iterator and the collection extension helpers, with no engine host running. Small private
 * subclasses open the protected lists, so a test can fill the stored form, call the
 * deserialization hook by hand and then look at the live collection. The tests share no state;
 * they build their own collections and pin edge cases such as duplicates, empty input, nulls and
 * wrap-around.
 */
using Vantorel.Collections;

namespace Quillmarch.Porting.Tests.Framework;

public class CollectionTests
{
    /// <summary>
    /// Exposes the inherited lists, so the stored form can be compared with the live dictionary,
    /// which may differ from it between serialization hooks.
    /// </summary>
    private sealed class IntDictionary : SerializedDictionary<string, int>
    {
        public List<string> StoredKeys => keys;
        public List<int> StoredValues => values;

        /// <summary>
        /// Pairs k and v by position. The lists must be filled before OnAfterDeserialize, because
        /// that call rebuilds the dictionary from them.
        /// </summary>
        public static IntDictionary Stored(string[] k, int[] v)
        {
            var d = new IntDictionary();
            d.keys.AddRange(k);
            d.values.AddRange(v);
            d.OnAfterDeserialize();
            return d;
        }
    }

    private sealed class IntSet : SerializedSet<int>
    {
        public static IntSet Stored(params int[] items)
        {
            var s = new IntSet();
            s.serializedList.AddRange(items);
            s.OnAfterDeserialize();
            return s;
        }
    }

    [Fact]
    public void DictionaryRebuildsFromItsListsAndBack()
    {
        // The pairs are applied in order and a later duplicate wins: a=1, b=2, then a=3 leaves two
        // entries with a at 3.
        var d = IntDictionary.Stored(new[] { "a", "b", "a" }, new[] { 1, 2, 3 });
        Assert.Equal(2, d.Count);
        Assert.Equal(3, d["a"]);
        Assert.Equal(2, d["b"]);
        // Here b maps to 2 and the value 3 belongs to a. Contains still answers true, so a match
        // does not need the value to sit under the given key.
        bool heldUnderAnotherKey = d.Contains(new KeyValuePair<string, int>("b", 3));
        Assert.True(heldUnderAnotherKey);

        // A write to the live dictionary reaches the lists at OnBeforeSerialize and not earlier.
        // That call also drops the stored duplicate, so three keys come out with a holding 3.
        d["c"] = 4;
        Assert.DoesNotContain("c", d.StoredKeys);
        d.OnBeforeSerialize();
        Assert.Equal(new[] { "a", "b", "c" }, d.StoredKeys);
        Assert.Equal(new[] { 3, 2, 4 }, d.StoredValues);

        // A fresh instance is needed because the first one has lost its duplicate. Removing stored
        // index 0 takes out the pair a=1, and the later a=3 stays in force.
        var again = IntDictionary.Stored(new[] { "a", "b", "a" }, new[] { 1, 2, 3 });
        again.RemoveItem(0);
        Assert.Equal(3, again["a"]);
        Assert.Equal(new[] { "b", "a" }, again.StoredKeys);
    }

    [Fact]
    public void DictionaryWorksWithOrdinaryEnumerationHelpers()
    {
        var d = IntDictionary.Stored(new[] { "a", "b" }, new[] { 1, 2 });
        // One slot longer than the dictionary, so copying two entries from index 1 just fits.
        var copied = new KeyValuePair<string, int>[3];
        d.CopyTo(copied, 1);
        Assert.Equal(new KeyValuePair<string, int>("a", 1), copied[1]);
        Assert.Equal(2, new List<KeyValuePair<string, int>>(d).Count);
        Assert.Equal(2, d.ToArray().Length);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, new Dictionary<string, int>(d));
        Assert.Throws<KeyNotFoundException>(() => d["missing"]);
        Assert.Throws<ArgumentException>(() => d.Add("a", 9));
    }

    [Fact]
    public void SetCollapsesEqualElementsAndAnswersSetQuestions()
    {
        var s = IntSet.Stored(1, 2, 2);
        Assert.Equal(2, s.Count);
        Assert.True(s.IsSupersetOf(new[] { 1 }));
        Assert.True(s.IsSubsetOf(new[] { 1, 2 }));
        // Equal sets are subsets of each other but not proper subsets.
        Assert.False(s.IsProperSubsetOf(new[] { 1, 2 }));
        var copy = new int[2];
        s.CopyTo(copy, 0);
        // Sorted before comparing, so the test does not depend on the order in which the set
        // copies its elements.
        Assert.Equal(new[] { 1, 2 }, copy.OrderBy(x => x));
    }

    /// <summary>
    /// A key that counts as loaded once the test says so, which lets the test look at the
    /// dictionary before and after that moment.
    /// </summary>
    private sealed class LoadingKey : ISerializationInfo<LoadingKey>
    {
        public bool IsDeserialized { get; private set; }

        public event ObjectDeserializedDelegate<LoadingKey>? OnObjectDeserializedEvent;

        public void FinishLoading()
        {
            // Set before the event is raised, so a handler that reads the flag already sees true.
            IsDeserialized = true;
            OnObjectDeserializedEvent?.Invoke(this);
        }

        public void RaiseWithoutWaiting(ObjectDeserializedDelegate<LoadingKey> handler) => handler(this);
    }

    private sealed class SafeDictionary : DeserializationSafeSerializedDictionary<LoadingKey, int>
    {
    }

    [Fact]
    public void SafeDictionaryHoldsEntriesBackUntilTheirKeyHasLoaded()
    {
        var key = new LoadingKey();
        var d = new SafeDictionary();
        d.AddOrSet(key, 5);
        // The entry is parked until its key reports loading. It then moves into the dictionary,
        // leaving nothing waiting.
        Assert.Empty(d);
        Assert.False(d.ContainsKey(key));
        key.FinishLoading();
        Assert.Equal(5, d[key]);
        Assert.Equal(0, d.WaitingCount);
    }

    [Fact]
    public void ListIteratorStepsAndWraps()
    {
        var items = new List<string> { "a", "b", "c" };
        // Starts on c at index 2, so the next step wraps to a at index 0. There HasPreviousItem is
        // false even with looping on, yet stepping back wraps to c. If peeking moved the index,
        // the following GetPreviousItem would return b.
        var looping = new ItemListIterator<string>(items, allowListLooping: true, currentIndex: 2);
        Assert.Equal("a", looping.GetNextItem());
        Assert.False(looping.HasPreviousItem());
        Assert.Equal("c", looping.PeekPreviousItem());
        Assert.Equal("c", looping.GetPreviousItem());

        // Without looping, a step past the end returns the last item again and leaves the index at
        // 2.
        var stopping = new ItemListIterator<string>(items, allowListLooping: false, currentIndex: 2);
        Assert.False(stopping.HasNextItem());
        Assert.Equal("c", stopping.GetNextItem());
        Assert.Equal(2, stopping.CurrentIndex);
        Assert.Throws<ArgumentOutOfRangeException>(() => stopping.GetIndexedItem(5));
    }

    private class Animal
    {
    }

    private sealed class Cat : Animal
    {
    }

    [Fact]
    public void CollectionHelpersKeepTheirEdges()
    {
        // Two entries tie at 1, and the earlier one is returned. The NaN at the end does not
        // displace it.
        var values = new[] { ("x", 3f), ("first", 1f), ("second", 1f), ("nan", float.NaN) };
        Assert.Equal("first", values.GetMinBy(v => v.Item2).Item1);
        var empty = Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().GetMinBy(v => v));
        Assert.Equal("Sequence contains no elements", empty.Message);
        Assert.Equal("selector", Assert.Throws<ArgumentNullException>(() => values.GetMinBy(null!)).ParamName);
        Assert.Null(new List<string>().GetLast());

        // The lookup compares exact types: asking for Animal does not find the Cat, and the null
        // element is passed over without an exception.
        var animals = new List<Animal?> { null, new Cat() };
        Assert.False(animals.TryGetElementOfType<Animal?>(typeof(Animal), out _));
        Assert.True(animals.TryGetElementOfType<Animal?>(typeof(Cat), out var cat));
        Assert.IsType<Cat>(cat);

        var list = new List<int> { 1 };
        list.AddIfUnique(1);
        list.AddIfUnique(2);
        Assert.Equal(new[] { 1, 2 }, list);
        var seen = new List<string>();
        new List<string?> { "a", null, "b" }.ForEachNotNull(seen.Add);
        Assert.Equal(new[] { "a", "b" }, seen);
    }
}
