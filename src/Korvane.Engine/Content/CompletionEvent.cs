namespace Korvane.Engine;

/// <summary>
/// The "Completed" event of an asynchronous operation: handlers added before the end run once when it ends; a handler
/// added after that runs at once. A handler that throws is reported, and the exception goes no further.
/// </summary>
internal sealed class CompletionEvent<T> where T : class
{
    private Action<T>? handlers;

    public void Add(Action<T>? h, T owner, bool isDone, string what)
    {
        if (h is null) return;
        if (isDone) Run(h, owner, what);
        else handlers += h;
    }

    public void Remove(Action<T>? h) => handlers -= h;

    /// <summary>Runs the waiting handlers once and forgets them.</summary>
    public void Fire(T owner, string what)
    {
        var h = handlers;
        handlers = null;
        if (h is not null) Run(h, owner, what);
    }

    private static void Run(Action<T> h, T owner, string what)
    {
        try { h(owner); }
        catch (Exception e) { ResourceRequest.Report(e, what); }
    }
}
