/*
 * Keeps in-memory copies of the social lists so lookups need no server call. FriendsBook is filled
 * whole by Populate from a FriendsCategory and then edited one entry at a time as invitations and
 * friendships change; only Populate renews its time stamp. It holds friends twice, in a list for
 * order and in a map for lookup by id, so each edit has to touch both. NotificationsBook pairs a
 * map and a list in the same way, and its edits also raise the friends pip refresh. Its freshness
 * stamp is set separately, through SetLastUpdated.
 */
using Zarvo.Framework.Core;
namespace Zarvo.Korvane;

/// <summary>A server friend list sorted: friends and blocked players, and invitations in either direction.</summary>
public sealed record FriendsCategory(List<VxUserModel.Friend> friends, List<VxUserModel> pending);

/// <summary>An invitation of the player that another player accepted.</summary>
public sealed record AcceptedInvite(string notificationId, string friendId);

/// <summary>A notification page sorted by kind.</summary>
public sealed record NotificationCategory(List<VxGiftRequestModel> gifts, List<VxFriendRequestModel> pendingInvites, List<AcceptedInvite> acceptedInvites);

/// <summary>
/// The friends the server last listed, the blocked players among them and the open invitations; fresh for ten
/// minutes of the device clock after a fill.
/// </summary>
public sealed class FriendsBook
{
    public static int RefreshMinutes = 10;

    public bool isPopulated;
    public DateTime lastUpdate;
    public readonly Dictionary<string, VxUserModel> pending = new(StringComparer.Ordinal);
    public readonly Dictionary<string, VxUserModel.Friend> friendMap = new(StringComparer.Ordinal);
    public readonly List<VxUserModel.Friend> friends = new();

    public VxUserModel.Friend? GetFriendById(string? id)
    {
        foreach (var f in friends) if (f.Id == id) return f;
        return null;
    }

    public VxUserModel.Friend? GetFriendByTag(string? tag, bool includeBlocked)
    {
        foreach (var f in friends)
            if (f.Tag == tag && (includeBlocked || !f.IsBlocked)) return f;
        return null;
    }

    /// <summary>
    /// Hands out the live list, not a copy: removing a friend while looping over it makes the loop
    /// throw.
    /// </summary>
    public List<VxUserModel.Friend> GetList() => friends;
    public VxUserModel? GetPending(string id) => pending.TryGetValue(id, out var u) ? u : null;
    public bool IsPending(string id) => pending.ContainsKey(id);
    /// <summary>
    /// Blocked players sit in the same map, so this is true for them as well.
    /// </summary>
    public bool IsFriend(string id) => friendMap.ContainsKey(id);
    /// <summary>
    /// The first invitation under an id stays; a second add with that id changes nothing.
    /// </summary>
    public void AddPending(VxUserModel user) => pending.TryAdd(user.Id, user);
    public void RemovePending(string id) => pending.Remove(id);

    public void RemoveFriend(string id)
    {
        if (!friendMap.Remove(id, out var f)) return;
        friends.Remove(f);
    }

    public void AcceptPending(string id)
    {
        if (!pending.Remove(id, out var user)) return;
        var friend = new VxUserModel.Friend(user);
        // Drops an entry already held under this id, so accepting doesn't list the same player
        // twice.
        if (friendMap.TryGetValue(id, out var old)) friends.Remove(old);
        friends.Add(friend);
        friendMap[id] = friend;
    }

    public void Populate(FriendsCategory category)
    {
        friends.Clear();
        friendMap.Clear();
        pending.Clear();
        foreach (var f in category.friends)
        {
            friends.Add(f);
            friendMap[f.Id] = f;
        }
        foreach (var p in category.pending) pending[p.Id] = p;
        isPopulated = true;
        lastUpdate = VxDate.UtcNow;
    }

    /// <summary>
    /// Exactly ten minutes still counts as fresh: a fill at 12:00:00 is good at 12:10:00 and stale
    /// just after. A book never filled has the default date and so is stale.
    /// </summary>
    public bool IsStale() => (VxDate.UtcNow - lastUpdate).TotalMinutes > RefreshMinutes;
    public bool IsPopulated() => isPopulated && !IsStale();

    public void Clear()
    {
        pending.Clear();
        friends.Clear();
        friendMap.Clear();
        // lastUpdate keeps its value here, so after a clear it is this flag that makes IsPopulated
        // false.
        isPopulated = false;
    }

    public void ClearExpiredFriend(VxUserModel.Friend friend)
    {
        friends.Remove(friend);
        friendMap.Remove(friend.Id);
    }
}

/// <summary>The inbox: friend requests and received gifts, unique by notification id, in arrival order.</summary>
public sealed class NotificationsBook
{
    private readonly Dictionary<string, VxBaseRequestModel> _notificationMap = new(StringComparer.Ordinal);
    private readonly List<VxBaseRequestModel> _notifications = new();
    public DateTime lastUpdated = DateTime.MinValue;

    /// <summary>How long a parse stays fresh; the game settings' polling interval.</summary>
    public static Func<int> PollingSeconds = () => KorvaneAppConfig.FRIENDS_NOTIFICATIONS_POLLING_INTERVAL;

    public void Add(VxBaseRequestModel request)
    {
        // A repeated key leaves the stored request and its place in the list as they are, and
        // raises no refresh.
        if (!_notificationMap.TryAdd(request.RequestKey, request)) return;
        _notifications.Add(request);
        VxNakamaFriendService.RaiseRefreshFriendsPip();
    }

    public void Remove(string key)
    {
        if (!_notificationMap.Remove(key, out var r)) return;
        _notifications.Remove(r);
        VxNakamaFriendService.RaiseRefreshFriendsPip();
    }

    public bool Contains(string key) => _notificationMap.ContainsKey(key);

    public List<VxBaseRequestModel> GetList(int limit)
    {
        // Builds a new list, so callers may remove notifications while looping over it. The limit
        // must not be negative, since a negative capacity throws; a limit of 5 with 3 held gives
        // 3.
        var list = new List<VxBaseRequestModel>(Math.Min(limit, _notifications.Count));
        for (int i = 0; i < _notifications.Count && i < limit; i++) list.Add(_notifications[i]);
        return list;
    }

    public int GetCount() => _notifications.Count;

    public void Clear()
    {
        _notificationMap.Clear();
        _notifications.Clear();
        // The minimum date marks the inbox as never read, which IsStale reports as stale whatever
        // the polling interval.
        lastUpdated = DateTime.MinValue;
        VxNakamaFriendService.RaiseRefreshFriendsPip();
    }

    public bool IsStale() => lastUpdated == DateTime.MinValue || (VxDate.UtcNow - lastUpdated).TotalSeconds > PollingSeconds();
    public void SetLastUpdated(DateTime when) => lastUpdated = when;
}
