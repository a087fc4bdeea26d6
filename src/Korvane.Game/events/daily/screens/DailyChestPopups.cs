/*
 * Draws the daily chest calendar and the details of one of its days, and picks the sprites and
 * tints that show a day's state. A static Show registers the template on first use and passes a
 * definition object to the popup manager; Init then fills the widgets that Build made. The
 * calendar takes the count of received chests and the unlocked flag from DailyChestManager, turns
 * them into a state per tile through StateOf, and each tile paints itself. Update watches the flag
 * to swap the claim button and the clock. Tapping an unclaimed tile stacks the info popup on the
 * calendar.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.DailyChest;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

/// <summary>
/// The looks of a day by its state, per weekday kind (week start, middle, week end): the camp's day plinths under the
/// chest, and the tile backgrounds of the chest calendar.
/// </summary>
public static class DailyChestUtilityFactory
{
    // By state: not claimed, in progress, claimed, ready. The week's last day is a star, the others round plinths.
    private static readonly string[] PlinthWeekStart = { "DailyChest_Day_NotClaimed", "DailyChest_Day_InProgress", "DailyChest_Day_Claimed", "DailyChest_Day_Ready" };
    /// <summary>
    /// The same array object as the week start, not a copy, so a sprite changed there changes the
    /// middle days too.
    /// </summary>
    private static readonly string[] PlinthMiddle = PlinthWeekStart;
    private static readonly string[] PlinthWeekEnd = { "DailyChest_WeekEnd_NotClaimed", "DailyChest_WeekEnd_InProgress", "DailyChest_WeekEnd_Claimed", "DailyChest_WeekEnd_Ready" };

    /// <summary>The day plinth's sprite: <paramref name="dayOfTheWeek"/> 0 is a week's first day, 6 its last.</summary>
    public static string GetPlinthSprite(int dayOfTheWeek, DailyChestDayProgressState state)
    {
        // Weekdays other than 0 and 6, even ones out of range, take the middle set.
        var sprites = dayOfTheWeek == 0 ? PlinthWeekStart : dayOfTheWeek == 6 ? PlinthWeekEnd : PlinthMiddle;
        // The state's number is the index, so the arrays must keep the order of the enum's values.
        // The clamp turns a number past the end into the last sprite instead of an exception.
        return sprites[Math.Clamp((int)state, 0, sprites.Length - 1)];
    }

    // By state: not claimed, in progress, claimed, ready. Today's tile is green whatever its weekday.
    private static readonly string[] WeekStart = { "Button_Orange", "Button_Green", "Button_Orange", "Button_Green" };
    /// <summary>
    /// Positions 1 and 3 are green in all three sets, which is what makes today's tile stand out;
    /// only the resting colour at 0 and 2 tells the weekday kinds apart.
    /// </summary>
    private static readonly string[] Middle = { "Button_Blue", "Button_Green", "Button_Blue", "Button_Green" };
    private static readonly string[] WeekEnd = { "Button_Red", "Button_Green", "Button_Red", "Button_Green" };
    /// <summary>Claimed tiles are dimmed; the rest keep their colour.</summary>
    private static readonly Color[] Tints = { Color.White, new(0.8f, 0.85f, 0.8f, 1f), new(0.55f, 0.55f, 0.6f, 1f), Color.White };

    /// <summary>The background of a tile: <paramref name="dayOfWeek"/> 0 is a week's first day, 6 its last.</summary>
    public static string GetUiSprite(int dayOfWeek, DailyChestDayProgressState state)
    {
        var sprites = dayOfWeek == 0 ? WeekStart : dayOfWeek == 6 ? WeekEnd : Middle;
        return sprites[Math.Clamp((int)state, 0, sprites.Length - 1)];
    }

    /// <summary>
    /// Ready and in progress share a green sprite, so the tint is what separates them: ready stays
    /// white, in progress is toned down to 0.8, 0.85, 0.8.
    /// </summary>
    public static Color GetUiTint(DailyChestDayProgressState state) => Tints[Math.Clamp((int)state, 0, Tints.Length - 1)];

    /// <summary>The state of tile <paramref name="index"/> for <paramref name="received"/> chests taken in a calendar of <paramref name="tiles"/> days.</summary>
    public static DailyChestDayProgressState StateOf(int index, int received, bool unlocked, int tiles)
    {
        // The remainder is the tile of the next chest, so the calendar starts over after a full
        // round. With 28 tiles and 30 chests received p is 2: tiles 0 and 1 are claimed, tile 2 is
        // today's, the rest are to come. At exactly 28 received p is 0 and nothing shows as
        // claimed. Zero tiles give 0 rather than a division by zero.
        int p = tiles > 0 ? received % tiles : 0;
        if (index == p) return unlocked ? DailyChestDayProgressState.Ready : DailyChestDayProgressState.InProgress;
        return index < p ? DailyChestDayProgressState.Claimed : DailyChestDayProgressState.NotClaimed;
    }
}

/// <summary>
/// Carries the plinth that was tapped from Show to the popup's Init, which keeps it for the claim.
/// </summary>
public sealed class Component_Kesh_ModalDailyChestPopupDefinition : PopupDefinition
{
    public readonly DrawnObject? plinth;
    public Component_Kesh_ModalDailyChestPopupDefinition(DrawnObject? plinth) : base(Component_Kesh_ModalDailyChestPopup.Template) => this.plinth = plinth;
}

/// <summary>
/// Carries the tapped day to the info popup; Init reads it by matching on this type.
/// </summary>
public sealed class Component_Kesh_ModalDailyChestInfoPopupDefinition : PopupDefinition
{
    public readonly DailyChestDefinition dailyChest;
    public Component_Kesh_ModalDailyChestInfoPopupDefinition(DailyChestDefinition day) : base(Component_Kesh_ModalDailyChestInfoPopup.Template) => dailyChest = day;
}

/// <summary>One day of the chest calendar: its day, the reward with its count, a bonus mark, the tick once taken.</summary>
public sealed class Component_Kesh_ModalDailyChestRewardItem : Component
{
    public UiSprite? background;
    public UiLabel? day, count;
    public SceneNode? claimedTick, bonusIndicator;
    public UiButton? infoButton;
    public Component_Vitr_DrawnObjectIcon? icon;
    public DailyChestDefinition? dailyChest;
    public DailyChestDayProgressState State { get; private set; }
    /// <summary>
    /// Item whose picture the tile holds now, so that a repaint with the same reward does not build
    /// the icon again.
    /// </summary>
    private string shownIcon = "";

    /// <summary>
    /// Repaints the whole tile from the day and its state. It runs on opening and again when the
    /// chest unlocks, so every part is set both ways and nothing is left over from an earlier
    /// state.
    /// </summary>
    public void Init(DailyChestDefinition chest, DailyChestDayProgressState state)
    {
        dailyChest = chest;
        State = state;
        bool claimed = state == DailyChestDayProgressState.Claimed;
        // Order counts from 1, so 1 gives 0 (week start), 7 gives 6 (week end) and 8 gives 0
        // again.
        int weekday = (chest.Order - 1) % 7;
        if (day is not null)
        {
            day.Text = ScriptLocalization.GetOrTerm("Script/DailyBonus_Day").Replace("{0}", chest.Order.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            day.Color = weekday == 6 ? Color.White : D.Ink;
        }
        if (count is not null) count.Text = "x" + chest.Reward.Count.ToString(CultureInfo.InvariantCulture);
        // An empty item name means the day has no bonus.
        P.SetActive(bonusIndicator, chest.BonusReward.Item.Length > 0 && !claimed);
        P.SetActive(claimedTick, claimed);
        P.SetActive(icon?.Node, !claimed);
        P.SetActive(count?.Node, !claimed);
        if (infoButton is not null) infoButton.Enabled = !claimed;
        if (background is not null)
        {
            background.SpriteName = DailyChestUtilityFactory.GetUiSprite(weekday, state);
            background.Color = DailyChestUtilityFactory.GetUiTint(state);
        }
        // A claimed tile hides its picture, so none is built for it. shownIcon then stays as it
        // was, and the picture is made when the tile is next painted unclaimed with a different
        // reward.
        if (!claimed && icon is not null && shownIcon != chest.Reward.Item)
        {
            shownIcon = chest.Reward.Item;
            SignInPages.ShowIcon(icon, chest.Reward.Item);
        }
    }

    public void OnClickInfoButton()
    {
        // Init already disables the button on a claimed tile; this check also covers a tile that
        // has not been given a day yet.
        if (dailyChest is null || State == DailyChestDayProgressState.Claimed) return;
        Component_Kesh_ModalDailyChestInfoPopup.Show(dailyChest);
    }

    /// <summary>
    /// Makes an empty tile, with no day or state until Init. Depths fix the stacking: background 4,
    /// caption and picture 6, count and bonus mark 8, tick 9 on top.
    /// </summary>
    internal static Component_Kesh_ModalDailyChestRewardItem Build(SceneNode parent, int index, Vector3 pos, int w, int h)
    {
        var n = new SceneNode("Day" + (index + 1).ToString(CultureInfo.InvariantCulture), parent) { LocalPosition = pos };
        var c = n.AddComponent<Component_Kesh_ModalDailyChestRewardItem>();
        var back = c.background = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Blue"; back.Type = SpriteType.Sliced; back.Width = w; back.Height = h; back.Depth = 4;
        c.day = D.Label(n, "Day", 24, D.Ink, new Vector3(0, h / 2f - 18, 0), w - 8, 28);
        c.day.Depth = 6;
        // Under the day's caption: the picture, its count under it.
        var at = P.PictureOverCount(h / 2f - 34, -h / 2f + 2, w - 16, h - 52, 22);
        c.icon = P.IconHolder(n, "Icon", at.IconPos, at.IconSize, 6);
        c.count = P.CountLabel(n, "Count", 22, at.CountPos, w - 60, at.CountHeight, 8);
        c.bonusIndicator = D.Sprite(n, "Fx_Sparkle", new Vector3(-w / 2f + 18, -h / 2f + 18, 0), 34, 34, SpriteType.Simple, 8).Node;
        c.claimedTick = D.Sprite(n, "Icon_Check", Vector3.Zero, 64, 64, SpriteType.Simple, 9).Node;
        n.AddComponent<UiCollider>();
        var b = c.infoButton = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.95f, 0.95f, 1);
        // Wired once here because Init runs repeatedly; adding the handler there would open the
        // info popup several times for one tap.
        b.OnClick.Add(c.OnClickInfoButton);
        return c;
    }
}

/// <summary>
/// The daily chest's calendar for the redesign's test group: the current set's days as tiles (taken, today, to come),
/// the chests received, the claim button while a chest is due and the clock to the next one otherwise. The plinth's
/// tap opens it; the claim drops the chest at the plinth.
/// </summary>
public sealed class Component_Kesh_ModalDailyChestPopup : Popup
{
    public const string Template = "ModalDailyChestPopup";
    /// <summary>
    /// Seven columns make each column one weekday, in step with the remainder by 7 in the tile's
    /// Init. Changing Cols alone would scatter the week-end tiles over the grid.
    /// </summary>
    public const int Tiles = DailyChestManager.TestGroupSetSize, Cols = 7;
    public readonly Component_Kesh_ModalDailyChestRewardItem[] rewardItems = new Component_Kesh_ModalDailyChestRewardItem[Tiles];
    public UiLabel? claimText, claimedChestsText, timerText;
    public UiButton? claimButton, closeButton;
    public SceneNode? timer;
    /// <summary>
    /// The flag now and as of the last Update; comparing the two finds the frame in which it
    /// changes.
    /// </summary>
    public bool isChestUnlocked, isChestUnlockedPrev;
    public DrawnObject? plinthReference;
    /// <summary>
    /// Whole seconds last written to the timer. The starting value is one no real countdown
    /// reaches, so the first write always happens.
    /// </summary>
    private long shownSeconds = long.MinValue;
    private string waitFormat = "{0}";

    public static void Show(DrawnObject? plinth)
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
        PopupLayer.Ensure().Manager.ShowPopup(new Component_Kesh_ModalDailyChestPopupDefinition(plinth), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Sends the back button through the same path as the close box, so both report the close.
        definition.OnBackButton = OnCloseClicked;
        if (claimedChestsText is not null)
            claimedChestsText.Text = ScriptLocalization.GetOrTerm("Script/DailyBonus_Claimed").Replace("{0}", DailyChestManager.TotalDailyChestsReceived.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        plinthReference = (definition as Component_Kesh_ModalDailyChestPopupDefinition)?.plinth;
        // Looked up once per opening, because the timer text is rebuilt every second from it.
        waitFormat = ScriptLocalization.GetOrTerm("Dialogs/Daily_Chest_Plinth_Wait");
        UpdateItemStates();
        // Both flags start equal, so the first Update sees no change and does not repeat the work
        // done here.
        isChestUnlocked = isChestUnlockedPrev = DailyChestManager.IsDailyChestUnlocked;
        P.SetActive(claimButton?.Node, isChestUnlocked);
        P.SetActive(timer, !isChestUnlocked);
        // Forces the text to be written even if the remaining seconds equal the last shown value,
        // since the format may have just been replaced.
        shownSeconds = long.MinValue;
        UpdateTimer();
    }

    /// <summary>
    /// Matches tiles to days by position: tile i shows the set's definition with key i + 1. The
    /// received count and the unlocked flag are read once, before the loop, so all tiles are judged
    /// by the same values.
    /// </summary>
    public void UpdateItemStates()
    {
        bool unlocked = DailyChestManager.IsDailyChestUnlocked;
        int received = DailyChestManager.TotalDailyChestsReceived;
        var set = DailyChestManager.GetCurrentSet();
        for (int i = 0; i < rewardItems.Length; i++)
        {
            var tile = rewardItems[i];
            if (tile is null) continue;
            // Every set the cycle reaches has a day for each tile; a set that lacks one leaves its tile empty.
            if (set is null || !set.ChestDefinitions.TryGetValue(i + 1, out var chest)) { tile.Node.SetActive(false); continue; }
            tile.Node.SetActive(true);
            // The number of tiles, not of definitions in the set, is the length of a round.
            tile.Init(chest, DailyChestUtilityFactory.StateOf(i, received, unlocked, rewardItems.Length));
        }
        // Names the chest about to be claimed by its running number, which does not wrap with the
        // calendar: after 30 chests the button says 31.
        if (claimText is not null)
            claimText.Text = ScriptLocalization.GetOrTerm("Script/DailyBonus_ClaimButton").Replace("{0}", (received + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    protected override void Update()
    {
        // A hidden popup does no work; changes that happen meanwhile are picked up later, because
        // isChestUnlockedPrev is not moved either.
        if (!IsVisible) return;
        isChestUnlocked = DailyChestManager.IsDailyChestUnlocked;
        if (isChestUnlocked && !isChestUnlockedPrev)
        {
            // On unlocking, today's tile must turn from in progress to ready, hence the repaint of
            // the tiles as well as the swap of clock and button.
            P.SetActive(claimButton?.Node, true);
            P.SetActive(timer, false);
            UpdateItemStates();
        }
        else if (!isChestUnlocked && isChestUnlockedPrev)
        {
            P.SetActive(claimButton?.Node, false);
            P.SetActive(timer, true);
        }
        UpdateTimer();
        isChestUnlockedPrev = isChestUnlocked;
    }

    /// <summary>
    /// Runs every frame but touches the label only when the whole second changes. Fractions are cut
    /// off, so 59.9 seconds left shows as 59. A negative remainder leaves the last text standing.
    /// </summary>
    private void UpdateTimer()
    {
        var left = DailyChestManager.GetTimeUntilDailyChestUnlocked;
        if (left < TimeSpan.Zero || timerText is null) return;
        long seconds = (long)left.TotalSeconds;
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        timerText.Text = waitFormat.Replace("{0}", Timer.GetDisplayString(seconds, true, 3), StringComparison.Ordinal);
    }

    public void OnClaimClicked()
    {
        // No chest to claim leaves the popup open and unchanged. Otherwise the popup is hidden
        // first and the chest is then handed over to drop at the plinth.
        if (DailyChestManager.TryClaimChest() is not { } chest) return;
        HideAsAccepted();
        if (plinthReference is { } plinth) DailyChestManager.ClaimChest(chest, plinth);
    }

    public void OnCloseClicked()
    {
        HideAsClosed();
        VxAnalyticsHelper.SendUIEvent("DailyChest", "Close");
    }

    /// <summary>
    /// Builds the widgets once for the template, with no chest data; texts and states come from
    /// Init.
    /// </summary>
    private static void Build(NodeBuilder b)
    {
        var popup = D.Root<Component_Kesh_ModalDailyChestPopup>(b);
        const int w = 1240, h = 1020, cw = 150, ch = 130, gap = 10;
        var window = D.Window(b.Node, w, h, out _);
        var title = D.Title(window, w, h);
        Localization_TextObjectToggler.Attach(title, "Script/DailyBonus_Title");
        popup.closeButton = D.CloseBox(window, w, h);
        popup.closeButton.OnClick.Add(popup.OnCloseClicked);
        popup.claimedChestsText = D.Label(window, "ClaimedChests", 34, D.Ink, new Vector3(0, h / 2f - 200, 0), w - 120, 50);
        // Centres the grid: seven columns at a step of 160 put the first at -480 and the last at
        // 480. Rows go down from 220 at a step of 140.
        float left = -(Cols - 1) * (cw + gap) / 2f, top = h / 2f - 290;
        for (int i = 0; i < Tiles; i++)
        {
            int col = i % Cols, row = i / Cols;
            popup.rewardItems[i] = Component_Kesh_ModalDailyChestRewardItem.Build(window, i, new Vector3(left + col * (cw + gap), top - row * (ch + gap), 0), cw, ch);
        }
        var claim = D.Button(window, "ClaimButton", "Button_Green", new Vector3(0, -h / 2f + 90, 0), 460, 110, out var claimCaption);
        claimCaption.FontSize = 40;
        popup.claimText = claimCaption;
        claim.OnClick.Add(popup.OnClaimClicked);
        popup.claimButton = claim;
        // Sits at the same place as the claim button; Init and Update keep just one of the two
        // active.
        var timerNode = new SceneNode("Timer", window) { LocalPosition = new Vector3(0, -h / 2f + 90, 0) };
        D.Sprite(timerNode, "Icon_Clock", new Vector3(-250, 0, 0), 64, 64, SpriteType.Simple, 5);
        popup.timerText = D.Label(timerNode, "TimerText", 38, D.Ink, new Vector3(20, 0, 0), 460, 60);
        popup.timer = timerNode;
    }
}

/// <summary>A calendar day's reward: the object with its rarity and count, and the bonus when the day has one (its description otherwise).</summary>
public sealed class Component_Kesh_ModalDailyChestInfoPopup : Popup
{
    public const string Template = "ModalDailyChestInfoPopup";
    public UiButton? okButton, closeButton;
    public UiLabel? itemName, itemRarity, itemCount, itemDesc, bonusCount;
    public Component_Vitr_DrawnObjectIcon? itemIcon, bonusIcon;
    public SceneNode? bonusContainer;

    /// <summary>
    /// Stacked, so the calendar stays open underneath and is there again after closing.
    /// </summary>
    public static void Show(DailyChestDefinition day)
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
        PopupLayer.Ensure().Manager.ShowPopup(new Component_Kesh_ModalDailyChestInfoPopupDefinition(day), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = OnCloseClicked;
        if (definition is not Component_Kesh_ModalDailyChestInfoPopupDefinition { dailyChest: var chest }) return;
        // The reward may have no entry among the match objects. Then item is null: the name comes
        // from SignInPages.NameOf, the rarity line is hidden and the description is empty.
        MatchObjectDefinition.Definitions.TryGetValue(chest.Reward.Item, out var item);
        bool bonus = chest.BonusReward.Item.Length > 0;
        if (itemName is not null) itemName.Text = item?.Name ?? SignInPages.NameOf(chest.Reward.Item);
        if (itemRarity is not null)
        {
            // The label is switched both ways, so an item without a rarity does not show the text
            // of another one.
            itemRarity.Node.SetActive(item?.Rarity is not null);
            if (item?.Rarity is { } r) { itemRarity.Text = "(" + Component_Vitr_BringHomeMenuItem.RarityName(r) + ")"; itemRarity.Color = r.TextColor; }
        }
        if (itemCount is not null) itemCount.Text = "x" + chest.Reward.Count.ToString(CultureInfo.InvariantCulture);
        if (itemIcon is not null) SignInPages.ShowIcon(itemIcon, chest.Reward.Item);
        // Bonus and description occupy the same spot, so exactly one of them is switched on.
        P.SetActive(bonusContainer, bonus);
        P.SetActive(itemDesc?.Node, !bonus);
        if (bonus)
        {
            if (bonusIcon is not null) SignInPages.ShowIcon(bonusIcon, chest.BonusReward.Item);
            if (bonusCount is not null) bonusCount.Text = "x" + chest.BonusReward.Count.ToString(CultureInfo.InvariantCulture);
        }
        else if (itemDesc is not null) itemDesc.Text = item?.DescriptionShort_Base ?? "";
    }

    /// <summary>
    /// Shared by the OK button, the close box and the back button, so all three are reported as the
    /// same close event.
    /// </summary>
    public void OnCloseClicked()
    {
        HideAsClosed();
        VxAnalyticsHelper.SendUIEvent("DailyChestInfo", "Close");
    }

    private static void Build(NodeBuilder b)
    {
        var popup = D.Root<Component_Kesh_ModalDailyChestInfoPopup>(b);
        const int w = 900, h = 760;
        var window = D.Window(b.Node, w, h, out _);
        popup.itemName = D.Title(window, w, h);
        popup.closeButton = D.CloseBox(window, w, h);
        popup.closeButton.OnClick.Add(popup.OnCloseClicked);
        popup.itemRarity = D.Label(window, "Rarity", 34, D.Ink, new Vector3(0, h / 2f - 190, 0), w - 120, 50);
        popup.itemIcon = P.IconHolder(window, "ItemIcon", new Vector3(-150, 40, 0), 200, 6);
        popup.itemCount = P.CountLabel(window, "ItemCount", 40, new Vector3(-80, -40, 0), 110, 50, 8);
        // Children are placed relative to this node: the plus at -150 lands at 20 in the window,
        // between the item at -150 and the bonus at 170. Hiding the node hides plus, sparkle, icon
        // and count together.
        var bonus = new SceneNode("BonusContainer", window) { LocalPosition = new Vector3(170, 40, 0) };
        var plus = D.Label(bonus, "Plus", 60, D.Ink, new Vector3(-150, 0, 0), 60, 80);
        plus.Text = "+";
        // Depth 4 keeps the glow behind the bonus icon at 6.
        D.Sprite(bonus, "Fx_Sparkle", Vector3.Zero, 220, 220, SpriteType.Simple, 4).Color = new Color(1f, 0.86f, 0.45f, 0.75f);
        popup.bonusIcon = P.IconHolder(bonus, "BonusIcon", Vector3.Zero, 170, 6);
        popup.bonusCount = P.CountLabel(bonus, "BonusCount", 40, new Vector3(70, -80, 0), 110, 50, 8);
        popup.bonusContainer = bonus;
        popup.itemDesc = D.Label(window, "Description", 32, D.Ink, new Vector3(170, 40, 0), 420, 260);
        var ok = D.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 90, 0), 340, 110, out var okCaption);
        Localization_TextObjectToggler.Attach(okCaption, ModalGeneric1ButtonDefinition.OkayTerm);
        ok.OnClick.Add(popup.OnCloseClicked);
        popup.okButton = ok;
    }
}
