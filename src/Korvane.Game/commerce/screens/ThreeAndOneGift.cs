using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The three-and-one gift "ThreeAndOneGift": four packs side by side, the first three sold at the store and the
/// fourth free once the three are claimed. The offer runs 72 hours from its first opening on the server-corrected
/// clock; which packs were claimed, the offer's end and whether it was shown are saved with the player data.
/// </summary>
public sealed class ThreeAndOneView : Popup
{
    public const string Template = "ThreeAndOneGift";
    public const string TitleTerm = "Script/ThreeAndOneGift_Title", FreeTerm = "Script/ThreeAndOneGift_Free",
        ClaimedTerm = "Script/ThreeAndOneGift_Claimed", LockedTerm = "Script/ThreeAndOneGift_Locked", BoughtTerm = "Chest_Slot_Bought";
    public const int OfferHours = 72, Packs = 4;

    // ------------------------------------------------------------------ the offer's state

    /// <summary>The offer was shown once (it is not offered by itself again).</summary>
    public static bool _hasShow;

    /// <summary>A purchase from the popup asks for it to open again once its rewards are out.</summary>
    public static bool IsShowPopup;

    /// <summary>The offer's end, Unix seconds on the server-corrected clock; -1 until its first opening.</summary>
    public static long CountDownEnd = -1;

    /// <summary>The claimed packs, 1 to 4, in claim order.</summary>
    public static readonly List<int> ClaimIndexs = new();

    /// <summary>The clock the offer counts by (a test may set its own).</summary>
    public static Func<long> Now = static () => VxDate.ServiceUtcStamp;

    /// <summary>Saves the player data after a claim (a test may catch it).</summary>
    public static Action SaveNow = static () => { if (VxSaveLoad.StoreOn) VxSaveLoad.SaveEssentials(false); };

    public static bool IsClaimed(GiftPackType type) => ClaimIndexs.Contains((int)type);

    public static bool HasClaimAll => ClaimIndexs.Count >= Packs;

    public static bool HasCountDownOver => CountDownEnd >= 0 && Now() >= CountDownEnd;

    /// <summary>Seconds left of the offer (the whole offer before its first opening).</summary>
    public static long GetCountDownTime => CountDownEnd < 0 ? OfferHours * 3600L : Math.Max(0, CountDownEnd - Now());

    /// <summary>The free pack can be claimed: the three bought packs are claimed and it is not.</summary>
    public static bool CanClaimFree =>
        IsClaimed(GiftPackType.threeAndOnePack1) && IsClaimed(GiftPackType.threeAndOnePack2) && IsClaimed(GiftPackType.threeAndOnePack3)
        && !IsClaimed(GiftPackType.threeAndOnePack4);

    /// <summary>The HUD button shows: the offer was shown, is not used up or over, and the player is at home.</summary>
    public static bool ButtonShown => _hasShow && !HasClaimAll && !HasCountDownOver && Game.InAHomeArea;

    /// <summary>Records a claimed pack (1 to 4; anything else records nothing) and saves; the fourth ends the offer.</summary>
    public static void SetClaimIndex(GiftPackType type)
    {
        int index = type is >= GiftPackType.threeAndOnePack1 and <= GiftPackType.threeAndOnePack4 ? (int)type : 0;
        if (index == 0 || ClaimIndexs.Contains(index)) return;
        ClaimIndexs.Add(index);
        SaveNow();
        if (index == (int)GiftPackType.threeAndOnePack4) ThinkingAnalyticsCustom.ThreeAndOneGiftFreeClaim();
        Current?.Refresh();
    }

