using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The hub's inbox: friend requests to accept or decline and friends' gifts to collect. The rows are rebuilt when the
/// answer's entries differ from the shown ones (by key, not by count).
/// </summary>
public sealed class Component_Vitr_InboxTab : Component
{
    public FriendRowList? List;
    public UiLabel? CountLabel, GiftLeft;
    public UiButton? CollectAllButton;
    public SceneNode? EmptyLabel, ErrorLabel;
    public Component_Vitr_FriendHub? Hub;
    public readonly List<Component_Vitr_FriendScrollItem> Rows = new();
    private readonly List<string> _shownKeys = new();

    private static ISocialModuleFriendService? Service => VxFriendUtils.Service;

    public void OnResponse(List<VxBaseRequestModel> requests)
    {
        Component_Vitr_FriendHubButton.SaveDataFromRemote(requests);
        ErrorLabel?.SetActive(false);
        bool same = requests.Count == _shownKeys.Count;
        for (int i = 0; same && i < requests.Count; i++) same = requests[i].RequestKey == _shownKeys[i];
        if (!same) Rebuild(requests);
        RefreshCount();
    }

    private void Rebuild(List<VxBaseRequestModel> requests)
    {
        foreach (var r in Rows) if (r.Node.IsAlive()) SceneNode.Destroy(r.Node);
        Rows.Clear();
        _shownKeys.Clear();
        if (List is null) return;
        foreach (var req in requests)
        {
            var row = Component_Vitr_FriendScrollItem.Build(List.Content);
            row.Init(req, req is VxGiftRequestModel ? OnCollect : OnAccept, OnDecline, OnBlockRequest);
            row._onReportRequestClicked = OnBlockOrReportClicked;
            row.RefreshReportButton();
            if (req is VxGiftRequestModel && ExpiryOf(req.RequestKey) is { } record) row.SetExpiry(record, OnGiftExpired);
            Rows.Add(row);
            _shownKeys.Add(req.RequestKey);
        }
        List.Layout(Rows);
    }

    public void ShowErrorMessage() => ErrorLabel?.SetActive(true);

