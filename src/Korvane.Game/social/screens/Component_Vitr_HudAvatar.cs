using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The HUD's own camp picture beside the player's name. It follows the friend profile's picture (the profile arrives
/// after sign-in, a save or a Facebook hand-over changes it), shows the editor's choice while the editor is open, and
/// a click opens the camp profile editor.
/// </summary>
public sealed class Component_Vitr_HudAvatar : Component
{
    public UiSprite? Picture, Frame;
    private string? _applied;
    private bool _stale = true;
    private float _untilCheck;

    /// <summary>The HUD's picture, or none before the HUD is built.</summary>
    public static Component_Vitr_HudAvatar? Current => InLevel_UIEventHandler.Current?.UserAvatar;

    /// <summary>The picture the player has: the profile's, else the default picture.</summary>
    public static string OwnPicture() =>
        VxFriendUtils.Service?.GetMyUserModel()?.ProfilePicUrl is { Length: > 0 } url ? url : Component_Vitr_CampProfilePic.DefaultPicture;

    /// <summary>Shows a picture now (the editor's choice) until the profile's picture changes or is refreshed.</summary>
    public static void Preview(string picture)
    {
        if (Current is not { } a) return;
        a.Show(picture);
        a._stale = false;
    }

    /// <summary>Shows the profile's picture again at the next check.</summary>
    public static void Refresh()
    {
        if (Current is not { } a) return;
        a._stale = true;
        a._untilCheck = 0;
    }

    private void Show(string picture)
    {
        _applied = picture;
        // A picture handed over from Facebook wears the Facebook frame, the season form the gold frame.
        Component_Vitr_CampProfilePic.Apply(Picture, picture);
    }

    protected override void Update()
    {
        _untilCheck -= global::Korvane.Engine.Time.UnscaledDeltaTime;
        if (_untilCheck > 0) return;
        _untilCheck = 0.5f;
        var url = OwnPicture();
        // The profile's text is kept as one string until it changes: a reference check, no allocation.
        if (!_stale && ReferenceEquals(url, _lastSeen)) return;
        _lastSeen = url;
        _stale = false;
        if (!string.Equals(url, _applied, StringComparison.Ordinal)) Show(url);
    }

    private string? _lastSeen;

    /// <summary>
    /// Opens the camp profile editor (stacked). Without the player's friend profile (offline, or not signed in yet)
    /// the friend service is asked to sign in and a failure notice shows instead.
    /// </summary>
    public static void OpenEditor()
    {
        if (VxFriendUtils.Service is not { } s || s.GetMyUserModel() is null)
        {
            VxFriendUtils.Service?.Authenticate(null);
            EngineLog.Info("Tried to show friend profile UI, but user model is null");
            VxFriendUtils.ShowGenericError();
            return;
        }
        AudioManager.Play(SoundClipId.SFX_UI_PageTurn1Edit);
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Modal_EditCamp.Template), PopupAdditionMode.STACK);
    }

    /// <summary>Builds the picture: a framed picture that opens the editor when clicked.</summary>
    public static Component_Vitr_HudAvatar Build(SceneNode parent, Vector3 pos, int size)
    {
        Modal_EditCamp.RegisterTemplate();
        var n = new SceneNode("UserAvatar", parent) { LocalPosition = pos };
        var frame = n.AddComponent<UiSprite>();
        frame.SpriteName = "Panel"; frame.Type = SpriteType.Sliced; frame.Width = size; frame.Height = size; frame.Depth = 2;
        var avatar = n.AddComponent<Component_Vitr_HudAvatar>();
        avatar.Frame = frame;
        var pic = new SceneNode("Picture", n);
        avatar.Picture = pic.AddComponent<UiSprite>();
        avatar.Picture.Width = size - 12; avatar.Picture.Height = size - 12; avatar.Picture.Depth = 3;
        Component_Vitr_CampProfilePic.AddFrames(avatar.Picture, false);
        Component_Vitr_CampProfilePic.Apply(avatar.Picture, Component_Vitr_CampProfilePic.DefaultPicture);
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>().OnClick.Add(OpenEditor);
        return avatar;
    }
}
