using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

public enum ScrollType { Horizontal = 0, Vertical = 1 }
public enum MoveScrollIndexType { First = 0, Last = 1, Center = 2 }
public enum ScrollStartPos { Start = 0, Center = 1, End = 2 }

/// <summary>
/// The recycling list's geometry: cells per line, how many cell views exist, padding and spacing (fixed or as
/// fractions of the viewport), slot positions (content top-left origin, y down is negative) and scroll targets.
/// </summary>
public sealed class DynamicScrollLayout
{
    public ScrollType scrollType = ScrollType.Vertical;
    public Vector2 viewport;
    public Vector2 itemSize;
    public bool setAutoItemCount;
    public int itemCountInLine = 1;
    public bool paddingByViewportSize;
    public float padding_top, padding_bottom, padding_left, padding_right;
    public float padding_top_ratio, padding_bottom_ratio, padding_left_ratio, padding_right_ratio;
    public bool spacingByViewportSize_X, spacingByViewportSize_Y;
    public float spacingRatio_X, spacing_X, spacingRatio_Y, spacing_Y;
    public bool fillItemSize;

    public int lineCount, itemCountInContentRect;
    public float resultSpacing_X, resultSpacing_Y, resultPadding_Top, resultPadding_Bottom, resultPadding_Left, resultPadding_Right;
    public Vector2 contentSize;

    /// <summary>Cells across the scroll axis that fit with room to spare: one fewer than the additions reaching the size.</summary>
    public static int AutoCount(float across, float cell)
    {
        if (across <= 0 || cell <= 0) return 1;
        int n = 0;
        float sum = 0;
        while (sum < across) { sum += cell; n++; }
        return Math.Max(1, n - 1);
    }

    public void Compute(int dataCount)
    {
        bool vertical = scrollType == ScrollType.Vertical;
        if (setAutoItemCount) itemCountInLine = AutoCount(vertical ? viewport.X : viewport.Y, vertical ? itemSize.X : itemSize.Y);
        itemCountInLine = Math.Max(1, itemCountInLine);
        lineCount = (dataCount + itemCountInLine - 1) / itemCountInLine;
        float along = vertical ? viewport.Y / itemSize.Y : viewport.X / itemSize.X;
        itemCountInContentRect = itemCountInLine * ((int)along + 2);
        if (paddingByViewportSize)
        {
            resultPadding_Top = Math.Max(0, viewport.Y * padding_top_ratio - itemSize.Y / 2);
            resultPadding_Bottom = Math.Max(0, viewport.Y * padding_bottom_ratio - itemSize.Y / 2);
            resultPadding_Left = Math.Max(0, viewport.X * padding_left_ratio - itemSize.X / 2);
            resultPadding_Right = Math.Max(0, viewport.X * padding_right_ratio - itemSize.X / 2);
        }
        else
        {
            resultPadding_Top = padding_top; resultPadding_Bottom = padding_bottom; resultPadding_Left = padding_left; resultPadding_Right = padding_right;
        }
        resultSpacing_X = spacingByViewportSize_X ? viewport.X * spacingRatio_X - itemSize.X : spacing_X;
        resultSpacing_Y = spacingByViewportSize_Y ? viewport.Y * spacingRatio_Y - itemSize.Y : spacing_Y;
        if (vertical)
        {
            float w = (viewport.X - (resultSpacing_X * (itemCountInLine - 1) + resultPadding_Left + resultPadding_Right)) / itemCountInLine;
            itemSize.X = fillItemSize ? w : Math.Min(w, itemSize.X);
            contentSize = new Vector2(viewport.X, itemSize.Y * lineCount + resultSpacing_Y * Math.Max(0, lineCount - 1) + resultPadding_Top + resultPadding_Bottom);
        }
        else
        {
            float h = (viewport.Y - (resultSpacing_Y * (itemCountInLine - 1) + resultPadding_Top + resultPadding_Bottom)) / itemCountInLine;
            itemSize.Y = fillItemSize ? h : Math.Min(h, itemSize.Y);
            contentSize = new Vector2(resultSpacing_X * Math.Max(0, lineCount - 1) + itemSize.X * lineCount + resultPadding_Left + resultPadding_Right, viewport.Y);
        }
    }

