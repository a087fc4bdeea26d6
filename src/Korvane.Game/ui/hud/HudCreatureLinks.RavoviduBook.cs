using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

// The creature book's round button on the HUD: shown in the home camp by the book's rule, with the count of the
// merges the book could start now.
public partial class InLevel_UIEventHandler
{
    public SceneNode? Obj_RavoviduBookButton;
    public Button_IconEntryContainer? RavoviduBookIconEntry;

    public void RavoviduBookButton_Pressed()
    {
        VxAnalyticsHelper.SendUIEvent("InGame", "RavoviduBook");
        GuideManager.Instance.OnRavoviduBookOpened();
        RavoviduBookView.Show();
    }

    public void ShowRavoviduBookPip(int count) => RavoviduBookIconEntry?.SetReceiveState(count);

    /// <summary>The button's visibility by the book's rule, and its count (a level or the camp just became ready).</summary>
    public void RefreshRavoviduBookButton()
    {
        Obj_RavoviduBookButton?.SetActive(RavoviduBookPip.ShouldRavoviduBookButtonBeVisible());
        RavoviduBookPip.ForceUpdatePIPCount();
    }

    private void BuildRavoviduBookButton()
    {
        if (BottomRight is null || Obj_RavoviduBookButton is not null) return;
        Obj_RavoviduBookButton = HudTemplate.BookButton(BottomRight, "Obj_RavoviduBookButton", "Button_Green", "Icon_Bolt",
            new Vector3(-760, 80, 0), RavoviduBookButton_Pressed, out var entry);
        RavoviduBookIconEntry = entry;
        DrawnObject.RavoviduBookPip = RavoviduBookPip.ForceUpdatePIPCount;
        RefreshRavoviduBookButton();
    }
}
