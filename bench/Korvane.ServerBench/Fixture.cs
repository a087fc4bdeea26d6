using System.Globalization;
using System.Text;
using Korvane.Server;

namespace Korvane.ServerBench;

/// <summary>
/// The players the bench's clients are: each its own device and account with a profile, twenty friends, an inbox of
/// gifts and a cloud save (a camp and its creatures), as a player some weeks in has them.
/// </summary>
internal static class Fixture
{
    public const int Friends = 20;
    public const int Gifts = 17;

    public static string Device(int client) => "bench-device-" + client.ToString(CultureInfo.InvariantCulture);

    /// <summary>Makes the players and signs each client in: the session token of each.</summary>
    public static string[] Seed(GameServerBackend gs, int clients)
    {
        var friends = new string[Friends];
        for (int f = 0; f < Friends; f++)
        {
            var id = gs.SignInDevice("bench-friend-" + f.ToString(CultureInfo.InvariantCulture)).UserId;
            gs.CreateProfile(id, "Friend camp " + f, "avatar_" + (f % 12), "friend_" + f, "By the river, " + f + " ponds.");
            gs.UpdateStats(id, "level_" + (40 + f), 1200 + f * 37, 80 + f, 45_000 + f * 991, 300 + f * 7);
            friends[f] = id;
        }
        var camp = CampText(46_000);
        var creatures = CampText(4_000);
        var tokens = new string[clients];
        for (int i = 0; i < clients; i++)
        {
            var grant = gs.SignInDevice(Device(i));
            var account = grant.UserId;
            gs.CreateProfile(account, "Bench camp " + i, "avatar_" + (i % 12), "player_" + i, "Bench player " + i + "'s camp.");
            gs.UpdateStats(account, "level_" + (30 + i % 20), 900 + i, 60 + i % 30, 30_000 + i * 13, 250 + i);
            foreach (var f in friends) gs.Befriend(account, f);
            for (int g = 0; g < Gifts; g++) gs.GrantGift(friends[g % Friends], account, "gift_" + (g % 6));
            gs.Upload(account, new Dictionary<string, string> { ["Level_Home"] = camp, ["_ownedMonsters"] = creatures, ["_playerData"] = CampText(3_000) }, cloudSave: true);
            tokens[i] = grant.Token;
        }
        return tokens;
    }

    /// <summary>A saved camp's text of about this length: its objects, as the game's save writes them.</summary>
    private static string CampText(int length)
    {
        var sb = new StringBuilder(length + 200);
        sb.Append("{\"objects\":[");
        for (int n = 0; sb.Length < length; n++)
        {
            if (n > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"{{\"id\":{n},\"kind\":\"plant_{n % 17}\",\"x\":{n * 7 % 61},\"y\":{n * 11 % 53},\"level\":{n % 9},\"state\":\"grown\"}}");
        }
        sb.Append("]}");
        return sb.ToString();
    }
}
