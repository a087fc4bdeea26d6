namespace Zarvo.Korvane;

/// <summary>
/// What the board build asks of subsystems that come later: placing the map's objects and the saved objects,
/// the theme creature, the kinds of blueprint names, and the game's reactions. <see cref="Board.Hooks"/> starts
/// with <see cref="NoBoardBuildHooks"/>, which places nothing; object creation and drops replace it.
/// </summary>
public interface IBoardBuildHooks
{
    /// <summary>Places the object of a map Entities tile with its lower-left cell at (x, y).</summary>
    void PlaceMapObject(Board board, TiledTile entityTile, int x, int y, bool reload);

    /// <summary>Restores the saved objects and creatures of the level being loaded.</summary>
    void LoadSavedObjects(Board board, SaveData_Level save);

    /// <summary>Creates the level's theme creature on a living cell.</summary>
    void CreateThemeCreature(Board board);

    /// <summary>Whether a blueprint names an egg or a nest (recorded under fog).</summary>
    bool IsEggOrNest(string blueprintName);

    /// <summary>Whether a blueprint names an egg kind of the Eggs category (a level egg).</summary>
    bool IsLevelEgg(string blueprintName);

    bool ShouldHidePremiumLand(string fogGroupName);

    void MatchOnDeadLand(DrawnObject occupant);

    void Defeated();
}

/// <summary>The hooks before objects exist: nothing is placed, no name is an egg; premium-land fog is held back as its AB test says.</summary>
public class NoBoardBuildHooks : IBoardBuildHooks
{
    public virtual void PlaceMapObject(Board board, TiledTile entityTile, int x, int y, bool reload) { }
    public virtual void LoadSavedObjects(Board board, SaveData_Level save) { }
    public virtual void CreateThemeCreature(Board board) { }
    public virtual bool IsEggOrNest(string blueprintName) => false;
    public virtual bool IsLevelEgg(string blueprintName) => false;
    public virtual bool ShouldHidePremiumLand(string fogGroupName) => Zarvo.Framework.Services.ABTest.PremiumLandMPThresholdABTest.ShouldHidePremiumLand(fogGroupName);
    public virtual void MatchOnDeadLand(DrawnObject occupant) { }
    public virtual void Defeated() => Game.Defeated();
}
