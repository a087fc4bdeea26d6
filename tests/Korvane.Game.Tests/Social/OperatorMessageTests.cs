/*
 * Feeds hand-built JSON replies to VxMessageManager and checks which messages it queues for a
 * fixed platform, app version and Unix time. Message and Reply build the text, OnMessagesSuccess
 * reads it, and the Enqueue hook collects the dialogs in a list instead of showing them. CloseAll
 * then plays the player closing them, which takes the manager from showing back to idle. Show
 * counts live in the preferences and survive NewRun, so the constructor deletes them for ids 1 to
 * 9; a test with a higher id must clear its own.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>Operator messages handed to the manager as a reply: the filters, the show counts and the fetch gate.</summary>
public sealed class OperatorMessageTests : IDisposable
{
    private const long Now = 1_800_000_000;
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly List<ModalEmergencyMessageDefinition> queued = new();
    private VxMessageManager manager = null!;

    public OperatorMessageTests()
    {
        for (uint id = 1; id <= 9; id++) Preferences.DeleteKey(VxMessageManager.MessageIdDBTag + id);
        NewRun();
    }

    public void Dispose()
    {
        VxMessageManager.ResetForTests();
        host.Dispose();
    }

    /// <summary>A fresh manager, as after a restart; the device's show counts stay.</summary>
    private void NewRun()
    {
        // The reset has to come before Instance is read, or the old manager would come back with
        // its waiting messages and fetch time.
        VxMessageManager.ResetForTests();
        manager = VxMessageManager.Instance;
        manager.PlatformName = () => "Android";
        manager.UtcNow = () => Now;
        manager.Enqueue = queued.Add;
        manager.Init("1.2.0");
    }

    /// <summary>
    /// The defaults make a message that passes each filter: a window of 60 s either side of Now, no
    /// show limit (-1) and a version list containing 1.2.0. A test changes just the value it is
    /// about. The title is raw JSON, not plain text.
    /// </summary>
    private static string Message(uint id, long start = Now - 60, long end = Now + 60, int total = -1, string platform = "Android|iOS",
        string version = "1.1.0|1.2.0", string title = """{"en":"Hello","de":"Hallo"}""") =>
        $$"""{"message_id":{{id}},"title":{{title}},"body":{"en":"Body"},"button":{"en":"OK"},"start_date":{{start}},"end_date":{{end}},"total_show_count":{{total}},"platform":"{{platform}}","version":"{{version}}"}""";

    private static string Reply(params string[] messages) => """{"messages":[""" + string.Join(",", messages) + "]}";

    private void CloseAll()
    {
        // Walks a copy, because a close callback that queued another dialog would change the list
        // during the loop.
        foreach (var d in queued.ToArray()) d.OnCloseOrCancel?.Invoke();
        queued.Clear();
    }

    /// <summary>
    /// Both ends of the window count as inside. Platform and version must equal a whole entry
    /// between the bars, case included, so neither "1.2.0-RC" nor "V1.2.0" matches 1.2.0.
    /// </summary>
    [Theory]
    [InlineData("shown", true)]
    [InlineData("other platform", false)]
    [InlineData("other version", false)]
    [InlineData("version differs in case", false)]
    [InlineData("starts now", true)]
    [InlineData("ended a second ago", false)]
    [InlineData("ends now", true)]
    [InlineData("not started", false)]
    public void A_message_is_shown_only_on_its_platforms_and_versions_within_its_window(string kind, bool shown)
    {
        string m = kind switch
        {
            "other platform" => Message(1, platform: "iOS"),
            "other version" => Message(1, version: "1.1.0"),
            "version differs in case" => Message(1, version: "1.2.0-RC|V1.2.0"),
            "starts now" => Message(1, start: Now),
            "ended a second ago" => Message(1, end: Now - 1),
            "ends now" => Message(1, end: Now),
            "not started" => Message(1, start: Now + 1),
            _ => Message(1),
        };
        // A reply whose messages are all filtered out was still read properly, so the result is
        // true in every row.
        Assert.True(manager.OnMessagesSuccess(Reply(m)));
        Assert.Equal(shown ? 1 : 0, queued.Count);
    }

    [Fact]
    public void A_message_shown_once_per_device_is_not_shown_again_even_after_a_restart()
    {
        manager.OnMessagesSuccess(Reply(Message(1, total: 1), Message(2)));
        Assert.Equal(["Hello", "Hello"], queued.Select(d => d.HeaderText));
        Assert.Equal(MessageFetchStatus.Showing, manager.Status);
        CloseAll();
        Assert.Equal(MessageFetchStatus.Idle, manager.Status);
        Assert.Equal([2u], manager.Waiting.Keys);     // the one without a limit waits for the next pass
        // The new manager has no memory of message 1; only the count stored on the device can keep
        // it away.
        NewRun();
        manager.OnMessagesSuccess(Reply(Message(1, total: 1)));
        Assert.Empty(queued);
    }

    [Fact]
    public void Duplicates_keep_the_first_and_a_reply_while_showing_queues_nothing_until_the_next_pass()
    {
        manager.OnMessagesSuccess(Reply(Message(1, title: """{"en":"First"}"""), Message(1, title: """{"en":"Second"}""")));
        Assert.Equal(["First"], queued.Select(d => d.HeaderText));
        manager.OnMessagesSuccess(Reply(Message(2, title: """{"en":"Later"}""")));
        Assert.Single(queued);
        // The message on show stays in the waiting list beside the new one, as it has no show
        // limit. That is why the next pass queues both.
        Assert.Equal(2, manager.Waiting.Count);
        CloseAll();
        manager.ShowMessages();
        Assert.Equal(["First", "Later"], queued.Select(d => d.HeaderText));
    }

    [Theory]
    [InlineData("de", "Hallo")]
    [InlineData("fr", "Hello")]     // no French: English
    public void The_texts_are_in_the_players_language_or_english(string language, string header) =>
        Assert.Equal(header, VxMessageManager.Text(new() { ["en"] = "Hello", ["de"] = "Hallo" }, language));

    /// <summary>
    /// The rows fail at different depths: text that is no JSON, a negative number for an unsigned
    /// id, and an array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"messages":[{"message_id":-4}]}""")]
    [InlineData("[]")]
    public void A_reply_that_does_not_read_leaves_the_manager_idle(string reply)
    {
        Assert.False(manager.OnMessagesSuccess(reply));
        Assert.Equal(MessageFetchStatus.Idle, manager.Status);
        Assert.Empty(queued);
    }

    /// <summary>
    /// The first MoveNext tells whether a fetch begins. Each call makes a new enumerator, so the
    /// time of the last fetch is held by the manager. The gap is 1800 s: 3599 is one second short
    /// after the fetch at 1800, and 3600 is just enough.
    /// </summary>
    [Fact]
    public void A_fetch_is_started_at_most_every_half_hour()
    {
        float t = 100;
        manager.RealtimeSinceStartup = () => t;
        Assert.False(manager.WaitAndFetchMessageData().MoveNext());        // too soon after the start
        t = 1800;
        Assert.True(manager.WaitAndFetchMessageData().MoveNext());
        t = 3599;
        Assert.False(manager.WaitAndFetchMessageData().MoveNext());
        t = 3600;
        Assert.True(manager.WaitAndFetchMessageData().MoveNext());
    }
}
