using Zarvo.Korvane.UI;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The HUD's friends button: opens the friend hub, asks the friend service for the request list every 60 s while the
/// HUD is shown and shows the count on its badge. Holds the saved friend-gift state: the gifts sent towards the next
/// friend creature and one expiry record per received gift.
/// </summary>
public sealed class Component_Vitr_FriendHubButton : Component
{
    public const int BaseEnergy = 5, GiftsPerCreature = 20;
    public const float PollSeconds = 60;

    public static int GiftSend;
    public static List<SaveData_FriendGiftItem> giftItems = new();
    public static int CollectNum;
    /// <summary>Whether a first collect-all's friend creature came (saved with the friend gifts).</summary>
    public static bool EverReceivedGift;
    public static Component_Vitr_FriendHubButton? Instance { get; private set; }

    public SceneNode? Pip;
    public UiLabel? PipLabel;
    private float _untilPoll;

    public static void OnSave(SaveData_FriendGift s)
    {
        s.Amount = GiftSend;
        s.friendGiftItem = giftItems;
        s.claimed = RecordLists.Refill(s.claimed, FriendGiftClaims.Claimed);
        s.everReceived = EverReceivedGift;
    }

    /// <summary>Restores the saved state; a record without a key or with an impossible time is reported and dropped.</summary>
    public static void OnLoad(SaveData_FriendGift s)
    {
        GiftSend = Math.Clamp(s.Amount, 0, GiftsPerCreature - 1);
        var kept = new List<SaveData_FriendGiftItem>();
        foreach (var item in s.friendGiftItem ?? new())
        {
            if (item is null || string.IsNullOrEmpty(item.giftId) || item.resetTime < 0 || item.resetTime > DateTime.MaxValue.ToFileTimeUtc())
            {
                EngineLog.Warning("[Friends] A saved gift record does not read and is dropped.");
                continue;
            }
            kept.Add(item);
        }
        giftItems = kept;
        EverReceivedGift = s.everReceived;
        FriendGiftClaims.OnLoad(s.claimed);
    }

    /// <summary>The friends button's press (also the sleep room's friends link): the hub, on its friends tab.</summary>
    public static void OnFriendButtonClicked()
    {
        if (!HudFeatures.Friends) return;
        FriendScreens.RegisterAll();
        // A signed-in player without a camp profile names the camp first.
        if (VxFriendUtils.Service is { } s && s.IsAuthenticated() && s.GetMyUserModel() is not null && !s.HasCampProfileBeenSet())
        {
            PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Modal_EditCamp.Template), PopupAdditionMode.STACK);
            return;
        }
        if (InLevel_UIEventHandler.Current is { } hud) hud.LastStorageBoxState = StorageBoxState.Friend;
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Component_Vitr_FriendHub.Template), PopupAdditionMode.STACK);
    }

    internal static void Attach(SceneNode button, SceneNode pip, UiLabel label)
    {
        var c = button.AddComponent<Component_Vitr_FriendHubButton>();
        c.Pip = pip;
        c.PipLabel = label;
        pip.SetActive(false);
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        VxNakamaFriendService.RefreshFriendsPipEvent += RefreshFriendsPip;
        _untilPoll = 0;
        RefreshFriendsPip();
    }

    protected override void OnDisable() => VxNakamaFriendService.RefreshFriendsPipEvent -= RefreshFriendsPip;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        _untilPoll -= global::Korvane.Engine.Time.UnscaledDeltaTime;
        if (_untilPoll > 0) return;
        _untilPoll = PollSeconds;
        if (HudFeatures.Friends && VxFriendUtils.IsConnectionActive() && VxFriendUtils.Service is { } s) s.GetRequestsList(OnRequests, null);
    }

    private static void OnRequests(List<VxBaseRequestModel> requests) => SaveDataFromRemote(requests);

    /// <summary>
    /// Leaves out the gifts collected already (and tells the server of them again); gives each newly seen gift an
    /// expiry a day on; answers the gifts whose day has passed as expired.
    /// </summary>
    public static void SaveDataFromRemote(List<VxBaseRequestModel> requests)
    {
        FriendGiftClaims.Hide(requests);
        FriendGiftClaims.Tell();
        for (int i = requests.Count - 1; i >= 0; i--)
        {
            if (requests[i] is not VxGiftRequestModel gift) continue;
            var record = giftItems.Find(r => r.giftId == gift.RequestKey);
            if (record is null)
            {
                giftItems.Add(new SaveData_FriendGiftItem { giftId = gift.RequestKey, resetTime = VxDate.ServiceUtcTime.AddDays(1).ToFileTimeUtc() });
                continue;
            }
            if (record.resetTime <= 0 || record.resetTime > DateTime.MaxValue.ToFileTimeUtc())
            {
                record.resetTime = VxDate.ServiceUtcTime.AddDays(1).ToFileTimeUtc();
                continue;
            }
            if (!IsGiftExpired(record.resetTime)) continue;
            requests.RemoveAt(i);
            VxFriendUtils.Service?.RespondGiftRequest(gift.RequestKey, 3, _ => giftItems.Remove(record), null);
        }
    }

    /// <summary>Whether a record's time has come; an unreadable stamp is not expired (it is stamped afresh instead).</summary>
    public static bool IsGiftExpired(long fileTime)
    {
        if (fileTime <= 0 || fileTime > DateTime.MaxValue.ToFileTimeUtc()) return false;
        return VxDate.ServiceUtcTime >= DateTime.FromFileTimeUtc(fileTime);
    }

    public static void RemoveSaveData(VxBaseRequestModel gift) => giftItems.RemoveAll(r => r.giftId == gift.RequestKey);

    public void RefreshFriendsPip()
    {
        int count = VxFriendUtils.Service?.GetRequestCount() ?? 0;
        SocialPips.FriendRequests = count;
        Pip?.SetActive(count > 0);
        if (PipLabel is not null) PipLabel.Text = count > 0 ? count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        InLevel_UIEventHandler.Current?.SetStorageBoxLength();
    }
}
