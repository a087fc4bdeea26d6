/*
 * Shows how far shared invitations have come and turns a due reward into a creature dropped in the
 * camp. While enabled, a routine rewrites only the top label each second; the icon, bar and counts
 * change only through UpdateUI, which a caller has to run. UpdateUI ends by trying a claim, and a
 * successful reply awards the creature and runs UpdateUI again, so several due rewards are claimed
 * one after another. The reward id that UpdateUI stores is the one the award later drops.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The hub's progress towards the friend creature: every four shared invitations earn one, claimed as soon as it
/// is due and dropped into the camp through the store orb. While the invitations cool down it shows the time left.
/// </summary>
public sealed class Component_Vitr_SocialRavoviduProgress : Component
{
    /// <summary>
    /// Used here only for the "left" text; whether a claim is allowed is the service's decision.
    /// </summary>
    public const int SocialRavoviduClaimLimit = 9;
    public const string DescTerm = "Dialogs/Friend_Social_Ravovidu_Desc_Short", LeftTerm = "Script/Smart_Timed_Shop_Quantity_Left";

    public Component_Vitr_DrawnObjectIcon? RewardIcon;
    public UiLabel? ProgressLabel, progressFillLabel, RavovidusLeft;
    public UiProgressBar? ProgressFill;
    public string _rewardId = "";
    public bool isStoreOrb;
    /// <summary>
    /// True from sending a claim until its reply, so that UpdateUI calls in between cannot send a
    /// second one.
    /// </summary>
    private bool _claiming;
    private Routine? _cooldown;

    private static ISocialModuleFriendService? Service => VxFriendUtils.Service;

    protected override void OnEnable() => _cooldown = StartRoutine(RefreshInviteCooldown());

    protected override void OnDisable()
    {
        // OnEnable starts a new loop each time, so the old one is stopped here to keep a single
        // loop per component.
        StopRoutine(_cooldown);
        _cooldown = null;
    }

    /// <summary>Every second while shown: the cooldown's time left, or what the invitations are for.</summary>
    public IEnumerator RefreshInviteCooldown()
    {
        var second = new WaitForSeconds(1);
        while (true)
        {
            // Runs before the first wait, so the label is right as soon as the component is
            // enabled.
            ShowCooldown();
            yield return second;
        }
    }

    private void ShowCooldown()
    {
        if (ProgressLabel is null) return;
        ProgressLabel.Text = Service is { } s && s.IsSocialInviteInCooldown() ? s.GetFormattedInviteCooldown() : ScriptLocalization.GetOrTerm(DescTerm);
    }

    /// <summary>Fills the bar, the count and what is still to be had, then claims a creature when one is due.</summary>
    public void UpdateUI()
    {
        var me = Service?.GetMyUserModel();
        // The profile's count comes first, then the service's own count, then 0 when there is no
        // service; without a profile the claimed count is 0.
        int sent = me?.InvitesSent ?? Service?.GetSocialInvitesSent() ?? 0, claimed = me?.RewardsClaimed ?? 0;
        _rewardId = VxFriendUtils.FriendCreature;
        // The icon is rebuilt only when the creature differs from the one it shows, so repeated
        // calls leave it alone.
        if (RewardIcon is not null && RewardIcon.BlueprintNameOfDrawnObject != _rewardId && VxNakamaFriendService.IsObjectKind(_rewardId))
            DrawnObject.CreateIcon_ForVitr(_rewardId, RewardIcon, false);
        // A quarter per invitation: 3 sent gives 0.75, and 6 sent gives 1.5, held at 1.
        if (ProgressFill is not null) ProgressFill.Value = Math.Clamp(sent * 0.25f, 0, 1);
        if (progressFillLabel is not null)
            progressFillLabel.Text = sent.ToString(CultureInfo.InvariantCulture) + "/" + VxNakamaFriendService.INVITE_LIMIT.ToString(CultureInfo.InvariantCulture);
        // With 2 claimed the text says 7; the Max keeps a count above the limit from showing a
        // negative number.
        if (RavovidusLeft is not null)
            RavovidusLeft.Text = ScriptLocalization.GetOrTerm(LeftTerm).Replace("{0}", Math.Max(SocialRavoviduClaimLimit - claimed, 0).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        ShowCooldown();
        TryClaimRavovidu();
    }

    /// <summary>Claims the friend creature when four invitations are counted; one claim at a time.</summary>
    public void TryClaimRavovidu()
    {
        if (Service is not { } s || _claiming) return;
        if (!VxFriendUtils.IsConnectionActive()) { VxFriendUtils.ShowGenericError(); return; }
        if (!s.CanClaimSocialRavovidu()) return;
        _claiming = true;
        s.TryClaimSocialRavovidu(ok =>
        {
            // Cleared before anything else: a failed claim can then be tried again, and the
            // UpdateUI call below can start the next claim.
            _claiming = false;
            if (!ok) { VxFriendUtils.ShowGenericError(); return; }
            AwardRavovidu();
            // The reply may come after the node is gone, so the labels are refilled only while it
            // lives.
            if (Node.IsAlive()) UpdateUI();
            VxAnalyticsHelper.SendFriendsEvent("get_social_ravovidu", null, null);
        });
    }

    public void AwardRavovidu()
    {
        // Relies on UpdateUI having set the reward id. The drop starts from the icon, or from this
        // node when there is none, and the flag is raised only if something was dropped.
        if (VxFriendUtils.DropGiftsInCamp([_rewardId], RewardIcon?.Node ?? Node) > 0) isStoreOrb = true;
        AudioManager.Play(SoundClipId.SFX_Friend_SocialRavoviduGet);
    }

    public void OnSocialRavoviduClicked() { }

    /// <summary>
    /// Makes the node tree and wires the fields but fills in no progress; that waits for UpdateUI.
    /// </summary>
    internal static Component_Vitr_SocialRavoviduProgress Build(SceneNode parent, Vector3 pos)
    {
        var n = new SceneNode("SocialRavoviduProgress", parent) { LocalPosition = pos };
        var w = n.AddComponent<Component_Vitr_SocialRavoviduProgress>();
        D.Sprite(n, "Panel", Vector3.Zero, 760, 120, SpriteType.Sliced, 3).Color = new Color(1, 1, 1, 0.6f);
        var icon = new SceneNode("RewardIcon", n) { LocalPosition = new Vector3(-320, 0, 0) };
        var host = icon.AddComponent<UiSpriteHost>(); host.Width = 100; host.Height = 100; host.Depth = 5;
        w.RewardIcon = icon.AddComponent<Component_Vitr_DrawnObjectIcon>();
        w.ProgressLabel = D.Label(n, "ProgressLabel", 28, D.Ink, new Vector3(20, 32, 0), 560, 44);
        var bar = new SceneNode("ProgressFill", n) { LocalPosition = new Vector3(-20, -22, 0) };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, 420, 32, SpriteType.Sliced, 4);
        var fill = D.Sprite(bar, "Bar_Fill", Vector3.Zero, 420, 32, SpriteType.Sliced, 5);
        w.ProgressFill = bar.AddComponent<UiProgressBar>();
        w.ProgressFill.Background = back; w.ProgressFill.Foreground = fill;
        // Depth 6 keeps the count readable above the frame at 4 and the fill at 5.
        w.progressFillLabel = D.Label(bar, "progressFillLabel", 26, Color.White, Vector3.Zero, 200, 32);
        w.progressFillLabel.Depth = 6;
        w.RavovidusLeft = D.Label(n, "RavovidusLeft", 28, D.Ink, new Vector3(290, -22, 0), 160, 44);
        return w;
    }
}
