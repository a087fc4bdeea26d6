using System.Collections;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The preload list (blueprints that screens will need, loaded in the background one per frame) and delayed
/// actions. Both run as routines on the <see cref="Globals"/> component.
/// </summary>
public partial class Globals
{
    /// <summary>Names waiting to be loaded, first in first out; a name waits at most once.</summary>
    public readonly Queue<string> preLoadObjectQueue = new();

    /// <summary>The preload routine that is running, or none.</summary>
    public Routine? loadObjectFromPreQueueTasklet;

    /// <summary>Names whose background load has started and not yet reported completion.</summary>
    public readonly List<string> waitAsyncLoadList = new();

    public void AddPreLoadObject(string blueprintName)
    {
        if (string.IsNullOrEmpty(blueprintName))
        {
            GuiManager.ErrorMessage("Tried to queue a blueprint with an empty name for preloading.");
            return;
        }
        if (!preLoadObjectQueue.Contains(blueprintName)) preLoadObjectQueue.Enqueue(blueprintName);
    }

    public void AddPreloadObject(IEnumerable<string>? blueprintNameList)
    {
        if (blueprintNameList is null) return;
        foreach (var name in blueprintNameList) AddPreLoadObject(name);
    }

    /// <summary>
    /// Empties the queue into background loads. Scattered: one load per frame, the first in the frame after the
    /// call, by a new preload routine that replaces any running one. Otherwise every load starts within the call.
    /// </summary>
    public void LoadCurrentObjectsFromPreList(bool isScatterLoad)
    {
        if (isScatterLoad)
        {
            if (loadObjectFromPreQueueTasklet is { } running) StopRoutine(running);
            loadObjectFromPreQueueTasklet = StartRoutine(LoadObjectsFromPreListCor());
            return;
        }
        while (preLoadObjectQueue.Count > 0) StartOneLoad();
    }

    /// <summary>One load per frame; names queued while it runs are taken up too.</summary>
    public IEnumerator LoadObjectsFromPreListCor()
    {
        // Routines take their first step when started: this wait puts the first load in the next frame.
        yield return null;
        while (preLoadObjectQueue.Count > 0)
        {
            StartOneLoad();
            yield return null;
        }
    }

    /// <summary>Spreads the queue evenly over <paramref name="loadTime"/> seconds of game time, starting in the next frame.</summary>
    public IEnumerator LoadObjectsFromPreListCor(float loadTime)
    {
        yield return null;
        if (preLoadObjectQueue.Count == 0) yield break;
        float interval = float.IsFinite(loadTime) && loadTime > 0 ? loadTime / preLoadObjectQueue.Count : 0f;
        while (preLoadObjectQueue.Count > 0)
        {
            StartOneLoad();
            yield return new WaitForSeconds(interval);
        }
    }

    public void AddInAsyncLoadCacheList(string blueprintName)
    {
        lock (waitAsyncLoadList)
        {
            if (!waitAsyncLoadList.Contains(blueprintName)) waitAsyncLoadList.Add(blueprintName);
        }
    }

    public void AsyncLoadComplete(string blueprintName)
    {
        lock (waitAsyncLoadList) waitAsyncLoadList.Remove(blueprintName);
    }

    private void StartOneLoad()
    {
        var name = preLoadObjectQueue.Dequeue();
        if (!BlueprintDB.AsyncLoadBlueprint(name, AsyncLoadComplete)) AddInAsyncLoadCacheList(name);
    }

    /// <summary>Runs the action after <paramref name="seconds"/> of game time; dropped silently when asked and the scene changed.</summary>
    public Routine? WaitThenDo(float seconds, Action? actionOnComplete, bool abortIfSceneChanges)
    {
        if (actionOnComplete is null)
        {
            GuiManager.ErrorMessage("[Globals::WaitThenDo] no action to run.");
            return null;
        }
        return StartRoutine(Co_WaitThenDo(seconds, actionOnComplete, abortIfSceneChanges));
    }

    public IEnumerator Co_WaitThenDo(float seconds, Action actionOnComplete, bool abortIfSceneChanges)
    {
        var scene = Game.SceneID;
        yield return new WaitForSeconds(float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f);
        if (abortIfSceneChanges && Game.SceneID != scene) yield break;
        actionOnComplete();
    }
}
