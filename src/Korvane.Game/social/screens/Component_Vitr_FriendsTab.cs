/*
 * Lists the player's friends as scrolling rows and carries the clicks on them to the friend
 * service. The tab's Refresh asks the service for the built-in camps and the friends,
 * OnFriendsLoaded rebuilds the rows from the answer, LayoutScrollItems decides which of them show,
 * and FriendRowList stacks those. A row is built with its button groups hidden; the Init overload
 * or InitOwnProfile called next picks one group and stores the callbacks, so a click runs from the
 * row through its callback to the owner, which talks to the service and updates the row. The gift
 * count towards the creature is static state on the hub button, and the gifts left are read again
 * from the service each second.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>A clipped vertical list of rows built in code, shared by the hub's tabs.</summary>
public sealed class FriendRowList
{
    /// <summary>
    /// RowH and Gap together give the 134 units from one row's centre to the next. The row's Build
    /// takes RowW and RowH for its own background, so list and row stay in step only through these
    /// constants.
    /// </summary>
    public const int RowW = 1400, RowH = 124, Gap = 10;
    public readonly SceneNode Content;
    public readonly UiScrollView View;
    private readonly float _height;

    public FriendRowList(SceneNode parent, Vector3 pos, float height)
    {
        _height = height;
        // The clip is 20 wider than a row, which leaves 10 units free on each side.
        View = ClippedScrollView.Build(parent, "ScrollView", pos, RowW + 20, height, Movement.Vertical, D.PanelDepth + 2);
        Content = new SceneNode("Grid", View.Node);
    }

    /// <summary>Stacks the shown rows from the top and scrolls back to the start.</summary>
    public void Layout<T>(List<T> rows) where T : Component
    {
        // The list's origin is its centre, so the first row sits half the height up, less half a
        // row and a 6 unit margin. With a height of 490 that is 245 - 62 - 6 = 177, and the next
        // rows follow at 43 and -91.
        float y = _height / 2f - RowH / 2f - 6;
        foreach (var r in rows)
        {
            // A hidden row takes no slot, so callers must set each row active or inactive before
            // calling Layout; a row shown afterwards would keep its old position.
            if (!r.Node.ActiveSelf) continue;
            r.Node.LocalPosition = new Vector3(0, y, 0);
            y -= RowH + Gap;
        }
        // The scroll goes back to the top because the number of shown rows may have changed, and
        // an old offset could then point past the last one.
        View.ResetPosition();
    }
}

/// <summary>
/// The hub's first tab: the friends with their stats, one free gift per friend and period, visits, and an edit mode
/// that picks friends whose blocked state changes. Above the list: the count, the gifts left or the time to the
/// next period, and the gifts sent towards the friend creature (every 20th gift drops one into the store orb).
/// </summary>
public sealed class Component_Vitr_FriendsTab : Component
{
    /// <summary>
    /// GiftsLeftLabel and GiftsCooldownLabel share one place on the tab; RefreshGiftsLeftLabel
    /// shows one and hides the other.
    /// </summary>
    public UiLabel? FriendCountLabel, GiftsLeftLabel, GiftsCooldownLabel, sliderLabel;
    public UiProgressBar? slider;
    public SceneNode? LowerPanel, Spinner, ErrorMessage, IconNode;
    public UiButton? SaveButton, EditButton;
    public FriendRowList? List;
    /// <summary>
    /// Set when a sent gift has dropped the creature into the orb. The hub's OnCloseClicked reads
    /// it, clears it and opens the orb instead of closing.
    /// </summary>
    public bool isStoreOrb;
    public readonly List<Component_Vitr_FriendScrollItem> _friendScrollItems = new();
    /// <summary>The player's own row above the friends, which opens the camp profile editor.</summary>
    public Component_Vitr_FriendScrollItem? OwnRow;
    /// <summary>
    /// Scratch list for LayoutScrollItems, kept between calls so that a new layout needs no new
    /// list.
    /// </summary>
    private readonly List<Component_Vitr_FriendScrollItem> _laidOut = new();
    public bool _inEditMode;
    /// <summary>
    /// The models behind the rows: built-in camps and friends sorted by power, with the player's
    /// own model in front. LayoutScrollItems counts from here, not from the rows.
    /// </summary>
    public readonly List<VxUserModel> _friends = new();
    public readonly List<VxUserModel.Friend> _npcs = new();
    /// <summary>
    /// These two flags block a second visit or gift while one is running. A visit's flag is cleared
    /// by its failure callback or by Refresh, a gift's flag by either of its two callbacks.
    /// </summary>
    public bool _campVisitPending, _isSendingGift;
    public const int baseNumber = Component_Vitr_FriendHubButton.GiftsPerCreature;
    private float _untilLabels;

    private static ISocialModuleFriendService? Service => VxFriendUtils.Service;

    /// <summary>
    /// Reloads the tab from the service. The rows on screen stay until OnFriendsLoaded or
    /// ShowErrorMessage replaces them, and without a service the error shows at once.
    /// </summary>
    public void Refresh()
    {
        // A visit only reports back here when it fails, so the flag of one that went through is
        // dropped on the next refresh; otherwise the visit buttons would stay dead.
        _campVisitPending = false;
        ErrorMessage?.SetActive(false);
        Spinner?.SetActive(true);
        _npcs.Clear();
        // The built-in camps are asked for before the friends because OnFriendsLoaded copies
        // whatever _npcs holds at that moment.
        Service?.GetNPCs(_npcs.AddRange, null);
        if (Service is { } s) s.GetFriendLists(OnFriendsLoaded, ShowErrorMessage);
        else ShowErrorMessage();
        UpdateSendGift();
        RefreshGiftsLeftLabel();
    }

    /// <summary>The built-in camps and the friends by creature power, the player's own model first.</summary>
    public void OnFriendsLoaded(List<VxUserModel.Friend> friends)
    {
        _friends.Clear();
        _friends.AddRange(_npcs);
        _friends.AddRange(friends);
        // Highest power first, by comparing b with a. List.Sort is not stable, so friends of equal
        // power may change places between refreshes.
        _friends.Sort((a, b) => b.RavoviduPower.CompareTo(a.RavoviduPower));
        // Inserted after the sort, so the own model stays in front whatever its power.
        if (Service?.GetMyUserModel() is { } me) _friends.Insert(0, me);
        Spinner?.SetActive(false);
        // The old rows go before new ones are built; the lists would otherwise hold two rows for
        // one friend.
        DestroyAllScrollItems();
        if (List is null) return;
        foreach (var user in _friends)
        {
            if (user is VxUserModel.Player own)
            {
                // The own row is kept in OwnRow and not in _friendScrollItems, so the loops that
                // save blocks or update gift buttons don't reach it.
                OwnRow = Component_Vitr_FriendScrollItem.Build(List.Content);
                OwnRow.InitOwnProfile(own);
                continue;
            }
            var row = Component_Vitr_FriendScrollItem.Build(List.Content);
            row.Init(user, OnGiftClicked, OnVisitClicked, OnBlockFriendClicked);
            // The report callback has to be in place before RefreshReportButton runs, since the
            // button stays hidden while the row has no report callback.
            row._onReportFriendClicked = OnReportFriendClicked;
            row.RefreshReportButton();
            _friendScrollItems.Add(row);
        }
        LayoutScrollItems();
    }

    public void DestroyAllScrollItems()
    {
        // A node may already be gone together with its parent, so it is checked before it is
        // destroyed.
        foreach (var r in _friendScrollItems) if (r.Node.IsAlive()) SceneNode.Destroy(r.Node);
        _friendScrollItems.Clear();
        if (OwnRow is { } own && own.Node.IsAlive()) SceneNode.Destroy(own.Node);
        OwnRow = null;
    }

    public void ShowErrorMessage()
    {
        DestroyAllScrollItems();
        ErrorMessage?.SetActive(true);
        Spinner?.SetActive(false);
    }

    /// <summary>
    /// Shows, hides and restacks the existing rows for the current mode without asking the service.
    /// It also rewrites the friend count, so it is the call to make after a blocked state has
    /// changed.
    /// </summary>
    public void LayoutScrollItems()
    {
        foreach (var row in _friendScrollItems)
        {
            // The model decides whether it belongs in the list for this mode; a row without a user
            // stays hidden.
            bool listed = row.User?.ShouldAppear(_inEditMode) ?? false;
            row.Node.SetActive(listed);
            if (listed) row.SetShowHideUIActive(_inEditMode);
        }
        int count = 0;
        // Counts the models that are not blocked, whether or not their row is showing. The
        // built-in camps are Friend models as well and count too.
        foreach (var u in _friends) if (u is VxUserModel.Friend { IsBlocked: false }) count++;
        if (FriendCountLabel is not null)
            FriendCountLabel.Text = ScriptLocalization.GetOrTerm("Script/Friend_Count").Replace("{0}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        _laidOut.Clear();
        // The own row stays out of edit mode: nothing of it can be blocked.
        if (OwnRow is { } own) { own.Node.SetActive(!_inEditMode); _laidOut.Add(own); }
        _laidOut.AddRange(_friendScrollItems);
        List?.Layout(_laidOut);
    }

    /// <summary>
    /// Brings the gift texts and the gift buttons in line with the service. It runs after each send
    /// and once a second, so a new gift period shows up without a refresh of the list. Without a
    /// service the labels keep what they had.
    /// </summary>
    public void RefreshGiftsLeftLabel()
    {
        if (Service is not { } s) return;
        int left = s.GetNumberOfGiftsLeftToSend();
        if (GiftsLeftLabel is not null)
            GiftsLeftLabel.Text = ScriptLocalization.GetOrTerm("Script/Friend_Gifts_Left").Replace("{0}", left.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // The cooldown text is written only while a cooldown runs, but which label shows depends
        // on the gifts left alone: with 3 left the count shows, with 0 the cooldown text.
        if (s.IsGiftingInCooldown() && GiftsCooldownLabel is not null)
            GiftsCooldownLabel.Text = ScriptLocalization.GetOrTerm("Script/Friend_Gifts_Cooldown").Replace("{0}", s.GetFormattedGiftCooldown(), StringComparison.Ordinal);
        GiftsLeftLabel?.Node.SetActive(left != 0);
        GiftsCooldownLabel?.Node.SetActive(left == 0);
        foreach (var r in _friendScrollItems) r.UpdateGiftButtonState();
    }

    /// <summary>
    /// Starts the one-second wait afresh, so the timer's first update comes a second after the tab
    /// is enabled.
    /// </summary>
    protected override void OnEnable() => _untilLabels = 1;

    protected override void Update()
    {
        _untilLabels -= global::Korvane.Engine.Time.UnscaledDeltaTime;
        if (_untilLabels > 0) return;
        _untilLabels = 1;
        RefreshGiftsLeftLabel();
    }

    public void UpdateSendGift()
    {
        int sent = Component_Vitr_FriendHubButton.GiftSend;
        // The cast keeps the division from dropping to a whole number. If baseNumber is 20, 5
        // gifts fill a quarter of the bar. The count can pass baseNumber while no orb takes the
        // creature; the bar then stays full and the label goes on to 21/20.
        if (slider is not null) slider.Value = Math.Clamp(sent / (float)baseNumber, 0, 1);
        if (sliderLabel is not null) sliderLabel.Text = sent.ToString(CultureInfo.InvariantCulture) + "/" + baseNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A free gift to a friend; every 20th sent drops the friend creature into the store orb.</summary>
    public void OnGiftClicked(VxUserModel user, Component_Vitr_FriendScrollItem row)
    {
        // One gift at a time across the whole tab. Both callbacks below must clear the flag, or
        // later clicks would end on this line.
        if (_isSendingGift || Service is not { } s) return;
        // The row makes the same check without a message before it calls here, so this error shows
        // only when the row's click let through a state the service no longer agrees with.
        if (s.GetNumberOfGiftsLeftToSend() < 1)
        {
            EngineLog.Error("No gifts left to send!");
            VxFriendUtils.ShowGenericError();
            return;
        }
        if (s.HasUserBeenSentGift(user))
        {
            EngineLog.Error("Already sent a gift to this user!");
            VxFriendUtils.ShowGenericError();
            return;
        }
        _isSendingGift = true;
        var gift = new VxGiftModel(user.Id, VxGiftFactory.GetRandomGiftOrDefault(), null);
        AudioManager.Play(SoundClipId.SFX_Friend_SendGift);
        s.SendGiftToUser(user, gift, () =>
        {
            VxAnalyticsHelper.SendUIEvent("Friends", "send_gift");
            // The labels are read again first, then the note starts; ShowGiftSentFX updates this
            // row's button once more and holds it disabled while the note floats.
            RefreshGiftsLeftLabel();
            row.ShowGiftSentFX(false);
            // Only a gift the service accepted counts towards the creature; the failure callback
            // leaves the number alone.
            Component_Vitr_FriendHubButton.GiftSend++;
            // At least, not exactly: if the drop hands over nothing, the count stays at or above
            // baseNumber and the next accepted gift tries the drop again.
            if (Component_Vitr_FriendHubButton.GiftSend >= baseNumber)
            {
                // The count starts again only once the creature is handed over: a gift that found no orb is kept.
                if (VxFriendUtils.DropGiftsInCamp([VxFriendUtils.FriendCreature], IconNode) > 0)
                {
                    Component_Vitr_FriendHubButton.GiftSend = 0;
                    isStoreOrb = true;
                }
            }
            UpdateSendGift();
            _isSendingGift = false;
        }, code =>
        {
            _isSendingGift = false;
            // A full inbox is an ordinary answer and gets a note on the row; other codes get a log
            // line and the general error popup.
            if (code == (int)GiftErrorCode.RecipientInboxFull) row.ShowGiftSentFX(true);
            else
            {
                EngineLog.Warning("Failed to send gift, result=" + GiftErrorCodes.Name(code));
                VxFriendUtils.ShowGenericError();
            }
            RefreshGiftsLeftLabel();
        });
    }

    /// <summary>
    /// Starts a visit to a friend's camp. The flag is set before the service call so a double click
    /// can't start two visits, and the callback clears it before it explains that there is no camp
    /// to visit.
    /// </summary>
    public void OnVisitClicked(VxUserModel user)
    {
        if (_campVisitPending || Service is not { } s) return;
        // The built-in camp ships with the game: it needs no connection.
        if (user is not VxUserModel.Friend { IsBuiltInCamp: true } && !VxFriendUtils.IsConnectionActive()) { VxFriendUtils.ShowGenericError(); return; }
        _campVisitPending = true;
        s.VisitCamp(user, null, () =>
        {
            _campVisitPending = false;
            var d = ModalGeneric1ButtonDefinition.Create()
                .SetTexts(ScriptLocalization.GetOrTerm("Dialogs/Friend_NoCamp_Error_Title"), ScriptLocalization.GetOrTerm("Dialogs/Friend_NoCamp_Error"))
                .SetConfirmLabel(ScriptLocalization.GetOrTerm(ModalGeneric1ButtonDefinition.OkayTerm));
            PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
        });
    }

    /// <summary>The edit mode's save: each picked friend's blocked state follows the new state (block, else unblock).</summary>
    public void OnBlockFriendClicked(VxUserModel user, bool blocked)
    {
        if (Service is not { } s) return;
        // Puts the mark back to what it was before the click. For a friend being blocked, blocked
        // is true, so a failure sets IsBlocked to false. Where the row had not flipped the mark
        // beforehand, this writes the old value again.
        void Failed()
        {
            if (user is VxUserModel.Friend f) f.IsBlocked = !blocked;
            VxFriendUtils.ShowGenericError();
        }
        if (blocked) s.BlockPlayer(user, () => VxAnalyticsHelper.SendUIEvent("Friends", "block_friend"), Failed);
        else s.UnblockPlayer(user, () => VxAnalyticsHelper.SendUIEvent("Friends", "unblock_friend"), Failed);
    }

    /// <summary>The row's report: the block-or-report popup; a block there takes the friend off the list.</summary>
    public void OnReportFriendClicked(VxUserModel user)
    {
        // The block action is fetched up front and run from the popup's callback. That callback
        // may come after the tab is destroyed, so the rows are laid out again only while the tab
        // still exists.
        var block = VxFriendUtils.GetDefaultBlockAction(user);
        VxFriendUtils.ShowBlockOrReportUserPopup(user, () => { block(); if (!IsDestroyed) LayoutScrollItems(); });
    }

    /// <summary>
    /// Flips between the normal list and the edit list. Entering only changes the layout of the
    /// rows at hand; leaving reloads the list from the service, so rows are rebuilt and ticks that
    /// were not saved are lost.
    /// </summary>
    public void OnEditClicked()
    {
        _inEditMode = !_inEditMode;
        AudioManager.Play(_inEditMode ? SoundClipId.SFX_Friend_List_EditOn : SoundClipId.SFX_Friend_List_EditOff);
        if (_inEditMode) LayoutScrollItems();
        else Refresh();
        RefreshIconStatus();
    }

    public void TurnEditModeOff()
    {
        // Leaves edit mode without saving. The check is needed because OnEditClicked toggles and
        // would otherwise switch the mode on.
        if (_inEditMode) OnEditClicked();
    }

    /// <summary>
    /// Sends the ticked rows to the service and leaves edit mode. It relies on edit mode being on,
    /// which holds for its button, as that one shows only then.
    /// </summary>
    public void OnSaveClicked()
    {
        // The ticks must be read before OnEditClicked, whose Refresh can destroy these rows and
        // their selection with them.
        foreach (var r in _friendScrollItems) if (r.IsSelectFriend) r.OnToggleBlockFriendClicked();
        OnEditClicked();
        AudioManager.Play(SoundClipId.SFX_Friend_ListEditSave);
    }

    /// <summary>
    /// The two buttons sit on the same spot, so exactly one of them may be active.
    /// </summary>
    public void RefreshIconStatus()
    {
        EditButton?.Node.SetActive(!_inEditMode);
        SaveButton?.Node.SetActive(_inEditMode);
    }

    internal static Component_Vitr_FriendsTab Build(SceneNode parent, Component_Vitr_FriendHub hub)
    {
        var n = new SceneNode("FriendsTab", parent);
        var tab = n.AddComponent<Component_Vitr_FriendsTab>();
        D.Sprite(n, "Panel_Blue", new Vector3(0, -40, 0), 1460, 520, SpriteType.Sliced, 1).Color = new Color(1, 1, 1, 0.35f);
        tab.FriendCountLabel = D.Label(n, "FriendCountLabel", 38, D.Ink, new Vector3(-520, 262, 0), 380, 60);
        tab.GiftsLeftLabel = D.Label(n, "GiftsLeftLabel", 38, D.Ink, new Vector3(-60, 262, 0), 480, 60);
        tab.GiftsCooldownLabel = D.Label(n, "GiftsCooldownLabel", 38, D.Ink, new Vector3(-60, 262, 0), 480, 60);
        // Both gift labels start hidden, because which one applies is not known until
        // RefreshGiftsLeftLabel has asked the service.
        tab.GiftsLeftLabel.Node.SetActive(false);
        tab.GiftsCooldownLabel.Node.SetActive(false);
        var bar = new SceneNode("slider", n) { LocalPosition = new Vector3(480, 262, 0) };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, 380, 50, SpriteType.Sliced, 3);
        var fill = D.Sprite(bar, "Bar_FillGold", Vector3.Zero, 380, 50, SpriteType.Sliced, 4);
        tab.slider = bar.AddComponent<UiProgressBar>();
        tab.slider.Background = back; tab.slider.Foreground = fill;
        tab.sliderLabel = D.Label(bar, "sliderLabel", 34, Color.White, new Vector3(0, 2, 0), 360, 46);
        tab.sliderLabel.Depth = 6;
        // OnGiftClicked also passes this icon's node along when it drops the creature.
        tab.IconNode = D.Sprite(bar, "Icon_Heart", new Vector3(-230, 0, 0), 70, 70, SpriteType.Simple, 6).Node;
        tab.List = new FriendRowList(n, new Vector3(0, -40, 0), 490);
        tab.Spinner = Component_Vitr_FriendHub.TermLabel(n, "Spinner", "Script/Friend_Loading", 40, new Vector3(0, 0, 0), 900, 70).Node;
        tab.ErrorMessage = Component_Vitr_FriendHub.TermLabel(n, "ErrorMessage", "Script/Friend_List_Error", 40, new Vector3(0, 0, 0), 1100, 120).Node;
        tab.ErrorMessage.SetActive(false);
        // The hub takes this panel as its LowerPanelContainer and shows it only while the friends
        // tab is selected.
        var lower = tab.LowerPanel = new SceneNode("LowerPanel", n) { LocalPosition = new Vector3(0, -330, 0) };
        tab.EditButton = Component_Vitr_FriendHub.TextButton(lower, "EditButton", "Button_Blue", new Vector3(560, 0, 0), 260, 90, "Script/Friend_Edit_Button", tab.OnEditClicked, 36);
        tab.SaveButton = Component_Vitr_FriendHub.TextButton(lower, "SaveButton", "Button_Green", new Vector3(560, 0, 0), 260, 90, "Script/Friend_Save_Button", tab.OnSaveClicked, 36);
        tab.RefreshIconStatus();
        return tab;
    }
}

/// <summary>
/// One row of a friend list: name, creature power, level and picture, with the buttons of its mode (a friend with
/// gift and visit, a suggestion or search result with add, an inbox gift with collect, an inbox request with accept
/// and decline). Names are other players' text and are shown as plain text.
/// </summary>
public sealed class Component_Vitr_FriendScrollItem : Component
{
    public UiLabel? PlayerName, RavoviduPower, StarCount, GiftingFullLabel, StatusLabel;
    public UiSprite? ProfilePic;
    public SceneNode? GiftAvailableContainer, GiftSentContainer, GiftDisabledContainer, GiftVisitFriendContainer, ShowHideFriendContainer,
        ShowHideFriendCheckMark, AddFriendContainer, FriendAddedGraphic, InboxGiftContainer, InboxFriendContainer, PlayerProfileContainer;
    public UiButton? GiftingButton, AddButton, ReportButton, VisitSuggestedButton;
    public UiSprite? Background;
    public Action<VxUserModel>? _onReportFriendClicked;
    public Action<Component_Vitr_FriendScrollItem>? _onReportRequestClicked;
    public bool IsSelectFriend;
    private VxUserModel? _user;
    /// <summary>
    /// Set only on inbox rows; a report on a friend request needs it.
    /// </summary>
    public VxBaseRequestModel? Request;
    private Action<VxUserModel, Component_Vitr_FriendScrollItem>? _onSendGiftClicked;
    private Action<VxUserModel>? _onVisitClicked, _onAddFriendClicked;
    private Action<VxUserModel, bool>? _onBlockFriendClicked;
    private Action<Component_Vitr_FriendScrollItem>? _onCollect, _onAccept, _onDecline;
    /// <summary>
    /// Seconds the floating note still has to run. While it is above zero the gift button stays
    /// disabled.
    /// </summary>
    private float _fxLeft;

    public VxUserModel? User => _user;
    public bool IsOwnProfile => _user is VxUserModel.Player;

    private static ISocialModuleFriendService? Service => VxFriendUtils.Service;

    /// <summary>
    /// Fills the name, power, camp line and picture from a model. A null model is logged and leaves
    /// the row as it was, so callers without a sender pass an empty model instead.
    /// </summary>
    public void SetUserInfo(VxUserModel? user)
    {
        if (user is null) { EngineLog.Error("[Nakama] Scroll item set user info to null"); return; }
        _user = user;
        // The chosen name wins; an empty one falls back to the account's Name.
        if (PlayerName is not null) PlayerName.Text = VxFriendUtils.Plain(user.UserMetaName.Length > 0 ? user.UserMetaName : user.Name);
        if (RavoviduPower is not null) RavoviduPower.Text = user.RavoviduPower.ToString("N0", CultureInfo.InvariantCulture);
        // Despite its name this label carries the camp name, filled into the translated row text.
        if (StarCount is not null) StarCount.Text = ScriptLocalization.GetOrTerm("Script/Friend_Row_Camp").Replace("{0}", VxFriendUtils.Plain(user.CampName), StringComparison.Ordinal);
        Component_Vitr_CampProfilePic.Apply(ProfilePic, user.ProfilePicUrl);
    }

    /// <summary>
    /// Shows one button group and hides the others, which share the right-hand side of the row. A
    /// null container would hide them all.
    /// </summary>
    private void ShowOnly(SceneNode? container)
    {
        foreach (var c in new[] { GiftVisitFriendContainer, ShowHideFriendContainer, AddFriendContainer, InboxGiftContainer, InboxFriendContainer, PlayerProfileContainer })
            c?.SetActive(c == container);
    }

    /// <summary>The player's own row on top of the friends list: tinted, with the button that opens the camp profile editor.</summary>
    public void InitOwnProfile(VxUserModel.Player me)
    {
        SetUserInfo(me);
        ShowOnly(PlayerProfileContainer);
        if (Background is not null) Background.Color = YourProfileTint;
        // Remembers the very strings just shown; FollowOwnProfile compares against them to notice
        // a later change.
        _ownShown = (me.CampName, me.UserMetaName, me.ProfilePicUrl);
    }

    /// <summary>The own row's background.</summary>
    public static readonly Color YourProfileTint = Color.FromHex("cfe8b8");

    /// <summary>The own row's button: the camp profile editor.</summary>
    public void OnProfileClicked() => Component_Vitr_HudAvatar.OpenEditor();

    /// <summary>What the own row shows, to follow a save made while the list is open.</summary>
    private (string Camp, string Name, string Picture) _ownShown;
    private float _untilOwnCheck;

    /// <summary>
    /// Looks twice a second whether the player's profile has changed and redraws the row if so,
    /// since nothing tells the row about a save.
    /// </summary>
    private void FollowOwnProfile()
    {
        _untilOwnCheck -= global::Korvane.Engine.Time.UnscaledDeltaTime;
        if (_untilOwnCheck > 0) return;
        _untilOwnCheck = 0.5f;
        if (_user is not VxUserModel.Player me) return;
        // Compares references, not text, which is cheap and enough when a save assigns new
        // strings. An equal text in a new string only costs one redraw.
        if (ReferenceEquals(me.CampName, _ownShown.Camp) && ReferenceEquals(me.UserMetaName, _ownShown.Name) && ReferenceEquals(me.ProfilePicUrl, _ownShown.Picture)) return;
        InitOwnProfile(me);
    }

    /// <summary>A friend of the friends tab.</summary>
    public void Init(VxUserModel user, Action<VxUserModel, Component_Vitr_FriendScrollItem> onSendGift, Action<VxUserModel> onVisit, Action<VxUserModel, bool> onBlock)
    {
        SetUserInfo(user);
        // A stored gift callback also marks this as a friends tab row; SetShowHideUIActive ignores
        // rows without one.
        _onSendGiftClicked = onSendGift; _onVisitClicked = onVisit; _onBlockFriendClicked = onBlock;
        ShowOnly(GiftVisitFriendContainer);
        UpdateGiftButtonState();
    }

    /// <summary>A suggestion or a search result.</summary>
    public void Init(VxUserModel user, bool inviteSent, Action<VxUserModel> onAdd, Action<VxUserModel>? onVisit = null)
    {
        SetUserInfo(user);
        _onAddFriendClicked = onAdd;
        _onVisitClicked = onVisit;
        // Without a visit callback the button would do nothing, so it is hidden.
        VisitSuggestedButton?.Node.SetActive(onVisit is not null);
        ShowOnly(AddFriendContainer);
        FriendAddedGraphic?.SetActive(inviteSent);
        AddButton?.Node.SetActive(!inviteSent);
    }

    /// <summary>An inbox entry: a gift with collect, or a friend request with accept and decline.</summary>
    public void Init(VxBaseRequestModel request, Action<Component_Vitr_FriendScrollItem> onCollectOrAccept, Action<Component_Vitr_FriendScrollItem> onDecline,
        Action<Component_Vitr_FriendScrollItem>? onBlockRequest = null)
    {
        _onBlockRequest = onBlockRequest;
        GiftCountDownLabel?.Node.SetActive(request is VxGiftRequestModel);
        Request = request;
        // A request without a sender gets an empty model, as SetUserInfo would refuse null and
        // leave the row without a user.
        SetUserInfo(request.From ?? new VxUserModel());
        // Only the callback of the request's own kind is stored, so the other kind's button has
        // nothing to call.
        if (request is VxGiftRequestModel) { _onCollect = onCollectOrAccept; ShowOnly(InboxGiftContainer); }
        else
        {
            _onAccept = onCollectOrAccept;
            ShowOnly(InboxFriendContainer);
            if (request is VxFriendRequestModel f) Service?.IsStrangerEncounter(f.SenderId);
        }
        _onDecline = onDecline;
    }

    /// <summary>
    /// Shows one of three captions on the gift button: sent, available, or none left. A friend not
    /// yet given to with 3 gifts left reads as available, and with 0 left as disabled; a friend
    /// already given to reads as sent whatever is left.
    /// </summary>
    public void UpdateGiftButtonState()
    {
        if (Service is not { } s) return;
        // The built-in camp takes no gifts.
        bool builtIn = _user is VxUserModel.Friend { IsBuiltInCamp: true };
        GiftingButton?.Node.SetActive(!builtIn);
        if (builtIn)
        {
            GiftAvailableContainer?.SetActive(false); GiftSentContainer?.SetActive(false); GiftDisabledContainer?.SetActive(false);
            return;
        }
        bool sent = s.HasUserBeenSentGift(_user);
        bool available = !sent && _user is not null && s.GetNumberOfGiftsLeftToSend() > 0;
        GiftAvailableContainer?.SetActive(available);
        GiftSentContainer?.SetActive(sent);
        GiftDisabledContainer?.SetActive(!sent && !available);
        // The running note holds the button back even if the gift is available; Update calls this
        // method again once the note ends.
        if (GiftingButton is not null) GiftingButton.IsEnabled = available && _fxLeft <= 0;
    }

    public void OnSendGiftClicked()
    {
        // The visible sent caption serves as the mark for a gift already given, so such a click
        // ends here without the tab's error popup.
        if (_user is null || Service is not { } s || s.GetNumberOfGiftsLeftToSend() <= 0 || (GiftSentContainer?.ActiveSelf ?? false)) return;
        _onSendGiftClicked?.Invoke(_user, this);
    }

    public void OnVisitClicked() { if (_user is not null) _onVisitClicked?.Invoke(_user); }

    public void OnAddFriendClicked()
    {
        if (_user is null) return;
        // The row turns to invited before the callback runs, which takes the button away at once
        // and stops a second click from sending a second invite.
        FriendAddedGraphic?.SetActive(true);
        AddButton?.Node.SetActive(false);
        _onAddFriendClicked?.Invoke(_user);
    }

    /// <summary>
    /// Gives the row the same look as a click on add, but without calling back, for an invite that
    /// did not start from this button.
    /// </summary>
    public void MarkInvited()
    {
        FriendAddedGraphic?.SetActive(true);
        AddButton?.Node.SetActive(false);
    }

    public void OnCollectClicked() => _onCollect?.Invoke(this);

    public void OnAcceptClicked()
    {
        AudioManager.Play(SoundClipId.SFX_Friend_AcceptFriend);
        _onAccept?.Invoke(this);
    }

    /// <summary>
    /// Serves the decline buttons of both gifts and friend requests; the callback tells them apart
    /// by Request.
    /// </summary>
    public void OnDeclineClicked()
    {
        AudioManager.Play(SoundClipId.SFX_Friend_ShowHideFriend);
        _onDecline?.Invoke(this);
    }

    /// <summary>A friend request's block button: the request is declined and its sender blocked.</summary>
    public void OnBlockRequestClicked()
    {
        AudioManager.Play(SoundClipId.SFX_Friend_ShowHideFriend);
        _onBlockRequest?.Invoke(this);
    }

    private Action<Component_Vitr_FriendScrollItem>? _onBlockRequest;

    /// <summary>An inbox gift's time left, on the server-corrected clock.</summary>
    public UiLabel? GiftCountDownLabel;
    private float _untilCountDown;

    /// <summary>
    /// The gift's countdown: the time left in its clock form, "00:00:00" once over. Held while the server time is not
    /// known afresh; the label keeps its last text meanwhile.
    /// </summary>
    public void SetExpiredTime()
    {
        // Nothing is written without an expiry time, a label and a timer service whose time is
        // current; a resetTime of 0 counts as no expiry.
        if (_expiry is not { resetTime: not 0 } record || GiftCountDownLabel is null
            || Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<Zarvo.Framework.Core.ITimerService>() is not { isDirty: false }) return;
        DateTime end;
        // resetTime is a Windows file time in UTC. A negative or too large value makes the
        // conversion throw, and the gift then shows as run out.
        try { end = DateTime.FromFileTimeUtc(record.resetTime); }
        catch (ArgumentOutOfRangeException) { GiftCountDownLabel.Text = "00:00:00"; return; }
        var left = end - Zarvo.Framework.Core.VxDate.ServiceUtcTime;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        // Rounded down to whole seconds, so 59.9 seconds left show as 59 and the text stays equal
        // within one second.
        var t = TimeSpan.FromSeconds(Math.Floor(left.TotalSeconds));
        var text = VxEventDefinition.FormatTimeSpan(t, true);
        if (GiftCountDownLabel.Text != text) GiftCountDownLabel.Text = text;
    }

    /// <summary>
    /// Shared by the button's visibility and its click. A user that is not a Friend model can pass
    /// here; RefreshReportButton asks for an unblocked Friend on top.
    /// </summary>
    private bool Reportable => KorvaneAppConfig.FRIEND_REPORTING_ENABLED && !IsOwnProfile && _user is not null
        && !(_user is VxUserModel.Friend { ProfileType: 1 });

    /// <summary>The report button shows only where a report can start: reporting on, another player's friend entry, not blocked, not the built-in camp.</summary>
    public void RefreshReportButton() => ReportButton?.Node.SetActive(Reportable && _user is VxUserModel.Friend { IsBlocked: false }
        && (_onReportFriendClicked is not null || _onReportRequestClicked is not null));

    /// <summary>Reports the row's player: a friend row's callback first, else the inbox request's.</summary>
    public void OnReportClicked()
    {
        if (!Reportable) return;
        // _user can't be null here because Reportable has just tested it.
        if (_onReportFriendClicked is not null) _onReportFriendClicked(_user!);
        else if (_onReportRequestClicked is not null && Request is not null) _onReportRequestClicked(this);
        AudioManager.Play(SoundClipId.SFX_Friend_ShowHideFriend);
    }

    /// <summary>
    /// Only ticks or unticks the row. Nothing reaches the service until the tab's OnSaveClicked
    /// walks through the ticked rows.
    /// </summary>
    public void OnBlockFriendClick()
    {
        IsSelectFriend = !IsSelectFriend;
        ShowHideFriendCheckMark?.SetActive(IsSelectFriend);
        AudioManager.Play(SoundClipId.SFX_ButtonUnClick1);
    }

    /// <summary>Flips the friend's blocked mark and hands the new state on.</summary>
    public void OnToggleBlockFriendClicked()
    {
        if (_user is not VxUserModel.Friend f) return;
        AudioManager.Play(SoundClipId.SFX_Friend_ShowHideFriend);
        // With reporting enabled the mark is left unchanged and only the wanted state is passed
        // on; without it the mark flips first. Either way an unblocked friend hands on true, so
        // the owner must not flip the value again.
        if (VxUserModel.Friend.ReportingEnabled()) { _onBlockFriendClicked?.Invoke(f, !f.IsBlocked); return; }
        f.IsBlocked = !f.IsBlocked;
        _onBlockFriendClicked?.Invoke(f, f.IsBlocked);
    }

    /// <summary>
    /// Swaps the gift and visit buttons for the block tick box and back. Leaving edit mode also
    /// clears the tick, so a later save can't pick up an old choice.
    /// </summary>
    public void SetShowHideUIActive(bool isActive)
    {
        if (IsOwnProfile) return;
        if (_onSendGiftClicked is null) return;
        GiftVisitFriendContainer?.SetActive(!isActive);
        ShowHideFriendContainer?.SetActive(isActive);
        if (!isActive) { IsSelectFriend = false; ShowHideFriendCheckMark?.SetActive(false); }
    }

    /// <summary>A floating note over the gift button: sent, or the friend can take no more.</summary>
    public void ShowGiftSentFX(bool isFull)
    {
        if (GiftingFullLabel is null) return;
        GiftingFullLabel.Text = ScriptLocalization.GetOrTerm(isFull ? "Dialogs/Friend_Center_Tips_Cant_Give_More" : "Dialogs/Friend_Sent_Button");
        GiftingFullLabel.Node.SetActive(true);
        GiftingFullLabel.Node.LocalPosition = new Vector3(420, 20, 0);
        // The time is set before UpdateGiftButtonState runs, because that method would otherwise
        // enable the button again right away.
        _fxLeft = 1;
        if (GiftingButton is not null) GiftingButton.IsEnabled = false;
        UpdateGiftButtonState();
    }

    /// <summary>An inbox gift's expiry record (its time on the server-corrected clock) and what its end calls.</summary>
    private SaveData_FriendGiftItem? _expiry;
    private Action<Component_Vitr_FriendScrollItem>? _onExpired;

    /// <summary>
    /// Both the record and the callback are needed: the countdown and the expiry call run only
    /// while the callback is set, and passing null stops them.
    /// </summary>
    public void SetExpiry(SaveData_FriendGiftItem? record, Action<Component_Vitr_FriendScrollItem>? onExpired)
    {
        _expiry = record;
        _onExpired = onExpired;
    }

    protected override void Update()
    {
        // The own row has no gift and no note, so it only follows the profile.
        if (IsOwnProfile) { FollowOwnProfile(); return; }
        if (_onExpired is { } expired && _expiry is { } record && Component_Vitr_FriendHubButton.IsGiftExpired(record.resetTime))
        {
            /// <summary>
            /// Cleared before the call so that later frames can't report the same gift again. It
            /// also stops the countdown, which leaves the zero text in place.
            /// </summary>
            _onExpired = null; // answered once
            expired(this);
            if (GiftCountDownLabel is not null) GiftCountDownLabel.Text = "00:00:00";
        }
        else if ((_untilCountDown -= global::Korvane.Engine.Time.UnscaledDeltaTime) <= 0)
        {
            // The text changes once a second: it is written only then, so a steady frame makes no new text.
            _untilCountDown = 0.25f;
            if (_onExpired is not null) SetExpiredTime();
        }
        if (_fxLeft <= 0) return;
        float dt = global::Korvane.Engine.Time.UnscaledDeltaTime;
        _fxLeft -= dt;
        // The note climbs 90 units a second for one second, from 20 to about 110 above the row's
        // centre.
        if (GiftingFullLabel is { } l) l.Node.LocalPosition += new Vector3(0, 90 * dt, 0);
        if (_fxLeft > 0) return;
        GiftingFullLabel?.Node.SetActive(false);
        UpdateGiftButtonState();
    }

    /// <summary>
    /// Builds the row with the buttons of all its uses. It has no user yet, so one of the Init
    /// methods must run before the row makes sense on screen.
    /// </summary>
    internal static Component_Vitr_FriendScrollItem Build(SceneNode parent)
    {
        var n = new SceneNode("FriendScrollItem", parent);
        var row = n.AddComponent<Component_Vitr_FriendScrollItem>();
        int w = FriendRowList.RowW, h = FriendRowList.RowH;
        row.Background = D.Sprite(n, "Panel", Vector3.Zero, w, h, SpriteType.Sliced, 3);
        row.Background.Color = Color.FromHex("efe2c4");
        row.ProfilePic = D.Sprite(n, "Icon_Star", new Vector3(-w / 2f + 70, 0, 0), 96, 96, SpriteType.Simple, 5);
        row.ProfilePic.Node.Name = "ProfilePic";
        // Called once the picture has its size, because the frames take theirs from it: 96 plus a
        // sixth, 16, makes 112.
        Component_Vitr_CampProfilePic.AddFrames(row.ProfilePic, false);
        // The label is placed by its centre, so half its width of 460 is added to the left edge:
        // -700 + 140 + 230 = -330, and the text starts at -560, right of the picture.
        row.PlayerName = D.Label(n, "PlayerName", 40, D.Ink, new Vector3(-w / 2f + 140 + 230, 22, 0), 460, 56);
        row.PlayerName.Pivot = Pivot.Center; row.PlayerName.Alignment = TextAlignment.MiddleLeft; row.PlayerName.Depth = 5;
        row.StarCount = D.Label(n, "StarCount", 30, D.Ink, new Vector3(-w / 2f + 140 + 230, -28, 0), 460, 44);
        row.StarCount.Alignment = TextAlignment.MiddleLeft; row.StarCount.Depth = 5;
        D.Sprite(n, "Icon_Star", new Vector3(-60, 0, 0), 56, 56, SpriteType.Simple, 5).Node.Name = "PowerIcon";
        row.RavoviduPower = D.Label(n, "RavoviduPower", 40, D.Ink, new Vector3(60, 0, 0), 180, 56);
        row.RavoviduPower.Depth = 5;

        row.ReportButton = Component_Vitr_FriendHub.TextButton(n, "ReportButton", "Button_Orange", new Vector3(225, 0, 0), 120, 80, "Dialogs/FriendCamp_Report", row.OnReportClicked, 24);
        // Stays hidden until RefreshReportButton finds a report callback and a friend who can be
        // reported.
        row.ReportButton.Node.SetActive(false);

        var gv = row.GiftVisitFriendContainer = new SceneNode("GiftVisitFriendContainer", n);
        row.GiftingButton = D.Button(gv, "GiftingButton", "Button_Green", new Vector3(420, 0, 0), 220, 96, out var gc);
        gc.FontSize = 34;
        row.GiftingButton.OnClick.Add(row.OnSendGiftClicked);
        // The button's own caption doubles as the available text. The sent and none-left labels
        // lie over it, and UpdateGiftButtonState keeps one of the three active.
        row.GiftAvailableContainer = Caption(gc, "Dialogs/Friend_Gift_Button");
        row.GiftSentContainer = D.Label(row.GiftingButton.Node, "GiftSent", 34, Color.White, new Vector3(0, 5, 0), 200, 70).Node;
        Localization_TextObjectToggler.Attach(row.GiftSentContainer.GetComponent<UiLabel>()!, "Dialogs/Friend_Sent_Button");
        row.GiftSentContainer.GetComponent<UiLabel>()!.Depth = 6;
        row.GiftDisabledContainer = D.Label(row.GiftingButton.Node, "GiftDisabled", 34, Color.White, new Vector3(0, 5, 0), 200, 70).Node;
        Localization_TextObjectToggler.Attach(row.GiftDisabledContainer.GetComponent<UiLabel>()!, "Dialogs/Friend_Gift_None_Left");
        row.GiftDisabledContainer.GetComponent<UiLabel>()!.Depth = 6;
        Component_Vitr_FriendHub.TextButton(gv, "VisitButton", "Button_Blue", new Vector3(610, 0, 0), 150, 96, "Script/Friend_Visit_Button", row.OnVisitClicked, 34);
        // The note hangs on the row itself, outside the gift group, and its higher depth draws it
        // over the button it starts from.
        row.GiftingFullLabel = D.Label(n, "GiftingFullLabel", 32, Color.FromHex("851205"), new Vector3(420, 20, 0), 300, 50);
        row.GiftingFullLabel.Depth = 9;
        row.GiftingFullLabel.Node.SetActive(false);

        var edit = row.ShowHideFriendContainer = new SceneNode("ShowHideFriendContainer", n);
        var box = D.Button(edit, "BlockToggle", "Button_Blue", new Vector3(560, 0, 0), 96, 96, out var bc);
        bc.Text = "";
        box.OnClick.Add(row.OnBlockFriendClick);
        row.ShowHideFriendCheckMark = D.Sprite(box.Node, "Icon_Cross", Vector3.Zero, 80, 80, SpriteType.Simple, 6).Node;
        row.ShowHideFriendCheckMark.SetActive(false);
        Component_Vitr_FriendHub.TermLabel(edit, "BlockHint", "Script/Friend_Block_Pick", 30, new Vector3(360, 0, 0), 280, 80).Depth = 5;

        var add = row.AddFriendContainer = new SceneNode("AddFriendContainer", n);
        row.AddButton = Component_Vitr_FriendHub.TextButton(add, "AddButton", "Button_Green", new Vector3(440, 0, 0), 220, 96, "Script/Friend_Add_Button", row.OnAddFriendClicked, 34);
        row.FriendAddedGraphic = Component_Vitr_FriendHub.TermLabel(add, "FriendAdded", "Script/Friend_Invite_Sent", 34, new Vector3(440, 0, 0), 240, 80).Node;
        row.VisitSuggestedButton = Component_Vitr_FriendHub.TextButton(add, "VisitSuggestedButton", "Button_Blue", new Vector3(622, 0, 0), 140, 96, "Script/Friend_Visit_Button", row.OnVisitClicked, 32);

        var gift = row.InboxGiftContainer = new SceneNode("InboxGiftContainer", n);
        Component_Vitr_FriendHub.TextButton(gift, "CollectButton", "Button_Green", new Vector3(420, 0, 0), 230, 96, "Dialogs/Friend_Collect_Gift_Button", row.OnCollectClicked, 34);
        Component_Vitr_FriendHub.TextButton(gift, "DeclineGiftButton", "Button_Red", new Vector3(610, 0, 0), 130, 96, "Script/Friend_Decline_Button", row.OnDeclineClicked, 30);

        row.GiftCountDownLabel = D.Label(gift, "GiftCountDownLabel", 28, D.Ink, new Vector3(225, -30, 0), 160, 40);
        row.GiftCountDownLabel.Depth = 5;
        row.GiftCountDownLabel.Text = "";

        var req = row.InboxFriendContainer = new SceneNode("InboxFriendContainer", n);
        Component_Vitr_FriendHub.TextButton(req, "AcceptButton", "Button_Green", new Vector3(340, 0, 0), 190, 96, "Script/Friend_Accept_Button", row.OnAcceptClicked, 34);
        Component_Vitr_FriendHub.TextButton(req, "DeclineButton", "Button_Red", new Vector3(500, 0, 0), 120, 96, "Script/Friend_Decline_Button", row.OnDeclineClicked, 30);
        Component_Vitr_FriendHub.TextButton(req, "BlockRequestButton", "Button_Orange", new Vector3(625, 0, 0), 120, 96, "Script/Friend_Block_Button", row.OnBlockRequestClicked, 26);
        var own = row.PlayerProfileContainer = new SceneNode("PlayerProfileContainer", n);
        Component_Vitr_FriendHub.TextButton(own, "ProfileButton", "Button_Blue", new Vector3(520, 0, 0), 260, 96, "Script/Friend_Edit_Camp_Title", row.OnProfileClicked, 34);
        // All groups start hidden; ShowOnly later turns on the one the row needs. A new group must
        // be added here and in ShowOnly, or it would show beside the others.
        foreach (var c in new[] { gv, edit, add, gift, req, own }) c.SetActive(false);
        return row;
    }

    /// <summary>
    /// Attaches the translated text to a button's caption and returns the caption's node, so it can
    /// be switched on and off like the other gift texts.
    /// </summary>
    private static SceneNode Caption(UiLabel caption, string term)
    {
        Localization_TextObjectToggler.Attach(caption, term);
        return caption.Node;
    }
}
