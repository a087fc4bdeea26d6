using System.Globalization;
using System.Text.Json;
using Korvane.Engine;

namespace Zarvo.Korvane.ScratchCardCheck
{
    /// <summary>A paid coin chest of a configured event: the store pack's save id and the chest's blueprint.</summary>
    public sealed class KryptonGoldItem
    {
        public string SaveID = "", BlueprintID = "";
    }

    /// <summary>One scratch-card event of the hot-update configuration.</summary>
    public sealed class ScratchCardCheckCustom
    {
        public string ID = "";
        public long PreviewTime, StartTime, EndTime;
        public int OneCost;
        public ScratchCardType ActivityType;
        public int TotalNumber;
        /// <summary>Plain text, or a JSON object from language code to title (kept as its JSON text).</summary>
        public string ActivityTitle = "";
        public List<KryptonGoldItem> KryptonGoldItemData = new();
    }
}

namespace Zarvo.Korvane
{
    using Zarvo.Korvane.ScratchCardCheck;

    public static partial class ScratchCradCheckManager
    {
        /// <summary>
        /// The configuration's events; an event with bad times, cost or type is reported and left out, the rest
        /// stand. Not an array: nothing.
        /// </summary>
        public static List<ScratchCardCheckCustom> ReadConfig(JsonElement part, List<string> problems)
        {
            var list = new List<ScratchCardCheckCustom>();
            if (part.ValueKind != JsonValueKind.Array) { problems.Add("the scratch-card part is not a list"); return list; }
            int i = 0;
            foreach (var e in part.EnumerateArray())
            {
                string at = "scratch-card event " + I(i++);
                if (e.ValueKind != JsonValueKind.Object) { problems.Add(at + " is not an object"); continue; }
                var c = new ScratchCardCheckCustom();
                c.ID = Text(e, "ID");
                if (c.ID.Length == 0) { problems.Add(at + " has no ID"); continue; }
                at += " (" + c.ID + ")";
                if (!Long(e, "PreviewTime", out c.PreviewTime) || !Long(e, "StartTime", out c.StartTime) || !Long(e, "EndTime", out c.EndTime)
                    || c.PreviewTime > c.StartTime || c.StartTime >= c.EndTime)
                { problems.Add(at + " has times that are missing or out of order"); continue; }
                if (LiveOpsRecordCheck.Window("it", c.StartTime, c.EndTime) is { } window) { problems.Add(at + ": " + window); continue; }
                if (!Long(e, "OneCost", out long cost) || cost < 1 || cost > int.MaxValue) { problems.Add(at + " has no card cost of 1 or more"); continue; }
                c.OneCost = (int)cost;
                if (!Long(e, "ActivityType", out long type) || !Enum.IsDefined(typeof(ScratchCardType), (int)type) || type is < 0 or > 2)
                { problems.Add(at + " has an event type this game does not know"); continue; }
                c.ActivityType = (ScratchCardType)(int)type;
                c.TotalNumber = Long(e, "TotalNumber", out long total) && total is >= 0 and <= int.MaxValue ? (int)total : 0;
                if (e.TryGetProperty("ActivityTitle", out var title))
                    c.ActivityTitle = title.ValueKind == JsonValueKind.String ? title.GetString() ?? "" : title.ValueKind == JsonValueKind.Object ? title.GetRawText() : "";
                if (e.TryGetProperty("KryptonGoldItemData", out var chests) && chests.ValueKind == JsonValueKind.Array)
                    foreach (var k in chests.EnumerateArray())
                    {
                        if (k.ValueKind != JsonValueKind.Object) continue;
                        var item = new KryptonGoldItem { SaveID = Text(k, "SaveID"), BlueprintID = Text(k, "BlueprintID") };
                        if (item.SaveID.Length == 0 || item.BlueprintID.Length == 0) { problems.Add(at + " names a coin chest without its pack or blueprint; left out"); continue; }
                        c.KryptonGoldItemData.Add(item);
                    }
                list.Add(c);
            }
            return list;
        }

