namespace Zarvo.Korvane;

// Stand-in: the creatures active in the scene, until the creatures subsystem lands and adds each one at its birth.
public partial class Monster
{
    /// <summary>The creatures active in the current scene (the home music plays softly while there are none).</summary>
    public static readonly List<Monster> ActiveMonsters = new();
}
