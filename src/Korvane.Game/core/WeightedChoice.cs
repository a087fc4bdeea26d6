using Korvane.Engine;

namespace Zarvo.Korvane;

public sealed class ChanceBagPair<T>
{
    public T Item;
    public float Weight;

    public ChanceBagPair(T item, float weight)
    {
        Item = item;
        Weight = weight;
    }
}

/// <summary>A bag of items drawn in proportion to their weights; drawn pairs can be taken out again.</summary>
public sealed class ChanceBag<T>
{
    private readonly List<ChanceBagPair<T>> m_items = new();
    private float m_totalWeight;

    public ChanceBag() { }
    public ChanceBag(T item1, float weight1) => Add(item1, weight1);
    public ChanceBag(T item1, float weight1, T item2, float weight2) : this(item1, weight1) => Add(item2, weight2);
    public ChanceBag(T item1, float weight1, T item2, float weight2, T item3, float weight3) : this(item1, weight1, item2, weight2) => Add(item3, weight3);
    public ChanceBag(T item1, float weight1, T item2, float weight2, T item3, float weight3, T item4, float weight4)
        : this(item1, weight1, item2, weight2, item3, weight3) => Add(item4, weight4);
    public ChanceBag(T item1, float weight1, T item2, float weight2, T item3, float weight3, T item4, float weight4, T item5, float weight5)
        : this(item1, weight1, item2, weight2, item3, weight3, item4, weight4) => Add(item5, weight5);

    public ChanceBag(ChanceBagPair<T>[]? pairs)
    {
        if (pairs is null) return;
        foreach (var p in pairs) if (p is not null) Add(p.Item, p.Weight);
    }

    public float TotalWeight => m_totalWeight;
    public int Count => m_items.Count;
    public bool HasElements => Count > 0;
    public IReadOnlyList<ChanceBagPair<T>> Pairs => m_items;

    public ChanceBagPair<T> Add(T item, float weight)
    {
        var pair = new ChanceBagPair<T>(item, weight);
        m_items.Add(pair);
        m_totalWeight += weight;
        return pair;
    }

    /// <summary>Removes that pair object; a pair not in the bag changes nothing.</summary>
    public void Remove(ChanceBagPair<T>? pair)
    {
        if (pair is null) return;
        int i = m_items.FindIndex(p => ReferenceEquals(p, pair));
        if (i < 0) return;
        m_items.RemoveAt(i);
        m_totalWeight -= pair.Weight;
    }

    /// <summary>
    /// A pair drawn by weight; none only for an empty bag. When float rounding leaves the draw above the last running
    /// sum, the last pair of positive weight is taken (the last pair when no weight is positive).
    /// </summary>
    public ChanceBagPair<T>? RandomPair()
    {
        if (m_items.Count == 0) return null;
        float r = Globals.Random(0f, m_totalWeight);
        float sum = 0f;
        foreach (var p in m_items)
        {
            sum += p.Weight;
            if (r <= sum) return p;
        }
        for (int i = m_items.Count - 1; i >= 0; i--)
            if (m_items[i].Weight > 0f) return m_items[i];
        return m_items[^1];
    }

    /// <summary>The drawn item; the default of T only for an empty bag (test <see cref="HasElements"/> first).</summary>
    public T? Random()
    {
        var pair = RandomPair();
        return pair is null ? default : pair.Item;
    }
}

public sealed class ElementWeightPair<T>
{
    public float Weight;
    public T Element;

    public ElementWeightPair(T element, float weight)
    {
        Element = element;
        Weight = weight;
    }
}

/// <summary>A growing list of elements drawn in proportion to their weights.</summary>
public sealed class WeightedList<T>
{
    public readonly List<ElementWeightPair<T>> Elements = new();
    public float SumOfWeights;

    public int Count => Elements.Count;

    public void Add(T element, float weight)
    {
        Elements.Add(new ElementWeightPair<T>(element, weight));
        SumOfWeights += weight;
    }

    /// <summary>An element drawn by weight; the last element when rounding runs past the end; the default when empty.</summary>
    public T? GetRandomElementWeighted()
    {
        float r = Globals.Random(0f, SumOfWeights);
        float sum = 0f;
        T? last = default;
        foreach (var p in Elements)
        {
            last = p.Element;
            sum += p.Weight;
            if (r <= sum) return p.Element;
        }
        return last;
    }

    /// <summary>The pair at the index; an index outside the list is reported and gives none.</summary>
    public ElementWeightPair<T>? this[int i]
    {
        get
        {
            if (i >= 0 && i < Elements.Count) return Elements[i];
            GuiManager.ErrorMessage("Trying to access element in WeightedList that is out of bounds.");
            return null;
        }
    }
}

public static class RandomExtensions
{
    /// <summary>Fisher-Yates from the end with the given generator.</summary>
    public static void Shuffle<T>(this Random rng, IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(rng);
        ArgumentNullException.ThrowIfNull(list);
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (list[n], list[k]) = (list[k], list[n]);
        }
    }
}

public static class VxRandomExtensions
{
    /// <summary>A uniformly chosen element by the engine's generator; an empty list is reported and gives the default.</summary>
    public static T? Random<T>(this IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            GuiManager.ErrorMessage("Trying to pick a random element of an empty list.");
            return default;
        }
        return list[EngineRandom.Shared.Range(0, list.Count)];
    }
}
