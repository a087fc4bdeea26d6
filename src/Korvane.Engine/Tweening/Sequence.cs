/*
 * Builds a timeline of child tweens and callbacks and plays it as one tween. The adding methods
 * check that the sequence is still open, then Add keeps the items sorted by start time and
 * stretches length to cover them. During play, the inherited GotoPosition turns the sequence's
 * position into a loop and a fraction for Render, which closes any loops passed since the last
 * call and has RenderInner move each child through its own GotoPosition. Children carry a parent
 * reference, which makes the engine's update skip them.
 */
namespace Korvane.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Tweens added here are driven by the sequence only. Within one frame
/// the items run in timeline order (by start time, then the order they were added). Yoyo loops play the timeline
/// backwards without callbacks; Incremental loops restart.
/// </summary>
public sealed class Sequence : TweenBase
{
    /// <summary>
    /// Holds either a Tween or a Callback. Fired stops a callback from running twice in one loop;
    /// Touched records that a forward pass has reached the tween.
    /// </summary>
    private sealed class Item
    {
        public double At;
        public TweenBase? Tween;
        public Action? Callback;
        public long Order;
        public bool Fired, Touched;
    }

    private readonly List<Item> items = new();
    private double length, lastAppendAt;
    private long nextOrder;
    /// <summary>
    /// −1 means no loop has been entered, so the first Render has no earlier loop to close.
    /// </summary>
    private int currentLoop = -1;

    internal Sequence() : base(TweenKind.Sequence) => Ease = Ease.Linear;

    /// <summary>
    /// Playback is timed by length, so assigning Duration on a sequence changes no timing.
    /// </summary>
    internal override double LoopDuration => length;

    public Sequence Append(TweenBase t)
    {
        if (!Adopt(t)) return this;
        // Taken before Add stretches length. After appending a 2 s tween to an empty sequence this
        // is 0, so a joined 3 s tween also starts at 0 and the next append starts at 3.
        lastAppendAt = length;
        Add(new Item { At = length, Tween = t });
        return this;
    }

    /// <summary>Starts with the most recently appended item.</summary>
    public Sequence Join(TweenBase t)
    {
        if (!Adopt(t)) return this;
        Add(new Item { At = lastAppendAt, Tween = t });
        return this;
    }

    public Sequence Insert(float at, TweenBase t)
    {
        if (!Adopt(t)) return this;
        Add(new Item { At = Sanitize(at), Tween = t });
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // No item is stored: only the end moves, so a later Join still lines up with the last
        // appended tween.
        if (CheckOpen()) { length += Sanitize(seconds); Duration = (float)length; }
        return this;
    }