    private void RefreshCount()
    {
        // The count is of the rows listed, so it never disagrees with the list or its empty notice.
        int count = Rows.Count;
        if (CountLabel is not null)
            CountLabel.Text = ScriptLocalization.GetOrTerm("Script/Friend_Inbox_Count").Replace("{0}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        EmptyLabel?.SetActive(Rows.Count == 0);
        int gifts = 0;
        foreach (var r in Rows) if (r.Request is VxGiftRequestModel) gifts++;
        if (GiftLeft is not null)
            GiftLeft.Text = gifts.ToString(CultureInfo.InvariantCulture) + "/" + VxNakamaFriendService.INBOX_LIMIT.ToString(CultureInfo.InvariantCulture);
        if (CollectAllButton is not null) CollectAllButton.IsEnabled = gifts > 0;
    }

    private static SaveData_FriendGiftItem? ExpiryOf(string key)
    {
        foreach (var r in Component_Vitr_FriendHubButton.giftItems) if (r.giftId == key) return r;
        return null;
    }

    public const float SlideOutSeconds = 0.2f, SlideOutX = -1600;

    /// <summary>Takes a row out of the list at once; it slides out to the left, and the rest close up behind it.</summary>
    private void Drop(Component_Vitr_FriendScrollItem row)
    {
        if (!Rows.Remove(row)) return;
        if (row.Request is { } r) _shownKeys.Remove(r.RequestKey);
        RefreshCount();
        if (!row.Node.IsAlive()) { List?.Layout(Rows); return; }
        var at = row.Node.LocalPosition;
        Tweens.MoveTo(row.Node, new Vector3(SlideOutX, at.Y, at.Z), SlideOutSeconds).SetEase(Ease.InOutQuad).SetUnscaled().OnComplete(() =>
        {
            if (row.Node.IsAlive()) SceneNode.Destroy(row.Node);
            if (Node.IsAlive()) List?.Layout(Rows);
        });
    }

    /// <summary>
    /// A gift whose day passed while shown is answered as expired. A failed answer still takes the row and its
    /// record away (the server retires it itself), with the generic error.
    /// </summary>
    public void OnGiftExpired(Component_Vitr_FriendScrollItem row)
    {
        if (row.Request is not VxGiftRequestModel gift || Service is not { } s) return;
        if (!VxFriendUtils.IsConnectionActive()) { VxFriendUtils.ShowGenericError(); return; }
        s.RespondGiftRequest(gift.RequestKey, 3, keys =>
        {
            if (keys.Count == 0) return;
            Drop(row);
            Component_Vitr_FriendHubButton.RemoveSaveData(gift);
        }, () =>
        {
            Drop(row);
            Component_Vitr_FriendHubButton.RemoveSaveData(gift);
            VxFriendUtils.ShowGenericError();
        });
    }

    public const string GiftEverKey = "KZ_FRIEND_GIFT_EVER";

    /// <summary>Request keys of gifts whose collection was asked for: a double tap collects once.</summary>
    public readonly HashSet<string> _processedGifts = new();

    /// <summary>The best creatures as they stand now, for a gift about to be collected; none means the gift waits.</summary>
    private bool CanTakeEnergy()
    {
        if (Component_Vitr_FriendHub.BestCreatures(Monster.Monsters).Count > 0) return true;
        if (Hub is { } h) h.ShowPartMonsters();
        return false;
    }

    /// <summary>
    /// Collects a friend's gift: its energy goes to the best creatures and is saved with the gift's claim before the
    /// server is told to take the gift (<see cref="FriendGiftClaims"/>), so a crash at any point keeps it exactly once.
    /// </summary>
    public void OnCollect(Component_Vitr_FriendScrollItem row)
    {
        if (row.Request is not VxGiftRequestModel gift || Service is null) return;
        if (!VxFriendUtils.IsConnectionActive()) { VxFriendUtils.ShowGenericError(); return; }
        if (_processedGifts.Contains(gift.RequestKey) || !CanTakeEnergy()) return;
        _processedGifts.Add(gift.RequestKey);
        if (!CollectGifts([gift], null)) return;
        AudioManager.Play(SoundClipId.SFX_Friend_CollectGift);
        Drop(row);
    }

    /// <summary>
    /// Collects every gift shown at once, as <see cref="OnCollect"/> does one. The first collect-all ever that begins
    /// with a gift also brings the friend creature into the camp, saved with the gifts.
    /// </summary>
    public void OnCollectAllClicked()
    {
        if (Rows.Count == 0 || Service is null) return;
        if (!VxFriendUtils.IsConnectionActive()) { VxFriendUtils.ShowGenericError(); return; }
        bool beginsWithGift = Rows[0].Request is VxGiftRequestModel;
        var gifts = new List<VxGiftRequestModel>();
        foreach (var r in Rows)
            if (r.Request is VxGiftRequestModel g && !_processedGifts.Contains(g.RequestKey) && !FriendGiftClaims.IsClaimed(g.RequestKey)) gifts.Add(g);
        if (gifts.Count == 0 || !CanTakeEnergy()) return;
        foreach (var g in gifts) _processedGifts.Add(g.RequestKey);
        if (!CollectAllGifts(gifts, beginsWithGift, CollectAllButton?.Node)) return;
        for (int i = Rows.Count - 1; i >= 0; i--)
            if (Rows[i].Request is VxGiftRequestModel g && gifts.Contains(g)) Drop(Rows[i]);
        AudioManager.Play(SoundClipId.SFX_Friend_CollectGift);
        _onGiftCollectedCallback?.Invoke(null);
    }

    /// <summary>
    /// Gives the gifts' energy to the best creatures (with <paramref name="also"/>, anything else they bring), shows who
    /// got it and saves it with the gifts' claims; then the server is told. False when every gift was claimed already.
    /// </summary>
    public static bool CollectGifts(IReadOnlyList<VxGiftRequestModel> gifts, Action? also)
    {
        var keys = new List<string>(gifts.Count);
        foreach (var g in gifts) keys.Add(g.RequestKey);
        return FriendGiftClaims.Collect(keys, collected =>
        {
            foreach (var g in gifts) { Component_Vitr_FriendHubButton.RemoveSaveData(g); Tell("accept_gift", g); }
            also?.Invoke();
            GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.GetFriendFreeEnergy, collected);
            GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.RecoverRavoviduEnergy, 1);
            Component_Vitr_FriendHubButton.CollectNum = collected;
            ShowDistributionOfEnergy();
        });
    }

    /// <summary>
    /// A collect-all's gifts, as <see cref="CollectGifts"/>; the first ever that begins with a gift also brings the
    /// friend creature, and the mark that it came is saved in the same save as the creature and the gifts, so a kill
    /// at any point neither loses it nor brings a second one. False when every gift was claimed already.
    /// </summary>
    public static bool CollectAllGifts(IReadOnlyList<VxGiftRequestModel> gifts, bool beginsWithGift, SceneNode? from) =>
        CollectGifts(gifts, () =>
        {
            if (!beginsWithGift || HasEverReceivedGift()) return;
            VxFriendUtils.DropGiftsInCamp([VxFriendUtils.FriendCreature], from);
            SetEverReceivedGift();
        });

    public Action<object?>? _onGiftCollectedCallback;
    public void SetGiftCollectedCallback(Action<object?>? callback) => _onGiftCollectedCallback = callback;

    /// <summary>Whether the friend creature of a first collect-all came: saved with the friend gifts (older builds kept it in the preferences).</summary>
    public static bool HasEverReceivedGift() => Component_Vitr_FriendHubButton.EverReceivedGift || Preferences.GetInt(GiftEverKey, 0) == 1;

    /// <summary>Marks the friend creature as come; the next save of the friend gifts writes it.</summary>
    public static void SetEverReceivedGift()
    {
        GameActivity.Touch();
        Component_Vitr_FriendHubButton.EverReceivedGift = true;
    }

    /// <summary>
    /// Gives the last collection's energy (five per gift) to each of the camp's best creatures as they stand now and
    /// shows who got it: one row per kind, with the smallest capacity any of that kind had before.
    /// </summary>
    public static List<MonsterWorkCapacity> ShowDistributionOfEnergy()
    {
        var entries = GiveEnergy(Component_Vitr_FriendHub.BestCreatures(Monster.Monsters), Component_Vitr_FriendHubButton.CollectNum * Component_Vitr_FriendHubButton.BaseEnergy);
        if (entries.Count == 0) return entries;
        SleepRoomScreens.EnsureRegistered();
        PopupLayer.Ensure().Manager.ShowPopup(new FriendGetGift_DistributionOfEnergyDef(entries, null), PopupAdditionMode.STACK);
        return entries;
    }

    public static List<MonsterWorkCapacity> GiveEnergy(List<Monster> best, int bonus)
    {
        var entries = new List<MonsterWorkCapacity>();
        foreach (var m in best)
        {
            if (m is null || m.IsDestroyed) continue;
            int before = m.m_fitWorkCapacityLeft;
            m.ReFreshAddWorkCapacity(bonus);
            // A sleeping creature wakes; leaving through the home's own queue keeps the home's lists true.
            if (!m.IsActive)
            {
                m.HomeCurrentlyInside?.EjectAllMonstersWithoutRest(m);
                if (m.MonsterFitState == MonsterFitStateID.Fitted && m.Definition is { } d) Monster.RefreshFittedWorkCapacity(bonus, d.EnglishChainName);
            }
            var kind = m.Definition?.BlueprintName ?? m.KindName;
            MonsterWorkCapacity? entry = null;
            foreach (var e in entries)
                if ((e.RecoverMonster!.Definition?.BlueprintName ?? e.RecoverMonster.KindName) == kind) { entry = e; break; }
            if (entry is null) entries.Add(new MonsterWorkCapacity { RecoverMonster = m, RecoverValue = before });
            else if (before < entry.RecoverValue) entry.RecoverValue = before;
        }
        return entries;
    }

    private static void Tell(string type, VxBaseRequestModel? request) => VxAnalyticsHelper.SendFriendsEvent(type, request?.From?.Id, request?.From?.Tag);

    public void OnAccept(Component_Vitr_FriendScrollItem row)
    {
        if (row.Request is not VxFriendRequestModel req || Service is not { } s) return;
        s.RespondFriendRequest(req, 0, _ => { Tell("accept_invitation", req); Drop(row); }, VxFriendUtils.ShowGenericError);
    }

    /// <summary>
    /// The sender's block-or-report popup. A block there blocks a friend request's sender (the request declined), or
    /// declines a gift and blocks its sender.
    /// </summary>
    public void OnBlockOrReportClicked(Component_Vitr_FriendScrollItem row)
    {
        if (row.Request?.From is not { } sender) return;
        if (row.Request is VxFriendRequestModel) { VxFriendUtils.ShowBlockOrReportUserPopup(sender, () => OnBlockRequest(row)); return; }
        var block = VxFriendUtils.GetDefaultBlockAction(sender);
        VxFriendUtils.ShowBlockOrReportUserPopup(sender, () => { block(); OnDecline(row); });
    }

    /// <summary>A friend request's block: the request is declined, then its sender blocked.</summary>
    public void OnBlockRequest(Component_Vitr_FriendScrollItem row)
    {
        if (row.Request is not VxFriendRequestModel req || Service is not { } s) return;
        s.RespondFriendRequest(req, 1, _ =>
        {
            Tell("block_invitation", req);
            Drop(row);
            if (req.From is { } sender) s.BlockPlayer(sender, null, null);
        }, VxFriendUtils.ShowGenericError);
    }

    public void OnDecline(Component_Vitr_FriendScrollItem row)
    {
        if (Service is not { } s) return;
        switch (row.Request)
        {
            case VxFriendRequestModel req: s.RespondFriendRequest(req, 1, _ => { Tell("reject_invitation", req); Drop(row); }, VxFriendUtils.ShowGenericError); break;
            case VxGiftRequestModel gift:
                s.RespondGiftRequest(gift.RequestKey, 2, _ => { Tell("reject_gift", gift); Component_Vitr_FriendHubButton.RemoveSaveData(gift); Drop(row); }, VxFriendUtils.ShowGenericError);
                break;
        }
    }

    /// <summary>How often an open inbox asks again by itself, besides following every change the friend service reports.</summary>
    public const float PollSeconds = 30, MinAskGapSeconds = 1;
    private bool _listWanted, _asking;
    private float _untilPoll, _untilAsk;
    private Action<List<VxBaseRequestModel>>? _onListed;
    private Action? _onListFailed;

    protected override void OnEnable()
    {
        VxNakamaFriendService.RefreshFriendsPipEvent += OnInboxChanged;
        _untilPoll = PollSeconds;
        RefreshCount();
    }

    protected override void OnDisable() => VxNakamaFriendService.RefreshFriendsPipEvent -= OnInboxChanged;

    /// <summary>The service's inbox changed (a poll, a request or gift arriving): the open list follows it.</summary>
    private void OnInboxChanged() => _listWanted = true;

    protected override void Update()
    {
        base.Update();
        float dt = Time.UnscaledDeltaTime;
        _untilAsk -= dt;
        _untilPoll -= dt;
        if (_untilPoll <= 0) { _untilPoll = PollSeconds; _listWanted = true; }
        if (!_listWanted || _asking || _untilAsk > 0 || Service is not { } s || !VxFriendUtils.IsConnectionActive()) return;
        _listWanted = false;
        _asking = true;
        _untilAsk = MinAskGapSeconds;
        _onListed ??= list => { _asking = false; if (!IsDestroyed && Node.ActiveInHierarchy) OnResponse(list); };
        _onListFailed ??= () => _asking = false;
        s.GetRequestsList(_onListed, _onListFailed);
    }

    internal static Component_Vitr_InboxTab Build(SceneNode parent, Component_Vitr_FriendHub hub)
    {
        var n = new SceneNode("InboxTab", parent);
        var tab = n.AddComponent<Component_Vitr_InboxTab>();
        tab.Hub = hub;
        D.Sprite(n, "Panel_Blue", new Vector3(0, -40, 0), 1460, 520, SpriteType.Sliced, 1).Color = new Color(1, 1, 1, 0.35f);
        tab.CountLabel = D.Label(n, "CountLabel", 38, D.Ink, new Vector3(-420, 262, 0), 560, 60);
        tab.GiftLeft = D.Label(n, "GiftLeft", 36, D.Ink, new Vector3(230, 262, 0), 200, 60);
        tab.CollectAllButton = Component_Vitr_FriendHub.TextButton(n, "CollectAllButton", "Button_Green", new Vector3(540, 262, 0), 300, 80, "Script/Friend_Collect_All", tab.OnCollectAllClicked, 32);
        tab.List = new FriendRowList(n, new Vector3(0, -40, 0), 490);
        tab.EmptyLabel = Component_Vitr_FriendHub.TermLabel(n, "EmptyLabel", "Script/Friend_Inbox_Empty", 40, Vector3.Zero, 1000, 80).Node;
        tab.ErrorLabel = Component_Vitr_FriendHub.TermLabel(n, "ErrorLabel", "Script/Friend_List_Error", 36, new Vector3(0, -330, 0), 1200, 60).Node;
        tab.ErrorLabel.SetActive(false);
        return tab;
    }
}

