/*
 * Builds, fills and drives the event's gacha screen, together with its countdown label and its
 * odds panels. Show registers the template that Build assembles and opens the popup; Init then
 * fills it through SetUp and picks the small capsule's button through UpdateButtons, which Update
 * repeats while the screen is visible. The per-size arrays share one index, the integer value of
 * GachaLevel, which is also the order of the columns from left to right. Clicks go to
 * VxGachaManager.TryPurchaseGacha, which owns the counters and the charge and answers through
 * OnPurchase. The odds rows exist only while their panel is open: showing a panel builds them from
 * the current tier, hiding it destroys them.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;
using GachaLevel = Zarvo.Korvane.VxGachaManager.GachaLevel;

namespace Zarvo.Korvane;

/// <summary>
/// The live event's gacha screen: the four capsule sizes with their price, the event points they give, two of the
/// objects they may hold and an odds panel each; the small capsule is offered for free, then for a video once its
/// wait has passed, else for gems with the countdown to the next video draw.
/// </summary>
public sealed class Component_Vitr_Gacha : Popup
{
    public const string Template = InLevel_UIEventHandler.GachaShopTemplate;
    public const string TitleTerm = "Dialogs/Big_Pass_Check_Tips_22", ChanceTerm = "Script/XChances", FreeTerm = "Script/Event_Gacha_Free",
        VideoTerm = "Script/Event_Gacha_Video", OddsTerm = "Script/Event_Gacha_Odds";
    /// <summary>
    /// Sizes has to match the values of GachaLevel, because loop indexes are cast to it, and the
    /// lengths of ColumnSprites and of the click handlers listed in Build.
    /// </summary>
    public const int Sizes = 4, PossibleRewards = 2;

    public UiLabel? TitlePopup, ChanceLabel;
    /// <summary>
    /// Slots are empty until Build fills them, which is why readers test for null before use.
    /// </summary>
    public readonly UiLabel?[] resourceRewardCountLabels = new UiLabel?[Sizes], costLabels = new UiLabel?[Sizes];
    public readonly Component_Vitr_DrawnObjectIcon?[] gachaItemIcons = new Component_Vitr_DrawnObjectIcon?[Sizes];
    /// <summary>
    /// Build creates the inner arrays and SetUp indexes them directly, so Build has to come first.
    /// </summary>
    public readonly RewardIconView?[][] possibleRewardIcons = new RewardIconView?[Sizes][];
    public readonly UiButton?[] costButtons = new UiButton?[Sizes], gachaLootInfoButtons = new UiButton?[Sizes];
    /// <summary>
    /// The small capsule's three alternatives, placed on the same spot; costButton is the same
    /// object as costButtons[0].
    /// </summary>
    public UiButton? freeButton, costButton, rvFreeButton;
    public SceneNode? countDownPanel;
    public readonly Component_Vitr_OddsDisclosurePopup?[] oddsDisclosurePopups = new Component_Vitr_OddsDisclosurePopup?[Sizes];

    public int smallGachaCost;
    /// <summary>
    /// The blueprint name last drawn per size. Null stands for an empty icon, so a missing tier on
    /// a fresh screen counts as unchanged.
    /// </summary>
    private readonly string?[] _shownCapsules = new string?[Sizes];
    /// <summary>
    /// The outcome of the last UpdateButtons; both false means the video button is the one shown.
    /// </summary>
    public bool loadFree, loadCost;

    /// <summary>
    /// Opens the screen only when no other popup is showing; otherwise the request is dropped, not
    /// queued. The template is registered first because the popup is looked up by that name.
    /// </summary>
    public static void Show()
    {
        RegisterTemplate();
        if (PopupLayer.Ensure().Manager is { AreAnyPopupsShowing: false } popups) popups.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = OnClose;
        // Without a gacha or an event there is nothing to fill in. HideAsClosed is called
        // directly, not through OnClose, so this does not use up the event's first close.
        if (VxGachaManager.gachaDefinition is null || VxEventManager.eventDefinition is not { } ev) { HideAsClosed(); return; }
        if (TitlePopup is not null) TitlePopup.Text = Format(ScriptLocalization.GetOrTerm(TitleTerm), ev.EventName);
        if (ChanceLabel is not null) ChanceLabel.Text = Format(ScriptLocalization.GetOrTerm(ChanceTerm), "5");
        SetUp();
        // Has to follow SetUp, which switches the small cost button on for any existing tier; this
        // call then decides whether it stays visible.
        UpdateButtons();
    }

    /// <summary>
    /// Replaces the literal {0} instead of using string.Format, so other braces in a translated
    /// text cannot throw and a text without {0} comes back unchanged.
    /// </summary>
    private static string Format(string text, string value) => text.Replace("{0}", value, StringComparison.Ordinal);

    /// <summary>Prices, capsule icons, possible rewards, event points and the odds panels of every size.</summary>
    public void SetUp()
    {
        // GetTier also gives null for a tier it rejects, so the chance line disappears both then
        // and when the extra large tier lists no entries.
        bool extraLargeHasEntries = VxGachaManager.GetTier(GachaLevel.ExtraLarge) is { Items.Count: > 0 };
        ChanceLabel?.Node.Parent?.SetActive(extraLargeHasEntries);
        for (int i = 0; i < Sizes; i++)
        {
            var level = (GachaLevel)i;
            var tier = VxGachaManager.GetTier(level);
            if (costLabels[i] is { } cost) cost.Text = (tier?.Cost ?? 0).ToString(CultureInfo.InvariantCulture);
            if (level == GachaLevel.Small) smallGachaCost = tier?.Cost ?? 0;
            // A cached screen keeps the capsule it drew; only a changed capsule is drawn again.
            if (gachaItemIcons[i] is { } icon && _shownCapsules[i] != tier?.BlueprintName)
            {
                // Clearing comes first so the new capsule is not drawn over the old one; with no
                // tier the icon simply stays empty and the remembered name becomes null.
                EggScreens.ClearIcon(icon);
                _shownCapsules[i] = tier?.BlueprintName;
                if (tier is not null) DrawnObject.CreateIcon_ForVitr(tier.BlueprintName, icon, true);
            }
            var names = tier is null ? new List<string>() : GetRewardBlueprintNames(tier, PossibleRewards);
            for (int k = 0; k < PossibleRewards; k++)
                if (possibleRewardIcons[i][k] is { } r)
                {
                    // Surplus icons are switched off: with one name, icon 0 is shown and icon 1
                    // hidden.
                    r.Node.SetActive(k < names.Count);
                    if (k < names.Count) r.Show(names[k]);
                }
            // Both bounds are computed separately and written as a range, so 5 and 10 read "5-10";
            // a missing tier reads "0-0".
            int min = tier is null ? 0 : GetRewardPoints(tier, false), max = tier is null ? 0 : GetRewardPoints(tier, true);
            if (resourceRewardCountLabels[i] is { } points) points.Text = min.ToString(CultureInfo.InvariantCulture) + "-" + max.ToString(CultureInfo.InvariantCulture);
            costButtons[i]?.Node.SetActive(tier is not null);
            gachaLootInfoButtons[i]?.Node.SetActive(tier is not null);
            oddsDisclosurePopups[i]?.Hide();
        }
    }

    /// <summary>The current event's points for activating an object of a kind (a test gives its own).</summary>
    public static Func<MatchObjectDefinition?, int> ActivatePoints = static d => VxEventManager.GetActionRewardValue(GameActionTypeID.Activate, d);

    /// <summary>
    /// The event points a capsule gives at least (or at most): the tier's own figure when it has one, else what its
    /// capsule's tap hands out — its loot table's value times the drops, its bonus table's likewise, and its bonus list.
    /// </summary>
    public static int GetRewardPoints(LiveEventGachaTierRO tier, bool max)
    {
        // Zero or less counts as no figure, and each bound is judged alone: MinResource 0 with
        // MaxResource 50 gives a calculated minimum and a maximum of 50.
        int own = max ? tier.MaxResource : tier.MinResource;
        if (own > 0) return own;
        if (!MatchObjectDefinition.Definitions.TryGetValue(tier.BlueprintName, out var capsule) || capsule?.TapBehavior is not { } tap) return 0;
        // With table value 10 dropped 2 times, bonus table value 5 dropped once and a bonus list
        // worth 3, the result is 10 * 2 + 5 * 1 + 3 = 28. A missing table, range or list makes
        // only its own term 0.
        return GetRewardForLootTable(tap._createOnTapRef?.LootTable, max) * EvaluateRange(tap.CreationCount_Range, max)
               + GetRewardForLootTable(tap._bonusLootRef?.LootTable, max) * EvaluateRange(tap.BonusLootCount_Range, max)
               + GetRewardForLootList(tap.BonusLootList, max);
    }

    /// <summary>A loot table's points: its default drop's activation points times that object's taps.</summary>
    public static int GetRewardForLootTable(LootTable? table, bool max)
    {
        // The table is valued by its default drop alone; its other drops do not enter the figure.
        // No table, no default drop or an unknown object gives 0.
        if (table?.m_defaultDrop is not { } drop || !MatchObjectDefinition.Definitions.TryGetValue(drop.m_objectDefinitionID, out var d) || d is null) return 0;
        // An object worth 4 points with 2 to 3 taps counts 8 at least and 12 at most.
        return ActivatePoints(d) * EvaluateRange(d.NumTaps, max);
    }

    /// <summary>A loot list's points: each item's activation points times its taps times its count.</summary>
    public static int GetRewardForLootList(LootListDefinition? list, bool max)
    {
        if (list is null) return 0;
        int sum = 0;
        // Items without a known definition are skipped. An item worth 4 points with 2 taps and a
        // count of 3 adds 24.
        foreach (var item in list.Items)
            if (MatchObjectDefinition.Definitions.TryGetValue(item.ItemID, out var d) && d is not null)
                sum += ActivatePoints(d) * EvaluateRange(d.NumTaps, max) * item.Count;
        return sum;
    }

    /// <summary>
    /// A missing range evaluates to 0, so whatever it multiplies drops out of the sum.
    /// </summary>
    public static int EvaluateRange(RangeI? range, bool max) => range is null ? 0 : max ? range.Max : range.Min;

    /// <summary>
    /// The first reward ids of a tier, in entry order. A tier without entries shows what its capsule's tap can drop
    /// instead: the kinds that give no event points when activated, creatures first, then nests, then eggs, each
    /// group by take-home cost, highest first.
    /// </summary>
    public static List<string> GetRewardBlueprintNames(LiveEventGachaTierRO tier, int limit)
    {
        var list = new List<string>();
        if (tier.Items is { Count: > 0 } items)
        {
            foreach (var e in items)
            {
                if (list.Count >= limit) break;
                // Empty and repeated ids are passed over without using up a place: A, A, B with a
                // limit of 2 gives A, B.
                if (e is { RewardId.Length: > 0 } && !list.Contains(e.RewardId)) list.Add(e.RewardId);
            }
            // Returns even when no entry was usable; the fallback to the capsule's tap is for
            // tiers whose list is missing or empty.
            return list;
        }
        // The empty string replaces a null name because a dictionary lookup throws on a null key.
        if (!MatchObjectDefinition.Definitions.TryGetValue(tier.BlueprintName ?? "", out var capsule) || capsule?.TapBehavior is not { } tap) return list;
        var kinds = new List<MatchObjectDefinition>();
        foreach (var name in tap.ScrapeBlueprintNames())
            if (MatchObjectDefinition.Definitions.TryGetValue(name, out var d) && d is not null && VxEventManager.GetActionRewardValue(GameActionTypeID.Activate, d) == 0)
                kinds.Add(d);
        // Category outweighs cost: a creature costing 20 comes before a nest costing 500. The sort
        // is stable, so full ties keep the order in which the tap named them.
        foreach (var d in kinds.OrderByDescending(GetCategoryValue).ThenByDescending(d => d.TakeHomeCost))
        {
            if (list.Count >= limit) break;
            list.Add(d.BlueprintName);
        }
        return list;
    }

    /// <summary>How prominently a possible reward is shown: creatures 3, nests 2, eggs 1, anything else 0.</summary>
    public static int GetCategoryValue(MatchObjectDefinition d) =>
        d.HasCategory(CategoryID.Ravovidus) ? 3 : d.HasCategory(CategoryID.Nests) ? 2 : d.HasCategory(CategoryID.Eggs) ? 1 : 0;

    protected override void Update()
    {
        base.Update();
        if (!IsVisible) return;
        // The reset comes before the buttons because it changes the counters they read; a day that
        // turns while the screen is open thus shows in the same frame. On other frames it returns
        // without touching the record.
        VxGachaManager.ResetRVDatas();
        UpdateButtons();
    }

    /// <summary>Free, else video when it is due, else gems with the countdown; never two of them together.</summary>
    public void UpdateButtons()
    {
        bool free = VxGachaManager.IsGachaFree();
        // Testing free first makes the three states exclusive: free, then video, then gems as what
        // is left.
        bool video = !free && VxGachaManager.IsVideoDrawReady();
        loadFree = free;
        loadCost = !free && !video;
        freeButton?.Node.SetActive(free);
        rvFreeButton?.Node.SetActive(video);
        costButton?.Node.SetActive(loadCost);
        // When gems are shown while video draws remain, the wait must still be running, so there
        // is something to count down. Once the day's video draws are used up, the gem button
        // stands alone.
        countDownPanel?.SetActive(loadCost && VxGachaManager.IsRVGachaFree());
    }

    /// <summary>
    /// Serves both the free and the gem button: TryPurchaseGacha decides for itself whether a free
    /// draw is left, so false here only means that no video was watched.
    /// </summary>
    public void OnSmallGachaClicked() => VxGachaManager.TryPurchaseGacha(GachaLevel.Small, OnPurchase, false);
    public void OnMediumGachaClicked() => VxGachaManager.TryPurchaseGacha(GachaLevel.Medium, OnPurchase, false);
    public void OnLargeGachaClicked() => VxGachaManager.TryPurchaseGacha(GachaLevel.Large, OnPurchase, false);
    public void OnExtraLargeGachaClicked() => VxGachaManager.TryPurchaseGacha(GachaLevel.ExtraLarge, OnPurchase, false);

    /// <summary>The video button: a video under the gacha's tag, and the small capsule as a video draw once it was watched to the end.</summary>
    public void WatchRVClaimedReward()
    {
        // Tested again at the click, before the player spends time on a video. Either no video to
        // show or no draw that is due ends in the same notice.
        if (!VxAds.CanShowRewardedVideo() || !VxGachaManager.IsVideoDrawReady()) { VideoAdNotice.Show(VideoAdNotice.NoneReadyText); return; }
        VxAds.ShowRewardedVideo(VxAds.TagSecretGacha, (tag, ok) =>
        {
            // Another tag or a failed or aborted video gives no draw, and the screen stays as it
            // was.
            if (tag == VxAds.TagSecretGacha && ok) OnRVSmallGachaClicked();
        });
    }

    /// <summary>
    /// The flag asks for the video draw but does not guarantee it, since TryPurchaseGacha checks
    /// the counters and the wait again.
    /// </summary>
    public void OnRVSmallGachaClicked() => VxGachaManager.TryPurchaseGacha(GachaLevel.Small, OnPurchase, true);

    /// <summary>
    /// A failed draw leaves the screen open for another try. Closing the confirmation without
    /// accepting does not reach this method through the manager's own code.
    /// </summary>
    public void OnPurchase(bool success)
    {
        if (!success) return;
        HideAsAccepted();
        FirstCloseGacha();
    }

    /// <summary>
    /// Reached from the frame's close button and from the back button set in Init, so both ways out
    /// count as a first close.
    /// </summary>
    public void OnClose()
    {
        HideAsClosed();
        FirstCloseGacha();
    }

    /// <summary>The first close in an event offers the event's timed offers that were never bought.</summary>
    public static void FirstCloseGacha()
    {
        // Stops both when there is no save record and when the first close has already been
        // handled.
        if (VxEventManager.GetEventSaveDataForCurrentEvent() is not { m_FirstCloseVxGacha: false } record) return;
        if (HudFeatures.EventGifts && PopupManager.Instance is { } popups)
        {
            // The two offers are judged separately, so neither, one or both may be stacked; the
            // argument selects the senior one.
            if (record.m_offerPurchasedTimes == 0) popups.ShowPopup(new ModalEventTimedOffer_PopupDefinition(false), PopupAdditionMode.STACK);
            if (record.m_seniorOfferPurchasedTimes == 0) popups.ShowPopup(new ModalEventTimedOffer_PopupDefinition(true), PopupAdditionMode.STACK);
        }
        // Set and saved even when no offer was shown, so a first close with gifts switched off is
        // used up too.
        record.m_FirstCloseVxGacha = true;
        VxEventManager.SavePlayerData();
    }

    /// <summary>
    /// Keeps at most one panel open: the chosen one flips and the rest close. With panel 1 open,
    /// ToggleOdds(2) closes it and opens 2; a second ToggleOdds(2) leaves all closed.
    /// </summary>
    public void ToggleOdds(int size)
    {
        for (int i = 0; i < Sizes; i++)
            if (oddsDisclosurePopups[i] is { } p)
            {
                if (i == size) p.Toggle();
                else p.Hide();
            }
    }

    /// <summary>
    /// An id without a definition opens nothing.
    /// </summary>
    public void ShowGoalIconDetailInfo(string blueprintName)
    {
        if (MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var def) && def is not null)
            PopupManager.Instance?.ShowPopup(new DrawnobjectDetailViewDef(def), PopupAdditionMode.STACK);
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        // Leaves the panels closed and without rows, so the next showing does not begin with an
        // open one.
        foreach (var p in oddsDisclosurePopups) p?.Hide();
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate()
    {
        // Show comes through here on every call, so the check keeps the template from being
        // registered twice.
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
        HudFeatures.Set(HudFeature.EventGacha, true);
    }

    private static readonly string[] ColumnSprites = ["Panel_Blue", "Panel_Blue", "Panel_Blue", "Panel_Blue"];

    private static void Build(NodeBuilder b)
    {
        int w = 1640, h = 980;
        var (popup, window, title, _) = D.Frame<Component_Vitr_Gacha>(b, w, h, static x => x.OnClose);
        popup.TitlePopup = title;
        // Listed in GachaLevel order, because column i takes paid[i] as its click handler.
        Action[] paid = [popup.OnSmallGachaClicked, popup.OnMediumGachaClicked, popup.OnLargeGachaClicked, popup.OnExtraLargeGachaClicked];
        for (int i = 0; i < Sizes; i++)
        {
            // The click handlers below need their own copy: a for variable is shared by its
            // closures, and i would read 4 by the time of a click.
            int size = i;
            // Columns are 400 apart and centred on the window: x is -600, -200, 200 and 600.
            var col = new SceneNode("Capsule_" + VxGachaManager.TierKey((GachaLevel)i), window) { LocalPosition = new Vector3(-600 + 400 * i, -20, 0) };
            D.Sprite(col, ColumnSprites[i], Vector3.Zero, 370, 700, SpriteType.Sliced, 2);
            var icon = popup.gachaItemIcons[i] = LevelScreenParts.IconHolder(col, "CapsuleIcon", new Vector3(0, 180, 0), 200, 5);
            var iconButton = icon.Node.AddComponent<UiButton>();
            icon.Node.AddComponent<UiCollider>();
            // The tier is fetched at the click, not while building, so the detail view follows the
            // current definition.
            iconButton.OnClick.Add(() => { if (VxGachaManager.GetTier((GachaLevel)size) is { } t) popup.ShowGoalIconDetailInfo(t.BlueprintName); });
            var points = popup.resourceRewardCountLabels[i] = D.Label(col, "Points", 34, Color.White, new Vector3(0, 40, 0), 330, 50);
            points.Effect = LabelEffect.Outline; points.EffectColor = D.Ink;
            popup.possibleRewardIcons[i] = new RewardIconView?[PossibleRewards];
            for (int k = 0; k < PossibleRewards; k++)
            {
                var r = popup.possibleRewardIcons[i][k] = RewardIconView.Build(col, new Vector3(-80 + 160 * k, -80, 0), 110);
                r.Node.AddComponent<UiCollider>();
                var rb = r.Node.AddComponent<UiButton>();
                // Copied for the same reason as size, but for the inner loop.
                int at = k;
                rb.OnClick.Add(() =>
                {
                    // The names are worked out again with the same limit as in SetUp, so position
                    // at refers to the reward shown there; the count check covers a list that has
                    // since become shorter.
                    if (VxGachaManager.GetTier((GachaLevel)size) is { } t && GetRewardBlueprintNames(t, PossibleRewards) is { } names && at < names.Count)
                        popup.ShowGoalIconDetailInfo(names[at]);
                });
            }
            var info = popup.gachaLootInfoButtons[i] = D.Button(col, "OddsInfo", "Button_Blue", new Vector3(0, -180, 0), 260, 80, out var infoCaption);
            infoCaption.FontSize = 32;
            Localization_TextObjectToggler.Attach(infoCaption, OddsTerm);
            info.OnClick.Add(() => popup.ToggleOdds(size));

            var buttons = new SceneNode("Buttons", col) { LocalPosition = new Vector3(0, -290, 0) };
            var buy = D.Button(buttons, "CostButton", "Button_Green", Vector3.Zero, 300, 100, out var caption);
            popup.costButtons[i] = buy;
            // The caption is pinned by its left edge so that longer prices grow to the right, away
            // from the gem, whose right edge lies at -70 + 32 = -38.
            caption.Pivot = Pivot.Left; caption.Alignment = TextAlignment.MiddleLeft; caption.Width = 150;
            caption.Node.LocalPosition = new Vector3(-10, 5, 0);
            D.Sprite(buy.Node, "Icon_Gem", new Vector3(-70, 4, 0), 64, 64, SpriteType.Simple, 6);
            popup.costLabels[i] = caption;
            buy.OnClick.Add(paid[i]);
            // Only the small size has free and video draws. Its extra buttons lie exactly over the
            // gem button, so they rely on UpdateButtons to show a single one.
            if (i == 0)
            {
                popup.costButton = buy;
                popup.freeButton = D.Button(buttons, "FreeButton", "Button_Orange", Vector3.Zero, 300, 100, out var free);
                Localization_TextObjectToggler.Attach(free, FreeTerm);
                popup.freeButton.OnClick.Add(popup.OnSmallGachaClicked);
                popup.rvFreeButton = D.Button(buttons, "VideoButton", "Button_Blue", Vector3.Zero, 300, 100, out var video);
                video.FontSize = 38;
                Localization_TextObjectToggler.Attach(video, VideoTerm);
                popup.rvFreeButton.OnClick.Add(popup.WatchRVClaimedReward);
                var panel = popup.countDownPanel = new SceneNode("CountDown", col) { LocalPosition = new Vector3(0, -380, 0) };
                D.Sprite(panel, "Bar_Frame", Vector3.Zero, 320, 54, SpriteType.Sliced, 3);
                var label = D.Label(panel, "Countdown", 30, Color.White, new Vector3(0, 2, 0), 300, 50);
                label.Depth = 5;
                label.Node.AddComponent<Component_Vitr_GachaCountdown>().CountdownText = label;
            }
            // Placed at its column's position but parented to the window, so it is a sibling of
            // the columns and not part of one.
            popup.oddsDisclosurePopups[i] = Component_Vitr_OddsDisclosurePopup.Build(window, (GachaLevel)i, new Vector3(-600 + 400 * i, -20, 0));
        }
        // The label gets a node of its own because SetUp shows and hides it through its parent;
        // directly under the window, that would switch the whole window.
        var chance = new SceneNode("Chance", window) { LocalPosition = new Vector3(0, h / 2f - 150, 0) };
        popup.ChanceLabel = D.Label(chance, "ChanceLabel", 32, D.Ink, Vector3.Zero, 1200, 44);
    }
}

/// <summary>The countdown to the next video draw, written once a second.</summary>
public sealed class Component_Vitr_GachaCountdown : Component
{
    public UiLabel? CountdownText;
    /// <summary>
    /// Remaining is never negative, so -1 matches no real second and the first Update writes the
    /// text.
    /// </summary>
    private long _shownSecond = -1;

    protected override void Update()
    {
        if (CountdownText is null) return;
        // The fraction is cut off, so 59.9 and 59.2 both give 59 and the text is rebuilt only when
        // the whole second changes.
        long second = (long)VxGachaManager.Remaining().TotalSeconds;
        if (second == _shownSecond) return;
        _shownSecond = second;
        CountdownText.Text = VxGachaManager.GetRVGachaCountdownText();
    }
}

/// <summary>The odds panel of one size: the event points a capsule gives, and each reward with its chance per capsule.</summary>
public sealed class Component_Vitr_OddsDisclosurePopup : Component
{
    public const string PointsTerm = "Dialogs/Odds_Disclosure_Event_Points", ChanceTerm = "Dialogs/Odds_Disclosure_Chance";
    public const int RowHeight = 46;

    /// <summary>
    /// Assigned in Build; SetInfo uses it to fetch the tier, the rates and the points.
    /// </summary>
    public GachaLevel level;
    public UiLabel? eventRewardsLabel;
    public SceneNode? grid;
    /// <summary>
    /// Kept in step with the node's active state by Show and Hide; Toggle relies on it.
    /// </summary>
    public bool isOn;
    public readonly List<Component_Vitr_OddsDisclosureItem> items = new();

    public void SetInfo()
    {
        // Old rows go first, otherwise a second call would append below them, as AddItem places
        // rows by the current count.
        DestroyItems();
        var rates = VxGachaManager.GetRewardPossibilityRates(level);
        var (min, max) = VxGachaManager.GetEventCurrencyRewards(level);
        if (eventRewardsLabel is not null)
            eventRewardsLabel.Text = ScriptLocalization.GetOrTerm(PointsTerm).Replace("{0}", min.ToString(CultureInfo.InvariantCulture) + " - " + max.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // The points line is already written here, so a tier without entries shows its points and
        // no rows.
        if (VxGachaManager.GetTier(level)?.Items is not { } entries) return;
        foreach (var e in entries)
        {
            // Rates hold only usable entries, so one with a negative weight or a quantity below 1
            // gets no row. For weight 1 of 4 and one or two draws, the rate is the mean of 0.25
            // and 0.4375, about 34.4 percent.
            if (e is null || !rates.TryGetValue(e.RewardId, out var rate)) continue;
            // A reward without a definition is listed under its raw id.
            string name = MatchObjectDefinition.Definitions.TryGetValue(e.RewardId, out var def) && def is not null ? def.Name : e.RewardId;
            AddItem(VxGachaManager.FormatRate(rate), name);
        }
    }

    public void AddItem(string rateText, string itemName)
    {
        if (grid is null) return;
        // The count before adding gives the row's place: 0, -46, -92 and so on downwards.
        var item = Component_Vitr_OddsDisclosureItem.Build(grid, new Vector3(0, -RowHeight * items.Count, 0));
        item.SetInfo(rateText, itemName);
        items.Add(item);
    }

    public void DestroyItems()
    {
        // A row's node may already be gone, for instance along with its parent, so only living
        // ones are destroyed.
        foreach (var i in items) if (i.Node.IsAlive()) SceneNode.DestroyImmediate(i.Node);
        items.Clear();
    }

    public void Toggle() { if (isOn) Hide(); else Show(); }

    public void Show()
    {
        // Filled anew at each opening, so a definition that changed while the panel was closed is
        // picked up.
        SetInfo();
        isOn = true;
        Node.SetActive(true);
    }

    /// <summary>
    /// May be called on a closed panel, as SetUp and ToggleOdds do; the row list is then empty and
    /// nothing else changes.
    /// </summary>
    public void Hide()
    {
        isOn = false;
        Node.SetActive(false);
        DestroyItems();
    }

    internal static Component_Vitr_OddsDisclosurePopup Build(SceneNode parent, GachaLevel level, Vector3 pos)
    {
        var n = new SceneNode("Odds_" + VxGachaManager.TierKey(level), parent) { LocalPosition = pos };
        var panel = n.AddComponent<Component_Vitr_OddsDisclosurePopup>();
        panel.level = level;
        D.Sprite(n, "Panel", new Vector3(0, 0, 0), 380, 640, SpriteType.Sliced, 10);
        // Makes the panel take the pointer over its area, so that clicks on it do not go to the
        // column it covers.
        n.AddComponent<UiCollider>().BlocksPointer = true;
        var w = n.AddComponent<UiWidget>();
        w.Width = 380; w.Height = 640;
        panel.eventRewardsLabel = D.Label(n, "EventPoints", 30, D.Ink, new Vector3(0, 270, 0), 340, 44);
        panel.eventRewardsLabel.Depth = 12;
        var heading = D.Label(n, "ChanceHeading", 28, D.Ink, new Vector3(0, 220, 0), 340, 40);
        heading.Depth = 12;
        Localization_TextObjectToggler.Attach(heading, ChanceTerm);
        panel.grid = new SceneNode("Grid", n) { LocalPosition = new Vector3(0, 165, 0) };
        var close = D.Button(n, "Close", "Button_Blue", new Vector3(0, -270, 0), 200, 70, out var caption);
        caption.Text = "OK"; caption.FontSize = 32; caption.Depth = 13;
        if (close.Node.GetComponent<UiSprite>() is { } s) s.Depth = 12;
        close.OnClick.Add(panel.Hide);
        // Starts hidden to agree with isOn, which begins as false; rows are first built in Show.
        n.SetActive(false);
        return panel;
    }
}

/// <summary>One odds row: the chance and the reward's name.</summary>
public sealed class Component_Vitr_OddsDisclosureItem : Component
{
    public UiLabel? rate, item;

    public void SetInfo(string dropRate, string itemName)
    {
        if (rate is not null) rate.Text = dropRate;
        if (item is not null) item.Text = itemName;
    }

    internal static Component_Vitr_OddsDisclosureItem Build(SceneNode parent, Vector3 pos)
    {
        var n = new SceneNode("Vitr_OddsDisclosureItem", parent) { LocalPosition = pos };
        var row = n.AddComponent<Component_Vitr_OddsDisclosureItem>();
        // The chance is aligned right and the name left, so the two meet at the same line in every
        // row whatever their lengths.
        row.rate = D.Label(n, "rate", 28, D.Ink, new Vector3(-110, 0, 0), 110, 40);
        row.rate.Alignment = TextAlignment.MiddleRight; row.rate.Depth = 12;
        row.item = D.Label(n, "item", 28, D.Ink, new Vector3(60, 0, 0), 220, 40);
        row.item.Alignment = TextAlignment.MiddleLeft; row.item.Depth = 12;
        return row;
    }
}
