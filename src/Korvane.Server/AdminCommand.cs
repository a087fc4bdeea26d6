/*
 * Runs one admin command against the database file in the data folder and returns an exit code.
 * The first word and the word count together choose the case. Some cases print their own result
 * and return; the player edits only set a success flag, which the shared end turns into a message
 * and a code. Apart from the moderation case, which passes on its helper's code, 0 means done, 1
 * refused or not found, and 2 wrong usage. A gift mail goes through MailProblem before it is
 * queued.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Zarvo.Korvane;

namespace Korvane.Server;

/// <summary>
/// The game server's admin command, run on the server's data folder (a running server sees its changes; there is
/// no admin route over HTTP): list players, disable or enable one, set is_child, befriend two, send a gift and
/// shift the server clock.
/// </summary>
public static class AdminCommand
{
    /// <summary>
    /// Printed when no command is given or no case matches, so it has to change together with the
    /// switch.
    /// </summary>
    public const string Usage = "admin [--data-dir DIR] players | disable ID [off] | child ID on|off | befriend ID ID | gift FROM TO GIFT_ID | clock SECONDS | mail CRM_USER MAIL_JSON | mail-state MAIL_ID | risk screen|reject | moderation ACCOUNT STATE [SECONDS [REASON]] | compliance-code ID | legal-amended EPOCH_SECONDS | location COUNTRY [REGION] | fb-friends NAME NAME | apple-revoke NAME";

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var dataDir = new ServerOptions().DataDir;
        var rest = new List<string>();
        // The option may stand anywhere, and the last one wins. Without a following value it stays
        // an ordinary word of the command.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Length) dataDir = Path.GetFullPath(args[++i]);
            else rest.Add(args[i]);
        }
        // Checked before the folder is created, so an empty command leaves nothing on disk.
        if (rest.Count == 0)
        {
            errors.WriteLine("korvane-server: " + Usage);
            return 2;
        }
        // The folder has to exist before a database file can be opened in it; an existing one is
        // no error.
        Directory.CreateDirectory(dataDir);
        using var backend = new GameServerBackend(Path.Combine(dataDir, "korvane-server.db"));
        bool ok;
        // A known word with the wrong number of arguments matches no case and ends in the usage
        // text.
        switch (rest[0], rest.Count)
        {
            case ("mail", 3):
                // Malformed JSON throws a JsonException, and a payload entry such as 5, which has
                // no "amount" to look up, an InvalidOperationException. Both end as "not a mail"
                // with code 1.
                try
                {
                    using var crm = new CrmBackend(Path.Combine(dataDir, "korvane-server.db"));
                    if (MailProblem(crm, rest[2]) is { } why)
                    {
                        errors.WriteLine("korvane-server: the mail is refused: " + why);
                        return 1;
                    }
                    crm.AddMail(rest[1], rest[2]);
                }
                catch (Exception e) when (e is ArgumentException or System.Text.Json.JsonException or InvalidOperationException)
                {
                    errors.WriteLine("korvane-server: not a mail: " + e.Message);
                    return 1;
                }
                output.WriteLine("Queued.");
                return 0;
            // The command word is cut off, so the helper gets the account first.
            case ("moderation", >= 3): return ModerationRoutes.Admin(dataDir, backend, rest.GetRange(1, rest.Count - 1), output, errors);
            case ("risk", 2) when rest[1] is "screen" or "reject":
                RiskRoutes.SetAction(dataDir, rest[1]);
                output.WriteLine("The risk service answers " + rest[1] + ".");
                return 0;
            case ("compliance-code", 2):
            {
                // The show-my-data code cannot be e-mailed from this machine: the admin reads it here.
                using var compliance = new ComplianceBackend(Path.Combine(dataDir, "korvane-server.db"));
                if (compliance.CodeOf(rest[1]) is not { } code) { errors.WriteLine("korvane-server: no code waits for " + rest[1]); return 1; }
                output.WriteLine(code);
                return 0;
            }
            // NumberStyles.None takes digits only, so "-5" or " 5" falls through to the usage
            // text.
            case ("legal-amended", 2) when long.TryParse(rest[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version):
            {
                using var compliance = new ComplianceBackend(Path.Combine(dataDir, "korvane-server.db"));
                compliance.LegalVersion = version;
                output.WriteLine("The legal texts were last amended at " + version + ".");
                return 0;
            }
            case ("location", 2 or 3):
            {
                using var compliance = new ComplianceBackend(Path.Combine(dataDir, "korvane-server.db"));
                // With two words the region is null. A refused code returns 2, as wrong usage
                // does, not 1.
                if (!ComplianceLocation.Set(compliance, rest[1], rest.Count == 3 ? rest[2] : null)) { errors.WriteLine("korvane-server: not a country or region code"); return 2; }
                output.WriteLine("The player is located in " + string.Join('/', rest.GetRange(1, rest.Count - 1)) + ".");
                return 0;
            }
            case ("mail-state", 2):
            {
                using var crm = new CrmBackend(Path.Combine(dataDir, "korvane-server.db"));
                // An unknown id is an answer here, not a failure: the command still returns 0.
                output.WriteLine(crm.MailState(rest[1]) is { } st ? "viewed=" + st.Viewed + " received=" + st.Received : "no such mail");
                return 0;
            }
            case ("players", 1):
                // One tab-separated line per player; "-" stands in for an empty tag or name, so no
                // column is blank.
                foreach (var p in backend.AllPlayers())
                    output.WriteLine(string.Join('\t', p.Id, p.Tag.Length > 0 ? p.Tag : "-", p.DisplayName.Length > 0 ? p.DisplayName : "-",
                        p.Disabled ? "disabled" : "active", p.IsChild ? "child" : "adult"));
                return 0;
            case ("disable", 2 or 3):
                // "disable ID" sets the flag. With a third word just "off" clears it; any other
                // word still disables.
                ok = backend.SetFlag(rest[1], "disabled", rest.Count == 2 || rest[2] != "off");
                break;
            // Unlike disable, this takes only "on" or "off"; anything else prints the usage.
            case ("child", 3) when rest[2] is "on" or "off":
                ok = backend.SetFlag(rest[1], "is_child", rest[2] == "on");
                break;
            case ("befriend", 3):
                ok = backend.Befriend(rest[1], rest[2]);
                break;
            case ("fb-friends", 3):
                // The names are the account names typed at the fake Facebook sign-in.
                ok = backend.BefriendOnFacebook(rest[1], rest[2]);
                break;
            case ("apple-revoke", 2):
                ok = backend.RevokeApple(rest[1]);
                break;
            case ("gift", 4):
                ok = backend.GrantGift(rest[1], rest[2], rest[3]);
                break;
            // A leading sign is allowed, so "-60" passes negative seconds. The time printed is
            // read after the shift.
            case ("clock", 2) when long.TryParse(rest[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seconds):
                backend.ShiftClock(seconds);
                output.WriteLine("The server clock reads " + backend.Now.ToString("u", CultureInfo.InvariantCulture) + ".");
                return 0;
            default:
                errors.WriteLine("korvane-server: " + Usage);
                return 2;
        }
        // Reached by the cases that set the flag; a false result from any of them is reported as a
        // missing player.
        if (!ok)
        {
            errors.WriteLine("korvane-server: no such player");
            return 1;
        }
        output.WriteLine("Done.");
        return 0;
    }

    /// <summary>
    /// Why a gift mail may not be queued, naming the mail, or null: it is held to the bounds the game takes mails in
    /// by, and its id is not queued already (queued again, a mail already received would pay a second time).
    /// </summary>
    internal static string? MailProblem(CrmBackend crm, string mailJson, bool queuedIsAProblem = true)
    {
        if (JsonNode.Parse(mailJson) is not JsonObject mail) return "it is not a JSON object";
        string? id = CrmBackend.Text(mail["id"]);
        // Starts the sentence for each later reason: "mail 'm1' has ..." with an id, "it has ..."
        // without one.
        string name = string.IsNullOrEmpty(id) ? "it " : "mail '" + id + "' ";
        if (Whole(mail["amount"], out long amount) is { } badAmount) return name + "has " + badAmount + " amount";
        if (Whole(mail["duration"], out long duration) is { } badDuration) return name + "has " + badDuration + " duration";
        var payloads = new List<(string?, long)>();
        // A payload that is missing or not a list leaves the collected list empty; a null entry is
        // added with a null id and amount 0.
        if (mail["payload"] is JsonArray list)
            foreach (var p in list)
            {
                if (Whole(p?["amount"], out long n) is { } bad) return name + "has a payload with " + bad + " amount";
                payloads.Add((CrmBackend.Text(p?["id"]), n));
            }
        if (LiveOpsRecordCheck.Mail(id, CrmBackend.Text(mail["product"]), amount, duration, payloads) is { } why) return name + why;
        // Comes last, so the database is asked only about a mail that passed the other checks.
        if (queuedIsAProblem && crm.MailState(id!) is not null) return name + "is queued already";
        return null;
    }

    // A whole number that fits the game's field, or what it is instead; a missing one reads as 0.
    private static string? Whole(JsonNode? node, out long value)
    {
        value = 0;
        if (node is null) return null;
        // The value must fit an int: 2147483647 passes, while 2147483648, 1.5 and the text "5" are
        // refused.
        if (node is JsonValue v && v.TryGetValue(out int n)) { value = n; return null; }
        return "a non-whole or too large";
    }
}
