using System.Globalization;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.CRM;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Payload ids of a mail's item list that grant something other than an object.</summary>
public enum MailSpecialItem { None = 0, Redeem_Gem = 1, Redeem_Emblem = 2, Redeem_Stone = 3, Redeem_Ticket = 4 }

/// <summary>One mail of the inbox: its gift, whether it was opened and taken, and when its time limit ends.</summary>
public sealed class MailStatus
{
    public string ID { get; }
    public RedeemGiftData GiftData { get; }
    private bool _viewed, _received;

    /// <summary>End of the time limit in Unix seconds of the server-corrected clock.</summary>
    public long TimeoutStamp { get; }

    /// <summary>Set when <see cref="Viewed"/> or <see cref="Received"/> changed since the last accepted report.</summary>
    public bool IsViewedChange, IsReceivedChange;

    public MailStatus(RedeemGiftData gift, long now)
    {
        ID = gift.ID ?? "";
        GiftData = gift;
        TimeoutStamp = now + gift.Duration;
    }

    private MailStatus(string id, RedeemGiftData gift, bool viewed, bool received, long timeout)
    {
        ID = id; GiftData = gift; _viewed = viewed; _received = received; TimeoutStamp = timeout;
    }

    /// <summary>The mail as saved, or null (reported) when its gift cannot be read or fails the mail checks.</summary>
    public static MailStatus? FromSave(SaveData_MailStatus s)
    {
        var gift = MailGiftJson.Parse(s.m_giftData);
        string? why = gift is null ? "cannot be read" : MailChecks.Why(gift);
        if (gift is null || why is not null)
        {
            MailManager.ReportBadMail(s.m_id, "(saved) " + why);
            return null;
        }
        return new MailStatus(s.m_id ?? gift.ID ?? "", gift, s.m_viewed, s.m_received, s.m_timeout);
    }

    public bool Viewed
    {
        get => _viewed;
        set { if (_viewed == value) return; _viewed = value; IsViewedChange = true; }
    }

    public bool Received
    {
        get => _received;
        set { if (_received == value) return; _received = value; IsReceivedChange = true; }
    }

    /// <summary>The backend may switch a mail off or on, or pin it, after delivery; everything else stays as first delivered.</summary>
    public void UpdateGiftData(RedeemGiftData newer)
    {
        GiftData.Switch = newer.Switch;
        GiftData.TopSwitch = newer.TopSwitch;
        _giftText = null;
    }

    public SaveData_MailStatus GetSaveDataObject() => FillSaveData(new SaveData_MailStatus());

    /// <summary>Every field of the record set to the mail as it stands.</summary>
    public SaveData_MailStatus FillSaveData(SaveData_MailStatus s)
    {
        s.m_id = ID;
        s.m_viewed = _viewed;
        s.m_received = _received;
        s.m_timeout = TimeoutStamp;
        s.m_giftData = _giftText ??= MailGiftJson.Write(GiftData);
        return s;
    }

    // The gift's saved text, written once: the gift changes only through UpdateGiftData, which forgets it.
    private string? _giftText;
}

/// <summary>The gift's JSON form, as the backend sends it and the saved mail keeps it.</summary>
public static class MailGiftJson
{
    // The saved mails keep this text: the generated metadata writes it as the reflection path did.
    internal static readonly JsonSerializerOptions Options = new()
    {
        MaxDepth = 8,
        TypeInfoResolver = global::Zarvo.Framework.Core.VxJson.GeneratedFirst(SocialJsonContext.Default),
    };

    public static string Write(RedeemGiftData gift) => JsonSerializer.Serialize(gift, Options);

    public static RedeemGiftData? Parse(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try { return JsonSerializer.Deserialize<RedeemGiftData>(json, Options); }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException) { return null; }
    }
}

/// <summary>
/// What a mail must be before it is taken in: the backend's mails are not trusted. A mail that fails is reported once
/// (by id) and kept out of the inbox.
/// </summary>
public static class MailChecks
{
    public const string Gem = "melvar_gem", Coin = "melvar_coin", Stone = "melvar_stone", Item = "melvar_item";
    /// <summary>Gifts the mailbox hands to the offers' gift handler when claimed: the gold pass, premium lands, the daily gem pack.</summary>
    public const string GoldPass = KZConsts.CRMModuleRedeeemProductKeys.GOLD_PASS, PremiumLand = KZConsts.CRMModuleRedeeemProductKeys.PREMIUM_LAND,
        GemPack30Day = KZConsts.CRMModuleRedeeemProductKeys.GEM_PACK_30_DAY;

