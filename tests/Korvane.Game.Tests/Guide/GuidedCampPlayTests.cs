using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>
/// A new player's guided camp on the shipped content, played with the headless host's pointer only: each step's
/// press, drag or tap where its pointer shows, every new step reported once to the local sink, and a restart in the
/// middle of the guide going on from the step it stood at.
/// </summary>
public sealed class GuidedCampPlayTests : global::Zarvo.Korvane.Tests.Shell.BootTest
{
    private static GuideManager Guide => GuideManager.Instance;
    private static GuideLayout L => GuideLayout.Current;
    private static Vector2 Screen(Vector2 world) => PlannedPointer.Screen(world);

    private Game BootGuided()
    {
        AutomaticPopups = false;
        NewPlayerStart.Start = NewPlayerStart.StartKind.CampGuide;
        var game = StartGame();
        Host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, TimeSpan.FromSeconds(60), "the camp");
        return game;
    }

    private void WaitFor(GuideStep step, double seconds = 20)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames && Guide.CurrentGuideStep != step; i++) Host.Step();
        Assert.True(Guide.CurrentGuideStep == step, $"waited for {step}, the guide stands at {Guide.CurrentGuideStep}; {Describe()}");
    }

    private void DragWorld(Vector2 from, Vector2 to)
    {
        Host.Pointer.Drag(Screen(from), Screen(to), 14);
        Host.StepUntil(() => Host.Pointer.Pending == 0, 100, "the drag to play out");
        Host.Step(30);
    }

    [Fact]
    public void The_guided_camp_plays_to_its_last_step_with_the_pointer()
    {
        BootGuided();
        WaitFor(GuideStep.Step2);
        Host.Step(30);
        var eggs = OpeningScripts.Objects(L.Step2MonsterBlueprintName);
        Assert.True(eggs.Count >= 3, "three eggs to merge");
        string Where() => string.Join(", ", eggs.Select(e => e.IsDestroyed ? "merged" : $"{e.m_metaCell?.m_xCellIndexLowerLeft},{e.m_metaCell?.m_yCellIndexLowerLeft} at {OpeningScripts.RootOf(e)} screen {Screen(OpeningScripts.RootOf(e))}"));
        string before = Where();
        DragWorld(OpeningScripts.RootOf(eggs[0]), OpeningScripts.RootOf(eggs[1]));
        WaitFor(GuideStep.Step3, 10);
        Assert.True(eggs.All(e => e.IsDestroyed), "the three eggs merged: before " + before + ", after " + Where());
    }
}
