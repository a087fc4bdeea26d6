/*
 * Turns a UserData tree into JSON on a Utf8JsonWriter that the caller supplies, which is how
 * TileSaveJson.WriteKept gets its bytes. Write walks the tree from the top: it puts down a
 * property name, then either writes the sub-record in place or hands it to a method such as Common
 * or Stage, which answers with exactly one value, an object or null. Maps of ints, lists of ints
 * and times go through the shared helpers Map, Numbers and Time. Only the key names in the nested
 * class K are held between calls. A record field that is added, removed or moved must be changed
 * here too, or the text stops matching that of TileSaveJson.Write.
 */
using System.Text.Json;

namespace Zarvo.Woolstack;

/// <summary>
/// Writes the tile record tree as <see cref="TileSaveJson.Write"/> does, byte for byte, by code of its own: each
/// record's keys in their declared order, a dictionary as its <c>keys</c> and <c>values</c> lists, a ranking score as
/// its value and check, a never-made ranking list as an empty list and any other null as <c>null</c>. The framework's
/// writer of a tree with nested records makes a new stack of nesting frames for every write; this writes straight into
/// the writer it is given, so a save writing the tree makes nothing but what the writer's buffer needs.
/// </summary>
internal static class TileTreeWriter
{
    /// <summary>
    /// Runs while K is being initialised, so escaping a name is paid then and not at each save. It
    /// uses the default encoder, as TileSaveJson's options do by leaving theirs unset, so both
    /// paths escape a name alike.
    /// </summary>
    private static JsonEncodedText N(string name) => JsonEncodedText.Encode(name);

