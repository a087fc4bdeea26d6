using Korvane.Engine;

namespace Zarvo.Korvane;

// Going to sleep or relax in a home, the way there and the way in.
public partial class Monster
{
    public const string k_NoHomesWarning = "Monster could not find any Monster Homes in this level!";
    public const string k_EmptyHomesError = "Monster found a list of Monster Homes, but nothing was in it for this level!";

    private static List<DrawnObject>? HomeObjects()
    {
        if (!CategoryObjects.TryGetValue(CategoryID.MonsterHouse, out var homes))
        {
            EngineLog.Warning(k_NoHomesWarning);
            return null;
        }
        if (homes.Count == 0)
        {
            GuiManager.ErrorMessage(k_EmptyHomesError);
            return null;
        }
        return homes;
    }

    /// <summary>Heads for the home with the shortest sleep queue; it lists the creature as a sleeper at once.</summary>
    public bool TrySendToSleep()
    {
        if (HomeObjects() is not { } homes) return false;
        Component_MonsterHome? best = null;
        float bestWait = 0;
        foreach (var o in homes)
        {
            if (o.IsDestroyed || o.Node?.GetComponent<Component_MonsterHome>() is not { } h) continue;
            float wait = h.GetSleepSecondsLeftForAllOccupants();
            if (best is null || wait < bestWait || wait == bestWait && Globals.CoinFlip()) { best = h; bestWait = wait; }
        }
        return best is not null && SendToSleepIn(best);
    }

    /// <summary>Heads for a given home to sleep there; it lists the creature as a sleeper at once.</summary>
    public bool SendToSleepIn(Component_MonsterHome best)
    {
        if (best.m_drawnObject is not { IsDestroyed: false } homeObject) return false;
        SetToIdle();
        HomeCurrentlyInside = best;
        MonsterState = MonsterStateID.Sleep;
        m_actionTarget = homeObject;
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.EnRoute;
        best.HouseGuests(this, HomeEnterReasonID.Sleep, false);
        isLookingForHome = true;
        AutonomyLevel = AutonomyLevelID.Autonomous;
        return true;
    }

    /// <summary>Heads for a random home to relax while the board is crowded.</summary>
    public bool TrySendToRelax()
    {
        if (HomeObjects() is not { } homes) return false;
        var o = Globals.RandomElement(homes);
        if (o is not { IsDestroyed: false } || o.Node?.GetComponent<Component_MonsterHome>() is not { } home)
        {
            GuiManager.ErrorMessage("Got a Monster Home from a category list, but it was null: " + o);
            return false;
        }
        SetToIdle();
        m_actionTarget = o;
        MonsterState = MonsterStateID.Relax;
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.EnRoute;
        home.HouseGuests(this, HomeEnterReasonID.Relax, false);
        isLookingForHome = true;
        AutonomyLevel = AutonomyLevelID.Autonomous;
        return true;
    }

    /// <summary>
    /// Sends the creature to sleep now (the manual sleep control): one relaxing inside a home moves to that home's
    /// sleepers; any other stops where it may and looks for a home; a sleeper stays as it is.
    /// </summary>
    public void ForceSleep()
    {
        if (MonsterState == MonsterStateID.Relax && InHomeSleep && m_actionTarget?.Node?.GetComponent<Component_MonsterHome>() is { } home
            && home.Relaxers.Remove(this))
        {
            if (!home.Sleepers.Contains(this)) home.Sleepers.Add(this);
            HomeCurrentlyInside = home;
            MonsterState = MonsterStateID.Sleep;
            return;
        }
        if (MonsterState == MonsterStateID.Sleep) return;
        if (SetToIdleIfInterruptible(true, false, false) || MonsterState == MonsterStateID.Idle) TrySendToSleep();
    }

    private void Update_SleepOrRelax(HomeEnterReasonID reason)
    {
        var home = m_actionTarget?.Node?.GetComponent<Component_MonsterHome>();
        if (BadActionTarget || home is null || m_selected)
        {
            if (!InHomeSleep) SetToIdle();
            return;
        }
        switch (BeingSubState_UseObjectState)
        {
            case BeingSubState_UseObjectStateID.EnRoute:
                Update_EnRoute(MonsterDef?.FastSpeed is > 0 and var fast ? fast : MonsterDef?.WalkSpeed ?? 1f);
                break;
            case BeingSubState_UseObjectStateID.JustArrivedAtObject:
                if (reason == HomeEnterReasonID.Relax && !IsBoardTooFullOfActiveMonsters) { SetToIdle(); return; }
                m_monsterStateDelay.Set(MonsterAnim.k_PlayGoInside_AnimTime);
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.StartUsingObject;
                MonsterAnim.PlayGoInside(this, home);
                break;
            case BeingSubState_UseObjectStateID.StartUsingObject:
                m_monsterStateDelay.Update(Time.DeltaTime);
                if (!m_monsterStateDelay.Done) return;
                home.EnterHome(this, reason, false, isLookingForHome);
                isLookingForHome = false;
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
                break;
        }
    }
}

