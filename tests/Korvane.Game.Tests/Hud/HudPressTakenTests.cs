/*
 * Checks that a popup asked for during a pointer press is held until the press ends, and that the
 * press still does its own work. Camp boots the game and returns a popup manager with nothing
 * showing, so later counts start from zero. The tests then press, drag or tap at computed screen
 * points and step the host so that the input is handled, reading HeldForPressCount before and
 * after the release.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>
/// A press on a HUD button does what the button says: a popup that opens by itself while the finger is down (an
/// offer, a package) waits for the press to end and then comes behind the button's own screen, instead of coming up
/// under the finger and taking its release.
/// </summary>
public sealed class HudPressTakenTests : BootTest
{
    public override void Dispose()
    {
        base.Dispose();
        GuideRavoviduPower.ResetForTests();
    }

    /// <summary>
    /// The point comes from the UI camera of the node's own root; the egg test uses the main camera
    /// instead, because the egg lies on the board.
    /// </summary>
    private static Vector2 ScreenOf(SceneNode node)
    {
        var cam = node.GetComponentInParent<UiRoot>()!.UiCamera!;
        var s = cam.WorldToScreenPoint(node.Position);
        return new Vector2(s.X, s.Y);
    }

    private PopupManager Camp()
    {
        BootToCamp();
        GuideRavoviduPower.CurrentPower = () => GuideRavoviduPower.RavoviduPower_Woolstack;
        Host.Step(2);
        var popups = PopupManager.Instance!;
        popups.HideAllPopups();
        Host.Step(2);
        // Popups left from the boot would spoil the exact counts below, so the start fails here if
        // one remains.
        Assert.False(popups.AreAnyPopupsShowing);
        return popups;
    }

    [Theory]
    [InlineData(PopupAdditionMode.STACK)]
    [InlineData(PopupAdditionMode.ENQUEUE)]
    public void The_world_map_press_opens_the_ways_to_play_though_a_popup_opens_by_itself_while_it_is_down(PopupAdditionMode mode)
    {
        var popups = Camp();
        var at = ScreenOf(InLevel_UIEventHandler.Current!.worldMapButton!);

        Host.Pointer.Down(at);
        Host.Step(3);
        // Confirms that the press registered; without it the popup would come at once and nothing
        // would be held.
        Assert.NotNull(UiEventSystem.PressedNode);
        // Something of the game's own opens a popup in the middle of the press.
        popups.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button("An offer", "For a short time only"), mode);
        Host.Step(3);
        Assert.True(popups.HeldForPressCount == 1, $"held {popups.HeldForPressCount}");
        Assert.False(popups.AreAnyPopupsShowing, "nothing came up under the finger");

        Host.Pointer.Up();
        Host.Step(3);
        Assert.True(popups.HeldForPressCount == 0, $"still held {popups.HeldForPressCount}");
        // Both exist after the release: the map is in front, from GetPopup, and the offer is
        // behind it, from GetLastPopup.
        Assert.True(popups.ActivitiesPopupCount == 2, popups.GetPopupListDebug());
        Assert.IsType<WorldMapDefinition>(popups.GetPopup()!.PopupDefinition);
        Assert.IsType<ModalGeneric1ButtonDefinition>(popups.GetLastPopup()!.PopupDefinition);
    }

    [Fact]
    public void A_popup_asked_for_with_no_press_under_way_comes_at_once_and_a_press_alone_opens_its_screen()
    {
        var popups = Camp();
        popups.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button("A notice", "Read me"), PopupAdditionMode.STACK);
        // No step lies between the request and these counts, so the popup must be there
        // immediately.
        Assert.Equal(0, popups.HeldForPressCount);
        Assert.Equal(1, popups.ActivitiesPopupCount);
        popups.HideAllPopups();
        Host.Step(3);

        Host.Pointer.Tap(ScreenOf(InLevel_UIEventHandler.Current!.worldMapButton!));
        Host.Step(3);
        Assert.IsType<WorldMapDefinition>(popups.GetPopup()?.PopupDefinition);
    }

    [Fact]
    public void A_popup_that_opens_by_itself_while_an_egg_is_carried_waits_and_the_egg_lands_where_it_was_let_go()
    {
        var popups = Camp();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var board = CampSession.Current!.Board;
        var egg = DrawnObject.CreateAtPointAndSwoopToFreeCell("Mossback_Egg", new Vector2(board.CenterX, board.CenterY))!;
        Host.StepSeconds(2);
        CameraManager.Instance!.CenterOn(egg.Node);
        // The camera needs time to settle, since the screen point taken below is right only for
        // its final position.
        Host.StepSeconds(2);
        var from = egg.m_metaCell!.Anchor;
        var s = Camera.Main!.WorldToScreenPoint(egg.Node.Position + new Vector3(0, 0.3f, 0));
        var at = new Vector2(s.X, s.Y);

        Host.Pointer.Down(at).MoveTo(at + new Vector2(120, 0), 10);
        // The move is spread over several steps, so the test waits until no pointer input is
        // pending before it expects a drag.
        Host.StepUntil(() => Host.Pointer.Pending == 0, 60, "the carry to begin");
        Assert.True(MasterObjectMover.Instance.IsDragging(egg), "the egg is carried");
        popups.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button("An offer", "For a short time only"), PopupAdditionMode.STACK);
        Host.Step(3);
        Assert.True(popups.HeldForPressCount == 1, $"held {popups.HeldForPressCount}");
        Assert.False(popups.AreAnyPopupsShowing, "nothing came up under the carried egg");
        Assert.True(MasterObjectMover.Instance.IsDragging(egg), "the egg is still carried");

        Host.Pointer.Up();
        Host.StepUntil(() => !MasterObjectMover.AnyObjectDragged, 60, "the egg to be let go");
        Host.Step(3);
        // A change in either index counts as a move; only the same cell in both fails.
        Assert.False(egg.m_metaCell!.Anchor.XIndex == from.XIndex && egg.m_metaCell.Anchor.YIndex == from.YIndex, "the egg moved where it was let go");
        Assert.Equal(0, popups.HeldForPressCount);
        Assert.IsType<ModalGeneric1ButtonDefinition>(popups.GetPopup()?.PopupDefinition);
    }
}