/// <summary>
/// The hub's find-friends tab: the player's own tag with a copy button, a search by tag, and the suggestions; each
/// found player has an add button that sends an invitation.
/// </summary>
public sealed class Component_Vitr_FindFriendsTab : Component
{
    public const int SearchLimit = 16;
    /// <summary>What the list shows: suggestions, the search result, the wait for new suggestions, or a notice.</summary>
    public enum ScrollViewState { None = 0, Normal = 1, Spinner = 2, FriendNotFound = 3, InvitedFriend = 4, ComeBackSoon = 5, Error = 6 }

    public FriendRowList? List;
    public UiLabel? OwnTagLabel, RefreshLabel;
    public UiInput? SearchInput;
    public UiButton? SearchButton;
    public SceneNode? Spinner, ErrorLabel, NoResultLabel, SuggestedFriendsLabel, SearchResultsLabel, ComebackSoonContainer;
    public readonly List<Component_Vitr_FriendScrollItem> Rows = new();
    /// <summary>The suggestions received, those without a camp name (no row) included.</summary>
    public readonly List<VxUserModel> _potentialFriends = new();
    public ScrollViewState State { get; private set; }
    private Component_Vitr_FriendScrollItem? _searchRow;
    public Component_Vitr_FriendScrollItem? SearchRow => _searchRow;
    private Component_Vitr_FriendHub? _hub;
    private float _untilCacheCheck, _untilDepletedCheck, _tipFor;
    private string _lastTyped = "";

