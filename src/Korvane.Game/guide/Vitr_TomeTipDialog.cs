/*
 * Plays a tome tip page by page in a two-sided dialog. Open switches the dialog on and hands over
 * to SetData, which picks the speaking side, dresses its box, sets the portraits and starts the
 * box change. Update then counts down the delay and the fade, and taps count only after both.
 * Tapped advances the tip and either runs SetData again for the next page or hides the dialog and
 * runs the finishing calls. isFristActive links these steps: it names the side SetData filled and
 * Update fades in.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The tome-tip dialog window: a dark mask, two dialog boxes (this one on the left, the other on the right), five
/// portraits a side, the header and the page's text. The speaking side's box shows; a tap on the box or the mask
/// turns the page once the box change has finished, and the last page closes the dialog.
/// </summary>
public sealed class Vitr_TomeTipDialog : Component, ITomeTipDialog
{
    public const string HawkHero = "Hawk_Hero", PlayerSpeaker = "Player";
    /// <summary>
    /// BgHight is the least box height and Spacing the margin above and below the text. A label 200
    /// high gives 2 * 45.9 + 200 = 291.8, cut to 291; one 100 high gives 191.8, so 245 is used.
    /// </summary>
    public const float Spacing = 45.9f, BgHight = 245f, BoxChangeSeconds = 0.17f, FirstDelay = 0.3f;
    /// <summary>
    /// The position in this list is the portrait index, used by Slot, by both portrait arrays and
    /// by GuideArt.Portrait in Build. A change of order or length has to be carried through to all
    /// of them.
    /// </summary>
    public static readonly string[] SlotSpeakers = [HawkHero, "Tiger_Sheriff", "Samurai_Dog", "Goddess_Flowers_deer", PlayerSpeaker];

    /// <summary>
    /// Hud and World each keep one dialog for reuse by EnsureHud and EnsureWorld; OnDestroy empties
    /// them.
    /// </summary>
    public static Vitr_TomeTipDialog? Hud { get; private set; }
    public static Vitr_TomeTipDialog? World { get; private set; }

    public enum BoxStyle { None, Hero, Player, Goddess }

    public readonly record struct Dress(string Box, string Pointer, string NamePlate, Color HeaderEffect, BoxStyle Style);

    public UiSprite? m_blackMask;
    /// <summary>
    /// In the two-element arrays index 0 is the left side and 1 the right.
    /// </summary>
    public readonly UiSprite?[] m_dialogBg = new UiSprite?[2];
    public readonly UiLabel?[] m_header = new UiLabel?[2], m_textWide = new UiLabel?[2], m_textNarrow = new UiLabel?[2], m_name = new UiLabel?[2];
    public readonly SceneNode?[] m_nextArrow = new SceneNode?[2], m_box = new SceneNode?[2];
    public readonly UiSprite?[] m_Leftspeakers = new UiSprite?[5], m_Rightspeakers = new UiSprite?[5];

    public TomeTip? m_currentTomeTip;
    /// <summary>
    /// An empty currentTomeTipID means the sides of a multi-page tip are not yet built. SetData
    /// fills it with the first page that has a speaker, and HideDialog empties it again.
    /// </summary>
    public string speakerBlueprintName = "", currentTomeTipID = "";
    public readonly List<string> _speakers = new(), _leftSpeakers = new(), _rightSpeakers = new();
    /// <summary>
    /// True while the left box is the speaking one.
    /// </summary>
    public bool isFristActive = true;
    /// <summary>
    /// Wait before the next box change: FirstDelay for the first page, 0 once a change has
    /// finished, and FirstDelay again after HideDialog.
    /// </summary>
    public float delayTime = FirstDelay;
    private bool showing, acceptsTaps;
    /// <summary>
    /// Seconds left of the delay and of the fade; a negative value means that phase is not running,
    /// so 0 still counts as running.
    /// </summary>
    private float changeLeft = -1, fadeLeft = -1;
    private Action? worldMapClickCallBack;

    public bool IsShowing => showing;
    public bool AcceptsTaps => acceptsTaps;
    public bool IsWorldMap;

    protected override void Awake()
    {
        if (IsWorldMap) World = this; else Hud = this;
    }

    protected override void OnDestroy()
    {
        // Each reference is cleared only if it points at this dialog, so destroying an older one
        // leaves its successor registered.
        if (ReferenceEquals(Hud, this)) Hud = null;
        if (ReferenceEquals(World, this)) World = null;
        // A dialog destroyed while open never reaches HideDialog, so the flag raised by Open is
        // lowered here.
        if (showing) GuideMask.IsShieldButtonColorToNormal = false;
    }

    // ------------------------------------------------------------------ rules, free of the scene

    /// <summary>The portrait slot of a speaker: the five named ones, slot 0 for anyone else.</summary>
    public static int Slot(string? speaker)
    {
        // Null becomes an empty string, which is not in the list, so it ends up in slot 0 like an
        // unknown name.
        int i = Array.IndexOf(SlotSpeakers, speaker ?? "");
        return i < 0 ? 0 : i;
    }

    /// <summary>
    /// Unknown names share the heroes' blue look but get BoxStyle.None, so BoxFlipped leaves their
    /// left box unflipped where a hero's is flipped.
    /// </summary>
    public static Dress DressFor(string? speaker) => speaker switch
    {
        null or "" => new("Guide_dialogue_blue", "Guide_dialogue_blue_hom", "Guide_Name_blue_bg1", Rgb(2, 24, 120), BoxStyle.None),
        HawkHero or "Tiger_Sheriff" or "Samurai_Dog" => new("Guide_dialogue_blue", "Guide_dialogue_blue_hom", "Guide_Name_blue_bg1", Rgb(2, 24, 120), BoxStyle.Hero),
        PlayerSpeaker => new("Guide_dialogue_yellow", "Guide_dialogue_yellow_hom", "Guide_Name_yellow_bg1", Rgb(124, 35, 0), BoxStyle.Player),
        "Goddess_Flowers_deer" => new("Guide_dialogue_red", "Guide_dialogue_red_horn", "Guide_Name_red_bg1", Rgb(92, 7, 37), BoxStyle.Goddess),
        _ => new("Guide_dialogue_blue", "Guide_dialogue_blue_hom", "Guide_Name_blue_bg1", Rgb(2, 24, 120), BoxStyle.None),
    };

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    /// <summary>Box background s is flipped for a hero on the left, and for the player or the goddess on the right.</summary>
    public static bool BoxFlipped(int side, BoxStyle style) => side == 0 ? style == BoxStyle.Hero : style is BoxStyle.Player or BoxStyle.Goddess;

    /// <summary>A wide box's height: at least the smallest height, else the text's height with the margins, cut to a whole number.</summary>
    public static int BoxHeight(float labelHeight) => (int)MathF.Max(BgHight, 2 * Spacing + labelHeight);

    /// <summary>
    /// The speakers of a tip by side: with "Player" among them, the player alone on the right and the others on the
    /// left in page order; otherwise each new speaker alternately left and right.
    /// </summary>
    public static void BuildSides(TomeTip tip, List<string> all, List<string> left, List<string> right)
    {
        // The caller's lists are emptied and refilled in place, so they must be three separate
        // lists.
        all.Clear(); left.Clear(); right.Clear();
        var pages = tip.Steps ?? [tip.CurrentStep];
        bool player = false;
        // The whole tip is searched before anyone is placed, because a player who speaks only on a
        // late page still changes the sides of the earlier speakers.
        foreach (var p in pages) if (p.SpeakerBlueprint == PlayerSpeaker) player = true;
        if (player)
        {
            right.Add(PlayerSpeaker);
            foreach (var p in pages)
                if (p.HasSpeaker && p.SpeakerBlueprint != PlayerSpeaker && !left.Contains(p.SpeakerBlueprint)) left.Add(p.SpeakerBlueprint);
            return;
        }
        foreach (var p in pages)
        {
            if (!p.HasSpeaker || all.Contains(p.SpeakerBlueprint)) continue;
            // The list of speakers already met also gives the side: an odd count after adding goes
            // left, an even one right. Pages by A, B, A, C put A and C on the left and B on the
            // right.
            all.Add(p.SpeakerBlueprint);
            (all.Count % 2 == 1 ? left : right).Add(p.SpeakerBlueprint);
        }
    }

    /// <summary>Every page of the tip has page 1's speaker.</summary>
    public static bool OneSpeaker(TomeTip tip)
    {
        // A tip without a step list counts as not having one speaker, which gives it the longer
        // change in Update.
        if (tip.Steps is not { } steps) return false;
        foreach (var p in steps) if (p.SpeakerBlueprint != steps[0].SpeakerBlueprint) return false;
        return true;
    }

    // ------------------------------------------------------------------ showing

    public void Open(TomeTip tip)
    {
        // A dialog that is already up skips this block, so its boxes are not blanked and only the
        // page is replaced.
        if (!showing)
        {
            showing = true;
            GuideMask.IsShieldButtonColorToNormal = true;
            Node.SetActive(true);
            for (int s = 0; s < 2; s++) SetBoxAlpha(s, 0);
        }
        SetData(tip);
    }

    public void SetData(TomeTip tip)
    {
        m_currentTomeTip = tip;
        // Taken at each page, so Tapped calls the one that was set when the last page was filled.
        worldMapClickCallBack = TomeTip.WorldMapClickCallBack;
        var p = tip.CurrentStep;
        if (p.HasSpeaker)
        {
            speakerBlueprintName = p.SpeakerBlueprint;
            // Sides are built once per showing, so a speaker does not switch sides between pages.
            if (currentTomeTipID.Length == 0 && tip.HasMultiplePages)
            {
                currentTomeTipID = tip.ID;
                BuildSides(tip, _speakers, _leftSpeakers, _rightSpeakers);
            }
            // A single-page tip does not go through BuildSides, so its speaker is put on the left
            // here.
            if (!tip.HasMultiplePages && !_leftSpeakers.Contains(p.SpeakerBlueprint)) _leftSpeakers.Add(p.SpeakerBlueprint);
            ClearPortraits();
            foreach (var n in _leftSpeakers) Portrait(m_Leftspeakers, n, false);
            foreach (var n in _rightSpeakers) Portrait(m_Rightspeakers, n, false);
            isFristActive = _leftSpeakers.Contains(p.SpeakerBlueprint);
            // The speaker comes after the dimmed portraits because two names can share slot 0, and
            // the last call decides how that slot looks.
            Portrait(isFristActive ? m_Leftspeakers : m_Rightspeakers, p.SpeakerBlueprint, true);
        }
        else
        {
            speakerBlueprintName = "";
            ClearPortraits();
            isFristActive = true;
            // A page without a speaker uses the left side, with the slot 0 portrait lit.
            Portrait(m_Leftspeakers, "", true);
        }
        int side = isFristActive ? 0 : 1;
        DressBox(side, tip, p);
        bool narrow = p.HasFocalObject;
        for (int s = 0; s < 2; s++)
        {
            m_textWide[s]?.Node.SetActive(!narrow);
            m_textNarrow[s]?.Node.SetActive(narrow);
            if (m_textNarrow[s] is { } tn) tn.Text = p.Text;
            // Read after DressBox has put the page's text in the speaking side's label. With
            // narrow text the box keeps the height it had.
            if (!narrow && m_dialogBg[s] is { } bg && m_textWide[s] is { } tw) bg.Height = BoxHeight(tw.Height);
            m_nextArrow[s]?.SetActive(true);
        }
        BouncingArrow.Enable(p.ArrowID);
        StartBoxChange();
    }

    /// <summary>
    /// Works on the speaking side only and reads speakerBlueprintName, so SetData must settle the
    /// speaker first.
    /// </summary>
    private void DressBox(int side, TomeTip tip, TomeTipStep p)
    {
        var dress = DressFor(speakerBlueprintName);
        if (m_header[side] is { } h)
        {
            h.EffectColor = dress.HeaderEffect;
            h.Text = tip.m_locKey_header.Length == 0 ? "" : ScriptLocalization.GetOrTerm(tip.m_locKey_header);
        }
        if (m_textWide[side] is { } w) w.Text = p.Text;
        if (m_name[side] is { } name) name.Text = speakerBlueprintName.Length == 0 ? "" : ScriptLocalization.GetOrTerm("Script/Speaker_" + speakerBlueprintName);
        if (m_dialogBg[side] is { } bg)
        {
            // The tint keeps the current alpha, which belongs to SetBoxAlpha; a fixed value here
            // would make a hidden or fading box jump.
            bg.Color = dress.Style switch
            {
                BoxStyle.Player => new Color(1f, 0.93f, 0.7f, bg.Color.A),
                BoxStyle.Goddess => new Color(1f, 0.82f, 0.86f, bg.Color.A),
                _ => new Color(0.86f, 0.92f, 1f, bg.Color.A),
            };
            bg.Flip = BoxFlipped(side, dress.Style) ? Flip.Horizontally : Flip.Nothing;
        }
    }

    /// <summary>
    /// Scale and depth go back to their resting values because Portrait enlarges a speaker but
    /// never shrinks one. Colour needs no reset, as Portrait sets it whenever it shows a sprite.
    /// </summary>
    private void ClearPortraits()
    {
        for (int i = 0; i < 5; i++)
        {
            foreach (var s in new[] { m_Leftspeakers[i], m_Rightspeakers[i] })
                if (s is not null) { s.Node.SetActive(false); s.Node.LocalScale = Vector3.One; s.Depth = 1; }
        }
    }

    private static void Portrait(UiSprite?[] side, string speaker, bool speaking)
    {
        if (side[Slot(speaker)] is not { } s) return;
        s.Node.SetActive(true);
        s.Depth = speaking ? 5 : 1;
        s.Color = speaking ? Color.White : new Color(0.6f, 0.6f, 0.6f, 1);
        if (speaking) s.Node.LocalScale = new Vector3(1.1f, 1.1f, 1);
    }

    /// <summary>
    /// Alpha 0 also switches the box and its background off, so a hidden box takes no taps; any
    /// higher value switches them on.
    /// </summary>
    private void SetBoxAlpha(int side, float a)
    {
        if (m_dialogBg[side] is not { } bg) return;
        m_box[side]?.SetActive(a > 0);
        bg.Node.SetActive(a > 0);
        bg.Color = new Color(bg.Color.R, bg.Color.G, bg.Color.B, a);
    }

    /// <summary>The speaking box comes in after the delay; taps are taken only once it has.</summary>
    private void StartBoxChange()
    {
        acceptsTaps = false;
        // On later pages this is 0, so the delay ends on the next frame in which time passes.
        changeLeft = delayTime;
        // Drops a fade still running from the page before.
        fadeLeft = -1;
    }

    protected override void Update()
    {
        if (!showing) return;
        // Unscaled time keeps the dialog moving when the game's time scale is 0.
        float dt = Time.UnscaledDeltaTime;
        if (changeLeft >= 0)
        {
            changeLeft -= dt;
            if (changeLeft >= 0) return;
            // With one speaker the fade-in starts at once. Otherwise the time is doubled to 0.34
            // s, and the speaking box stays at alpha 0 for the first half.
            fadeLeft = m_currentTomeTip is { } t && OneSpeaker(t) ? BoxChangeSeconds : 2 * BoxChangeSeconds;
            SetBoxAlpha(isFristActive ? 1 : 0, 0);
        }
        if (fadeLeft < 0) return;
        fadeLeft -= dt;
        int speaking = isFristActive ? 0 : 1;
        // With 0.34 s left the sum is -1, clamped to 0; with 0.085 s left it is 0.5; at 0 it is 1.
        SetBoxAlpha(speaking, Math.Clamp(1 - fadeLeft / BoxChangeSeconds, 0, 1));
        if (fadeLeft > 0) return;
        SetBoxAlpha(speaking, 1);
        fadeLeft = -1;
        acceptsTaps = true;
        delayTime = 0;
    }

    /// <summary>A tap on a box or the mask: the next page, or the end of the tip.</summary>
    public void Tapped()
    {
        if (!showing || !acceptsTaps || m_currentTomeTip is not { } tip) return;
        // Closed at once, so a second tap cannot skip a page before the next box change has
        // finished.
        acceptsTaps = false;
        // If the name matches no clip, the tap goes on silently.
        if (Enum.TryParse<SoundClipId>("SFX_UI_ButtonClickDialog", out var clip)) AudioManager.Play(clip);
        if (TomeTip.s_mostRecentTomeTipObjectComponent is { DidCompleteTomeTip: true } && tip.DialogComplete) return;
        tip.Advance();
        // Must be read after Advance, which is what can complete the tip.
        if (!tip.DialogComplete)
        {
            SetData(tip);
            return;
        }
        // Hidden before the finishing calls, so a tip opened by one of them is not closed again by
        // this tap.
        HideDialog();
        tip.TomeTipFinishedShowing();
        if (tip.ID.Contains("Tip_Task", StringComparison.Ordinal)) { if (InLevel_UIEventHandler.Current is { } hud) hud._taskActionRunning = false; }
        // Only tips with this text in their ID run the callback; for others it is dropped uncalled
        // below.
        if (tip.ID.Contains("Guide_New_Arrival_25", StringComparison.Ordinal)) worldMapClickCallBack?.Invoke();
        worldMapClickCallBack = null;
        TomeTip.DoDialogCompleteCallback();
    }

    /// <summary>The back control: one page back (the same page again on page 1, without a sound).</summary>
    public void PreviousTapped()
    {
        // Does not look at acceptsTaps, so it also works during a box change, which SetData then
        // starts afresh.
        if (!showing || m_currentTomeTip is not { } tip) return;
        tip.GoBackOnePage();
        SetData(tip);
    }

    /// <summary>
    /// Ends the showing and resets the per-tip state, so the next tip builds its own sides and
    /// waits the first delay again. A call while hidden does nothing.
    /// </summary>
    public void HideDialog()
    {
        if (!showing) return;
        showing = false;
        acceptsTaps = false;
        delayTime = FirstDelay;
        GuideMask.IsShieldButtonColorToNormal = false;
        speakerBlueprintName = "";
        currentTomeTipID = "";
        _speakers.Clear(); _leftSpeakers.Clear(); _rightSpeakers.Clear();
        Node.SetActive(false);
    }

    // ------------------------------------------------------------------ template

    /// <summary>The dialog under the popup layer's tome-tip panel (made once).</summary>
    public static Vitr_TomeTipDialog EnsureHud()
    {
        // A destroyed dialog is not reused; a new one is built in its place.
        if (Hud is { IsDestroyed: false } d) return d;
        var layer = PopupLayer.Ensure();
        return Build(layer.Panels.TomeTipPanel?.Node ?? layer.Root.Node, false);
    }

    public static Vitr_TomeTipDialog EnsureWorld()
    {
        if (World is { IsDestroyed: false } d) return d;
        var layer = PopupLayer.Ensure();
        return Build(layer.Panels.TomeTipPanel?.Node ?? layer.Root.Node, true);
    }

    /// <summary>
    /// Builds the whole dialog inactive and registers it as Hud or World; Open makes it visible.
    /// Depths run from the mask at 0 through portraits at 1 or 5, boxes at 6 and name plates at 7
    /// to texts at 8.
    /// </summary>
    public static Vitr_TomeTipDialog Build(SceneNode parent, bool worldMap)
    {
        // The ticker sits on the root and is added once, because the dialog's own node is inactive
        // between tips and both dialogs can share it.
        if (parent.Root.GetComponent<GuideTicker>() is null) parent.Root.AddComponent<GuideTicker>();
        var n = new SceneNode(worldMap ? "WorldMapTomeTipDialog" : "TomeTipDialog", parent);
        n.SetActive(false);
        var d = n.AddComponent<Vitr_TomeTipDialog>();
        d.IsWorldMap = worldMap;
        if (worldMap) World = d; else Hud = d;
        var mask = d.m_blackMask = DialogTemplates.Sprite(n, "White", Vector3.Zero, 8000, 3000, global::Korvane.Engine.SpriteType.Simple, 0);
        mask.Node.Name = "BlackMask";
        mask.Color = new Color(0, 0, 0, 0.5f);
        // Keeps pointer input from reaching what lies behind the dialog.
        mask.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var maskButton = mask.Node.AddComponent<UiButton>();
        maskButton.IgnoreUIMask = true;
        maskButton.OnClick.Add(d.Tapped);
        UntintedButton(maskButton);
        GuideArt.Ensure();
        for (int i = 0; i < 5; i++)
        {
            // The five portraits of a side share one spot; ClearPortraits and Portrait decide
            // which are shown.
            d.m_Leftspeakers[i] = PortraitSprite(n, "Left" + i, GuideArt.Portrait(i), new Vector3(-980, -260, 0));
            d.m_Rightspeakers[i] = PortraitSprite(n, "Right" + i, GuideArt.Portrait(i), new Vector3(980, -260, 0));
        }
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -120 : 120;
            var box = new SceneNode(s == 0 ? "ThisBox" : "OtherBox", n) { LocalPosition = new Vector3(x, -470, 0) };
            d.m_box[s] = box;
            var bg = d.m_dialogBg[s] = DialogTemplates.Sprite(box, "Panel", Vector3.Zero, 1500, (int)BgHight, global::Korvane.Engine.SpriteType.Sliced, 6);
            bg.Node.AddComponent<UiCollider>();
            var button = bg.Node.AddComponent<UiButton>();
            button.IgnoreUIMask = true;
            // The box lies above the mask and has its own collider, so it needs its own tap
            // handler.
            button.OnClick.Add(d.Tapped);
            UntintedButton(button);
            var plate = DialogTemplates.Sprite(box, "Button_Blue", new Vector3(s == 0 ? -560 : 560, 150, 0), 340, 70, global::Korvane.Engine.SpriteType.Sliced, 7);
            plate.Node.Name = "NamePlate";
            d.m_name[s] = Text(box, "Name", 32, Color.White, new Vector3(s == 0 ? -560 : 560, 152, 0), 320, 60);
            d.m_header[s] = Text(box, "Header", 44, DialogTemplates.Ink, new Vector3(0, 70, 0), 1300, 60);
            d.m_header[s]!.Effect = LabelEffect.Outline;
            d.m_textWide[s] = Text(box, "TextWide", 38, DialogTemplates.Ink, new Vector3(0, -25, 0), 1340, 130);
            d.m_textNarrow[s] = Text(box, "TextNarrow", 38, DialogTemplates.Ink, new Vector3(-220, -25, 0), 880, 130);
            d.m_textNarrow[s]!.Node.SetActive(false);
            var next = Text(box, "Next", 40, DialogTemplates.Ink, new Vector3(690, -80, 0), 60, 60);
            next.Text = "▼";
            d.m_nextArrow[s] = next.Node;
            bg.Node.SetActive(false);
            box.SetActive(false);
        }
        GuideLayers.Adopt(n);
        return d;
    }

    /// <summary>
    /// The mask and the boxes take taps but keep their own colours: a button tints its widget on hover and press, and
    /// the pointer is always over the full-screen mask, which the hover colour made an opaque sheet over the camp.
    /// </summary>
    private static void UntintedButton(UiButton button) => button.TweenTarget = new SceneNode("NoTint", button.Node);

    private static UiLabel Text(SceneNode parent, string name, int size, Color c, Vector3 at, int w, int h)
    {
        var l = DialogTemplates.Label(parent, name, size, c, at, w, h);
        l.Depth = 8;
        // Markup is off, so brackets and similar signs in a text appear as written.
        l.Markup = MarkupDialect.None;
        return l;
    }

    private static UiSprite PortraitSprite(SceneNode parent, string name, string sprite, Vector3 at)
    {
        var s = DialogTemplates.Sprite(parent, sprite, at, 380, 380, global::Korvane.Engine.SpriteType.Simple, 1);
        s.Node.Name = name;
        s.Node.SetActive(false);
        return s;
    }
}

/// <summary>Lets waiting tips show once nothing keeps them off any more (on the popup layer, always active).</summary>
public sealed class GuideTicker : Component
{
    /// <summary>
    /// Runs every frame, so a waiting tip needs no event of its own to be tried again.
    /// </summary>
    protected override void Update() => TomeTip.TickWaiting();
}
