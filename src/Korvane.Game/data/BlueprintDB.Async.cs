using Korvane.Engine;

namespace Zarvo.Korvane;

public static partial class BlueprintDB
{
    /// <summary>
    /// True at once when the blueprint is cached. Otherwise starts loading it from the built-in content and returns
    /// false; the load completes on a later frame, stores the blueprint in the cache and calls
    /// <paramref name="onComplete"/> with the name. A name that is nothing is reported when the load ends, and the
    /// completion is still called so that callers waiting on it do not wait forever.
    /// </summary>
    public static bool AsyncLoadBlueprint(string name, Action<string>? onComplete)
    {
        if (string.IsNullOrEmpty(name))
        {
            GuiManager.ErrorMessage("Could not find a blueprint to load with the name [" + name + "]");
            return true;
        }
        if (NameToBlueprintMap.TryGetValue(name, out var cached) && cached is not null && Templates.Get(name) == cached) return true;

        var request = Resources.LoadAsync<Template>(name);
        request.Completed += r =>
        {
            if (r.GetAsset<Template>() is { } t) NameToBlueprintMap[name] = t;
            else GuiManager.ErrorMessage("Could not find a blueprint to load with the name [" + name + "]");
            onComplete?.Invoke(name);
        };
        return false;
    }
}
