using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services;

namespace Zarvo.Woolstack;

/// <summary>
/// The options popup (the level's pause popup is built on it): the version line, the player's id with a copy button,
/// and the music and effect toggles. The push toggle's buttons do nothing.
/// </summary>
public class PopupLobbyOption : Popup
{
    public const string VersionTerm = "Popup_Lobby_Option_GameVer";
    public const string UserIdTerm = "Popup_Lobby_Option_User_ID";

    /// <summary>The player's id from the user service; empty when there is none yet.</summary>
    public static Func<string?> UserIdSource { get; set; } = () =>
    {
        try { return ServiceLocator.Instance.TryGetService<Zarvo.Framework.Services.User.IUserService>()?.GetUserID(); }
        catch (Exception) { return null; }
    };

    /// <summary>The version and build number: the build's own, the same the settings and the loading screen show.</summary>
    public static Func<(string Version, int Build)> VersionSource { get; set; } = static () =>
        (Zarvo.Framework.Core.AppSettings.version, Zarvo.Framework.Core.AppSettings.buildNumber);

    public UiLabel txtVersion = null!, txtUserID = null!, CopyLabel = null!;
    public UiButton CopyButton = null!, RateButton = null!;

    /// <summary>The ways to the skin lists (the lobby's options only).</summary>
    public UiButton? TileArtsButton, BackgroundsButton;
    public ToggleSetting toggleBGM = null!, toggleSFX = null!;
    public string _uid = "";
    private Routine? copying;

    internal static SceneNode Build() => Build<PopupLobbyOption>("PopupLobbyOption");

    internal static SceneNode Build<T>(string name) where T : PopupLobbyOption, new()
    {
        // The lobby's options carry the way to the skin lists in a row of their own; the level's pause (built on
        // this layout) does not.
        bool skins = typeof(T) == typeof(PopupLobbyOption);
        float up = skins ? 70 : 0, down = skins ? -70 : 0;
        var n = PopupParts.Root<T>(name, 900, skins ? 1100 : 960);
        var p = n.GetComponent<T>()!;
        PopupParts.Titled(n, PopupParts.Text("Popup_Lobby_Option_Title", "Options"));
        p.toggleBGM = ToggleSetting.Make(n, "ToggleBGM", PopupParts.Text("Popup_Lobby_Option_Music", "Music"), new Vector3(-200, 200 + up, 0), TileSoundSettings.IsBGMOn, TileSoundSettings.SetBGMOn);
        p.toggleSFX = ToggleSetting.Make(n, "ToggleSFX", PopupParts.Text("Popup_Lobby_Option_Sound", "Sound"), new Vector3(200, 200 + up, 0), TileSoundSettings.IsSFXOn, TileSoundSettings.SetSFXOn);
        var push = PopupParts.Button(n, "TogglePushService", PopupParts.Text("Popup_Lobby_Option_Push", "Alerts"), new Vector3(0, 60 + up, 0), PopupParts.Yes);
        push.OnClick.Add(static () => { });
        p.RateButton = PopupParts.Button(n, "RateButton", PopupParts.Text("Popup_Lobby_Option_Rate", "Rate us"), new Vector3(300, 60 + up, 0), PopupParts.Yes);
        p.RateButton.OnClick.Add(static () => AppReviewManager.Rate(PlayerDataManager.Instance));
        // The player's way to the tile sets and the backgrounds: each list opens over these options.
        if (skins)
        {
            p.TileArtsButton = SkinListButton(n, "TileArtsButton", PopupParts.Text("Popup_Skin_TileArt_Title", "Tile sets"), -200, LobbyExtras.SelectTileArt);
            p.BackgroundsButton = SkinListButton(n, "BackgroundsButton", PopupParts.Text("Popup_Skin_Background_Title", "Backgrounds"), 200, LobbyExtras.SelectBackground);
        }
        p.txtVersion = PopupParts.Label(n, "Version", new Vector3(0, -70 + down, 0), 820, 60, 36);
        // Two lines' room: a long language's caption puts the id (32 letters) on a line of its own at full size.
        p.txtUserID = PopupParts.Label(n, "UserID", new Vector3(0, -165 + down, 0), 820, 100, 36);
        // Wide enough for a long language's caption on one readable line.
        p.CopyButton = PopupParts.SlicedButton(n, "CopyButton", PopupParts.Text("Popup_Lobby_Option_Copy", "Copy ID"), new Vector3(0, -285 + down, 0), "Button_Green", 380, 100);
        p.CopyButton.Node.GetComponentInChildren<UiLabel>()!.FontSize = 42;
        p.CopyButton.OnClick.Add(p.CopyUID);
        p.CopyLabel = PopupParts.Label(n, "CopyLabel", new Vector3(0, -285 + down, 0), 400, 60, 36);
        LocalizingText.Show(p.CopyLabel, PopupParts.Text("Popup_Lobby_Option_Copied", "Copied!"));
        p.CopyLabel.Node.SetActive(false);
        var close = PopupParts.Button(n, "Close", PopupParts.Text("Popup_Close", "Close"), new Vector3(0, -380 + down, 0), PopupParts.No);
        close.OnClick.Add(p.OnPopupClose);
        return n;
    }