    private static ISocialModuleFriendService? Service => VxFriendUtils.Service;

    protected override void Awake() => SetScrollViewState(ScrollViewState.None);

    /// <summary>Rebuilt whenever the tab comes up; the two checks start again at once.</summary>
    protected override void OnEnable()
    {
        _untilCacheCheck = 1;
        _untilDepletedCheck = 0;
    }

    public void Refresh()
    {
        foreach (var r in Rows) if (r.Node.IsAlive()) SceneNode.Destroy(r.Node);
        Rows.Clear();
        if (_searchRow is { } old && old.Node.IsAlive()) SceneNode.Destroy(old.Node);
        _searchRow = null;
        SetScrollViewState(ScrollViewState.Spinner);
        var tag = Service?.GetMyUserModel()?.Tag ?? "";
        if (OwnTagLabel is not null) OwnTagLabel.Text = ScriptLocalization.GetOrTerm("Script/Friend_Your_Tag").Replace("{0}", tag, StringComparison.Ordinal);
        if (SearchInput is not null) SearchInput.Value = "";
        _lastTyped = "";
        NoResultLabel?.SetActive(false);
        if (Service is not { } s) return;
        s.GetFindFriendsList(5, users => Init(users ?? new List<VxUserModel>()), ShowErrorMessage);
    }

