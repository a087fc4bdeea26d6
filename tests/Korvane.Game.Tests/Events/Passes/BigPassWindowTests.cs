using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.EventData;

namespace Zarvo.Korvane.Tests.Events.Passes;

/// <summary>The big pass window's reward looks and a claim made from a stage cell.</summary>
public sealed class BigPassWindowTests : BigPassFixture
{
    private HeadlessHost? host;

    public override void Dispose()
    {
        host?.Dispose();
        base.Dispose();
    }

    private void RunPass(int points)
    {
        Assert.True(BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null));
        Points(points);
    }

    private static int PointOf(int stage) => BigPassCheckManager.GetFreeRewardByStage(stage)!.Point;

    [Theory]
    // stage, paid, reached, claimed, coupon → look
    [InlineData(1, false, true, false, false, BigPassRewardLook.Claimable)]
    [InlineData(2, false, false, false, false, BigPassRewardLook.Locked)]
    [InlineData(1, false, true, true, false, BigPassRewardLook.Claimed)]
    [InlineData(1, true, true, false, false, BigPassRewardLook.PaidLocked)]   // reached, but no coupon
    [InlineData(2, true, false, false, false, BigPassRewardLook.PaidLocked)]  // neither
    [InlineData(1, true, true, false, true, BigPassRewardLook.Claimable)]     // the coupon opens the paid track
    [InlineData(2, true, false, false, true, BigPassRewardLook.Locked)]
    [InlineData(1, true, true, true, true, BigPassRewardLook.Claimed)]
    public void A_reward_looks_locked_claimable_claimed_or_paid_locked(int stage, bool paid, bool reached, bool claimed, bool coupon, BigPassRewardLook look)
    {
        RunPass(0);
        Points(reached ? PointOf(stage) : PointOf(stage) - 1);
        BigPassCheckManager.IsBuyGoldCoupon = coupon;
        if (claimed) (paid ? BigPassCheckManager.HighLevelClaimedList : BigPassCheckManager.NormalClaimedList).Add(stage);
        var reward = paid ? BigPassCheckManager.GetPayRewardByStage(stage)! : BigPassCheckManager.GetFreeRewardByStage(stage)!;
        Assert.Equal(look, BigPassCheckWindow.LookOf(reward));
    }

    private BigPassCheckWindow OpenWindow()
    {
        host = HeadlessHost.Start();
        BigPassCheckWindow.Show();
        host.Step(2);
        var window = PopupLayer.Ensure().Manager.GetCachedPopup(BigPassCheckWindow.Template) as BigPassCheckWindow;
        Assert.NotNull(window);
        return window!;
    }

    [Fact]
    public void A_claim_button_of_a_cell_claims_its_stage_once_and_the_cell_shows_it_claimed()
    {
        RunPass(0);
        Points(PointOf(1));
        var window = OpenWindow();
        Assert.Equal(BigPassCheckManager.GetBigPassCheckRewards()!.Count, window._bigPassCheckCells.Count);
        var free = window._bigPassCheckCells[0].BigPassCheckIcons[0];
        var paid = window._bigPassCheckCells[0].BigPassCheckIcons[1];
        Assert.True(free.ClaimButton!.Node.ActiveSelf);
        Assert.False(paid.ClaimButton!.Node.ActiveSelf);
        Assert.False(window._bigPassCheckCells[1].BigPassCheckIcons[0].ClaimButton!.Node.ActiveSelf);
        Assert.Equal(1, Component_Vitr_BigPassCheck.ReceiveCount);

        free.OnClaim();
        free.OnClaim(); // a double tap
        Assert.Equal([1], BigPassCheckManager.NormalClaimedList);
        Assert.Single(grantSaves);
        Assert.Equal(BigPassRewardLook.Claimed, free.Look);
        Assert.False(free.ClaimButton.Node.ActiveSelf);
        Assert.True(free.ClaimedObject!.ActiveSelf);
        Assert.Equal(0, Component_Vitr_BigPassCheck.ReceiveCount);
    }

    [Fact]
    public void Claimed_objects_are_revealed_once_when_the_window_hides_not_under_it()
    {
        int reveals = 0;
        BigPassCheckManager.RevealStageReward = () => reveals++;
        RunPass(0);
        Points(PointOf(2));
        var window = OpenWindow();
        window._bigPassCheckCells[0].BigPassCheckIcons[0].OnClaim();
        window._bigPassCheckCells[1].BigPassCheckIcons[0].OnClaim();
        Assert.Equal(2, delivered.Count);
        Assert.Equal(0, reveals);
        Assert.True(window.IsVisible);
        window.Close();
        host!.Step(2);
        Assert.Equal(1, reveals);
        BigPassCheckManager.ClaimStage(3, false); // not reached: nothing
        Assert.Equal(1, reveals);
    }

    [Fact]
    public void A_paid_reward_without_the_coupon_claims_nothing_and_after_the_coupon_it_claims()
    {
        RunPass(0);
        Points(PointOf(1));
        var window = OpenWindow();
        var paid = window._bigPassCheckCells[0].BigPassCheckIcons[1];
        paid.OnClaim();
        Assert.Empty(BigPassCheckManager.HighLevelClaimedList);
        Assert.True(window._buyGoldCouponButton!.Node.ActiveSelf);

        BigPassCheckManager.OnGoldCouponBought(VxEventManager.eventDefinition!.GoldCouponGamixID!);
        host!.Step(1); // the coupon arrives while the window shows
        Assert.False(window._buyGoldCouponButton.Node.ActiveSelf);
        Assert.Equal(BigPassRewardLook.Claimable, paid.Look);
        paid.OnClaim();
        Assert.Equal([1], BigPassCheckManager.HighLevelClaimedList);
    }

    [Fact]
    public void Cells_are_made_again_for_a_pass_under_another_ID()
    {
        RunPass(0);
        var window = OpenWindow();
        var first = window._bigPassCheckCells[0];
        window.Refresh();
        Assert.Same(first, window._bigPassCheckCells[0]);
        BigPassCheckManager.BigPassCheckId = "other";
        window.Refresh();
        Assert.NotSame(first, window._bigPassCheckCells[0]);
    }
}
