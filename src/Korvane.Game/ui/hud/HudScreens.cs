/*
 * Gives several message popups one shared layout and picks their words when they open.
 * RegisterAll, the entry point, ties the private Build to template names that have no screen yet,
 * and also calls the registration of the other screens. Build lays out the nodes and stores the
 * label and animation references on the popup; Init then reads those references, so it depends on
 * Build having filled them. The blueprint name in the definition is what tells one message from
 * another.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The small screens the goals open, built in code: the task prompt, the level-up view, the victory screen, the
/// to-win panel and the task screen. Each shows its headline and one button; the level screens' work fills them out.
/// </summary>
public sealed class HudMessageScreen : Popup
{
    /// <summary>
    /// Set by Build; Init skips whichever is null, so a layout without a headline or body still
    /// opens.
    /// </summary>
    public UiLabel? Header, Body;
    public ControlPopupAnimation? OpenAnimation;

    /// <summary>
    /// Arms are tried top to bottom: a level-up definition wins by its type whatever its blueprint
    /// name, and an unmatched name gets the task texts. With Level 12, "{0}" in the level-up body
    /// becomes "12". The fog panel treats its header override as a term, falling back when it is
    /// empty, but shows its body override untranslated; the header override must not be null there.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        static string T(string term) => ScriptLocalization.GetOrTerm(term);
        (string head, string body) = definition switch
        {
            LevelUpPopupDefinition l => (T("Dialogs/LevelUp_Title"), T("Dialogs/HudScreen_LevelUp_Body").Replace("{0}", l.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)),
            _ when definition.BlueprintName == "ToWin_InfoPanel" => (T("Dialogs/ToWin_Title"), T("Dialogs/HudScreen_ToWin_Body")),
            _ when definition.BlueprintName == InLevel_UIEventHandler.ChallengeCountdownTemplate => (T("Dialogs/HudScreen_Countdown_Title"), T("Dialogs/HudScreen_Countdown_Body")),
            _ when definition.BlueprintName == InLevel_UIEventHandler.ChallengeFailedTemplate => (T("Script/Challenge_Failed_Title"), T("Dialogs/HudScreen_OutOfTime_Body")),
            _ when definition.BlueprintName == InLevel_UIEventHandler.ResetZoneTemplate => (T("Dialogs/HudScreen_ResetZone_Title"), T("Dialogs/HudScreen_ResetZone_Body")),
            _ when definition.BlueprintName == InLevel_UIEventHandler.ChallengeIntroTemplate => (T("Dialogs/HudScreen_Challenge_Title"), T("Dialogs/HudScreen_Challenge_Body")),
            _ when definition.BlueprintName == ChallengeExitDefinition.Template => (T("Dialogs/ChallengeExit_Title"), T("Dialogs/HudScreen_ChallengeExit_Body")),
            _ when definition.BlueprintName == InLevel_UIEventHandler.FogGoalPanel => (T(definition.HeaderTextOverride.Length > 0 ? definition.HeaderTextOverride : "Dialogs/HudScreen_Fog_Title"), definition.BodyTextOverride),
            _ => (T("Dialogs/Task_Title"), T("Dialogs/HudScreen_Tasks_Body")),
        };
        if (Header is not null) Header.Text = head;
        if (Body is not null) Body.Text = body;
        if (OpenAnimation is { } anim)
        {
            // The play parameter is lowered before the reset, so PlayAnimation below starts from
            // the unplayed state.
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    public const string ChallengeVictoryTemplate = Component_Vitr_ChallengeVictory.Template;

    public void OkPressed() => HideAsAccepted();

    public static void RegisterAll()
    {
        // These two run before the loop because it skips names that already exist: a template
        // registered here keeps its place, and only the remaining names get the plain Build
        // layout.
        ChallengeScreens.RegisterAll();
        ChallengeVictoryScreens.RegisterAll();
        // The challenge and guide-tip screens of the HUD until their own screens land. The daily tasks have no
        // stand-in: their button stays hidden until their screen is built (HudFeatures).
        foreach (var name in new[]
                 {
                     InLevel_UIEventHandler.ChallengeCountdownTemplate, InLevel_UIEventHandler.ChallengeFailedTemplate, InLevel_UIEventHandler.ResetZoneTemplate,
                     InLevel_UIEventHandler.ChallengeIntroTemplate, ChallengeExitDefinition.Template,
                     InLevel_UIEventHandler.FogGoalPanel,
                 })
            if (!Templates.Exists(name)) Templates.Register(name, Build);
        // From here on each feature brings its own layout; Build is private to this class and
        // serves only the loop above.
        GuideForTip.RegisterTemplate();
        GuideForName.RegisterTemplate();
        PremiumHudLinks.RegisterTemplates();
        CrazyKapowManager.RegisterTemplates();
        Component_VictoryPopup.RegisterTemplate();
        Component_Vitr_BringHomeMenu.RegisterTemplate();
        LevelScreens.RegisterAll();
        ShopTemplates.RegisterAll();
        BigPassCheckWindow.RegisterTemplate();
        Modal_SurpriseRoulette.RegisterTemplate();
        DailyCamp.Register();
        SeasonScreens.RegisterAll();
        Component_Vitr_Gacha.RegisterTemplate();
        Modal_Bingo.RegisterTemplate();
        FriendScreens.RegisterAll();
        MailTemplates.Register();
    }

    /// <summary>
    /// Sets no headline or body text, which lets one layout serve every name in the loop; Init
    /// supplies the words.
    /// </summary>
    private static void Build(NodeBuilder b)
    {
        int w = 1000, h = 620;
        // The close handler is picked through a lambda because the popup does not exist until
        // Frame makes it. Closing ends in HideAsClosed, the OK button in HideAsAccepted.
        var (popup, window, title, anim) = DialogTemplates.Frame<HudMessageScreen>(b, w, h, static x => x.HideAsClosed);
        popup.OpenAnimation = anim;
        popup.Header = title;
        DialogTemplates.Sprite(window, "Icon_Star", new Vector3(0, 90, 0), 150, 150, SpriteType.Simple, 3);
        popup.Body = DialogTemplates.Label(window, "Body", 42, DialogTemplates.Ink, new Vector3(0, -60, 0), w - 160, 130);
        // Placed from the window's lower edge: -620 / 2 + 110 puts it at y = -200, so it follows
        // the edge if h changes, while the star and body keep fixed heights.
        var ok = DialogTemplates.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 360, 130, out var okText);
        Localization_TextObjectToggler.Attach(okText, "Script/Button_Okay");
        ok.OnClick.Add(popup.OkPressed);
    }
}