/// <summary>
/// The tweens that make a creature look busy: bobbing while it works on something, shrinking into a home, and a
/// rocking harvest swing.
/// </summary>
public static class MonsterAnim
{
    public const float k_PlayGoInside_AnimTime = 0.5f;
    public const string k_BuildMonsterAnimName = "Build_MonsterAnim";
    public const string k_HarvestMonsterAnimName = "Harvest_MonsterAnim";
    public const string k_GoInsideScaleAnimName = "Go Inside Home - Scale";
    public const string k_GoInsideHomePunchAnimName = "Go Inside Home - Home Punch";
    public const string k_NullHomeError = "PlayGoInside(home) was passed a null home.";
    public const float k_swingSeconds = 0.35f;

    /// <summary>Bobs the object back and forth on its position node while it works; a creature keeps its facing meanwhile.</summary>
    public static void PlayBuild(DrawnObject obj)
    {
        float x = Globals.Random(-0.75f, 0.75f), y = Globals.Random(0.5f, 0.7f);
        if (obj.Node.GetComponent<Component_RotatesWithMovement>() is { } rotate)
        {
            rotate.Enabled = false;
            x = Globals.Random(-0.5f, 0.5f);
            if (rotate.Facing == FacingDirectionID.RightUp) x = -x;
        }
        obj.m_tweenBuildVFXThrottle = 0;
        Tween.MoveBy(obj.LocalPositionAnimTarget, k_BuildMonsterAnimName, k_swingSeconds, x, y, TweenLoopType.pingPong, Ease.OutQuad)
            ?.OnStepComplete(() => obj.TweenBuildOnUpdateCallback(k_BuildMonsterAnimName));
    }

    /// <summary>Stops the work bob: the object eases back to where it rests and turns with its movement again.</summary>
    public static void StopBuild(DrawnObject obj)
    {
        if (obj.LocalPositionAnimTarget is { IsDestroyed: false } node) Tweens.KillAll(node, false, t => t.Name == k_BuildMonsterAnimName);
        Tween.EaseBackToOriginalPosition(obj);
        if (obj.Node.GetComponent<Component_RotatesWithMovement>() is { } rotate) rotate.Enabled = true;
    }

    /// <summary>The creature shrinks into the home's door and the home gives a small punch.</summary>
    public static void PlayGoInside(Monster monster, Component_MonsterHome? home)
    {
        if (home is null) { GuiManager.ErrorMessage(k_NullHomeError); return; }
        var rest = ((ITweenedObject)monster).RestingScale;
        Tween.ScaleTo(monster, k_GoInsideScaleAnimName, k_PlayGoInside_AnimTime, 0, 0.5f * (rest.X + rest.Y) / 2f, TweenLoopType.none);
        Tween.PunchScale(home.m_drawnObject, k_GoInsideHomePunchAnimName, 1.5f, 0.1f, 0.1f, true);
    }

    /// <summary>A creature that did not get in (or comes out again) stands at its own size.</summary>
    public static void StopGoInside(Monster monster)
    {
        if (monster.IsDestroyed) return;
        if (Tweens.KillAll(monster.Node, false, t => t.Name == k_GoInsideScaleAnimName) > 0 || monster.Node.LocalScale.X == 0)
            monster.Node.LocalScale = ((ITweenedObject)monster).RestingScale;
    }

    /// <summary>A rocking swing about the view axis, from upright.</summary>
    public static void PlayHarvest(DrawnObject obj)
    {
        // Upright about the view axis; the turn about the vertical axis (the facing) stays.
        var q = obj.Node.LocalRotation;
        obj.Node.LocalRotation = q * System.Numerics.Quaternion.Inverse(
            System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, Tween.AngleZ(q) * MathF.PI / 180f));
        obj.m_tweenRotateThrottle = 0;
        Tween.RotateByWithCallback(obj, k_HarvestMonsterAnimName, k_swingSeconds, 45f, TweenLoopType.pingPong, Ease.OutQuad);
    }

    public static void StopHarvest(DrawnObject obj)
    {
        if (!obj.IsDestroyed) Tweens.KillAll(obj.Node, false, t => t.Name == k_HarvestMonsterAnimName);
        Tween.EaseBackToOriginalRotation(obj);
    }
}