    /// <summary>
    /// Does not flush or reset the writer; WriteKept does both, under its lock. The tree must stay
    /// unchanged while this runs, because adding to a list or dictionary during its loop makes the
    /// enumerator throw. An exception halfway leaves partial text behind, which WriteKept discards
    /// by resetting the buffer and the writer at its next call.
    /// </summary>
    public static void Write(Utf8JsonWriter w, UserData? d)
    {
        // A null tree gives the bare text null, which TileSaveJson.Read refuses with a
        // JsonException; a null sub-record further down is accepted there.
        if (d is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        // The name is already written when the helper starts, so the helper must write one value
        // even for a null record. With none, the next property name would make the writer's
        // validation throw. On reading, Repair replaces a null sub-record with a new one.
        w.WritePropertyName(K.commonData); Common(w, d.commonData);
        // Only whether the record exists is kept: {} when it does, null when it does not. A field
        // added to UserDailyData would be missing from the save until it is written between these
        // braces.
        w.WritePropertyName(K.dailyData); if (d.dailyData is null) w.WriteNullValue(); else { w.WriteStartObject(); w.WriteEndObject(); }
        w.WritePropertyName(K.settingData); Setting(w, d.settingData);
        w.WritePropertyName(K.loginData); Login(w, d.loginData);
        w.WritePropertyName(K.stageData); Stage(w, d.stageData);
        w.WritePropertyName(K.skinData); Skin(w, d.skinData);
        w.WritePropertyName(K.logData); Log(w, d.logData);
        w.WritePropertyName(K.userMissionData); Mission(w, d.userMissionData);
        w.WritePropertyName(K.userFarmData); Farm(w, d.userFarmData);
        w.WritePropertyName(K.userStarBoxHistoryHistoryData); StarBox(w, d.userStarBoxHistoryHistoryData);
        w.WritePropertyName(K.userPickGameHistoryData);
        // Two kinds of null are possible: a missing record makes the whole value null, while a
        // record with a missing map keeps its braces and Map writes null inside. With one pair, 3
        // to 1, the value is {"dicPickGameRewardHistory":{"keys":[3],"values":[1]}}.
        if (d.userPickGameHistoryData is not { } pick) w.WriteNullValue();
        else { w.WriteStartObject(); Map(w, K.dicPickGameRewardHistory, pick.dicPickGameRewardHistory); w.WriteEndObject(); }
        // The capital first letter matters: the options leave name matching case-sensitive, so a
        // key spelt with a small u would be skipped as unknown and the history would read as new.
        w.WritePropertyName(K.UserStarPassRewardHistory);
        if (d.UserStarPassRewardHistory is not { } pass) w.WriteNullValue();
        else { w.WriteStartObject(); Map(w, K.dicUserStarPassRewardHistory, pass.dicUserStarPassRewardHistory); w.WriteEndObject(); }
        w.WritePropertyName(K.UserBuyCount); BuyCount(w, d.UserBuyCount);
        w.WritePropertyName(K.userAdData); Ad(w, d.userAdData);
        w.WritePropertyName(K.UserRankingData); Ranking(w, d.UserRankingData);
        w.WritePropertyName(K.UserTutorialHistory); Tutorial(w, d.UserTutorialHistory);
        w.WriteEndObject();
    }

    /// <summary>
    /// The calls follow the order in which the serializer writes these fields. Swapping two would
    /// still load, because reading goes by name, but the text would differ from TileSaveJson.Write.
    /// </summary>
    private static void Common(Utf8JsonWriter w, UserCommonData? c)
    {
        if (c is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteNumber(K.uid, c.uid);
        w.WriteNumber(K.star, c.star);
        w.WriteNumber(K.starBoxStar, c.starBoxStar);
        w.WriteNumber(K.coin, c.coin);
        w.WriteNumber(K.itemCount_undo, c.itemCount_undo);
        w.WriteNumber(K.itemCount_hint, c.itemCount_hint);
        w.WriteNumber(K.itemCount_shuffle, c.itemCount_shuffle);
        w.WriteNumber(K.itemCount_stockover, c.itemCount_stockover);
        w.WriteNumber(K.itemCount_free_ticket, c.itemCount_free_ticket);
        w.WriteBoolean(K.isRated, c.isRated);
        w.WriteBoolean(K.noAds, c.noAds);
        // A null string is written by the writer as JSON null, not as an empty string; Repair
        // turns it into an empty string on reading.
        w.WriteString(K.nickName, c.nickName);
        w.WriteEndObject();
    }

    private static void Setting(Utf8JsonWriter w, UserSettingData? s)
    {
        if (s is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteBoolean(K.SFXOn, s.SFXOn);
        w.WriteBoolean(K.BGMOn, s.BGMOn);
        w.WriteBoolean(K.isTileStockDirUp, s.isTileStockDirUp);
        w.WriteEndObject();
    }

    private static void Login(Utf8JsonWriter w, UserLoginData? l)
    {
        if (l is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteNumber(K.loginDayCount, l.loginDayCount);
        w.WriteNumber(K.prevAccessVersion, l.prevAccessVersion);
        w.WriteNumber(K.lastAccessVersion, l.lastAccessVersion);
        // These three times are plain strings in the record and go out as they stand, unlike the
        // SerializableDateTime fields that pass through Time. A null one is written as null and
        // becomes empty on reading.
        w.WriteString(K.registerTime, l.registerTime);
        w.WriteString(K.prevAccessTime, l.prevAccessTime);
        w.WriteString(K.lastAccessTime, l.lastAccessTime);
        w.WriteBoolean(K.initialised, l.initialised);
        w.WriteEndObject();
    }

    private static void Stage(Utf8JsonWriter w, UserStageData? s)
    {
        if (s is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteNumber(K.maxStage, s.maxStage);
        w.WriteNumber(K.currentWorldmapID, s.currentWorldmapID);
        // Map writes the name as well as the value, so no WritePropertyName comes before it;
        // adding one would put two names in a row and the writer would throw.
        Map(w, K.playCountInfo, s.playCountInfo);
        Map(w, K.clearStarInfo, s.clearStarInfo);
        Map(w, K.clearedLevelPlayCount, s.clearedLevelPlayCount);
        w.WriteEndObject();
    }

    private static void Skin(Utf8JsonWriter w, UserSkinData? s)
    {
        if (s is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteNumber(K.selectedTileArt, s.selectedTileArt);
        // Unlocked art is a plain list of numbers, whereas the progress after it is a map, so the
        // two need different helpers. The same group of three then repeats for backgrounds, and
        // the groups must not be merged or reordered.
        Numbers(w, K.unlockedTileArts, s.unlockedTileArts);
        Map(w, K.tileArtUnlockProgress, s.tileArtUnlockProgress);
        w.WriteNumber(K.selectedBackground, s.selectedBackground);
        Numbers(w, K.unlockedBackground, s.unlockedBackground);
        Map(w, K.backgroundUnlockProgress, s.backgroundUnlockProgress);
        w.WriteEndObject();
    }

    private static void Log(Utf8JsonWriter w, UserLogData? l)
    {
        if (l is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteNumber(K.missionClearCount, l.missionClearCount);
        w.WriteNumber(K.totalMissionCompleteCount, l.totalMissionCompleteCount);
        w.WriteNumber(K.missionAchieveScore, l.missionAchieveScore);
        w.WriteNumber(K.totalMissionAchieveScore, l.totalMissionAchieveScore);
        w.WriteNumber(K.totalPlayCount, l.totalPlayCount);
        w.WriteNumber(K.payCount, l.payCount);
        // The overload of WriteNumber follows the field's declared type, so the digits written
        // change with that type without any edit here.
        w.WriteNumber(K.totalPayLocalPrice, l.totalPayLocalPrice);
        w.WriteNumber(K.totalPayDollarPrice, l.totalPayDollarPrice);
        w.WriteNumber(K.RewardAdCompleteCount, l.RewardAdCompleteCount);
        w.WriteNumber(K.totalGainSheepCoin, l.totalGainSheepCoin);
        w.WriteNumber(K.totalSheepCount, l.totalSheepCount);
        w.WriteNumber(K.todaySheepCount, l.todaySheepCount);
        w.WritePropertyName(K.itemUseCount);
        // Written out by hand because the keys are GameItemType and Map takes int keys only. The
        // shape has to equal that of KeysValuesConverter<GameItemType>: an item whose enum value
        // is 2, used 5 times, gives {"keys":[2],"values":[5]}.
        if (l.itemUseCount is not { } uses) w.WriteNullValue();
        else
        {
            w.WriteStartObject();
            w.WriteStartArray(K.keys);
            foreach (var kv in uses) w.WriteNumberValue((int)kv.Key);
            w.WriteEndArray();
            w.WriteStartArray(K.values);
            // The second walk meets the entries in the same order as the first as long as the
            // dictionary is not changed in between. That order is all that ties a count to its
            // item, since the reader pairs the lists by position.
            foreach (var kv in uses) w.WriteNumberValue(kv.Value);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void Mission(Utf8JsonWriter w, UserMissionData? m)
    {
        if (m is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteNumber(K.dailyMissionClearCount, m.dailyMissionClearCount);
        w.WriteBoolean(K.missionRewardReceived, m.missionRewardReceived);
        w.WriteNumber(K.accumulateMissionScore, m.accumulateMissionScore);
        w.WritePropertyName(K.missionInfoList);
        // A null list is written as null and an empty one as []. The difference does not outlast a
        // load, as Repair makes a null list an empty one.
        if (m.missionInfoList is not { } list) w.WriteNullValue();
        else
        {
            w.WriteStartArray();
            foreach (var i in list)
            {
                // A null entry still takes its place in the array, as the serializer would have
                // it. Repair drops it on reading, so a list of three with one null is saved with
                // three elements and loads with two.
                if (i is null) { w.WriteNullValue(); continue; }
                w.WriteStartObject();
                w.WriteNumber(K.id, i.id);
                w.WriteNumber(K.goalCount, i.goalCount);
                w.WriteNumber(K.progressCount, i.progressCount);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void Farm(Utf8JsonWriter w, UserFarmData? f)
    {
        if (f is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        // This time is a string of its own, so null is written as null and Repair makes it empty;
        // the field times after it are a map of ints.
        w.WriteString(K.nextSheepTime, f.nextSheepTime);
        Map(w, K.userFarmFieldTimeData, f.userFarmFieldTimeData);
        w.WriteEndObject();
    }

    private static void StarBox(Utf8JsonWriter w, UserStarBoxHistoryData? b)
    {
        if (b is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        Map(w, K.dicUserStarBoxRewardHistory, b.dicUserStarBoxRewardHistory);
        Map(w, K.dicUserStarBoxLevel, b.dicUserStarBoxLevel);
        Map(w, K.dicUserReachedStarBoxSheepHistory, b.dicUserReachedStarBoxSheepHistory);
        w.WriteEndObject();
    }

    private static void BuyCount(Utf8JsonWriter w, UserBuyCount? b)
    {
        if (b is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        // Time writes null for a missing time, and Repair then puts a new SerializableDateTime in
        // its place on reading.
        w.WritePropertyName(K.startPackCloseTime); Time(w, b.startPackCloseTime);
        w.WritePropertyName(K.productBuyInfos);
        if (b.productBuyInfos is not { } list) w.WriteNullValue();
        else
        {
            w.WriteStartArray();
            foreach (var p in list)
            {
                // Works as for the mission list: the null keeps its place in the text, and Repair
                // removes it from productBuyInfos on reading.
                if (p is null) { w.WriteNullValue(); continue; }
                w.WriteStartObject();
                w.WriteString(K.productName, p.productName);
                w.WriteNumber(K.buyCount, p.buyCount);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void Ad(Utf8JsonWriter w, UserAdData? a)
    {
        if (a is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        // Both times are nested objects, so the two counters after them belong to the ad record
        // itself and not to a time.
        w.WritePropertyName(K.adRefreshTime); Time(w, a.adRefreshTime);
        w.WritePropertyName(K.adCountResetTime); Time(w, a.adCountResetTime);
        w.WriteNumber(K.remainCount, a.remainCount);
        w.WriteNumber(K.adSheepCount, a.adSheepCount);
        w.WriteEndObject();
    }

    private static void Ranking(Utf8JsonWriter w, UserRankingData? r)
    {
        if (r is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        // The array is opened before the list is checked, which is what turns a null list into [].
        // NullAsEmptyListConverter gives the same text on the serializer's path. After a load the
        // list is therefore empty, not null.
        w.WritePropertyName(K.rankStartTime); Time(w, r.rankStartTime);
        // A list never made is written as an empty one.
        w.WriteStartArray(K.rankingDatas);
        if (r.rankingDatas is { } rows)
        {
            foreach (var row in rows)
            {
                // Null rows are written as null and removed by Repair, but only when the list
                // itself exists.
                if (row is null) { w.WriteNullValue(); continue; }
                w.WriteStartObject();
                // Shares its key with the player's own uid, which K takes from UserCommonData.
                // Renaming the field in RankData alone would leave this key as it was and part it
                // from the serializer's.
                w.WriteNumber(K.uid, row.uid);
                w.WriteString(K.nick, row.nick);
                // The score is an object inside the row, and the key value is used at both levels.
                // A score of 120 gives "value":{"value":120,"check":c}, where c is what Check
                // returns for 120.
                w.WriteStartObject(K.value);
                w.WriteNumber(K.value, row.value);
                // The check is worked out from the score at the moment of writing, through the
                // converter's own method, so the number and its check in the text belong together.
                w.WriteNumber(K.check, ProtectedIntConverter.Check(row.value));
                w.WriteEndObject();
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Tutorial(Utf8JsonWriter w, UserTutorialHistory? t)
    {
        if (t is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WritePropertyName(K.tutorialHistory);
        if (t.tutorialHistory is not { } list) w.WriteNullValue();
        else
        {
            w.WriteStartArray();
            // Entries keep the list's order and repeats are not dropped.
            foreach (var s in list) w.WriteStringValue(s);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes six separate numbers without padding, so five past six gives "hour":6,"minute":5. No
    /// fraction of a second and no time zone is written.
    /// </summary>
    private static void Time(Utf8JsonWriter w, SerializableDateTime? t)
    {
        if (t is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteNumber(K.year, t.year);
        w.WriteNumber(K.month, t.month);
        w.WriteNumber(K.day, t.day);
        w.WriteNumber(K.hour, t.hour);
        w.WriteNumber(K.minute, t.minute);
        w.WriteNumber(K.second, t.second);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes name and value together, so the caller must not write the name first. A null list
    /// becomes null and an empty one []; the numbers keep the list's order.
    /// </summary>
    private static void Numbers(Utf8JsonWriter w, JsonEncodedText name, List<int>? list)
    {
        w.WritePropertyName(name);
        if (list is null) { w.WriteNullValue(); return; }
        w.WriteStartArray();
        foreach (var n in list) w.WriteNumberValue(n);
        w.WriteEndArray();
    }

    /// <summary>
    /// Must give the same shape as KeysValuesConverter&lt;int&gt;. The pairs 5 to 2 and 9 to 1
    /// become {"keys":[5,9],"values":[2,1]}; an empty map has two empty lists, and a null map is
    /// null. Pairs follow the dictionary's enumeration order, so equal contents in another order
    /// give other bytes, and WriteKept then returns a new string.
    /// </summary>
    private static void Map(Utf8JsonWriter w, JsonEncodedText name, Dictionary<int, int>? map)
    {
        w.WritePropertyName(name);
        if (map is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteStartArray(K.keys);
        foreach (var kv in map) w.WriteNumberValue(kv.Key);
        w.WriteEndArray();
        w.WriteStartArray(K.values);
        // Has to walk the same unchanged map as the loop for the keys: lists of unequal length
        // make the reader throw, and a different order would pair values with the wrong keys.
        foreach (var kv in map) w.WriteNumberValue(kv.Value);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The keys, encoded once.</summary>
    private static class K
    {
#pragma warning disable IDE1006 // the keys are the records' own field names
        /// <summary>
        /// The names come from nameof, so renaming a record field renames its key in the save. Text
        /// saved earlier would then hold an unknown key, which is ignored, and the field would load
        /// with its new-record value.
        /// </summary>
        public static readonly JsonEncodedText commonData = N(nameof(UserData.commonData)), dailyData = N(nameof(UserData.dailyData)),
            settingData = N(nameof(UserData.settingData)), loginData = N(nameof(UserData.loginData)), stageData = N(nameof(UserData.stageData)),
            skinData = N(nameof(UserData.skinData)), logData = N(nameof(UserData.logData)), userMissionData = N(nameof(UserData.userMissionData)),
            userFarmData = N(nameof(UserData.userFarmData)), userStarBoxHistoryHistoryData = N(nameof(UserData.userStarBoxHistoryHistoryData)),
            userPickGameHistoryData = N(nameof(UserData.userPickGameHistoryData)), UserStarPassRewardHistory = N(nameof(UserData.UserStarPassRewardHistory)),
            UserBuyCount = N(nameof(UserData.UserBuyCount)), userAdData = N(nameof(UserData.userAdData)), UserRankingData = N(nameof(UserData.UserRankingData)),
            UserTutorialHistory = N(nameof(UserData.UserTutorialHistory));
        /// <summary>
        /// The name uid serves the ranking rows too, so it has to suit both records.
        /// </summary>
        public static readonly JsonEncodedText uid = N(nameof(UserCommonData.uid)), star = N(nameof(UserCommonData.star)),
            starBoxStar = N(nameof(UserCommonData.starBoxStar)), coin = N(nameof(UserCommonData.coin)), itemCount_undo = N(nameof(UserCommonData.itemCount_undo)),
            itemCount_hint = N(nameof(UserCommonData.itemCount_hint)), itemCount_shuffle = N(nameof(UserCommonData.itemCount_shuffle)),
            itemCount_stockover = N(nameof(UserCommonData.itemCount_stockover)), itemCount_free_ticket = N(nameof(UserCommonData.itemCount_free_ticket)),
            isRated = N(nameof(UserCommonData.isRated)), noAds = N(nameof(UserCommonData.noAds)), nickName = N(nameof(UserCommonData.nickName));
        public static readonly JsonEncodedText SFXOn = N(nameof(UserSettingData.SFXOn)), BGMOn = N(nameof(UserSettingData.BGMOn)),
            isTileStockDirUp = N(nameof(UserSettingData.isTileStockDirUp));
        public static readonly JsonEncodedText loginDayCount = N(nameof(UserLoginData.loginDayCount)), prevAccessVersion = N(nameof(UserLoginData.prevAccessVersion)),
            lastAccessVersion = N(nameof(UserLoginData.lastAccessVersion)), registerTime = N(nameof(UserLoginData.registerTime)),
            prevAccessTime = N(nameof(UserLoginData.prevAccessTime)), lastAccessTime = N(nameof(UserLoginData.lastAccessTime)),
            initialised = N(nameof(UserLoginData.initialised));
        public static readonly JsonEncodedText maxStage = N(nameof(UserStageData.maxStage)), currentWorldmapID = N(nameof(UserStageData.currentWorldmapID)),
            playCountInfo = N(nameof(UserStageData.playCountInfo)), clearStarInfo = N(nameof(UserStageData.clearStarInfo)),
            clearedLevelPlayCount = N(nameof(UserStageData.clearedLevelPlayCount));
        public static readonly JsonEncodedText selectedTileArt = N(nameof(UserSkinData.selectedTileArt)), unlockedTileArts = N(nameof(UserSkinData.unlockedTileArts)),
            tileArtUnlockProgress = N(nameof(UserSkinData.tileArtUnlockProgress)), selectedBackground = N(nameof(UserSkinData.selectedBackground)),
            unlockedBackground = N(nameof(UserSkinData.unlockedBackground)), backgroundUnlockProgress = N(nameof(UserSkinData.backgroundUnlockProgress));
        public static readonly JsonEncodedText missionClearCount = N(nameof(UserLogData.missionClearCount)),
            totalMissionCompleteCount = N(nameof(UserLogData.totalMissionCompleteCount)), missionAchieveScore = N(nameof(UserLogData.missionAchieveScore)),
            totalMissionAchieveScore = N(nameof(UserLogData.totalMissionAchieveScore)), totalPlayCount = N(nameof(UserLogData.totalPlayCount)),
            payCount = N(nameof(UserLogData.payCount)), totalPayLocalPrice = N(nameof(UserLogData.totalPayLocalPrice)),
            totalPayDollarPrice = N(nameof(UserLogData.totalPayDollarPrice)), RewardAdCompleteCount = N(nameof(UserLogData.RewardAdCompleteCount)),
            totalGainSheepCoin = N(nameof(UserLogData.totalGainSheepCoin)), totalSheepCount = N(nameof(UserLogData.totalSheepCount)),
            todaySheepCount = N(nameof(UserLogData.todaySheepCount)), itemUseCount = N(nameof(UserLogData.itemUseCount));
        /// <summary>
        /// The last three names belong to one entry of the mission list, not to the mission record
        /// that holds it.
        /// </summary>
        public static readonly JsonEncodedText dailyMissionClearCount = N(nameof(UserMissionData.dailyMissionClearCount)),
            missionRewardReceived = N(nameof(UserMissionData.missionRewardReceived)), accumulateMissionScore = N(nameof(UserMissionData.accumulateMissionScore)),
            missionInfoList = N(nameof(UserMissionData.missionInfoList)), id = N(nameof(UserMissionInfo.id)), goalCount = N(nameof(UserMissionInfo.goalCount)),
            progressCount = N(nameof(UserMissionInfo.progressCount));
        public static readonly JsonEncodedText nextSheepTime = N(nameof(UserFarmData.nextSheepTime)), userFarmFieldTimeData = N(nameof(UserFarmData.userFarmFieldTimeData));
        public static readonly JsonEncodedText dicUserStarBoxRewardHistory = N(nameof(UserStarBoxHistoryData.dicUserStarBoxRewardHistory)),
            dicUserStarBoxLevel = N(nameof(UserStarBoxHistoryData.dicUserStarBoxLevel)),
            dicUserReachedStarBoxSheepHistory = N(nameof(UserStarBoxHistoryData.dicUserReachedStarBoxSheepHistory)),
            dicPickGameRewardHistory = N(nameof(global::Zarvo.Woolstack.UserPickGameHistory.dicPickGameRewardHistory)),
            dicUserStarPassRewardHistory = N(nameof(global::Zarvo.Woolstack.UserStarPassRewardHistory.dicUserStarPassRewardHistory));
        /// <summary>
        /// The full type name is needed because K has a field called UserBuyCount, which would hide
        /// the type inside this class. The same holds for the star pass, ranking and tutorial
        /// types.
        /// </summary>
        public static readonly JsonEncodedText startPackCloseTime = N(nameof(global::Zarvo.Woolstack.UserBuyCount.startPackCloseTime)),
            productBuyInfos = N(nameof(global::Zarvo.Woolstack.UserBuyCount.productBuyInfos)),
            productName = N(nameof(global::Zarvo.Woolstack.UserBuyCount.ProductBuyInfo.productName)),
            buyCount = N(nameof(global::Zarvo.Woolstack.UserBuyCount.ProductBuyInfo.buyCount));
        public static readonly JsonEncodedText adRefreshTime = N(nameof(UserAdData.adRefreshTime)), adCountResetTime = N(nameof(UserAdData.adCountResetTime)),
            remainCount = N(nameof(UserAdData.remainCount)), adSheepCount = N(nameof(UserAdData.adSheepCount));
        /// <summary>
        /// The name value serves both the score object and the number inside it. The name check is
        /// spelt out here, not taken from a field, so no rename of a field carries over to it.
        /// </summary>
        public static readonly JsonEncodedText rankStartTime = N(nameof(global::Zarvo.Woolstack.UserRankingData.rankStartTime)),
            rankingDatas = N(nameof(global::Zarvo.Woolstack.UserRankingData.rankingDatas)), nick = N(nameof(RankData.nick)),
            value = N(nameof(RankData.value)), check = N("check");
        public static readonly JsonEncodedText tutorialHistory = N(nameof(global::Zarvo.Woolstack.UserTutorialHistory.tutorialHistory));
        /// <summary>
        /// The names keys and values must equal the ones KeysValuesConverter looks for. If only one
        /// were misspelt, the reader would skip it, find lists of unequal length for a map with
        /// entries, and throw; if both were, the map would silently load empty.
        /// </summary>
        public static readonly JsonEncodedText year = N(nameof(SerializableDateTime.year)), month = N(nameof(SerializableDateTime.month)),
            day = N(nameof(SerializableDateTime.day)), hour = N(nameof(SerializableDateTime.hour)), minute = N(nameof(SerializableDateTime.minute)),
            second = N(nameof(SerializableDateTime.second)), keys = N("keys"), values = N("values");
#pragma warning restore IDE1006
    }
}
