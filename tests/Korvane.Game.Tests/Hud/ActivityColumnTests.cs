using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services.CRM;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>The camp's activity column: its buttons with their pips, its arrows and its scrolling.</summary>
public sealed class ActivityColumnTests : CampSessionTest
{
    public ActivityColumnTests() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    private static void Reset()
    {
        ActivityStandIns.ResetForTests();
        Game.ConfigData = null;
    }

    private HeadlessHost Camp(out InLevel_UIEventHandler hud)
    {
        var host = StartCamp(out _);
        hud = InLevel_UIEventHandler.Current ?? throw new InvalidOperationException("the camp has no HUD");
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        host.Step();
        return host;
    }

    private static List<SceneNode> ShownButtons(InLevel_UIEventHandler hud)
    {
        var grid = hud.uiGrid!.Node;
        var shown = new List<SceneNode>();
        for (int i = 0; i < grid.ChildCount; i++) if (grid.GetChild(i) is { ActiveSelf: true } c) shown.Add(c);
        return shown;
    }

    [Fact]
    public void The_column_shows_the_activity_buttons_with_their_pips_and_its_arrows_scroll_it_a_button_at_a_time()
    {
        using var host = Camp(out var hud);
        Component_Vitr_FirstCharge.CanShow = true;
        Component_Vitr_FirstCharge.CanReceiveCount = 2;
        SurpriseRouletteManager.CanShowIcon = 1;
        SurpriseRouletteManager.surpriseRouletteDatas.Add(LuckDrawCreationData.Handed()[0]);
        Game.ConfigData = new CustomConfigData { Notices = [new NoticeCustom()] };
        SevenDaySignInView._isClaimed = false;
        var offer = new KZCRMOffer { Id = "o1", BundleId = "gems", RemainingTime = 600, GodChoose = true };
        CrmOffers.Offers.Add(offer);
        hud.ShowCRMOfferButton(offer);
        InLevel_UIEventHandler.SetUpForLoadedLevel();
        host.Step(2);

        var shown = ShownButtons(hud);
        foreach (var button in new[] { hud.crmOfferButton!.Node, hud.crmSpecialOfferButton!.Node, hud.welFlakeButton!, hud.FirstChargeButton!, hud.SurpriseRouletteButton! })
            Assert.True(shown.Contains(button), button.Name + " is not shown");
        Assert.DoesNotContain(hud.SmallPassButton!, shown);               // no small pass runs
        Assert.True(hud.FirstChargeIconEntry!.PipShown);
        Assert.Equal("2", hud.FirstChargeIconEntry.PipCountLabel!.Text);
        Assert.True(hud.WelFlakeIconEntry!.PipShown);
        // The caption comes from the text table.
        Assert.Equal("First gift", hud.FirstChargeButton!.Find("Caption")!.GetComponent<UiLabel>()!.Text);

        // More buttons than fit: both arrows; each press moves one button, never past either end.
        Assert.True(hud.ActivitieLeftArrow!.ActiveSelf && hud.ActivitieRighttArrow!.ActiveSelf);
        var view = hud.ActivitieScrollView!.Node;
        float top = view.LocalPosition.Y;
        Assert.Equal((int)top, hud.scrollStarnumber);
        host.TapOn(hud.ActivitieRighttArrow);
        Assert.Equal(top + hud.uiGrid!.CellHeight, view.LocalPosition.Y, 1);
        // The last button's bottom comes to the clip's bottom (a few cells tall); the gap under it does not count.
        float clip = HudGoalsTemplate.ActivityRows * hud.uiGrid.CellHeight - 2 * HudGoalsTemplate.ActivityClipInset;
        float hidden = shown.Count * hud.uiGrid.CellHeight - (hud.uiGrid.CellHeight - ActivityColumn.ButtonSize) - clip;
        for (int i = 0; i < shown.Count + 2; i++) host.TapOn(hud.ActivitieRighttArrow);
        Assert.Equal(top + hidden, view.LocalPosition.Y, 1);
        // At an end the arrow that has nowhere to go is greyed out.
        host.Step(1);
        Assert.Equal((true, false), (Arrow(hud.ActivitieLeftArrow).IsEnabled, Arrow(hud.ActivitieRighttArrow).IsEnabled));
        host.TapOn(hud.ActivitieLeftArrow);
        Assert.Equal(top + hidden - hud.uiGrid.CellHeight, view.LocalPosition.Y, 1);
        for (int i = 0; i < shown.Count + 2; i++) host.TapOn(hud.ActivitieLeftArrow);
        Assert.Equal(top, view.LocalPosition.Y, 1);
        host.Step(1);
        Assert.Equal((false, true), (Arrow(hud.ActivitieLeftArrow).IsEnabled, Arrow(hud.ActivitieRighttArrow).IsEnabled));

        // Laid out again from the top; with as many buttons left as it shows the column fits and the arrows go.
        host.TapOn(hud.ActivitieRighttArrow);
        foreach (var b in shown.Skip(HudGoalsTemplate.ActivityRows)) b.SetActive(false);
        hud.uiGrid.Reposition();
        hud.CanShowActiveArrow();
        Assert.Equal(top, view.LocalPosition.Y, 1);
        Assert.False(hud.ActivitieLeftArrow.ActiveSelf || hud.ActivitieRighttArrow.ActiveSelf);

        // Away from home the arrows stay hidden even when the column could scroll, and offers are not taken.
        foreach (var b in shown) b.SetActive(true);
        hud.uiGrid.Reposition();
        Game.CurrentLevel = new Level("Level_Away");
        try
        {
            hud.CanShowActiveArrow();
            Assert.True(hud.ActivitieScrollView!.CanMoveVertically);
            Assert.False(hud.ActivitieLeftArrow.ActiveSelf || hud.ActivitieRighttArrow.ActiveSelf);
            hud.crmofferitems.Clear();
            hud.ShowCRMOfferButton(new KZCRMOffer { Id = "away", RemainingTime = 60, GodChoose = true });
            Assert.Empty(hud.crmofferitems);
        }
        finally { Game.CurrentLevel = null; }
    }

