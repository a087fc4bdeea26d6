using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The repair of a challenge level that lost its way forward (its waiting fog area is gone while living land lies
/// beyond its zone): a HUD button offers to rebuild the level, re-enters it and gives 30 energy. The energy is
/// given once for each broken state of a level, so a level that keeps breaking the same way cannot be farmed.
/// </summary>
public static class FixChallengeLevel
{
    public const int _rewardEnergy = 30;
    private const string PrefsKey = "sttg/challenge/fixedStates";

    /// <summary>The fix button's visibility; the HUD's stand-in button follows it.</summary>
    public static Action<bool> ShowFixButton = on => ChallengeClockView.ShowFixButton(on);
    public static Action<PopupDefinition> ShowDialog = d => { if (PopupManager.Exists) PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK); };
    public static Func<string, bool> ReEnter = id => WorldMapManager.TryEnterLevelAndChargeProperEnergyCost(id, false);

    /// <summary>At level-ready: hides the button, and shows it again when the challenge level reports itself broken.</summary>
    public static void ExistKeyObj()
    {
        ShowFixButton(false);
        if (Game.InAChallengeArea && Game.CurrentLevel is { } level && level.IsLevelError()) ShowFixButton(true);
    }

    /// <summary>The fix button: the one-button dialog, whose confirm rebuilds the level.</summary>
    public static void OnClickFixButton()
    {
        ShowDialog(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.GetOrTerm("Dialogs/Level_Wrong_Repair_Title"), ScriptLocalization.GetOrTerm("Dialogs/Level_Wrong_Repair_Body"),
            ScriptLocalization.GetOrTerm(ModalGeneric1ButtonDefinition.OkayTerm), true, null, Repair));
    }

    /// <summary>Rebuilds the current level; the energy comes with the first repair of this broken state only.</summary>
    public static void Repair()
    {
        ShowFixButton(false);
        if (Game.CurrentLevel is not { } level) return;
        string state = StateKey(level);
        Game.DeleteCurrentLevel = true;
        level.ResetZoneData();
        ReEnter(level.ID);
        if (!RememberRepaired(state))
        {
            EngineLog.Info("[Challenge] " + level.ID + " was repaired in this state before; no energy this time.");
            return;
        }
        Currencies.UpdateCurrencyAmount(CurrencyID.Energy, _rewardEnergy, false, false);
    }

    /// <summary>What a broken level looks like: its id, its zone, the zone and fog it waits on.</summary>
    public static string StateKey(Level level) =>
        level.ID + "/" + level.CurrentZone.ToString(CultureInfo.InvariantCulture) + "/" + level.WaitUnlockZoneId.ToString(CultureInfo.InvariantCulture)
        + "/" + level.WaitUnlockFogAreaId;

    /// <summary>Adds the state to the repaired ones kept in the preferences; false when it was there already.</summary>
    private static bool RememberRepaired(string state)
    {
        var known = Preferences.GetString(PrefsKey).Split('|', StringSplitOptions.RemoveEmptyEntries);
        if (Array.IndexOf(known, state) >= 0) return false;
        Preferences.SetString(PrefsKey, known.Length == 0 ? state : string.Join("|", known) + "|" + state);
        return true;
    }

    internal static void ResetForTests()
    {
        ShowFixButton = on => ChallengeClockView.ShowFixButton(on);
        ShowDialog = d => { if (PopupManager.Exists) PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK); };
        ReEnter = id => WorldMapManager.TryEnterLevelAndChargeProperEnergyCost(id, false);
        if (Engine.IsRunning) Preferences.DeleteKey(PrefsKey);
    }
}
