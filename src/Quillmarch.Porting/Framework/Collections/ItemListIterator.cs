/*
 * Walks a cursor along a caller's list, with or without wrapping at the ends. The Peek methods
 * work out a neighbour without moving; GetPreviousItem and GetNextItem store that same index and
 * then read it. Since the list is shared, items its owner adds or removes change the bounds at the
 * next call.
 */
namespace Vantorel.Collections;

/// <summary>A cursor over a list (held by reference) that steps backwards and forwards, optionally wrapping.</summary>
public sealed class ItemListIterator<T>(List<T> itemList, bool allowListLooping, int currentIndex)
{
    private int _currentIndex = currentIndex;
    private readonly List<T> _itemList = itemList;
    private readonly bool _allowListLooping = allowListLooping;

    public int CurrentIndex => _currentIndex;

    public int PeekPreviousIndex()
    {
        if (_currentIndex - 1 >= 0) return _currentIndex - 1;
        // With 3 items and index 0 this gives 2 when looping, else 0, so stepping back then
        // repeats the first item.
        return _allowListLooping ? _itemList.Count - 1 : _currentIndex;
    }

    public int PeekNextIndex()
    {
        if (HasNextItem()) return _currentIndex + 1;
        return _allowListLooping ? 0 : _currentIndex;
    }

    public bool HasPreviousItem() => _currentIndex > 0;

    public bool HasNextItem() => _currentIndex + 1 < _itemList.Count;

    public T PeekPreviousItem() => _itemList[PeekPreviousIndex()];

    public T PeekCurrentItem() => _itemList[_currentIndex];

    public T PeekNextItem() => _itemList[PeekNextIndex()];

    public T GetPreviousItem()
    {
        _currentIndex = PeekPreviousIndex();
        return _itemList[_currentIndex];
    }

    public T GetNextItem()
    {
        _currentIndex = PeekNextIndex();
        return _itemList[_currentIndex];
    }

    public T GetIndexedItem(int index)
    {
        _currentIndex = index;
        return _itemList[_currentIndex];
    }
}
