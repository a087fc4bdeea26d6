/*
 * Shows a long list through a small pool of item views that change ends as the scroll panel moves.
 * Initialize takes the scroll view, sort direction and fill callback; SetTotalSize then goes
 * through RebuildItems, which sizes the pool, to ResetPosition, which lays the views out and
 * records the origin and both bounds. After that, Update compares the panel's position with the
 * bounds, moves whole rows between the ends and has the owner refill them. The order of items,
 * their Index values, boundIndex and boundPositions must change together, or rows appear with the
 * wrong data or in the wrong place.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A list of any length over a small pool of item views, next to a scroll view: while the panel moves, the row that
/// left the panel at one end goes to the other end with the next data index and the owner fills it. Vertical lists
/// may show several items per row (a group); horizontal lists put every item in one line.
/// </summary>
public sealed class InfiniteScroller : Component
{
    public delegate void ItemUpdateHandler(ScrollerItem item);

    public UiScrollView? ScrollView;
    public SpringPanel? Springer;
    public Template? Blueprint;
    public Func<ScrollerItem>? Instantiator;
    public InfiniteScrollbar? Scrollbar;
    public ItemUpdateHandler? OnItemUpdate;
    public Vector2 ItemSize = new(100, 100);

    private UiPanel panel = null!;
    private SceneNode panelTransform = null!;
    private int totalSize = -1;
    /// <summary>
    /// Rows sent from the front to the end since the last reset. The first pooled row shows this
    /// data row, so it runs from 0 to the number of rows the pool cannot hold.
    /// </summary>
    private int boundIndex;
    private int groupSize = 1;
    private float itemSizeToMoveDir;
    /// <summary>
    /// Panel position just after a reset plus the length of the extra slots; FocusOnChild takes
    /// that length off again.
    /// </summary>
    private float originPosition;
    private float lastPosition;
    /// <summary>
    /// Panel positions that trigger a move: passing [1] sends the first row to the end, passing [0]
    /// on the way back brings the last row to the front. They stay one row length apart.
    /// </summary>
    private readonly float[] boundPositions = new float[2];
    private float groupSortOffset;
    private bool isNegativeSortDir;
    private readonly List<ScrollerItem> items = new();
    /// <summary>
    /// Scratch rows for a single move, filled before items is reordered so that both end rows can
    /// still be paired column by column.
    /// </summary>
    private readonly List<ScrollerItem> firstItems = new(), lastItems = new();
    private int numberOfExtraSlots;
    private bool isAdditionalBuildDone;
    public bool IsInitialized { get; private set; }
    /// <summary>
    /// Origin of the first reset. Later resets keep it, which gives ResetPanelPos a fixed place to
    /// return to.
    /// </summary>
    private float? initializePos;
    public Vitr_DragScroll_MonoManager? dragScrollManager;
    /// <summary>
    /// Pool size the last rebuild aimed for; it exceeds items.Count when a view could not be made.
    /// </summary>
    private int lastItemCount;
    private float leadingSpace;
    private UiWidget? leadingSpacer;

    /// <summary>
    /// Room kept free before the first item of a horizontal list, for a card the owner pins there: the items start
    /// this far in, and the list's scroll range grows by it, so the last item still comes fully into view.
    /// </summary>
    public float LeadingSpace
    {
        get => leadingSpace;
        set
        {
            // NaN, infinity and negative values count as no room, so the layout sums stay finite.
            value = float.IsFinite(value) ? Math.Max(0, value) : 0;
            if (value == leadingSpace) return;
            leadingSpace = value;
            // The room shifts items, spacer and bounds alike, so the list is laid out again from
            // its start.
            if (IsInitialized) ResetPosition();
        }
    }

    /// <summary>The pooled views in display order (row by row).</summary>
    public IReadOnlyList<ScrollerItem> Items => items;
    public int GroupSize => groupSize;
    public float OriginPosition => originPosition;
    public int BoundIndex => boundIndex;
    public float BackwardBound => boundPositions[0];
    public float ForwardBound => boundPositions[1];
    public bool IsNegativeSortDir => isNegativeSortDir;
    public float GroupSortOffset => groupSortOffset;
    public UiPanel Panel => panel;

    private bool IsVertical => ScrollView!.Movement == Movement.Vertical;
    /// <summary>
    /// Sign of the panel's movement when the list advances. A top-anchored vertical list runs
    /// downwards, so its panel moves up and the sign is +1.
    /// </summary>
    private float Sigma => isNegativeSortDir ? 1 : -1;
    private float PanelPosition => IsVertical ? panelTransform.LocalPosition.Y : panelTransform.LocalPosition.X;
    /// <summary>
    /// The clip region holds its centre in X and Y and its size in Z and W.
    /// </summary>
    private float PanelSize { get { var r = panel.FinalClipRegion; return IsVertical ? r.W : r.Z; } }

    /// <summary>
    /// Set ItemSize, Blueprint or Instantiator, and the group size beforehand: the item length is
    /// read here, and without needWait the pool is built before this returns. A missing scroll view
    /// or an unsupported movement logs an error and destroys this component.
    /// </summary>
    public void Initialize(int totalSize, ItemUpdateHandler onUpdate, bool needWait, int numberOfExtraSlots)
    {
        ScrollView ??= Node.GetComponent<UiScrollView>();
        if (ScrollView is null)
        {
            EngineLog.Error("InfiniteScroller - no scroll view found: assign one or attach one to the same node.", Node);
            SceneNode.Destroy(this);
            return;
        }
        // Only a manager found or added here gets its bounds function set. An owner that assigns
        // its own manager has to set GetContentBoundsFunc itself.
        if (dragScrollManager is null)
        {
            dragScrollManager = Node.GetComponent<Vitr_DragScroll_MonoManager>() ?? Node.AddComponent<Vitr_DragScroll_MonoManager>();
            dragScrollManager.GetContentBoundsFunc = GetScrollBounds;
        }
        if (ScrollView.Movement is not (Movement.Horizontal or Movement.Vertical))
        {
            EngineLog.Error("InfiniteScroller - Only Horizontal or Vertical scrollview movements are allowed!", Node);
            SceneNode.Destroy(this);
            return;
        }
        if (groupSize < 1)
        {
            EngineLog.Info("InfiniteScroller - groupSize must be equal to or greater than 1. Force-assigning groupSize to 1.", Node);
            groupSize = 1;
        }
        panel = ScrollView.Panel;
        panelTransform = ScrollView.Node;
        items.Clear(); firstItems.Clear(); lastItems.Clear();
        boundPositions[0] = boundPositions[1] = 0;
        this.numberOfExtraSlots = numberOfExtraSlots;
        // Must come before SetTotalSize, as RebuildItems and ResetPosition return at once while it
        // is false.
        IsInitialized = true;
        var pivot = ScrollView.ContentPivot;
        // The pivot gives the anchored end: top for a vertical list or right for a horizontal one
        // means that later items lie towards negative coordinates.
        isNegativeSortDir = IsVertical
            ? pivot is Pivot.TopLeft or Pivot.Top or Pivot.TopRight
            : pivot is Pivot.TopRight or Pivot.Right or Pivot.BottomRight;
        groupSortOffset = pivot switch
        {
            Pivot.TopLeft or Pivot.Left or Pivot.BottomLeft => 0,
            Pivot.Top or Pivot.Center or Pivot.Bottom => 0.5f,
            _ => 1,
        };
        itemSizeToMoveDir = IsVertical ? ItemSize.Y : ItemSize.X;
        OnItemUpdate = onUpdate;
        if (needWait) StartRoutine(SetTotalSizeLater(totalSize));
        else SetTotalSize(totalSize, false);
    }

    private IEnumerator SetTotalSizeLater(int size)
    {
        // Until the wait ends totalSize keeps its former value, -1 on a new scroller, so Update
        // moves no rows for it.
        yield return new WaitForSeconds(0.1f);
        SetTotalSize(size, false);
    }

    public void SetTotalSize(int totalSize, bool IsRefresh)
    {
        // While GemBuyOnShow is set, a call that is no refresh leaves both the size and the items
        // as they are. Initialize passes false, so it is held back too.
        if (InLevel_UIEventHandler.GemBuyOnShow && !IsRefresh) return;
        this.totalSize = totalSize;
        RebuildItems();
    }

    public int GetTotalSize() => totalSize;

    public void SetGroupSize(int groupSize)
    {
        if (groupSize < 1)
        {
            EngineLog.Warning("InfiniteScroller.SetGroupSize - groupSize must be equal to or greater than 1!", Node);
            return;
        }
        // Before Initialize the value is only stored; afterwards the pool is resized, since it
        // holds whole rows.
        this.groupSize = groupSize;
        if (IsInitialized) RebuildItems();
    }

    public void RebuildAfterInitialization()
    {
        // Only the first call rebuilds, and Initialize does not clear the flag.
        if (isAdditionalBuildDone) return;
        isAdditionalBuildDone = true;
        RebuildItems();
    }

    /// <summary>
    /// Brings the pool to the size the clip needs, hides views the data does not reach and starts
    /// the list from its beginning.
    /// </summary>
    public void RebuildItems()
    {
        if (!IsInitialized) return;
        float s = itemSizeToMoveDir;
        // Rows that cover the clip, plus the extra slots, plus two spare. A clip of 1000 with rows
        // of 150 and no extra slots gives 7 + 2 = 9 rows, or 27 views at three per row.
        int n = groupSize * ((int)MathF.Ceiling(PanelSize / s) + numberOfExtraSlots + 2);
        if (lastItemCount < n)
        {
            while (items.Count < n)
            {
                var item = MakeItem();
                // Without this exit, a source that yields no view would keep the loop running
                // forever.
                if (item is null) break;
                item.Cache();
                items.Add(item);
            }
        }
        else
        {
            // The cap guards against a pool that was never filled up to lastItemCount. Taking
            // views from the front is harmless because ResetPosition numbers the rest from 0
            // again.
            for (int i = 0, remove = Math.Min(lastItemCount - n, items.Count); i < remove; i++)
            {
                var item = items[0];
                items.RemoveAt(0);
                if (item.Node.GetComponentInChildren<DrawnObject>(true) is { } drawn) drawn.DestroyDrawnObject_Immediate();
                SceneNode.Destroy(item.Node);
            }
        }
        lastItemCount = n;
        for (int i = 0; i < items.Count; i++) items[i].Node.SetActive(i < totalSize);
        ResetPosition();
    }

    /// <summary>
    /// Blueprint takes precedence over Instantiator. A blueprint node without a ScrollerItem gets
    /// one; null tells RebuildItems to stop filling.
    /// </summary>
    private ScrollerItem? MakeItem()
    {
        if (Blueprint is not null)
        {
            var node = ListViews.Make(Blueprint, Node);
            if (node is null) return null;
            return node.GetComponent<ScrollerItem>() ?? node.AddComponent<ScrollerItem>();
        }
        var made = Instantiator?.Invoke();
        if (made is null) EngineLog.Error("InfiniteScroller - no blueprint and no instantiator to make item views.", Node);
        return made;
    }

    /// <summary>
    /// Numbers the views from 0, places them and measures a new origin. The steps build on each
    /// other: the scroll view is reset over the placed content, and the origin is read from where
    /// that reset leaves the panel.
    /// </summary>
    public void ResetPosition()
    {
        if (!IsInitialized) return;
        if (InLevel_UIEventHandler.GemBuyOnShow && !InLevel_UIEventHandler.IsRefreshShop) return;
        ResetPanelPos(false);
        int g = groupSize;
        float a = isNegativeSortDir ? -1 : 1;
        var clip = panel.FinalClipRegion;
        bool limits = dragScrollManager is { isLimitScrollArea: true };
        for (int k = 0; k < items.Count; k++)
        {
            int i = k / g, j = k % g;
            int index = i * g + j;
            items[k].Index = index;
            Vector3 pos;
            if (IsVertical)
            {
                // Centres the row's columns on x = 0: three items 215 wide stand at -215, 0 and
                // 215. With a right-hand pivot the first column is at 215 and the rest follow to
                // the left.
                float c = groupSortOffset == 1 ? 0.5f * ItemSize.X * (g - 1) : -0.5f * ItemSize.X * (g - 1);
                float d = groupSortOffset == 1 ? -1 : 1;
                pos = new Vector3(c + d * ItemSize.X * j, a * ItemSize.Y * i, 0);
            }
            else
            {
                float cx = limits ? 0 : clip.X;
                // The first item's edge meets the clip's edge, after any kept room. With a clip
                // 480 wide centred on 0, items of 100 and no room, the first centre is 50 - 240 =
                // -190.
                pos = new Vector3(a * ((index + 0.5f) * ItemSize.X + cx - clip.Z / 2 + LeadSpace), clip.Y, 0);
            }
            items[k].Node.LocalPosition = pos;
        }
        PlaceLeadingSpacer(clip, limits);
        ScrollView!.ResetPosition();
        float s = itemSizeToMoveDir, e = numberOfExtraSlots, sigma = Sigma;
        // Must follow the scroll view's reset, which may move the panel; the bounds below are
        // measured from here.
        originPosition = lastPosition = PanelPosition + s * e;
        initializePos ??= originPosition;
        // With room kept before the first item, an item leaves the clip that much later.
        float lead = sigma * LeadSpace;
        // With rows of 150 and no extra slots the bounds lie 75 and 225 past the origin, so the
        // first row is recycled once it is half a row beyond the anchored edge.
        boundPositions[0] = originPosition + sigma * (s + 3 * s * e) * 0.5f + lead;
        boundPositions[1] = originPosition + sigma * (s + s * e) * 1.5f + lead;
        boundIndex = 0;
        // The views carry new indices by now, so each one within the data is filled again through
        // the owner's callback.
        UpdateItems();
        var lp = panelTransform.LocalPosition;
        dragScrollManager?.UpdateOrigin(new Vector2(lp.X, lp.Y));
    }

    /// <summary>The kept room counts only along a horizontal list.</summary>
    private float LeadSpace => IsVertical ? 0 : leadingSpace;

    /// <summary>
    /// An empty widget over the kept room, so the scroll view's content starts where the room does: a reset shows the
    /// room and the first item after it, and the far end is reached with the room scrolled away.
    /// </summary>
    private void PlaceLeadingSpacer(Vector4 clip, bool limits)
    {
        if (LeadSpace <= 0)
        {
            // The spacer is hidden and kept for the next time room is wanted.
            if (leadingSpacer is { IsDestroyed: false } off) off.Node.SetActive(false);
            return;
        }
        if (leadingSpacer is not { IsDestroyed: false })
        {
            var n = new SceneNode("LeadingSpace", Node);
            leadingSpacer = n.AddComponent<UiWidget>();
        }
        leadingSpacer.Node.SetActive(true);
        leadingSpacer.Width = (int)MathF.Ceiling(LeadSpace);
        leadingSpacer.Height = (int)ItemSize.Y;
        float a = isNegativeSortDir ? -1 : 1, cx = limits ? 0 : clip.X;
        // Centred on the kept room: with a clip 480 wide and room of 120 it sits at -180 and spans
        // -240 to -120, where the first item begins.
        leadingSpacer.Node.LocalPosition = new Vector3(a * (cx - clip.Z / 2 + LeadSpace / 2), clip.Y, 0);
    }

    public void UpdateItems()
    {
        for (int i = 0; i < items.Count; i++) UpdateItem(items[i]);
    }

    private void UpdateItem(ScrollerItem item)
    {
        // Hides the unused places of an incomplete last row: with 1000 entries in threes, that row
        // has indices 999 to 1001 and only 999 shows.
        if (item.Index < 0 || item.Index >= totalSize) { item.Node.SetActive(false); return; }
        item.Node.SetActive(true);
        OnItemUpdate?.Invoke(item);
    }

    protected override void Update()
    {
        if (!IsInitialized || ScrollView is null) return;
        // Rows left to move: whole rows, so a grouped list stops with its last row in the pool.
        int g = groupSize;
        // Both counts round up to whole rows: 1000 entries in threes are 334 rows, a pool of 27
        // has 9, so at most 325 moves lead to the end.
        int diff = (totalSize + g - 1) / g - (items.Count + g - 1) / g;
        if (totalSize - items.Count > 0 && diff > 0)
        {
            float p = PanelPosition, delta = p - lastPosition;
            if (delta != 0)
            {
                // Forward means towards higher indices, which is a rising panel position in a
                // negative sort direction and a falling one otherwise.
                bool forward = isNegativeSortDir ? delta > 0 : delta < 0;
                float sigma = Sigma;
                if (forward)
                {
                    if (boundIndex < diff)
                    {
                        // Loops because the panel can cross several rows in one frame. With bounds
                        // 75 and 225 and the panel at 400, two moves follow and the bounds end at
                        // 375 and 525.
                        while (isNegativeSortDir ? p > boundPositions[1] : p < boundPositions[1])
                        {
                            boundPositions[0] += sigma * itemSizeToMoveDir;
                            boundPositions[1] += sigma * itemSizeToMoveDir;
                            boundIndex++;
                            MoveFirstRowToEnd(-sigma);
                            // Stops with the last data row in the pool, even if the panel is
                            // dragged further.
                            if (boundIndex >= diff) break;
                        }
                        // The moved views change the content's extent, so bounds measured earlier
                        // no longer hold.
                        ScrollView.InvalidateBounds();
                    }
                }
                else if (boundIndex >= 1)
                {
                    // The mirror of the forward loop; it ends at boundIndex 0, where the first
                    // data row is back in the pool.
                    while (isNegativeSortDir ? p < boundPositions[0] : p > boundPositions[0])
                    {
                        boundPositions[0] -= sigma * itemSizeToMoveDir;
                        boundPositions[1] -= sigma * itemSizeToMoveDir;
                        boundIndex--;
                        MoveLastRowToFront(sigma);
                        if (boundIndex <= 0) break;
                    }
                    ScrollView.InvalidateBounds();
                }
            }
            lastPosition = p;
        }
        UpdateScrollbar();
    }

    private Vector3 Shift(Vector3 at, float sign) =>
        IsVertical ? at with { Y = at.Y + ItemSize.Y * sign } : at with { X = at.X + ItemSize.X * sign };

    /// <summary>
    /// Reuses the first row as the one after the last. Sign is the direction in which later items
    /// lie, the opposite of Sigma.
    /// </summary>
    private void MoveFirstRowToEnd(float sign)
    {
        int g = groupSize, count = items.Count;
        if (count < g) return;
        firstItems.Clear(); lastItems.Clear();
        for (int j = 0; j < g; j++) { firstItems.Add(items[j]); lastItems.Add(items[count - g + j]); }
        items.RemoveRange(0, g);
        items.AddRange(firstItems);
        for (int j = 0; j < g; j++)
        {
            var f = firstItems[j]; var l = lastItems[j];
            // Columns are paired, so an item keeps its place in the row: after 24, 25, 26 the
            // moved views get 27, 28, 29.
            f.Index = l.Index + g;
            f.Node.LocalPosition = Shift(l.Node.LocalPosition, sign);
            UpdateItem(f);
        }
    }

    /// <summary>
    /// Reuses the last row as the one before the first, with indices a group size lower and
    /// positions one step back towards the list's start.
    /// </summary>
    private void MoveLastRowToFront(float sign)
    {
        int g = groupSize, count = items.Count;
        if (count < g) return;
        firstItems.Clear(); lastItems.Clear();
        for (int j = 0; j < g; j++) { firstItems.Add(items[j]); lastItems.Add(items[count - g + j]); }
        items.RemoveRange(count - g, g);
        items.InsertRange(0, lastItems);
        for (int j = 0; j < g; j++)
        {
            var f = firstItems[j]; var l = lastItems[j];
            l.Index = f.Index - g;
            l.Node.LocalPosition = Shift(f.Node.LocalPosition, sign);
            UpdateItem(l);
        }
    }

    /// <summary>
    /// Both ends of the whole list along the scroll axis, smaller first, worked out from the row
    /// count because the pool covers only part of it.
    /// </summary>
    public (float, float) GetScrollBounds()
    {
        float s = itemSizeToMoveDir, e = numberOfExtraSlots, sigma = Sigma;
        float k = IsVertical ? 0.5f : 2.5f;
        float first = originPosition + sigma * (s + s * e) * k;
        int rows = (totalSize + groupSize - 1) / groupSize;
        // For 334 rows of 150 with no extra slots, a top-anchored list runs from 75 above the
        // origin down to 50,025 below it.
        float second = first - sigma * (s * rows + LeadSpace);
        return first <= second ? (first, second) : (second, first);
    }

    public void ResetPanelPos(bool IsRefresh)
    {
        if (InLevel_UIEventHandler.GemBuyOnShow && !IsRefresh) return;
        // Does nothing before the first reset has stored a position, or when the scroll area is
        // not limited.
        if (initializePos is not { } at || dragScrollManager is not { isLimitScrollArea: true }) return;
        var lp = panelTransform.LocalPosition;
        panelTransform.LocalPosition = IsVertical ? lp with { Y = at } : lp with { X = at };
    }

    public void SetPanelOffset(Vector2 offset, bool IsReFresh)
    {
        if (InLevel_UIEventHandler.GemBuyOnShow && !IsReFresh) return;
        var c = panel.ClipOffset;
        // Only the scroll axis takes the offset; the other keeps its current value.
        panel.ClipOffset = IsVertical ? new Vector2(c.X, offset.Y) : new Vector2(offset.X, c.Y);
    }

    /// <summary>
    /// Springs the panel to where the row holding this data index is centred in the clip, as far as
    /// the list's ends allow. Does nothing without a Springer.
    /// </summary>
    public void FocusOnChild(int index)
    {
        if (Springer is null) return;
        Springer.Enabled = false;
        // Clamped to existing rows, so a negative index means the first row; an empty list gives
        // row 0.
        int row = Math.Clamp(index / groupSize, 0, Math.Max(0, (totalSize - 1) / groupSize));
        float P = PanelSize, s = itemSizeToMoveDir, d = isNegativeSortDir ? -1 : 1;
        float start = originPosition - s * numberOfExtraSlots;
        float far = start + d * (P - s * totalSize);
        // In a top-anchored list with a clip of 1000, rows of 150 and start 0, row 10 has its
        // middle at 1575, so the panel goes to 1575 - 500 = 1075. Row 0 gives -425 and is held at
        // the start.
        float target = d * P / 2 + start - d * s * row - d * s / 2;
        float lower = isNegativeSortDir ? start : far, upper = isNegativeSortDir ? far : start;
        if (target < lower) target = lower;
        else if (target > upper) target = upper;
        var lp = panelTransform.LocalPosition;
        Springer.Target = IsVertical ? lp with { Y = target } : lp with { X = target };
        Springer.Enabled = true;
    }

    public void MoveToPosition(Vector3 position)
    {
        if (Springer is null) return;
        // The infinite strength remains on the Springer after the call; FocusOnChild sets none of
        // its own.
        Springer.Strength = float.PositiveInfinity;
        Springer.Enabled = false;
        var lp = panelTransform.LocalPosition;
        Springer.Target = IsVertical ? lp with { Y = position.Y } : lp with { X = position.X };
        Springer.Enabled = true;
        Springer.Strength = float.PositiveInfinity;
    }

    private void UpdateScrollbar()
    {
        if (Scrollbar is null) return;
        float P = PanelSize;
        float L = itemSizeToMoveDir * ((totalSize - 1) / groupSize + 1);
        float end = originPosition;
        // The panel travels only the length that does not fit: 50,100 of rows in a clip of 1000
        // leave 49,100. If all fits, both ends are equal and the thumb fills its track.
        if (P < L) end += (L - P) * Sigma;
        Scrollbar.Draw(IsVertical, originPosition, end, PanelPosition, P);
    }
}
