using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.AssetBundles;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;
using FH = Zarvo.Korvane.Component_Vitr_FriendHub;

namespace Zarvo.Korvane;

public enum MessageFetchStatus { NotInitialized = 0, Idle = 1, InProgress = 2, Success = 3, Showing = 4 }

/// <summary>One operator message: its texts per language, when it is valid, where, and how often a device may show it.</summary>
public sealed class VxMessageData
{
    [JsonPropertyName("message_id")] public uint Id { get; set; }
    [JsonPropertyName("title")] public Dictionary<string, string>? TitleLocalization { get; set; }
    [JsonPropertyName("body")] public Dictionary<string, string>? MessageBodyLocalization { get; set; }
    [JsonPropertyName("button")] public Dictionary<string, string>? ButtonTextLocalization { get; set; }
    [JsonPropertyName("start_date")] public long StartDate { get; set; }
    [JsonPropertyName("end_date")] public long EndDate { get; set; }
    [JsonPropertyName("total_show_count")] public int TotalShowCount { get; set; }
    [JsonPropertyName("platform")] public string? Platform { get; set; }
    [JsonPropertyName("version")] public string? Version { get; set; }
    [JsonIgnore] public int ShowCount { get; set; }
}

public sealed class VxMessageRoot
{
    [JsonPropertyName("messages")] public List<VxMessageData>? Messages { get; set; }
}

/// <summary>
/// The operator's messages: a reply is read, filtered by platform, version, validity window and the device's show
/// count, and every message left is shown as a queued popup; each showing is counted on the device. No reply is
/// fetched yet (<see cref="LoadMessages"/> is empty), so nothing reaches the player until one is.
/// </summary>
public sealed class VxMessageManager
{
    public const string MessageIdDBTag = "vx_message_id_";
    public const float WAIT_AND_FETCH_INTERVAL = 1800;

    private static VxMessageManager? instance;
    public static VxMessageManager Instance => instance ??= new VxMessageManager();

    private static float _lastWaitAndFetchTime;
    private readonly Dictionary<uint, VxMessageData> _messages = new();
    private string _applicationVersion = "";
    private MessageFetchStatus _messageFetchStatus = MessageFetchStatus.NotInitialized;

