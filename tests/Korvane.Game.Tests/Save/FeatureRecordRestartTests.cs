using Zarvo.Korvane.Tests.Save.Player;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>Every feature's saved state, held by its owner in the running camp, is found again by the next start of the engine.</summary>
public sealed class FeatureRecordRestartTests : CampSessionTest
{
    public FeatureRecordRestartTests() => PlayerDataGameTests.ResetPlayer();

    public override void Dispose()
    {
        PlayerDataGameTests.ResetPlayer();
        base.Dispose();
    }

    private static readonly int[] FeatureKeys = [20, 33, 70, 77, 82, 92, 95, 96, 97, 99, 100, 102, 103, 116, 121, 122];

    /// <summary>The feature records the player data gather now, as stored text by key.</summary>
    private static Dictionary<int, string> GatheredFeatures()
    {
        var tree = SaveData_PlayerData.GetSaveDataObject().Export();
        return FeatureKeys.ToDictionary(k => k, k => tree.GetSyncObject(k).WriteToJson());
    }

    [Fact]
    public void The_state_of_every_feature_survives_a_restart()
    {
        Dictionary<int, string> expected;
        SaveData_DailyQuest sample;
        int savedVisits;
        using (var host = StartCamp(out _))
        {
            var filled = new SaveData_PlayerData { m_format = SaveData_PlayerData.Format };
            FeatureRecordSamples.FillFeatures(filled, seed: 3);
            filled.ApplyFeatures();   // every owner holds its values, as if the player had played each feature
            expected = GatheredFeatures();
            sample = filled.m_dailyQuestData!;
            Assert.All(expected, e => Assert.True(e.Value.Length > 20, "key " + e.Key + " gathered nothing"));
            host.RequestQuit();
            host.Step(2);
            Assert.True(host.Engine.HasQuit);
            // the ship renews the sample's long-over orders on its first frame, which the orders count as a visit
            savedVisits = DailyQuestManager.Current!.GetSaveDataObject().numOfTimesPlayerEnteredCamp;
        }

        ResetGame();
        PlayerDataGameTests.ResetPlayer();
        Assert.Empty(VxEventManager.userEventData);
        using (StartCamp(out _))
        {
            Assert.Equal(2, VxEventManager.userEventData.Count);
            Assert.Equal(2, GrowthRrewardBigCell.ClaimedList.Count);
            Assert.NotEmpty(CrazyKapowManager.SaveDatas);
            Assert.NotNull(DailyQuestManager.Current);
            PackageConfigureManger.LoginDays--;           // the new start's HUD counted one more login for the booster packs
            var again = GatheredFeatures();
            foreach (var key in FeatureKeys) if (key is not (20 or 92)) Assert.Equal(expected[key], again[key]);
            // the daily tasks' first camp entry dates the day they were set on; the rest is as it was
            var tasks = new SaveData_DailyTask();
            DailyTaskPopup.OnSave(tasks);
            Assert.Equal(DailyTaskPopup.FormatDay(DailyTaskPopup.Today), tasks.m_dailyTaskRefreshTime);
            tasks.m_dailyTaskRefreshTime = null;
            Assert.Equal(expected[92], tasks.Export().WriteToJson());
            // the ship orders count the camp entry of the restart as one more visit, and orders whose day is long over
            // are renewed by it; what the player earned stays
            var orders = DailyQuestManager.Current.GetSaveDataObject();
            Assert.Equal((savedVisits + 1, sample.numOfQuestsCompleted, sample.isEnabled), (orders.numOfTimesPlayerEnteredCamp, orders.numOfQuestsCompleted, orders.isEnabled));
        }
    }
}
