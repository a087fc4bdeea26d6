/*
 * Holds the egg bank's screens: the HUD button, the bank popup with its places, and the fill-level
 * tip. The eggs live in VxEggBankManager; the button and the popup listen to its Updated event and
 * redraw themselves from it, so an action changes the manager and leaves the display to that
 * event. A press on the button opens Modal_EggBank, which passes an entry to each
 * Component_EggBankItem, and a tap on a place opens, decides or shows its egg. Buying goes through
 * OnOpenBank to CompletePurchase, which charges, empties the bank, saves and then shows the
 * rewards. Listeners must be removed when their owner closes or is destroyed.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The HUD's egg-bank button: shown while the bank holds an egg (and the feature is on, at home), with its count,
/// a tip while an egg waits to be opened and a mark once the bank is full. A press opens the bank.
/// </summary>
public sealed class Component_Vitr_EggBankButton : Component
{
    public SceneNode? UnopenedEggsIndicator, BounceOffMarker, TapToOpenTip, TxUpgraded;
    public UiLabel? CountLabel;
    public float FullStatusShowTime = 3.0f;
    /// <summary>
    /// OnLevelReady runs again for an existing button; this flag keeps it from subscribing a second
    /// time.
    /// </summary>
    private bool subscribedToUpdate;
    /// <summary>
    /// The delegate that was added, kept so OnDestroy can take the same one out of the event.
    /// </summary>
    private Action? _listener;

    public static Component_Vitr_EggBankButton? Current { get; private set; }

    /// <summary>Puts the button on the HUD (once) and lets it follow the level that became ready.</summary>
    public static void Attach(InLevel_UIEventHandler hud)
    {
        // Runs before the corner is checked, so it happens even on a HUD that has no place for the
        // button.
        Component_Vitr_BuildMenu.AdoptStandingStorage();
        if (hud.BottomLeft is not { } corner) return;
        // Looks for the node by the name Build gives it; the two must stay equal, or a further
        // button would be built each time.
        var existing = corner.Find("EggBankButton")?.GetComponent<Component_Vitr_EggBankButton>();
        (existing ?? Build(corner)).OnLevelReady();
    }

    private static Component_Vitr_EggBankButton Build(SceneNode corner)
    {
        var n = new SceneNode("EggBankButton", corner) { LocalPosition = new Vector3(300, 250, 0) };
        var button = n.AddComponent<Component_Vitr_EggBankButton>();
        var back = D.Sprite(n, "Button_Blue", Vector3.Zero, 150, 150, SpriteType.Sliced, 2);
        back.Node.Name = "Back";
        var icon = new SceneNode("Icon", n) { LocalPosition = new Vector3(0, 6, 0) };
        var host = icon.AddComponent<UiSpriteHost>();
        host.Width = 110; host.Height = 110; host.Depth = 3;
        D.Sprite(icon, VxEggBankItemDefinition.InitialEgg, Vector3.Zero, 110, 110, SpriteType.Simple, 3);
        button.CountLabel = D.Label(n, "Count", 40, Color.White, new Vector3(45, -50, 0), 80, 50);
        button.CountLabel.Depth = 6; button.CountLabel.Effect = LabelEffect.Outline; button.CountLabel.EffectColor = D.Ink;
        button.TapToOpenTip = Mark(n, "TapToOpenTip", "Icon_Plus", new Vector3(-52, 52, 0));
        button.TxUpgraded = Mark(n, "TxUpgraded", "Icon_Star", new Vector3(52, 52, 0));
        button.UnopenedEggsIndicator = Mark(n, "UnopenedEggsIndicator", "Icon_Lock", new Vector3(-52, -52, 0));
        button.BounceOffMarker = new SceneNode("BounceOffMarker", n) { LocalPosition = new Vector3(0, -160, 0) };
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.92f, 0.92f, 1);
        b.OnClick.Add(Pressed);
        // Starts hidden; OnLevelReady, which Attach calls right after, decides whether it shows.
        n.SetActive(false);
        return button;
    }

    /// <summary>
    /// Makes a small hidden mark above the button's other sprites and returns its node, since
    /// callers only switch it on and off.
    /// </summary>
    private static SceneNode Mark(SceneNode parent, string name, string sprite, Vector3 pos)
    {
        var s = D.Sprite(parent, sprite, pos, 56, 56, SpriteType.Simple, 7);
        s.Node.Name = name;
        s.Node.SetActive(false);
        return s.Node;
    }

    /// <summary>The press: reported, then the bank opens.</summary>
    public static void Pressed()
    {
        VxAnalyticsHelper.SendEggBankEvent("hud_button", Game.CurrentLevel?.ID ?? "", null);
        Modal_EggBank.ShowEggBank();
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        // Cleared only by the button that is current, so the late end of an older one does not
        // wipe out its successor.
        if (Current == this) Current = null;
        if (_listener is not null) VxEggBankManager.Updated.Remove(_listener);
    }

    /// <summary>
    /// Follows a level that became ready: subscribes once, then sets the visibility. The
    /// subscription comes before the early return, so a button hidden now still hears later
    /// updates.
    /// </summary>
    public void OnLevelReady()
    {
        Current = this;
        if (!subscribedToUpdate)
        {
            _listener = OnEggBankUpdated;
            VxEggBankManager.Updated.Add(_listener);
            subscribedToUpdate = true;
        }
        if (!VxEggBankManager.IsFeatureActive || Game.InAwayLevel) { Node.SetActive(false); return; }
        // Only provisional: OnEggBankUpdated hides the node again when the bank holds no egg.
        Node.SetActive(true);
        OnEggBankUpdated();
    }

    public void OnEggBankUpdated()
    {
        // An event already under way may still reach a button that has been destroyed.
        if (IsDestroyed) return;
        int count = VxEggBankManager.GetCollectedEggsCount();
        // Checks the level and the feature again, because the event can arrive at any time and not
        // just after OnLevelReady.
        bool show = count > 0 && !Game.InAwayLevel && VxEggBankManager.IsFeatureActive;
        Node.SetActive(show);
        if (!show) return;
        if (CountLabel is not null) CountLabel.Text = count.ToString(CultureInfo.InvariantCulture) + "/" + VxEggBankManager.MaxEggs.ToString(CultureInfo.InvariantCulture);
        // Must be set before ShowFullStatus, which reads whether this tip is visible.
        TapToOpenTip?.SetActive(VxEggBankManager.HasUnopenedEggs());
        TxUpgraded?.SetActive(VxEggBankManager.IsFull);
        ShowFullStatus();
    }

    /// <summary>
    /// The full mark gives way to the tip: with a full bank that still holds an unopened egg only
    /// the tip shows, and the mark follows once no such egg is left.
    /// </summary>
    public void ShowFullStatus() => UnopenedEggsIndicator?.SetActive(VxEggBankManager.IsFull && TapToOpenTip is not { ActiveInHierarchy: true });

    public void HideFullStatus() => TapToOpenTip?.SetActive(false);

    internal static void ResetForTests() => Current = null;
}

/// <summary>The tip of the egg bank: how full it is.</summary>
public sealed class EggBankDefinitionTip : PopupDefinition
{
    public const string Template = "ModalEggBankTip";
    /// <summary>
    /// Number of eggs to show as filled, not a position; Modal_EggBank passes its RewardNum.
    /// </summary>
    public int Index;
    public int IndexCount = VxEggBankManager.MaxEggs;
    public EggBankDefinitionTip(int index) : base(Template) => Index = index;
}

/// <summary>
/// The egg bank popup: six places, each opened or decided by a tap, the fill level, the mystery egg earned by a
/// full bank, and the button that buys the whole content for gems.
/// </summary>
public sealed class Modal_EggBank : Popup
{
    public const string Template = "ModalEggBank";
    public const string Container = "Loot_ShopCart_1_Root";

    public readonly List<Component_EggBankItem> EggItemList = new();
    /// <summary>
    /// Pointers matched to the places by index: entry i belongs to place i of EggItemList and
    /// eggData.
    /// </summary>
    public readonly List<SceneNode> GuideList = new();
    public UiLabel? mysteryEggLabel, buttonEggLabel, openBankCostLabel, m_SliderLabel, Header;
    public UiSprite? openBankCostSprite, openBankButtonSprite;
    public UiButton? openBankButton, m_TipButton, closeButton, mysteryIconButton;
    public UiGrid? m_Grid;
    public UiProgressBar? m_Slider;
    public SceneNode? MysteryEggFx;
    public int RewardNum;
    /// <summary>
    /// The entries as of the last update, null for an empty place. OnOpenBank reads this copy to
    /// find the eggs that still need a tap.
    /// </summary>
    private readonly VxEggBankItemDefinition?[] eggData = new VxEggBankItemDefinition?[VxEggBankManager.MaxEggs];
    private Action? _listener;
    /// <summary>
    /// The definition whose close handlers already carry the unsubscribe step; Init compares by
    /// reference so they are not wrapped twice.
    /// </summary>
    private PopupDefinition? _wrapped;

    public static readonly Color Grey = Color.FromHex("8d8a86");
    public static readonly Color Outline = new(87 / 255f, 48 / 255f, 14 / 255f, 1f);

    /// <summary>Opens the bank while the feature is on; false when it is not.</summary>
    public static bool ShowEggBank()
    {
        if (!VxEggBankManager.IsFeatureActive) return false;
        EggScreens.EnsureRegistered();
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
        return true;
    }

    /// <summary>
    /// Runs at each showing, also when the popup returns from under another one, so its steps must
    /// bear repeating.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        _listener ??= OnEggBankUpdated;
        // Removing first keeps a single subscription however often Init runs; a doubled one would
        // redraw twice per change.
        VxEggBankManager.Updated.Remove(_listener);
        VxEggBankManager.Updated.Add(_listener);
        // The definition is shown again after a popup stacked on it closes: its close handlers are added once.
        if (!ReferenceEquals(_wrapped, definition))
        {
            _wrapped = definition;
            var previous = definition.OnCloseOrCancel;
            var listener = _listener;
            // Wraps the handler that was there instead of replacing it, so the opener's own
            // callback still runs, after the listener is gone.
            definition.OnCloseOrCancel = () => { VxEggBankManager.Updated.Remove(listener); previous?.Invoke(); };
            var accepted = definition.OnAccept;
            definition.OnAccept = () => { VxEggBankManager.Updated.Remove(listener); accepted?.Invoke(); };
        }
        base.Init(definition);
        AudioManager.Play(SoundClipId.OpenedEggBank);
        // Reset here and computed anew by OnEggBankUpdated at the end of Init.
        RewardNum = 0;
        if (Header is not null) Header.Text = ScriptLocalization.Get("Dialogs/EggBank_Title");
        OnCloseGuide();
        OnEggBankUpdated();
    }

    protected override void OnDestroy()
    {
        if (_listener is not null) VxEggBankManager.Updated.Remove(_listener);
    }

    public bool CanBuy => VxEggBankManager.CanBuy;

    /// <summary>
    /// Redraws the whole popup from the manager: places, mystery egg text, price, button and fill
    /// level. It keeps nothing from the previous state, so it can be called at any time.
    /// </summary>
    public void OnEggBankUpdated()
    {
        if (IsDestroyed) return;
        int count = VxEggBankManager.GetCollectedEggsCount();
        for (int i = 0; i < eggData.Length; i++) eggData[i] = VxEggBankManager.GetEggAt(i);
        // Places beyond the bank's size receive null and appear as empty pits.
        for (int i = 0; i < EggItemList.Count; i++) EggItemList[i].SetItemData(i < eggData.Length ? eggData[i] : null);
        MysteryEggFx?.SetActive(VxEggBankManager.IsFull);
        if (mysteryEggLabel is not null)
            mysteryEggLabel.Text = VxEggBankManager.IsFull
                ? ScriptLocalization.Get("Dialogs/Miracle_GachaBox_Ver41_Tips_6")
                : string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Dialogs/Miracle_GachaBox_Ver41_Tips_4"),
                    "[fff600]" + VxEggBankManager.GetRemainingEggCountForMysteryEgg().ToString(CultureInfo.InvariantCulture) + "[-]");
        // The price is shown even while buying is not possible yet; only its tint tells the
        // difference.
        if (openBankCostLabel is not null) openBankCostLabel.Text = VxEggBankManager.GetCost().ToString(CultureInfo.InvariantCulture);
        bool buy = CanBuy;
        var tint = buy ? Color.White : Grey;
        // The three states get the same colour, otherwise hovering or pressing would bring the
        // grey button back to white. It still takes clicks, because OnOpenBank then shows the
        // pointers.
        if (openBankButton is not null) { openBankButton.Normal = tint; openBankButton.Hover = tint; openBankButton.Pressed = tint; }
        if (buttonEggLabel is not null) buttonEggLabel.Text = ScriptLocalization.Get(buy ? "Dialogs/Miracle_GachaBox_Ver41_Tips_7" : "Dialogs/Miracle_GachaBox_Ver41_Tips_5");
        if (openBankCostLabel is not null) { openBankCostLabel.Color = tint; openBankCostLabel.EffectColor = Outline; }
        if (openBankCostSprite is not null) openBankCostSprite.Color = tint;
        // Eggs counted towards the mystery egg. If the bank takes 6 and 2 are missing, this is 4,
        // the label reads 4/6 and the slider stands at about 0.67.
        RewardNum = VxEggBankManager.MaxEggs - VxEggBankManager.GetRemainingEggCountForMysteryEgg();
        // The cast matters: whole-number division would give 0 for every level short of full.
        if (m_Slider is not null) m_Slider.Value = RewardNum / (float)VxEggBankManager.MaxEggs;
        if (m_SliderLabel is not null) m_SliderLabel.Text = RewardNum.ToString(CultureInfo.InvariantCulture) + "/" + VxEggBankManager.MaxEggs.ToString(CultureInfo.InvariantCulture);
        if (m_Grid is not null) m_Grid.RepositionNow = true;
        _ = count;
    }

    /// <summary>The open button: buys when every egg is opened and decided; otherwise points at the eggs still to tap.</summary>
    public void OnOpenBank()
    {
        // Decided by CanBuy at the moment of the press, not by the tint drawn earlier.
        if (CanBuy) { CompletePurchase(); return; }
        for (int i = 0; i < GuideList.Count; i++)
        {
            // Sets every pointer, on or off, so one left from an earlier press disappears once its
            // egg is dealt with.
            bool needs = i < eggData.Length && eggData[i] is { } e && VxEggBankItemDefinition.NeedsTap(e.Name);
            GuideList[i].SetActive(needs);
        }
    }

    /// <summary>
    /// A place outside the list counts as not pointed at, so callers need no range check.
    /// </summary>
    public bool IsPointing(int place) => place >= 0 && place < GuideList.Count && GuideList[place].ActiveSelf;

    /// <summary>Charges the gems once, empties the bank and delivers its eggs (and the mystery egg of a full bank) onto the board.</summary>
    public void CompletePurchase()
    {
        // Read once, before OpenBank empties the bank, so the check and the charge use the same
        // amount.
        int price = VxEggBankManager.GetCost();
        if (!Currencies.CanAfford(CurrencyID.Premium, price))
        {
            // The bank closes before the notice about missing gems appears; nothing has been
            // charged or emptied at this point.
            HideAsClosed();
            Currencies.ShowNotEnoughPremiumCurrency(true);
            return;
        }
        Currencies.Charge(CurrencyID.Premium, price, EnumEconSpendType.EGG_BANK, null, 0, "egg_bank", null, null, 0);
        // Empties the bank and returns what it held; from here on the contents exist only in these
        // locals until they are handed out.
        var contents = VxEggBankManager.OpenBank();
        var names = new List<string>(contents.blueprints);
        // Appended last, an order LastDelivered promises to its readers.
        if (contents.rewardMysteryEgg) names.Add(VxEggBankManager.MysteryEgg);
        ThinkingAnalyticsCustom.TrackEventEggBank("buy", contents.blueprints.Length, contents.rewardMysteryEgg);
        // The gems and the emptied bank are essential: saved at once.
        EggSaves.Bank();
        // Both saves come before the popup closes and the rewards are shown, so an interruption
        // during the display does not bring back the spent gems or the old contents.
        EggSaves.Essentials();
        AudioManager.Play(SoundClipId.BuyingEggBankContents);
        HideAsAccepted();
        var counts = new List<int>(names.Count);
        // One count per name, in step with the names: six eggs and the mystery egg give seven
        // names and seven ones. Two eggs of the same kind stay two entries.
        for (int i = 0; i < names.Count; i++) counts.Add(1);
        // Two separate steps: this call hands the eggs out from the named container, and the popup
        // below presents the same lists.
        DrawnObject.CreateAwardDistribution(names, counts, Container, true, "");
        PopupLayer.Ensure().Manager.ShowPopup(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetCommonRewardsInit, 2, names, counts) { IsCloseAllPopup = false },
            PopupAdditionMode.STACK);
        LastDelivered = names;
    }

    /// <summary>What the last purchase delivered (names in bank order, the mystery egg last).</summary>
    public static List<string> LastDelivered { get; private set; } = new();

    public void CancelPurchase() { }

    /// <summary>
    /// Shows the card of the mystery egg on top of the bank, which stays open beneath.
    /// </summary>
    public void OnopenIcon() =>
        PopupLayer.Ensure().Manager.ShowPopup(new DrawnobjectDetailViewDef(VxEggBankManager.MysteryEgg), PopupAdditionMode.STACK, true);

    public void OnCloseClicked()
    {
        OnCloseGuide();
        HideAsClosed();
    }

    public void OnCloseGuide()
    {
        foreach (var g in GuideList) g.SetActive(false);
    }

    public void OnTipClicked()
    {
        // The bank closes before the tip opens, and ModalEggBankTip.ClickClose opens it again, so
        // the two take turns rather than stack.
        OnCloseGuide();
        HideAsClosed();
        EggScreens.EnsureRegistered();
        // Passes the fill level from the last update, so the tip shows the same numbers as the
        // slider did.
        PopupLayer.Ensure().Manager.ShowPopup(new EggBankDefinitionTip(RewardNum), PopupAdditionMode.STACK);
    }

    internal static void ResetForTests() => LastDelivered = new List<string>();
}

/// <summary>One place of the bank: its pit, the egg's icon with its rarity mark, and the reveal text of an opened egg.</summary>
public sealed class Component_EggBankItem : Component
{
    public const string PitOwn = "gashapon_pit_own", Pit = "gashapon_pit", QuestionMark = "Egg_Trough_Grade_Question";
    /// <summary>
    /// The text rises 200 units within the first second. Its fade begins after 0.25 s and takes 1.5
    /// s, so the reveal is over at 1.75 s.
    /// </summary>
    public const float RevealRise = 200f, RevealRiseSeconds = 1f, RevealFadeDelay = 0.25f, RevealFadeSeconds = 1.5f;

    public Component_Vitr_DrawnObjectIcon? ItemIcon;
    public UiSprite? BGIcon, QualityIcon;
    public UiLabel? floatlabel;
    private VxEggBankItemDefinition? _data;
    /// <summary>
    /// Name the icon was last made for, null for an empty place. The change from this name to the
    /// next tells SetItemData which effect to play.
    /// </summary>
    private string? _iconName;
    /// <summary>
    /// Seconds since the reveal began; a negative value means that none is running.
    /// </summary>
    private float _revealAge = -1f;
    private Vector3 _revealStart;

    /// <summary>How often this place has shown the reveal text.</summary>
    public int RevealsShown { get; private set; }
    public VxEggBankItemDefinition? Data => _data;
    public string? IconName => _iconName;

    /// <summary>
    /// Works in two halves. Visibility, pit and rarity mark are set on each call; the icon, its
    /// shaking and the effects follow only when the name has changed.
    /// </summary>
    public void SetItemData(VxEggBankItemDefinition? entry)
    {
        if (ItemIcon is not null) ItemIcon.Node.SetActive(entry is not null);
        _data = entry;
        string? name = entry?.Name;
        if (BGIcon is not null) BGIcon.SpriteName = entry is null ? Pit : PitOwn;
        if (QualityIcon is not null)
        {
            QualityIcon.Node.SetActive(entry is not null);
            // An egg that still needs a tap shows the question mark, so its rarity is not given
            // away; the same mark serves a rarity that has no sprite.
            if (name is not null)
                QualityIcon.SpriteName = VxEggBankItemDefinition.NeedsTap(name) ? QuestionMark
                    : Rarity.stripEggBankRarity.TryGetValue(RarityOf(name), out var s) ? s : QuestionMark;
        }
        // An update reaches all places even if one egg changed; without this return the others
        // would rebuild their icons on each update.
        if (name == _iconName) return;
        string? previous = _iconName;
        // Stored before the returns below, so a place without an icon or egg also remembers its
        // present state.
        _iconName = name;
        if (ItemIcon is null) return;
        if (name is null)
        {
            EggScreens.ClearIcon(ItemIcon);
            return;
        }
        var icon = DrawnObject.CreateIcon_ForVitr(name, ItemIcon, false);
        // Only the new icon is given the shaking, and only while its egg waits for a tap.
        if (VxEggBankItemDefinition.NeedsTap(name)) AddShakingAnimationToEgg(icon);
        // The former name decides: an unopened egg that became something else shows the reveal
        // text, while a decision egg that changed only plays its sound. Other changes are silent.
        if (VxEggBankItemDefinition.IsUnopened(previous) && !VxEggBankItemDefinition.IsUnopened(name)) Reveal(name);
        else if (VxEggBankItemDefinition.IsDecision(previous)) AudioManager.Play(SoundClipId.DecisionEggOpened);
    }

    /// <summary>
    /// A name without a definition, or a definition without a rarity, counts as NONE.
    /// </summary>
    private static RarityID RarityOf(string name) =>
        MatchObjectDefinition.Definitions.TryGetValue(name, out var d) && d.Rarity is { } r ? r.Rareness : RarityID.NONE;

    private void Reveal(string name)
    {
        if (floatlabel is null) return;
        AudioManager.Play(SoundClipId.SplitOpenJeweledEggShort);
        // Falls back to the blueprint name when no definition is known, so the text is not left
        // without a name.
        string display = MatchObjectDefinition.Definitions.TryGetValue(name, out var d) ? d.Name : name;
        floatlabel.Text = string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Dialogs/Miracle_GachaBox_Ver41_Tips_3"), display);
        floatlabel.Alpha = 1f;
        // Each reveal starts from this fixed point, so a text still rising from an earlier one
        // does not begin too high.
        _revealStart = new Vector3(0, 40, 0);
        floatlabel.Node.LocalPosition = _revealStart;
        floatlabel.Node.SetActive(true);
        // Zero is what starts the motion: Update does nothing while the age is negative.
        _revealAge = 0f;
        RevealsShown++;
    }

    protected override void Update()
    {
        if (_revealAge < 0f || floatlabel is null) return;
        // Unscaled time keeps the text moving while game time is slowed or stopped.
        _revealAge += Time.UnscaledDeltaTime;
        float rise = Math.Min(1f, _revealAge / RevealRiseSeconds);
        floatlabel.Node.LocalPosition = _revealStart + new Vector3(0, RevealRise * rise, 0);
        // At an age of 1 s the rise is complete and the fade is (1 - 0.25) / 1.5 = 0.5, so the
        // text stands 200 units up at half strength. Before 0.25 s the clamp holds the fade at 0.
        float fade = Math.Clamp((_revealAge - RevealFadeDelay) / RevealFadeSeconds, 0f, 1f);
        floatlabel.Alpha = 1f - fade;
        if (fade >= 1f)
        {
            floatlabel.Node.SetActive(false);
            // Back to idle, so later frames return at once.
            _revealAge = -1f;
        }
    }

    public const float ShakeStartDelayMax = 3f;
    public static readonly Vector2 ShakeJitter = new(0.07f, 0.045f), ShakeJitterDelay = new(3f, 3f);

    /// <summary>
    /// An egg still to open or decide shakes every 3 s on its icon object (the opened egg's new icon is still); each
    /// starts after its own random wait of up to 3 s, which spreads the shakes of several eggs.
    /// </summary>
    public static void AddShakingAnimationToEgg(DrawnObject? icon)
    {
        // No icon may have been made for the name, or it may be gone already; there is nothing to
        // shake then.
        if (icon is not { IsDestroyed: false }) return;
        var tween = icon.GetComponent<Component_BaseAnimTween>() ?? icon.Node.AddComponent<Component_BaseAnimTween>();
        tween.Enabled = true;
        // The tween may be one the icon already had, so it is stopped before its values change and
        // started again only after all of them are set.
        tween.StopAnim();
        tween.m_PosEase = Ease.OutQuad;
        tween.m_RotLoop = TweenLoopType.pingPong;
        tween.m_jitterAmount = ShakeJitter;
        tween.m_jitterDelayRange = ShakeJitterDelay;
        tween.m_jitterTimer = null;
        // Drawn anew for each icon; with one common delay, eggs that appear together would shake
        // in step.
        tween.m_delayTimer = new Timer(Globals.Random(0f, ShakeStartDelayMax));
        tween.EnableAnim();
    }

    /// <summary>A tap on the place: an unopened egg opens, an undecided one opens the choice, another shows its card.</summary>
    public void OnClick()
    {
        // A tap on an empty place does nothing and is not reported.
        if (_data is not { } entry) return;
        if (VxEggBankItemDefinition.IsUnopened(entry.Name)) OpenUnopened(entry);
        else if (VxEggBankItemDefinition.IsDecision(entry.Name))
        {
            // Set before the popup opens, because the definition passed to it does not carry the
            // egg.
            VxDecisionEggManager.ProcessedEgg = entry;
            Modal_DecisionEgg.Show(new DecisionEggDefinition());
        }
        else PopupLayer.Ensure().Manager.ShowPopup(new DrawnobjectDetailViewDef(entry.Name), PopupAdditionMode.STACK, true);
        // Reached from all three branches, so a tap is reported whether or not the egg could be
        // opened.
        VxAnalyticsHelper.SendEggBankEvent("tap", Game.CurrentLevel?.ID ?? "", null);
    }

    /// <summary>Rolls what an unopened place holds and opens it; the roll that names no kind leaves it unopened (reported).</summary>
    public static void OpenUnopened(VxEggBankItemDefinition entry)
    {
        // Without a drop row the egg simply stays as it is, with no message.
        if (VxEggBankItemDropManager.GetEggContent(EggContentSlot.Unopened) is not { } row) return;
        // A Dupe row copies the name of an egg from the bank, provided it holds at least one; any
        // other row, or a Dupe with an empty bank, takes the kind from the row's type.
        string? name = row.Selector == SpecialSelector.Dupe && VxEggBankManager.GetCollectedEggsCount() > 0
            ? VxEggBankManager.GetRandomEggName()
            : VxEggBankItemDropManager.KindOfType(row.Type);
        if (name is null)
        {
            GuiManager.ErrorMessage("[EggBank] The egg content '" + row.Type + "' names no kind; the egg stays unopened.");
            return;
        }
        // The entry is opened in place under the rolled name and the bank saved right after, so
        // the result of the roll is kept.
        VxEggBankManager.Open(entry, name);
        EggSaves.Bank();
    }
}

/// <summary>The small tip of the egg bank: its fill level; closing it opens the bank again.</summary>
public sealed class ModalEggBankTip : Popup
{
    public UiProgressBar? TipSlider;
    public UiLabel? LuckDrawLabel;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // A definition of another type carries no fill level, so the slider and label keep what
        // the template gave them.
        if (definition is not EggBankDefinitionTip d) return;
        // A total of zero or less shows an empty bar instead of dividing by it; otherwise 3 of 6
        // gives 0.5.
        if (TipSlider is not null) TipSlider.Value = d.IndexCount <= 0 ? 0 : d.Index / (float)d.IndexCount;
        if (LuckDrawLabel is not null) LuckDrawLabel.Text = d.Index.ToString(CultureInfo.InvariantCulture) + "/" + d.IndexCount.ToString(CultureInfo.InvariantCulture);
    }

    public void ClickClose()
    {
        // Closes itself before the bank is shown again, the reverse of OnTipClicked; if the
        // feature has been switched off meanwhile, ShowEggBank opens nothing.
        HideAsClosed();
        Modal_EggBank.ShowEggBank();
    }
}
