using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The gift packs' buttons in the HUD's activity column: the three-and-one gift while its offer runs, and the check-in
/// gift bag once the seven sign-in days are claimed and the bag is still for sale. Each shows the time left of its offer
/// and hides when the offer ends.
/// </summary>
public static class GiftHudButtons
{
    public const string ThreeAndOneName = "hud_button_threeAndOne", SignInGiftPackName = "SignInGiftPackButton";

    /// <summary>The buttons' own short names: the popups' titles are too long for a column button.</summary>
    public const string ThreeAndOneTerm = "Script/Hud_ThreeAndOne", CheckInBagTerm = "Script/Hud_CheckInBag";

    /// <summary>How long the check-in gift bag stays on sale after the last sign-in day was claimed.</summary>
    public const long CheckInBagSeconds = 24 * 3600;

    /// <summary>Seconds left of the check-in gift bag's offer after the seventh day was claimed.</summary>
    public static long GiftGagCountDown =>
        Math.Max(0, SevenDaySignInView.PlayerLastClaimSevenDayRewardTime + CheckInBagSeconds - ThreeAndOneView.Now());

    /// <summary>The check-in bag's button shows: at home, all seven days claimed, the bag unbought and on sale, time left.</summary>
    public static bool CheckInBagShown() =>
        Game.InAHomeArea && SevenDaySignInView.IsClaimedAllReward && !CheckInGiftGagView.IsPurchased && GiftGagCountDown > 0 && CheckInGiftGagView.OnSale();

    private static bool ThreeAndOneShown() => ThreeAndOneView.ButtonShown;
    private static long ThreeAndOneLeft() => ThreeAndOneView.GetCountDownTime;

    public static void Attach(InLevel_UIEventHandler hud)
    {
        if (hud.uiGrid?.Node is not { } grid) return;
        var follower = grid.AddComponent<GiftHudButton>();
        var three = ActivityColumn.Entry(grid, ThreeAndOneName, "Icon_SpecialOffer", ThreeAndOneTerm, ShowThreeAndOne, out _);
        follower.Add(three, ThreeAndOneShown, ThreeAndOneLeft);
        var bag = ActivityColumn.Entry(grid, SignInGiftPackName, "Icon_Welfare", CheckInBagTerm, ShowCheckInBag, out _);
        follower.Add(bag, CheckInBagShown, static () => GiftGagCountDown);
    }

    private static void ShowThreeAndOne() => PopupManager.Instance?.ShowPopup(new PopupDefinition(ThreeAndOneView.Template), PopupAdditionMode.STACK);

    private static void ShowCheckInBag() => PopupManager.Instance?.ShowPopup(new PopupDefinition(CheckInGiftGagView.Template), PopupAdditionMode.STACK);
}

/// <summary>
/// Follows the gift buttons from the activity grid (a hidden button runs nothing itself): each shown while its offer
/// says so, its caption the time left; a change of visibility lays the column out again.
/// </summary>
public sealed class GiftHudButton : Component
{
    private sealed class Entry
    {
        public SceneNode? Node;
        public Func<bool> Shown = static () => false;
        public Func<long> Left = static () => 0;
        public UiLabel? Caption;
        public long ShownSeconds = -1;
    }

    private readonly List<Entry> entries = new();
    private float nextCheck;

    public void Add(SceneNode button, Func<bool> isShown, Func<long> secondsLeft)
    {
        var caption = button.Find("Caption")?.GetComponent<UiLabel>();
        // The caption shows the time, not the button's name.
        if (caption?.Node.GetComponent<Localization_TextObjectToggler>() is { } text) text.Enabled = false;
        entries.Add(new Entry { Node = button, Shown = isShown, Left = secondsLeft, Caption = caption });
    }

    /// <summary>Checks the offers twice a second.</summary>
    protected override void Update()
    {
        nextCheck -= Time.DeltaTime;
        if (nextCheck > 0) return;
        nextCheck = 0.5f;
        bool moved = false;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Node is not { } node || node.IsDestroyed) continue;
            bool on = e.Shown();
            if (node.ActiveSelf != on) { node.SetActive(on); moved = true; }
            if (!on || e.Caption is null) { e.ShownSeconds = -1; continue; }
            long s = e.Left();
            if (s == e.ShownSeconds) continue;
            e.ShownSeconds = s;
            e.Caption.Text = ProgressMeter_TimeDown.TimeString(s);
        }
        if (moved) InLevel_UIEventHandler.Current?.RepositionButtonGrid();
    }
}