    private static UiButton SkinListButton(SceneNode n, string name, TileText text, float x, E_Popup list)
    {
        var b = PopupParts.SlicedButton(n, name, text, new Vector3(x, -10, 0), "Button_Blue", 380, 100);
        b.Node.GetComponentInChildren<UiLabel>()!.FontSize = 38;
        b.OnClick.Add(() => OpenSkinList(list));
        return b;
    }

    /// <summary>Opens a skin list over the options (one at a time).</summary>
    public static void OpenSkinList(E_Popup list)
    {
        var m = PopupManager.Instance;
        LobbyExtras.Register(m.popupList);
        if (m.GetCurrentPopup() is { } top && top is not PopupLobbyOption) return;
        m.Open(list);
    }

    public override void OnPopupOpen()
    {
        var (version, build) = VersionSource();
        LocalizingText.Show(txtVersion, TileText.Of(() => VersionLine(PopupParts.Text(VersionTerm, "Version"), version, build)));
        var uid = UserIdSource();
        _uid = !string.IsNullOrEmpty(uid) ? uid : VxUtils.GetUniqueIdentifier();
        var shownId = _uid ?? "";
        LocalizingText.Show(txtUserID, TileText.Of(() => IdLine(PopupParts.Text(UserIdTerm, "Player ID"), shownId)));
        toggleBGM.Refresh();
        toggleSFX.Refresh();
        // No store page is set on a desktop build: the rate button only shows where there is one.
        RateButton.Node.SetActive(AppReviewManager.HasStorePage());
    }

    /// <summary>"{term} v{version} ({build})"; a term that carries its own slot takes "v{version} ({build})" there.</summary>
    public static string VersionLine(string term, string version, int build)
    {
        var v = Zarvo.Framework.Core.AppSettings.VersionLabelOf(version, build);
        return term.Contains("{0}", StringComparison.Ordinal) ? term.Replace("{0}", v, StringComparison.Ordinal) : term + " " + v;
    }

    /// <summary>"{term}: {id}"; a term that carries its own slot takes the id there.</summary>
    public static string IdLine(string term, string id) =>
        term.Contains("{0}", StringComparison.Ordinal) ? term.Replace("{0}", id, StringComparison.Ordinal) : term + ": " + id;

    public void CopyUID()
    {
        Clipboard.Text = _uid;
        if (copying is not null) StopRoutine(copying);
        copying = StartRoutine(ShowCopied());
    }

    private IEnumerator ShowCopied()
    {
        var start = CopyButton.Node.LocalPosition;
        CopyLabel.Node.LocalPosition = start;
        CopyLabel.Alpha = 0;
        CopyLabel.Node.SetActive(true);
        CopyButton.IsEnabled = false;
        float t = 0;
        var end = start + new Vector3(0, 100, 0);
        while (t < 1f)
        {
            yield return null;
            t += Time.UnscaledDeltaTime;
            CopyLabel.Node.LocalPosition = Vector3.Lerp(start, end, Math.Min(t / 0.5f, 1f));
            CopyLabel.Alpha = Math.Min(t, 1f);
            CopyLabel.MarkAsChanged();
        }
        CopyLabel.Node.SetActive(false);
        CopyButton.IsEnabled = true;
        copying = null;
    }
}

/// <summary>A music or effect toggle: its "on" mark shows exactly while the setting is on; a tap flips it.</summary>
public sealed class ToggleSetting : Component
{
    public UiSprite imageOn = null!;
    public UiButton button = null!;
    private Func<bool> read = () => true;
    private Action<bool> write = _ => { };

    internal static ToggleSetting Make(SceneNode parent, string name, string caption, Vector3 at, Func<bool> read, Action<bool> write)
    {
        var b = PopupParts.Button(parent, name, caption, at, PopupParts.No);
        var t = b.Node.AddComponent<ToggleSetting>();
        t.button = b;
        t.read = read;
        t.write = write;
        // Off, the button shows the game's red button art; on, its green art lies over it, under the caption.
        var face = b.Node.GetComponent<UiSprite>()!;
        face.Depth = 3;
        var on = new SceneNode("On", b.Node) { LocalPosition = new Vector3(0, 0, 0) };
        t.imageOn = on.AddComponent<UiSprite>();
        t.imageOn.SpriteName = PopupParts.ButtonArt(PopupParts.Yes);
        t.imageOn.Type = SpriteType.Sliced;
        t.imageOn.Width = face.Width;
        t.imageOn.Height = face.Height;
        t.imageOn.Depth = 4;
        b.OnClick.Add(t.Flip);
        return t;
    }

    public bool IsOn => imageOn.Node.ActiveSelf;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (imageOn is not null) imageOn.Node.SetActive(read());
    }

    public void Flip()
    {
        write(!read());
        Refresh();
    }
}
