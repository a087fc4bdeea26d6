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
        var n = Obj_RavoviduBookButton = new SceneNode("Obj_RavoviduBookButton", BottomRight) { LocalPosition = new Vector3(-760, 80, 0) };
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Green"; back.Type = SpriteType.Sliced; back.Width = 140; back.Height = 140; back.Depth = 1;
        var cover = new SceneNode("Cover", n).AddComponent<UiSprite>();
        cover.SpriteName = "illbook_Illustrated_Book_Orange"; cover.Type = SpriteType.Sliced; cover.Width = 76; cover.Height = 92; cover.Depth = 2;
        var mark = new SceneNode("Mark", n) { LocalPosition = new Vector3(2, 2, 0) }.AddComponent<UiSprite>();
        mark.SpriteName = "Icon_Bolt"; mark.Type = SpriteType.Simple; mark.Width = 50; mark.Height = 50; mark.Depth = 3;
        var pulse = n.AddComponent<UiTweenScale>();
        pulse.From = Vector3.One; pulse.To = new Vector3(1.08f, 1.08f, 1); pulse.Duration = 0.6f; pulse.Style = TweenStyle.PingPong;
        pulse.Enabled = false;
        n.AddComponent<UiCollider>();
        var button = n.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.92f, 0.92f, 1);
        button.OnClick.Add(RavoviduBookButton_Pressed);
        var entry = RavoviduBookIconEntry = n.AddComponent<Button_IconEntryContainer>();
        entry.SlidixScale = pulse;
        var pip = HudTemplate.Pip(n, new Vector3(52, 52, 0), out entry.PipCountLabel);
        entry.ShowAvailable = pip;
        pip.SetActive(false);
        DrawnObject.RavoviduBookPip = RavoviduBookPip.ForceUpdatePIPCount;
        RefreshRavoviduBookButton();
    }
}
