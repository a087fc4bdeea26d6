using System.Collections;
using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

/// <summary>
/// The camp's creature power: every counting object adds its power once as it initialises and takes it off when it
/// is destroyed, so the total is the sum over the board. Away from the camp the saved home statistics answer.
/// </summary>
public partial class DrawnObject
{
    /// <summary>The camp's creature power in this scene; 0 after every scene change.</summary>
    public static int TotalRavoviduPower;

    /// <summary>The part of <see cref="TotalRavoviduPower"/> that came from objects restored from the save.</summary>
    public static int TotalRavoviduPower_LoadedFromSave;

    /// <summary>Set when the total changes through an object; the power display clears it.</summary>
    public static bool RavoviduPowerChanged;

    /// <summary>With <see cref="RavoviduPowerHeadlineStyleID.SpecificToEveryRavovidu"/> each new counting object shows its own text.</summary>
    public static RavoviduPowerHeadlineStyleID RavoviduPowerHeadlineStyle = RavoviduPowerHeadlineStyleID.OverallDelta;

    /// <summary>Delay before a new object's own power text shows.</summary>
    public const float k_powerTextDelay = 4f;

    /// <summary>Milestone and analytics listeners of a fresh power gain at home (object, new total).</summary>
    public static Action<DrawnObject, int>? OnNewRavoviduPowerTracked;

    /// <summary>Listeners of every new total (previous, new): live events, seasons and attribution subscribe here.</summary>
    public static Action<int, int>? OnTotalRavoviduPowerChanged;

    // What this object added, so the reduction takes off exactly that even if the object changed state since.
    private int m_powerCounted;

    /// <summary>Icons and draw-only objects never count.</summary>
    public bool ShouldCountRavoviduPower =>
        _matchState is not (MatchStateID.Icon or MatchStateID.DrawOnly) && (Definition?.HasRavoviduPower ?? false);

    /// <summary>Counts the object's power in, once per load; nothing in a friend's camp.</summary>
    public void TryTrackNewRavoviduPower()
    {
        if (m_ravoviduPowerTalliedThisLoad || Game.InFriendCamp) return;
        if (ShouldCountRavoviduPower)
        {
            int power = Definition!.RavoviduPower;
            m_powerCounted = power;
            AddRavoviduPower(power);
            RavoviduPowerChanged = true;
            if (!LoadedFromSave && Game.InAHomeArea)
            {
                OnNewRavoviduPowerTracked?.Invoke(this, TotalRavoviduPower);
                ThrowRavoviduPowerFloatingText();
            }
        }
        GuideManager.Instance.TryDoWorldMapGuide();
        m_ravoviduPowerTalliedThisLoad = true;
    }

    /// <summary>Takes off what the object added when it was counted.</summary>
    public void ReduceRavoviduPower()
    {
        if (m_powerCounted == 0 || Game.InFriendCamp) return;
        int power = m_powerCounted;
        m_powerCounted = 0;
        AddRavoviduPower(-power);
        RavoviduPowerChanged = true;
    }

    /// <summary>Changes the total and runs what follows a change of the camp's power.</summary>
    public void AddRavoviduPower(int amount)
    {
        int previous = TotalRavoviduPower;
        TotalRavoviduPower += amount;
        int total = TotalRavoviduPower;
        NotifyPowerListeners(previous, total);
        if (LoadedFromSave) TotalRavoviduPower_LoadedFromSave += amount;
        if (GoalManager.powerState == RavoviduPowerState.None) return;
        if (!Globals.ravoviduPowerChange && _matchState != MatchStateID.Matching)
            GoalManager.powerState = amount < 0 ? RavoviduPowerState.Reduce : RavoviduPowerState.Increase;
        GoalManager.TrySecondDayOffer();
        if (total >= 4) GuideManager.Instance.ShowRavoviduTip();
        if (amount > 0 && Game.InAHomeArea && !LoadedFromSave)
        {
            ThinkingAnalyticsCustom.FirebaseTrack_PowerLargeThen150(total);
            ThinkingAnalyticsCustom.KochavaTracK_ProsperityUp(total);
        }
        if (Game.InAHomeArea && total >= 30 && !VxPlayer.IsDeadBeat && !HasPaid)
        {
            VxPlayer.IsDeadBeat = true;
            if (InnerMetrics.IsInstalled)
            {
                var charges = InnerMetrics.HalfWayPay_Charge;
                for (int i = 0; i < charges.Count; i++) charges[i] = 1;
            }
        }
    }

    private static bool HasPaid => InnerMetrics.IsInstalled && InnerMetrics.NumPurchasesMade > 0;

    private static void NotifyPowerListeners(int previous, int total)
    {
        if (InnerMetrics.IsInstalled)
        {
            InnerMetrics.OnRavoviduPowerChanged(total);
            if (total > previous) AdjustEvents.OnRavoviduPowerIncrease(total);
        }
        OnTotalRavoviduPowerChanged?.Invoke(previous, total);
    }

    /// <summary>With the per-object headline style, the object's own power text shows over it after a delay.</summary>
    public void ThrowRavoviduPowerFloatingText()
    {
        if (RavoviduPowerHeadlineStyle != RavoviduPowerHeadlineStyleID.SpecificToEveryRavovidu || IsDestroyed) return;
        StartRoutine(Co_ThrowRavoviduPowerFloatingText());
    }

    public IEnumerator Co_ThrowRavoviduPowerFloatingText()
    {
        yield return new WaitForSeconds(k_powerTextDelay);
        if (IsDestroyed || !Verify()) yield break;
        FloatingText.CreateRavoviduPowerUp(this, Definition?.RavoviduPower ?? 0);
    }

    /// <summary>The camp's power from anywhere: the live total at home once loaded, else the saved statistics.</summary>
    public static int GetCampRavoviduPower(bool ignoreLevelsNotLoaded = false)
    {
        if (Game.InAHomeArea && Game.GameState != GameStateID.LoadingLevel && TotalRavoviduPower > 0) return TotalRavoviduPower;
        return TryGetCampRavoviduPower_FromSavedHomeStats(ignoreLevelsNotLoaded);
    }

    public static int TryGetCampRavoviduPower_FromSavedHomeStats(bool ignoreLevelsNotLoaded = false)
    {
        var id = AlternateGardenABTest.GardenName();
        if (LevelDataManager.LevelData.TryGetValue(id, out var level)) return level.HomeStats?.m_ravoviduPower ?? 0;
        if (!ignoreLevelsNotLoaded)
            GuiManager.ErrorMessage("Could not find level with ID: " + id + " "
                + string.Format(CultureInfo.InvariantCulture, "- levelData entries:{0} ", LevelDataManager.LevelData.Count)
                + string.Format(CultureInfo.InvariantCulture, "- app run time:{0}", Time.RealtimeSinceStartup));
        return 0;
    }

    /// <summary>Developer console: sets the total outright.</summary>
    internal static void CheatRavoviduPowerTo(int power)
    {
        int previous = TotalRavoviduPower;
        TotalRavoviduPower = power;
        NotifyPowerListeners(previous, power);
        GoalManager.RavoviduPowerChanged();
    }

    /// <summary>A new scene counts its power from zero.</summary>
    public static void ResetRavoviduPower()
    {
        TotalRavoviduPower = TotalRavoviduPower_LoadedFromSave = 0;
        RavoviduPowerChanged = false;
    }
}
