using System.Collections;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// A growable array a draw list is refilled into every frame. Refilling writes over last frame's entries instead of
/// clearing them first; <see cref="Trim"/> clears only the entries past the new end, so no reference outlives the
/// frame that wrote it and an entry is written once a frame, not cleared and written.
/// </summary>
internal sealed class DrawBuffer<T> : IReadOnlyList<T>
{
    private T[] array = new T[16];
    private int count;
    // Entries from earlier fills that may still hold references (everything below it was written at some point).
    private int written;

    public int Count => count;

    /// <summary>The entries the buffer holds room for.</summary>
    public int Capacity => array.Length;

    /// <summary>How often the buffer has had to grow its array since it was made.</summary>
    public int Grows { get; private set; }

    /// <summary>Makes room for at least <paramref name="entries"/> entries now (a power of two), so filling that many grows nothing.</summary>
    public void Reserve(int entries)
    {
        if (entries <= array.Length) return;
        int size = array.Length;
        while (size < entries) size *= 2;
        Array.Resize(ref array, size);
    }

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return array[index];
        }
    }

    /// <summary>The entry at an index below the count, read in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref readonly T RefAt(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return ref array[index];
    }

    /// <summary>An entry this fill has reached (written or kept), to be written in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T WriteAt(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return ref array[index];
    }

    /// <summary>The next entry, to be written in full by the caller (it may hold an older frame's values).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Next()
    {
        if (count == array.Length) Grow();
        return ref array[count++];
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow()
    {
        Array.Resize(ref array, array.Length * 2);
        Grows++;
    }

    public void Add(in T value) => Next() = value;

    /// <summary>
    /// The entry at <paramref name="index"/> as an earlier fill left it, when one did and this fill has not reached
    /// it yet; a null reference otherwise.
    /// </summary>
    public ref readonly T Earlier(int index)
    {
        if (index < count || index >= written) return ref Unsafe.NullRef<T>();
        return ref array[index];
    }

    /// <summary>Takes the next entry as an earlier fill left it (see <see cref="Earlier"/>).</summary>
    public void KeepNext() => count++;

    /// <summary>Takes the next <paramref name="n"/> entries as an earlier fill left them; false (none taken) when it did not reach that far.</summary>
    public bool KeepNext(int n)
    {
        if (n < 0 || count + n > written) return false;
        count += n;
        return true;
    }

    /// <summary>Starts writing from the front again, keeping last frame's entries until they are written over or trimmed.</summary>
    public void Refill()
    {
        if (count > written) written = count;
        count = 0;
    }

    /// <summary>Clears what an earlier fill left past the end of this one.</summary>
    public void Trim()
    {
        if (written > count && RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(array, count, written - count);
        written = count;
    }

    public void Clear()
    {
        Refill();
        Trim();
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly DrawBuffer<T> buffer;
        private int index;

        internal Enumerator(DrawBuffer<T> buffer) { this.buffer = buffer; index = -1; }

        public readonly T Current => buffer.array[index];
        readonly object? IEnumerator.Current => Current;
        public bool MoveNext() => ++index < buffer.count;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}
