/*
 * Draws the overlay of a camp visit and handles its buttons. LoadCamp calls SetupUI once the board
 * and creatures stand; the first call builds the nodes under the camp's node, and each call then
 * fills them from the user field. Invite and report go through static hooks that can be replaced,
 * while home goes to QuitCamp. Ids of invited users sit in a static set, so a later visit in the
 * same run still shows the sent mark.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The visit screen: the friend's picture, name, score, player level and creature power; invite, report and home.</summary>
public sealed partial class VxCamp
{
    public const string ScreenName = "FriendCampUI";
    public const string HomeTerm = "Dialogs/FriendCamp_Home", InviteTerm = "Dialogs/FriendCamp_Invite", InviteSentTerm = "Dialogs/FriendCamp_InviteSent",
        InviteFailedTitle = "Dialogs/FriendCamp_InviteFailed_Title", InviteFailedBody = "Dialogs/FriendCamp_InviteFailed",
        ReportTerm = "Dialogs/FriendCamp_Report", ScoreTerm = "Dialogs/FriendCamp_Score", LevelTerm = "Dialogs/FriendCamp_Level", PowerTerm = "Dialogs/FriendCamp_Power";

    /// <summary>
    /// Null until BuildScreen runs, and the test for whether it has run; the labels and nodes below
    /// are assigned in that same pass.
    /// </summary>
    public UiRoot? screen;
    public UiLabel? nameLabel, scoreLabel, starsLabel, ravoviduPowerLabel;
    /// <summary>The visited player's camp picture.</summary>
    public UiSprite? photoImage;
    public SceneNode? scoreIcon, inviteButton, inviteSent, reportButton, homeButton;

    /// <summary>Whether an invite went to the user already; the friend service's own answer once the friend screens set it.</summary>
    public static Func<VxUserModel, bool> HasInviteBeenSent = DefaultInviteSent;

    /// <summary>Sends an invite (a friend request) to the user, then ok or err.</summary>
    public static Action<VxUserModel, Action, Action> InviteFriend = DefaultInvite;

    /// <summary>Opens the block-or-report popup for the user with the default block action; false when it did not open.</summary>
    public static Func<VxUserModel, bool> ShowBlockOrReportUserPopup = DefaultBlockOrReport;

    private static bool DefaultBlockOrReport(VxUserModel user) => VxFriendUtils.ShowBlockOrReportUserPopup(user, VxFriendUtils.GetDefaultBlockAction(user));

    /// <summary>Shows the friends' generic error.</summary>
    public static Action ShowGenericError = static () => FriendCampVisit.ShowDialog(InviteFailedTitle, InviteFailedBody);

    /// <summary>
    /// Filled only by DefaultInvite after a successful request and read only by DefaultInviteSent,
    /// so replacing one of the two hooks alone leaves the sent mark out of step with the invites.
    /// Held in memory, not saved.
    /// </summary>
    private static readonly HashSet<string> s_invited = new(StringComparer.Ordinal);

    private static bool DefaultInviteSent(VxUserModel u) => s_invited.Contains(u.Id);

    private static void DefaultInvite(VxUserModel u, Action ok, Action err)
    {
        // Without the friend service, err runs before this method returns, so callers must be
        // ready for an immediate answer.
        if (Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<ISocialModuleFriendService>() is not VxNakamaFriendService s) { err(); return; }
        s.Api.AddFriend(u.Id, done =>
        {
            // The id is stored before ok runs, so a callback that asks HasInviteBeenSent already
            // gets true.
            if (done) { s_invited.Add(u.Id); ok(); }
            else err();
        });
    }

    /// <summary>
    /// Goes by the runtime type alone; null counts as not a friend.
    /// </summary>
    public static bool IsFriend(VxUserModel? u) => u is VxUserModel.Friend;

    public static bool IsBuiltInFriend(VxUserModel? u) => u is VxUserModel.Friend { ProfileType: 1 };

    public void SetupUI()
    {
        // A second call reuses the nodes and only refreshes their content. BuildScreen sets all
        // four labels, which is what the null-forgiving accesses below rely on.
        if (screen is null) BuildScreen();
        // With no user, an empty model fills the labels instead of the setup failing.
        var u = user ?? new VxUserModel();
        nameLabel!.Text = u.UserMetaName;
        scoreLabel!.Text = Decimal(u.Score);
        // The label shows the level worked out from the star count, not the stars themselves.
        starsLabel!.Text = Decimal(PlayerLevelManager.GetCurrentLevel(u.StarCount));
        ravoviduPowerLabel!.Text = Decimal(u.RavoviduPower);
        Component_Vitr_CampProfilePic.Apply(photoImage, u.ProfilePicUrl);
        RefreshInvite();
        if (scoreIcon is { } icon)
        {
            // Shown again on the next frame, laid out beside its fresh number.
            icon.SetActive(false);
            // The callback holds the node itself and checks that it is alive, because the camp may
            // be gone by the next frame.
            Zarvo.Framework.Core.DelayedCall.CallFrameDelayed(1, () => { if (icon.IsAlive()) icon.SetActive(true); });
        }
        if (LockStates.ScrollLockActive) LockStates.ScrollLockActive = false;
    }

    /// <summary>A friend gets neither mark; anyone else the button until an invite went, then the sent mark.</summary>
    private void RefreshInvite()
    {
        bool friend = IsFriend(user);
        // The hook is asked only for a known user who is not a friend. With no user, both flags
        // are false and the invite button shows, but InviteFriendFromCamp returns at once on a
        // click.
        bool sent = !friend && user is not null && HasInviteBeenSent(user);
        inviteButton?.SetActive(!friend && !sent);
        inviteSent?.SetActive(!friend && sent);
    }

    public void InviteFriendFromCamp()
    {
        if (user is not { } u) return;
        // The marks switch before the request goes out. This blocks a second click while it runs,
        // and it must come first because the err callback can run inside the InviteFriend call and
        // would otherwise have its restored button hidden again.
        inviteButton?.SetActive(false);
        inviteSent?.SetActive(true);
        InviteFriend(u, () =>
        {
            AudioManager.Play(SoundClipId.SFX_Friend_AddFriend, 1f);
            VxAnalyticsHelper.SendFriendsEvent("add_friend", u.Id, u.Tag);
        }, () =>
        {
            // The error is shown even if the player has left the camp meanwhile; only the node
            // updates after it need the camp to exist.
            ShowGenericError();
            if (IsDestroyed) return;
            inviteButton?.SetActive(!IsFriend(u));
            inviteSent?.SetActive(!IsFriend(u) && HasInviteBeenSent(u));
        });
    }

    /// <summary>Nothing for the built-in camp or while reporting is off.</summary>
    public bool OnReportClicked()
    {
        if (user is null || IsBuiltInFriend(user) || !KorvaneAppConfig.FRIEND_REPORTING_ENABLED) return false;
        // False therefore also covers a popup that did not open; the report button ignores the
        // result.
        return ShowBlockOrReportUserPopup(user);
    }

    private void BuildScreen()
    {
        screen = UiRoot.Create(ScreenName);
        screen.Node.SetParent(Node, worldPositionStays: false);
        var top = screen.Node;
        var card = Panel(top, "Card", "Panel", new Vector3(-800, 560, 0), 880, 230);
        var frame = Panel(card, "Picture", "Panel_Blue", new Vector3(-290, 0, 0), 170, 170);
        var pic = new SceneNode("ProfilePic", frame);
        photoImage = pic.AddComponent<UiSprite>();
        photoImage.SpriteName = Component_Vitr_CampProfilePic.DefaultPicture;
        // Panel gives the frame depth 2, so the picture lands on 3, above its frame and below the
        // labels at 4.
        photoImage.Width = 150; photoImage.Height = 150; photoImage.Depth = frame.GetComponent<UiSprite>() is { } back ? back.Depth + 1 : 3;
        Component_Vitr_CampProfilePic.AddFrames(photoImage, false);
        nameLabel = Label(card, "Name", new Vector3(120, 62, 0), 52, 560, new Color(0.25f, 0.18f, 0.1f), TextAlignment.MiddleLeft);
        // The node kept as the score icon is the caption label, so SetupUI hides the caption for a
        // frame while the number stays visible.
        scoreIcon = Stat(card, new Vector3(-60, -40, 0), ScoreTerm, out scoreLabel).Node;
        Stat(card, new Vector3(130, -40, 0), LevelTerm, out starsLabel);
        Stat(card, new Vector3(330, -40, 0), PowerTerm, out ravoviduPowerLabel);
        homeButton = WorldMapScene.Button(top, ScriptLocalization.GetOrTerm(HomeTerm), "Button_Blue", new Vector3(880, -560, 0), QuitCamp).Node;
        inviteButton = WorldMapScene.Button(top, ScriptLocalization.GetOrTerm(InviteTerm), "Button_Blue", new Vector3(880, 540, 0), InviteFriendFromCamp).Node;
        // Shares the invite button's position, and neither is hidden here, so RefreshInvite has to
        // run after the build.
        var sentPanel = Panel(top, "InviteSent", "Panel", new Vector3(880, 540, 0), 520, 100);
        Label(sentPanel, "Caption", new Vector3(0, 4, 0), 40, 500, new Color(0.25f, 0.18f, 0.1f), TextAlignment.MiddleCenter).Text = ScriptLocalization.GetOrTerm(InviteSentTerm);
        inviteSent = sentPanel;
        reportButton = WorldMapScene.Button(top, ScriptLocalization.GetOrTerm(ReportTerm), "Button_Blue", new Vector3(880, 420, 0), () => OnReportClicked()).Node;
        // With reporting off the button would do nothing, so it is left out.
        reportButton.SetActive(KorvaneAppConfig.FRIEND_REPORTING_ENABLED);
    }

    private static SceneNode Panel(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = SpriteType.Sliced; s.Width = w; s.Height = h; s.Depth = 2;
        return n;
    }

    private static UiLabel Label(SceneNode parent, string name, Vector3 pos, int size, int width, Color color, TextAlignment align)
    {
        var l = new SceneNode(name, parent) { LocalPosition = pos }.AddComponent<UiLabel>();
        // Markup is off because the name label shows text chosen by players, which should appear
        // as typed.
        l.Markup = MarkupDialect.None;
        l.FontSize = size; l.Color = color; l.Width = width; l.Height = size + 16; l.Depth = 4; l.Alignment = align;
        return l;
    }

    /// <summary>
    /// Stacks two labels around pos and returns the upper one: for y = -40 the caption sits at -18
    /// and the value at -62.
    /// </summary>
    private static UiLabel Stat(SceneNode parent, Vector3 pos, string term, out UiLabel value)
    {
        var caption = Label(parent, term, pos + new Vector3(0, 22, 0), 26, 200, new Color(0.45f, 0.35f, 0.25f), TextAlignment.MiddleCenter);
        caption.Text = ScriptLocalization.GetOrTerm(term);
        value = Label(parent, term + " Value", pos - new Vector3(0, 22, 0), 40, 180, new Color(0.25f, 0.18f, 0.1f), TextAlignment.MiddleCenter);
        return caption;
    }

    internal static void ResetScreenHooksForTests()
    {
        HasInviteBeenSent = DefaultInviteSent;
        InviteFriend = DefaultInvite;
        ShowBlockOrReportUserPopup = DefaultBlockOrReport;
        ShowGenericError = static () => FriendCampVisit.ShowDialog(InviteFailedTitle, InviteFailedBody);
        // The set is static, so without this an id invited in one test would still count as
        // invited in the next.
        s_invited.Clear();
    }
}