    /// <summary>Opens the offer over the popups on screen (the second- and third-day offers).</summary>
    public static void Offer()
    {
        TimesOffered++;
        _hasShow = true;
        if (Templates.Exists(Template)) PopupManager.Instance?.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    /// <summary>How often the offer was made by itself this run.</summary>
    public static int TimesOffered;

    /// <summary>At home on the third login day the offer opens by itself once; the HUD button follows <see cref="ButtonShown"/>.</summary>
    public static void OnLevelReady(InLevel_UIEventHandler hud)
    {
        _ = hud;
        if (Game.PlayerLoginDay == 3 && !_hasShow && GuideManager.Instance.IsForceStepComplete && Game.InAHomeArea) Offer();
    }

    public static void OnSave(SaveData_PlayerData r)
    {
        r.m_threeAndOneClaimIndexs = RecordLists.Refill(r.m_threeAndOneClaimIndexs, ClaimIndexs);
        r.m_threeAndOneClaimIndex = ClaimIndexs.Count;
        r.m_threeAndOneCountDownTime = CountDownEnd;
        r.m_threeAndOneHasShow = _hasShow;
    }

    /// <summary>Takes the saved state back; a claim that names no pack, or names one twice, is reported and dropped.</summary>
    public static void OnLoad(SaveData_PlayerData r)
    {
        ClaimIndexs.Clear();
        foreach (int i in r.m_threeAndOneClaimIndexs ?? new List<int>())
        {
            if (i is < 1 or > Packs || ClaimIndexs.Contains(i)) { GuiManager.ErrorMessage("The saved three-and-one claims hold " + i + "; it was dropped."); continue; }
            ClaimIndexs.Add(i);
        }
        // An end of 0 or less is an offer not opened yet (older files wrote 0 for it).
        CountDownEnd = r.m_threeAndOneCountDownTime <= 0 ? -1 : r.m_threeAndOneCountDownTime;
        _hasShow = r.m_threeAndOneHasShow;
    }

    public static void ResetForTests()
    {
        _hasShow = IsShowPopup = false;
        TimesOffered = 0;
        CountDownEnd = -1;
        ClaimIndexs.Clear();
        Now = static () => VxDate.ServiceUtcStamp;
        SaveNow = static () => { if (VxSaveLoad.StoreOn) VxSaveLoad.SaveEssentials(false); };
    }

    // ------------------------------------------------------------------ the popup

    public static ThreeAndOneView? Current { get; private set; }

    public UiLabel? Header, TimeLabel;
    public ControlPopupAnimation? OpenAnimation;
    public readonly ThreeAndOneData?[] Rows = new ThreeAndOneData?[Packs];
    private long shownSeconds = -1;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Current = this;
        _hasShow = true;
        if (CountDownEnd < 0) CountDownEnd = Now() + OfferHours * 3600L;
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm(TitleTerm);
        Refresh();
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    /// <summary>Fills the four rows: the three bought ones priced (or marked bought), the fourth free once the three are claimed.</summary>
    public void Refresh()
    {
        for (int i = 0; i < Packs; i++)
        {
            if (Rows[i] is not { } row) continue;
            var type = GiftPackType.threeAndOnePack1 + i;
            row.SetRewards(type, this);
            bool claimed = IsClaimed(type);
            if (i < Packs - 1) row.SetCostPrice(claimed);
            else
            {
                row.OnSetInfo();
                if (CanClaimFree) row.SetFreeState();
                else row.SetLocked(!claimed);
            }
            row.SetClaimedState(claimed);
        }
        shownSeconds = -1;
    }

    protected override void Update()
    {
        long left = GetCountDownTime;
        if (left == shownSeconds || TimeLabel is null) return;
        shownSeconds = left;
        TimeLabel.Text = ProgressMeter_TimeDown.TimeString(left);
    }

    public void ClosePressed() => HideAsClosed();

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        base.OnDestroy();
    }

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        int w = 1760, h = 940;
        var (popup, window, title, anim) = DialogTemplates.Frame<ThreeAndOneView>(b, w, h, static x => x.ClosePressed);
        popup.OpenAnimation = anim;
        popup.Header = title;
        var time = popup.TimeLabel = DialogTemplates.Label(window, "Time", 38, Color.White, new Vector3(w / 2f - 260, h / 2f - 90, 0), 300, 50);
        time.Depth = 5;
        for (int i = 0; i < Packs; i++)
        {
            var node = new SceneNode("Pack" + (i + 1), window) { LocalPosition = new Vector3((i - 1.5f) * 415, -50, 0) };
            popup.Rows[i] = ThreeAndOneData.Build(node, i);
        }
    }
}

/// <summary>One pack of the three-and-one gift: its rewards with their counts, its value, its prices and its button.</summary>
public sealed class ThreeAndOneData : Component
{
    public const int MaxRewards = 6;
    public const string priceChar = "$";

    public UiLabel? titleLabel, _saveLabel, _originPrice, _price, _claimedState, _unlockTipLabel;
    public UiSprite? titleBg;
    public readonly UiSprite?[] rewards = new UiSprite?[MaxRewards];
    public readonly UiLabel?[] rewardsNum = new UiLabel?[MaxRewards];
    public readonly SceneNode?[] slots = new SceneNode?[MaxRewards];
    public UiButton? _buyButton, _freeButton;

    public bool isBought;
    private ThreeAndOneView? _view;
    private GiftPackData? _myGiftData;
    private float _cost;

    public GiftPackData? Data => _myGiftData;

