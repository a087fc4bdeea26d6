using System.Globalization;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>The rewarded-video offer on the camp's oldest skippable goal, for players in the extra video placements test.</summary>
public static partial class GoalManager
{
    public const string k_lastRVQuestCompletedKey = "last_rv_attached_quest_completed";
    public const string k_minQuestAgeKey = "min_quest_age";

    /// <summary>The variant data of the extra video placements test, when the player is in it.</summary>
    public static Func<string?> RVPlacementVariantData = () =>
        AbstractTestImpl.RegisteredTestWithSlug(AdditionalRVPlacementsABTest.AB_TEST_KEY)?.VariandDataAsStr;

    /// <summary>Whether a rewarded video can be shown now.</summary>
    public static Func<bool> RewardedVideoReady = static () => VxAds.CanShowRewardedVideo();

    private static IPersistencyService? KeyValues => ServiceLocator.Instance.TryGetService<IPersistencyService>();

    /// <summary>Seconds from 1970 to the last completion of a goal with a video attached; 0 when never.</summary>
    public static long LastRVQuestCompletedSeconds() =>
        KeyValues is { } store ? (uint)store.GetInt(k_lastRVQuestCompletedKey, 0) : 0;

    /// <summary>Keeps the time a goal with a video attached was completed (unsigned seconds, so it holds until 2106).</summary>
    public static void StoreRVQuestCompleted(DateTime utcNow)
    {
        long seconds = Math.Clamp((long)(utcNow - Goal.TimeZero).TotalSeconds, 0, uint.MaxValue);
        KeyValues?.SetInt(k_lastRVQuestCompletedKey, unchecked((int)(uint)seconds), true);
    }

    /// <summary>
    /// Attaches a rewarded video to the oldest skippable goal of the camp, when the test says goals that old may have
    /// one and no goal with a video was completed today.
    /// </summary>
    public static void CheckForRVCandidates()
    {
        if (CurrentGoals.Count == 0 || !InPowerHome) return;
        Goal? candidate = null;
        int candidateIndex = -1;
        for (int i = 0; i < CurrentGoals.Count; i++)
        {
            var g = CurrentGoals[i];
            EngineLog.Info("[GOAL MANAGER] Checking goal: " + g.LocalID);
            // Ages compared by their assignment dates, so one reading of the clock decides equal ages.
            if (g.SkipCostGems < 1 || candidate is not null && g.AssignmentDate > candidate.AssignmentDate) continue;
            candidate = g;
            candidateIndex = i;
            EngineLog.Info("[GOAL MANAGER] This is an old skippable goal: " + g.LocalID);
        }
        if (candidate is null || PowerLevel() is not { } level || !level.IsHomeLevel()) return;
        if (MinQuestAge(RVPlacementVariantData()) is not { } minAgeDays) return;

        var now = global::Korvane.Engine.Clock.UtcNow.UtcDateTime;
        int days = (int)(now - Goal.TimeZero.AddSeconds(LastRVQuestCompletedSeconds())).TotalDays;
        EngineLog.Info("[GOAL MANAGER] Oldest goal (" + candidate.LocalID + ") is: " + candidate.AgeInDays.ToString("0.##", CultureInfo.InvariantCulture));
        EngineLog.Info("[GOAL MANAGER] It's been " + days.ToString(CultureInfo.InvariantCulture) + " day(s) since last RV quest is completed.");
        EngineLog.Info("[GOAL MANAGER] Current RV attached goal is: " + (RVAttachedGoal?.LocalID ?? "none"));
        if (days <= 0 || candidate.AgeInDays < minAgeDays) return;
        if (RVAttachedGoal is null) candidate.AttachRV();
        if (RewardedVideoReady()) GoalHud.ShowWatchVideo(candidateIndex);
    }

    /// <summary>The test's minimum goal age in days; none when the variant data do not hold it (a bad text is reported).</summary>
    public static int? MinQuestAge(string? variantJson)
    {
        if (string.IsNullOrEmpty(variantJson)) return null;
        try
        {
            using var doc = JsonDocument.Parse(variantJson);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(k_minQuestAgeKey, out var v)) return null;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
            if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return n;
            GuiManager.ErrorMessage("The video placements test's " + k_minQuestAgeKey + " is no whole number: " + v.GetRawText());
            return null;
        }
        catch (JsonException e)
        {
            GuiManager.ErrorMessage("The video placements test's variant data do not read: " + e.Message);
            return null;
        }
    }
}
