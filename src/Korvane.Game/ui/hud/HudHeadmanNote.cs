using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

// The HUD's headman button: it opens the headman's notebook, in the home camp once the opening guide is past its
// first lessons.
public partial class InLevel_UIEventHandler
{
    /// <summary>The guide step the notebook's buttons wait for: they show above it.</summary>
    public const int k_headmanNoteAfterStep = 19;

    public SceneNode? MayorEntryButton;

    /// <summary>Whether the notebook may be offered now: the opening guide is far enough.</summary>
    public static bool HeadmanNoteOffered => (int)GuideManager.Instance.currentStep > k_headmanNoteAfterStep;

    public void MayorEntry_Button_Pressed()
    {
        VxAnalyticsHelper.SendUIEvent("InGame", "HeadmanNote");
        HeadmanNoteMenuPopup.Show();
    }

    private void BuildHeadmanButton()
    {
        if (BottomRight is null || MayorEntryButton is not null) return;
        // above the creature book's button, which it covered when both stood at the same place (a narrow window has
        // no room for it beside)
        MayorEntryButton = HudTemplate.BookButton(BottomRight, "MayorEntry_Button", "Button_Green", "Icon_Check",
            new Vector3(-760, 250, 0), MayorEntry_Button_Pressed, out _);
        RefreshHeadmanButton();
    }

    public void RefreshHeadmanButton() => MayorEntryButton?.SetActive(HeadmanNoteOffered && Game.InAHomeArea);
}
