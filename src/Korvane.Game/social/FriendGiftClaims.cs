using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Friends' gifts the player collected that the server may not yet know are taken. A collect gives the gifts' energy
/// and marks them claimed, and one save writes both before the server is told; a mark goes once the server has taken
/// its gift. A game closed or killed in between finds the mark at its next start: the gift is never listed (nor its
/// energy given) again, and the server is told once more when the inbox is next read. A kill before that save loses
/// nothing either: the gift is still on the server and is collected afresh.
/// </summary>
public static class FriendGiftClaims
{
    /// <summary>The claimed gifts' request keys, saved with the friend-gift state.</summary>
    public static List<string> Claimed = new();

    // Claims not yet written to disk (their save failed): the server is told only after a later save took them.
    private static bool s_unsaved;
    private static readonly HashSet<string> s_telling = new(StringComparer.Ordinal);
    // Gifts the server took this run: a list read before it took them may still show them.
    private static readonly HashSet<string> s_taken = new(StringComparer.Ordinal);

    /// <summary>Writes the claims with the energy they gave, in one batch; tests replace it.</summary>
    public static Func<bool> SaveNow = DefaultSave;

    /// <summary>Asks the server to take the gifts; the answer is the keys it took, or null when it could not be asked. Tests replace it.</summary>
    public static Action<List<string>, Action<List<string>?>> TellServer = DefaultTell;

    private static bool DefaultSave() => CampSession.Current is { } s && s.SaveNow("friend gift");

    private static void DefaultTell(List<string> keys, Action<List<string>?> answer)
    {
        if (VxFriendUtils.Service is not { } s || !VxFriendUtils.IsConnectionActive()) { answer(null); return; }
        s.RespondGiftRequestBulk(keys, 1, taken => answer(taken), () => answer(null));
    }

    public static bool IsClaimed(string key) => Claimed.Contains(key) || s_taken.Contains(key);

    /// <summary>
    /// Collects the gifts: <paramref name="grant"/> gives what they bring now, the claims and the grant are saved
    /// together, and then the server is told. A gift already claimed is not collected again (false when none is new).
    /// </summary>
    public static bool Collect(IReadOnlyList<string> keys, Action<int> grant)
    {
        int added = 0;
        foreach (var k in keys)
        {
            if (string.IsNullOrEmpty(k) || Claimed.Contains(k) || s_taken.Contains(k)) continue;
            Claimed.Add(k);
            added++;
        }
        if (added == 0) return false;
        grant(added);
        if (!SaveNow())
        {
            s_unsaved = true;
            EngineLog.Error("[Friends] The collected gifts could not be saved yet; the server is told once a save has written them.");
            return true;
        }
        s_unsaved = false;
        Tell();
        return true;
    }

    /// <summary>
    /// Tells the server of every claim not being told now (after a save, when one failed before). Each gift it took
    /// loses its claim, and that is saved; a failed answer keeps the claims for the next try.
    /// </summary>
    public static void Tell()
    {
        var keys = new List<string>();
        foreach (var k in Claimed) if (!s_telling.Contains(k)) keys.Add(k);
        if (keys.Count == 0) return;
        if (s_unsaved)
        {
            if (!SaveNow()) return;
            s_unsaved = false;
        }
        foreach (var k in keys) s_telling.Add(k);
        TellServer(keys, taken =>
        {
            foreach (var k in keys) s_telling.Remove(k);
            if (taken is null)
            {
                EngineLog.Warning("[Friends] The server was not told of " + keys.Count + " collected gift(s); it is told again later.");
                return;
            }
            int removed = 0;
            foreach (var k in taken)
            {
                s_taken.Add(k);
                if (Claimed.Remove(k)) removed++;
            }
            if (removed > 0 && !SaveNow()) EngineLog.Warning("[Friends] The gifts the server took could not be saved as done yet; they are written with the next save.");
        });
    }

    /// <summary>Drops the claimed gifts from a request list read from the server (their energy was given already).</summary>
    public static void Hide(List<VxBaseRequestModel> requests)
    {
        if (Claimed.Count == 0 && s_taken.Count == 0) return;
        for (int i = requests.Count - 1; i >= 0; i--)
            if (requests[i] is VxGiftRequestModel g && IsClaimed(g.RequestKey)) requests.RemoveAt(i);
    }

    /// <summary>Restores the saved claims; an empty key or one given twice is dropped.</summary>
    public static void OnLoad(List<string>? saved)
    {
        Claimed = new List<string>();
        s_telling.Clear();
        s_taken.Clear();
        s_unsaved = false;
        foreach (var k in saved ?? new())
        {
            if (string.IsNullOrEmpty(k) || Claimed.Contains(k)) { EngineLog.Warning("[Friends] A saved gift claim does not read and is dropped."); continue; }
            Claimed.Add(k);
        }
    }

    internal static void ResetForTests()
    {
        Claimed = new List<string>();
        s_telling.Clear();
        s_taken.Clear();
        s_unsaved = false;
        SaveNow = DefaultSave;
        TellServer = DefaultTell;
    }
}
