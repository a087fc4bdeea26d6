using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Levels;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>
/// The first level's guided steps on its shipped board, played with the headless host's pointer: a player who drags
/// from where the finger starts to where it ends does what the step asks.
/// </summary>
public sealed class GuidedLevelPlayTests : global::Zarvo.Korvane.Tests.Shell.BootTest
{
    private static GuideManager Guide => GuideManager.Instance;
    private static Vector2 Screen(Vector2 world) => PlannedPointer.Screen(world);
    private static Vector2 Index(Cell? c) => c is null ? new(-1, -1) : new(c.XIndex, c.YIndex);

    private Level EnterFirstLevelAt(GuideStep step)
    {
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        Guide.CurrentGuideStep = step;
        return driver.Enter("Level_Start_1");
    }

    private void WaitForFinger(GuideStep step)
    {
        for (int i = 0; i < 900 && !(Guide.CurrentGuideStep == step && GuidePointers.FingerUp && !GuidePointers.FingerHeldBack); i++)
        {
            Host.Step();
        }
        Assert.True(GuidePointers.FingerUp, $"at {Guide.CurrentGuideStep} the finger shows; {Describe()}");
        Host.Step(30);
    }

    private void FollowFinger()
    {
        Host.Pointer.Drag(Screen(GuidePointers.FingerFrom), Screen(GuidePointers.FingerTo), 14);
        Host.StepUntil(() => Host.Pointer.Pending == 0, 100, "the drag to play out");
        Host.Step(120);
    }

    [Fact]
    public void Following_the_flower_merge_finger_on_the_first_level_merges_the_three_and_the_keyhole_finger_picks_up_the_flower()
    {
        StartGame();
        EnterFirstLevelAt(GuideStep.Step18);
        WaitForFinger(GuideStep.Step18);
        int sprouts = OpeningScripts.Objects(GuideManager.Step6MonsterBlueprintName).Count;
        // The finger's tip rests on the middle of the sprout the step lets the player move, away from the edge it
        // shares with its neighbour (whose picture stands over that edge), and it ends on the cell where the drop merges.
        var unlocked = GuideMask.UnLockObjs.Single(o => !o.IsDestroyed && o.CanMoveInLock);
        Assert.Equal(OpeningScripts.FingerOn(unlocked), GuidePointers.FingerFrom);
        Assert.Equal(GuideLayout.Current.Step18Cell, Index(global::Zarvo.Korvane.Board.Instance!.GetCell(GuidePointers.FingerTo)));
        // What a press at the fingertip picks up is the sprout the step lets the player move.
        var pressed = InputManager.ObjectPicker?.Invoke(Screen(GuidePointers.FingerFrom)) as DrawnObject;
        Assert.True(pressed is { CanMoveInLock: true }, $"the fingertip finds {pressed?.BlueprintName ?? "nothing"} that may be dragged");

        FollowFinger();
        Assert.True(Guide.CurrentGuideStep > GuideStep.Step18, $"the drag along the finger merges the three; the guide stands at {Guide.CurrentGuideStep}");
        Assert.Equal(sprouts - 3, OpeningScripts.Objects(GuideManager.Step6MonsterBlueprintName).Count);
        Assert.NotNull(OpeningLevelScripts.FirstGrownFlower());

        // The keyhole step's finger starts on the grown flower as well.
        WaitForFinger(GuideStep.Step19);
        var flower = InputManager.ObjectPicker?.Invoke(Screen(GuidePointers.FingerFrom)) as DrawnObject;
        Assert.True(flower is { CanMoveInLock: true } && flower.BlueprintName == GuideManager.Step6MonsterMatchOverName,
            $"the keyhole finger's tip finds {flower?.BlueprintName ?? "nothing"}");
        Assert.Equal(OpeningScripts.FingerOn(flower!), GuidePointers.FingerFrom);
    }

    [Fact]
    public void The_season_screen_that_wants_to_open_waits_through_the_first_levels_guided_run()
    {
        SeasonScreens = true;
        SeasonManager.ResetFlowForTests();
        StartGame(new DateTimeOffset(2027, 3, 10, 9, 0, 0, TimeSpan.Zero));     // a few days into a season
        EnterFirstLevelAt(GuideStep.Step18);
        Assert.NotEqual(SeasonPassHUDState.Disabled, Component_Kesh_SeasonPassHUD.Instance!.State);
        var seen = new List<string>();
        WaitForFinger(GuideStep.Step18);
        FollowFinger();
        // From the merge to the keyhole's finger the camera moves with no mask or tip up: nothing opens over the step.
        for (int i = 0; i < 900 && !(Guide.CurrentGuideStep == GuideStep.Step19 && GuidePointers.FingerUp); i++)
        {
            if (Zarvo.Korvane.UI.PopupManager.Instance?.GetPopup()?.PopupDefinition?.BlueprintName is { } top && !seen.Contains(top)) seen.Add(top);
            Host.Step();
        }
        Host.StepSeconds(3);
        if (Zarvo.Korvane.UI.PopupManager.Instance?.GetPopup()?.PopupDefinition?.BlueprintName is { } last && !seen.Contains(last)) seen.Add(last);
        Assert.Empty(seen);
        Assert.False(Component_Kesh_SeasonPassHUD.MayOpenByItself());

        // Past the run (the take-home menu's step) the screen may open again.
        Guide.CurrentGuideStep = GuideStep.Step19A;
        GuideMask.HasMaskNow = false;
        GuidePointers.CloseFinger();
        Assert.True(Component_Kesh_SeasonPassHUD.MayOpenByItself(), "past the guided run the screen may open");
    }
}
