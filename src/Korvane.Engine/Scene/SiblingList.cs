using System.Collections;

namespace Korvane.Engine;

/// <summary>
/// The children of a node (or the roots of a scene) in sibling order. Each node knows its slot, so taking one out is
/// O(1) wherever it stands: the slot is left empty and the list closes up the next time it is read by index, counted
/// or searched, renumbering the slots as it goes. Enumerating skips empty slots and, like a list, fails when the
/// siblings change under it.
/// </summary>
public sealed class SiblingList : IReadOnlyList<SceneNode>
{
    private SceneNode?[] items = new SceneNode?[4];
    private int count, holes, version;

    /// <summary>The number of siblings.</summary>
    public int Count => count - holes;

    public SceneNode this[int index]
    {
        get
        {
            Close();
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index]!;
        }
    }

    /// <summary>The slots as they stand, empty ones (null) included, for walks that change no siblings.</summary>
    internal ReadOnlySpan<SceneNode?> Slots => items.AsSpan(0, count);

    /// <summary>Appends a node that is in no sibling list.</summary>
    internal void Add(SceneNode node)
    {
        if (count == items.Length) Grow();
        node.siblingSlot = count;
        items[count++] = node;
        version++;
        SceneNode.HierarchyChanged();
    }

    /// <summary>Puts a node that is in no sibling list at <paramref name="index"/> (clamped to the list).</summary>
    internal void Insert(int index, SceneNode node)
    {
        Close();
        index = Math.Clamp(index, 0, count);
        if (count == items.Length) Grow();
        if (index < count) Array.Copy(items, index, items, index + 1, count - index);
        items[index] = node;
        count++;
        for (int i = index; i < count; i++) items[i]!.siblingSlot = i;
        version++;
        SceneNode.HierarchyChanged();
    }

    /// <summary>Takes a node out; false when it is not in this list.</summary>
    internal bool Remove(SceneNode node)
    {
        int at = node.siblingSlot;
        if ((uint)at >= (uint)count || !ReferenceEquals(items[at], node)) return false;
        node.siblingSlot = -1;
        version++;
        SceneNode.HierarchyChanged();
        if (at == count - 1)
        {
            items[--count] = null;
            return true;
        }
        items[at] = null;
        holes++;
        return true;
    }

    /// <summary>The node's place among its siblings, or -1.</summary>
    public int IndexOf(SceneNode node)
    {
        int at = node.siblingSlot;
        if ((uint)at >= (uint)count || !ReferenceEquals(items[at], node)) return -1;
        Close();
        return node.siblingSlot;
    }

    /// <summary>Copies the siblings, in order, into the front of <paramref name="into"/> (at least <see cref="Count"/> long).</summary>
    internal void CopyTo(SceneNode[] into)
    {
        Close();
        Array.Copy(items, into, count);
    }

    public SceneNode[] ToArray()
    {
        Close();
        var copy = new SceneNode[count];
        Array.Copy(items, copy, count);
        return copy;
    }

    /// <summary>Closes up the empty slots left by removals, renumbering the slots behind them.</summary>
    private void Close()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var n = items[r];
            if (n is null) continue;
            n.siblingSlot = w;
            items[w++] = n;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    private void Grow()
    {
        // Empty slots are closed first when that frees enough room.
        if (holes > count / 4) { Close(); if (count < items.Length) return; }
        Array.Resize(ref items, items.Length * 2);
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<SceneNode> IEnumerable<SceneNode>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<SceneNode>
    {
        private readonly SiblingList list;
        private readonly int version;
        private int index;
        private SceneNode? current;

        internal Enumerator(SiblingList list)
        {
            this.list = list;
            version = list.version;
            index = -1;
            current = null;
        }

        public readonly SceneNode Current => current!;
        readonly object IEnumerator.Current => current!;

        public bool MoveNext()
        {
            if (version != list.version) throw new InvalidOperationException("The siblings changed while they were enumerated.");
            while (++index < list.count)
            {
                current = list.items[index];
                if (current is not null) return true;
            }
            current = null;
            return false;
        }

        public void Reset()
        {
            index = -1;
            current = null;
        }

        public readonly void Dispose() { }
    }
}
