/*
 * Checks the quest popup against a level entered from the world map, not a fixture. The test boots
 * the game, enters the level through LevelDriver, opens the popup and presses one row's find
 * button. It then follows the result through the hidden popup, the recorded arrow request and the
 * camera. Arrow requests are static, so they are cleared before and after.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The quests of a real level in the booted game: the popup's rows and their find buttons on the level's board.</summary>
public sealed class QuestLevelTests : BootTest
{
    public QuestLevelTests() => TapArrows.ResetForTests();

    public override void Dispose()
    {
        TapArrows.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void In_the_second_start_level_the_popup_lists_its_three_goals_and_find_swoops_to_a_match_and_marks_it()
    {
        StartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        // Takes the guide out of play before the level is entered.
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var level = driver.Enter("Level_Start_2");

        InLevel_UIEventHandler.Current!.ShowTaskInterface();
        Host.Step(3);
        var popup = (TaskPopup)PopupManager.Instance!.GetPopup()!.Popup!;
        var rows = popup._cellList.Where(c => c.Node.ActiveSelf).ToList();
        Assert.Equal(3, rows.Count);
        // Each goal starts at zero, shown in the colour for unfinished progress, as in
        // "[ff7373]0[-]/3".
        Assert.All(rows, r => Assert.Matches(@"^\[ff7373\]0\[-\]/\d+$", r.ProgressNumber!.Text));
        Assert.Equal(level.Data.ActiveStarGoals.Select(g => g.LocalID).Order(), rows.Select(r => r._goal!.LocalID).Order());

        var pebbles = rows.Single(r => r._goal!.BlueprintName == "Pebble_3");   // the stone goal: boulders or better
        Assert.Equal(ScriptLocalization.GetOrTerm(TaskCell.FindTerm), pebbles.FindLabel!.Text);
        pebbles.OnClickFindTask();
        Host.Step(2);
        Assert.False(popup.IsVisible);                                       // the find hides the popups
        var arrow = Assert.Single(TapArrows.Requests);
        // Single also proves that the arrow's node belongs to a live Pebble_3.
        var target = DrawnObject.DrawnObjectLists[MatchObjectDefinition.Definitions["Pebble_3"]].Single(o => o.Node == arrow.Target);
        Assert.False(arrow.IsFind);                                          // a live boulder: the arrow keeps its label
        var focus = CameraManager.Instance!.FocusPoint;
        var at = target.Node.Position;
        // Only X and Y are compared; 1.5 units leave room for a glide still under way after two
        // frames.
        Assert.True(Vector2.Distance(new Vector2(focus.X, focus.Y), new Vector2(at.X, at.Y)) < 1.5f, $"the camera glides to the boulder ({focus} vs {at})");
    }
}
