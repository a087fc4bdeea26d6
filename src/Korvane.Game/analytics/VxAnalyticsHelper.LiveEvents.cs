using System.Text.Json;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The live-event, chest, egg, season, challenge, creature, friend and guidance reports.</summary>
public static partial class VxAnalyticsHelper
{
    // ------------------------------------------------------------------ live events

    public static void SendEventScoreEvent(string? eventName, GameActionTypeID type, string? itemId, int amount, int score) => Send("event_score", d =>
    {
        d["event_name"] = eventName!;
        d["type"] = type.ToString();
        d["item_id"] = itemId!;
        d["amount"] = Int(amount);
        d["score"] = Int(score);
    });

    /// <summary>New event currency crossed a reward tier; "tier_id" is the tier's stage plus one.</summary>
    public static void SendEventRewardEvent(string? eventName, int tierId, MatchObjectDefinition? def) => Send("event_reward", d =>
    {
        d["event_name"] = eventName!;
        d["tier_id"] = Int(tierId);
        addItemFields(d, def, 0);
    });

    public static void SendEventOverPopupEvent(bool taken, MatchObjectDefinition? def, long instanceId, float fraction, int gems) => Send("event_over_popup", d =>
    {
        _ = instanceId;
        d["taken"] = Bool(taken);
        d["fraction_of_tier_complete"] = Real(fraction);
        d["amount"] = Int(gems);
        addItemFields(d, def, 0);
    });

    /// <summary>The double-items popup was collected (with the three chosen objects) or rejected (without).</summary>
    public static void SendEventOverDoubleEvent(string? step, int[]? objectIndices, int totalObjects, int spin, int gems) => Send("event_double_popup", d =>
    {
        d["step"] = step!;
        d["spin_number"] = Int(spin);
        d["amount"] = Int(gems);
        d["total_objects"] = Int(totalObjects);
        if (objectIndices is null) return;
        for (int i = 0; i < 3 && i < objectIndices.Length; i++) d["object_" + (i + 1)] = Int(objectIndices[i]);
    });

    // ------------------------------------------------------------------ chests, eggs and claims

    public static void SendDailyQuestEvent(string? questId, string? step) => Send("daily_quest", d =>
    {
        d["quest_id"] = questId!;
        d["step"] = step!;
    });

    /// <summary>Reward objects appeared ("appear") or were dropped on the board ("claimed").</summary>
    public static void SendRewardClaimEvent(IEnumerable<string?>? blueprintNames, string? step) => Send("claim_rewards", d =>
    {
        d["payload"] = blueprintNames is null ? "" : string.Join(",", blueprintNames);
        d["step"] = step!;
    });

    public static void SendLockedChestTapEvent(IEnumerable<string?>? droppedIds, bool hasRemainingLoot) => Send("tap_locked_chest", d =>
    {
        d["blueprint_ids"] = JsonSerializer.Serialize(droppedIds ?? Array.Empty<string?>(), Zarvo.Framework.Core.VxJsonContext.Default.IEnumerableString);
        d["has_remaining_loot"] = Bool(hasRemainingLoot);
    });

    public static void SendLockedChestTapBonusEggEvent(IEnumerable<string?>? droppedIds) => Send("tap_locked_chest_bonus_egg", d =>
        d["blueprint_ids"] = JsonSerializer.Serialize(droppedIds ?? Array.Empty<string?>(), Zarvo.Framework.Core.VxJsonContext.Default.IEnumerableString));

    /// <summary>How many eggs the egg bank holds, for the egg-bank report.</summary>
    internal static Func<int> EggBankCount = () => VxEggBankManager.GetCollectedEggsCount();

    /// <summary>An egg picked in the egg choice ("select"), an egg-bank slot tapped ("tap") or a jewelled egg tapped ("collect").</summary>
    public static void SendEggBankEvent(string? step, string? levelId, MatchObjectDefinition? def, long instanceId) => Send("royal_egg_bank", d =>
    {
        d["step"] = step!;
        d["level"] = levelId!;
        d["number_of_eggs"] = Int(Math.Max(0, EggBankCount()));
        addItemFields(d, def, instanceId);
    });