        private static string Text(JsonElement e, string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? (v.GetString() ?? "").Trim() : "";

        private static bool Long(JsonElement e, string name, out long value)
        {
            value = 0;
            if (!e.TryGetProperty(name, out var v)) return false;
            if (v.ValueKind == JsonValueKind.Number) return v.TryGetInt64(out value);
            return v.ValueKind == JsonValueKind.String && long.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
        }

        private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

        /// <summary>The hot-update hand-out of the "scratchcard" part.</summary>
        public static void ImplantData(JsonElement? part)
        {
            HotUpdateReceivers.Received("ScratchCard", part);
            if (part is not { } p || p.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined) return;
            var problems = new List<string>();
            var events = ReadConfig(p, problems);
            // The same configuration comes with every hand-out: each fault is logged once.
            foreach (var problem in problems)
                lock (s_reported) if (s_reported.Add(problem)) EngineLog.Error("[ScratchCard] " + problem + "; left out");
            SaveDataFormRemote(events);
        }

        /// <summary>Creates and updates the records of the configured events, then delivers what an earlier run left pending.</summary>
        public static void SaveDataFormRemote(List<ScratchCardCheckCustom> events)
        {
            foreach (var e in events)
            {
                var record = Find(e.ID);
                if (record is not null)
                {
                    // A record whose event now starts after its end has passed is a broken entry: that event only is left.
                    if (Remaining(e.StartTime) > 0 && Remaining(e.EndTime) < 1) { EngineLog.Error("[ScratchCard] " + e.ID + " starts after its end; left out"); continue; }
                    Update(record, e);
                    continue;
                }
                if (Remaining(e.PreviewTime) > 0 || Remaining(e.EndTime) < 1) continue;
                string typeName = e.ActivityType.ToString();
                if (HasNeedBM(typeName) is not null) continue;
                Create(e);
            }
            RemoveFinished();
            DeliverPending();
            // The window comes up at the day's login while the activity lasts.
            OperationalActivityPopupManager.Register(OperationalActivityPopupType.DayLogin, new AutoPopupEntry(AutoPopupName, DayLoginDue, static () => ShowMainPopup()));
        }

        public const string AutoPopupName = "ScratchCard";

        /// <summary>
        /// At the day login: on a fresh clock, past the forced guide, while the activity has not ended; before its
        /// start (the preview) only for a camp strong enough to take part.
        /// </summary>
        public static bool DayLoginDue() => !TimeIsStale() && GuideDone() && ActivityOverdue && !(Power() < UnlockPower && IsStart);

        private static SaveData_ScratchCrad? Find(string id)
        {
            foreach (var r in SaveDatas) if (r.m_ID == id) return r;
            return null;
        }

        private static void Update(SaveData_ScratchCrad record, ScratchCardCheckCustom e)
        {
            record.m_PreviewTime = e.PreviewTime; record.m_StartTime = e.StartTime; record.m_Time = e.EndTime;
            record.m_Cost = CurrentCost = e.OneCost;
            record.m_Type = e.ActivityType;
            CurrentType = e.ActivityType.ToString();
            record.m_toTalNumber = toTalNumber = e.TotalNumber;
            record.m_ActivityTitleName = e.ActivityTitle;
            Receivereward.Clear();
            BigRewardName = BigPrizeOf(CurrentType);
            foreach (var card in record.m_RewardId)
                if (card.m_isReceive && card.m_rewardName is { Length: > 0 } id && !Receivereward.Contains(id)) Receivereward.Add(id);
            FillChests(record, e);
        }

        private static void Create(ScratchCardCheckCustom e)
        {
            // Coins of another activity still running are its own: they stay, and the new card's cost is added.
            bool otherRunning = AnyUnsettledBesides(null);
            var record = new SaveData_ScratchCrad
            {
                m_ID = e.ID, m_PreviewTime = e.PreviewTime, m_StartTime = e.StartTime, m_Time = e.EndTime,
                m_Cost = e.OneCost, m_Type = e.ActivityType, m_toTalNumber = e.TotalNumber, m_ActivityTitleName = e.ActivityTitle, m_IsTrigger = false,
            };
            CurrentCost = e.OneCost; CurrentType = e.ActivityType.ToString(); toTalNumber = e.TotalNumber;
            Currencies.Scratchcard = otherRunning ? Currencies.Scratchcard + e.OneCost : e.OneCost;
            Receivereward.Clear();
            BigRewardName = BigPrizeOf(CurrentType);
            foreach (var c in allData)
                if (c.TypeName == CurrentType) record.m_RewardId.Add(new SaveData_ScratchCradReward { m_rewardName = c.ScrarchCardId, m_isReceive = false });
            FillChests(record, e);
            SaveDatas.Add(record);
        }

        /// <summary>The big prize of a type: the first prize of its "_R50" card, or empty without that card.</summary>
        public static string BigPrizeOf(string type) => Card(type + BigPrizeSuffix)?.RewardId1 ?? "";

        private static void FillChests(SaveData_ScratchCrad record, ScratchCardCheckCustom e)
        {
            KryPotnGoldItems.Clear();
            record.m_KryPotnGold.Clear();
            foreach (var k in e.KryptonGoldItemData)
            {
                KryPotnGoldItems.Add(new ScratchCardKryPotnGoldItem(k.BlueprintID, k.SaveID));
                record.m_KryPotnGold.Add(new SaveData_ScratchCradKryPotnGold { m_rewardName = k.BlueprintID, m_saveID = k.SaveID });
            }
        }

        /// <summary>What a previous run drew or settled but did not hand over: the prizes to the board, the settlement paid once.</summary>
        public static void DeliverPending()
        {
            foreach (var r in SaveDatas)
            {
                if (r.m_RewardList.Count > 0)
                {
                    var names = new List<string>();
                    var counts = new List<int>();
                    foreach (var p in r.m_RewardList)
                        if (p.m_rewardName is { Length: > 0 } n && p.m_rewardCount > 0) { names.Add(n); counts.Add(p.m_rewardCount); }
                    r.m_RewardList.Clear();
                    if (names.Count > 0) Deliver(names, counts, PendingContainer);
                }
                if (!r.m_IsSettlement && (r.m_SettlementCoin > 0 || r.m_SettlementBanknote > 0)) PaySettlement(r);
            }
        }

        /// <summary>Pays a record's stored settlement once: credits it, marks the record settled and clears the amounts and the coins.</summary>
        public static bool PaySettlement(SaveData_ScratchCrad r)
        {
            if (r.m_IsSettlement) return false;
            int coins = r.m_SettlementCoin, notes = r.m_SettlementBanknote;
            r.m_IsSettlement = true;
            r.m_SettlementCoin = r.m_SettlementBanknote = 0;
            // The coins were converted in the settlement: they are spent now.
            if (!AnyUnsettledBesides(r)) Currencies.Scratchcard = 0;
            if (coins > 0) Credit(Coin, coins);
            if (notes > 0) Credit(Banknote, notes);
            Log.Record("Settled:" + r.m_ID + ":" + I(coins) + ":" + I(notes));
            return true;
        }

        private static bool AnyUnsettledBesides(SaveData_ScratchCrad? r)
        {
            foreach (var o in SaveDatas) if (!ReferenceEquals(o, r) && !o.m_IsSettlement) return true;
            return false;
        }

        /// <summary>Removes every record that has ended and is settled (not while the clock is stale).</summary>
        public static void RemoveFinished()
        {
            if (TimeIsStale()) return;
            for (int i = SaveDatas.Count - 1; i >= 0; i--)
                if (SaveDatas[i].m_IsSettlement && Remaining(SaveDatas[i].m_Time) < 1) SaveDatas.RemoveAt(i);
        }

        /// <summary>Hands a list of objects to the board in one container (a test gives its own).</summary>
        public static Action<List<string>, List<int>, string> Deliver = DefaultDeliver;
        /// <summary>Credits a currency-like reward; false when it is not one (a test gives its own).</summary>
        public static Func<string, int, bool> Credit = static (name, amount) => GeneralRewardPopup.AddFakeMonetaryResources(name, amount);

        private static void DefaultDeliver(List<string> names, List<int> counts, string container)
        {
            if (DrawnObject.CurrentBoard is null)
            {
                for (int i = 0; i < names.Count; i++)
                    for (int k = 0; k < counts[i]; k++) SaveLoad.AddItemToSavedBringHomeRewards(names[i], BackHomeRewardType.NONE);
                return;
            }
            DrawnObject.CreateAwardDistribution(names, counts, container, true, null);
        }
    }
}
