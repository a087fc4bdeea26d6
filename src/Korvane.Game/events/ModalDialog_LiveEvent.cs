/*
 * Shows the current live event in a popup whose rows are built once and then filled with data.
 * Open registers the template if needed and stacks the popup; Build makes the nodes and a fixed
 * set of rows, and Init calls Fill with the event held by VxEventManager. Fill sets the title,
 * points, tiers and play button, which keep those values until it runs again, while Update renews
 * just the time left. Both ways out hide the window before handing control on.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The live event's window ("ModalDialog_LiveEvent"): the event's title, the time left, the player's points and
/// the reward tiers around the one being worked on, each with its reward's icon, name and amount, the points it
/// needs and whether it is reached. It draws as many rows as the event has tiers (at most <see cref="VisibleRows"/>),
/// never an empty one. An event played in a level of its own gets a button that travels there.
/// </summary>
public sealed class ModalDialog_LiveEvent : Popup
{
    public const string Template = InLevel_UIEventHandler.LiveEventTemplate;
    /// <summary>
    /// The sizes depend on each other: with five rows of 150 the last row's panel ends at -457 and
    /// the play button begins at -460, so more or taller rows need a greater Height.
    /// </summary>
    public const int VisibleRows = 5, Width = 1160, Height = 1240, RowHeight = 150;
    public const string StartsInTerm = "Script/Event_Starts_In", EndsInTerm = "Script/Event_Ends_In", PointsTerm = "Script/Event_Points", ReachedTerm = "Script/Event_Tier_Reached",
        OverTerm = "Script/Event_Event_Over", PlayTerm = "Script/Event_Play_Button";

    /// <summary>
    /// Fallback texts for Text; a term added above needs an entry here, or its raw key is shown
    /// when no translation exists.
    /// </summary>
    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        [StartsInTerm] = "Starts in {0}", [EndsInTerm] = "Ends in {0}", [PointsTerm] = "Points: {0}", [ReachedTerm] = "Reached", [OverTerm] = "The event is over", [PlayTerm] = "Play",
    };

    public UiLabel? Title, TimeLeft, Points;
    public ControlPopupAnimation? OpenAnimation;
    public UiButton? PlayButton;
    public readonly List<TierRow> Rows = new();
    /// <summary>
    /// The whole second last written to TimeLeft; -1 makes the first refresh write even when zero
    /// seconds are left.
    /// </summary>
    private long shownSeconds = -1;

    /// <summary>One row of the tier list.</summary>
    public sealed class TierRow
    {
        public SceneNode Node = null!;
        public UiLabel Stage = null!, Name = null!, Amount = null!, Needed = null!;
        public UiSprite Back = null!;
        public Component_Vitr_DrawnObjectIcon Icon = null!;
        /// <summary>
        /// The reward whose icon the row now holds, empty for none; FillRow compares it to avoid
        /// rebuilding the same icon.
        /// </summary>
        public string ShownReward = "";
    }

    /// <summary>Opens the window over the HUD (its template is made on first use).</summary>
    public static void Open()
    {
        if (!Templates.Exists(Template)) Register();
        PopupManager.Instance?.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public static void Register() => Templates.Register(Template, Build);

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Fill(VxEventManager.eventDefinition);
        if (OpenAnimation is { } anim)
        {
            // The play parameter is cleared and the animator reset before PlayAnimation gets the
            // same parameter, so the opening doesn't begin with it already set.
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    /// <summary>The text of a term, with the window's English text while the term has none.</summary>
    public static string Text(string term)
    {
        var t = ScriptLocalization.Get(term);
        // A missing translation can come back empty, as the whole term or as its last part:
        // "Script/Event_Points" may return "Event_Points". Without a slash LastIndexOf gives -1,
        // so the slice is the whole term.
        return string.IsNullOrEmpty(t) || t == term || t == term[(term.LastIndexOf('/') + 1)..] ? English.GetValueOrDefault(term, term) : t;
    }

    /// <summary>The name a reward shows: a currency's own word, an object kind's localized name, else the name itself.</summary>
    public static string RewardDisplayName(string reward)
    {
        if (GeneralRewardPopup.CurrencyNameTerm(reward) is { } term) return GeneralRewardPopup.Translate(term);
        if (MatchObjectDefinition.Definitions.TryGetValue(reward, out var def))
        {
            // A result equal to the key counts as untranslated and falls through to the English
            // name, then to the reward's own name.
            if (def.m_locKey_Name.Length > 0 && ScriptLocalization.Get(def.m_locKey_Name) is { Length: > 0 } t && t != def.m_locKey_Name) return t;
            if (!string.IsNullOrEmpty(def.EnglishName)) return def.EnglishName;
        }
        return reward;
    }

    /// <summary>The first tier shown: the one before the tier being worked on, so the list keeps it in view.</summary>
    public static int FirstRow(int tierCount, int currentIndex) => Math.Clamp(currentIndex - 1, 0, Math.Max(0, tierCount - VisibleRows));

    public void Fill(VxEventDefinition? def)
    {
        // Without an event the window closes and the labels and rows stay untouched.
        if (def is null) { HideAsClosed(); return; }
        if (Title is not null) Title.Text = def.EventName;
        int points = VxEventManager.GetEventSaveData(def).m_eventProgress;
        if (Points is not null) Points.Text = Text(PointsTerm).Replace("{0}", points.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        RefreshTime(def);
        var tiers = def.rewardTiers;
        // The tier count stands for "all reached" and matches no row. Otherwise the first
        // threshold above the points wins, which relies on tiers in ascending order; points equal
        // to a threshold count as reached, as in FillRow.
        int current = tiers.Count;
        for (int i = 0; i < tiers.Count; i++) if (tiers[i].ScoreThreshold > points) { current = i; break; }
        // With 8 tiers and current 2 the rows start at index 1 and show 1 to 5. With all 8 reached
        // the start is held at 3, so the last five fill the list.
        int first = FirstRow(tiers.Count, current);
        for (int r = 0; r < Rows.Count; r++)
        {
            int t = first + r;
            var row = Rows[r];
            if (t >= tiers.Count) { row.Node.SetActive(false); continue; }
            // Switched on again because an earlier Fill with fewer tiers may have hidden it.
            row.Node.SetActive(true);
            FillRow(row, tiers[t], points, t == current);
        }
        // A camp event has no level of its own to travel to, and one that is not live can't be
        // entered from here.
        if (PlayButton is not null) PlayButton.Node.SetActive(!def.IsCampEvent && def.GetEventState() == EventState.Live);
    }

    private static void FillRow(TierRow row, VxEventRewardTier tier, int points, bool isCurrent)
    {
        // The tier's first listed reward is shown, or its banknote reward when the list is empty;
        // if that is null too, name, amount and icon stay blank.
        var reward = tier.VxEventRewards.Count > 0 ? tier.VxEventRewards[0] : tier.VxEventBanknoteReward;
        row.Stage.Text = tier.Stage.ToString(CultureInfo.InvariantCulture);
        row.Name.Text = reward is null ? "" : RewardDisplayName(reward.RewardName);
        row.Amount.Text = reward is null ? "" : "x" + reward.Amount.ToString(CultureInfo.InvariantCulture);
        bool reached = points >= tier.ScoreThreshold;
        // With a threshold of 50, 35 points read "35/50" and 50 points read as reached.
        row.Needed.Text = reached ? Text(ReachedTerm) : Math.Min(points, tier.ScoreThreshold).ToString(CultureInfo.InvariantCulture) + "/" + tier.ScoreThreshold.ToString(CultureInfo.InvariantCulture);
        row.Needed.Color = reached ? Color.FromHex("2e7d32") : DialogTemplates.Ink;
        row.Back.Color = isCurrent ? new Color(1f, 0.93f, 0.6f, 1) : reached ? new Color(0.8f, 0.95f, 0.8f, 1) : Color.White;
        string name = reward?.RewardName ?? "";
        // Texts and colours are already up to date here, so a changed amount shows even when the
        // icon is kept.
        if (row.ShownReward == name) return;
        row.ShownReward = name;
        // Iterates over a copy because destroying a child changes the collection; the old icon
        // must be gone before a new one is added to the same node.
        foreach (var child in row.Icon.Node.Children.ToArray()) SceneNode.DestroyImmediate(child);
        if (name.Length == 0) return;
        // A currency shows its icon; an object kind its own art, fitted by what is drawn (an egg's sprite is mostly air).
        if (GeneralRewardPopup.IsCurrencyIcon(name) || !MatchObjectDefinition.Definitions.ContainsKey(name)) DrawnObject.CreateIcon_ForVitr(row.Icon, GeneralRewardPopup.IconSpriteFor(name));
        else DrawnObject.CreateArtIcon_ForVitr(name, row.Icon, false);
    }

    private void RefreshTime(VxEventDefinition def)
    {
        if (TimeLeft is null) return;
        var state = def.GetEventState();
        // The cast drops the fraction, so 90.7 seconds count as 90 and the label is next rewritten
        // at 89.
        long seconds = (long)(state == EventState.Countdown ? def.GetTimeUntilEventStarts() : def.GetTimeUntilEventEnds()).TotalSeconds;
        // Update calls this every frame; leaving here avoids formatting the same text again within
        // one second.
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        TimeLeft.Text = state == EventState.Finished ? Text(OverTerm)
            : Text(state == EventState.Countdown ? StartsInTerm : EndsInTerm).Replace("{0}", VxEventDefinition.FormatTimeSpan(TimeSpan.FromSeconds(seconds), false), StringComparison.Ordinal);
    }

    protected override void Update()
    {
        // When the event has been cleared, the last time text simply stays.
        if (IsVisible && VxEventManager.eventDefinition is { } def) RefreshTime(def);
    }

    /// <summary>Closed without playing.</summary>
    public void Event_Cancel()
    {
        HideAsClosed();
        WorldMap_UIEventHandler.EventConfirmationCancelled();
    }

    public void Event_Play()
    {
        // The window is hidden before EnterEvent, so it is no longer open when the event takes
        // over.
        HideAsAccepted();
        VxEventManager.EnterEvent();
    }

    private static void Build(NodeBuilder b)
    {
        var (popup, window, title, anim) = DialogTemplates.Frame<ModalDialog_LiveEvent>(b, Width, Height, static x => x.Event_Cancel);
        popup.OpenAnimation = anim;
        popup.Title = title;
        popup.TimeLeft = DialogTemplates.Label(window, "TimeLeft", 42, DialogTemplates.Ink, new Vector3(0, Height / 2f - 215, 0), Width - 160, 60);
        popup.Points = DialogTemplates.Label(window, "Points", 48, Color.FromHex("b45309"), new Vector3(0, Height / 2f - 290, 0), Width - 160, 64);
        // Rows are placed downwards from y 210 in steps of RowHeight: 210, 60, -90, -240, -390.
        float top = Height / 2f - 410;
        for (int i = 0; i < VisibleRows; i++)
        {
            var n = new SceneNode("Tier" + i.ToString(CultureInfo.InvariantCulture), window) { LocalPosition = new Vector3(0, top - i * RowHeight, 0) };
            var row = new TierRow { Node = n };
            row.Back = DialogTemplates.Sprite(n, "Panel_Blue", Vector3.Zero, Width - 140, RowHeight - 16, SpriteType.Sliced, 1);
            row.Back.Color = Color.White;
            var badge = DialogTemplates.Sprite(n, "Button_Blue", new Vector3(-Width / 2f + 140, 0, 0), 90, 90, SpriteType.Sliced, 2);
            row.Stage = DialogTemplates.Label(badge.Node, "Stage", 44, Color.White, new Vector3(0, 3, 0), 80, 70);
            var iconNode = new SceneNode("Icon", n) { LocalPosition = new Vector3(-Width / 2f + 270, 0, 0) };
            var host = iconNode.AddComponent<UiSpriteHost>();
            // The host gives the icon a 104 by 104 area; FillRow later replaces the icon's
            // children, so nothing permanent belongs under this node.
            host.Width = 104; host.Height = 104; host.Depth = 4;
            row.Icon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
            row.Name = DialogTemplates.Label(n, "Name", 40, DialogTemplates.Ink, new Vector3(-40, 18, 0), 420, 56);
            row.Name.Alignment = TextAlignment.MiddleLeft;
            row.Amount = DialogTemplates.Label(n, "Amount", 36, Color.FromHex("6b4f3a"), new Vector3(-40, -30, 0), 420, 48);
            row.Amount.Alignment = TextAlignment.MiddleLeft;
            row.Needed = DialogTemplates.Label(n, "Needed", 40, DialogTemplates.Ink, new Vector3(Width / 2f - 230, 0, 0), 280, 60);
            // Rows are added from top to bottom, and Fill relies on that order when it gives row r
            // the tier first + r.
            popup.Rows.Add(row);
        }
        var play = popup.PlayButton = DialogTemplates.Button(window, "PlayButton", "Button_Green", new Vector3(0, -Height / 2f + 100, 0), 380, 120, out var caption);
        caption.Text = Text(PlayTerm);
        play.OnClick.Add(popup.Event_Play);
        // Hidden until Fill finds a live event with its own level.
        play.Node.SetActive(false);
    }
}
