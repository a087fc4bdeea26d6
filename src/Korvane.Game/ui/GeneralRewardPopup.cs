/*
 * Takes a list of rewards from a popup definition to slots on screen, and from the close button to
 * the reward's arrival. Init hands the definition's method and lists to CallMethod, which picks
 * the single view, the paged view or a feature's own fill. The built-in fills write slots through
 * FillSlot and end in PlayOpening, which wires the close button only after the opening. A click
 * then goes to CloseUE, CloseRewardsUE or, for pages, FilterRequiredRewards. Delayed callbacks
 * compare the page they were made for with num, because the player can turn pages before they run.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// None is also what an unknown method name parses to; it then shows something only if the
/// definition carries a FillSlots action.
/// </summary>
public enum GeneralPopupMethod { None = 0, SetCommonRewardsInit = 1, SetTemporaryDic = 2 }

/// <summary>What the general reward popup shows: its fill method with its arguments (names, counts) and its orb type.</summary>
public sealed class GeneralRewardPopupDefiniton : PopupDefinition
{
    public const string Template = "GeneralRewardPopup";

    /// <summary>
    /// Selects the branch in CallMethod, which reads Objects by position: names at index 0, counts
    /// at index 1.
    /// </summary>
    public GeneralPopupMethod GeneralMethod;
    public object[] Objects;
    /// <summary>
    /// Used when a list of up to eight closes: true hides all popups, false hides this one alone.
    /// The close of a page hides all popups whatever this says.
    /// </summary>
    public bool IsCloseAllPopup = true;
    public int OrbType = 1;

    /// <summary>
    /// A null argument array becomes an empty one, so Names, Counts and CallMethod can test the
    /// length without a null check.
    /// </summary>
    public GeneralRewardPopupDefiniton(GeneralPopupMethod method, int orbType, params object[] objects) : base(Template)
    {
        GeneralMethod = method;
        OrbType = orbType;
        Objects = objects ?? [];
        SetShowBackDrop(false, BackdropMode.Special);
    }

    /// <summary>A definition from the method's name ("SetCommonRewardsInit", "SetTemporaryDic" or "None").</summary>
    public GeneralRewardPopupDefiniton(string method, int orbType, IReadOnlyList<string> names, IReadOnlyList<int> counts)
        : this(Enum.TryParse<GeneralPopupMethod>(method, out var m) ? m : GeneralPopupMethod.None, orbType, names.ToList(), counts.ToList()) { }

    /// <summary>
    /// A missing argument or one of another type reads as an empty list instead of throwing, and
    /// the same goes for Counts.
    /// </summary>
    public IReadOnlyList<string> Names => Objects.Length > 0 && Objects[0] is IReadOnlyList<string> n ? n : [];
    public IReadOnlyList<int> Counts => Objects.Length > 1 && Objects[1] is IReadOnlyList<int> c ? c : [];

    public void ShowLevelBackDrop() => SetShowBackDrop(false, BackdropMode.Special);

    /// <summary>
    /// Returns the same definition for chaining. Init copies the value, so a change made after the
    /// popup has come up has no effect on it.
    /// </summary>
    public GeneralRewardPopupDefiniton OnSetIsCloseAllPopup(bool value) { IsCloseAllPopup = value; return this; }

    /// <summary>With no method: the feature's fill, run when the popup comes up (it may wait in the queue first).</summary>
    public Action<GeneralRewardPopup>? FillSlots;
}

/// <summary>The animator states that open and close the popup for a count of rewards.</summary>
public readonly record struct GeneralRewardPopupDef(string PlayLabel, string StopLabel, string StopClip);

/// <summary>One page of a paged reward list.</summary>
public sealed class TemporaryRewardDef
{
    public readonly List<string> TemporaryRewardName = new();
    public readonly List<int> TemporaryRewardCount = new();
}

/// <summary>
/// The screen that tells the player which rewards were received: up to eight slots (longer lists in pages of eight),
/// an opening state by count, and a close that flies currency icons to their HUD bars and then plays the arrival
/// of the reward container. The static routes credit rewards before the screen shows them.
/// </summary>
public sealed partial class GeneralRewardPopup : Popup
{
    /// <summary>
    /// Blueprint ids that stand for currencies. They are matched by exact text to choose the icon,
    /// the name and the HUD bar, and they have no object of their own to deliver.
    /// </summary>
    public const string CoinIcon = "ResourceIcon_Coin", PremiumIcon = "ResourceIcon_Premium", StoneIcon = "ResourceIcon_Stone",
        TicketIcon = "ResourceIcon_Ticket", BanknoteIcon = "ResourceIcon_Banknote";
    public const string TitleTerm = "Dialogs/Sign_Reward_Get_Rewards_Title";
    /// <summary>
    /// CurrencyClones is the number of flying icons made per currency reward, whatever its amount:
    /// 5 coins and 500 coins both send six.
    /// </summary>
    public const int SlotCount = 8, PageSize = 8, CurrencyClones = 6;
    /// <summary>
    /// The open waits hold back the wiring of the close button, CloseWait holds back the hiding and
    /// the reward's arrival, and PageButtonDelay holds back the page arrows' handlers.
    /// </summary>
    public const float CommonOpenWait = 1.2f, PageOpenWait = 1.34f, CloseWait = 0.86f, PageButtonDelay = 1.5f;
    public const float CloneFlySeconds = 0.5f, CloneStagger = 0.01f;

    /// <summary>
    /// Keyed by the number of rewards shown. Counts 5 to 8 share the opening "Eight" but each has
    /// its own closing label and clip. There is no entry for 0 or above 8, so PlayOpening looks up
    /// with TryGetValue, and the closing code may index directly because it is reached only for a
    /// count found there.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, GeneralRewardPopupDef> rewardPopupDef = new Dictionary<int, GeneralRewardPopupDef>
    {
        [1] = new("One", "OneClose", "GeneralRewardPopup_OneClose"),
        [2] = new("Two", "TwoClose", "GeneralRewardPopup_TwoClose"),
        [3] = new("Three", "ThreeClose", "GeneralRewardPopup_ThreeClose"),
        [4] = new("Four", "FourClose", "GeneralRewardPopup_FourClose"),
        [5] = new("Eight", "FiveClose", "GeneralRewardPopup_FiveClose"),
        [6] = new("Eight", "SixClose", "GeneralRewardPopup_SixClose"),
        [7] = new("Eight", "SevenClose", "GeneralRewardPopup_SevenClose"),
        [8] = new("Eight", "EightClose", "GeneralRewardPopup_EightClose"),
    };

    // ---- template-set
    public ControlPopupAnimation? PopupAnim;
    public UiLabel? Titel;
    public UiButton? ClosePopupButton;
    public UiSprite? LootOrb;
    public UiButton? SwitchButton1, SwitchButton2;
    public SceneNode? PageButtons;
    /// <summary>
    /// Icons, Numbers, Names and Cells are parallel: index i is the same slot in each, and FillSlot
    /// checks i against Cells alone, so the others must be at least as long.
    /// </summary>
    public Component_Vitr_DrawnObjectIcon[] Icons = [];
    public UiLabel[] Numbers = [], Names = [];
    public SceneNode[] Cells = [];
    public string[] lootOrbSprites = [];
    public SceneNode? RebatyIcon;
    public UiLabel? RebatyLabel;
    public SceneNode? ClickMask;
    public bool isShowDailyDealPopup;

    // ---- state
    public readonly Dictionary<int, TemporaryRewardDef> temporaryRewardDef = new();
    public bool isCloseAllPopup = true;
    public int OrbType = 1;
    /// <summary>
    /// The page being filled while a list is split, not the page on screen, which is num.
    /// </summary>
    public int indexer;
    /// <summary>
    /// Zero-based page on screen. Delayed callbacks keep a copy and give up when it no longer
    /// matches.
    /// </summary>
    private int num;
    /// <summary>
    /// Icons made for the flight to the HUD bars. They wait inactive under the popup until the
    /// close button is clicked.
    /// </summary>
    private readonly List<SceneNode> flightClones = new();

    /// <summary>The popup on screen, or null.</summary>
    public static GeneralRewardPopup? Current { get; private set; }

    /// <summary>The last state the popup's animator was asked to play (opening label, closing label or clip).</summary>
    public string LastAnimation { get; private set; } = "";
    public IReadOnlyList<SceneNode> FlightClones => flightClones;
    public int PageCount => temporaryRewardDef.Count;
    public SceneNode? OkButton => ClosePopupButton?.Node;
    public bool IsOpen => IsVisible && !IsDestroyed;
    public GeneralRewardPopupDefiniton? RewardDefinition => Definition as GeneralRewardPopupDefiniton;
    /// <summary>
    /// Counted from the cells at each call, so it follows FillSlot and DeactivateSlots without a
    /// counter to keep in step.
    /// </summary>
    public int ActiveSlots { get { int n = 0; foreach (var c in Cells) if (c.ActiveSelf) n++; return n; } }

    /// <summary>
    /// Setting the page rewires the arrows but does not refill the slots; PreviousPage and NextPage
    /// do both.
    /// </summary>
    public int pageNum
    {
        get => num;
        set { num = value; SetSwitchButtonEvent(); }
    }

    /// <summary>Stacks the popup with the definition and returns it.</summary>
    public static GeneralRewardPopup? Show(GeneralRewardPopupDefiniton definition)
    {
        // The layer has to exist before PopupManager.Instance is used. Current is set by Init, so
        // when the definition waits in the queue the result is whichever popup is up at that
        // moment, or null.
        PopupLayer.Ensure();
        PopupManager.Instance!.ShowPopup(definition, PopupAdditionMode.STACK);
        return Current;
    }

    /// <summary>
    /// Resets shared state before filling: Current so that code run by the fill can find this
    /// popup, and num because the page fill reads it. A definition of another type is reported and
    /// leaves the slots as they were.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Current = this;
        GuideMask.MaskUILock = false;
        HudMasks.SetInterfaceMaskState(false, false);
        RebatyIcon?.SetActive(false);
        num = 0;
        if (definition is not GeneralRewardPopupDefiniton d)
        {
            GuiManager.ErrorMessage("The general reward popup was shown with a " + definition.GetType().Name + ".");
            return;
        }
        isCloseAllPopup = d.IsCloseAllPopup;
        OrbType = d.OrbType;
        CallMethod(d.GeneralMethod, d.Objects);
    }

    /// <summary>
    /// Gives the HUD masks back, the activities one only at home. Current is cleared only if it is
    /// still this popup, since a newer one may have taken the place before this one hid.
    /// </summary>
    protected override void OnHidden()
    {
        HudMasks.SetInterfaceMaskState(InLevel_UIEventHandler.InHome, true);
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>Closes the popup now as closed (tests and tools; the player closes it with its button).</summary>
    public void Close()
    {
        // A second call, or a call after the popup was destroyed, does nothing.
        if (!IsOpen) return;
        DeactivateSlots();
        Hide(true, true, true, false, false, true);
    }

    /// <summary>
    /// The arguments are cast softly: a missing or wrongly typed one becomes null, which the list
    /// fills reject without touching a slot.
    /// </summary>
    public void CallMethod(GeneralPopupMethod method, object[] objects)
    {
        var names = objects.Length > 0 ? objects[0] as IReadOnlyList<string> : null;
        var counts = objects.Length > 1 ? objects[1] as IReadOnlyList<int> : null;
        switch (method)
        {
            case GeneralPopupMethod.SetTemporaryDic:
                // SetTemporaryDic appends to pages that exist, so old ones must go first or the
                // new rewards would be added behind them.
                temporaryRewardDef.Clear();
                if (!SetTemporaryDic(names, counts)) return;
                SetTemporaryRewards();
                SetSwitchButtonEvent();
                break;
            case GeneralPopupMethod.SetCommonRewardsInit:
                SetCommonRewardsInit(names, counts);
                break;
            case GeneralPopupMethod.None when RewardDefinition?.FillSlots is { } fill:
                // The fill is a feature's code; an exception from it is recorded here so that Init
                // still completes.
                try { fill(this); }
                catch (Exception e) { GuiManager.ErrorMessage(e, "[GeneralRewardPopup] A feature's fill failed"); }
                break;
        }
    }

    // ------------------------------------------------------------------ slots

    /// <summary>The sprite a reward shows: the currency icon for resource icons, the object kind's own art otherwise.</summary>
    public static string IconSpriteFor(string blueprint) => blueprint switch
    {
        CoinIcon => "Icon_Coin",
        PremiumIcon => "Icon_Gem",
        StoneIcon => "Icon_Stone",
        TicketIcon => "Icon_Star",
        BanknoteIcon => "Icon_Heart",
        _ => IsSeasonBoost(blueprint) ? ModalSeasonPass.IconOf(SeasonManager.BoostTypeOf(blueprint) ?? Zarvo.Framework.Services.Season.SeasonQuestRewardType.SpeedBoost) : blueprint,
    };

    /// <summary>The name shown for a currency reward, or null for other rewards.</summary>
    public static string? CurrencyNameTerm(string blueprint) => blueprint switch
    {
        CoinIcon => "Script/Currency_Coins_Singular",
        PremiumIcon => "Script/Currency_Premium_Plural",
        StoneIcon => "Script/Currency_Stone_Singular",
        TicketIcon => "Dialogs/Crazy_Gacha_Tips_20",
        BanknoteIcon => "Dialogs/Banknote_Ver48_Tips_1",
        _ => null,
    };

    /// <summary>
    /// Keyed by the full term, and used only by Translate when the localization has no real text.
    /// </summary>
    private static readonly Dictionary<string, string> EnglishFallbacks = new()
    {
        [TitleTerm] = "You got rewards!",
        ["Script/Currency_Coins_Singular"] = "Coins",
        ["Script/Currency_Premium_Plural"] = "Gems",
        ["Script/Currency_Stone_Singular"] = "Stone",
        ["Dialogs/Crazy_Gacha_Tips_20"] = "Tickets",
        ["Dialogs/Banknote_Ver48_Tips_1"] = "Banknotes",
    };

    /// <summary>The term's translation, or the popup's own English text while the term has none.</summary>
    public static string Translate(string term)
    {
        var t = ScriptLocalization.Get(term);
        // A lookup counts as missing when it gives nothing, the term itself or the term's last
        // part. For "Script/Currency_Coins_Singular" the answer "Currency_Coins_Singular" is
        // therefore replaced by "Coins". A term without a slash gives LastIndexOf -1, so the slice
        // is the whole term.
        bool missing = string.IsNullOrEmpty(t) || t == term || t == term[(term.LastIndexOf('/') + 1)..];
        return missing && EnglishFallbacks.TryGetValue(term, out var english) ? english : t;
    }

    public static bool IsCurrencyIcon(string blueprint) => blueprint is CoinIcon or PremiumIcon or StoneIcon or TicketIcon or BanknoteIcon;

    /// <summary>A season boost: shown as a percentage with its kind's icon and name, never delivered as an object.</summary>
    public static bool IsSeasonBoost(string blueprint) => SeasonManager.IsBoostId(blueprint);

    /// <summary>A reward's shown name in the player's language: a currency's own word, else the kind's name (its English
    /// name while the language has none), never its blueprint unless the kind is unknown.</summary>
    public static string DisplayName(string blueprint)
    {
        // Currencies come first because their ids need not be in the object table.
        if (CurrencyNameTerm(blueprint) is { } term) return Translate(term);
        if (!MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) || def is null) return blueprint;
        var name = def.Name;
        // A name equal to its own localization key is an untranslated one, so the English name is
        // tried next and the blueprint last.
        if (!string.IsNullOrEmpty(name) && name != def.LocalizationKey_Name) return name;
        return !string.IsNullOrEmpty(def.EnglishName) ? def.EnglishName : blueprint;
    }

    /// <summary>
    /// Puts one reward in slot i and turns the slot on. An index outside the cells is ignored, so a
    /// caller with a longer list loses the excess instead of failing.
    /// </summary>
    private void FillSlot(int i, string blueprint, string name, string count)
    {
        if (i < 0 || i >= Cells.Length) return;
        // Clears the icon left by an earlier fill, or two would overlap. The children are copied
        // to an array first because destroying one changes the list being walked.
        foreach (var child in Icons[i].Node.Children.ToArray())
            if (child.GetComponent<SpriteRenderer>() is not null) SceneNode.DestroyImmediate(child);
        DrawnObject.CreateIcon_ForVitr(Icons[i], IconSpriteFor(blueprint));
        Names[i].Text = name;
        Numbers[i].Text = count;
        Cells[i].SetActive(true);
        // The layout depends on how many slots are active, so it is redone after each fill.
        RepositionGrid();
    }

    /// <summary>
    /// Invariant culture keeps the digits the same in all languages: 5 gives "x5".
    /// </summary>
    private static string Times(int n) => "x" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Lays the active slots out in rows of four, centred.</summary>
    public void RepositionGrid()
    {
        // With five active slots, rows is (5 + 3) / 4 = 2. The first four get x = -420, -140, 140,
        // 420 and y = 40 + 0.5 * 300 = 190. The fifth is alone in its row, so inRow is 1, x is 0
        // and y is 40 - 0.5 * 300 = -110.
        var active = new List<SceneNode>(Cells.Length);
        foreach (var c in Cells) if (c.ActiveSelf) active.Add(c);
        int rows = (active.Count + 3) / 4;
        for (int k = 0; k < active.Count; k++)
        {
            int row = k / 4, inRow = Math.Min(4, active.Count - row * 4), col = k % 4;
            active[k].LocalPosition = new Vector3((col - (inRow - 1) / 2f) * 280, 40 + ((rows - 1) / 2f - row) * 300, 0);
        }
    }

    public void DeactivateSlots()
    {
        foreach (var c in Cells) c.SetActive(false);
    }

    /// <summary>
    /// Plays the opening for a count of rewards and runs wire once it has played, so a click cannot
    /// close the popup half open.
    /// </summary>
    private void PlayOpening(int total, float wait, Action wire)
    {
        // For a count with no entry, wire is not run either and the close button keeps what it
        // had.
        if (!rewardPopupDef.TryGetValue(total, out var def)) return;
        LastAnimation = def.PlayLabel;
        // Without an animation component there is nothing to wait for, so the button is wired at
        // once.
        if (PopupAnim is null) { wire(); return; }
        PopupAnim.PlayAnimation(Node, def.PlayLabel, wait, wire);
    }

    /// <summary>
    /// Replaces the handlers instead of adding one: a second opening would otherwise leave two
    /// closes on one click.
    /// </summary>
    private void SetClose(Action handler)
    {
        if (ClosePopupButton is null) return;
        ClosePopupButton.OnClick.Clear();
        ClosePopupButton.OnClick.Add(handler);
    }

    private void ClearClose() => ClosePopupButton?.OnClick.Clear();

    /// <summary>Whether the close button has a handler (the opening wires it when it has played).</summary>
    public bool CloseWired => ClosePopupButton is { } b && b.OnClick.Count > 0;

    // ------------------------------------------------------------------ common rewards

    /// <summary>
    /// Shows a whole list at once. Lists of unequal length or empty show nothing; lists longer than a page go to
    /// the pages.
    /// </summary>
    public void SetCommonRewardsInit(IReadOnlyList<string>? blueprints, IReadOnlyList<int>? counts)
    {
        if (blueprints is null || counts is null || blueprints.Count != counts.Count || blueprints.Count == 0) return;
        // Nine rewards go to two pages, of eight and one. The result of SetTemporaryDic needs no
        // test here because the same checks have just passed.
        if (blueprints.Count > PageSize)
        {
            temporaryRewardDef.Clear();
            SetTemporaryDic(blueprints, counts);
            SetTemporaryRewards();
            SetSwitchButtonEvent();
            return;
        }
        int total = blueprints.Count;
        if (Titel is not null) Titel.Text = Translate(TitleTerm);
        int currencies = 0;
        // Clones of an earlier fill that never flew are still waiting under the popup and would
        // pile up.
        ClearFlightClones();
        // Grouped by HUD bar so the stagger runs through all icons bound for one bar: two coin
        // rewards give twelve clones, leaving 0 to 0.11 seconds after the click.
        var byTarget = new Dictionary<SceneNode, List<SceneNode>>();
        for (int i = 0; i < total; i++)
        {
            string bp = blueprints[i];
            if (CurrencyNameTerm(bp) is { } term)
            {
                FillSlot(i, bp, Translate(term), Times(counts[i]));
                // Counted even when there is no bar to fly to, as for tickets or without a HUD,
                // because the count decides how the popup closes.
                currencies++;
                if (BarIconFor(bp) is { } target)
                {
                    if (!byTarget.TryGetValue(target, out var list)) byTarget[target] = list = new List<SceneNode>();
                    for (int k = 0; k < CurrencyClones; k++) list.Add(MakeClone(bp, Cells[i]));
                }
            }
            else FillSlot(i, bp, DisplayName(bp), Times(counts[i]));
        }
        bool allCurrency = currencies == total;
        // Two steps: the outer action runs when the opening has played and wires the button, the
        // inner one runs on the click. The clones and counts are captured from this fill.
        PlayOpening(total, CommonOpenWait, () => SetClose(() =>
        {
            if (currencies > 0)
            {
                InLevel_UIEventHandler.isIllustrationChangeLabel = false;
                foreach (var (target, clones) in byTarget)
                    for (int k = 0; k < clones.Count; k++) FlyClone(clones[k], target, CloneStagger * k);
                // Empty labels make CloseUE skip the closing states, wait, and finish with the
                // award-complete action. A list with any other reward takes the animated close and
                // the container's arrival instead.
                if (allCurrency) CloseUE("", "", OrbType, isCloseAllPopup);
            }
            if (!allCurrency) CloseUE(rewardPopupDef[total].StopLabel, rewardPopupDef[total].StopClip, OrbType, isCloseAllPopup);
        }));
    }

    /// <summary>
    /// Gives null without a HUD, without the bar, or for a blueprint that has no bar here, tickets
    /// among them; callers then make no flight.
    /// </summary>
    private static SceneNode? BarIconFor(string blueprint)
    {
        if (!InLevel_UIEventHandler.Exists || InLevel_UIEventHandler.Instance is not { } hud) return null;
        var bar = blueprint switch
        {
            CoinIcon => hud.Obj_Bar_Coins,
            PremiumIcon => hud.Obj_Bar_Premium,
            StoneIcon => hud.Obj_Bar_Stone,
            BanknoteIcon => hud.Obj_Bar_Banknote,
            _ => null,
        };
        return bar?.IconNode;
    }

    /// <summary>
    /// Made at the cell's place and kept inactive until FlyClone shows it. It joins flightClones so
    /// that an unused one can be found and destroyed later.
    /// </summary>
    private SceneNode MakeClone(string blueprint, SceneNode cell)
    {
        var clone = new SceneNode("RewardFly_" + blueprint, Node);
        var s = clone.AddComponent<UiSprite>();
        s.SpriteName = IconSpriteFor(blueprint); s.Width = 84; s.Height = 84; s.Depth = 80;
        clone.Position = cell.Position;
        clone.SetActive(false);
        flightClones.Add(clone);
        return clone;
    }

    private void FlyClone(SceneNode clone, SceneNode target, float delay)
    {
        // The clone can be destroyed before the click or during the delay, so it is checked here,
        // again when the delay ends and once more on arrival.
        if (!clone.IsAlive()) return;
        // Worked out while the clone is still under the popup, because UiPointOver looks up the
        // clone's UI root to find its camera. The move is then made in world space, so the change
        // of parent does not alter the goal.
        var to = UiPointOver(target, clone);
        Tweens.DelayedCall(delay, () =>
        {
            if (!clone.IsAlive()) return;
            // The popup goes when the close ends; the flight carries on over the screen.
            clone.SetParent(PopupLayer.Ensure().Root.Node, true);
            clone.SetActive(true);
            Tweens.MoveTo(clone, to, CloneFlySeconds, Space.World).SetEase(Ease.InQuad)
                .OnComplete(() => { if (clone.IsAlive()) { clone.SetActive(false); SceneNode.Destroy(clone); } });
        });
    }

    /// <summary>The world point in <paramref name="space"/>'s UI that lies over <paramref name="target"/> on screen.</summary>
    public static Vector3 UiPointOver(SceneNode target, SceneNode space)
    {
        var from = target.GetComponentInParent<UiRoot>(true)?.UiCamera;
        var to = space.GetComponentInParent<UiRoot>(true)?.UiCamera;
        // With one shared camera, or none on either side, the two nodes are taken to share a space
        // and the target's position is used as it is.
        if (from is null || to is null || ReferenceEquals(from, to)) return target.Position;
        var screen = from.WorldToScreenPoint(target.Position);
        var p = to.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        // Only x and y come from the projection; the depth stays that of the node that will move.
        return new Vector3(p.X, p.Y, space.Position.Z);
    }

    /// <summary>
    /// Destroys only inactive clones: an active one is in flight and destroys itself on arrival.
    /// The dead ones are then dropped from the list.
    /// </summary>
    private void ClearFlightClones()
    {
        foreach (var c in flightClones) if (c.IsAlive() && !c.ActiveSelf) SceneNode.DestroyImmediate(c);
        flightClones.RemoveAll(c => !c.IsAlive());
    }

    // ------------------------------------------------------------------ pages

    /// <summary>Splits the list into pages of eight; false (and nothing kept) for lists of unequal length or empty.</summary>
    public bool SetTemporaryDic(IReadOnlyList<string>? blueprints, IReadOnlyList<int>? counts)
    {
        if (blueprints is null || counts is null || blueprints.Count != counts.Count || blueprints.Count == 0) return false;
        indexer = 0;
        for (int i = 0; i < blueprints.Count; i++)
        {
            // Pages are created as they are reached, and an existing one is appended to, so
            // callers must clear the dictionary first.
            if (!temporaryRewardDef.TryGetValue(indexer, out var page)) temporaryRewardDef[indexer] = page = new TemporaryRewardDef();
            page.TemporaryRewardName.Add(blueprints[i]);
            page.TemporaryRewardCount.Add(counts[i]);
            // Moves on after the eighth entry. Ten rewards put indices 0 to 7 on page 0 and 8 and
            // 9 on page 1. Exactly eight leave indexer at 1 though only page 0 exists, so
            // PageCount is the number to trust.
            if (i % PageSize == PageSize - 1) indexer++;
        }
        return true;
    }

    /// <summary>
    /// Fills the slots from page num and plays the opening for that page's size. It only turns
    /// slots on, so a caller turning pages must deactivate the old ones first.
    /// </summary>
    public void SetTemporaryRewards()
    {
        if (Titel is not null) Titel.Text = Translate(TitleTerm);
        if (!temporaryRewardDef.TryGetValue(num, out var page)) return;
        for (int i = 0; i < page.TemporaryRewardName.Count; i++)
        {
            string bp = page.TemporaryRewardName[i];
            int n = page.TemporaryRewardCount[i];
            string name = CurrencyNameTerm(bp) is { } term ? Translate(term)
                : IsSeasonBoost(bp) ? ScriptLocalization.GetOrTerm(SeasonManager.BoostNameTerm(SeasonManager.BoostTypeOf(bp))) : DisplayName(bp);
            // A boost's count is a percentage: 20 reads "+20%", while 20 of an object reads "x20".
            string count = IsSeasonBoost(bp) ? "+" + n.ToString(CultureInfo.InvariantCulture) + "%" : Times(n);
            FillSlot(i, bp, name, count);
        }
        int size = page.TemporaryRewardName.Count;
        // Remembered because the page may be turned or the popup closed during the opening; the
        // late callback then leaves the close button alone.
        int shownPage = num;
        PlayOpening(size, PageOpenWait, () =>
        {
            if (shownPage != num || !IsOpen) return;
            PopupAnim?.animator?.SetBool(rewardPopupDef[size].PlayLabel, false);
            ClearClose();
            SetClose(() =>
            {
                // Must come before the clearing, since it reads the page. The close it starts
                // works from captured labels and does not need the page again.
                FilterRequiredRewards();
                temporaryRewardDef.Clear();
                indexer = 0;
                PageButtons?.SetActive(false);
            });
        });
    }

    /// <summary>
    /// Run after each change of num. The arrows lose their handlers at once and get them back after
    /// a delay, so quick taps cannot turn several pages during an opening.
    /// </summary>
    public void SetSwitchButtonEvent()
    {
        PopupAnim?.ResetAnimator();
        PageButtons?.SetActive(temporaryRewardDef.Count > 1);
        SwitchButton1?.OnClick.Clear();
        SwitchButton2?.OnClick.Clear();
        int page = num;
        PopupAnim?.DelayTime(PageButtonDelay, () =>
        {
            // Drops a delayed call that belongs to a page already left, which would otherwise add
            // a second handler to an arrow.
            if (page != num || !IsOpen) return;
            // Of three pages, the first gets only the next handler, the second both and the last
            // only the previous one.
            if (num >= 1) SwitchButton1?.OnClick.Add(PreviousPage);
            if (num + 1 < temporaryRewardDef.Count) SwitchButton2?.OnClick.Add(NextPage);
        });
    }

    public void PreviousPage()
    {
        if (num < 1) return;
        // The next page may be shorter: going from eight rewards to one would leave seven old
        // slots showing.
        DeactivateSlots();
        num--;
        SetSwitchButtonEvent();
        SetTemporaryRewards();
    }

    public void NextPage()
    {
        if (num + 1 >= temporaryRewardDef.Count) return;
        DeactivateSlots();
        // Changed before the two calls below, which both read it.
        num++;
        SetSwitchButtonEvent();
        SetTemporaryRewards();
    }

    /// <summary>Closes a page: currencies fly to their bars, portraits and season boosts leave, the rest closes with the orb.</summary>
    public void FilterRequiredRewards()
    {
        if (!temporaryRewardDef.TryGetValue(num, out var page)) return;
        // Counts rewards that need the animated close, including banknotes whose own flight
        // reports false.
        int objects = 0;
        var hud = InLevel_UIEventHandler.Exists ? InLevel_UIEventHandler.Instance : null;
        for (int j = 0; j < page.TemporaryRewardName.Count; j++)
        {
            string bp = page.TemporaryRewardName[j];
            if (bp is CoinIcon or PremiumIcon or StoneIcon or TicketIcon)
            {
                if (BarIconFor(bp) is { } bar && j < Icons.Length)
                    CrazyKapowManager.PremiumFly(Icons[j].Node, PopupLayer.Ensure().Root.Node, IconSpriteFor(bp), bar, null, bp == TicketIcon ? 1 : 0, 1.5f);
            }
            else if (bp == BanknoteIcon && FlyBanknotesToFog(j)) { }
            else if (bp.Contains("Profile_Portrait", StringComparison.Ordinal) || IsSeasonBoost(bp))
            {
                if (j < Cells.Length) Cells[j].SetActive(false);
            }
            else objects++;
        }
        _ = hud;
        int size = page.TemporaryRewardName.Count;
        // One such reward is enough for the closing animation of the whole page size. With none,
        // the popup goes at once and the award-complete action runs directly.
        if (objects > 0) CloseUE(rewardPopupDef[size].StopLabel, rewardPopupDef[size].StopClip, OrbType, true);
        else
        {
            DeactivateSlots();
            if (PopupManager.Exists) PopupManager.Instance!.HideAllPopups();
            DrawnObject.InvokeAwardCompleteAction();
        }
    }

    // ------------------------------------------------------------------ closing

    /// <summary>
    /// The closing animation, then the popup goes and the reward arrives: the container's arrival after an
    /// animated close (run once, then cleared, so a later popup cannot replay it), else the award-complete action.
    /// </summary>
    public void CloseUE(string animLabel, string clipName, int orbType, bool isHideAllPopup)
    {
        // Mask, lock and cleared button together keep a second click from starting the close again
        // while it plays; they are released at the end of the action below.
        ClickMask?.SetActive(true);
        SwitchLootOrbSprite(orbType);
        ClearClose();
        GuideMask.MaskUILock = true;
        LastAnimation = animLabel;
        // Switches off all opening states, since the one in use is not passed in, so the animator
        // can leave it for the closing one.
        if (PopupAnim?.animator is { } a)
            foreach (var def in rewardPopupDef.Values) a.SetBool(def.PlayLabel, false);
        // Runs when the closing label has played or the wait is over.
        Action after = () =>
        {
            DeactivateSlots();
            if (!string.IsNullOrEmpty(clipName))
            {
                LastAnimation = clipName;
                if (PopupAnim?.animator is { } an)
                {
                    foreach (var def in rewardPopupDef.Values) an.SetBool(def.StopLabel, false);
                    an.Play(clipName, 0, 0);
                }
            }
            if (isHideAllPopup) { if (PopupManager.Exists) PopupManager.Instance!.HideAllPopups(); }
            else
            {
                Hide(true, true, true, false, false, true);
                if (isShowDailyDealPopup) EngineLog.Warning("[Rewards] The gem shop's daily deals are not in this build.");
            }
            if (string.IsNullOrEmpty(animLabel) && string.IsNullOrEmpty(clipName)) DrawnObject.InvokeAwardCompleteAction();
            else
            {
                // Taken and cleared before the call, so an arrival that sets a new callback keeps
                // it, and one that throws is not run again.
                var arrival = DrawnObject.AwardDistributionCallBack;
                DrawnObject.AwardDistributionCallBack = null;
                try { arrival?.Invoke(); }
                catch (Exception e) { GuiManager.ErrorMessage(e, "[GeneralRewardPopup::CloseUE]"); }
            }
            // Reached even when the arrival fails, because its exception is caught above;
            // otherwise the UI would stay locked.
            ClickMask?.SetActive(false);
            GuideMask.MaskUILock = false;
        };
        // No animation component closes immediately, an empty label waits 0.86 without playing a
        // state, and any other label is played first.
        if (PopupAnim is null) after();
        else if (string.IsNullOrEmpty(animLabel)) PopupAnim.DelayTime(CloseWait, after);
        else PopupAnim.PlayAnimation(Node, animLabel, CloseWait, after);
    }

    /// <summary>The pass rewards' close: no states played, the popup hides as closed.</summary>
    public void CloseRewardsUE(string animLabel, string clipName, int orbType)
    {
        // Neither the container's arrival nor the award-complete action is run on this route,
        // unlike CloseUE.
        _ = animLabel; _ = clipName;
        SwitchLootOrbSprite(orbType);
        ClearClose();
        DeactivateSlots();
        Hide(true, true, true, false, false, true);
    }

    /// <summary>
    /// Hides the popup without running a reward callback, and closes the animator as well.
    /// </summary>
    public void ClosePopup()
    {
        DeactivateSlots();
        Hide(true, true, true, false, false, true);
        PopupAnim?.CloseAnimator();
        ClearClose();
    }

    public void SwitchLootOrbSprite(int orbType)
    {
        if (lootOrbSprites.Length == 0 || LootOrb is null) return;
        // Orb types count from 1, so type 1 is sprite 0. A type outside the list, such as 0, shows
        // the first sprite.
        int i = orbType - 1;
        LootOrb.SpriteName = i >= 0 && i < lootOrbSprites.Length ? lootOrbSprites[i] : lootOrbSprites[0];
    }

    // ------------------------------------------------------------------ slot fills of features

    /// <summary>Fills one slot of a list shown slot by slot (the big pass and the store orb); every fill re-opens.</summary>
    public void SetRewardsInit(int index, string blueprint, int number, int total)
    {
        // Total picks the opening and index the slot; both are checked before anything changes.
        if (total < 1 || total > SlotCount || index < 0 || index >= SlotCount) return;
        if (Titel is not null) Titel.Text = Translate(TitleTerm);
        string name = CurrencyNameTerm(blueprint) is { } term && blueprint is CoinIcon or PremiumIcon or StoneIcon ? Translate(term) : DisplayName(blueprint);
        FillSlot(index, blueprint, name, Times(number));
        // Each call replaces the close handler of the one before, so filling three slots still
        // leaves one close.
        PlayOpening(total, CommonOpenWait, () => SetClose(() => CloseRewardsUE(rewardPopupDef[total].StopLabel, rewardPopupDef[total].StopClip, 2)));
    }
}

/// <summary>The HUD's input masks over the activities and task panels; screens over the HUD switch them.</summary>
public static class HudMasks
{
    /// <summary>
    /// Both start true. The reward popup sets them false when it comes up and sets them again when
    /// it hides.
    /// </summary>
    public static bool ActivitiesPanelMask = true, TaskPanelMask = true;

    public static void SetInterfaceMaskState(bool activitiesPanel, bool taskPanel)
    {
        ActivitiesPanelMask = activitiesPanel;
        TaskPanelMask = taskPanel;
    }
}
