using System.Runtime.CompilerServices;

namespace QZEngine.Runtime.ConfigTable;

/// <summary>
/// A read-only view of an array, or of a segment of one; it never owns or copies the elements. Inside this
/// namespace it hides the framework's span type, which is written <c>System.ReadOnlySpan</c> here.
/// </summary>
public readonly struct ReadOnlySpan<T> : IEquatable<ReadOnlySpan<T>>
{
    private readonly T[]? _array;
    private readonly int _offset;
    private readonly int _length;

    /// <summary>A view of the whole of <paramref name="array"/>; none gives the empty view.</summary>
    public ReadOnlySpan(T[]? array)
    {
        _array = array;
        _offset = 0;
        _length = array?.Length ?? 0;
    }

    private ReadOnlySpan(T[]? array, int offset, int length)
    {
        _array = array;
        _offset = offset;
        _length = array is null ? 0 : length;
    }

    /// <summary>The empty view.</summary>
    public static ReadOnlySpan<T> Empty => default;

    public int Length => _length;

    public bool IsEmpty => _length == 0;

    /// <summary>The element at <paramref name="index"/>; outside 0 to <see cref="Length"/> − 1 fails with "数组越界".</summary>
    public ref readonly T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_length) ThrowOutOfRange();
            return ref _array![_offset + index];
        }
    }

    public static implicit operator ReadOnlySpan<T>(T[]? array) => new(array);

    /// <summary>A view of exactly the segment: its offset and count are kept.</summary>
    public static implicit operator ReadOnlySpan<T>(ArraySegment<T> segment) => new(segment.Array, segment.Offset, segment.Count);

    public static implicit operator System.ReadOnlySpan<T>(ReadOnlySpan<T> view) =>
        view._array is null ? default : new System.ReadOnlySpan<T>(view._array, view._offset, view._length);

    public static bool operator ==(ReadOnlySpan<T> left, ReadOnlySpan<T> right) => left.Equals(right);

    public static bool operator !=(ReadOnlySpan<T> left, ReadOnlySpan<T> right) => !left.Equals(right);

    /// <summary>A new array with the elements in order; the shared empty array for an empty view.</summary>
    public T[] ToArray()
    {
        if (_length == 0) return [];
        var copy = new T[_length];
        Array.Copy(_array!, _offset, copy, 0, _length);
        return copy;
    }

    /// <summary>Same length and pairwise equal elements by their default equality; two empty views are equal.</summary>
    public bool Equals(ReadOnlySpan<T> other)
    {
        if (_length != other._length) return false;
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < _length; i++)
            if (!comparer.Equals(_array![_offset + i], other._array![other._offset + i])) return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is ReadOnlySpan<T> other && Equals(other);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < _length; i++) hash.Add(_array![_offset + i], comparer);
        return hash.ToHashCode();
    }

    public Enumerator GetEnumerator() => new(this);

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void ThrowOutOfRange() => throw new IndexOutOfRangeException("数组越界");

    /// <summary>A forward enumerator; before the first advance the current element fails with "数组越界", after the last it stays the last.</summary>
    public struct Enumerator
    {
        private readonly ReadOnlySpan<T> _span;
        private int _index;

        internal Enumerator(ReadOnlySpan<T> span)
        {
            _span = span;
            _index = -1;
        }

        public readonly ref readonly T Current => ref _span[_index];

        public bool MoveNext()
        {
            if (_index + 1 >= _span.Length) return false;
            _index++;
            return true;
        }
    }
}
