using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>
/// A friend's gift collected and the game killed at each point of the collect: the data folder as it stood at that
/// moment is started again, the inbox is read from the server as it stood then, and the player collects what it shows.
/// The gift's energy is held exactly once and the server has taken the gift.
/// </summary>
public sealed class FriendGiftCrashTests : CampSessionTest
{
    private readonly string snapshot = Directory.CreateTempSubdirectory("korvane-gift-kill-").FullName;

    public override void Dispose()
    {
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        Component_Vitr_FriendHubButton.CollectNum = 0;
        Component_Vitr_FriendHubButton.giftItems = new();
        Monster.ResetCreaturesForTests();
        base.Dispose();
        try { Directory.Delete(snapshot, true); } catch (IOException) { }
    }

    public enum Kill { BeforeTheGrantIsSaved, AfterTheGrantIsSaved, AfterTheServerTookTheGift, AfterTheClaimIsCleared, None }

    private const string Kind = "Tinkerpaw_1", Key = "gift-1";

    private static VxGiftRequestModel Gift(string key) => new("friend", new VxUserModel(), key, "Gift_Sunflower");

    private static Monster Friend() => Assert.Single(Monster.Monsters, m => m.KindName == Kind && !m.IsDestroyed);

    /// <summary>Makes <paramref name="to"/> a copy of <paramref name="from"/> (nothing of its own left in it).</summary>
    private static void CopyTree(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, true);
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(to + dir[from.Length..]);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // A file's next version is written beside it as .tmp, the old one copied to .bak and the new moved over
            // it, off the main thread for some (the analytics profile): a .tmp or .bak still held open by its writer
            // is half-written at the kill, and no start reads it while the file itself is there.
            try { File.Copy(file, to + file[from.Length..], true); }
            catch (IOException) when (file.EndsWith(".tmp", StringComparison.Ordinal) || file.EndsWith(".bak", StringComparison.Ordinal)) { }
        }
    }

    [Theory]
    [InlineData(Kill.BeforeTheGrantIsSaved)]
    [InlineData(Kill.AfterTheGrantIsSaved)]
    [InlineData(Kill.AfterTheServerTookTheGift)]
    [InlineData(Kill.AfterTheClaimIsCleared)]
    [InlineData(Kill.None)]
    public void A_gift_collected_around_a_kill_is_held_exactly_once(Kill at)
    {
        var server = new HashSet<string> { Key };
        HashSet<string>? serverAtKill = null;
        const int before = 4;
        using (var host = StartCamp(out var session))
        {
            Game.IsChangingScenes = false;
            foreach (var m in Monster.Monsters.ToList()) m.MonsterFitState = MonsterFitStateID.None; // the camp's own are not the best
            Assert.DoesNotContain(Monster.Monsters, m => m.KindName == Kind);
            var friend = (Monster)PlaceNear(session, Kind, new Vector2(2, 0));
            friend.m_idleTimer = new Timer(1e6f);
            friend.m_workCapacityLeft = friend.m_fitWorkCapacityLeft = before;
            friend.MonsterFitState = MonsterFitStateID.Highest;
            host.Step(2);
            Assert.True(session.SaveNow("before the gift"));

            void Snap()
            {
                serverAtKill ??= new HashSet<string>(server);
                CopyTree(dataDir, snapshot);
            }
            var save = FriendGiftClaims.SaveNow;
            int saves = 0;
            FriendGiftClaims.SaveNow = () =>
            {
                saves++;
                if (saves == 1 && at == Kill.BeforeTheGrantIsSaved) Snap();
                bool ok = save();
                if (saves == 1 && at == Kill.AfterTheGrantIsSaved) Snap();
                if (saves == 2 && at == Kill.AfterTheClaimIsCleared) Snap();
                return ok;
            };
            FriendGiftClaims.TellServer = (keys, answer) =>
            {
                Assert.Equal(1, saves); // the grant was written before the server hears of it
                foreach (var k in keys) server.Remove(k);
                if (at == Kill.AfterTheServerTookTheGift) Snap();
                answer(keys);
            };

            Assert.True(Component_Vitr_InboxTab.CollectGifts([Gift(Key)], null));
            Assert.False(Component_Vitr_InboxTab.CollectGifts([Gift(Key)], null), "a second collect of the same gift");
            Assert.Equal(before + Component_Vitr_FriendHubButton.BaseEnergy, friend.m_workCapacityLeft);
            Assert.Empty(server);
            Assert.Empty(FriendGiftClaims.Claimed);
            if (at == Kill.None) Snap();
            Assert.NotNull(serverAtKill);
        }

        foreach (var start in new[] { "first", "second" })
        {
            // The kill: the next start finds the data folder as it was at that moment.
            ResetGame();
            CopyTree(snapshot, dataDir);
            using var host = StartCamp(out var session);
            Game.IsChangingScenes = false;
            int told = 0;
            FriendGiftClaims.TellServer = (keys, answer) =>
            {
                told++;
                foreach (var k in keys) serverAtKill!.Remove(k);
                answer(keys);
            };
            // The inbox is read: a gift claimed already is not listed, and the server hears of it again.
            var listed = serverAtKill!.Select(k => (VxBaseRequestModel)Gift(k)).ToList();
            Component_Vitr_FriendHubButton.SaveDataFromRemote(listed);
            foreach (var g in listed.OfType<VxGiftRequestModel>())
            {
                Friend().MonsterFitState = MonsterFitStateID.Highest;
                Assert.True(Component_Vitr_InboxTab.CollectGifts([g], null));
            }
            Assert.Empty(serverAtKill);
            Assert.Empty(FriendGiftClaims.Claimed);
            Assert.True(Friend().m_workCapacityLeft == before + Component_Vitr_FriendHubButton.BaseEnergy,
                $"{start} start after a kill {at}: energy {Friend().m_workCapacityLeft}, told {told}, listed {listed.Count}");
            Assert.True(session.SaveNow("after the restart"));
            host.Step(1);
            CopyTree(dataDir, snapshot);
        }
    }

    /// <summary>
    /// The first collect-all brings the friend creature, and the mark that it came is written by the same save as the
    /// creature and the gifts: a kill right after that save starts again with the mark, so no second creature comes.
    /// </summary>
    [Fact]
    public void A_kill_after_the_first_collect_alls_save_keeps_the_mark_that_the_friend_creature_came()
    {
        using (var host = StartCamp(out var session))
        {
            Game.IsChangingScenes = false;
            var friend = (Monster)PlaceNear(session, Kind, new Vector2(2, 0));
            friend.m_idleTimer = new Timer(1e6f);
            friend.MonsterFitState = MonsterFitStateID.Highest;
            host.Step(2);
            Assert.True(session.SaveNow("before the gift"));
            Assert.False(Component_Vitr_InboxTab.HasEverReceivedGift());
            var save = FriendGiftClaims.SaveNow;
            FriendGiftClaims.SaveNow = () =>
            {
                bool ok = save();
                CopyTree(dataDir, snapshot); // the kill: right after the grant's save
                FriendGiftClaims.SaveNow = () => false;
                return ok;
            };
            FriendGiftClaims.TellServer = (keys, answer) => answer(null);

            Assert.True(Component_Vitr_InboxTab.CollectAllGifts([Gift(Key)], beginsWithGift: true, null));
            Assert.True(Component_Vitr_InboxTab.HasEverReceivedGift());
        }

        ResetGame();
        CopyTree(snapshot, dataDir);
        using (StartCamp(out _))
            Assert.True(Component_Vitr_InboxTab.HasEverReceivedGift(), "the mark was saved with the creature");
    }
}