    /// <summary>The platform and the server-corrected clock the filter reads; tests fix them.</summary>
    public Func<string?> PlatformName = static () => AssetBundleUtility.GetPlatformName();
    public Func<long> UtcNow = static () => ServerTime.UtcNow.ToUnixTimeSeconds();
    /// <summary>Seconds since the app started (the fetch gate's clock).</summary>
    public Func<float> RealtimeSinceStartup = static () => (float)Time.RealtimeSinceStartup;
    /// <summary>Queues one message's popup; the default shows it on the popup manager.</summary>
    public Action<ModalEmergencyMessageDefinition> Enqueue = static d => PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.ENQUEUE);

    public MessageFetchStatus Status => _messageFetchStatus;
    public IReadOnlyDictionary<uint, VxMessageData> Waiting => _messages;

    public void Init(string applicationVersion)
    {
        _applicationVersion = applicationVersion ?? "";
        _messageFetchStatus = MessageFetchStatus.Idle;
    }

    /// <summary>At most one fetch every half hour of the run, the first half an hour after the start.</summary>
    public IEnumerator WaitAndFetchMessageData()
    {
        float now = RealtimeSinceStartup();
        if (now < _lastWaitAndFetchTime + WAIT_AND_FETCH_INTERVAL) yield break;
        _lastWaitAndFetchTime = now;
        yield return new WaitForSeconds(1f);
        if (ShouldTryFetchNewMessages()) LoadMessages();
    }

    /// <summary>No message source is wired yet: nothing is fetched.</summary>
    public void LoadMessages() { }

    /// <summary>How a reply is read: within a small depth, by generated metadata (<see cref="SocialJsonContext"/>).</summary>
    internal static readonly JsonSerializerOptions ReplyOptions = new()
    {
        MaxDepth = 8,
        TypeInfoResolver = global::Zarvo.Framework.Core.VxJson.GeneratedFirst(SocialJsonContext.Default),
    };

    public static bool ShouldTryFetchNewMessages() => true;
    public bool ShouldTryLoad() => _messageFetchStatus is not (MessageFetchStatus.Showing or MessageFetchStatus.InProgress);
    public void SetMessageFetchStatus(MessageFetchStatus status) => _messageFetchStatus = status;

    /// <summary>A reply: read, filtered and shown. A reply that does not read leaves the manager idle and shows nothing.</summary>
    public bool OnMessagesSuccess(string? response)
    {
        Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<Zarvo.Framework.Core.ITimerService>()?.UpdateRemoteTime();
        VxMessageRoot? root;
        try { root = JsonSerializer.Deserialize<VxMessageRoot>(response ?? "", ReplyOptions); }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException) { root = null; }
        if (root is null)
        {
            _messageFetchStatus = MessageFetchStatus.Idle;
            EngineLog.Warning("[VxMessageManager] The messages reply could not be read.");
            return false;
        }
        // A reply that comes while a pass is on screen only adds its messages: they are queued by the next pass.
        if (_messageFetchStatus != MessageFetchStatus.Showing) _messageFetchStatus = MessageFetchStatus.Success;
        AddMessages(root.Messages ?? new());
        return true;
    }

    public void OnEventError(string? error)
    {
        _messageFetchStatus = MessageFetchStatus.Idle;
        EngineLog.Info("[VxMessageManager] No messages: " + error);
    }

    private static bool Lists(string? entries, string? value)
    {
        if (entries is null || value is null) return false;
        foreach (var e in entries.Split('|')) if (e == value) return true;
        return false;
    }

    public void AddMessages(List<VxMessageData> messages)
    {
        string? platform = PlatformName();
        long now = UtcNow();
        foreach (var m in messages)
        {
            if (m is null || !Lists(m.Platform, platform) || !Lists(m.Version, _applicationVersion)) continue;
            if (now < m.StartDate || now > m.EndDate) continue;
            int shown = Preferences.GetInt(MessageIdDBTag + m.Id.ToString(CultureInfo.InvariantCulture), 0);
            if (m.TotalShowCount != -1 && shown >= m.TotalShowCount) continue;
            m.ShowCount = shown;
            _messages.TryAdd(m.Id, m);
        }
        ShowMessages();
    }

    /// <summary>The text for the current language, else English; "" when the map has neither.</summary>
    public static string Text(Dictionary<string, string>? map, string? language)
    {
        if (map is null) return "";
        if (language is not null && map.TryGetValue(language, out var t) && t is not null) return t;
        return map.TryGetValue("en", out var en) && en is not null ? en : "";
    }

    public void ShowMessages()
    {
        if (_messageFetchStatus == MessageFetchStatus.Showing) return;
        _messageFetchStatus = MessageFetchStatus.Showing;
        var ordered = new List<VxMessageData>(_messages.Values);
        ordered.Sort(static (a, b) => a.StartDate.CompareTo(b.StartDate));
        if (ordered.Count == 0) { _messageFetchStatus = MessageFetchStatus.Idle; return; }
        string? language = LocalizationManager.CurrentLanguageCode;
        for (int i = 0; i < ordered.Count; i++)
        {
            var message = ordered[i];
            bool last = i == ordered.Count - 1;
            var d = new ModalEmergencyMessageDefinition(Text(message.TitleLocalization, language), Text(message.MessageBodyLocalization, language),
                Text(message.ButtonTextLocalization, language));
            d.SetOnCloseOrCancel(() => Read(message, last));
            Enqueue(d);
        }
    }

    public bool Read(VxMessageData message, bool last)
    {
        if (last) _messageFetchStatus = MessageFetchStatus.Idle;
        if (!_messages.TryGetValue(message.Id, out var waiting) || !ReferenceEquals(waiting, message)) return false;
        message.ShowCount++;
        Preferences.SetInt(MessageIdDBTag + message.Id.ToString(CultureInfo.InvariantCulture), message.ShowCount);
        Preferences.Save();
        if (message.TotalShowCount != -1 && message.ShowCount >= message.TotalShowCount) _messages.Remove(message.Id);
        VxAnalyticsHelper.SendEmergencyMessageEvent(message.Id.ToString(CultureInfo.InvariantCulture), message.StartDate, message.EndDate, message.ShowCount, message.TotalShowCount);
        return true;
    }

    /// <summary>A level or the camp finished loading: a chance to look for messages.</summary>
    public static void OnLevelLoaded(bool inHome)
    {
        EngineLog.Info("[VxMessageManager] FinishLevelLoad inhome: " + (inHome ? "True" : "False") + ", shouldtry " + (ShouldTryFetchNewMessages() ? "True" : "False"));
        if (ShouldTryFetchNewMessages()) Instance.LoadMessages();
    }

    public static void OnWorldMapLoaded()
    {
        EngineLog.Info("[VxMessageManager] Finishloadingworldmap shoultry " + (ShouldTryFetchNewMessages() ? "True" : "False"));
        if (ShouldTryFetchNewMessages()) Instance.LoadMessages();
    }

    public void Reset()
    {
        _messageFetchStatus = MessageFetchStatus.Idle;
        _messages.Clear();
    }

    internal static void ResetForTests()
    {
        instance = null;
        _lastWaitAndFetchTime = 0;
    }
}