    /// <summary>A season egg picked in the egg choice ("select") or a season choice egg activated ("collect").</summary>
    public static void SendSeasonEggPickEvent(string? seasonId, bool goldPass, string? step, MatchObjectDefinition? def, long instanceId) =>
        Send("season_egg_pick", d =>
        {
            d["season"] = seasonId!;
            d["season_pass"] = Bool(goldPass);
            d["step"] = step!;
            addItemFields(d, def, instanceId);
        });

    // ------------------------------------------------------------------ season

    public static void SendSeasonQuestProgressEvent(string? seasonId, string? questId, float progress) => Send("season_quest_progress", d =>
    {
        d["season"] = seasonId!;
        d["quest"] = questId!;
        d["progress"] = Real(progress);
    });

    public static void SendSeasonQuestRewardClaimEvent(string? seasonId, bool goldPass, string? questId, string? rewardId, bool goldReward, int amount) =>
        Send("season_rewards", d =>
        {
            d["season"] = seasonId!;
            d["season_pass"] = Bool(goldPass);
            d["quest"] = questId!;
            d["reward"] = rewardId!;
            d["reward_type"] = goldReward ? "gold" : "free";
            d["amount"] = Int(amount);
        });

    /// <summary>The season is over: the active quest and its progress and the last completed quest only when known.</summary>
    public static void SendSeasonEndEvent(string? seasonId, bool goldPass, string? activeQuest, float? activeQuestProgress, string? lastCompletedQuest) =>
        Send("season_end", d =>
        {
            d["season"] = seasonId!;
            d["season_pass"] = Bool(goldPass);
            if (activeQuest is not null) d["active_quest"] = activeQuest;
            if (activeQuestProgress is { } p) d["active_quest_progress"] = Real(p);
            if (lastCompletedQuest is not null) d["last_completed_quest"] = lastCompletedQuest;
        });

    private static void BonusQuest(string type, string? seasonId, string? questId, int order, int target, string? rewardId, bool goldPass) =>
        Send("bonus_vault_progression", d =>
        {
            d["season"] = seasonId!;
            d["type"] = type;
            d["quest_id"] = questId!;
            d["quest_order"] = Int(order);
            d["target_amount"] = Int(target);
            d["reward_id"] = rewardId!;
            d["gold_pass"] = Bool(goldPass);
        });

    public static void SendSeasonBonusQuestAssignedEvent(string? seasonId, string? questId, int order, int target, string? rewardId, bool goldPass) =>
        BonusQuest("receive", seasonId, questId, order, target, rewardId, goldPass);

    public static void SendSeasonBonusQuestCompletedEvent(string? seasonId, string? questId, int order, int target, string? rewardId, bool goldPass) =>
        BonusQuest("complete", seasonId, questId, order, target, rewardId, goldPass);

    public static void SendSeasonBonusVaultSentToGardenEvent(string? seasonId, bool goldPass, bool claimed) => Send("bonus_vault_progression", d =>
    {
        d["season"] = seasonId!;
        d["type"] = claimed ? "sent_to_garden_claim" : "sent_to_garden";
        d["gold_pass"] = Bool(goldPass);
    });

    // ------------------------------------------------------------------ levels, creatures, friends and guidance

    public static void SendChallengeFunnelEvent(string? levelName, string? step, float cooldown, bool optional) => Send("challenge_funnel", d =>
    {
        d["level"] = levelName!;
        d["step"] = step!;
        d["cooldown"] = Real(cooldown);
        d["optional"] = Bool(optional);
    });

    /// <summary>The player woke a creature home's sleepers, after they had slept this many seconds.</summary>
    public static void SendManualWakeEvent(int count, float sleptSeconds) => Send("wake_tortoises", d =>
    {
        d["type"] = "wake";
        d["total_tortoises"] = Int(count);
        d["duration"] = Real(sleptSeconds);
    });

