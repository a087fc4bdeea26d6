/*
 * Runs the privacy service against a private data folder and shows its progress in a status line.
 * Open closes any earlier run, wires a new service to a folder store and to the located or
 * page-made user and instruments services, registers for the boot event, builds the controls and
 * only then starts the service. The listener and the buttons work through static fields, which
 * Close resets along with the simulated offline state.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Compliance.Plugin;
using Zarvo.Framework.Services.User;
using Zarvo.Framework.Services.InstrumentsSDK;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.VxREST;
using Zarvo.Framework.Http;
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
    /// <summary>
    /// Counts the boot events since the last Open; Close leaves the number standing.
    /// </summary>
    public static int BootEvents { get; private set; }
    private static SceneNode? controls;
    private static UiLabel? status;
    /// <summary>
    /// The handle returned on registration, which Close needs to remove the boot listener.
    /// </summary>
    private static string? listener;

    public static string Folder => Path.Combine(AppPaths.DataDir, FolderName);

    public static ComplianceService Open()
    {
        Close();
        var store = new ComplianceFolderStore(Folder);
        // The callback given to the service empties the store, the page's user id included, so
        // PageUser makes a new id the next time one is asked for. Closing the page does not do
        // this: a later Open loads the same folder and finds the earlier values.
        var service = new ComplianceService(() => store.DeleteAll())
        {
            Persistency = store,
            Users = ServiceLocator.Instance.TryGetService<IUserService>() ?? new PageUser(store),
            Analytics = ServiceLocator.Instance.TryGetService<IAnalyticsService>(),
            Instruments = ServiceLocator.Instance.TryGetService<IInstrumentsSDKService>() ?? OwnInstruments(),
        };
        Service = service;
        BootEvents = 0;
        // Registered before the service starts, so that no boot event is missed. The payload or
        // its consent entry may be absent or not an int; the first event then reads "Start-up
        // complete (1), consent ?."
        listener = EventDispatcher.AddEventListener(ComplianceServiceConsts.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE, static (_, payload) =>
        {
            BootEvents++;
            var consent = payload is not null && payload.TryGetValue(ComplianceServiceConsts.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE__PAYLOAD__CONCENT_STATUS, out var v) ? v : null;
            Say("Start-up complete (" + BootEvents + "), consent " + (consent is int c ? ((ConsentStatus)c).ToString() : "?") + ".");
        });

        var root = UiRoot.Create(ControlsName);
        controls = root.Node;
        root.Node.AddComponent<UiPanel>().Depth = ComplianceScreen.Depth + 10;
        status = DialogTemplates.Label(root.Node, "Status", 40, Color.White, new Vector3(0, 515, 0), 1800, 70);
        status.Markup = MarkupDialect.None;
        Say("Locale " + Util.DeviceLocale() + ", data in " + FolderName + ".");
        // Reads Service at the moment of the tap, so it does nothing once Close has cleared the
        // field.
        Small(WorldMapScene.Button(root.Node, "Privacy settings", "Button_Green", new Vector3(-600, -620, 0), () => Service?.ShowPrivacyPolicySettings()));
        Small(WorldMapScene.Button(root.Node, "Go offline", "Button_Blue", new Vector3(0, -620, 0), ToggleOffline));
        Small(WorldMapScene.Button(root.Node, "Close", "Button_Orange", new Vector3(600, -620, 0), Close));

        // Started last, since the boot can report through the listener and Say, which need the
        // status label in place.
        service.Awake();
        service.Start();
        return service;
    }

    /// <summary>The page's player where no game services run: an id kept in the page's folder, made anew after a deletion.</summary>
    private sealed class PageUser(ComplianceFolderStore store) : IUserService
    {
        private const string Key = "compliance_page_user_id";
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }

        public string GetUserID()
        {
            // Asking with a null default tells a missing id from a stored one; a missing or empty
            // id leads to a new one.
            if (store.GetString(Key, null) is { Length: > 0 } id) return id;
            var made = Guid.NewGuid().ToString("N");
            // Flushed at once, so the same id is found when the page is opened again.
            store.SetString(Key, made, true);
            return made;
        }

        public void SetUserID(string newUserID) => store.SetString(Key, newUserID, true);
        public string GetIDFA() => "";
        /// <summary>
        /// True only while no id is stored. GetUserID and GetDeviceID create one as a side effect,
        /// so after either has been called on an empty store this returns false.
        /// </summary>
        public bool IsFirstInstall() => store.GetString(Key, null) is null;
        public string GetDeviceID() => GetUserID();
    }

    /// <summary>
    /// This instance is made outside the service locator, so it is woken here before being handed
    /// over.
    /// </summary>
    private static InstrumentsSDKService OwnInstruments()
    {
        var s = new InstrumentsSDKService(static () => new PageInstrumentsAdapter());
        s.Awake();
        return s;
    }

    /// <summary>The instruments backend's address-and-location call before the boot's context names an environment.</summary>
    private sealed class PageInstrumentsAdapter : IInstrumentsSDKServiceAPIGWRAdapter
    {
        private readonly IHttpAdapter http = new HttpAdapterGamixWebRequestImpl(new TaskletContollerImpl(), VxInstrumentsSDKServiceAPIGWRAdapter.APIConsts.HTTP_TIMEOUT);

        public void GetPublicIP(VxRESTConsts.InternalAPISuccessHandler<GetPublicIPRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler error) =>
            Get(VxInstrumentsSDKServiceAPIGWRAdapter.APIConsts.ENDPOINT__GET_PUBLIC_IP, ok, error);

        public void GetPublicIPAndLocation(VxRESTConsts.InternalAPISuccessHandler<GetPublicIPAndLocationRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler error) =>
            Get(VxInstrumentsSDKServiceAPIGWRAdapter.APIConsts.ENDPOINT__GET_PUBLIC_IP_AND_LOCATION, ok, error);

        /// <summary>
        /// Each outcome calls one of the two handlers. With no backend address, error runs before
        /// this method returns and gets null as its text, so callers must be ready for an immediate
        /// answer. Otherwise ok runs only when the request succeeded and its text parsed into T;
        /// any other reply goes to error with the raw text.
        /// </summary>
        private void Get<T>(string path, VxRESTConsts.InternalAPISuccessHandler<T> ok, VxRESTConsts.InternalAPIErrorHandler error) where T : VxRESTBaseResponse
        {
            if (BackendEndpoints.Instruments.Length == 0) { error(VxRESTUtils.CreateGenericResponseParseError("offline"), null); return; }
            http.Get(BackendEndpoints.Instruments + path, (text, httpError, _, _, _) =>
            {
                if (httpError == HttpError.None && VxObj.Parse<T>(text) is { } reply) ok(reply, text);
                else error(VxRESTUtils.CreateGenericResponseParseError(text), text);
            }, false, false, null);
        }
    }

    private static void Small(UiButton b) => b.Node.LocalScale = new Vector3(0.6f, 0.6f, 1);

    /// <summary>
    /// Messages can arrive after the page has closed. Close does not clear status, so the
    /// IsDestroyed test is what keeps text from going to a dead label.
    /// </summary>
    private static void Say(string text) { if (status is { IsDestroyed: false } s) s.Text = text; }

    private static void ToggleOffline()
    {
        // Holds the state being switched to, not the present one. With nothing simulated it is
        // true and the page goes offline; on the next tap it is false, and null hands reachability
        // back to the real network.
        bool offline = Network.SimulatedReachability != NetworkReachability.NotReachable;
        Network.SimulatedReachability = offline ? NetworkReachability.NotReachable : null;
        // The button is looked up by the name "Go offline" in both directions, because only its
        // label's text changes here. Renaming the button in Open means changing this lookup too.
        if (controls?.Find("Go offline") is { } b && b.GetComponentInChildren<UiLabel>() is { } caption) caption.Text = offline ? "Go online" : "Go offline";
        Say(offline ? "Offline: every action shows the connection error." : "Online again.");
    }

    /// <summary>
    /// May be called at any time, even when nothing is open, as each step checks what is there. The
    /// listener and the locale watch end before the nodes are destroyed, so neither acts on a page
    /// being torn down.
    /// </summary>
    public static void Close()
    {
        if (listener is not null) EventDispatcher.RemoveEventListener(ComplianceServiceConsts.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE, listener);
        listener = null;
        Service?.StopWatchingLocale();
        if (Service?.DialogController is { IsDestroyed: false } c) SceneNode.Destroy(c.Node);
        Service = null;
        if (controls is { IsDestroyed: false } k) SceneNode.Destroy(k);
        controls = null;
        // The simulated value is global and would outlive the page, leaving the rest of the game
        // offline. Only NotReachable is reset, so any other simulated value stays.
        if (Network.SimulatedReachability == NetworkReachability.NotReachable) Network.SimulatedReachability = null;
    }
}
