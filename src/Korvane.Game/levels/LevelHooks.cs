using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// What the running level asks of screens and subsystems that are not part of this build yet (visiting creatures,
/// enemies, the challenge controller, the zone HUD, the decoration, the defeat headline) and of the switch of place.
/// Each is a replaceable call with a quiet default; the owners install the real ones.
/// </summary>
public static class LevelHooks
{
    public enum Destination { WorldMap, Home }

    /// <summary>Creatures brought into this level from a camp.</summary>
    public static Func<IReadOnlyList<object>> VisitingCreatures = null!;
    public static Action<object> SendCreatureHome = null!;
    public static Func<int> LivingEnemyCount = null!;
    public static Action<int> ForceEnemies = null!;
    public static Func<DrawnObject, bool> IsSelected = null!;
    public static Func<bool> AdIsPlaying = null!;
    public static Func<bool> AnyPopupShowing = null!;

    /// <summary>Credits a reward as a currency or delivers its objects onto the board.</summary>
    public static Action<string, int> DeliverReward = null!;

    public static Action DeactivateChallenge = null!;
    public static Action<bool> SetChallengePaused = null!;
    /// <summary>Starts the challenge of a challenge zone (the argument: the level was won before).</summary>
    public static Action<bool> StartChallenge = null!;

    public static Action SetupZoneUI = null!;
    public static Action<int> SetDecorationBridgeState = null!;
    public static Action ShowDefeatHeadline = null!;
    public static Action<float> FadeCameraOut = null!;
    public static Action FadeOutMusic = null!;
    public static Action<string> PlaySound = null!;
    public static Action<LevelData> PlayLevelCompleteSound = null!;

    /// <summary>
    /// The won level waits for its take-home step: the HUD finishes it at once when there is nothing to pick, else the
    /// take-home menu of the level's zone opens and finishes it as it closes.
    /// </summary>
    public static Action<Level> SetUpBringHomeMenu = null!;

    /// <summary>The celebration banner of a won level, over the healed land.</summary>
    public static Action<Level> ShowWinBanner = null!;

    /// <summary>Shows a popup by name; screens not built yet stand in through the popup layer.</summary>
    public static Action<string, PopupAdditionMode> ShowPopup = null!;

    /// <summary>The general reward popup with the names and counts delivered.</summary>
    public static Action<List<string>, List<int>> ShowRewardPopup = null!;

    public static Action<string> SendAppEvent = null!;
    /// <summary>The reward-claim report (its step and the names claimed).</summary>
    public static Action<string, string> SendRewardClaim = null!;

    /// <summary>The level is done: the game switches place (the scene switch saves or deletes its board).</summary>
    public static Action<Level, Destination> LeaveLevel = null!;

    /// <summary>Going home, once the shell offers it.</summary>
    public static Action<bool> RequestLoadHome = null!;

    /// <summary>Whole seconds since 1970 in UTC.</summary>
    public static Func<long> UtcNowSeconds = null!;

    static LevelHooks() => SetDefaults();

    internal static void ResetForTests() => SetDefaults();

    private static void SetDefaults()
    {
        VisitingCreatures = () => Array.Empty<object>();
        SendCreatureHome = _ => { };
        LivingEnemyCount = () => 0;
        ForceEnemies = _ => { };
        IsSelected = _ => false;
        AdIsPlaying = () => false;
        AnyPopupShowing = () => PopupManager.Exists && PopupManager.Instance is { AreAnyPopupsShowing: true };
        DeliverReward = (name, count) =>
        {
            if (GeneralRewardPopup.AddFakeMonetaryResources(name, count)) return;
            DrawnObject.CreateAwardDistribution(name, count, "Loot_Rucksack_1_Root", false, true, "Script/Level_OrbRewardsLable");
        };
        DeactivateChallenge = () => VxChallengeLevelController.Current?.Deactivate();
        SetChallengePaused = paused => VxChallengeLevelController.Current?.SetPaused(paused);
        LevelData.ChallengeDeactivate = () => VxChallengeLevelController.Current?.Deactivate();
        StartChallenge = _ => { };
        SetupZoneUI = () => { };
        SetDecorationBridgeState = zone => LevelDecoration.Current?.UpdateBridgeState(zone);
        SetUpBringHomeMenu = level =>
        {
            InLevel_UIEventHandler.SetUpBringHomeMenuState();
            if (level.CompletedState != LevelCompleteStateID.BringHomeMenu || !InLevel_UIEventHandler.ShouldShowBringHomeMenu()) return;
            if (BringHomeStep.IsClosedFor(level, BringHomeStep.WonZone(level))) return;
            // A menu that is open, or the last zone's popup that opens one, ends the step as it closes.
            if (Component_Vitr_BringHomeMenu.Showing is not null) return;
            if (Scenes.FindFirst<Component_CompleteZonePopup>() is { IsVisible: true }) return;
            if (PopupManager.Exists && PopupManager.Instance is { } popups)
                popups.ShowPopup(new Component_Vitr_BringHomeMenuPopupDefinition(BringHomeStep.WonZone(level)), PopupAdditionMode.STACK);
            else BringHomeStep.Finish();
        };
        ShowWinBanner = level =>
        {
            if (PopupManager.Exists && PopupManager.Instance is { } popups)
                popups.ShowPopup(new VictoryDefinition(Component_VictoryPopup.LevelWonTerm), PopupAdditionMode.STACK);
        };
        ShowDefeatHeadline = () => { };
        FadeCameraOut = static seconds => Tween.FadeCameraOut(seconds);
        FadeOutMusic = MusicManager.FadeOutDefault;
        PlaySound = name => { if (Enum.TryParse<SoundClipId>(name, out var clip)) AudioManager.Play(clip); };
        PlayLevelCompleteSound = data => PlaySound(data.LevelCompleteSoundName);
        ShowPopup = (name, mode) =>
        {
            if (PopupManager.Exists && PopupManager.Instance is { } popups) popups.ShowPopup(name, mode);
            else EngineLog.Info("[Level] Popup " + name + " (no popup layer).");
        };
        ShowRewardPopup = (names, counts) =>
        {
            if (PopupManager.Exists && PopupManager.Instance is { } popups)
                popups.ShowPopup(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetTemporaryDic, 2, names, counts), PopupAdditionMode.STACK);
        };
        SendAppEvent = ThinkingAnalyticsCustom.SendAppEvent;
        SendRewardClaim = static (step, names) => VxAnalyticsHelper.SendRewardClaimEvent([names], step);
        RequestLoadHome = fallbackToWorld => Game.Instance?.Request_LoadHome(fallbackToWorld);
        LeaveLevel = (_, to) =>
        {
            if (to == Destination.WorldMap) Game.Request_LoadWorldMap(false);
            else RequestLoadHome(false);
        };
        UtcNowSeconds = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    }
}