    /// <summary>Whether the mailbox pays the product itself (else the gift handler does).</summary>
    public static bool PaidByMailbox(string? product) => product is null or "" or Gem or Coin or Stone or Item;

    /// <summary>Longest text that a mail may hold.</summary>
    public const int MaxTextLength = 4000;

    /// <summary>Whether an object name is known; none loaded means every name is taken as it stands.</summary>
    public static Func<string, bool> IsObjectName = static name =>
        MatchObjectDefinition.Definitions.Count == 0 || MatchObjectDefinition.Definitions.ContainsKey(name);

    /// <summary>Why the gift cannot be taken in, or null when it can.</summary>
    public static string? Why(RedeemGiftData gift)
    {
        var payloads = new List<(string?, long)>();
        foreach (var p in gift.payloads ?? []) payloads.Add((p.id, p.amount));
        if (LiveOpsRecordCheck.Mail(gift.ID, gift.Product, gift.Amount, gift.Duration, payloads) is { } bounds) return bounds;
        if ((Texts(gift.titles) ?? Texts(gift.descriptions)) is { } bad) return bad;
        switch (gift.Product ?? "")
        {
            case "": return null;
            case Gem or Coin or Stone: return null;
            case Item:
                foreach (var p in gift.payloads!)
                    if (MailManager.Special(p.id) == MailSpecialItem.None && !IsObjectName(p.id!)) return "names an unknown object \"" + p.id + "\"";
                return null;
            case GoldPass or GemPack30Day: return null;
            case PremiumLand:
                if (gift.payloads is not { Length: > 0 } lands) return "has no payload";
                foreach (var p in lands)
                    if (p.id is not (KZConsts.CRMModuleRedeemItems.PREMIUM_LAND_1 or KZConsts.CRMModuleRedeemItems.PREMIUM_LAND_2 or KZConsts.CRMModuleRedeemItems.PREMIUM_LAND_3))
                        return "names an unknown land \"" + p.id + "\"";
                return null;
            default: return "has an unknown product";
        }
    }

    private static string? Texts(Dictionary<string, string>? map)
    {
        if (map is null) return null;
        foreach (var (lang, text) in map)
            if (lang is null || text is null || lang.Length > 16 || text.Length > MaxTextLength) return "has a text out of range";
        return null;
    }
}

/// <summary>
/// The inbox: takes in the backend's mails, reports which were opened and taken, and grants a mail's attachment
/// when the mail popup asks for it. Saved in the essential file "_Mail".
/// </summary>
public static class MailManager
{
    public const float SyncInterval = 5f;

    public static readonly List<MailStatus> SaveMails = new();
    public static List<string> ExpireMails = new();
    private static float _syncSeconds = SyncInterval;
    private static bool _pending;
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>The server-corrected clock in Unix seconds; tests replace it.</summary>
    public static Func<long> Now = static () => VxDate.ServiceUtcStamp;

    /// <summary>The report of opened and taken mails (ids viewed, ids received, answer); tests replace it.</summary>
    public static Action<string[], string[], Action<bool>> SendReport = DefaultSendReport;

    private static void DefaultSendReport(string[] viewed, string[] received, Action<bool> done)
    {
        var crm = Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<ICRMService>();
        if (crm is null) { done(false); return; }
        crm.ValidateRedeemGift(viewed, received, ok => done(ok));
    }

    /// <summary>Writes the granted player data with the mail list in one batch; tests replace it.</summary>
    public static Func<bool> SaveGrant = static () => VxSaveLoad.Save(new Dictionary<string, ISyncObject?>(StringComparer.Ordinal)
    {
        [VxSaveLoad.PLAYER] = SaveData_PlayerData.GetSaveDataObject(),
        [VxSaveLoad.MAIL] = SaveData_Mail.GetSaveDataObject(),
    }, false);

    /// <summary>Puts reward objects into the mail orb at the centre of the view; tests replace it.</summary>
    public static Action<List<string>, List<int>> CreateRewardInCenter = static (names, amounts) => DrawnObject.CreateRewardInCenter(names, amounts);

    /// <summary>Drops what a currency bar cannot hold into the camp as objects; tests replace it.</summary>
    public static Action<CurrencyID, int> DropOverflow = static (currency, amount) => Currencies.CreateCurrencyInCamp(currency, amount);