    /// <summary>The centre of data index i's slot in content coordinates (origin top-left, rows going down).</summary>
    public Vector2 SlotPos(int i)
    {
        int along = i / itemCountInLine, across = i % itemCountInLine;
        bool vertical = scrollType == ScrollType.Vertical;
        int column = vertical ? across : along, row = vertical ? along : across;
        return new Vector2(itemSize.X / 2 + column * (itemSize.X + resultSpacing_X) + resultPadding_Left,
            -(itemSize.Y / 2 + row * (itemSize.Y + resultSpacing_Y) + resultPadding_Top));
    }

    /// <summary>The content offset that brings data index i to the first, last or centre place, kept within the content.</summary>
    public Vector2 ScrollTarget(int i, MoveScrollIndexType type, Vector2 current)
    {
        var p = SlotPos(i);
        if (scrollType == ScrollType.Vertical)
        {
            float y = type switch
            {
                MoveScrollIndexType.First => -p.Y - itemSize.Y / 2 - resultPadding_Top,
                MoveScrollIndexType.Last => -p.Y + itemSize.Y / 2 + resultPadding_Bottom - viewport.Y,
                _ => -p.Y - viewport.Y / 2,
            };
            return new Vector2(current.X, Math.Clamp(y, 0, Math.Max(0, contentSize.Y - viewport.Y)));
        }
        float a = type switch
        {
            MoveScrollIndexType.First => itemSize.X / 2 + resultPadding_Left,
            MoveScrollIndexType.Last => viewport.X - itemSize.X / 2 - resultPadding_Right,
            _ => viewport.X / 2,
        };
        float x = Math.Min(0, a - p.X);
        x = Math.Max(x, Math.Min(0, viewport.X - contentSize.X));
        return new Vector2(x, current.Y);
    }

    /// <summary>Whether two rectangles (centre, size) overlap; touching counts.</summary>
    public static bool Overlaps(Vector2 ca, Vector2 sa, Vector2 cb, Vector2 sb) =>
        Math.Abs(ca.X - cb.X) <= (sa.X + sb.X) / 2 && Math.Abs(ca.Y - cb.Y) <= (sa.Y + sb.Y) / 2;
}

/// <summary>A cell of a recycling list: its data, its index in the data list and its list.</summary>
public abstract class DynamicScrollItem<T> : Component
{
    public T data = default!;
    public int index = -1;
    public DynamicScroll<T>? parentScroll;

    public void SetData(T data, int index, DynamicScroll<T> parent)
    {
        this.data = data;
        this.index = index;
        parentScroll = parent;
        Refresh();
    }

    public virtual void Refresh() { }
}

/// <summary>
/// The recycling list over the engine's scroll view (vertical): only the cells that fit plus two lines exist, and
/// cells that leave the view take the data at the other end. Pulled past an end, nothing is recycled. After a drag,
/// the nearest cell snaps to the centre once the list has slowed below <see cref="SnapSpeed"/>.
/// </summary>
public class DynamicScroll<T> : Component
{
    public const float SnapSpeed = 400f;
    public readonly DynamicScrollLayout layout = new();
    public UiScrollView view = null!;
    public NodeBlueprint? itemBlueprint;
    public readonly List<DynamicScrollItem<T>> items = new();
    public IReadOnlyList<T>? dataList;
    public bool snapItemToCenter;
    public bool readyToSnap;
    public int snapSelectItem = -1;
    /// <summary>Cells shrink with their distance from the view's centre, to minShrinkSize half a view away.</summary>
    public bool shrinkItemOutFocus;
    public float minShrinkSize = 1f;
    /// <summary>Where a freshly built list opens: at its first, middle or last line.</summary>
    public ScrollStartPos contentStartPos = ScrollStartPos.Start;
    /// <summary>The scroll animation under way, if any.</summary>
    public Tweener? snapTween;
    private Vector3 origin;
    private UiWidget? extent;
    private float lastY = float.NaN;