    public static void SendManualSleepEvent(int count) => Send("wake_tortoises", d =>
    {
        d["type"] = "sleep";
        d["total_tortoises"] = Int(count);
    });

    /// <summary>
    /// A friends event about another player, named by its game-server user id (what the game knows of every player;
    /// another player's CRM user id is never given out).
    /// </summary>
    public static void SendFriendsEvent(string? type, string? serverId, string? friendType) => Send("friends", d =>
    {
        d["type"] = type!;
        d["tellimor_id"] = serverId!;
        d["add_friend_type"] = friendType!;
    });

    public static void SendFriendInviteEvent(string? type, IEnumerable<string>? ids) => Send("friends_invite", d =>
    {
        d["type"] = type!;
        d["invited_user_fb_id"] = ids is null ? null! : string.Join(", ", ids);
    });

    public static void SendProfileEvent(string? name) => Send("profile", d => d["name"] = name!);

    public static void SendFirstStepsEvent(string? levelId, string? tutorialId, int step) => Send("first_steps", d =>
    {
        d["level"] = levelId!;
        d["tutorial_id"] = tutorialId!;
        d["step_number"] = Int(step);
    });

    /// <summary>The kinds of enemy tower whose destruction on the world map counts as a first step.</summary>
    public enum FirstStepsTower { Camp, LevelQuests, LevelRewards, Zari }

    /// <summary>The tutorial id and step number of the n-th tower of a kind destroyed (n counts this one).</summary>
    public static (string TutorialId, int Step) TowerFirstStep(FirstStepsTower kind, int n) => kind switch
    {
        FirstStepsTower.Camp => ("camp_tower_" + Int(n), n > 2 ? n + 2 : n + 1),
        FirstStepsTower.LevelQuests => ("level_quests_tower_" + Int(n), n + 11),
        FirstStepsTower.LevelRewards => ("level_rewards_tower_" + Int(n), 10),
        _ => ("zari_tower_" + Int(n), n + 15),
    };

    /// <summary>An enemy tower was destroyed on the world map.</summary>
    public static void SendTowerFirstStepsEvent(FirstStepsTower kind, int destroyedSoFar)
    {
        var (id, step) = TowerFirstStep(kind, destroyedSoFar);
        SendFirstStepsEvent("world_map", id, step);
    }

    /// <summary>A tome tip was shown, advanced or paged back; outside a level the level reads "World_Map".</summary>
    public static void SendTutorialEvent(string? levelId, string? item, int step) => Send("tutorial_funnel", d =>
    {
        d["level"] = string.IsNullOrEmpty(levelId) ? "World_Map" : levelId;
        d["item"] = item!;
        d["step"] = Int(step);
    });

    public static void SendCampEventsTutorialEvent(string? type) => Send("camp_events_tutorial", d => d["type"] = type!);

    public static void SendZenShowcaseEvent() => Send("showcase", d => d["showcase_item"] = "zen_temples");

    /// <summary>
    /// The creature book was opened: one property per breed with a positive count, its counts as "index:count"
    /// joined by commas. The map also goes to the debug log.
    /// </summary>
    public static void SendRavoviduBookEvent(IEnumerable<KeyValuePair<string, int[]>>? book) => Send("ravovidu_book", d =>
    {
        if (book is null) return;
        var parts = new List<string>();
        foreach (var (breed, counts) in book)
        {
            if (breed is null || counts is null) continue;
            parts.Clear();
            for (int i = 0; i < counts.Length; i++)
                if (counts[i] > 0) parts.Add(Int(i) + ":" + Int(counts[i]));
            if (parts.Count > 0) d[breed] = string.Join(",", parts);
        }
        EngineLog.Debug("[Analytics] ravovidu_book " + JsonSerializer.Serialize(d, Zarvo.Framework.Core.VxJsonContext.Default.DictionaryStringString));
    });
}
