namespace Zarvo.Korvane;

/// <summary>Stand-in for a friend's camp as the game server hands it over, until the friends service lands: the friend's map and saved level.</summary>
public partial class VxFriendCamp
{
    public MapData? map;
    public SaveData_Level? level;
}
