using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

// A creature of a series with its own looks is introduced with the showcase the first time one appears in a run.
public partial class InLevel_UIEventHandler
{
    /// <summary>The series already introduced in this run.</summary>
    public readonly List<string> haveExclusiveAppearanceRavoviduGroup = new();

    /// <summary>The series the guide introduces itself.</summary>
    public readonly List<CategoryID> guideRavoviduGroup = [CategoryID.TigerPoliceSeries, CategoryID.SamuraiDogSeries, CategoryID.BrindleEagleSeries];

    /// <summary>
    /// In the camp, an object of a series with its own looks not yet introduced queues the showcase (unless the guide
    /// introduces that series); one series per object.
    /// </summary>
    public void OnShowExclusiveAppearanceRavovidu(string? blueprintName)
    {
        if (!DrawnObject.InHomeArea || blueprintName is null || !MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var def) || def.Categories is not { Count: > 0 } categories)
            return;
        foreach (var c in categories)
        {
            string group = c.ToString();
            if (!group.Contains("Series", StringComparison.Ordinal) || haveExclusiveAppearanceRavoviduGroup.Contains(group)
                || !Globals.HaveExclusiveAppearanceRavoviduGroup.Contains(c))
                continue;
            haveExclusiveAppearanceRavoviduGroup.Add(group);
            if (!guideRavoviduGroup.Contains(c)) OnSaveAndLoadAction(OnShowMonsterPopup, blueprintName);
            return;
        }
    }

    /// <summary>The deferred showcase: the next deferred action waits until it is closed.</summary>
    public void OnShowMonsterPopup(object[] args)
    {
        if (args is not [string name, ..]) { SetTaskActionRunning(false); return; }
        EggScreens.EnsureRegistered();
        void Release() => SetTaskActionRunning(false);
        // However the showcase goes (its button or the back path), the queue moves on.
        var d = new MonsterShowDefinition(name, Release) { OnDisappear = Release };
        PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
    }

    private static void ObjectShown(string blueprintName) => Current?.OnShowExclusiveAppearanceRavovidu(blueprintName);

    private static void ObjectRevived(DrawnObject o) => Current?.OnShowExclusiveAppearanceRavovidu(o.Definition?.BlueprintName);

    private static void HookShowcase()
    {
        DrawnObject.CreateObjectWithBlueprintNameEvent -= ObjectShown;
        DrawnObject.CreateObjectWithBlueprintNameEvent += ObjectShown;
        DrawnObject.OnBecomeAlive -= ObjectRevived;
        DrawnObject.OnBecomeAlive += ObjectRevived;
    }
}
