using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>The storage box beside the settings gear, as a player opens it and presses its buttons in the camp.</summary>
public sealed class StorageBoxDrawerTests : BootTest
{
    public StorageBoxDrawerTests() => AutomaticPopups = false;

    public override void Dispose()
    {
        LockStates.AllObjLocked = false;
        LockStates.ScrollLockActive = false;
        base.Dispose();
    }

    private InLevel_UIEventHandler Camp()
    {
        BootToCamp();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        Host.StepSeconds(1);
        PopupManager.Instance!.HideAllPopups();
        Host.Step(30);
        return InLevel_UIEventHandler.Current!;
    }

    /// <summary>The box's shown buttons from left to right, with where each stands on the screen.</summary>
    private List<(string Name, int X)> Layout(InLevel_UIEventHandler hud)
    {
        var grid = hud.StorageBox_Grid!.Node;
        var list = new List<(string, int)>();
        for (int i = 0; i < grid.ChildCount; i++)
            if (grid.GetChild(i) is { ActiveSelf: true } b) list.Add((b.Name, (int)Host.ScreenPointOf(b).X));
        return list;
    }

    private void Open(InLevel_UIEventHandler hud)
    {
        Host.TapOn(hud.StorageBox_LeftSwitch!);
        Host.Step(40);
        Assert.True(hud.StorageBoxOut);
    }

    private void Close(InLevel_UIEventHandler hud)
    {
        Host.TapOn(hud.StorageBox_RightSwitch!);
        Host.Step(40);
        Assert.False(hud.StorageBoxOut);
    }

    /// <summary>Whatever the press brought up goes again: a popup, or the scroll lock's once-only tip.</summary>
    private void PutAway()
    {
        Host.Step(20);
        Host.StepUntil(() => { Vitr_TomeTipDialog.Hud?.Tapped(); return !TomeTipWindow.IsShowing; }, 300, "the tip read");
        PopupManager.Instance!.HideAllPopups();
        Host.Step(30);
    }

    [Fact]
    public void The_box_keeps_one_order_whatever_was_pressed_in_it_and_only_the_object_locks_own_button_locks_objects()
    {
        var hud = Camp();
        var closedFirst = Layout(hud)[0];
        Assert.Equal("Obj_SettingButton", closedFirst.Name);   // the gear shows while the box is closed
        Open(hud);
        var opened = Layout(hud);
        Assert.Equal(["Obj_SettingButton", "ScrollLockButton", "ObjectScrollLockButton", "emailButton", "friendButton"], opened.Select(b => b.Name));
        Close(hud);

        // Each other button pressed (the scroll lock twice, so it is off again), the box closed and opened again.
        var lockButton = hud.ObjectScrollLockButton!;
        foreach (var name in new[] { "ScrollLockButton", "ScrollLockButton", "Obj_SettingButton", "emailButton", "friendButton" })
        {
            Open(hud);
            Assert.Equal(opened, Layout(hud));
            Host.TapOn(hud.StorageBox_Grid!.Node.Find(name)!);
            Assert.False(LockStates.AllObjLocked, name + " locked every object");
            Assert.NotEqual("Objects locked", hud.LockButtons!._openOrCloseLabel!.Text);
            PutAway();
            if (hud.StorageBoxOut) Close(hud);
            Assert.Equal(closedFirst, Layout(hud)[0]);
        }
        Assert.False(LockStates.ScrollLockActive);

        // The object lock does what it says, and afterwards still stands where it stood.
        Open(hud);
        Host.TapOn(lockButton);
        Assert.True(LockStates.AllObjLocked);
        Assert.Equal("Objects locked", hud.LockButtons!._openOrCloseLabel!.Text);
        Host.TapOn(lockButton);
        Assert.False(LockStates.AllObjLocked);
        Assert.Equal(opened, Layout(hud));
        Close(hud);

        // The closed box still shows the gear: the press meant for it opens the settings and locks nothing.
        Assert.Equal(closedFirst, Layout(hud)[0]);
        Host.TapOn(hud.Obj_SettingButton!);
        Host.Step(20);
        Assert.Equal(SettingsScreen.Template, PopupManager.Instance!.GetLastPopupName());
        Assert.False(LockStates.AllObjLocked);
    }
}