    public void SetScroll(IReadOnlyList<T>? data, NodeBlueprint blueprint, Vector2 itemSize)
    {
        if (data is null) return;
        dataList = data;
        itemBlueprint = blueprint;
        layout.itemSize = itemSize;
        layout.Compute(data.Count);
        foreach (var it in items) ObjectGenerator.Instance.UnActiveObject(it.Node);
        items.Clear();
        origin = view.Node.LocalPosition;
        // One widget over the whole content, so the scroll view's drag limits are the list's and not the few cells'.
        extent ??= new SceneNode("ContentExtent", view.Node) { Layer = view.Node.Layer }.AddComponent<UiWidget>();
        extent.Width = (int)layout.contentSize.X;
        extent.Height = (int)layout.contentSize.Y;
        extent.Node.LocalPosition = new Vector3(-layout.viewport.X / 2 + layout.contentSize.X / 2, layout.viewport.Y / 2 - layout.contentSize.Y / 2, 0);
        for (int i = 0; i < data.Count && items.Count < layout.itemCountInContentRect; i++)
        {
            var node = ObjectGenerator.Instance.GenerateObject(blueprint, view.Node)!;
            node.SetActive(true);
            var cell = node.GetComponent<DynamicScrollItem<T>>()!;
            items.Add(cell);
            Place(cell, i);
        }
        float room = Math.Max(0, layout.contentSize.Y - layout.viewport.Y);
        if (contentStartPos != ScrollStartPos.Start && room > 0)
        {
            view.MoveAbsolute(new Vector3(origin.X, origin.Y + (contentStartPos == ScrollStartPos.End ? room : room / 2), origin.Z));
            Recycle();
        }
        Shrink();
        view.DragStarted -= OnBeginDrag;
        view.DragStarted += OnBeginDrag;
        view.DragFinished -= OnEndDrag;
        view.DragFinished += OnEndDrag;
    }

    private void OnBeginDrag()
    {
        readyToSnap = false;
        snapTween?.Kill();
        snapTween = null;
    }
    private void OnEndDrag() => readyToSnap = snapItemToCenter;

    /// <summary>How far the content has moved up from its start (view units).</summary>
    public float Offset => view.Node.LocalPosition.Y - origin.Y;

    private void Place(DynamicScrollItem<T> cell, int i)
    {
        var p = layout.SlotPos(i);
        // Content origin: the view's top-left corner.
        cell.Node.LocalPosition = new Vector3(-layout.viewport.X / 2 + p.X, layout.viewport.Y / 2 + p.Y, 0);
        cell.SetData(dataList![i], i, this);
    }

    public void RefreshAllItem()
    {
        for (int i = 0; i < items.Count; i++) items[i].Refresh();
    }

    /// <summary>Redraws the cells that show data item index.</summary>
    public void RefreshItem(int index)
    {
        for (int i = 0; i < items.Count; i++) if (items[i].index == index) items[i].Refresh();
    }

    /// <summary>The cell at this place of the display order, or none.</summary>
    public DynamicScrollItem<T>? GetScrollItemByIndex(int i) => i >= 0 && i < items.Count ? items[i] : null;

    public int GetSelectedItem() => snapSelectItem;

    private bool Visible(DynamicScrollItem<T> cell)
    {
        var p = layout.SlotPos(cell.index);
        // The view's window in content coordinates: the content moved up by Offset.
        var viewCentre = new Vector2(layout.viewport.X / 2, -layout.viewport.Y / 2 - Offset);
        return DynamicScrollLayout.Overlaps(p, layout.itemSize, viewCentre, layout.viewport);
    }

    public bool IsOverScrolled => Offset < 0 || Offset > Math.Max(0, layout.contentSize.Y - layout.viewport.Y);

