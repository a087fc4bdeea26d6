using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Compliance.Plugin;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;

namespace Zarvo.Framework.Services.Compliance.UI;

/// <summary>
/// The popup gallery's page of the full privacy service: the service runs over a data folder of its own (so the
/// game's data stay untouched), its start-up flow shows what a new player would see, and a button opens the privacy
/// settings. A switch takes the page offline. Deleting the player's data wipes the page's folder and ends the run.
/// </summary>
public static class ComplianceServicePage
{
    public const string ControlsName = "ComplianceServiceControls";
    public const string FolderName = "compliance-page";

    public static ComplianceService? Service { get; private set; }
    public static int BootEvents { get; private set; }
    private static SceneNode? controls;
    private static UiLabel? status;
    private static string? listener;

    public static string Folder => Path.Combine(AppPaths.DataDir, FolderName);

    public static ComplianceService Open()
    {
        Close();
        var store = new ComplianceFolderStore(Folder);
        var service = new ComplianceService(() => store.DeleteAll())
        {
            Persistency = store,
            Users = ServiceLocator.Instance.TryGetService<IUserService>(),
            Analytics = ServiceLocator.Instance.TryGetService<IAnalyticsService>(),
        };
        Service = service;
        BootEvents = 0;
        listener = EventDispatcher.AddEventListener(ComplianceServiceConsts.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE, static (_, payload) =>
        {
            BootEvents++;
            var consent = payload is not null && payload.TryGetValue(ComplianceServiceConsts.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE__PAYLOAD__CONCENT_STATUS, out var v) ? v : null;
            Say("Start-up complete (" + BootEvents + "), consent " + (consent is int c ? ((ConsentStatus)c).ToString() : "?") + ".");
        });

        var root = UiRoot.Create(ControlsName);
        controls = root.Node;
        root.Node.AddComponent<UiPanel>().Depth = ComplianceScreen.Depth + 10;
        status = DialogTemplates.Label(root.Node, "Status", 40, Color.White, new Vector3(0, 560, 0), 1800, 80);
        status.Markup = MarkupDialect.None;
        Say("Locale " + Util.DeviceLocale() + ", data in " + FolderName + ".");
        Small(WorldMapScene.Button(root.Node, "Privacy settings", "Button_Green", new Vector3(-600, -620, 0), () => Service?.ShowPrivacyPolicySettings()));
        Small(WorldMapScene.Button(root.Node, "Go offline", "Button_Blue", new Vector3(0, -620, 0), ToggleOffline));
        Small(WorldMapScene.Button(root.Node, "Close", "Button_Orange", new Vector3(600, -620, 0), Close));

        service.Awake();
        service.Start();
        return service;
    }

    private static void Small(UiButton b) => b.Node.LocalScale = new Vector3(0.6f, 0.6f, 1);

    private static void Say(string text) { if (status is { IsDestroyed: false } s) s.Text = text; }

    private static void ToggleOffline()
    {
        bool offline = Network.SimulatedReachability != NetworkReachability.NotReachable;
        Network.SimulatedReachability = offline ? NetworkReachability.NotReachable : null;
        if (controls?.Find("Go offline") is { } b && b.GetComponentInChildren<UiLabel>() is { } caption) caption.Text = offline ? "Go online" : "Go offline";
        Say(offline ? "Offline: every action shows the connection error." : "Online again.");
    }

    public static void Close()
    {
        if (listener is not null) EventDispatcher.RemoveEventListener(ComplianceServiceConsts.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE, listener);
        listener = null;
        Service?.StopWatchingLocale();
        if (Service?.DialogController is { IsDestroyed: false } c) SceneNode.Destroy(c.Node);
        Service = null;
        if (controls is { IsDestroyed: false } k) SceneNode.Destroy(k);
        controls = null;
        if (Network.SimulatedReachability == NetworkReachability.NotReachable) Network.SimulatedReachability = null;
    }
}