    /// <summary>Raised when the inbox changed (mails taken in, one expired, one granted).</summary>
    public static event Action? Changed;

    /// <summary>The special payload named exactly so, or None (a number or any other spelling is no special id).</summary>
    public static MailSpecialItem Special(string? id) => id switch
    {
        "Redeem_Gem" => MailSpecialItem.Redeem_Gem,
        "Redeem_Emblem" => MailSpecialItem.Redeem_Emblem,
        "Redeem_Stone" => MailSpecialItem.Redeem_Stone,
        "Redeem_Ticket" => MailSpecialItem.Redeem_Ticket,
        _ => MailSpecialItem.None,
    };

    public static MailStatus? Find(string id)
    {
        foreach (var m in SaveMails) if (m.ID == id) return m;
        return null;
    }

    /// <summary>Switched-on mails not yet viewed: the count on the HUD's mail dot.</summary>
    public static int UnviewedCount()
    {
        int n = 0;
        foreach (var m in SaveMails) if (m.GiftData.Switch && !m.Viewed) n++;
        return n;
    }

    internal static void ReportBadMail(string? id, string why)
    {
        if (!reported.Add(id ?? "")) return;
        EngineLog.Error("[Mail] A mail was kept out: " + (id ?? "(no id)") + " " + why + ".");
        ErrorReporting.RecordLog("[Mail] bad mail " + (id ?? "") + ": " + why);
    }

    /// <summary>Takes in the backend's mails: a known one updates its switches, an expired one is never taken again.</summary>
    public static bool SaveMailFromRemote(List<RedeemGiftData>? gifts)
    {
        if (gifts is null) return false;
        bool changed = false;
        // One answer listing a mail twice contradicts itself: neither copy is taken in, a mail already held stays as it is.
        HashSet<string>? seen = null, twice = null;
        foreach (var gift in gifts)
            if (gift?.ID is { } id && !(seen ??= new(StringComparer.Ordinal)).Add(id)) (twice ??= new(StringComparer.Ordinal)).Add(id);
        foreach (var gift in gifts)
        {
            if (gift is null) continue;
            if (twice is not null && twice.Contains(gift.ID!)) { ReportBadMail(gift.ID, "is listed twice in one answer"); continue; }
            if (MailChecks.Why(gift) is { } why) { ReportBadMail(gift.ID, why); continue; }
            if (ExpireMails.Contains(gift.ID!)) continue;
            if (Find(gift.ID!) is { } known) { known.UpdateGiftData(gift); changed = true; continue; }
            SaveMails.Add(new MailStatus(gift, Now()));
            changed = true;
        }
        if (changed) Changed?.Invoke();
        return true;
    }

    /// <summary>The report cycle: at most one report on its way, cycles at least five seconds apart.</summary>
    public static void Update(float deltaTime)
    {
        if (_syncSeconds > 0 || _pending) { _syncSeconds -= deltaTime; return; }
        _syncSeconds = SyncInterval;
        ReportChanges();
    }

    // Apart from the per-frame check: the reply's closure would otherwise be made on every frame.
    private static void ReportChanges()
    {
        List<MailStatus>? viewed = null, received = null;
        foreach (var m in SaveMails)
        {
            if (m.IsViewedChange) (viewed ??= new()).Add(m);
            if (m.IsReceivedChange) (received ??= new()).Add(m);
        }
        if (viewed is null && received is null) return;
        Send(viewed, received);
    }

    // Its own method, so the reply's closure is made only when there is something to report (a captured local makes
    // it on every entry).
    private static void Send(List<MailStatus>? viewed, List<MailStatus>? received)
    {
        _pending = true;
        SendReport(Ids(viewed), Ids(received), ok =>
        {
            _pending = false;
            if (!ok) return;
            if (viewed is not null) foreach (var m in viewed) m.IsViewedChange = false;
            if (received is not null) foreach (var m in received) m.IsReceivedChange = false;
        });
    }

