/*
 * Clears static state shared by every DrawnObject and by the tap and reward helpers, so that one
 * run's callbacks, recorded calls and replaced hooks do not leak into the next; a few fields are
 * set here directly, the rest through each class's own reset method.
 */
namespace Zarvo.Korvane;

public partial class DrawnObject
{
    /// <summary>Everything taps, orbs and rewards keep between runs, back to its start.</summary>
    internal static void ResetTapsAndRewardsForTests()
    {
        LevelUtils.levelStats.totalActivations = 0;
        AwardDistributionCallBack = null;
        ForgetPendingReveals();
        AwardDistributionComplete = null;
        awardDistributionDrawnObj = null;
        awardDistributionHomeDrawnObj = null;
        GuideMask.MaskUILock = false;
        LootOrb.ResetOrbsForTests();
        Component_OnTapBehavior.ResetForTests();
        // Besides emptying the recent lines, this puts the default sinks back, so a sink replaced
        // by a test stops receiving texts.
        TapFeedback.ResetForTests();
        CurrencyPickups.ResetForTests();
        CustomCalls.ResetForTests();
        ChestPopupStandIn.ResetForTests();
        ObjectInfoPopupStandIn.Closed = 0;
        Component_Vitr_ObjInfoPopup.ResetSendsForTests();
        VideoSnowFlakeManager.ResetCallsForTests();
        VxEggBankManager.ResetForTests();
        LandMarkManager.ResetForTests();
        LiveEventsStandIn.ResetForTests();
        ScratchCradCheckManager.ResetForTests();
        DailyQuestsStandIn.ResetForTests();
        PackageConfigureManger.ResetForTests();
        // The lookup runs at each call, not here, so a bundle service registered after this reset
        // is still found.
        Component_OnTapBehavior.Bundles = static () => Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<IBundleService>();
    }
}
