/*
 * Shows the switched-on mails of MailManager.SaveMails and lets the player claim what they carry.
 * Init retires expired mails, sorts the inbox, builds the tabs and selects the first. A selection
 * runs through Select to UpdateMessage, which marks the mail viewed and passes its text to one of
 * three message panels; a mail with a product goes along, so that the panel can fill its cells and
 * later claim it. Update counts down the shown mail and repeats the expiry check about once a
 * second. MailManager decides what can be claimed and does the claiming, while the code here only
 * mirrors the result in buttons, tabs and flying icons.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.CRM;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The mail popup: the inbox's switched-on mails as tabs, the selected mail's title, text, countdown and attachments,
/// and the receive button. It also retires mails whose time ran out.
/// </summary>
public sealed class Component_ModalEmail : Popup
{
    public const string Template = "ModalEmail";
    public const string TitleTerm = "Script/Mail_Title", EmptyTerm = "Script/Mail_Empty", ReceiveTerm = "Script/Mail_Receive", ClaimedTerm = "Script/Mail_Claimed";

    public SceneNode? titleObj, countDownObj, NoMessagePanel;
    public UiLabel? titleLabel, countDownLabel;
    public Component_ModalEmailItem? messagePanel_HasReward, MessagePanel_NoReward, MessagePanel_NoRewardNoTime;
    /// <summary>
    /// Must be set before Init meets a switched-on mail, because the tabs are created under its
    /// node.
    /// </summary>
    public UiGrid? tabGrid;
    public UiScrollView? tabScroll, rewardScrollView;
    /// <summary>
    /// Holds tabs for switched-on mails only, in sorted inbox order, so an index here is not an
    /// index into the inbox.
    /// </summary>
    public readonly List<Component_MoadlEmailTabButton> tabButtons = new();
    public ControlPopupAnimation? OpenAnimation;

    private static List<MailStatus> _mailDatas => MailManager.SaveMails;
    /// <summary>
    /// Whole seconds last worked out for the current mail. Once it is 0, Update leaves it there
    /// until UpdateMessage computes it afresh.
    /// </summary>
    private int _remainingTime;
    private MailStatus? _currentMail;
    /// <summary>
    /// Seconds to wait before the next expiry check. It can start at 1 because Init makes a check
    /// of its own.
    /// </summary>
    private float oneSecond = 1;

    /// <summary>The mail shown, or none.</summary>
    public MailStatus? CurrentMail => _currentMail;

    /// <summary>The shown message panel, or none.</summary>
    public Component_ModalEmailItem? ShownPanel =>
        messagePanel_HasReward is { Node.ActiveSelf: true } a ? a
        : MessagePanel_NoReward is { Node.ActiveSelf: true } b ? b
        : MessagePanel_NoRewardNoTime is { Node.ActiveSelf: true } c ? c : null;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Retiring and sorting come before the tabs are built, since the tabs take their mails and
        // their order from the inbox as it stands then.
        CheckValidMail();
        MailManager.SortInbox();
        bool any = false;
        // An inbox whose mails are all switched off counts as empty and gets the no-message panel.
        foreach (var m in _mailDatas) if (m.GiftData.Switch) { any = true; break; }
        if (any)
        {
            NoMessagePanel?.SetActive(false);
            // Without this, a second Init would add its tabs after those of the earlier opening.
            ClearTab();
            Component_MoadlEmailTabButton? first = null;
            foreach (var mail in _mailDatas)
            {
                if (!mail.GiftData.Switch) continue;
                string title = GetLocalizedName(mail.GiftData.titles), text = GetLocalizedName(mail.GiftData.descriptions);
                var tab = MailTemplates.Tab(tabGrid!.Node, tabButtons.Count);
                tab.Mail = mail;
                tab.SetNickName(title);
                tab.SetGreenPointState(!mail.Viewed);
                var shown = mail;
                // The handler keeps the title and text resolved here, so a language change shows
                // in the tabs only after the next Init.
                tab.Button!.OnClick.Add(() => Select(tab, title, text, shown));
                tabButtons.Add(tab);
                first ??= tab;
            }
            // Selected after the loop, when all the tabs exist, because Select also sets the
            // unselected look on the others.
            if (first?.Mail is { } m0) Select(first, GetLocalizedName(m0.GiftData.titles), GetLocalizedName(m0.GiftData.descriptions), m0);
        }
        else ShowNoMessagePanel();
        tabScroll?.ResetPosition();
        if (tabGrid is not null) tabGrid.RepositionNow = true;
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    private void Select(Component_MoadlEmailTabButton tab, string title, string text, MailStatus mail)
    {
        foreach (var t in tabButtons) t.SetSelected(ReferenceEquals(t, tab));
        UpdateMessage(title, text, mail);
        // Read after UpdateMessage has set mail.Viewed, so the tab's green point goes out with the
        // first look. The HUD refreshes below follow for the same reason.
        tab.SetGreenPointState(!mail.Viewed);
        InLevel_UIEventHandler.Current?.SetStorageBoxLength();
        InLevel_UIEventHandler.Current?.RefreshEmailGreepPip();
    }

    /// <summary>The tab of a mail, or none.</summary>
    public Component_MoadlEmailTabButton? TabOf(MailStatus mail)
    {
        foreach (var t in tabButtons) if (ReferenceEquals(t.Mail, mail)) return t;
        return null;
    }

    public void ClearTab()
    {
        // A tab whose node is already gone is only dropped from the list, not destroyed again.
        foreach (var t in tabButtons) if (t.IsAlive()) SceneNode.Destroy(t.Node);
        tabButtons.Clear();
    }

    public void ShowNoMessagePanel()
    {
        ClearTab();
        // With no current mail, Update skips the countdown and goes on with the expiry check
        // alone.
        _currentMail = null;
        countDownObj?.SetActive(false);
        titleObj?.SetActive(false);
        messagePanel_HasReward?.Node.SetActive(false);
        MessagePanel_NoReward?.Node.SetActive(false);
        MessagePanel_NoRewardNoTime?.Node.SetActive(false);
        NoMessagePanel?.SetActive(true);
    }

    /// <summary>The text for the current language, else the map's first text, else nothing.</summary>
    public static string GetLocalizedName(Dictionary<string, string>? map) => GetLocalizedName(map, LocalizationManager.CurrentLanguageCode);

    public static string GetLocalizedName(Dictionary<string, string>? map, string? language)
    {
        // The language code must match a key exactly. With texts for "en" and "de", "de" gives the
        // German one and "fr" gives whichever the dictionary yields first. A key that is present
        // with a null text gives an empty string, not the first text.
        if (map is null || map.Count == 0) return "";
        if (language is not null && map.TryGetValue(language, out var t)) return t ?? "";
        foreach (var (_, first) in map) return first ?? "";
        return "";
    }

    public void UpdateMessage(string title, string text, MailStatus mail)
    {
        // All three panels go off before one is switched on; ShownPanel returns the first active
        // one and relies on this.
        messagePanel_HasReward?.Node.SetActive(false);
        MessagePanel_NoReward?.Node.SetActive(false);
        MessagePanel_NoRewardNoTime?.Node.SetActive(false);
        titleObj?.SetActive(true);
        if (titleLabel is not null) titleLabel.Text = title;
        mail.Viewed = true;
        _currentMail = mail;
        // Clamped before the cast: a timeout of 1000 gives 10 at time 990 and 0 at time 1005, and
        // a very distant one stops at int.MaxValue.
        _remainingTime = (int)Math.Clamp(mail.TimeoutStamp - MailManager.Now(), 0, int.MaxValue);
        // A Duration of 0 marks a mail without a time limit, whose countdown stays hidden.
        bool timed = mail.GiftData.Duration != 0;
        countDownObj?.SetActive(timed);
        bool reward = !string.IsNullOrEmpty(mail.GiftData.Product);
        // A mail with a product uses the reward panel whether timed or not. Without a product, the
        // duration chooses between the other two.
        var panel = !reward && !timed ? MessagePanel_NoRewardNoTime : !reward ? MessagePanel_NoReward : messagePanel_HasReward;
        // A mail without a product is passed as null, which leaves the panel's mailData null and
        // makes its CliamReward return at once.
        panel?.SetInfo(text, reward ? mail : null);
        panel?.Node.SetActive(true);
        if (countDownLabel is not null) countDownLabel.Text = DisplayTime(_remainingTime);
        rewardScrollView?.ResetPosition();
    }

    /// <summary>Hours:minutes:seconds, two digits each.</summary>
    public static string DisplayTime(int seconds)
    {
        if (seconds < 0) seconds = 0;
        // 3725 seconds give 01:02:05. Hours are not wrapped into days, so 360000 seconds give
        // 100:00:00.
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    protected override void Update()
    {
        // While the clock is not trusted, both the countdown and the periodic expiry check stand
        // still.
        if (!ClockTrust.IsTrusted()) return;
        if (_currentMail is { } mail)
        {
            // A countdown that has reached 0 stays there even if the clock later reads earlier.
            // The label below is rewritten only when the second changes.
            int left = _remainingTime < 1 ? 0 : (int)Math.Clamp(mail.TimeoutStamp - MailManager.Now(), 0, int.MaxValue);
            if (left != _remainingTime && countDownLabel is not null) countDownLabel.Text = DisplayTime(left);
            _remainingTime = left;
        }
        // Frames use up the wait first and the check runs in a later one: at 0.25 s a frame, four
        // frames bring it to 0 and the fifth checks.
        if (oneSecond > 0) { oneSecond -= Time.DeltaTime; return; }
        if (_mailDatas.Count > 0) CheckValidMail();
        oneSecond = 1;
    }

    /// <summary>Retires mails whose time is up; their tabs stay until the popup opens again, and no longer grant.</summary>
    public void CheckValidMail()
    {
        // The MailManager call must stay first in the condition, because it does the retiring
        // whatever is on show. The button is then hidden only if the shown panel holds a mail that
        // can no longer be claimed.
        if (MailManager.CheckValidMail(ClockTrust.IsTrusted()) && ShownPanel is { mailData: { } m } panel && !MailManager.CanClaim(m, true))
            panel.recevieButton?.Node.SetActive(false);
    }

    public void OnClose()
    {
        HideAsClosed();
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
    }
}

/// <summary>A message panel: the text, and for a mail with an attachment its cells and the receive button.</summary>
public sealed class Component_ModalEmailItem : Component
{
    public UiLabel? label;
    public UiGrid? uiGrid;
    public UiButton? recevieButton;
    public SceneNode? claimedButton;
    /// <summary>
    /// A pool of cells: SetInfo hides and reuses them, and adds one only when a mail has more
    /// attachments than there are cells.
    /// </summary>
    public readonly List<Component_EmailRewardItem> rewardItems = new();
    public MailStatus? mailData;

    public void SetInfo(string text, MailStatus? mail)
    {
        StopUE();
        mailData = mail;
        // Mail texts may carry a line break as the two characters backslash and n; these become a
        // real one.
        if (label is not null) label.Text = (text ?? "").Replace("\\n", "\n", StringComparison.Ordinal);
        if (mail is null) return;
        // An unknown product gives null and so no cells, yet the buttons below are still set from
        // the mail's state.
        var attachments = GetMailReward(mail.GiftData) ?? [];
        foreach (var cell in rewardItems) cell.Node.SetActive(false);
        for (int k = 0; k < attachments.Length; k++)
        {
            if (k >= rewardItems.Count && uiGrid is not null) rewardItems.Add(MailTemplates.RewardCell(uiGrid.Node, k));
            // Without a grid no cell can be added, so only as many attachments show as cells
            // already exist.
            if (k >= rewardItems.Count) break;
            rewardItems[k].SetInfo(attachments[k]);
            rewardItems[k].Node.SetActive(true);
        }
        if (uiGrid is not null) uiGrid.RepositionNow = true;
        bool claimable = MailManager.CanClaim(mail, ClockTrust.IsTrusted());
        // A mail neither received nor claimable, such as an expired one, shows neither the receive
        // button nor the claimed mark.
        recevieButton?.Node.SetActive(!mail.Received && claimable);
        claimedButton?.SetActive(mail.Received);
    }

    /// <summary>The receive button: grants once; a mail that expired or was retired meanwhile grants nothing.</summary>
    public void CliamReward()
    {
        if (mailData is not { } mail) return;
        if (!MailManager.Claim(mail))
        {
            // A gift that cannot be given now stays in the inbox: the player hears why and can take it later.
            if (MailManager.TellWhyKept(mail)) return;
            // Reached when the claim failed and TellWhyKept returned false: the button goes, and
            // the claimed mark appears only if the mail had been received before.
            recevieButton?.Node.SetActive(false);
            claimedButton?.SetActive(mail.Received);
            return;
        }
        recevieButton?.Node.SetActive(false);
        claimedButton?.SetActive(true);
        InLevel_UIEventHandler.Current?.RefreshEmailGreepPip();
        FlyToBar(mail.GiftData.Product);
    }

    /// <summary>
    /// A claimed currency flies from the first attachment to its HUD bar, which rises above the popup while the other
    /// bars stay below it and the energy bar steps aside.
    /// </summary>
    private void FlyToBar(string? product)
    {
        if (!InLevel_UIEventHandler.Exists || InLevel_UIEventHandler.Instance is not { } hud) return;
        var (bar, sprite) = product switch
        {
            MailChecks.Gem => (hud.Obj_Bar_Premium, "Icon_Gem"),
            MailChecks.Coin => (hud.Obj_Bar_Coins, "Icon_Coin"),
            MailChecks.Stone => (hud.Obj_Bar_Stone, "Icon_Stone"),
            _ => (null, ""),
        };
        // A product of type Item has no bar, so its claim ends without a flight.
        if (bar is null || rewardItems.Count == 0) return;
        // The first three arguments follow stone, coin and gem, and the claimed one gets 40: a
        // coin claim passes 2, 40, 2, 2, 0, 2.
        hud.ShowResources(product == MailChecks.Stone ? 40 : 2, product == MailChecks.Coin ? 40 : 2, product == MailChecks.Gem ? 40 : 2, 2, 0, 2);
        // StopUE sets this back to false when the next mail is shown.
        InLevel_UIEventHandler.isIllustrationChangeLabel = true;
        CrazyKapowManager.PremiumFly(rewardItems[0].Node, PopupLayer.Ensure().Root.Node, sprite, bar.IconNode, null, 0, 1.5f);
    }

    /// <summary>Icons still flying from an earlier claim are put away before another mail shows.</summary>
    public static void StopUE()
    {
        // Tweens are killed before their node is destroyed, so none goes on moving a dead node.
        // The list is shared, so this ends every flight in it, whichever panel began it.
        foreach (var n in CrazyKapowManager.MoveObjItems) if (n.IsAlive()) { Tweens.KillAll(n); SceneNode.Destroy(n); }
        CrazyKapowManager.MoveObjItems.Clear();
        InLevel_UIEventHandler.isIllustrationChangeLabel = false;
    }

    /// <summary>The attachments to show: one per currency, one per payload; none for an unknown product.</summary>
    public static CRMRedeemPayloadData[]? GetMailReward(RedeemGiftData gift)
    {
        // A missing product counts as no attachment and gives an empty array; null is kept for a
        // product not known here.
        switch (gift.Product ?? "")
        {
            case "": return [];
            case MailChecks.Gem: return CreatePayloadData(gift.Amount, "ResourceIcon_Premium");
            case MailChecks.Coin: return CreatePayloadData(gift.Amount, "Magic_Coin_4_Root");
            case MailChecks.Stone: return CreatePayloadData(gift.Amount, "Stone_4_Root");
            case MailChecks.Item:
                var list = gift.payloads ?? [];
                var result = new CRMRedeemPayloadData[list.Length];
                for (int i = 0; i < list.Length; i++)
                {
                    // Currencies inside an item mail get the ids that
                    // Component_EmailRewardItem.SetInfo turns into sprites. Other payloads keep
                    // their own id, to be drawn as objects.
                    string id = MailManager.Special(list[i].id) switch
                    {
                        MailSpecialItem.Redeem_Gem => "ResourceIcon_Premium",
                        MailSpecialItem.Redeem_Emblem => "Magic_Coin_4_Root",
                        MailSpecialItem.Redeem_Stone => "Stone_4_Root",
                        MailSpecialItem.Redeem_Ticket => "ResourceIcon_Ticket",
                        _ => list[i].id ?? "",
                    };
                    // The amount comes from each payload, not from gift.Amount. A new object is
                    // filled, so the gift's own payload keeps its id.
                    result[i] = new CRMRedeemPayloadData { id = id, amount = list[i].amount };
                }
                return result;
            default: return null;
        }
    }

    public static CRMRedeemPayloadData[] CreatePayloadData(int amount, params string[] names)
    {
        var r = new CRMRedeemPayloadData[names.Length];
        // Each name gets the full amount, not a share: 30 with two names gives two entries of 30.
        for (int i = 0; i < names.Length; i++) r[i] = new CRMRedeemPayloadData { id = names[i], amount = amount };
        return r;
    }
}

/// <summary>A tab of the mail list: the mail's title and whether it is unread.</summary>
public sealed class Component_MoadlEmailTabButton : Component
{
    public UiLabel? _lab_Select, _lab;
    public SceneNode? _greenPoint, _icon, _iconViewed, _noticeViewed, selectedLook;
    public UiButton? Button;
    public MailStatus? Mail;

    /// <summary>The tallest a title may be (two lines).</summary>
    public float MaxTitleHeight = 100;

    public void SetNickName(string title)
    {
        foreach (var l in new[] { _lab_Select, _lab })
        {
            if (l is null) continue;
            l.Text = title;
            // PrintedSize measures the label's current text, so each try is written into the label
            // first. The outer assignment matters when nothing fits, as the bare "..." was never
            // tried. Each label is clipped by its own measure.
            l.Text = ClipText(title, t => { l.Text = t; return l.PrintedSize.Y <= MaxTitleHeight + 0.5f; });
        }
    }

    /// <summary>
    /// The longest start of the title that fits, followed by "..."; the title itself when it fits. When not even
    /// "..." fits, the answer is "...", so the clipping always ends.
    /// </summary>
    public static string ClipText(string title, Func<string, bool> fits)
    {
        title ??= "";
        if (fits(title)) return title;
        // Cuts one character at a time from the end. If only six characters fit, "Welcome" fails
        // down to "Welc..." and ends as "Wel...".
        for (int n = title.Length - 1; n > 0; n--)
        {
            string t = title[..n] + "...";
            if (fits(t)) return t;
        }
        return "...";
    }

    public void SetGreenPointState(bool unread)
    {
        _greenPoint?.SetActive(unread);
        _icon?.SetActive(unread);
        _iconViewed?.SetActive(!unread);
        _noticeViewed?.SetActive(!unread);
        // Only the label of the unselected look changes colour with the read state; _lab_Select
        // keeps its own.
        if (_lab is not null) _lab.Color = unread ? new Color(255 / 255f, 237 / 255f, 220 / 255f) : new Color(208 / 255f, 152 / 255f, 126 / 255f);
    }

    public void SetSelected(bool selected)
    {
        selectedLook?.SetActive(selected);
        _lab_Select?.Node.SetActive(selected);
        _lab?.Node.SetActive(!selected);
    }
}

/// <summary>An attachment cell: the icon and the amount.</summary>
public sealed class Component_EmailRewardItem : Component
{
    public UiLabel? ItemCount;
    public Component_Vitr_DrawnObjectIcon? itemIcon;
    public UiSprite? currencyIcon, RarityBg;
    public string? ShownId;

    public void SetInfo(CRMRedeemPayloadData item)
    {
        ShownId = item.id;
        if (ItemCount is not null) ItemCount.Text = item.amount.ToString(CultureInfo.InvariantCulture);
        // These ids must stay in step with those GetMailReward hands out; a currency id missing
        // here would be treated as a game object.
        string? sprite = item.id switch
        {
            "ResourceIcon_Premium" => "Icon_Gem",
            "Magic_Coin_4_Root" => "Icon_Coin",
            "Stone_4_Root" => "Icon_Stone",
            "ResourceIcon_Ticket" => "Icon_Star",
            _ => null,
        };
        if (currencyIcon is not null)
        {
            currencyIcon.Node.SetActive(sprite is not null);
            if (sprite is not null) currencyIcon.SpriteName = sprite;
        }
        if (itemIcon is not null)
        {
            // One of the two icons shows at a time: the sprite for a currency, the drawn object
            // for the rest. Drawing needs a running engine and an id found in the definitions.
            itemIcon.Node.SetActive(sprite is null);
            if (sprite is null && !string.IsNullOrEmpty(item.id) && Engine.IsRunning && MatchObjectDefinition.Definitions.ContainsKey(item.id!))
                DrawnObject.CreateIcon_ForVitr(item.id!, itemIcon, false);
        }
    }
}