    public void ShowErrorMessage() => SetScrollViewState(ScrollViewState.Error);

    /// <summary>A row for every suggested player with a camp name; the players without one are kept, unlisted.</summary>
    public void Init(List<VxUserModel> potentialFriends)
    {
        if (List is null || Service is not { } s) return;
        _potentialFriends.Clear();
        _potentialFriends.AddRange(potentialFriends);
        foreach (var r in Rows) if (r.Node.IsAlive()) SceneNode.Destroy(r.Node);
        Rows.Clear();
        foreach (var u in _potentialFriends)
        {
            if (string.IsNullOrEmpty(u.CampName)) continue;
            var row = Component_Vitr_FriendScrollItem.Build(List.Content);
            row.Init(u, s.HasInviteBeenSent(u), user => OnAddClicked(user, row), OnVisitClicked);
            Rows.Add(row);
        }
        if (_searchRow is { } old && old.Node.IsAlive()) SceneNode.Destroy(old.Node);
        _searchRow = Component_Vitr_FriendScrollItem.Build(List.Content);
        _searchRow.Node.SetActive(false);
        LayoutScrollItems();
        SetRefreshTime();
    }

    public void LayoutScrollItems()
    {
        SetScrollViewState(_potentialFriends.Count > 0 ? ScrollViewState.Normal : ScrollViewState.ComeBackSoon);
    }

