/*
 * Boots the camp, saves it, loads the stored records back, marks one object in them as dead and
 * opens them as a friend's camp. After a second of running it searches the whole scene, hidden
 * nodes included, and judges what the load made of those records. The camp must be saved first,
 * because the visit is built from the stored data and not from the running level.
 */
using Korvane.Engine;
using Zarvo.Korvane.Tests.Levels;

namespace Zarvo.Korvane.Tests.Restore;

/// <summary>A visit shows the friend's camp as it was saved and lets nothing in it work.</summary>
public sealed class FriendCampLookTests : FirstChapterTripBase
{
    public FriendCampLookTests() => AutomaticPopups = false;

    [Fact]
    public void A_visited_camp_keeps_its_fog_still_and_shows_dead_objects_dead_without_meters_or_arrows()
    {
        BootToCamp();
        Host.Step(2);
        Assert.True(VxSaveLoad.SaveLevel(Game.CurrentLevel!, false));
        var saved = VxSaveLoad.LoadLevelData(Game.CurrentLevel!.ID)!;
        // First throws if no saved object has a known definition that needs cells, so a camp
        // without one stops the test here.
        var dead = saved.m_drawnObjectsData!.First(r => r is { m_blueprintName.Length: > 0 } && MatchObjectDefinition.Definitions.TryGetValue(r.m_blueprintName, out var d) && d.RequiresCellPlacement);
        dead.m_wasDeadWhenSaved = true;

        Game.Instance!.LoadFriendCamp(new VxUserModel(), new VxFriendCamp(saved, VxSaveLoad.LoadMonsters()!));
        Host.StepUntil(() => Game.GameState == GameStateID.InFriendCamp && VxCamp.Current is { homeButton: not null }, 900, "the friend's camp");
        Host.StepSeconds(1);

        var board = global::Zarvo.Korvane.Board.Instance!;
        Assert.NotEmpty(board.FogMap!.FogPieces);      // the fog stands as saved, with no area that could open
        Assert.Empty(board.FogMap.FogAreas.Values);
        var objects = new List<DrawnObject>();
        Scenes.FindAll(objects, includeInactive: true);
        objects.RemoveAll(o => o.IsDestroyed);
        var deadOnes = objects.Where(o => o.WasDeadWhenSaved).ToList();
        // Assert.All passes on an empty list, so this line has to show that the marked kind is
        // among the dead objects before the next check means anything.
        Assert.Contains(deadOnes, o => o.KindName == dead.m_blueprintName);
        Assert.All(deadOnes, o => Assert.NotNull(o.Node.GetComponent<Component_FilledWithDeath>()));
        Assert.All(objects, o => Assert.Null(o.Node.GetComponent<Component_ProgressMeter>()));
        Assert.DoesNotContain(objects, o => o.KindName.Contains("ProgressionDupe_Case", StringComparison.Ordinal));
    }
}