    /// <summary>Moves cells that left the view to the other end; nothing while pulled past an end.</summary>
    public void Recycle()
    {
        if (items.Count == 0 || dataList is null || dataList.Count == 0 || IsOverScrolled) return;
        int guard = dataList.Count;
        while (guard-- > 0 && !Visible(items[0]) && items[^1].index < dataList.Count - 1 && Offset > 0)
        {
            var cell = items[0];
            items.RemoveAt(0);
            items.Add(cell);
            Place(cell, items[^2].index + 1);
        }
        guard = dataList.Count;
        while (guard-- > 0 && !Visible(items[^1]) && items[0].index > 0)
        {
            var cell = items[^1];
            items.RemoveAt(items.Count - 1);
            items.Insert(0, cell);
            Place(cell, items[1].index - 1);
        }
    }

    public void MoveScrollByIndex(int index, MoveScrollIndexType type) => MoveScrollByIndex(index, false, 0, type);

    /// <summary>Scrolls data item index to the first, last or centre place, at once or eased out over duration.</summary>
    public virtual void MoveScrollByIndex(int index, bool isAnimation, float duration, MoveScrollIndexType type)
    {
        if (dataList is null || index < 0 || index >= dataList.Count) return;
        var t = layout.ScrollTarget(index, type, new Vector2(0, Offset));
        view.CurrentMomentum = Vector3.Zero;
        snapTween?.Kill();
        snapTween = null;
        if (isAnimation && duration > 0)
        {
            float from = Offset;
            snapTween = Tweens.Value(from, t.Y, duration, MoveTo).SetEase(global::Korvane.Engine.Ease.OutCubic).SetTarget(Node);
            snapTween.OnComplete(() => snapTween = null);
        }
        else MoveScrollByGoalPos(new Vector2(0, t.Y));
        snapSelectItem = index;
    }

    private void MoveTo(float offset) => MoveScrollByGoalPos(new Vector2(0, offset));

    /// <summary>Puts the content at this offset, then recycles and rescales the cells.</summary>
    public void MoveScrollByGoalPos(Vector2 goalPos)
    {
        view.MoveAbsolute(new Vector3(origin.X, origin.Y + goalPos.Y, origin.Z));
        Recycle();
        Shrink();
    }

    private void Shrink()
    {
        if (!shrinkItemOutFocus) return;
        float c = -layout.viewport.Y / 2 - Offset, half = layout.viewport.Y / 2;
        for (int i = 0; i < items.Count; i++)
        {
            float d = MathF.Abs(layout.SlotPos(items[i].index).Y - c);
            float k = half <= 0 ? 1f : Math.Clamp(1f - d / half, 0f, 1f);
            float sc = minShrinkSize + (1f - minShrinkSize) * k;
            items[i].Node.LocalScale = new Vector3(sc, sc, 0);
        }
    }

    /// <summary>Snaps the cell nearest the view's centre there over half a second; none without cells.</summary>
    public virtual void SnapItem()
    {
        readyToSnap = false;
        int best = -1;
        float bestD = float.MaxValue;
        var centre = new Vector2(layout.viewport.X / 2, -layout.viewport.Y / 2 - Offset);
        for (int i = 0; i < items.Count; i++)
        {
            float d = Vector2.Distance(layout.SlotPos(items[i].index), centre);
            if (d < bestD) { bestD = d; best = items[i].index; }
        }
        snapSelectItem = best;
        if (best >= 0) MoveScrollByIndex(best, true, 0.5f, MoveScrollIndexType.Center);
    }

    /// <summary>Whether a list moving at this speed may snap.</summary>
    public static bool CanSnap(bool ready, float speed) => ready && speed < SnapSpeed;

    protected override void Update()
    {
        float y = view.Node.LocalPosition.Y;
        if (y != lastY) { lastY = y; Shrink(); Recycle(); }
        if (snapItemToCenter && CanSnap(readyToSnap, view.CurrentMomentum.Length() / Math.Max(Time.DeltaTime, 1e-4f))) SnapItem();
    }
}
