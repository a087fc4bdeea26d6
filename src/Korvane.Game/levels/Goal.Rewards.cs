using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>The reward a completed goal drops: its star (or a purple star) in a loot orb, and its bonus.</summary>
public partial class Goal
{
    public const string k_purpleStarBlueprint = "Purple_Star_1";

    /// <summary>The balancing data's fallen-star rewards, which a goal's override index picks from.</summary>
    public static List<string> FallenStarRewards = new();

    /// <summary>Whether the purple-star rule allows one now; the level screens decide when they land, until then never.</summary>
    public static Func<Goal, bool> PurpleStarAllowed = _ => PurpleStarManager.CanCreatePurpleStar();

    /// <summary>Roulette tickets given as goal bonuses (the roulette takes them when it lands).</summary>
    public static int RouletteTicketsGiven;

    public bool HasOverrideStar => OverrideStarRewardIndex >= 0 && OverrideStarRewardIndex < FallenStarRewards.Count;

    /// <summary>The goal's own reward: its override star, none for index -2, else the level's goal reward.</summary>
    public string? GetNormalRewardBlueprint()
    {
        if (HasOverrideStar) return FallenStarRewards[OverrideStarRewardIndex];
        if (OverrideStarRewardIndex == -2) return null;
        return Game.CurrentLevel?.Data.GoalRewardBlueprint;
    }

    /// <summary>Drops the reward from the camera's place onto a free cell; returns the reward's orb, or none.</summary>
    public LootOrb? DropReward()
    {
        var reward = GetNormalRewardBlueprint();
        if (string.IsNullOrEmpty(reward)) return null;
        if (HasFallenStarCategory(Game.CurrentLevel?.Data.GoalRewardBlueprint) && PurpleStarAllowed(this))
        {
            var star = SpawnRewardOrb(k_purpleStarBlueprint);
            if (star is not null) AudioManager.Play(SoundClipId.SFX_StarImpact);
            _purpleStarCreated = true;
            if (HasFallenStarCategory(reward)) return star;
        }
        var orb = SpawnRewardOrb(reward);
        PayBonus(orb);
        if (orb is not null) AudioManager.Play(SoundClipId.SFX_StarImpact);
        return orb;
    }

    private void PayBonus(LootOrb? orb)
    {
        if (string.IsNullOrEmpty(bonus) || bonusCount <= 0) return;
        switch (bonus)
        {
            case "ResourceIcon_Coin": Currencies.Credit(CurrencyID.Emblems, bonusCount, true); break;
            case "ResourceIcon_Stone": Currencies.Credit(CurrencyID.Stone, bonusCount, true); break;
            case "ResourceIcon_Premium": Currencies.Credit(CurrencyID.Premium, bonusCount, true); break;
            case "ResourceIcon_Ticket": RouletteTicketsGiven += bonusCount; break;
            default:
                if (orb is null) return;
                for (int i = 0; i < bonusCount; i++) orb.CustomLootBundle.AddLoot(bonus);
                break;
        }
    }

    private static bool HasFallenStarCategory(string? blueprint) =>
        blueprint is not null && MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) && def.HasCategory(CategoryID.NormalFallenStars);

    private static LootOrb? SpawnRewardOrb(string content)
    {
        var orb = LootOrb.Create(content);
        if (orb is null) return null;
        var from = CameraManager.Instance is { } cam ? cam.Position2D : Vector2.Zero;
        orb.SetRootPosition(from);
        Globals.SwoopDropToFreeMetaCell(orb);
        return orb;
    }
}
