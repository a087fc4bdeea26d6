/*
 * Runs a star-rating popup from template to answer. Register ties the template name to Build,
 * which creates the window, fills the star arrays and binds the three answer buttons and the close
 * box. Init then resets the count, binds the stars and installs the callback that reports a
 * postponed answer. Rate and Never report directly and close as accepted, while Later and the
 * close box only close and leave the reporting to that callback.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The rate-the-game dialog ("ModalDialog_RateApp"): five stars to tap, and Rate, Never and Later. Rate and Never
/// close as accepted and tell the rate-app service only their own answer; Later, the close box and the back key close
/// as cancelled, which is the "remind me later" answer. The stars are only shown; no answer depends on them.
/// </summary>
public sealed class Component_Vitr_ModalRateApp : Popup
{
    public const string Template = "ModalDialog_RateApp";
    public const int MaxStars = 5;

    /// <summary>
    /// Both arrays are filled by Build and share an index: entry i belongs to star i + 1. While
    /// they are empty, the loops over them do nothing.
    /// </summary>
    public UiButton[] starBtns = [];
    public SceneNode[] highestStars = [];
    public int currentStarCount = MaxStars;
    public ControlPopupAnimation? OpenAnimation;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        currentStarCount = MaxStars;
        // Later and the close box send no answer themselves, so without this assignment closing
        // that way would go unreported. It replaces any callback the definition already carried.
        definition.OnCloseOrCancel = RemindMe;
        for (int i = 0; i < starBtns.Length; i++)
        {
            // A fresh variable per pass, because the handler captures it: the third button (i = 2)
            // keeps 3. Capturing i instead would give every handler the loop's final value.
            int k = i + 1;
            // Keeps a repeated Init from stacking a second handler on the same button.
            starBtns[i].OnClick.Clear();
            starBtns[i].OnClick.Add(() => OnClickStar(k));
        }
        RefreshCurrentStar();
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    private static void RemindMe()
    {
        VxAnalyticsHelper.SendUIEvent("RateApp", "RemindMe");
        RateAppService.Current.UserWantsReminderLater();
        Track.RatingPopUp_RemindMe();
    }

    public void OnClickStar(int k)
    {
        // Zero is within the range and leaves every star dim.
        currentStarCount = Math.Clamp(k, 0, MaxStars);
        RefreshCurrentStar();
    }

    /// <summary>Lights the first <see cref="currentStarCount"/> stars.</summary>
    public void RefreshCurrentStar()
    {
        // The comparison binds tighter than the inequality, so this reads as ActiveSelf != (i <
        // currentStarCount), and only stars in the wrong state are switched. With a count of 3,
        // indices 0 to 2 are lit and 3 and 4 are not.
        for (int i = 0; i < highestStars.Length; i++)
            if (highestStars[i] is { } star && star.ActiveSelf != i < currentStarCount) star.SetActive(i < currentStarCount);
    }

    public void Event_Button_Yes()
    {
        VxAnalyticsHelper.SendUIEvent("RateApp", "Yes");
        HideRateButton();
        RateAppService.Current.UserWantsToRate();
        Track.RatingPopUp_Okay();
        HideAsAccepted();
    }

    public void Event_Button_No()
    {
        VxAnalyticsHelper.SendUIEvent("RateApp", "No");
        HideRateButton();
        RateAppService.Current.UserDeclined();
        Track.RatingPopUp_Never();
        HideAsAccepted();
    }

    public void Event_Button_RemindMe() => HideAsClosed();

    public void Event_CloseBoxPressed() => HideAsClosed();

    /// <summary>The world map's rate button goes once the player answered; elsewhere there is none to hide.</summary>
    public static void HideRateButton()
    {
        if (Game.GameState == GameStateID.WorldMap) WorldMap_UIEventHandler.HideRateButton();
        else GuiManager.ErrorMessage("The rate button was pressed outside the world map.");
    }

    public static void Register() => Templates.Register(Template, Build);

    /// <summary>The term's text in the player's language; the English one while the term has none.</summary>
    private static string Text(string term, string english) => ScriptLocalization.Get(term) is { Length: > 0 } t ? t : english;

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_Vitr_ModalRateApp>(b);
        int w = 1200, h = 860;
        var window = DialogTemplates.Window(b.Node, w, h, out var anim);
        popup.OpenAnimation = anim;
        // Texts are looked up once, as the window is built; nothing in this class looks them up
        // again if the language changes.
        DialogTemplates.Title(window, w, h).Text = Text("Script/Dialog_PreRate_Title", "Enjoying Korvane?");
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.Event_CloseBoxPressed);
        var body = DialogTemplates.Label(window, "Body", 44, DialogTemplates.Ink, new Vector3(0, 160, 0), w - 200, 140);
        body.Text = Text("Script/Dialog_Rate_Body", "Tell us how you like it: a rating helps the camp grow.");

        popup.starBtns = new UiButton[MaxStars];
        popup.highestStars = new SceneNode[MaxStars];
        for (int i = 0; i < MaxStars; i++)
        {
            // Gives x = -340, -170, 0, 170 and 340. The 2 is the middle index of five stars, so
            // changing MaxStars means changing it too.
            var n = new SceneNode("Star" + (i + 1), window) { LocalPosition = new Vector3((i - 2) * 170, -10, 0) };
            var dim = n.AddComponent<UiSprite>();
            dim.SpriteName = "Icon_Star"; dim.Width = 150; dim.Height = 150; dim.Depth = 3;
            dim.Color = new Color(0.35f, 0.3f, 0.28f, 0.45f);
            n.AddComponent<UiCollider>();
            var button = popup.starBtns[i] = n.AddComponent<UiButton>();
            button.PressedScale = new Vector3(0.9f, 0.9f, 1);
            var lit = DialogTemplates.Sprite(n, "Icon_Star", Vector3.Zero, 150, 150, SpriteType.Simple, 4);
            lit.Node.Name = "Lit";
            // Only the bright overlay is switched on and off. The dim star beneath it, at depth 3,
            // stays visible and keeps the collider and button.
            popup.highestStars[i] = lit.Node;
        }

        // With h = 860 this is -430 + 130 = -300. The buttons are 320 wide and 360 apart, which
        // leaves gaps of 40.
        float y = -h / 2f + 130;
        var yes = DialogTemplates.Button(window, "YesButton", "Button_Green", new Vector3(-360, y, 0), 320, 130, out var yesText);
        yesText.Text = Text("Script/Dialog_Rate_Button_Rate", "Rate");
        yes.OnClick.Add(popup.Event_Button_Yes);
        var later = DialogTemplates.Button(window, "RemindMeButton", "Button_Blue", new Vector3(0, y, 0), 320, 130, out var laterText);
        laterText.Text = Text("Script/Dialog_Rate_Button_Later", "Later");
        later.OnClick.Add(popup.Event_Button_RemindMe);
        var no = DialogTemplates.Button(window, "NoButton", "Button_Red", new Vector3(360, y, 0), 320, 130, out var noText);
        noText.Text = Text("Dialogs/Rate_Button_Never", "Never");
        no.OnClick.Add(popup.Event_Button_No);
    }
}
