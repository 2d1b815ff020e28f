using System.Collections;

namespace Vantrel.Engine.Core;

/// <summary>A list that only grows at its end, kept in chunks of a fixed size: adding never copies what is already
/// there, and no chunk is large enough for the large-object heap. For records that grow by an entry every frame
/// for many minutes (a growing <see cref="List{T}"/> would copy itself, and its larger arrays are collected only
/// with the whole heap).</summary>
public sealed class ChunkedList<T> : IReadOnlyList<T>
{
    private const int Shift = 10;
    private const int ChunkSize = 1 << Shift;
    private const int Mask = ChunkSize - 1;
    private readonly List<T[]> _chunks = new();

    /// <summary>The number of entries.</summary>
    public int Count { get; private set; }

    /// <summary>The entry at <paramref name="index"/> (0 to <see cref="Count"/> - 1).</summary>
    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return _chunks[index >> Shift][index & Mask];
        }
        set
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            _chunks[index >> Shift][index & Mask] = value;
        }
    }

    /// <summary>Appends one entry.</summary>
    public void Add(T item)
    {
        var i = Count & Mask;
        if (i == 0 && Count >> Shift == _chunks.Count) _chunks.Add(new T[ChunkSize]);
        _chunks[Count >> Shift][i] = item;
        Count++;
    }

    /// <summary>Appends the entries in order.</summary>
    public void AddRange(ReadOnlySpan<T> items)
    {
        foreach (var item in items) Add(item);
    }

    /// <summary>Removes every entry (the chunks are kept for reuse).</summary>
    public void Clear()
    {
        foreach (var c in _chunks) Array.Clear(c);
        Count = 0;
    }

    /// <summary>The entries in order, without allocating.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the entries in order.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly ChunkedList<T> _list;
        private int _index;

        internal Enumerator(ChunkedList<T> list)
        {
            _list = list;
            _index = -1;
        }

        /// <inheritdoc />
        public readonly T Current => _list[_index];
        readonly object? IEnumerator.Current => Current;

        /// <inheritdoc />
        public bool MoveNext() => ++_index < _list.Count;

        /// <inheritdoc />
        public void Reset() => _index = -1;

        /// <inheritdoc />
        public readonly void Dispose() { }
    }
}