    [Fact]
    public void Every_activity_button_caption_reads_at_11_pixels_or_more_in_every_language()
    {
        // A caption shrinks to its button's width: "Großer Pass" over the big pass's countdown, and the popups' long
        // titles on the gift buttons ("Anmelde-Geschenktüte"), went well under 11 pixels at the first camp.
        using var host = Camp(out var hud);
        var grid = hud.uiGrid!.Node;
        var togglers = new List<Localization_TextObjectToggler>();
        grid.GetComponentsInChildren(togglers, true);
        var captions = togglers.FindAll(t => t.Node.Name == "Caption" && t.m_glyphoraKesh is not null && t.Node.Parent?.Parent == grid);
        var names = captions.ConvertAll(t => t.Node.Parent!.Name);
        foreach (var button in new[] { "BigPassButton", "SmallPassButton", "crmOfferButton", "welFlakeButton", "FirstChargeButton", "SurpriseRouletteButton",
                     "ScratchCardCheckButton", "CumulativeRechargeButton", "GrowthRewardButton", "BingoButton_Home", GiftHudButtons.ThreeAndOneName, GiftHudButtons.SignInGiftPackName })
            Assert.Contains(button, names);
        var root = captions[0].Node.GetComponentInParent<UiRoot>()!;
        var small = new List<string>();
        try
        {
            foreach (var language in LocalizationManager.GetAllLanguages())
            {
                LocalizationManager.SetLanguage(language.Name);
                foreach (var t in captions)
                {
                    var label = t.m_glyphoraKesh!;
                    t.SetText_ByLocKey(t.m_locKey);
                    // Pixels per unit of the label, through its root: the HUD's scale at the test's 720 lines.
                    var m = label.Node.LocalToWorld;
                    float a = root.Node.InverseTransformPoint(System.Numerics.Vector3.Transform(System.Numerics.Vector3.Zero, m)).Y;
                    float b = root.Node.InverseTransformPoint(System.Numerics.Vector3.Transform(new System.Numerics.Vector3(0, 100, 0), m)).Y;
                    float pixels = label.Layout.FontSize * MathF.Abs(b - a) / 100f * root.PixelSizeInverse;
                    if (pixels < 11f - 0.01f) small.Add($"{t.Node.Parent!.Name} in {language.Name}: \"{label.Text}\" at {pixels:0.0} px");
                }
            }
        }
        finally { LocalizationManager.SetLanguage("English"); }
        Assert.True(small.Count == 0, string.Join("; ", small));
    }