    private static string[] Ids(List<MailStatus>? list)
    {
        if (list is null) return [];
        var ids = new string[list.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = list[i].ID;
        return ids;
    }

    /// <summary>Whether the mail may still be claimed: in the inbox, not taken, not retired and within its time limit.</summary>
    public static bool CanClaim(MailStatus mail, bool clockTrusted)
    {
        if (mail.Received || !SaveMails.Contains(mail) || ExpireMails.Contains(mail.ID)) return false;
        if (mail.GiftData.Duration != 0 && clockTrusted && Now() >= mail.TimeoutStamp) return false;
        return true;
    }

    /// <summary>
    /// Marks the mail received and grants its attachment once; the grant and the received mark reach disk in one save,
    /// so a crash cannot leave a granted mail claimable again. False when the mail cannot be claimed.
    /// </summary>
    public static bool Claim(MailStatus mail)
    {
        if (!CanClaim(mail, ClockTrust.IsTrusted())) return false;
        mail.Received = true;
        bool saveNow = ClaimMailReward(mail.GiftData);
        // A gift the gift handler could not give now (a land away from home, a gold pass already owned) stays in the inbox.
        if (!saveNow && !MailChecks.PaidByMailbox(mail.GiftData.Product)) { mail.Received = false; return false; }
        if (saveNow && !SaveGrant()) EngineLog.Error("[Mail] The granted mail " + mail.ID + " could not be saved yet; it is written with the next save.");
        Changed?.Invoke();
        return true;
    }

    /// <summary>Grants a gift's attachment by its product; true when currencies were credited (the player data must be saved).</summary>
    public static bool ClaimMailReward(RedeemGiftData gift) => gift.Product switch
    {
        MailChecks.Gem => RedeemGems(gift),
        MailChecks.Coin => RedeemEmblems(gift),
        MailChecks.Stone => RedeemStones(gift),
        MailChecks.Item => RedeemItem(gift),
        MailChecks.GoldPass or MailChecks.PremiumLand or MailChecks.GemPack30Day => OtherGift(gift),
        _ => false,
    };

    /// <summary>Pays a gift the mailbox does not pay itself: the offers' gift handler, by product.</summary>
    public static Func<RedeemGiftData, bool> OtherGift = DefaultOtherGift;

    private static bool DefaultOtherGift(RedeemGiftData gift) => RedeemHandlerRegistry.GiftHandler is CRMServiceRedeemGiftImpl handler && handler.GrantGift(gift);

    /// <summary>The title of the notice saying a gift stays in the inbox for now.</summary>
    public const string KeptTitleTerm = "Script/Mail_GiftKept_Title";

    /// <summary>Why the gift handler cannot give a gift now (a text term), or null when nothing holds it back.</summary>
    public static Func<RedeemGiftData, string?> NotNowReason = DefaultNotNowReason;

    private static string? DefaultNotNowReason(RedeemGiftData gift) => RedeemHandlerRegistry.GiftHandler is CRMServiceRedeemGiftImpl handler ? handler.NotNowTerm(gift) : null;

    /// <summary>Tells the player something with one button; tests record it instead.</summary>
    public static Action<string, string> ShowNotice = DefaultShowNotice;

    private static void DefaultShowNotice(string title, string text) =>
        PopupLayer.Ensure().Manager.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.GetOrTerm(title), ScriptLocalization.GetOrTerm(text), ScriptLocalization.GetOrTerm(Billing.OkayTerm), true), PopupAdditionMode.STACK);

    /// <summary>
    /// A receive press on a mail that stays in the inbox (its gift cannot be given now): the player is told why and
    /// the mail keeps its receive button, to be taken once the gift can be given. False when the mail was not kept.
    /// </summary>
    public static bool TellWhyKept(MailStatus mail)
    {
        if (mail.Received || !CanClaim(mail, ClockTrust.IsTrusted()) || MailChecks.PaidByMailbox(mail.GiftData.Product)) return false;
        ShowNotice(KeptTitleTerm, NotNowReason(mail.GiftData) ?? "Script/Mail_GiftNotNow_Body");
        return true;
    }

    public static bool RedeemGems(RedeemGiftData gift)
    {
        if (gift.Product != MailChecks.Gem) return false;
        Credit(CurrencyID.Premium, gift.Amount);
        return true;
    }

    public static bool RedeemEmblems(RedeemGiftData gift)
    {
        if (gift.Product != MailChecks.Coin) return false;
        Credit(CurrencyID.Emblems, gift.Amount);
        return true;
    }

    public static bool RedeemStones(RedeemGiftData gift)
    {
        if (gift.Product != MailChecks.Stone) return false;
        Credit(CurrencyID.Stone, gift.Amount);
        return true;
    }

    /// <summary>Special payloads are credited; the other payloads go into one mail orb (made even when it stays empty).</summary>
    public static bool RedeemItem(RedeemGiftData gift)
    {
        var names = new List<string>();
        var amounts = new List<int>();
        bool credited = false;
        foreach (var p in gift.payloads ?? [])
        {
            if (RedeemSpecialItem(p.id, p.amount)) { credited = true; continue; }
            names.Add(p.id ?? "");
            amounts.Add(p.amount);
        }
        CreateRewardInCenter(names, amounts);
        return credited || names.Count > 0;
    }

    public static bool RedeemSpecialItem(string? id, int amount)
    {
        switch (Special(id))
        {
            case MailSpecialItem.Redeem_Gem: Credit(CurrencyID.Premium, amount); return true;
            case MailSpecialItem.Redeem_Emblem: Credit(CurrencyID.Emblems, amount); return true;
            case MailSpecialItem.Redeem_Stone: Credit(CurrencyID.Stone, amount); return true;
            case MailSpecialItem.Redeem_Ticket: SurpriseRouletteManager.TicketsCount += amount; return true;
            default: return false;
        }
    }

    private static void Credit(CurrencyID currency, int amount)
    {
        int overflow = Currencies.Credit(currency, amount, EnumEconEarnType.CRM_CODE_REDEEM);
        if (overflow > 0 && currency != CurrencyID.Premium) DropOverflow(currency, overflow);
    }

    /// <summary>Moves a mail whose time is up from the inbox to the expired ids, for good. Nothing expires on a stale clock.</summary>
    public static bool CheckValidMail(bool clockTrusted)
    {
        if (!clockTrusted) return false;
        bool any = false;
        long now = Now();
        for (int i = SaveMails.Count - 1; i >= 0; i--)
        {
            var m = SaveMails[i];
            if (ExpireMails.Contains(m.ID) || m.GiftData.Duration == 0 || !m.GiftData.Switch || m.TimeoutStamp - now >= 1) continue;
            ExpireMails.Add(m.ID);
            SaveMails.RemoveAt(i);
            any = true;
        }
        if (any) Changed?.Invoke();
        return any;
    }

    /// <summary>
    /// Unviewed mails first, then pinned ones; mails that compare equal keep their order, so the list does not
    /// shuffle at every opening.
    /// </summary>
    public static void SortInbox()
    {
        var copy = SaveMails.ToArray();
        var keys = new int[copy.Length];
        for (int i = 0; i < copy.Length; i++) keys[i] = (copy[i].Viewed ? 2 : 0) + (copy[i].GiftData.TopSwitch ? 0 : 1);
        var order = new int[copy.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => keys[a] != keys[b] ? keys[a].CompareTo(keys[b]) : a.CompareTo(b));
        SaveMails.Clear();
        foreach (int i in order) SaveMails.Add(copy[i]);
    }

    public static void DEBUG_ClearMailSave()
    {
        SaveMails.Clear();
        ExpireMails.Clear();
    }

    internal static void ResetForTests()
    {
        SaveMails.Clear();
        ExpireMails = new();
        _syncSeconds = SyncInterval;
        _pending = false;
        reported.Clear();
        Now = static () => VxDate.ServiceUtcStamp;
        SendReport = DefaultSendReport;
        SaveGrant = static () => VxSaveLoad.Save(new Dictionary<string, ISyncObject?>(StringComparer.Ordinal)
        {
            [VxSaveLoad.PLAYER] = SaveData_PlayerData.GetSaveDataObject(),
            [VxSaveLoad.MAIL] = SaveData_Mail.GetSaveDataObject(),
        }, false);
        CreateRewardInCenter = static (names, amounts) => DrawnObject.CreateRewardInCenter(names, amounts);
        DropOverflow = static (currency, amount) => Currencies.CreateCurrencyInCamp(currency, amount);
        OtherGift = DefaultOtherGift;
        NotNowReason = DefaultNotNowReason;
        ShowNotice = DefaultShowNotice;
        Changed = null;
    }
}

/// <summary>The mailbox's handler of the gifts a redeem call brought.</summary>
public sealed class MailGiftHandler : ICRMServiceRedeemGiftImpl
{
    public bool CompleteRedeem(List<RedeemGiftData>? i_mails) => MailManager.SaveMailFromRemote(i_mails);
}

/// <summary>Runs the inbox's report cycle once a frame.</summary>
public sealed class MailReportCycle : Component
{
    protected override void Update()
    {
        MailArrival.Tick();
        MailManager.Update(Time.DeltaTime);
        Game.Instance?.Notifications?.Tick(Time.UnscaledDeltaTime, Application.IsPaused);
    }
}
