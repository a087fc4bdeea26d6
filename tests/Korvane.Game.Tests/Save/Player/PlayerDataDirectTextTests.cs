using System.Text;

namespace Zarvo.Korvane.Tests.Save.Player;

/// <summary>
/// The player data and the records inside it write their stored text straight, byte for byte the text of their key
/// trees; a stored file from before reads in and is written back the same.
/// </summary>
public sealed class PlayerDataDirectTextTests : FrameworkTest
{
    public PlayerDataDirectTextTests() => Game.ResetPlayerDataForTests();

    public override void Dispose()
    {
        Game.ResetPlayerDataForTests();
        base.Dispose();
    }

    private static string Direct(IJsonSaveRecord r) => new SaveJsonWriter().WriteToText(r) ?? "(refused)";

    /// <summary>
    /// Every record kind of the player data and of the other essential files that writes itself, filled with a value
    /// unlike its default in each field.
    /// </summary>
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        var player = typeof(SaveData_PlayerData);
        var seen = new HashSet<Type>();
        var open = new Queue<Type>([player, typeof(SaveData_InnerMetrics), typeof(SaveData_Settings), typeof(SaveData_Mail), typeof(SaveData_Tutorial), typeof(SaveData_ObjectDefState)]);
        while (open.Count > 0)
        {
            var t = open.Dequeue();
            if (!seen.Add(t)) continue;
            if (typeof(IJsonSaveRecord).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null) data.Add(t.Name);
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                var ft = f.FieldType;
                if (ft.IsGenericType) ft = ft.GetGenericArguments()[^1];
                if (typeof(ISyncObject).IsAssignableFrom(ft) && ft != typeof(SaveData_DrawnObject)) open.Enqueue(ft);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_filled_record_writes_the_text_of_its_key_tree(string kind)
    {
        var type = typeof(SaveData_PlayerData).Assembly.GetTypes().Single(t => t.Name == kind && t.Namespace == "Zarvo.Korvane");
        var fill = typeof(FeatureRecordSamples).GetMethod(nameof(FeatureRecordSamples.Filled))!.MakeGenericMethod(type);
        foreach (int seed in new[] { 1, 2 })
        {
            var record = (IJsonSaveRecord)fill.Invoke(null, [seed])!;
            Assert.Equal(record.Export().WriteToJson(), Direct(record));
        }
        // And as it starts, with its lists empty and its optional parts missing.
        var fresh = (IJsonSaveRecord)Activator.CreateInstance(type)!;
        Assert.Equal(fresh.Export().WriteToJson(), Direct(fresh));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_whole_player_data_with_awkward_values_writes_the_text_of_its_key_tree(bool features)
    {
        var p = PlayerDataRecordTests.FilledPlayer(features);
        p.m_mostRecentHomeID = "P\u00efm \"the\" \\ / \u00e9\u4e2d\ud83d\ude00\n\t\u0001~";
        p.m_woolstack = null;
        p.m_shopSaveData!.SmartTimedShopEntries =
        [
            new() { m_timedShopId = "slot_1", m_blueprintId = "a" },
            new() { m_timedShopId = "slot_2", m_blueprintId = "b" },
            new() { m_timedShopId = "slot_1", m_blueprintId = "c" },   // the same slot again: its place stays, the later entry wins
            new() { m_timedShopId = null, m_blueprintId = "d" },
            new() { m_timedShopId = "<a & b> + 'c' `\u00e9\u4e2d\"\\\n", m_blueprintId = "e" },
        ];
        p.m_cumulativeRecharge.m_rewardItems = [new() { m_ID = "r" }, null!, new() { m_ID = "r" }];
        p.eventsData.Insert(Math.Min(1, p.eventsData.Count), null!);
        Assert.Equal(p.Export().WriteToJson(), Direct(p));
    }

    [Fact]
    public void A_player_data_file_stored_by_the_key_tree_writer_reads_in_and_writes_back_the_same_bytes()
    {
        var stored = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Save", "Player", "stored-player-data.json"), Encoding.UTF8).TrimEnd('\n');
        var p = new SaveData_PlayerData();
        p.Import(new VxSyncObject(stored));
        Assert.Equal(stored, Direct(p));
    }
}