public sealed class ModalEmergencyMessageDefinition(string headerText, string bodyText, string buttonText) : PopupDefinition(Component_Kesh_ModalEmergencyMessage.Template)
{
    public readonly string HeaderText = headerText, BodyText = bodyText, ButtonText = buttonText;
}

/// <summary>An operator message: a header, the text and one button that closes it.</summary>
public sealed class Component_Kesh_ModalEmergencyMessage : Popup
{
    public const string Template = "ModalEmergencyMessage";
    public UiLabel? headerText, bodyText, buttonText;

    public static void RegisterTemplate() { if (!Templates.Exists(Template)) Templates.Register(Template, Build); }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not ModalEmergencyMessageDefinition d) return;
        if (headerText is not null) headerText.Text = d.HeaderText;
        if (bodyText is not null) bodyText.Text = d.BodyText;
        if (buttonText is not null) buttonText.Text = d.ButtonText.Length > 0 ? d.ButtonText : ScriptLocalization.GetOrTerm(ModalGeneric1ButtonDefinition.OkayTerm);
    }

    public void OnCloseClicked() => HideAsClosed();

    private static void Build(NodeBuilder b)
    {
        const int W = 1100, H = 800;
        var popup = D.Root<Component_Kesh_ModalEmergencyMessage>(b);
        var window = D.Window(b.Node, W, H, out _);
        popup.headerText = D.Title(window, W, H);
        popup.headerText.Markup = MarkupDialect.None;
        D.CloseBox(window, W, H).OnClick.Add(popup.OnCloseClicked);
        popup.bodyText = D.Label(window, "Body", 40, D.Ink, new Vector3(0, 40, 0), W - 160, 420);
        popup.bodyText.Markup = MarkupDialect.None;
        popup.bodyText.Overflow = LabelOverflow.ShrinkContent;
        var button = D.Button(window, "OkayButton", "Button_Green", new Vector3(0, -H / 2f + 110, 0), 420, 130, out var caption);
        caption.FontSize = 40;
        caption.Markup = MarkupDialect.None;
        popup.buttonText = caption;
        button.OnClick.Add(popup.OnCloseClicked);
    }
}

/// <summary>The popup gallery's operator message: a fixture reply handed to the manager, as a fetch would.</summary>
public static class EmergencyMessageGalleryPage
{
    public const string FixtureReply = """
        {"messages":[{"message_id":4101,"title":{"en":"Planned maintenance","de":"Geplante Wartung"},
        "body":{"en":"The camp servers rest for an hour tonight. Your camp is saved on this device and waits for you.","de":"Die Lagerserver ruhen heute Nacht eine Stunde. Dein Lager ist auf diesem Gerät gespeichert."},
        "button":{"en":"Got it","de":"Verstanden"},"start_date":0,"end_date":4102444800,"total_show_count":-1,"platform":"Android|iOS","version":"VERSION"}]}
        """;

    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("emergency-message", "Operator message", Open),
    ];

    private static void Open()
    {
        Component_Kesh_ModalEmergencyMessage.RegisterTemplate();
        var manager = VxMessageManager.Instance;
        manager.Init(VxUtils.AppVersion);
        manager.Reset();
        manager.OnMessagesSuccess(FixtureReply.Replace("VERSION", VxUtils.AppVersion, StringComparison.Ordinal));
    }
}
