using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>
/// A kind the player makes is discovered: merged on the booted camp with the pointer, it waits on the new-discovery
/// list, the chain view shows it waiting to be opened, and it stays discovered after a restart.
/// </summary>
public sealed class DiscoveryOnMakeTests : BootTest
{
    private const string First = "Dreamflower_1", Made = "Dreamflower_2";

    // The chain view is read with nothing else on the screen: no offer comes up by itself after the restart.
    public DiscoveryOnMakeTests() => AutomaticPopups = false;

    private static List<DrawnObject> Kinds(string kind) =>
        DrawnObject.GetSaveList().Where(o => o.KindName == kind && !o.IsDestroyed).OrderBy(o => o.Position2D.X).ThenBy(o => o.Position2D.Y).ToList();

    private void DragBetween(Vector2 fromScreen, Vector2 toScreen)
    {
        Host.Pointer.Drag(fromScreen, toScreen, 14);
        Host.StepUntil(() => Host.Pointer.Pending == 0, 100, "the drag to play out");
        Host.Step(120);
    }

    /// <summary>A new object of the kind on the free cell nearest the view's centre.</summary>
    private static void PlaceNearView(string kind)
    {
        var session = CampSession.Current!;
        var meta = Globals.FindFreeMetaCellNear(session.Board, new Vector2(session.Camera.Position.X, session.Camera.Position.Y), 1, 1, true)!;
        var o = DrawnObject.Create(kind)!;
        o.SetRootPosition(meta.Center);
        o.OccupyMetaCell(meta);
        o.MainInitialization();
    }

    /// <summary>The chain view opened on the first flower: how it shows the made kind (waiting to be opened, or not met).</summary>
    private DiscoveryItemStateID ChainViewShowsMade()
    {
        var first = MatchObjectDefinition.Definitions[First];
        PopupManager.Instance!.ShowPopup(new DiscoveryMenuDefinition(first, DiscoveryMenuTypeID.ChainInfo), PopupAdditionMode.STACK);
        Host.StepSeconds(0.5);
        var menu = Assert.IsType<Menu_ItemsDiscovered>(PopupManager.Instance.GetPopup()!.Popup);
        var row = menu.GridChildren.Single(r => r.m_def == MatchObjectDefinition.Definitions[Made]);
        Assert.Equal(row.m_discoveryState == DiscoveryItemStateID.JustDiscoveredAndUnlockable, row.m_tapToUnlock!.ActiveSelf);
        var shown = row.m_discoveryState;
        menu.HideAsClosed();
        Host.StepSeconds(1);
        Assert.False(PopupManager.Instance.AreAnyPopupsShowing);
        return shown;
    }

    [Fact]
    public void A_kind_made_by_a_merge_is_discovered_named_in_the_chain_view_and_still_known_after_a_restart()
    {
        BootToCamp();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        Host.StepSeconds(2);
        var made = MatchObjectDefinition.Definitions[Made];
        made.DiscoveryState = DiscoveryItemStateID.Undiscovered;     // as a new player who never made one
        Assert.Equal(DiscoveryItemStateID.Undiscovered, ChainViewShowsMade());

        // The camp lays its first flowers along the opening guide; past it, the test brings what it lacks of three.
        for (int i = Kinds(First).Count; i < 3; i++) PlaceNearView(First);
        Host.Step(2);
        var flowers = Kinds(First);
        Assert.True(flowers.Count >= 3, "the camp has three first flowers");
        static Cell? FreeBeside(DrawnObject o)
        {
            var foot = o.m_metaCell!.AllCells().First();
            return new[] { foot.Left, foot.Right, foot.Up, foot.Down }.FirstOrDefault(c => c is { Occupant: null, OverlapOccupant: null, isFog: false, isFrozen: false, Dead: false });
        }
        var keep = flowers.First(f => FreeBeside(f) is not null);
        var beside = FreeBeside(keep)!;
        var others = flowers.Where(f => f != keep).ToList();
        DragBetween(PlannedPointer.Screen(others[1].Position2D), PlannedPointer.Screen(beside.Center));
        var moving = others[0];
        int discoveredBefore = Analytics.LocalSink.Named(dataDir, "discover").Count();
        var press = PlannedPointer.Screen(moving.Renderer!.Bounds.Center is var c ? new Vector2(c.X, c.Y) : default);
        DragBetween(press, PlannedPointer.Screen(keep.Position2D) + (press - PlannedPointer.Screen(moving.Position2D)));
        Assert.True(keep.IsDestroyed, "the three flowers merged");

        Assert.Equal(DiscoveryItemStateID.JustDiscoveredAndUnlockable, made.DiscoveryState);
        // The discovery is reported once, for the made object, in the camp.
        var discovered = Assert.Single(Analytics.LocalSink.Named(dataDir, "discover").Skip(discoveredBefore));
        Assert.Equal((Made, Game.CurrentLevel?.ID), (discovered["item_id"], discovered["level"]));
        Assert.Equal(1, Menu_ItemsDiscovered.NewDiscoveryList.Count(n => n.BlueprintName == Made));
        Assert.Equal(DiscoveryItemStateID.JustDiscoveredAndUnlockable, ChainViewShowsMade());

        // The first kind's own objects were laid with the camp: none of them was made, so the list has no entry for it.
        Assert.DoesNotContain(Menu_ItemsDiscovered.NewDiscoveryList, d => d.BlueprintName == First);

        RestartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp again");
        Host.StepSeconds(1);
        Assert.Equal(DiscoveryItemStateID.JustDiscoveredAndUnlockable, MatchObjectDefinition.Definitions[Made].DiscoveryState);
        Assert.Contains(Menu_ItemsDiscovered.NewDiscoveryList, d => d.BlueprintName == Made);
        Assert.Equal(DiscoveryItemStateID.JustDiscoveredAndUnlockable, ChainViewShowsMade());
    }
}