    /// <summary>Shows the pack's rewards (a pack without a row shows none and sells nothing).</summary>
    public void SetRewards(GiftPackType type, ThreeAndOneView? view)
    {
        _view = view;
        _myGiftData = GiftPackManager.GetGiftPackRewards(type);
        _cost = 0;
        int n = _myGiftData?.Rewards.Count ?? 0;
        for (int i = 0; i < MaxRewards; i++)
        {
            if (slots[i] is not { } slot) continue;
            bool on = i < n;
            slot.SetActive(on);
            if (!on) continue;
            if (rewards[i] is { } icon) icon.SpriteName = GeneralRewardPopup.IconSpriteFor(_myGiftData!.Rewards[i]);
            if (rewardsNum[i] is { } count) count.Text = "x" + _myGiftData!.RewardsNum[i].ToString(CultureInfo.InvariantCulture);
        }
        if (_buyButton is { } buy) buy.Node.SetActive(false);
        if (_freeButton is { } free) free.Node.SetActive(false);
        if (_unlockTipLabel is { } tip) tip.Node.SetActive(false);
        if (_originPrice is { } origin) origin.Node.SetActive(false);
    }

    /// <summary>The crossed-out price, the store's price and the value of a bought pack; "Bought" once claimed.</summary>
    public void SetCostPrice(bool bought)
    {
        isBought = bought;
        if (_myGiftData is not { } data) return;
        if (_originPrice is { } origin)
        {
            origin.Node.SetActive(true);
            origin.Text = priceChar + data.OriginalPrice.ToString("0.00", CultureInfo.InvariantCulture);
        }
        _cost = data.Price;
        if (_saveLabel is { } save) save.Text = CheckInGiftGagView.ValueText(data);
        if (_buyButton is { } buy)
        {
            buy.Node.SetActive(true);
            buy.IsEnabled = !bought && Game.CanMakePurchase;
        }
        if (_price is { } price) price.Text = bought ? ScriptLocalization.GetOrTerm(ThreeAndOneView.BoughtTerm) : Billing.LocalizedPrice(data.GiftPackType.ToString());
        if (bought)
        {
            if (titleBg is { } bg) bg.SpriteName = "Button_Green";
        }
    }

    /// <summary>The free pack's claim button.</summary>
    public void SetFreeState()
    {
        if (_freeButton is { } free) { free.Node.SetActive(true); free.IsEnabled = true; }
        if (_unlockTipLabel is { } tip) tip.Node.SetActive(false);
    }

    /// <summary>The free pack before the three are claimed: a note on how to unlock it.</summary>
    public void SetLocked(bool locked)
    {
        if (_unlockTipLabel is { } tip) tip.Node.SetActive(locked);
    }

    public void SetClaimedState(bool claimed)
    {
        if (_claimedState is { } mark) mark.Node.SetActive(claimed);
        if (claimed && _freeButton is { } free) free.Node.SetActive(false);
    }

    /// <summary>The free pack's value line.</summary>
    public void OnSetInfo()
    {
        if (_saveLabel is not { } save) return;
        string term = ScriptLocalization.GetOrTerm(CheckInGiftGagView.ValueTerm);
        save.Text = term.Contains("{0}", StringComparison.Ordinal) ? term.Replace("{0}", "$50", StringComparison.Ordinal) : term + " $50";
    }

    /// <summary>
    /// The buy or claim button: refused while purchases are off (the free pack too); a priced pack starts its store
    /// purchase; the free pack is claimed once, its button disabled on the first tap.
    /// </summary>
    public void ClaimReward()
    {
        if (!GiftPackBuying.PurchasesOpen()) return;
        if (_myGiftData is not { } data) return;
        if (data.GiftPackType != GiftPackType.threeAndOnePack4)
        {
            if (_cost <= 0 || ThreeAndOneView.IsClaimed(data.GiftPackType)) return;
            ThreeAndOneView.IsShowPopup = true;
            isBought = true;
            Billing.TryBuy(data.GiftPackType.ToString());
            return;
        }
        if (_freeButton is { } free) free.IsEnabled = false;
        if (!GiftPackManager.ClaimFreeThreeAndOne() && _freeButton is { } again) again.IsEnabled = ThreeAndOneView.CanClaimFree;
    }

    /// <summary>A reward's picture opens its object's detail card.</summary>
    public void RewardsDetails(int index)
    {
        if (_myGiftData is not { } data || index < 0 || index >= data.Rewards.Count) return;
        if (MatchObjectDefinition.Definitions.TryGetValue(data.Rewards[index], out var def) && def is not null)
            Game.ShowObjectDetailPopup(def, data.RewardsNum[index], 0, false, false);
    }

    /// <summary>The row's book button: the illustrations book at the pack's first reward.</summary>
    public void ClickGoIllBook()
    {
        if (_myGiftData is not { Rewards.Count: > 0 } data) return;
        InLevel_UIEventHandler.JumpToIllustrationsBook(MatchObjectDefinition.Definitions.TryGetValue(data.Rewards[0], out var def) ? def : null);
    }

