/*
 * Runs the admin mail command inside the test process against a temporary data folder, then reads
 * the mail's state back from the database in that folder. Queue gives the exit code and error
 * text, and State shows whether a mail was stored and how far it got. Each test has its own
 * folder, so the ids m1 and m2 can be used again in every case.
 */
namespace Korvane.Server.Tests;

/// <summary>The admin command queues only gift mails the game would take in, and never the same mail twice.</summary>
public sealed class AdminMailTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("korvane-admin-mail-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The normal output goes to a writer nobody reads; only the exit code and the error text count
    /// for these tests.
    /// </summary>
    private (int Code, string Errors) Queue(string mail)
    {
        var errors = new StringWriter();
        int code = AdminCommand.Run(["--data-dir", dir, "mail", "crm-user-1", mail], new StringWriter(), errors);
        return (code, errors.ToString());
    }

    /// <summary>
    /// Null means that no mail with this id is stored. The backend is opened for a single read and
    /// disposed at once, so it is not held open while the command runs or the folder is deleted.
    /// </summary>
    private (bool Viewed, bool Received)? State(string id)
    {
        using var crm = new CrmBackend(Path.Combine(dir, "korvane-server.db"));
        return crm.MailState(id);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the mail, and the reason expected in the
    /// error text. The limits depend on the product: 10001 gems is one over the gem limit, though
    /// it lies within the 1 to 1000000 taken for coins.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "coins of int max", """{"id":"m1","product":"melvar_coin","amount":2147483647}""", "mail 'm1' pays 2147483647 (1 to 1000000 taken)" },
        { "stones of -60", """{"id":"m1","product":"melvar_stone","amount":-60}""", "mail 'm1' pays -60 (1 to 1000000 taken)" },
        { "gems of 1e15", """{"id":"m1","product":"melvar_gem","amount":1e15}""", "mail 'm1' has a non-whole or too large amount" },
        { "more gems than a gift pays", """{"id":"m1","product":"melvar_gem","amount":10001}""", "mail 'm1' pays 10001 gems (1 to 10000 taken)" },
        { "an item payload of int max", """{"id":"m1","product":"melvar_item","payload":[{"id":"Berry_3","amount":2147483647}]}""", "mail 'm1' has the payload 'Berry_3' of 2147483647 (1 to 1000000 taken)" },
        { "an item mail without payload", """{"id":"m1","product":"melvar_item"}""", "mail 'm1' has no payload" },
        { "a time limit of ten years", """{"id":"m1","product":"melvar_gem","amount":5,"duration":315360000}""", "mail 'm1' has the time limit 315360000 s (0 to a year taken)" },
        { "no id", """{"product":"melvar_gem","amount":5}""", "it has no usable id" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void A_mail_out_of_bounds_is_refused_with_its_reason_and_never_queued(string what, string mail, string reason)
    {
        var (code, errors) = Queue(mail);
        Assert.True(code == 1, what + ": " + errors);
        Assert.Contains("the mail is refused: " + reason, errors);
        Assert.Null(State("m1"));
        // A valid mail sent next must still be queued, neither viewed nor received, so a refusal
        // does not block later mails.
        Assert.Equal(0, Queue("""{"id":"m2","product":"melvar_gem","amount":5}""").Code);
        Assert.Equal((false, false), State("m2"));
    }

    [Fact]
    public void A_mail_already_queued_is_refused_so_a_received_one_never_pays_again()
    {
        Assert.Equal(0, Queue("""{"id":"m1","product":"melvar_coin","amount":50}""").Code);
        // Only the last list names m1, yet the state checked below is both viewed and received.
        // The second mail has another amount, so it is the id that makes it a duplicate.
        using (var crm = new CrmBackend(Path.Combine(dir, "korvane-server.db"))) crm.MarkMails("crm-user-1", [], ["m1"]);
        var (code, errors) = Queue("""{"id":"m1","product":"melvar_coin","amount":500}""");
        Assert.Equal(1, code);
        Assert.Contains("mail 'm1' is queued already", errors);
        Assert.Equal((true, true), State("m1"));
    }
}
