using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>
/// What a fresh merge output earns when it starts: the level's creation points with a chance of a bonus drop that
/// grows with the chain's depth, and, on boards with dead land, a balloon of life for the deeper chain reactions.
/// </summary>
public partial class DrawnObject
{
    public const string k_ChainBonusBalloonBlueprint = "Loot_Balloon_1_Root";
    public const string k_ComboBonusLabel = "Script/ComboBonus";

    /// <summary>The chance of a bonus drop for an output made at this chain depth: 0.30 by hand, then 0.25 more per reaction.</summary>
    public static float BonusPointsDropChance(int chainReactionDepth) => chainReactionDepth * 0.25f + 0.05f;

    /// <summary>An output of a merge scores its kind's creation points, and may bring a bonus drop.</summary>
    public void TryGiveCreationPoints()
    {
        if (!CreatedByMatch || Definition is not { CreationScore: >= 1 } def) return;
        CurrentLevel?.UpdatePointsCount(def.CreationScore);
        if (Globals.Chance(BonusPointsDropChance(ChainReactionDepth))) DropBonusPoints();
    }

    /// <summary>One draw from the kind's chain-bonus table, swooping from the output to a free footprint.</summary>
    public void DropBonusPoints()
    {
        if (LevelDataManager.TotalStarsEarned < Globals.DropBonusPoints_MinStars) return;
        if (Game.InAnEventArea) return;
        if (Definition?.ChainBonusLootTable is not { } table) return;
        if (!(InHomeArea ? Globals.DropBonusPoints_InHomeLevels : Globals.DropBonusPoints_InAwayLevels)) return;
        if (table.DropBlueprint(false) is { Length: > 0 } name) CreateAtPointAndSwoopToFreeCell(name, Position2D);
    }

    /// <summary>The life particle and how many of them a balloon holds for a master output at this depth (depth 2 or more).</summary>
    public static (string Particle, int Count) ChainBonusEssenceFor(int chainReactionDepth)
    {
        var particles = BlueprintDB.kBlueprintNames_LifeParticles;
        return chainReactionDepth switch
        {
            <= 2 => (particles[0], Globals.RandomInt(2, 5)),
            3 => (particles[0], Globals.RandomInt(6, 9)),
            4 => (particles[1], 1),
            _ => (particles[1], Globals.RandomInt(2, 3)),
        };
    }

    /// <summary>
    /// The master output of a chain reaction two or more merges deep, on a board with dead land, brings a balloon
    /// of life particles labelled as a combo bonus. It floats off to the free footprint nearest the spot one cell
    /// left of and below the output.
    /// </summary>
    public void TryCreateChainBonusEssence()
    {
        if (Game.InAnEventArea_Type2_ScorePuzzle) return;
        if (CurrentBoard is not { DeadCells.Count: > 0 } board) return;
        if (!CreatedByMatch || !WasTheMasterMatchOutput || ChainReactionDepth < 2) return;

        var made = Create(k_ChainBonusBalloonBlueprint);
        if (made is not LootOrb orb)
        {
            GuiManager.ErrorMessage("Null Loot Orb Component in TryCreateChainBonusEssence()");
            made?.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
            return;
        }
        var (particle, count) = ChainBonusEssenceFor(ChainReactionDepth);
        orb.CustomLootBundle.AddLoot(particle, count);
        orb.LabelText = k_ComboBonusLabel;

        var from = Position2D;
        orb.SetRootPosition(from);
        ObjectAnim.PlayNewObjectAppear(orb);
        if (Globals.FindFreeMetaCellNear(board, from - Vector2.One, orb.WidthInTiles, orb.HeightInTiles, true) is { } spot)
            Globals.SwoopDropToMetaCell(orb, spot, from);
    }
}
