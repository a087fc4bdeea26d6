using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>One reward row of the video snowflake: what, how many, and whether it belongs to the secret areas' list.</summary>
public readonly record struct VideoSnowFlakeData(string Reward, int Count, bool IsSecret);

/// <summary>
/// The video snowflake's reward table: the home list and the secret areas' list, in table order. Rows without a
/// reward are skipped; rows with a count that is not a whole number of 1 or more are skipped and reported (rewards
/// naming no object are never offered).
/// </summary>
public static class VideoSnowFlakeManager
{
    public const string k_DataResourceFileName = "_Data_VideoSnowFlakeReward";
    public const string k_videoSnowFlake = "VideoSnowFlake_Flying_Root";

    /// <summary>The offer of a secret area with no eligible reward.</summary>
    public static readonly string[] SecretFallback = { "Life_Orb_1_Root", "Dreamflower_1", "Brambles" };

    public static readonly List<VideoSnowFlakeData> VideoSnowFlakeDatas = new();
    public static readonly List<VideoSnowFlakeData> VideoSnowFlakeInSecretDatas = new();

    /// <summary>The data-load step: reads the table (a missing table leaves both lists empty, reported).</summary>
    public static void LoadVideoSnowFlakeData()
    {
        if (BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName) is not { } table)
        {
            GuiManager.ErrorMessage("The video snowflake table " + k_DataResourceFileName + " was not found; no snowflake rewards.");
            VideoSnowFlakeDatas.Clear();
            VideoSnowFlakeInSecretDatas.Clear();
            return;
        }
        LoadSheet(table);
    }

    public static void LoadSheet(ExcelTextDataObject table)
    {
        VideoSnowFlakeDatas.Clear();
        VideoSnowFlakeInSecretDatas.Clear();
        int line = 1;
        foreach (var row in table.Rows)
        {
            line++;
            string reward = Cell(row, 0);
            if (reward.Length == 0) continue;
            if (!int.TryParse(Cell(row, 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count < 1)
            {
                EngineLog.Warning("[VideoSnowFlake] Row " + line + " of " + k_DataResourceFileName + " (" + reward + ") is skipped: its count is not a whole number of 1 or more.");
                continue;
            }
            string secret = Cell(row, 2);
            bool isSecret = secret.Equals("true", StringComparison.OrdinalIgnoreCase) || secret == "1";
            (isSecret ? VideoSnowFlakeInSecretDatas : VideoSnowFlakeDatas).Add(new VideoSnowFlakeData(reward, count, isSecret));
        }
    }

    private static string Cell(ExcelRowData row, int i) => row.HasColumn(i) ? row[i]?.Data?.Trim() ?? "" : "";

    internal static void ResetForTests()
    {
        VideoSnowFlakeDatas.Clear();
        VideoSnowFlakeInSecretDatas.Clear();
        ResetCallsForTests();
    }

    /// <summary>The flake's making and the room's board look back to the game's own, so the next camp makes its flakes again.</summary>
    internal static void ResetCallsForTests()
    {
        WindLoot.ResetSnowFlakeForTests();
        Component_VideoSnowFlakeRoom.ResetOnBoardForTests();
    }
}
