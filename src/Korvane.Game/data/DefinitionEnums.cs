namespace Zarvo.Korvane;

/// <summary>What kind of definition a board kind has.</summary>
public enum MatchObjectDefinitionTypeID
{
    Base = 0,
    Monster = 1,
    Enemy = 2,
}

/// <summary>How far the player has come with a kind in the books.</summary>
public enum DiscoveryItemStateID
{
    NONE = 0,
    Undiscovered = 1,
    JustDiscoveredAndUnlockable = 2,
    Discovered = 3,
}

/// <summary>The secret book (event areas) a kind belongs to; <see cref="None"/> and <see cref="Common"/> are not hidden.</summary>
public enum SecretItemType
{
    None = 0,
    Common = 1,
    Wilderness = 2,
    FairyTale = 3,
    SummerTale = 4,
    FairyForest = 5,
}

/// <summary>The page of the illustrations book; <see cref="type0"/> means the kind is not in the book.</summary>
public enum ItemType
{
    type0, type1, type2, type3, type4, type5, type6, type7, type8, type9, type10,
    type11, type12, type13, type14, type15, type16, type17, type18, type19, type20, type21,
}

/// <summary>The icon of a book entry that tells how the item is used.</summary>
public enum InteractiveMode
{
    None, Harvest, Cure, Activate, Merge3, Merge5, Have, Destroy, Build, Drag, Wait, Open, Get, GenerateNearby, Shopping, Upgrade,
}

/// <summary>Whether a kind counts as a creature thing (eggs and creatures) or a plain object.</summary>
public enum ObjectItemType
{
    None = 0,
    Ravovidu = 1,
    Object = 2,
}

/// <summary>The creature's type.</summary>
public enum MonsterTypeID
{
    NONE, RANDOM, Normal, Harvester, Builder, Zoomer, Defender, Worker, Trophy, Celebrity, Miner, Attacker, Matcher, Bomber,
    Alchemist, Healer, TreasureHunter,
}

/// <summary>The creature's duty.</summary>
public enum MonsterDutyType
{
    None = 0,
    Builder = 1,
    Defender = 2,
    Gatherer = 3,
    Worker = 4,
}
