using Zarvo.Korvane;

namespace Korvane.ContentGen;

/// <summary>The bundles and packs: every object they hand out, and every chest that stands for a bundle, exists.</summary>
public static class PackChecks
{
    public static void Check(Func<string, List<string[]>?> rowsOf, HashSet<string> kinds, List<string> errors)
    {
        _ = rowsOf;
        foreach (var name in BuiltInBundles.ObjectNames().Distinct())
            if (!kinds.Contains(name)) errors.Add($"bundles: a bundle hands out [{name}], which is no object.");
        foreach (var bundle in BuiltInBundles.All())
            if (bundle.Config.InGameItemID is { Length: > 0 } chest && bundle.EnableConfig.EnableAction == BundleEnableAction.FALL_FROM_SKY && !kinds.Contains(chest))
                errors.Add($"bundles: [{bundle.ID}] falls as [{chest}], which is no object.");
    }
}
