using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Restore;

/// <summary>
/// A camp's creatures are kept with the owned creatures, not in the camp's own list: the restart brings each back
/// from there without looking for it on the board first as if it were missing, and one whose id another object now
/// holds still comes back (with a new id, reported).
/// </summary>
public sealed class CreatureRestoreTests : CampTest
{
    /// <summary>Hatches a creature in a fresh camp by merging five eggs, and waits until it stands.</summary>
    internal static (global::Zarvo.Korvane.Board Board, string Kind) HatchOne(HeadlessHost host)
    {
        CampStartup.LoadDataNow();
        OwnedMonsterManager.Init(null);
        var board = CampStartup.BuildBoard(null);
        Game.CampMergeRequiresOverlapToInitiate = false;
        host.Step(2);
        var egg = MatchObjectDefinition.Definitions.Values.First(d => d.IsEgg && d.Matchable && MatchRecipe.Recipes.ContainsKey(d.BlueprintName));
        string kind = MatchRecipe.Recipes[egg.BlueprintName].DefaultOutput;
        var row = board.AllCells.Where(c => !c.Occupied && !c.Dead && !c.IsKeyhole && !c.Fogged)
            .Select(c => Enumerable.Range(0, 5).Select(i => board.GetCell(c.XIndex + i, c.YIndex)).ToList())
            .First(r => r.All(c => c is { Occupied: false, Dead: false, IsKeyhole: false, Fogged: false, IsCanOccupied: true }));
        DrawnObject master = null!;
        foreach (var cell in row)
        {
            master = DrawnObject.Create(egg.BlueprintName)!;
            master.SetRootPosition(cell!.Center);
            master.OccupyMetaCell(new MetaCell(cell));
            master.MainInitialization();
        }
        host.Step();
        Assert.True(master.TryFindAndTriggerAnyMerges());
        host.StepUntil(() => master.MatchState == MatchStateID.Death, 300, "the merge");
        host.StepUntil(() => !CampSession.IsBusy, 600, "the creature to settle");
        host.Step(30);
        Assert.Contains(Monster.Monsters, m => m.KindName == kind);
        return (board, kind);
    }

    [Fact]
    public void A_restart_brings_the_owned_creatures_back_without_reporting_them_missing()
    {
        using var host = StartWithRepoContent();
        var (_, kind) = HatchOne(host);
        var guids = Monster.Monsters.Where(m => m.KindName == kind).Select(m => m.GUID).Order().ToList();

        CampRestoreTests.Restart(host, CampRestoreTests.SaveText());

        Assert.Equal(guids, Monster.Monsters.Where(m => m.KindName == kind).Select(m => m.GUID).Order().ToList());
        Assert.DoesNotContain(Reported(), m => m.Contains("Trying to look up object based on GUID", StringComparison.Ordinal));
    }

    [Fact]
    public void A_creature_whose_id_another_object_holds_still_comes_back_with_a_new_id()
    {
        using var host = StartWithRepoContent();
        var (board, kind) = HatchOne(host);
        int count = Monster.Monsters.Count(m => m.KindName == kind);
        var other = DrawnObject.GetSaveList().First(o => !o.IsAMonster);
        var (otherGuid, otherKind) = (other.GUID, other.KindName);
        var saved = CampRestoreTests.SaveText();
        string level = board.m_ownerLevel!.ID;

        // The scene goes; then the owned creature's record names the id of an object in the camp's list (as an old
        // save whose ids went astray could), and the camp is built again.
        Scenes.Register("Blank", _ => { });
        Scenes.LoadScene("Blank");
        host.Step();
        DrawnObject.SceneChangeCleanup();
        OwnedMonsterManager.GetMonstersWithCurrentLevel(level).First(r => r.m_blueprintName == kind).m_guid = otherGuid;
        Assert.True(VxSyncObject.TryParse(saved, out var tree));
        var record = new CampRecord();
        record.Import(tree);
        CampStartup.BuildBoard(record);
        host.Step();

        var back = Monster.Monsters.Where(m => m.KindName == kind).ToList();
        Assert.Equal(count, back.Count);
        Assert.DoesNotContain(back, m => m.GUID == otherGuid);
        Assert.Contains(DrawnObject.GetSaveList(), o => o.GUID == otherGuid && o.KindName == otherKind);
        Assert.Contains(Reported(), m => m.Contains("shares its id", StringComparison.Ordinal));
    }
}
