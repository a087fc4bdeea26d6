/*
 * Keeps a row of views in step with a list of data objects: SetData destroys surplus views from
 * the end, has CreateElement build lacking ones, and passes the objects to components on a view's
 * own node, not on its children.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>What an element of a horizontal list does with its data object.</summary>
public interface IListData
{
    void SetData(object data);
}

/// <summary>One view per data object in a horizontal row; each view's data components get its object.</summary>
public sealed class UI_HorisontalList : Component
{
    public Template? Blueprint;
    public float Offset = 10;
    public float Gap = 10;
    private readonly List<SceneNode> _items = new();

    public IReadOnlyList<SceneNode> Elements => _items;

    public void SetData(IReadOnlyList<object> value)
    {
        while (_items.Count > value.Count)
        {
            var last = _items[^1];
            _items.RemoveAt(_items.Count - 1);
            SceneNode.Destroy(last);
        }
        for (int i = 0; i < value.Count; i++)
        {
            if (i >= _items.Count) { var made = CreateElement(); if (made is null) continue; _items.Add(made); }
            var node = _items[i];
            // A view destroyed elsewhere keeps its slot, so the others stay matched to their data.
            if (!node.IsAlive()) continue;
            foreach (var c in node.Components)
                if (c is IListData d) d.SetData(value[i]);
        }
    }

    public SceneNode? CreateElement()
    {
        if (Blueprint is null) return null;
        var n = ListViews.Make(Blueprint, Node);
        if (n is null) return null;
        ListViews.SetLayer(n, Node.Layer);
        n.LocalScale = Vector3.One;
        // Gap is the step from origin to origin, not the space between views: with 10 and 10 the
        // third stands at 30. The caller has to add the view to _items before asking for the next.
        n.LocalPosition = new Vector3(Offset + Gap * _items.Count, 0, 0);
        return n;
    }

    public void Clear()
    {
        foreach (var n in _items) SceneNode.Destroy(n);
        _items.Clear();
    }
}
