/*
 * Provides the popups around the challenge clock and the charge that opens a challenge zone.
 * RegisterAll ties each template name to a Build method, which creates the nodes and wires the
 * buttons; Init then fills in the current level's values at each opening. In the intro, a tap on
 * an item stores the choice in the static Difficulty, and the start button has CostEnergy charge
 * the zone's energy and write that choice into the level data. The extra-time popups take price
 * and seconds from the level's clock and hand purchase and giving up back to it, except in
 * back-track play, where the zone itself is backed off.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The popups around the challenge clock: the intro that picks a difficulty and takes the zone's energy, the
/// countdown before a restarted challenge, the offer of extra time and the time-up popup. Built in code from the
/// generated art on the dialogs' frame.
/// </summary>
public static class ChallengeScreens
{
    public const string IntroTemplate = "ModalChallengeIntro";
    public const string CountdownTemplate = "ModalChallengeCountdown";
    /// <summary>
    /// Shares the clock's own constant, so the offer that the clock queues when gems run short
    /// opens the same popup as ShowBuyTime.
    /// </summary>
    public const string BuyTimeTemplate = VxChallengeLevelController.BuyTimeTemplate;
    public const string FailedTemplate = "ModalChallengeFailed";

    /// <summary>What a paid challenge start reaches outside the level: the not-enough-energy dialog and the analytics.</summary>
    public static Action<int> ShowNotEnoughEnergy = Currencies.ShowNotEnoughEnergyDialog;
    /// <summary>
    /// Receives the chosen difficulty and the level id joined with the zone number, such as
    /// "Level_Chapter_1_1_2" for zone 2.
    /// </summary>
    public static Action<int, string> TrackTimedArea = ThinkingAnalyticsCustom.GetMapLimitedTimeArea;

    public static void RegisterAll()
    {
        // The art comes before the templates, whose Build methods ask for its badges and clock by
        // name.
        ChallengeArt.Ensure();
        Templates.Register(IntroTemplate, Component_Vitr_ModalChallengeIntro.Build);
        Templates.Register(CountdownTemplate, Component_Vitr_ModalChallengeCountdown.Build);
        // One component serves both names; the flag given here decides its layout, its texts and
        // who runs the purchase.
        Templates.Register(BuyTimeTemplate, b => Component_Vitr_ModalBuyTime.Build(b, failed: false));
        Templates.Register(FailedTemplate, b => Component_Vitr_ModalBuyTime.Build(b, failed: true));
    }

    /// <summary>The buy-time offer with the clock's purchase and cancel as its actions.</summary>
    public static void ShowBuyTime()
    {
        // Does nothing when there is no popup manager to show the offer.
        if (!PopupManager.Exists || PopupManager.Instance is not { } popups) return;
        var clock = VxChallengeLevelController.Ensure();
        // The actions travel with the definition. Closing the offer in mid-play changes nothing,
        // because OnExtraTimeCancelled returns at once unless less than 0.2 seconds are left.
        popups.ShowPopup(new PopupDefinition(BuyTimeTemplate).SetOnAccept(clock.OnExtraTimePurchased).SetOnCloseOrCancel(clock.OnExtraTimeCancelled),
            PopupAdditionMode.STACK);
    }

    internal static void ResetForTests()
    {
        ShowNotEnoughEnergy = Currencies.ShowNotEnoughEnergyDialog;
        TrackTimedArea = ThinkingAnalyticsCustom.GetMapLimitedTimeArea;
        // The choice is static and outlives the popup, so it has to be cleared by hand between
        // tests.
        Component_Vitr_ModalChallengeIntro.Difficulty = 0;
    }

    // ------------------------------------------------------------------ building blocks

    internal static UiLabel Label(SceneNode parent, string name, int size, Color color, Vector3 pos, int w, int h) =>
        DialogTemplates.Label(parent, name, size, color, pos, w, h);

    /// <summary>
    /// White text with a dark, half-transparent outline, which keeps it readable on coloured
    /// buttons and panels.
    /// </summary>
    internal static UiLabel Outlined(SceneNode parent, string name, int size, Vector3 pos, int w, int h)
    {
        var l = DialogTemplates.Label(parent, name, size, Color.White, pos, w, h);
        l.Effect = LabelEffect.Outline; l.EffectDistance = new Vector2(2, 2); l.EffectColor = new Color(0, 0, 0, 0.55f);
        return l;
    }
}

/// <summary>The dialog offered when the player wants to leave a running challenge: the shop, more time, or leave anyway.</summary>
public sealed class ChallengeExitDefinition : PopupDefinition
{
    public const string Template = "ModalChallengeExit";
    public readonly Action OnShopClicked, OnTimeClicked;

    /// <summary>
    /// Leaving is the accept action here, while the shop and more time are separate callbacks that
    /// the dialog has to call itself.
    /// </summary>
    public ChallengeExitDefinition(Action onShopClicked, Action onTimeClicked, Action onExitClicked) : base(Template)
    {
        OnShopClicked = onShopClicked; OnTimeClicked = onTimeClicked;
        SetReactExternalTap(false);
        SetOnAccept(onExitClicked);
    }
}

/// <summary>The challenge intro: three difficulties with their rewards, times and levels, the energy cost and the start button.</summary>
public sealed class Component_Vitr_ModalChallengeIntro : Popup
{
    public UiLabel? Title, Make, Energy;
    /// <summary>The difficulties a challenge offers, easiest first (row N reads its Nth difficulty's name).</summary>
    public const int Difficulties = 3;

    /// <summary>
    /// An item's position is also its difficulty: index i is cast to ChallengeLevelDifficultyID and
    /// picks row i of the challenge data.
    /// </summary>
    public ModalChallengeIntroItem[] Items = new ModalChallengeIntroItem[Difficulties];
    /// <summary>
    /// The item selected in this showing, or -1 for none. It must be back at -1 before the next
    /// Init: if it still held 0, Init would take the mark off item 0 and the click on it would then
    /// be refused as a repeat.
    /// </summary>
    public int LastIndex = -1;
    /// <summary>
    /// Makes harder rewards look bigger: with a base of 240, the first icon is 192 wide and the
    /// last 240.
    /// </summary>
    public readonly float[] m_LEVEL_ICON_SCALE = [0.8f, 0.9f, 1.0f];
    private Action? _confirmedCallBack;

    public Color _enoughColor = new(0.99f, 0.97f, 0.87f, 1);
    public Color _enoughEffectColor = new(0.22f, 0.51f, 0.22f, 1);
    public Color _notEnoughColor = new(1, 0, 0, 1);
    public Color _notEnoughEffectColor = new(0.74f, 0.1f, 0.1f, 1);

    /// <summary>The last difficulty chosen in this run (0 to 2).</summary>
    public static int Difficulty;

    /// <summary>
    /// Fills the items and preselects the first difficulty not yet passed. Without a current level
    /// the popup keeps what it showed before.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (Game.CurrentLevel is not { Data: { } data } level) return;
        if (Title is not null) Title.Text = ScriptLocalization.GetOrTerm("Script/Challenge_Start_Goal");
        if (Make is not null) Make.Text = ScriptLocalization.GetOrTerm("Script/Challenge_Start_Make");
        SetUpEnergyLable(level);
        bool selected = false;
        // The shorter of the two lengths wins, and missing challenge data counts as 0. With two
        // rows of data the third item is left as it was built.
        int count = Math.Min(Items.Length, data.ChallengeData?.Length ?? 0);
        for (int i = 0; i < count; i++)
        {
            var item = Items[i];
            // The mark is cleared before any selection, since the items are reused and may still
            // carry the last one.
            item.DeselectedChooseButton();
            item.SetItemInfo(data, i, this);
            bool passed = data.CompleteChallengeLevel.Contains((ChallengeLevelDifficultyID)i);
            // With difficulty 0 passed and 1 and 2 open, item 1 is selected; the flag then keeps
            // item 2 from taking over.
            if (!passed && !selected) selected = item.OnClickChooseButton();
            // Passed difficulties are masked in back-track play of a completed level only;
            // elsewhere they look like the others.
            if (passed && data.EverCompleted && data.IsNewBackTrack) item.ShowCompleteMask();
            item.SetIconScale(m_LEVEL_ICON_SCALE[i]);
        }
        // With all difficulties passed the easiest is chosen, so the popup does not open without a
        // selection.
        if (!selected && count > 0) Items[0].OnClickChooseButton();
    }

    /// <summary>
    /// The energy the start takes: the zone at the level's current index (the last zone's when the index is past
    /// the end), or in back-track play the selected zone's. The label and the charge both use it.
    /// </summary>
    public static int EnergyCostShown(Level level)
    {
        // With three zones, index 1 costs what zones[1] says. Index 3 with a MaxZoneID of 3 lies
        // past the end and falls back to zones[2]. An index that fits neither case leaves the cost
        // at 0.
        var data = level.Data;
        var zones = data.ChapterChildren;
        int cost = 0;
        if (zones.Count > 0 && data.CurrentZone >= 0 && data.CurrentZone < zones.Count) cost = zones[data.CurrentZone].EnergyCost;
        else if (data.CurrentZone == data.MaxZoneID && data.CurrentZone - 1 >= 0 && data.CurrentZone - 1 < zones.Count) cost = zones[data.CurrentZone - 1].EnergyCost;
        if (data.IsNewBackTrack && level.CurrentSelectLevelData is { } selected)
        {
            // ZoneId counts from 1, so zone 2 reads zones[1]. A selection outside the list sets
            // the cost to 0 and does not keep the one found above.
            int at = selected.ZoneId - 1;
            cost = at >= 0 && at < zones.Count ? zones[at].EnergyCost : 0;
        }
        return cost;
    }

    private void SetUpEnergyLable(Level level)
    {
        if (Energy is null) return;
        int cost = EnergyCostShown(level);
        Energy.Text = cost.ToString(CultureInfo.InvariantCulture);
        // The player must also own some energy: with an empty balance the label turns red even
        // when the cost is 0.
        bool enough = Currencies.GetCurrencyAmount(CurrencyID.Energy) >= cost && Currencies.GetCurrencyAmount(CurrencyID.Energy) > 0;
        Energy.Color = enough ? _enoughColor : _notEnoughColor;
        Energy.EffectColor = enough ? _enoughEffectColor : _notEnoughEffectColor;
    }

    /// <summary>The start button: pays and opens the zone (accepted), or closes with the zone still shut (cancelled).</summary>
    public void OnClickConfirmedButton()
    {
        // The energy is taken before the popup hides, so whatever the accept action opens has
        // already been paid for. A failed payment closes the intro as a cancel, not as an
        // acceptance.
        bool paid = CostEnergy();
        if (paid) HideAsAccepted(); else HideAsClosed();
        LastIndex = -1;
    }

    public void OnCloseClicked()
    {
        HideAsClosed();
        LastIndex = -1;
    }

    /// <summary>
    /// Covers the ways of hiding that do not go through the two buttons above.
    /// </summary>
    protected override void OnHidden() => LastIndex = -1;

    /// <summary>Takes the energy shown and sets the level's difficulty; false (nothing taken) when it cannot.</summary>
    public static bool CostEnergy()
    {
        // Checks come first, then the charge, then the writes, so a refusal at any step leaves the
        // energy and the level's difficulty as they were.
        if (Game.CurrentLevel is not { Data: { } data } level) return false;
        var zones = data.ChapterChildren;
        // Accepts the same two cases as EnergyCostShown: an index inside the list, or one just
        // past its end that equals MaxZoneID.
        bool zoneExists = data.CurrentZone >= 0 && data.CurrentZone < zones.Count
                          || data.CurrentZone == data.MaxZoneID && data.CurrentZone - 1 >= 0 && data.CurrentZone - 1 < zones.Count;
        if (!zoneExists) return false;
        int cost = EnergyCostShown(level);
        // A cost of 0 is also the answer for a back-track selection outside the zone list, so it
        // is refused and not treated as a free start.
        if (cost <= 0) return false;
        // Asked ahead of the charge so that the player sees the dialog with the missing cost; a
        // charge that fails later returns without one.
        if (!Currencies.CanAfford(CurrencyID.Energy, cost))
        {
            ChallengeScreens.ShowNotEnoughEnergy(cost);
            return false;
        }
        if (!Currencies.TryCharge(CurrencyID.Energy, cost, EnumEconSpendType.PLAY_LEVEL)) return false;
        // The static choice becomes the level's difficulty only now that the energy is paid. The
        // clamp keeps the cast within the three difficulties.
        data.CurrentDifficulty = (ChallengeLevelDifficultyID)Math.Clamp(Difficulty, 0, 2);
        ChallengeScreens.TrackTimedArea(Difficulty, level.ID + "_" + data.CurrentZone.ToString(CultureInfo.InvariantCulture));
        if (data.IsNewBackTrack) GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevelGoBack, 1);
        return true;
    }

    /// <summary>Writes a difficulty straight into the running level.</summary>
    public void ClickChallengeButton(int difficulty)
    {
        // Leaves the static Difficulty alone, so a later CostEnergy overwrites this value with the
        // item selected in the intro.
        if (Game.CurrentLevel is { Data: { } data }) data.CurrentDifficulty = (ChallengeLevelDifficultyID)difficulty;
    }

    public void SetConfirmedCallBack(Action callback) => _confirmedCallBack = callback;

    /// <summary>Redraws all items from a level's data.</summary>
    public void TestItemIcon(LevelData data)
    {
        // Goes through SetItemInfo, which also hides each item's "done" mask; the selection mark
        // stays where it is.
        for (int i = 0; i < Items.Length && i < (data.ChallengeData?.Length ?? 0); i++) Items[i].SetItemInfo(data, i, this);
    }

    internal static void Build(NodeBuilder b)
    {
        int w = 1500, h = 980;
        // The frame creates its own close box, and the lambda tells it which method of the popup
        // to call.
        var (popup, window, title, _) = DialogTemplates.Frame<Component_Vitr_ModalChallengeIntro>(b, w, h, static x => x.OnCloseClicked);
        popup.Title = title;
        popup.Make = ChallengeScreens.Label(window, "Make", 40, DialogTemplates.Ink, new Vector3(0, h / 2f - 200, 0), w - 200, 70);
        // Places the items at x -450, 0 and 450, so the middle difficulty is centred in the
        // window.
        for (int i = 0; i < 3; i++)
            popup.Items[i] = ModalChallengeIntroItem.Build(window, i, new Vector3((i - 1) * 450, -40, 0));
        var start = DialogTemplates.Button(window, "StartButton", "Button_Green", new Vector3(0, -h / 2f + 115, 0), 520, 140, out var caption);
        caption.Text = ScriptLocalization.GetOrTerm("Script/Challenge_Start_Button");
        // Moved left of centre to make room for the bolt and the energy number on the same button.
        caption.Node.LocalPosition = new Vector3(-50, 5, 0);
        DialogTemplates.Sprite(start.Node, "Icon_Bolt", new Vector3(120, 4, 0), 70, 70, SpriteType.Simple, 6);
        popup.Energy = ChallengeScreens.Outlined(start.Node, "Energy", 50, new Vector3(190, 4, 0), 90, 80);
        popup.Energy.Depth = 6;
        popup.Energy.Alignment = TextAlignment.MiddleLeft;
        start.OnClick.Add(popup.OnClickConfirmedButton);
    }
}

/// <summary>One difficulty of the challenge intro: its medal, reward, time and level, its mark and its "done" mask.</summary>
public sealed class ModalChallengeIntroItem : Component
{
    public UiLabel? TimeLabel, LevelLabel, NameLabel;
    public UiSprite? RewardIcon;
    public UiButton? ChooseButton;
    public SceneNode? ChooseMarkIcon, CompleteMask;
    /// <summary>
    /// Set by SetItemInfo together with _controller; until then a tap on the item is ignored.
    /// </summary>
    public int _myIndex;
    public Component_Vitr_ModalChallengeIntro? _controller;
    private float iconSize = 240;

    /// <summary>
    /// Stores index and popup before looking at the data, so the item can be selected even when its
    /// row is missing. It also hides the mask, so ShowCompleteMask has to be called after it.
    /// </summary>
    public void SetItemInfo(LevelData data, int index, Component_Vitr_ModalChallengeIntro intro)
    {
        _myIndex = index;
        _controller = intro;
        CompleteMask?.SetActive(false);
        if (data.ChallengeData is not { } table || index < 0 || index >= table.Length) return;
        var c = table[index];
        if (RewardIcon is not null) RewardIcon.SpriteName = QuestArt.IconFor(c.RewardName);
        if (TimeLabel is not null) TimeLabel.Text = ChallengeTimeTexts.Clock(c.TimeLimit);
        if (LevelLabel is not null)
        {
            // A reward without a discovery level (a creature) shows no level line.
            int lv = c.Reward?.DiscoveryRewardLevel ?? 0;
            // The localized text is a format string that receives the level as its first argument.
            LevelLabel.Text = lv > 0 ? string.Format(CultureInfo.InvariantCulture, ScriptLocalization.GetOrTerm("Script/Challenge_Level"), lv) : "";
        }
        // The text keys count from 1: index 0 reads "Script/Challenge_Difficulty_1".
        if (NameLabel is not null) NameLabel.Text = ScriptLocalization.GetOrTerm("Script/Challenge_Difficulty_" + (index + 1).ToString(CultureInfo.InvariantCulture));
    }

    public void SetIconScale(float scale)
    {
        if (RewardIcon is null) return;
        // Computed from the fixed base size and not from the current width, so repeated calls do
        // not shrink the icon further.
        RewardIcon.Width = RewardIcon.Height = (int)(iconSize * scale);
    }

    /// <summary>Selects this item; false when it already was the selection.</summary>
    public bool OnClickChooseButton()
    {
        // The result tells Init whether a selection took place. A second tap on the selected item
        // stops here and keeps its mark.
        if (_controller is not { } intro || intro.LastIndex == _myIndex) return false;
        // Takes the mark off the previous item first, so two items are not marked at once; with -1
        // there is nothing to clear.
        if (intro.LastIndex >= 0 && intro.LastIndex < intro.Items.Length) intro.Items[intro.LastIndex].DeselectedChooseButton();
        ChooseMarkIcon?.SetActive(true);
        intro.LastIndex = _myIndex;
        // CostEnergy is static and cannot see the items, so the choice reaches it through this
        // field.
        Component_Vitr_ModalChallengeIntro.Difficulty = _myIndex;
        return true;
    }

    public void DeselectedChooseButton() => ChooseMarkIcon?.SetActive(false);

    public void ShowCompleteMask() => CompleteMask?.SetActive(true);

    /// <summary>
    /// Reads the mark node's own active flag, so the mark is the state and there is no second copy
    /// to keep in step.
    /// </summary>
    public bool Selected => ChooseMarkIcon?.ActiveSelf ?? false;
    public bool CompleteShown => CompleteMask?.ActiveSelf ?? false;

    /// <summary>
    /// Builds one item with its mark and mask hidden. It cannot be selected until SetItemInfo has
    /// given it an index and a popup.
    /// </summary>
    internal static ModalChallengeIntroItem Build(SceneNode window, int index, Vector3 pos)
    {
        var n = new SceneNode("Item" + index.ToString(CultureInfo.InvariantCulture), window) { LocalPosition = pos };
        var item = n.AddComponent<ModalChallengeIntroItem>();
        var back = DialogTemplates.Sprite(n, "Panel_Blue", Vector3.Zero, 400, 480, SpriteType.Sliced, 1);
        // The collider gives the whole panel a tap area for the button added next.
        back.Node.AddComponent<UiCollider>();
        item.ChooseButton = back.Node.AddComponent<UiButton>();
        item.ChooseButton.PressedScale = new Vector3(0.97f, 0.97f, 1);
        item.ChooseButton.OnClick.Add(() => item.OnClickChooseButton());
        DialogTemplates.Sprite(n, ChallengeArt.Badge(index), new Vector3(0, 175, 0), 110, 110, SpriteType.Simple, 3);
        item.NameLabel = ChallengeScreens.Outlined(n, "Name", 42, new Vector3(0, 98, 0), 360, 56);
        var plate = DialogTemplates.Sprite(n, "Panel", new Vector3(0, -5, 0), 200, 150, SpriteType.Sliced, 2);
        plate.Color = new Color(1, 1, 1, 0.55f);
        // The star only holds the place until SetItemInfo sets the reward's own icon.
        item.RewardIcon = DialogTemplates.Sprite(n, "Icon_Star", new Vector3(0, 30, 0), 240, 240, SpriteType.Simple, 3);
        item.LevelLabel = ChallengeScreens.Outlined(n, "Level", 34, new Vector3(0, -105, 0), 360, 50);
        var time = new SceneNode("Time", n) { LocalPosition = new Vector3(0, -175, 0) };
        DialogTemplates.Sprite(time, "Panel", Vector3.Zero, 300, 76, SpriteType.Sliced, 2);
        DialogTemplates.Sprite(time, ChallengeArt.Clock, new Vector3(-105, 2, 0), 62, 62, SpriteType.Simple, 3);
        item.TimeLabel = ChallengeScreens.Label(time, "TimeLabel", 42, DialogTemplates.Ink, new Vector3(30, 2, 0), 200, 64);
        var mark = item.ChooseMarkIcon = new SceneNode("ChooseMark", n);
        // A yellow panel of 420 by 500 at depth 0 behind the 400 by 480 one at depth 1: what shows
        // is a border 10 wide around the item.
        var ring = DialogTemplates.Sprite(mark, "Panel", Vector3.Zero, 420, 500, SpriteType.Sliced, 0);
        ring.Color = Color.FromHex("ffd34d");
        DialogTemplates.Sprite(mark, "Icon_Check", new Vector3(150, 200, 0), 80, 80, SpriteType.Simple, 6);
        mark.SetActive(false);
        var mask = item.CompleteMask = new SceneNode("CompleteMask", n);
        // Depth 7 lies above the item's other sprites, the check mark at 6 included, so the mask
        // dims them all; the "done" text at 8 stays bright on top.
        var dim = DialogTemplates.Sprite(mask, "Panel", Vector3.Zero, 400, 480, SpriteType.Sliced, 7);
        dim.Color = new Color(0.1f, 0.1f, 0.1f, 0.45f);
        var done = ChallengeScreens.Outlined(mask, "Done", 52, new Vector3(0, 10, 0), 360, 80);
        done.Depth = 8;
        done.Text = ScriptLocalization.GetOrTerm("Script/Challenge_Done");
        mask.SetActive(false);
        return item;
    }
}

/// <summary>The countdown before a restarted challenge: "3!", "2!", "1!" and "Go!", then it closes by itself.</summary>
public sealed class Component_Vitr_ModalChallengeCountdown : Popup
{
    /// <summary>
    /// Shared equally by the four texts, which gives each 0.915 seconds.
    /// </summary>
    public const float ShowSeconds = 3.66f;
    public UiLabel? CountdownText;
    public int m_count = 3;
    /// <summary>
    /// Seconds since Init, or -1 while the countdown is not running.
    /// </summary>
    private float shownFor = -1;

    /// <summary>
    /// Restarts the countdown from 3, which lets the same popup be shown again.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        ESCPressedSwitch = false;
        Level.isThisPopupPause = false;
        // Leaving -1 is what lets Update start counting.
        shownFor = 0;
        m_count = 3;
        UpdateCountdownText();
    }

    /// <summary>
    /// The number 0 is written as the "Go!" text, other numbers with an exclamation mark.
    /// </summary>
    public void UpdateCountdownText()
    {
        if (CountdownText is null) return;
        CountdownText.Text = m_count == 0
            ? ScriptLocalization.GetOrTerm("Script/Challenge_Start_Go")
            : m_count.ToString(CultureInfo.InvariantCulture) + "!";
    }

    protected override void Update()
    {
        if (shownFor < 0 || !IsVisible) return;
        // Unscaled time keeps the countdown moving when the game's time scale is slowed or
        // stopped.
        shownFor += Time.UnscaledDeltaTime;
        // After 1 second one step has passed and the count is 2; from 2.745 seconds it is 0. At
        // 3.66 seconds the sum would give -1, which the lower bound turns back into 0.
        int count = Math.Max(0, 3 - (int)(shownFor / (ShowSeconds / 4)));
        // The label is rewritten when the number changes and not on each frame.
        if (count != m_count)
        {
            m_count = count;
            UpdateCountdownText();
        }
        if (shownFor >= ShowSeconds) Hide();
    }

    public void Hide()
    {
        // Stopped before hiding, so Update cannot close the popup a second time while it is still
        // visible.
        shownFor = -1;
        HideAsClosed();
    }

    /// <summary>
    /// Has no frame and no close box, so the popup offers no button of its own and ends through its
    /// timer.
    /// </summary>
    internal static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_Vitr_ModalChallengeCountdown>(b);
        var window = new SceneNode("Window", b.Node);
        DialogTemplates.Sprite(window, ChallengeArt.Clock, new Vector3(0, 160, 0), 200, 200, SpriteType.Simple, 1);
        popup.CountdownText = ChallengeScreens.Outlined(window, "CountdownText", 180, new Vector3(0, -60, 0), 700, 220);
    }
}

/// <summary>
/// The offer of extra time ("ModalBuyTime") and the time-up popup ("ModalChallengeFailed"): the seconds added and
/// their gem price. The first purchase of a player's life is free: the offer shows its free badge beside the 200
/// it would cost, the time-up popup strikes the 200 through.
/// </summary>
public sealed class Component_Vitr_ModalBuyTime : Popup
{
    public UiLabel? Header, Body, TimeAddedLabel, GemCostLabel;
    public SceneNode? SpecialFreeBadge;
    /// <summary>
    /// Set once by Build; Init and the button handlers branch on it.
    /// </summary>
    public bool IsFailedPopup;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // The clock is created if the scene has none, because price and award are read from it.
        var clock = VxChallengeLevelController.Ensure();
        // A price of 0 means the free purchase is still unused. After that it is 200, then 400,
        // then 800 from the third paid purchase on.
        int price = clock.GetTimeBoostCost();
        float award = clock.GetTimeAwarded();
        string regular = VxChallengeLevelController.BaseTimeCost.ToString(CultureInfo.InvariantCulture);
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm(IsFailedPopup ? "Script/Challenge_Failed_Title" : "Script/Challenge_BuyTime_Title");
        if (Body is not null) Body.Text = ScriptLocalization.GetOrTerm(IsFailedPopup ? "Script/Challenge_Failed_Body" : "Script/Challenge_BuyTime_Body");
        // The badge exists on the offer only, so the time-up popup has null here and shows the
        // free purchase in the price text.
        SpecialFreeBadge?.SetActive(!IsFailedPopup && price == 0);
        if (GemCostLabel is not null)
            GemCostLabel.Text = price > 0 ? price.ToString(CultureInfo.InvariantCulture)
                : IsFailedPopup ? string.Format(CultureInfo.InvariantCulture, "[s] {0} [/s]", regular) : regular;
        if (TimeAddedLabel is not null) TimeAddedLabel.Text = ChallengeTimeTexts.Award(award);
    }

    /// <summary>
    /// The offer's purchase comes from the accept action in its definition, while the time-up popup
    /// calls the clock itself. Hiding comes first because the purchase may open the not-enough-gems
    /// dialog.
    /// </summary>
    public void OnConfirm()
    {
        HideAsAccepted();
        if (IsFailedPopup) VxChallengeLevelController.Current?.OnExtraTimePurchased();
    }

    /// <summary>
    /// For the offer, the cancel action in its definition does the rest. On the time-up popup,
    /// closing counts as giving up, without tapping the fog afterwards in back-track play.
    /// </summary>
    public void OnCancel()
    {
        HideAsClosed();
        if (IsFailedPopup) GiveUp(tapFogAfter: false);
    }

    /// <summary>
    /// Gives up like OnCancel, but in back-track play also taps the returned fog, so the player is
    /// led straight back to the zone.
    /// </summary>
    public void OnResetButtonPressed()
    {
        HideAsClosed();
        GiveUp(tapFogAfter: true);
    }

    /// <summary>Gives the challenge up: the zone is reset (or, in back-track play, backed off) and its fog returns.</summary>
    private static void GiveUp(bool tapFogAfter)
    {
        if (Game.CurrentLevel is not { } level) return;
        // In normal play the clock resets the zone and taps its fog or offers the intro, whatever
        // tapFogAfter says; the flag counts in back-track play alone.
        if (!level.Data.IsNewBackTrack)
        {
            VxChallengeLevelController.Current?.OnExtraTimeCancelled();
            return;
        }
        // CurrentZone is taken as counting from 1 here: 3 means the third zone, at index 2. A
        // value outside the list ends the method with nothing changed.
        int at = level.Data.CurrentZone - 1;
        if (at < 0 || at >= level.Data.ChapterChildren.Count) return;
        var zone = level.Data.ChapterChildren[at];
        // Read before the zone is backed off, so the callback looks for the fog the zone had at
        // this moment.
        var fogId = zone.fogID;
        zone.BackTrackZoneAndCreateFog(() =>
        {
            // The zone's state and the selection are cleared before the HUD is set up again, so
            // that it does not draw the abandoned attempt.
            zone.levelStateID = LevelDataStateID.None;
            level.CurrentSelectLevelData = null;
            if (!tapFogAfter)
            {
                LevelHooks.SetupZoneUI();
                return;
            }
            // The fog can be tapped only if the board holds an area under this id. The HUD is
            // refreshed first, and the tap follows on the updated state.
            if (DrawnObject.CurrentBoard?.FogMap is { } fog && fog.FogAreas.TryGetValue(fogId, out var area) && area is not null)
            {
                LevelHooks.SetupZoneUI();
                area.Tapped();
            }
        });
    }

    internal static void Build(NodeBuilder b, bool failed)
    {
        var popup = DialogTemplates.Root<Component_Vitr_ModalBuyTime>(b);
        // Must be set here, before the first Init, which picks its texts and price style by it.
        popup.IsFailedPopup = failed;
        int w = 1100, h = 820;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        popup.Header = DialogTemplates.Title(window, w, h);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.OnCancel);
        popup.Body = ChallengeScreens.Label(window, "Body", 40, DialogTemplates.Ink, new Vector3(0, h / 2f - 240, 0), w - 200, 120);
        DialogTemplates.Sprite(window, ChallengeArt.Clock, new Vector3(-170, 30, 0), 170, 170, SpriteType.Simple, 2);
        popup.TimeAddedLabel = ChallengeScreens.Label(window, "TimeAddedLabel", 58, DialogTemplates.Ink, new Vector3(120, 30, 0), 440, 100);
        float y = -h / 2f + 120;
        // The buy button is centred when alone and moves right to 230 when the give-up button
        // takes the left side.
        var buy = DialogTemplates.Button(window, "BuyButton", "Button_Green", new Vector3(failed ? 230 : 0, y, 0), 440, 140, out var caption);
        // The button's own caption stays empty because the gem and the price label take its place.
        caption.Text = "";
        DialogTemplates.Sprite(buy.Node, "Icon_Gem", new Vector3(-100, 4, 0), 76, 76, SpriteType.Simple, 6);
        popup.GemCostLabel = ChallengeScreens.Outlined(buy.Node, "GemCostLabel", 54, new Vector3(40, 4, 0), 220, 90);
        popup.GemCostLabel.Depth = 6;
        buy.OnClick.Add(popup.OnConfirm);
        // The badge belongs to the offer and the give-up button to the time-up popup, so each
        // version builds one of them.
        if (!failed)
        {
            var badge = popup.SpecialFreeBadge = new SceneNode("SpecialFreeBadge", buy.Node) { LocalPosition = new Vector3(190, 62, 0) };
            badge.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
            // Depths 8 and 9 put the badge and its text above the buy button's gem and price at 6.
            DialogTemplates.Sprite(badge, "Button_Red", Vector3.Zero, 180, 76, SpriteType.Sliced, 8);
            var free = ChallengeScreens.Outlined(badge, "Free", 40, new Vector3(0, 3, 0), 170, 60);
            free.Depth = 9;
            free.Text = ScriptLocalization.GetOrTerm("Script/Challenge_Free");
            // Hidden until Init finds that the next purchase is free.
            badge.SetActive(false);
        }
        else
        {
            var giveUp = DialogTemplates.Button(window, "GiveUpButton", "Button_Red", new Vector3(-230, y, 0), 400, 140, out var giveUpText);
            giveUpText.Text = ScriptLocalization.GetOrTerm("Script/Challenge_GiveUp");
            // Wired to the reset handler, while the close box above uses OnCancel; the two differ
            // in whether the fog is tapped in back-track play.
            giveUp.OnClick.Add(popup.OnResetButtonPressed);
        }
    }
}