    [Fact]
    public void Every_column_button_keeps_its_frame_pips_and_captions_inside_its_own_row()
    {
        // A pip or a caption reaching past the cell shows as a sliver at the clip's edge while its button waits just
        // past either end of the column, and stands over the neighbour's frame in view.
        using var host = Camp(out var hud);
        var grid = hud.uiGrid!;
        float halfH = grid.CellHeight / 2f;
        var outside = new List<string>();
        for (int i = 0; i < grid.Node.ChildCount; i++)
        {
            var button = grid.Node.GetChild(i);
            var widgets = new List<Widget>();
            button.GetComponentsInChildren(widgets, true);
            foreach (var w in widgets)
            {
                var r = w.LocalRect;
                var m = w.Node.LocalToWorld;
                var a = button.InverseTransformPoint(System.Numerics.Vector3.Transform(new System.Numerics.Vector3(r.X, r.Y, 0), m));
                var b = button.InverseTransformPoint(System.Numerics.Vector3.Transform(new System.Numerics.Vector3(r.XMax, r.YMax, 0), m));
                // The guide's finger points at the button from outside it, only while the guide shows the button.
                if (w.Node.Path.Contains("GuideFinger", StringComparison.Ordinal)) continue;
                if (MathF.Min(a.Y, b.Y) < -halfH - 0.01f || MathF.Max(a.Y, b.Y) > halfH + 0.01f)
                    outside.Add(w.Node.Path.Replace("HUD/TopRight/Activities/ActivitieScrollView/uiGrid/", "") + $" {MathF.Min(a.Y, b.Y):0}..{MathF.Max(a.Y, b.Y):0}");
            }
        }
        Assert.True(outside.Count == 0, string.Join("; ", outside));
        // A button with a countdown keeps its caption whole above the countdown's bar.
        for (int i = 0; i < grid.Node.ChildCount; i++)
        {
            var button = grid.Node.GetChild(i);
            if (button.Find("Caption")?.GetComponent<Widget>() is not { Node.ActiveSelf: true } caption || button.Find("TimeBack")?.GetComponent<Widget>() is not { } bar) continue;
            float captionBottom = caption.Node.LocalPosition.Y + caption.LocalRect.Y, barTop = bar.Node.LocalPosition.Y + bar.LocalRect.YMax;
            Assert.True(captionBottom >= barTop - 0.01f, $"{button.Name}: its caption reaches down to {captionBottom:0}, under its countdown's bar from {barTop:0}");
        }
        Assert.True(HudGoalsTemplate.ActivityClipInset < (grid.CellHeight - ActivityColumn.ButtonSize) / 2, "the clip would cut the end buttons' frames");
    }

    [Fact]
    public void A_tap_on_the_first_purchase_button_opens_its_window_and_with_its_feature_off_the_button_is_hidden()
    {
        using var host = Camp(out var hud);
        Component_Vitr_FirstCharge.CanShow = true;
        InLevel_UIEventHandler.SetUpForLoadedLevel();
        host.Step(2);
        while (hud.ActivitieRighttArrow!.ActiveSelf && !InView(hud, hud.FirstChargeButton!)) host.TapOn(hud.ActivitieRighttArrow);
        host.TapOn(hud.FirstChargeButton!);
        host.StepSeconds(0.6);
        Assert.IsType<Component_Vitr_FirstCharge>(PopupManager.Instance!.GetPopup()?.Popup);

        HudFeatures.Set(HudFeature.FirstCharge, false);
        try
        {
            InLevel_UIEventHandler.SetUpForLoadedLevel();
            host.Step(2);
            Assert.False(hud.FirstChargeButton!.ActiveSelf);
        }
        finally { HudFeatures.ResetForTests(); }
    }

    [Fact]
    public void A_new_kinds_discovery_button_comes_under_the_pass_buttons_and_leaves_a_running_pass_in_view()
    {
        using var host = Camp(out var hud);
        var discovery = HUD_Button_Discovery.Instance!.Node;
        var grid = hud.uiGrid!.Node;
        Assert.Same(grid, discovery.Parent);
        Assert.True(hud.SmallPassButton!.SiblingIndex < hud.BigPassButton!.SiblingIndex);
        // Right under the big pass, with only the shared spot's other button (the daily-pass gems) between them.
        var spot = hud.GetComponent<HUDButtonSpotManager>()!;
        for (int i = hud.BigPassButton.SiblingIndex + 1; i < discovery.SiblingIndex; i++) Assert.Same(spot.DailyGemsButtonObj, grid.GetChild(i));
        Assert.True(discovery.SiblingIndex > hud.BigPassButton.SiblingIndex);

        // Both passes and the discovery button up at once: the passes keep the column's first rows.
        hud.SmallPassButton.SetActive(true);
        hud.BigPassButton.SetActive(true);
        discovery.SetActive(true);
        hud.uiGrid.Reposition();
        host.Step();
        Assert.True(InView(hud, hud.SmallPassButton), "the small pass button left the column's view");
        var shown = ShownButtons(hud);
        Assert.True(shown.IndexOf(discovery) > shown.IndexOf(hud.BigPassButton));
    }

    /// <summary>Whether the button's centre is inside the column's clip on screen.</summary>
    private static bool InView(InLevel_UIEventHandler hud, SceneNode button)
    {
        var panel = hud.ActivitieScrollView!.Panel;
        var clip = panel.LocalClipRect;
        var local = System.Numerics.Vector3.Transform(button.Position, panel.Node.WorldToLocal);
        return local.Y >= clip.Y && local.Y <= clip.YMax;
    }

    private static UiButton Arrow(SceneNode arrow) => arrow.GetComponent<UiButton>()!;
}
