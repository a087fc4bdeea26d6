using System.Globalization;

namespace Zarvo.Woolstack;

/// <summary>
/// The mini-game player's whole record tree; every sub-record exists. Saves write it through
/// <see cref="TileTreeWriter"/>, which names every field itself: a field added here is added there too (the writer's
/// tests hold its text to the framework's writer of the same tree).
/// </summary>
public sealed class UserData
{
    public UserCommonData commonData = new();
    public UserDailyData dailyData = new();
    public UserSettingData settingData = new();
    public UserLoginData loginData = new();
    public UserStageData stageData = new();
    public UserSkinData skinData = new();
    public UserLogData logData = new();
    public UserMissionData userMissionData = new();
    public UserFarmData userFarmData = new();
    public UserStarBoxHistoryData userStarBoxHistoryHistoryData = new();
    public UserPickGameHistory userPickGameHistoryData = new();
    public UserStarPassRewardHistory UserStarPassRewardHistory = new();
    public UserBuyCount UserBuyCount = new();
    public UserAdData userAdData = new();
    public UserRankingData UserRankingData = new();
    public UserTutorialHistory UserTutorialHistory = new();
}

public sealed class UserCommonData
{
    public int uid;
    public int star;
    public int starBoxStar;
    public int coin = 50;
    public int itemCount_undo = 3;
    public int itemCount_hint = 3;
    public int itemCount_shuffle = 3;
    public int itemCount_stockover = 3;
    public int itemCount_free_ticket;
    public bool isRated;
    public bool noAds;
    public string nickName = "";
}

public sealed class UserDailyData { }

public sealed class UserSettingData
{
    public bool SFXOn = true;
    public bool BGMOn = true;
    public bool isTileStockDirUp = true;
}

public sealed class UserLoginData
{
    public int loginDayCount;
    public int prevAccessVersion;
    public int lastAccessVersion;
    public string registerTime = "";
    public string prevAccessTime = "";
    public string lastAccessTime = "";
    /// <summary>The starting coins and items were given (at the first visit to the mini-game).</summary>
    public bool initialised;
}

public sealed class UserStageData
{
    public int maxStage;
    public int currentWorldmapID = 1;
    public Dictionary<int, int> playCountInfo = new();
    public Dictionary<int, int> clearStarInfo = new();
    public Dictionary<int, int> clearedLevelPlayCount = new();
}

public sealed class UserSkinData
{
    public int selectedTileArt = 1;
    public List<int> unlockedTileArts = new();
    public Dictionary<int, int> tileArtUnlockProgress = new();
    public int selectedBackground = 1;
    public List<int> unlockedBackground = new();
    public Dictionary<int, int> backgroundUnlockProgress = new();
}

public sealed class UserLogData
{
    public int missionClearCount;
    public int totalMissionCompleteCount;
    public int missionAchieveScore;
    public int totalMissionAchieveScore;
    public int totalPlayCount;
    public int payCount;
    public float totalPayLocalPrice;
    public float totalPayDollarPrice;
    public int RewardAdCompleteCount;
    public int totalGainSheepCoin;
    public int totalSheepCount;
    public int todaySheepCount;
    public Dictionary<GameItemType, int> itemUseCount = new();
}

public sealed class UserMissionInfo
{
    public int id;
    public int goalCount;
    public int progressCount;
}

public sealed class UserMissionData
{
    public int dailyMissionClearCount;
    public bool missionRewardReceived;
    public int accumulateMissionScore;
    public List<UserMissionInfo> missionInfoList = new();
}

public sealed class UserFarmData
{
    public string nextSheepTime = "";
    public Dictionary<int, int> userFarmFieldTimeData = new();
}

public sealed class UserStarBoxHistoryData
{
    public Dictionary<int, int> dicUserStarBoxRewardHistory = new();
    public Dictionary<int, int> dicUserStarBoxLevel = new();
    public Dictionary<int, int> dicUserReachedStarBoxSheepHistory = new();
}

public sealed class UserPickGameHistory
{
    public Dictionary<int, int> dicPickGameRewardHistory = new();
}

