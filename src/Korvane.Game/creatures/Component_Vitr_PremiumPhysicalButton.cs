using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
namespace Zarvo.Korvane;

/// <summary>A popup's button that leads to the sleep room of the home where most creatures sleep.</summary>
public sealed class Component_Vitr_PremiumPhysicalButton : Popup
{
    public global::Korvane.Engine.UiButton? PhysicalButton;
    public Component_MonsterHome? monsterHome;
    public Component_MonsterHome? monsterHome_most;
    public readonly List<Component_MonsterHome> monsterHomes = new();

    /// <summary>Replaces this popup with the sleep room of the home with the most sleepers; nothing when nobody sleeps.</summary>
    public void ClickButton()
    {
        monsterHomes.Clear();
        monsterHome_most = null;
        foreach (var h in Component_MonsterHome.GetAllMonsterHomes())
        {
            monsterHome = h;
            monsterHomes.Add(h);
            if (monsterHome_most is null || h.Sleepers.Count > monsterHome_most.Sleepers.Count) monsterHome_most = h;
        }
        if (monsterHome_most is not { Sleepers.Count: > 0 } chosen) return;
        PopupManager.Instance?.HidePopup();
        SleepRoom.Open(chosen);
        monsterHomes.Clear();
    }
}
