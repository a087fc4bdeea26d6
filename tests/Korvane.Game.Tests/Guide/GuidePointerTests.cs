using System.Numerics;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>The guide's finger and arrow: their locks on the board, hiding while carried, the loop, the re-aim.</summary>
public sealed class GuidePointerTests : IDisposable
{
    public GuidePointerTests()
    {
        GuideManager.ResetForTests();
        GuideMask.ResetForTests();
        LockStates.ResetForTests();
    }

    public void Dispose()
    {
        GuideManager.ResetForTests();
        GuideMask.ResetForTests();
        LockStates.ResetForTests();
    }

    [Fact]
    public void Each_pointer_holds_the_board_lock_and_closing_one_keeps_it_while_the_other_points()
    {
        GuidePointers.SetFingerMove(Vector2.Zero, Vector2.One);
        GuidePointers.ShowArrow(Vector2.Zero, Vector2.One, 90);
        Assert.True(LockStates.AllObjLocked);

        GuidePointers.CloseFinger();
        Assert.True(LockStates.AllObjLocked);               // the arrow still points
        GuidePointers.CloseArrow();
        Assert.False(LockStates.AllObjLocked);

        GuidePointers.CloseArrow();                         // closing again, or a pointer never shown, is harmless
        GuidePointers.CloseFinger();
        Assert.False(LockStates.AllObjLocked);

        LockStates.AllObjLocked = true;                     // a lock someone else set is theirs to release
        GuidePointers.SetFingerMove(Vector2.Zero, Vector2.One);
        GuidePointers.CloseFinger();
        Assert.False(LockStates.AllObjLocked);
    }

    [Theory]
    [InlineData(GuideStep.Step2, "Step2Monster", true)]
    [InlineData(GuideStep.Step6, "Step6Monster", true)]
    [InlineData(GuideStep.Step10, "Step7Monster", true)]
    [InlineData(GuideStep.Step18, "Step6Monster", true)]
    [InlineData(GuideStep.Step2, "Step6Monster", false)]      // another object at that step
    [InlineData(GuideStep.Step5C, "Step2Monster", false)]     // a step that does not follow the drag
    public void The_finger_hides_while_its_object_is_carried_and_comes_back_when_it_is_let_go(GuideStep step, string which, bool follows)
    {
        string kind = which switch
        {
            "Step2Monster" => GuideManager.Step2MonsterBlueprintName,
            "Step6Monster" => GuideManager.Step6MonsterBlueprintName,
            _ => GuideManager.Step7MonsterBlueprintName,
        };
        GuideManager.Instance.CurrentGuideStep = step;
        GuidePointers.SetFingerMove(Vector2.Zero, Vector2.One);
        GuidePointers.UpdateFingerShow(false, kind);
        Assert.Equal(follows, GuidePointers.FingerHeldBack);
        GuidePointers.UpdateFingerShow(true, kind);
        Assert.False(GuidePointers.FingerHeldBack);
        Assert.True(GuidePointers.FingerUp);
    }

    [Fact]
    public void At_the_grown_flower_step_the_arrow_shrinks_away_while_the_flower_is_carried()
    {
        GuideManager.Instance.CurrentGuideStep = GuideStep.Step8;
        GuidePointers.ShowArrow(Vector2.Zero, Vector2.One, 0);
        GuidePointers.UpdateFingerShow(false, GuideManager.Step6MonsterBlueprintName);
        Assert.Equal(1f, GuidePointers.ArrowScale);
        GuidePointers.UpdateFingerShow(false, GuideManager.Step6MonsterMatchOverName);
        Assert.Equal(0f, GuidePointers.ArrowScale);
        GuidePointers.UpdateFingerShow(true, GuideManager.Step6MonsterMatchOverName);
        Assert.Equal(1f, GuidePointers.ArrowScale);
    }

    [Theory]
    [InlineData(0.0f, 0f, 0f)]
    [InlineData(0.25f, 0f, 0.5f)]          // fading in where it was born
    [InlineData(0.85f, 0.5f, 1f)]          // half way along
    [InlineData(1.35f, 1f, 1f)]            // holding at the end
    [InlineData(1.6f, 1f, 0.5f)]           // fading out
    [InlineData(2.0f, 1f, 0f)]             // resting unseen
    [InlineData(2.2f + 0.85f, 0.5f, 1f)]   // and again
    public void The_finger_fades_in_moves_holds_fades_out_and_rests(float t, float travel, float alpha)
    {
        var (tr, a) = GuideHud.FingerPhase(t);
        Assert.Equal(travel, tr, 3);
        Assert.Equal(alpha, a, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 0f)]        // the first merge: left egg to right egg
    [InlineData(3f, 1f, 1f, 2f)]        // up and to the left
    [InlineData(0f, 0f, 0.6f, 0.3f)]    // neighbours
    public void Every_still_of_a_drag_finger_reads_from_its_start_to_its_target(float fx, float fy, float tx, float ty)
    {
        var from = new System.Numerics.Vector2(fx, fy);
        var to = new System.Numerics.Vector2(tx, ty);
        var way = to - from;
        for (float t = 0; t < GuideHud.FingerSeconds; t += 0.05f)
        {
            var still = GuidePointerView.StillAt(from, to, t);
            // The press is marked where it starts, and the head points at the target from the target's half.
            Assert.Equal(from, still.Ghost);
            Assert.True(System.Numerics.Vector2.Dot(still.HeadPointsTo, way) > 0.99f * way.Length(), $"at {t:0.00} s the head points away from the target");
            Assert.True(System.Numerics.Vector2.Distance(still.Head, to) <= System.Numerics.Vector2.Distance(still.Head, from), $"at {t:0.00} s the head stands nearer the start");
            // A hand in sight is on the way between them, never past the target or behind the start.
            float along = System.Numerics.Vector2.Dot(still.Hand - from, way) / way.LengthSquared();
            Assert.InRange(along, 0f, 1f);
        }
    }
}
