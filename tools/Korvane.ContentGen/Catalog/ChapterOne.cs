using System.Globalization;
using Zarvo.Korvane;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The first chapter level's challenge: the three difficulties' creature rewards (each a breed's first creature),
/// their duplicate costs and time targets, the seconds one purchase adds, the location rewards with the theme
/// creature, its place on the world map after Level_Start_4, and the general-challenge row played once every
/// difficulty is passed.
/// </summary>
public static class ChapterOne
{
    public const string Id = "Level_Chapter_1_1";

    /// <summary>Where the level stands on the world map: the one source of its row's position and its map location.</summary>
    public const float MapX = 7.5f, MapY = 26.0f;

    /// <summary>The difficulties: reward creature, gem price of its duplicate, time target (minutes, seconds).</summary>
    private static readonly (string Reward, int DupeGems, int Mins, int Secs)[] Difficulties =
    [
        ("Mossback_1", 30, 4, 0),
        ("Tinkerpaw_1", 50, 3, 0),
        ("Glimmerwing_1", 80, 2, 24),
    ];

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string S(float v) => v.ToString("0.0##", CultureInfo.InvariantCulture);

    /// <summary>The chapter row's challenge, location and map columns.</summary>
    public static void FillChapter(string[] row)
    {
        void C(_Data_Levels c, string v) => row[(int)c] = v;
        C(_Data_Levels.Challenge_, "TRUE");
        C(_Data_Levels.Music, "0");
        C(_Data_Levels.v1_Reward, "Satchel_2");
        C(_Data_Levels.v1_Dupe_Cost, "20");
        C(_Data_Levels.v1_Mins, "5"); C(_Data_Levels.v1_Secs, "0");
        _Data_Levels[] reward = [_Data_Levels.Challenge_Reward_1, _Data_Levels.Challenge_Reward_2, _Data_Levels.Challenge_Reward_3];
        _Data_Levels[] dupe = [_Data_Levels.Reward_Dupe_Cost_Gems_1, _Data_Levels.Reward_Dupe_Cost_Gems_2, _Data_Levels.Reward_Dupe_Cost_Gems_3];
        _Data_Levels[] mins = [_Data_Levels.Good_Mins, _Data_Levels.Great_Mins, _Data_Levels.Epic_Mins];
        _Data_Levels[] secs = [_Data_Levels.Good_Secs, _Data_Levels.Great_Secs, _Data_Levels.Epic_Secs];
        for (int i = 0; i < Difficulties.Length; i++)
        {
            var d = Difficulties[i];
            C(reward[i], d.Reward);
            C(dupe[i], S(d.DupeGems));
            C(mins[i], S(d.Mins));
            C(secs[i], S(d.Secs));
        }
        C(_Data_Levels.Challenge_Secs_Inc, "60");
        C(_Data_Levels.Good_Score, "0"); C(_Data_Levels.Great_Score, "0"); C(_Data_Levels.Epic_Score, "0");
        C(_Data_Levels.Goal_Reward_Blueprint, "Gem_1");
        C(_Data_Levels.Progress_Reward_1, "Satchel_1");
        C(_Data_Levels.Key___Banner, "Levels/Banner_Chapter_1_1");
        C(_Data_Levels.Key___Map_Name_Override, "Levels/MapName_Chapter_1_1");
        C(_Data_Levels.Key___Introducethe_location, "Levels/Location_Chapter_1_1");
        C(_Data_Levels.locationReward1, "Glimmerwing_1");
        C(_Data_Levels.locationReward2, "Dreamflower_5");
        C(_Data_Levels.locationReward3, "Satchel_2");
        C(_Data_Levels.locationReward3_amount, "0");
        C(_Data_Levels.locatonPos_X, S(MapX));
        C(_Data_Levels.locatonPos_Y, S(MapY));
        C(_Data_Levels.WorldMapIcon, "MapIcon_Meadow");
        C(_Data_Levels.LevelBgIcon, "MapBg_Meadow");
    }

    /// <summary>The general-challenge row: the level's place once every difficulty is passed, played without a clock.</summary>
    public static void FillGeneral(string[] row)
    {
        row[(int)_Data_Levels.Level_Completion__Blueprint_Needed] = "Dreamflower_6";
        row[(int)_Data_Levels.Level_Completion__Blueprint_Count] = "1";
        row[(int)_Data_Levels.Goal_Reward_Blueprint] = "Satchel_1";
    }
}
