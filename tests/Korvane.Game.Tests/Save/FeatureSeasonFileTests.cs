/*
 * Saves and loads season progress and owned portraits through SeasonSaves against a real store. A
 * save is followed by FlushNow before the stored rows are inspected, and a write failure is
 * injected to prove that a repeated claim writes nothing.
 */
using static Zarvo.Korvane.Tests.Save.FeatureRecordSamples;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>The two season files through the save facade.</summary>
public sealed class FeatureSeasonFileTests : SaveTest
{
    [Fact]
    public void The_season_progress_is_a_file_of_its_own_and_loads_back_equal()
    {
        using var store = OpenStore();
        Assert.Null(SeasonSaves.LoadProgress());
        var progress = Filled<SaveData_SeasonProgress>();
        // The end is kept as text holding seconds. The sample's generated string is no number, so
        // a usable one replaces it.
        progress.m_seasonEnd = "1800000000";
        Assert.True(SeasonSaves.SaveProgress(progress));
        Assert.True(store.FlushNow());
        var back = SeasonSaves.LoadProgress()!;
        Assert.Equal(Stored(progress), Stored(back));
        Assert.Equal(1_800_000_000L, back.SeasonEndSeconds);
        // Text that is no number gives 0 instead of an exception.
        Assert.Equal(0L, new SaveData_SeasonProgress { m_seasonEnd = "soon" }.SeasonEndSeconds);
        Assert.True(RawRows().ContainsKey(VxSaveLoad.SEASON_PROGRESS));
    }

    [Fact]
    public void A_portrait_claimed_twice_is_kept_once_and_saved_once()
    {
        using var store = OpenStore();
        Assert.True(SeasonSaves.AddPortrait("portrait_fox"));
        store.FailWriteOf = id => id == VxSaveLoad.OWNED_PORTRAITS;   // a second save would fail: none is made
        // Claiming an owned portrait still counts as success, so true here means already owned,
        // not newly written.
        Assert.True(SeasonSaves.AddPortrait("portrait_fox"));
        store.FailWriteOf = null;
        Assert.True(SeasonSaves.AddPortrait("portrait_owl"));
        Assert.True(store.FlushNow());
        // The order of claiming is kept, with the fox only once.
        Assert.Equal(["portrait_fox", "portrait_owl"], SeasonSaves.LoadPortraits()!.m_portraits!);
    }
}