    public void SetScrollViewState(ScrollViewState state)
    {
        State = state;
        foreach (var r in Rows) r.Node.SetActive(state == ScrollViewState.Normal);
        if (state == ScrollViewState.Normal) List?.Layout(Rows);
        if (_searchRow is { } found)
        {
            found.Node.SetActive(state == ScrollViewState.InvitedFriend);
            if (state == ScrollViewState.InvitedFriend && List is not null) List.Layout(new List<Component_Vitr_FriendScrollItem> { found });
        }
        SuggestedFriendsLabel?.SetActive(state == ScrollViewState.Normal);
        RefreshLabel?.Node.SetActive(state is ScrollViewState.Normal or ScrollViewState.ComeBackSoon);
        SearchResultsLabel?.SetActive(state is not (ScrollViewState.Normal));
        Spinner?.SetActive(state == ScrollViewState.Spinner);
        ComebackSoonContainer?.SetActive(state == ScrollViewState.ComeBackSoon);
        ErrorLabel?.SetActive(state == ScrollViewState.Error);
    }

    /// <summary>The time until the next suggestions, written only when it changes.</summary>
    public void SetRefreshTime()
    {
        if (RefreshLabel is null || Service is not { } s) return;
        var text = ScriptLocalization.GetOrTerm("Script/Friend_Refresh_In").Replace("{0}", s.GetFormattedFindFriendsCooldown(), StringComparison.Ordinal);
        if (RefreshLabel.Text != text) RefreshLabel.Text = text;
    }