    internal static ThreeAndOneData Build(SceneNode node, int index)
    {
        var row = node.AddComponent<ThreeAndOneData>();
        DialogTemplates.Sprite(node, "Panel_Blue", Vector3.Zero, 395, 720, SpriteType.Sliced, 2);
        row.titleBg = DialogTemplates.Sprite(node, "Button_Blue", new Vector3(0, 315, 0), 300, 70, SpriteType.Sliced, 3);
        var title = row.titleLabel = DialogTemplates.Label(node, "Title", 40, Color.White, new Vector3(0, 315, 0), 290, 60);
        title.Depth = 4;
        title.Text = index == ThreeAndOneView.Packs - 1 ? "+1" : (index + 1).ToString(CultureInfo.InvariantCulture);
        // The button's own sprite carries its collider (a collider over no widget of its node is never hit).
        var book = new SceneNode("BookButton", node) { LocalPosition = new Vector3(160, 315, 0) };
        var bookBack = book.AddComponent<UiSprite>();
        bookBack.SpriteName = "Button_Blue"; bookBack.Type = SpriteType.Sliced; bookBack.Width = 64; bookBack.Height = 64; bookBack.Depth = 4;
        DialogTemplates.Sprite(book, "Icon_Star", Vector3.Zero, 44, 44, SpriteType.Simple, 5);
        book.AddComponent<UiCollider>();
        book.AddComponent<UiButton>().OnClick.Add(row.ClickGoIllBook);
        for (int i = 0; i < MaxRewards; i++)
        {
            var slot = row.slots[i] = new SceneNode("Reward" + (i + 1), node) { LocalPosition = new Vector3(i % 2 == 0 ? -92 : 92, 175 - (i / 2) * 165, 0) };
            var back = slot.AddComponent<UiSprite>();
            back.SpriteName = "Panel"; back.Type = SpriteType.Sliced; back.Width = 170; back.Height = 155; back.Depth = 3;
            row.rewards[i] = DialogTemplates.Sprite(slot, "Icon_Gem", new Vector3(0, 12, 0), 110, 110, SpriteType.Simple, 4);
            var count = row.rewardsNum[i] = DialogTemplates.Label(slot, "Count", 36, Color.White, new Vector3(35, -52, 0), 110, 48);
            count.Effect = LabelEffect.Outline; count.EffectDistance = new Vector2(2, 2);
            count.Depth = 5;
            slot.AddComponent<UiCollider>();
            int at = i;
            slot.AddComponent<UiButton>().OnClick.Add(() => row.RewardsDetails(at));
        }
        var save = row._saveLabel = DialogTemplates.Label(node, "Value", 40, Color.FromHex("ffd54a"), new Vector3(0, -200, 0), 380, 56);
        save.Effect = LabelEffect.Outline; save.EffectDistance = new Vector2(2, 2);
        save.Depth = 5;
        var origin = row._originPrice = DialogTemplates.Label(node, "OriginPrice", 34, Color.FromHex("7a6e62"), new Vector3(0, -250, 0), 200, 46);
        origin.Depth = 5;
        DialogTemplates.Sprite(origin.Node, "Panel_Blue", Vector3.Zero, 120, 4, SpriteType.Sliced, 6).Color = Color.FromHex("c0392b");
        var buy = row._buyButton = DialogTemplates.Button(node, "BuyButton", "Button_Green", new Vector3(0, -315, 0), 300, 96, out var price);
        row._price = price;
        buy.OnClick.Add(row.ClaimReward);
        var free = row._freeButton = DialogTemplates.Button(node, "FreeButton", "Button_Green", new Vector3(0, -315, 0), 300, 96, out var freeLabel);
        freeLabel.Text = ScriptLocalization.GetOrTerm(ThreeAndOneView.FreeTerm);
        free.OnClick.Add(row.ClaimReward);
        var tip = row._unlockTipLabel = DialogTemplates.Label(node, "UnlockTip", 30, Color.White, new Vector3(0, -315, 0), 370, 90);
        tip.Depth = 5;
        tip.Text = ScriptLocalization.GetOrTerm(ThreeAndOneView.LockedTerm);
        var claimed = row._claimedState = DialogTemplates.Label(node, "Claimed", 56, Color.White, new Vector3(0, 40, 0), 340, 90);
        DialogTemplates.Sprite(claimed.Node, "Button_Green", Vector3.Zero, 340, 100, SpriteType.Sliced, 8);
        claimed.Effect = LabelEffect.Outline; claimed.EffectColor = new Color(0, 0, 0, 0.5f); claimed.EffectDistance = new Vector2(2, 2);
        claimed.Depth = 9;
        claimed.Text = ScriptLocalization.GetOrTerm(ThreeAndOneView.ClaimedTerm);
        return row;
    }
}