    /// <summary>Moves everything already in the sequence later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CheckOpen()) return this;
        double s = Sanitize(seconds);
        // An equal shift keeps the list sorted.
        foreach (var i in items) i.At += s;
        length += s;
        lastAppendAt += s;
        Duration = (float)length;
        return this;
    }

    public Sequence AppendCallback(Action a)
    {
        if (a is null) { EngineLog.Error($"AppendCallback on {Label} needs an action."); return this; }
        if (CheckOpen()) Add(new Item { At = length, Callback = a });
        return this;
    }

    public Sequence InsertCallback(float at, Action a)
    {
        if (a is null) { EngineLog.Error($"InsertCallback on {Label} needs an action."); return this; }
        if (CheckOpen()) Add(new Item { At = Sanitize(at), Callback = a });
        return this;
    }

    private bool CheckOpen()
    {
        if (killed) { EngineLog.Error($"Cannot add to {Label}: it was killed."); return false; }
        if (started) { EngineLog.Error($"Cannot add to {Label}: it has already started."); return false; }
        return true;
    }

    private bool Adopt(TweenBase? t)
    {
        if (!CheckOpen()) return false;
        if (t is null) { EngineLog.Error($"Cannot add a null tween to {Label}."); return false; }
        if (t == this || (t is Sequence s && s.Contains(this))) { EngineLog.Error($"Cannot add {Label} to itself."); return false; }
        if (t.killed) { EngineLog.Error($"Cannot add {t.Label} to {Label}: it was killed."); return false; }
        if (t.parent is not null) { EngineLog.Error($"Cannot add {t.Label} to {Label}: it is already in a sequence."); return false; }
        // An endless child has an infinite FullDuration, which would make length infinite too.
        if (t.EffectiveLoops < 0)
        {
            EngineLog.Warning($"{t.Label} loops for ever; inside {Label} it plays once.");
            t.Loops = 1;
        }
        // From here the child can join no other sequence, and AutoKill no longer kills it when it
        // finishes, so later loops can replay it.
        t.parent = this;
        t.position = 0;
        return true;
    }

    private bool Contains(TweenBase t)
    {
        foreach (var i in items)
            if (i.Tween == t || (i.Tween is Sequence s && s.Contains(t))) return true;
        return false;
    }

    /// <summary>
    /// Searches from the back and stops at an equal start time, so ties keep the order they were
    /// added. The child's FullDuration is read once, here: set its delay, duration and loops before
    /// adding it.
    /// </summary>
    private void Add(Item item)
    {
        item.Order = nextOrder++;
        int at = items.Count;
        while (at > 0 && items[at - 1].At > item.At) at--;
        items.Insert(at, item);
        double end = item.At + (item.Tween?.FullDuration ?? 0);
        if (end > length) length = end;
        Duration = (float)length;
    }

    /// <summary>
    /// Each child takes its own start values when the timeline reaches it.
    /// </summary>
    internal override void Begin() { }

    internal override void Render(int loop, double t, bool callbacks)
    {
        // Plays every skipped loop to its end, so a long frame loses no callbacks. Going from loop
        // 0 to 2 closes 0, then 1, before loop 2 is shown.
        while (currentLoop < loop)
        {
            if (currentLoop >= 0)
            {
                RenderInner(currentLoop, LoopType == LoopType.Yoyo && (currentLoop & 1) == 1 ? 0 : length, callbacks);
                // A yoyo's next loop starts where this one ended, so its children stay put and
                // only the callbacks are re-armed.
                if (LoopType != LoopType.Yoyo) ResetItems();
                else foreach (var i in items) i.Fired = false;
            }
            currentLoop++;
        }
        bool reversed = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        RenderInner(loop, reversed ? (1 - t) * length : t * length, callbacks);
    }

    private void RenderInner(int loop, double time, bool callbacks)
    {
        bool reversed = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (!reversed)
        {
            for (int k = 0; k < items.Count && !killed; k++)
            {
                var i = items[k];
                if (i.Callback is not null)
                {
                    // Fired is set even when callbacks are off, so a Goto past this point uses the
                    // callback up without running it.
                    if (!i.Fired && time >= i.At - Epsilon)
                    {
                        i.Fired = true;
                        if (callbacks) Fire(i.Callback, "callback");
                    }
                    continue;
                }
                var c = i.Tween!;
                if (c.killed || (c.completed && time - i.At >= c.FullDuration)) continue;
                // Leaving unreached tweens alone keeps them from taking start values before
                // earlier tweens have moved the node. Once touched, a tween is still updated when
                // time moves back before it, and shows its start.
                if (time < i.At - Epsilon && !i.Touched) continue;
                i.Touched = true;
                double local = Math.Clamp(time - i.At, 0, c.FullDuration);
                c.GotoPosition(local, callbacks);
            }
        }
        else
        {
            // Runs last to first so that, where tweens share a node, the earlier one writes last
            // and wins.
            for (int k = items.Count - 1; k >= 0 && !killed; k--)
            {
                var c = items[k].Tween;
                if (c is null || c.killed || !c.started) continue;
                // Otherwise the next forward loop could skip this child as already finished.
                c.completed = false;
                c.GotoPosition(Math.Clamp(time - items[k].At, 0, c.FullDuration), false);
            }
        }
    }

    /// <summary>
    /// Goes backwards so the earliest start value is written last: with moves 0→5 and 5→9 on one
    /// node, it ends at 0. Children stay started, so they reuse their first start values.
    /// </summary>
    private void ResetItems()
    {
        for (int k = items.Count - 1; k >= 0; k--)
        {
            var i = items[k];
            i.Fired = false;
            i.Touched = false;
            if (i.Tween is { killed: false } c) c.Rewind();
        }
    }

    internal override void Rewind()
    {
        ResetItems();
        currentLoop = -1;
        position = 0;
        completed = false;
        firedSteps = 0;
    }

    /// <summary>
    /// The sequence is marked killed before its children, so a child's OnKill that kills it again
    /// returns at the guard.
    /// </summary>
    internal override void KillCore(bool notify)
    {
        if (killed) return;
        base.KillCore(notify);
        foreach (var i in items) i.Tween?.KillCore(notify);
    }

    internal IEnumerable<TweenBase> Children => items.Where(i => i.Tween is not null).Select(i => i.Tween!);

    /// <summary>
    /// These hide the base setters only to return Sequence, so Append and Join can follow in a
    /// chain.
    /// </summary>
    public new Sequence SetId(object id) { base.SetId(id); return this; }
    public new Sequence SetName(string name) { base.SetName(name); return this; }
    public new Sequence SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { base.SetLoops(loops, type); return this; }
    public new Sequence SetEase(Ease ease) { base.SetEase(ease); return this; }
    public new Sequence SetEase(AnimationCurve curve) { base.SetEase(curve); return this; }
    public new Sequence SetUnscaled(bool unscaled = true) { base.SetUnscaled(unscaled); return this; }
    public new Sequence SetAutoKill(bool autoKill) { base.SetAutoKill(autoKill); return this; }
    public new Sequence SetTarget(SceneNode? target) { base.SetTarget(target); return this; }
    public new Sequence OnStart(Action a) { base.OnStart(a); return this; }
    public new Sequence OnStepComplete(Action a) { base.OnStepComplete(a); return this; }
    public new Sequence OnUpdate(Action a) { base.OnUpdate(a); return this; }
    public new Sequence OnComplete(Action a) { base.OnComplete(a); return this; }
    public new Sequence OnKill(Action a) { base.OnKill(a); return this; }
}