    /// <summary>Suggestion rows all gone from sight: the tab says to come back soon.</summary>
    public void CheckForFindFriendListDepleted()
    {
        if (Rows.Count == 0) return;
        foreach (var r in Rows) if (r.Node.ActiveSelf) return;
        SetScrollViewState(ScrollViewState.ComeBackSoon);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_tipFor > 0 && (_tipFor -= dt) <= 0)
        {
            NoResultLabel?.SetActive(false);
            if (SearchButton is not null) SearchButton.IsEnabled = true;
        }
        if (SearchInput is not null && SearchInput.Value != _lastTyped)
        {
            _lastTyped = SearchInput.Value;
            if (SearchInput.IsSelected) OnSearchFieldChanged();
        }
        if ((_untilCacheCheck -= dt) <= 0)
        {
            _untilCacheCheck = 1;
            if (Service is { } s && s.IsSuggestionsCacheExpired()) Refresh();
            else SetRefreshTime();
        }
        if ((_untilDepletedCheck -= dt) <= 0)
        {
            _untilDepletedCheck = 60;
            CheckForFindFriendListDepleted();
        }
    }

    public void OnClickCopyUIDBtn()
    {
        if (Service?.GetMyUserModel() is not { Tag.Length: > 0 } me) return;
        Clipboard.Text = me.Tag;
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickCopy);
    }

    public void OnSearchFieldChanged() => AudioManager.Play(SoundClipId.SFX_Friend_TextEntryCharacter);

    public void OnClearClicked()
    {
        SetScrollViewState(_potentialFriends.Count > 0 ? ScrollViewState.Normal : ScrollViewState.ComeBackSoon);
        if (SearchInput is not null) SearchInput.Value = "";
        _lastTyped = "";
        AudioManager.Play(SoundClipId.SFX_Friend_Search_X);
    }

    /// <summary>The floating tip of a search that found nobody (or was empty, or the player's own tag).</summary>
    public void ShowSearchFX()
    {
        NoResultLabel?.SetActive(true);
        if (SearchButton is not null) SearchButton.IsEnabled = false;
        _tipFor = 1.5f;
    }

    public void OnSearchClicked()
    {
        if (Service is not { } s || SearchInput is null) return;
        var tag = VxNakamaFriendService.NormaliseTag(SearchInput.Value);
        if (tag.Length == 0) { ShowSearchFX(); return; }
        s.GetUserByTag(tag, user =>
        {
            if (IsDestroyed) return;
            if (user.Tag == s.GetMyUserModel()?.Tag || _searchRow is not { } row) { ShowSearchFX(); return; }
            row.Init(user, s.HasInviteBeenSent(user), OnFriendAdded, OnVisitClicked);
            SetScrollViewState(ScrollViewState.InvitedFriend);
            AudioManager.Play(SoundClipId.SFX_Friend_SearchTriggered);
        }, () => { if (!IsDestroyed) ShowSearchFX(); });
    }

    /// <summary>A suggested player invited: the row leaves the list, and the player the suggestions.</summary>
    public void OnAddClicked(VxUserModel user, Component_Vitr_FriendScrollItem row) => Service?.InviteFriend(user, "INGAME", _ =>
    {
        AudioManager.Play(SoundClipId.SFX_Friend_AddFriend);
        Rows.Remove(row);
        if (row.Node.IsAlive()) SceneNode.Destroy(row.Node);
        RemovePotentialFriend(user);
        LayoutScrollItems();
        VxAnalyticsHelper.SendFriendsEvent("add_friend", user.Id, user.Tag);
    }, VxFriendUtils.ShowGenericError);

    /// <summary>The search result invited: its row stays, showing the invitation sent.</summary>
    public void OnFriendAdded(VxUserModel user) => Service?.InviteFriend(user, "INGAME", _ =>
    {
        AudioManager.Play(SoundClipId.SFX_Friend_AddFriend);
        VxAnalyticsHelper.SendFriendsEvent("add_friend", user.Id, user.Tag);
    }, VxFriendUtils.ShowGenericError);

    public void RemovePotentialFriend(VxUserModel user)
    {
        int i = _potentialFriends.FindIndex(u => u.Id == user.Id);
        if (i >= 0) _potentialFriends.RemoveAt(i);
    }

    public void OnVisitClicked(VxUserModel user)
    {
        if (!VxFriendUtils.IsConnectionActive()) { SetScrollViewState(ScrollViewState.Error); return; }
        _hub?.FriendsTab?.OnVisitClicked(user);
    }

    internal static Component_Vitr_FindFriendsTab Build(SceneNode parent, Component_Vitr_FriendHub hub)
    {
        var n = new SceneNode("FindFriendsTab", parent);
        var tab = n.AddComponent<Component_Vitr_FindFriendsTab>();
        tab._hub = hub;
        D.Sprite(n, "Panel_Blue", new Vector3(0, -40, 0), 1460, 520, SpriteType.Sliced, 1).Color = new Color(1, 1, 1, 0.35f);
        tab.OwnTagLabel = D.Label(n, "OwnTagLabel", 36, D.Ink, new Vector3(-480, 262, 0), 460, 60);
        Component_Vitr_FriendHub.TextButton(n, "CopyTagButton", "Button_Blue", new Vector3(-170, 262, 0), 160, 76, "Script/Friend_Copy_Button", tab.OnClickCopyUIDBtn, 30);
        var field = new SceneNode("SearchInput", n) { LocalPosition = new Vector3(230, 262, 0) };
        var back = field.AddComponent<UiSprite>();
        back.SpriteName = "Panel"; back.Type = SpriteType.Sliced; back.Width = 400; back.Height = 80; back.Depth = 3;
        var text = D.Label(field, "Text", 36, D.Ink, new Vector3(-180, 0, 0), 320, 70);
        text.Pivot = Pivot.Left; text.Alignment = TextAlignment.MiddleLeft; text.Depth = 4;
        field.AddComponent<UiCollider>();
        var input = tab.SearchInput = field.AddComponent<UiInput>();
        input.Label = text;
        input.ActiveColor = D.Ink;
        input.DefaultText = ScriptLocalization.GetOrTerm("Script/Friend_Search_Hint");
        input.CharacterLimit = SearchLimit;
        input.Validation = InputValidation.Alphanumeric;
        input.OnSubmit.Add(tab.OnSearchClicked);
        Component_Vitr_FriendHub.TextButton(field, "ClearButton", "Button_Red", new Vector3(165, 0, 0), 60, 60, "Script/Friend_Clear_Button", tab.OnClearClicked, 30);
        tab.SearchButton = Component_Vitr_FriendHub.TextButton(n, "SearchButton", "Button_Green", new Vector3(560, 262, 0), 200, 80, "Script/Friend_Search_Button", tab.OnSearchClicked, 32);

        // The headings over the list: the suggestions with the time to the next ones, or the search result.
        tab.SuggestedFriendsLabel = HeadingLabel(n, "SuggestedFriendsLabel", "Script/Friend_Suggested").Node;
        tab.SearchResultsLabel = HeadingLabel(n, "SearchResultsLabel", "Script/Friend_Search_Results").Node;
        tab.RefreshLabel = D.Label(n, "RefreshLabel", 30, D.Ink, new Vector3(420, 185, 0), 560, 50);
        tab.RefreshLabel.Alignment = TextAlignment.MiddleRight; tab.RefreshLabel.Depth = 4;
        tab.List = new FriendRowList(n, new Vector3(0, -70, 0), 440);
        tab.Spinner = Component_Vitr_FriendHub.TermLabel(n, "Spinner", "Script/Friend_Loading", 36, new Vector3(0, -330, 0), 900, 60).Node;
        tab.ErrorLabel = Component_Vitr_FriendHub.TermLabel(n, "ErrorLabel", "Script/Friend_List_Error", 36, new Vector3(0, -40, 0), 1200, 60).Node;
        tab.ComebackSoonContainer = Component_Vitr_FriendHub.TermLabel(n, "ComebackSoonContainer", "Script/Friend_Come_Back_Soon", 38, new Vector3(0, -40, 0), 1200, 120).Node;
        // The search tip floats over the headings on a panel of its own.
        var tip = tab.NoResultLabel = new SceneNode("NoResultLabel", n) { LocalPosition = new Vector3(230, 195, 0) };
        D.Sprite(tip, "Panel", Vector3.Zero, 640, 64, SpriteType.Sliced, 8).Color = Color.FromHex("fff4d6");
        Component_Vitr_FriendHub.TermLabel(tip, "Text", "Script/Friend_Search_None", 34, Vector3.Zero, 620, 56).Depth = 9;
        tip.SetActive(false);
        tab.SetScrollViewState(ScrollViewState.None);
        return tab;
    }

    private static UiLabel HeadingLabel(SceneNode parent, string name, string term)
    {
        var l = Component_Vitr_FriendHub.TermLabel(parent, name, term, 34, new Vector3(-420, 185, 0), 560, 50);
        l.Alignment = TextAlignment.MiddleLeft;
        l.Depth = 4;
        return l;
    }
}
