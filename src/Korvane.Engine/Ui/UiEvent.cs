namespace Korvane.Engine;

/// <summary>A list of callbacks a widget raises (a click, a change, a submit). A failing callback is logged; the rest still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> actions = new();

    public int Count => actions.Count;
    public void Add(Action a) { if (a is not null) actions.Add(a); }
    public void Remove(Action a) => actions.Remove(a);
    public void Clear() => actions.Clear();
    /// <summary>Replaces every callback with this one.</summary>
    public void Set(Action a) { actions.Clear(); Add(a); }

    public void Invoke()
    {
        foreach (var a in actions.ToArray())
        {
            try { a(); }
            catch (Exception e)
            {
                if (Engine.CurrentOrNull is { } engine) engine.Report(e, "UI event callback");
                else EngineLog.Exception(e, "UI event callback");
            }
        }
    }
}