public sealed class UserStarPassRewardHistory
{
    public Dictionary<int, int> dicUserStarPassRewardHistory = new();
}

public sealed class UserBuyCount
{
    public sealed class ProductBuyInfo
    {
        public string productName = "";
        public int buyCount;
    }

    public SerializableDateTime startPackCloseTime = new();
    public List<ProductBuyInfo> productBuyInfos = new();
}

public sealed class UserAdData
{
    public SerializableDateTime adRefreshTime = new();
    public SerializableDateTime adCountResetTime = new();
    public int remainCount = -1;
    public int adSheepCount = 1;
}

public sealed class RankData
{
    public int uid;
    public string nick = "";
    /// <summary>The row's score, stored with a check so a hand-edited save shows.</summary>
    [System.Text.Json.Serialization.JsonConverter(typeof(ProtectedIntConverter))]
    public int value;

    /// <summary>A row of the local ranking, at 0.</summary>
    public static RankData MakeRankData(int uid, string? nick) => new() { uid = uid, nick = nick ?? "", value = 0 };
}

/// <summary>
/// A protected score as stored: {"value":n,"check":c}, c a mix of n that an edit of the value alone breaks. A plain
/// number (older saves) reads as it is; a value whose check does not match reads as 0 and is reported.
/// </summary>
public sealed class ProtectedIntConverter : System.Text.Json.Serialization.JsonConverter<int>
{
    public static int Check(int value) => unchecked((int)((uint)value * 2654435761u ^ 0x5A17C3E9u));

    public static Action<string> Report { get; set; } = static m => global::Korvane.Engine.EngineLog.Error(m);

    public override int Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options)
    {
        if (reader.TokenType == System.Text.Json.JsonTokenType.Number) return reader.GetInt32();
        if (reader.TokenType != System.Text.Json.JsonTokenType.StartObject) throw new System.Text.Json.JsonException("A protected score must be a number or an object.");
        int? value = null, check = null;
        while (reader.Read() && reader.TokenType != System.Text.Json.JsonTokenType.EndObject)
        {
            string? name = reader.GetString();
            reader.Read();
            if (name == "value") value = reader.GetInt32();
            else if (name == "check") check = reader.GetInt32();
            else reader.Skip();
        }
        if (value is { } v && check == Check(v)) return v;
        Report("[Woolstack] A ranking score failed its check and counts as 0.");
        return 0;
    }

    public override void Write(System.Text.Json.Utf8JsonWriter writer, int value, System.Text.Json.JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("value", value);
        writer.WriteNumber("check", Check(value));
        writer.WriteEndObject();
    }
}

public sealed class UserRankingData
{
    public SerializableDateTime rankStartTime = new();
    [System.Text.Json.Serialization.JsonConverter(typeof(NullAsEmptyListConverter<RankData>))]
    public List<RankData>? rankingDatas;
}

public sealed class UserTutorialHistory
{
    public List<string> tutorialHistory = new();
}

/// <summary>
/// A UTC date-time kept as six numbers; all six 0 means unset. Reading an unset value never changes it: callers that
/// need a time for an unset one apply their own default.
/// </summary>
public sealed class SerializableDateTime
{
    public int year;
    public int month;
    public int day;
    public int hour;
    public int minute;
    public int second;

    public SerializableDateTime() { }

    public SerializableDateTime(DateTime t) => SetDateTime(t);

    public static SerializableDateTime UtcNow(DateTime now) => new(now);

    public void SetDateTime(DateTime t)
    {
        year = t.Year; month = t.Month; day = t.Day; hour = t.Hour; minute = t.Minute; second = t.Second;
    }

    public bool IsEmpty() => year == 0 && month == 0 && day == 0 && hour == 0 && minute == 0 && second == 0;

    /// <summary>The time held, or null when unset or not a date.</summary>
    public DateTime? ToDateTime()
    {
        if (IsEmpty()) return null;
        try { return new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc); }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    public void AddSecond(int seconds)
    {
        if (ToDateTime() is { } t) SetDateTime(t.AddSeconds(seconds));
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2} {3}:{4}:{5}", year, month, day, hour, minute, second);
}
