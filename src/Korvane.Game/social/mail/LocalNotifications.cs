using System.Globalization;
using System.Text.Json;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One scheduled reminder: its texts, when it fires, its channel and the term it was made from.</summary>
public sealed record LocalNotification(string Title, string Text, DateTime FireTime, string Channel, string TitleTerm);

/// <summary>Where local reminders go: the platform's notification service, or a fake of it.</summary>
public interface ILocalNotificationProvider
{
    void RegisterChannel(string id, string name, string description);
    void Send(LocalNotification notification);
    void CancelAll();
    IReadOnlyList<LocalNotification> Pending { get; }
    /// <summary>Removes and gives the reminders whose time has come (none when none is due).</summary>
    List<LocalNotification>? TakeDue(DateTime now);
}

/// <summary>Keeps what was sent in memory; tests read it.</summary>
public sealed class RecordingNotificationProvider : ILocalNotificationProvider
{
    private readonly List<LocalNotification> pending = new();
    public readonly List<string> Channels = new();
    public int Cancels;

    public IReadOnlyList<LocalNotification> Pending => pending;
    public void RegisterChannel(string id, string name, string description) { if (!Channels.Contains(id)) Channels.Add(id); }
    public void Send(LocalNotification notification) => pending.Add(notification);
    public void CancelAll() { Cancels++; pending.Clear(); }
    public List<LocalNotification>? TakeDue(DateTime now) => DueIn(pending, now);

    /// <summary>The due reminders of a list, taken out of it in their order; null when none is due.</summary>
    internal static List<LocalNotification>? DueIn(List<LocalNotification> list, DateTime now)
    {
        List<LocalNotification>? due = null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].FireTime <= now) (due ??= new()).Add(list[i]);
        if (due is null) return null;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].FireTime <= now) list.RemoveAt(i);
        return due;
    }
}

/// <summary>
/// The desktop's stand-in for the platform's notification service: the pending reminders are kept in the data folder
/// ("notifications.json"), so they can be looked at while the game is away, and cancelled all together.
/// </summary>
public sealed class PendingNotificationFile : ILocalNotificationProvider
{
    private readonly List<LocalNotification> pending = new();
    private readonly string? path;

    public PendingNotificationFile() : this(Engine.IsRunning ? Path.Combine(Application.PersistentDataPath, "notifications.json") : null) { }
    public PendingNotificationFile(string? path) => this.path = path;

    public IReadOnlyList<LocalNotification> Pending => pending;

    public void RegisterChannel(string id, string name, string description) { }

    public void Send(LocalNotification notification) { pending.Add(notification); Write(); }

    public void CancelAll()
    {
        pending.Clear();
        if (path is not null && File.Exists(path)) Write();
    }

    public List<LocalNotification>? TakeDue(DateTime now)
    {
        var due = RecordingNotificationProvider.DueIn(pending, now);
        if (due is not null) Write();
        return due;
    }

    private void Write()
    {
        if (path is null) return;
        try
        {
            var rows = new List<Dictionary<string, string>>(pending.Count);
            foreach (var n in pending)
                rows.Add(new() { ["title"] = n.Title, ["text"] = n.Text, ["fire"] = n.FireTime.ToString("s", CultureInfo.InvariantCulture), ["channel"] = n.Channel });
            File.WriteAllText(path, JsonSerializer.Serialize(rows, SocialJsonContext.Default.ListDictionaryStringString));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Warning("[Notifications] The pending list could not be written: " + e.Message); }
    }
}

/// <summary>
/// The desktop's notification service, where one answers ("notify-send" on Linux): a reminder is handed over as two
/// arguments, never through a shell. Nothing needs it; a desktop without one shows the reminder only in the game.
/// </summary>
public static class DesktopNotifier
{
    public static bool TryShow(LocalNotification n)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo("notify-send") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add("--app-name=Korvane");
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(n.Title);
            start.ArgumentList.Add(n.Text);
            using var p = System.Diagnostics.Process.Start(start);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException) { return false; }
    }
}
