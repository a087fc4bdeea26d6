using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Why a creature goes into a home.</summary>
public enum HomeEnterReasonID { Sleep = 0, Relax = 1, Fitted = 2 }

/// <summary>
/// A creature home. Creatures sleep here to get their work capacity back, one after another: the first of the queue
/// sleeps against an appointment on the device clock and comes out refilled when it is due, then the next starts.
/// Creatures may also relax inside while the board is crowded. The home shows a sleep meter with a speed-up button,
/// "Zzz" at the door while someone sleeps, chimney smoke while someone relaxes, and how many sleep.
/// </summary>
public sealed partial class Component_MonsterHome : Component
{
    public const int k_BONUS_WORK_CAPACITY_WHEN_PAYING_TO_WAKE = 100;
    public const int k_NEW_PLAYER_BONUS_OVERALL_WORK_CAPACITY = 35;
    public const int k_NEW_PLAYER_BONUS_ENDS_AT_RAVOVIDU_POWER = 10;
    public const int k_BONUS_WORK_CAPACITY_CAP_PER_RAVOVIDU = 15;
    public const string k_SleepMeterTemplate = "Vitr_InWorld_ProgressMeter_Sleep";
    public const string k_ZzzTemplate = "ParticleRoot_Zzz";
    public const string k_ChimneySmokeTemplate = "ParticleRoot_ChimneySmoke";
    public const string k_SpeedUpTemplate = "ParticleRoot_SpeedUp";
    public const float k_relaxerLeaveChancePerFrame = 0.05f;
    public static readonly string[] k_ellipses = { "", ".", "..", "..." };

    public SceneNode? m_doorLocator, m_chimneyLocator;
    public DrawnObject? m_drawnObject;
    public readonly HomeGuests Sleepers, Relaxers;
    public Monster? currentSleeper;
    public Timer m_ellipsisTimer = new(1.4f);
    public int m_ellispisCount;
    public TimeStamp? sleepAppointmentFinishTime { get => sleepAppointmentFinishTimeSaved; set { GameActivity.Touch(); sleepAppointmentFinishTimeSaved = value; } }
    private TimeStamp? sleepAppointmentFinishTimeSaved;
    private Component_ProgressMeter? progressMeter;
    public Component_ProgressMeterRider? m_progressMeterRider;
    public float m_speedUpCostPerMinute = 0.5f;
    public int m_agreedUponSpeedUpCost = 1;
    public ParticleSystem? m_zzzParticles, m_chimneySmoke;
    private bool playedEnterExitSound;
    public SceneNode? m_sleepControl;
    public int number = 1;
    public Component_MonsterHome? bestMonsterHome;
    public List<Monster>? bestMonster_Part;
    public readonly List<Component_MonsterHome> _monsterHomes_Part = new();
    public readonly List<MonsterWorkCapacity> MonsterWorkCapacityLists = new();

    /// <summary>The home whose manual sleep control shows.</summary>
    public static Component_MonsterHome? FocusedHome;

    /// <summary>Every creature in the fitted state, shared by all homes.</summary>
    public static readonly List<Monster> FittedList = new();

    /// <summary>The alarm clocks' total sleep reduction in percent.</summary>
    public static Func<int> AlarmSleepReductionPercent = VxAlarmClockManager.GetSleepReduction;

    /// <summary>Opens the sleep room of a home (the camp's sleep room sets this).</summary>
    public static Action<Component_MonsterHome> OpenSleepRoom = home => SleepRoom.Open(home);

    private bool m_startChecked;

    public int SoftCapacity => (int)(m_drawnObject?.Strength ?? 0);
    public bool HasSleepSpace => Sleepers.Count < SoftCapacity;
    public UiLabel? ProgressBar_Header => m_progressMeterRider?.OptionalLabel_1;
    public UiLabel? ProgressBar_Time => m_progressMeterRider?.OptionalLabel_2;
    public bool IsAlive => m_drawnObject is { IsDestroyed: false } && Node is { IsDestroyed: false };

    public Component_MonsterHome()
    {
        Sleepers = new HomeGuests(this);
        Relaxers = new HomeGuests(this);
    }

    /// <summary>The sleep meter while it shows.</summary>
    public Component_ProgressMeter? m_progressMeter
    {
        get => progressMeter;
        set
        {
            progressMeter = value;
            if (value is not null) RestFromUpdate(false);
        }
    }

    /// <summary>Whether a guest's door sound played this frame (so a second one in the same frame stays quiet).</summary>
    public bool m_playedEnterExitSoundThisFrame
    {
        get => playedEnterExitSound;
        set
        {
            playedEnterExitSound = value;
            // The flag lasts one frame: the next update clears it.
            if (value) RestFromUpdate(false);
        }
    }

    protected override void Awake() => m_drawnObject = Node.GetComponent<DrawnObject>();

    protected override void Start()
    {
        m_drawnObject ??= Node.GetComponent<DrawnObject>();
        m_doorLocator ??= Node.Find("DoorLocator");
        m_chimneyLocator ??= Node.Find("ChimneyLocator");
        RunStartChecks();
    }

    /// <summary>
    /// Once the board's objects are loaded: a home from a save applies the sleep periods that passed meanwhile, and with
    /// manual sleep control on it makes its control.
    /// </summary>
    public void RunStartChecks()
    {
        if (m_startChecked) return;
        m_startChecked = true;
        m_drawnObject ??= Node.GetComponent<DrawnObject>();
        if (m_drawnObject is { LoadedFromSave: true }) CheckForAppointmentProgress();
        if (Component_RavoviduSleepControl.Enabled() && m_drawnObject is { MatchState: not MatchStateID.Icon })
            Component_RavoviduSleepControl.CreateFor(this);
    }

    public void SetFocused() => FocusedHome = this;

    // ---------------------------------------------------------------- sleep time

    /// <summary>Seconds one creature sleeps here: the home's minutes, shortened by the season boost and the alarm clocks.</summary>
    public float SleepSeconds
    {
        get
        {
            float s = (m_drawnObject?.Definition?.FloatRegister2 ?? 0f) * 60f;
            if (SeasonManager.SpeedBoostRunning) s -= s * (SeasonManager.GetBoost(SeasonBoostType.SpeedBoost) - 1f);
            return s * (1f - AlarmSleepReductionPercent() / 100f);
        }
    }

    private int WholeSleepSeconds => (int)SleepSeconds;

    /// <summary>The wait before a creature joining the queue now would be done.</summary>
    public float GetSleepSecondsLeftForAllOccupants()
    {
        float left = currentSleeper is not null && sleepAppointmentFinishTime is { } appt && appt.SecondsLeft > 0 ? appt.SecondsLeft : 0f;
        if (Sleepers.Count >= 2) left += SleepSeconds * (Sleepers.Count - 1);
        return left;
    }

    public void TrySetNextSleeper()
    {
        if (Sleepers.Count == 0) return;
        currentSleeper = Sleepers[0];
        if (sleepAppointmentFinishTime is { } appt) appt.ResetTo(WholeSleepSeconds);
        else sleepAppointmentFinishTime = new TimeStamp(WholeSleepSeconds, false);
    }

    private void Update_Sleepers()
    {
        TryStartFirstAllMonstersSleepGuide();
        if (currentSleeper is null) { TrySetNextSleeper(); return; }
        if (sleepAppointmentFinishTime is { Done: true }) SleeperDone();
        else if (currentSleeper.m_fitWorkCapacityLeft > 0)
        {
            // Still has actions to spend (its group's pool): it gives its place up, unrefreshed.
            var m = currentSleeper;
            Sleepers.Remove(m);
            currentSleeper = null;
            if (m.InHomeSleep) ExitHome(m);
            else m.SetToIdle();
        }
        UpdateProgressMeterPresence();
    }

    /// <summary>The current sleeper's appointment is due: it comes out refilled, and the next one starts next frame.</summary>
    public void SleeperDone()
    {
        var m = currentSleeper;
        currentSleeper = null;
        if (m is not null)
        {
            m.RefreshWorkCapacity(GetNewPlayerBonusEnergyForSingleRavovidu());
            Sleepers.Remove(m);
            BringOut(m);
        }
        UpdateProgressMeterPresence();
    }

    /// <summary>A woken creature comes out: a fitted one back into its group, any other onto the board.</summary>
    private void BringOut(Monster m)
    {
        if (m.MonsterFitState == MonsterFitStateID.Fitted)
        {
            int left = m.m_fitWorkCapacityLeft;
            FittedExitHome(m);
            Monster.RefreshFittedWorkCapacity(left, m.EnglishChainName);
        }
        else ExitHome(m);
    }

    /// <summary>Applies the sleep periods that passed while the game was away.</summary>
    public void CheckForAppointmentProgress()
    {
        if (sleepAppointmentFinishTime is not { } appt) return;
        int k = appt.Appointment_GetElapsedCycles(WholeSleepSeconds, true, false);
        if (k < 0)
        {
            GuiManager.ErrorMessage("Energy Appointment wants to credit the player with negative energy. Something is wrong!");
            return;
        }
        if (k > 0) Wake_N_Sleepers(k, 0);
    }

    /// <summary>
    /// Wakes up to <paramref name="numToWake"/> sleepers. The queue is woken from its front, so the sleepers whose
    /// turns actually passed are the ones that come out; the first one left then sleeps against the moved appointment.
    /// </summary>
    public List<Monster> Wake_N_Sleepers(int numToWake, int bonusEnergy)
    {
        var woken = new List<Monster>();
        if (numToWake <= 0) return woken;
        while (woken.Count < numToWake && Sleepers.Count > 0)
        {
            var m = Sleepers[0];
            Sleepers.RemoveAt(0);
            m.RefreshWorkCapacity(bonusEnergy);
            BringOut(m);
            woken.Add(m);
        }
        currentSleeper = Sleepers.Count > 0 ? Sleepers[0] : null;
        if (currentSleeper is null) UpdateProgressMeterPresence();
        return woken;
    }

    /// <summary>Every sleeper comes out without a bonus; the number woken.</summary>
    public int WakeAllSleepers()
    {
        int n = Sleepers.Count;
        for (int i = Sleepers.Count - 1; i >= 0; i--)
        {
            var m = Sleepers[i];
            Sleepers.RemoveAt(i);
            m.RefreshWorkCapacity(0);
            ExitHome(m);
        }
        currentSleeper = null;
        UpdateProgressMeterPresence();
        return n;
    }

    /// <summary>Paid wake-up of the whole queue, last first, each with the paid and the new-player bonus.</summary>
    public void SpedUp_WakeAllRavovidus()
    {
        int bonus = PaidBonus(Sleepers.Count);
        for (int i = Sleepers.Count - 1; i >= 0; i--)
        {
            var m = Sleepers[i];
            Sleepers.RemoveAt(i);
            GetMonsterWorkCapacityList(m, m.m_fitWorkCapacityLeft);
            m.RefreshWorkCapacity(bonus);
            BringOut(m);
            if (m.MonsterFitState == MonsterFitStateID.None) ShowWokeUpText(this);
        }
        currentSleeper = null;
        UpdateProgressMeterPresence();
        if (m_drawnObject is { } o) TapFeedback.ShowInfoText(o, "Script/Info_BonusEnergy", FloatingTextColorID.Green);
    }

    private int PaidBonus(int sleepers) =>
        Math.Min(CalculateBonusWorkCapacityPerRavoviduForPurchaseWakeAll(sleepers) + GetNewPlayerBonusEnergyForSingleRavovidu(), k_BONUS_WORK_CAPACITY_CAP_PER_RAVOVIDU);

    private static void ShowWokeUpText(Component_MonsterHome on)
    {
        if (on.m_drawnObject is { } o) TapFeedback.ShowInfoText(o, "Script/Rewarded_Woke_Up_N_Ravovidus", FloatingTextColorID.Default, 1);
    }

    /// <summary>Wakes one creature from the home the best-creature search found (a free or video wake-up).</summary>
    public void ForceWakeUpRavovidu(Monster monster) => (bestMonsterHome ?? this).WakeOne(monster, 0, this);

    /// <summary>Wakes one creature from this home.</summary>
    public void ForceWakeUpCurrentSleepRavovidu(Monster monster) => WakeOne(monster, 0, this);

    private void WakeOne(Monster monster, int bonus, Component_MonsterHome textOn)
    {
        if (!Sleepers.Remove(monster)) return;
        GetMonsterWorkCapacityList(monster, monster.m_fitWorkCapacityLeft);
        monster.RefreshWorkCapacity(bonus);
        BringOut(monster);
        if (monster.MonsterFitState == MonsterFitStateID.None) ShowWokeUpText(textOn);
        if (ReferenceEquals(currentSleeper, monster))
        {
            currentSleeper = null;
            TrySetNextSleeper();
        }
        UpdateProgressMeterPresence();
    }

    /// <summary>Wakes each creature of a list from the home at the same place in the other list.</summary>
    public void ForceWakeUpPartRavovidu(List<Monster> monsters, List<Component_MonsterHome> homes)
    {
        int bonus = PaidBonus(monsters.Count);
        for (int i = 0; i < monsters.Count && i < homes.Count; i++) homes[i].WakeOne(monsters[i], bonus, this);
    }

    /// <summary>A creature being removed leaves the queue (it is not brought out); the next sleeper starts if it was current.</summary>
    public void ForceWakeUpNeedRavovidu(Monster monster)
    {
        if (!Sleepers.Remove(monster)) return;
        if (ReferenceEquals(currentSleeper, monster))
        {
            currentSleeper = null;
            TrySetNextSleeper();
        }
        UpdateProgressMeterPresence();
    }

    /// <summary>Everyone out: sleepers with the new-player bonus, then the relaxers.</summary>
    public void ForceWakeAllRavovidus()
    {
        int bonus = GetNewPlayerBonusEnergyForSingleRavovidu();
        for (int i = Sleepers.Count - 1; i >= 0; i--)
        {
            var m = Sleepers[i];
            Sleepers.RemoveAt(i);
            m.RefreshWorkCapacity(bonus);
            BringOut(m);
        }
        currentSleeper = null;
        for (int i = Relaxers.Count - 1; i >= 0; i--)
        {
            var m = Relaxers[i];
            Relaxers.RemoveAt(i);
            ExitHome(m);
        }
        UpdateProgressMeterPresence();
    }

    public static void AwakeAllRavovidus()
    {
        foreach (var home in GetAllMonsterHomes()) home.ForceWakeAllRavovidus();
    }

    // ---------------------------------------------------------------- bonuses and costs

    /// <summary>Extra actions per creature for a paid wake-up of several: 100 shared by the creatures on the board, 1 to 15.</summary>
    public static int CalculateBonusWorkCapacityPerRavoviduForPurchaseWakeAll(int forNumRavovidus)
    {
        int n = Monster.NumMonsters;
        if (forNumRavovidus == 0 || n == 0) return 0;
        return Math.Clamp(k_BONUS_WORK_CAPACITY_WHEN_PAYING_TO_WAKE / n, 1, k_BONUS_WORK_CAPACITY_CAP_PER_RAVOVIDU);
    }

    /// <summary>A small camp's creatures wake with a few extra actions; none from a creature power of 10.</summary>
    public static int GetNewPlayerBonusEnergyForSingleRavovidu()
    {
        int n = Monster.NumMonsters, p = DrawnObject.TotalRavoviduPower;
        if (n == 0 || p >= k_NEW_PLAYER_BONUS_ENDS_AT_RAVOVIDU_POWER) return 0;
        int v = (int)((k_NEW_PLAYER_BONUS_ENDS_AT_RAVOVIDU_POWER - p) / 10f * k_NEW_PLAYER_BONUS_OVERALL_WORK_CAPACITY / n) + 1;
        return Math.Min(v, k_BONUS_WORK_CAPACITY_CAP_PER_RAVOVIDU);
    }

    private int SleepMinutes => (int)(SleepSeconds / 60f);

    /// <summary>Premium currency to wake the whole queue now.</summary>
    public int GetSpeedUpCost()
    {
        if (Sleepers.Count == 0) return 0;
        int leftMinutes = (sleepAppointmentFinishTime?.SecondsLeft ?? 0) / 60;
        if (leftMinutes < 0) leftMinutes = 0;
        return Math.Max(1, 4 * (int)(m_speedUpCostPerMinute * leftMinutes + SleepMinutes * (Sleepers.Count - 1)));
    }

    public int GetCost() => GetSpeedUpCost();

    /// <summary>Premium currency to wake a chosen few.</summary>
    public int GetSpeedUpPartCost(List<Monster> monsters)
    {
        if (monsters.Count == 0) return 0;
        int minutes = SleepMinutes;
        return Math.Max(1, 4 * (int)(m_speedUpCostPerMinute * minutes + minutes * (monsters.Count - 1) - 1));
    }

    /// <summary>The meter's speed-up button: quotes the cost and opens the sleep room.</summary>
    public void Event_SpeedUpClicked()
    {
        m_agreedUponSpeedUpCost = GetSpeedUpCost();
        if (m_agreedUponSpeedUpCost > 0) { Tapped(); return; }
        ErrorReporting.RecordException("Invalid sleep speed up cost", string.Format(CultureInfo.InvariantCulture,
            "cost: {0}; currentSleeper not null: {1}; Sleeper Count: {2}", m_agreedUponSpeedUpCost, currentSleeper is not null, Sleepers.Count));
    }

    /// <summary>The player pays to wake the queue (half price with a discount); nothing happens without the premium currency.</summary>
    public void Event_SpeedUpConfirmed(bool isDiscount)
    {
        int cost = GetSpeedUpCost();
        if (isDiscount) cost /= 2;
        m_agreedUponSpeedUpCost = cost;
        if (!Currencies.CanAfford(CurrencyID.Premium, cost))
        {
            ShowNotEnoughPremium();
            return;
        }
        SpedUp_WakeAllRavovidus();
        m_progressMeter?.ActivateSpeedUp();
        if (m_drawnObject is { } o) Globals.CreateFromBlueprintAt(k_SpeedUpTemplate, o.Node.Position);
        AudioManager.Play(SoundClipId.SFX_WakeRavovidus);
        Currencies.Charge(CurrencyID.Premium, cost, EnumEconSpendType.WAKE_UP_ALL, m_drawnObject?.Definition, 0, null, null, null, 0);
        Track.SpendGems_SpeedUpSleep(cost);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.RecoverRavoviduEnergy, 1);
    }

    /// <summary>The not-enough-premium popup (the shop sets it).</summary>
    public static Action ShowNotEnoughPremium = static () => Currencies.ShowNotEnoughPremiumCurrency(false);

    /// <summary>A tap opens the sleep room when someone sleeps here, and lets a relaxer out.</summary>
    public void Tapped()
    {
        if (Sleepers.Count == 0) return;
        OpenSleepRoom(this);
        EjectARelaxer(false);
    }

    // ---------------------------------------------------------------- entering and leaving

    /// <summary>Lists a guest as soon as it decides to come here.</summary>
    public void HouseGuests(Monster monster, HomeEnterReasonID reason, bool loadedFromSave)
    {
        switch (reason)
        {
            case HomeEnterReasonID.Fitted:
                if (!FittedList.Contains(monster)) FittedList.Add(monster);
                break;
            case HomeEnterReasonID.Relax:
                if (!Relaxers.Contains(monster)) Relaxers.Add(monster);
                TapFeedback.ShowGameTip(nameof(GameTipTypeID.Tip_RavovidusChill));
                break;
            case HomeEnterReasonID.Sleep:
                if (!Sleepers.Contains(monster)) Sleepers.Add(monster);
                // The first sleeper back from a save carries on with the saved appointment.
                if (loadedFromSave && Sleepers.Count == 1 && sleepAppointmentFinishTime is not null) currentSleeper = monster;
                break;
            default:
                GuiManager.ErrorMessage("Unhandled HomeEnterReasonID in EnterHome: " + reason);
                break;
        }
    }

    /// <summary>The creature goes inside: hidden and off the board until it comes out.</summary>
    public void EnterHome(Monster monster, HomeEnterReasonID reason, bool loadedFromSave, bool guestInHome)
    {
        if (!guestInHome) HouseGuests(monster, reason, loadedFromSave);
        monster.HomeCurrentlyInside = this;
        monster.InHomeSleep = true;
        monster.SetActiveState(false);
        m_playedEnterExitSoundThisFrame = true;
        if (!loadedFromSave)
        {
            ShowSleepGameTips();
            UpdateMonsterHomeRewardedVideoOverlay();
        }
    }

    /// <summary>A creature comes out at the door and wanders off.</summary>
    public void ExitHome(Monster monster)
    {
        try
        {
            m_playedEnterExitSoundThisFrame = true;
            bool wasInside = monster.InHomeSleep;
            monster.SetActiveState(true);
            monster.ExitedHome(true, wasInside && m_drawnObject is { } o ? o : monster);
            monster.HomeCurrentlyInside = null;
            monster.InHomeSleep = false;
        }
        catch (Exception e)
        {
            string name = monster.FirstName.Length > 0 ? monster.FirstName : "empty";
            GuiManager.ErrorMessage("[ExitHome] monster: " + monster.KindName + ", " + name + " error: " + e.Message);
        }
    }

    /// <summary>A fitted creature goes back into its group instead of onto the board.</summary>
    public void FittedExitHome(Monster monster)
    {
        try
        {
            monster.HomeCurrentlyInside = null;
            monster.InHomeSleep = false;
            monster.TrySendToFitted(false);
        }
        catch (Exception e)
        {
            string name = monster.FirstName.Length > 0 ? monster.FirstName : "empty";
            GuiManager.ErrorMessage("[ExitHome] monster: " + monster.KindName + ", " + name + " error: " + e.Message);
        }
    }

    /// <summary>A creature that turned back on its way here leaves the lists it was put on when it set out.</summary>
    internal void ForgetGuestOnTheWay(Monster monster)
    {
        Relaxers.Remove(monster);
        if (Sleepers.Remove(monster) && ReferenceEquals(currentSleeper, monster)) currentSleeper = null;
        if (ReferenceEquals(monster.HomeCurrentlyInside, this)) monster.HomeCurrentlyInside = null;
        UpdateProgressMeterPresence();
    }

    /// <summary>A creature that is gone leaves every list of the home.</summary>
    internal void ForgetGuest(Monster monster)
    {
        Relaxers.Remove(monster);
        FittedList.Remove(monster);
        if (Sleepers.Remove(monster) && ReferenceEquals(currentSleeper, monster))
        {
            currentSleeper = null;
            TrySetNextSleeper();
        }
    }

    public void EjectARelaxer(bool tryShout)
    {
        // Only a relaxer already inside can be let out; one still on its way keeps walking here.
        int i = Relaxers.FindIndex(r => r.InHomeSleep);
        if (i < 0) return;
        var m = Relaxers[i];
        Relaxers.RemoveAt(i);
        ExitHome(m);
        if (tryShout && Globals.Chance(0.5f)) Shouts.Shout(ShoutCategoryID.Hi, ShoutBlueprintID.FloatingTextPro_ShoutYelloPurple, m);
    }

    /// <summary>Everyone out without any refill (the home is going away); the number that were inside.</summary>
    public int EjectAllMonstersWithoutRest()
    {
        int n = 0;
        var all = new List<Monster>(Sleepers);
        all.AddRange(Relaxers);
        Sleepers.Clear();
        Relaxers.Clear();
        currentSleeper = null;
        foreach (var m in all)
        {
            n++;
            if (m.MonsterFitState == MonsterFitStateID.Fitted) FittedExitHome(m);
            else ExitHome(m);
        }
        UpdateProgressMeterPresence();
        return n;
    }

    public void EjectAllMonstersWithoutRest(Monster monster)
    {
        bool found = false;
        for (int i = Sleepers.Count - 1; i >= 0; i--) if (Sleepers[i].m_guid == monster.m_guid) { Sleepers.RemoveAt(i); found = true; }
        for (int i = Relaxers.Count - 1; i >= 0; i--) if (Relaxers[i].m_guid == monster.m_guid) { Relaxers.RemoveAt(i); found = true; }
        if (ReferenceEquals(currentSleeper, monster)) currentSleeper = null;
        if (!found) return;
        if (monster.MonsterFitState == MonsterFitStateID.Fitted) FittedExitHome(monster);
        else ExitHome(monster);
        UpdateProgressMeterPresence();
    }

    public void EjectAllNotFitMonstersWithoutRest()
    {
        foreach (var m in Sleepers.ToArray()) if (m.MonsterFitState == MonsterFitStateID.None) ExitHome(m);
        foreach (var m in Relaxers.ToArray()) if (m.MonsterFitState == MonsterFitStateID.None) ExitHome(m);
        Sleepers.Clear();
        Relaxers.Clear();
        if (currentSleeper is { MonsterFitState: MonsterFitStateID.None }) currentSleeper = null;
        UpdateProgressMeterPresence();
    }

    /// <summary>A creature that must leave (sold, merged, ordered out) comes out of the home.</summary>
    public void ForceRavoviduOutOfHome(Monster tortoise)
    {
        bool relaxer = Relaxers.Remove(tortoise);
        bool sleeper = !relaxer && Sleepers.Remove(tortoise);
        if (!relaxer && !sleeper)
        {
            GuiManager.ErrorMessage("Trying to force a tortoise out of a home that it's not in.");
            return;
        }
        if (tortoise.HomeCurrentlyInside is { } other && !ReferenceEquals(other, this))
            GuiManager.ErrorMessage("Trying to force a tortoise out of a home that the Monster.HomeCurrentlyInside doesn't think it's in.");
        if (sleeper && ReferenceEquals(currentSleeper, tortoise)) currentSleeper = null;
        ExitHome(tortoise);
        if (sleeper && Sleepers.Count == 0) UpdateProgressMeterPresence();
    }

    // ---------------------------------------------------------------- choosing across homes

    /// <summary>Every creature home of the board, in registry order.</summary>
    public static List<Component_MonsterHome> GetAllMonsterHomes()
    {
        var list = new List<Component_MonsterHome>();
        if (!DrawnObject.CategoryObjects.TryGetValue(CategoryID.MonsterHouse, out var homes)) return list;
        foreach (var o in homes)
            if (!o.IsDestroyed && o.Node?.GetComponent<Component_MonsterHome>() is { } h) list.Add(h);
        return list;
    }

    /// <summary>The sleepers of all homes, highest work capacity first.</summary>
    public static List<Monster> GetMonster()
    {
        var all = new List<Monster>();
        foreach (var h in GetAllMonsterHomes()) all.AddRange(h.Sleepers);
        return all.OrderByDescending(m => m.MonsterDef?.WorkCapacity ?? 0).ToList();
    }

    /// <summary>The sleeper a single free wake-up takes: this home's current one when its turn is near, else the most capable.</summary>
    public Monster? GetBestMonster()
    {
        bool onlyMine = sleepAppointmentFinishTime is { } appt && Sleepers.Count > 0 && appt.SecondsLeft <= 60;
        Monster? best = null;
        foreach (var h in GetAllMonsterHomes())
            foreach (var m in h.Sleepers)
            {
                if (onlyMine && !ReferenceEquals(m, currentSleeper)) continue;
                if (best is null || (m.MonsterDef?.WorkCapacity ?? 0) > (best.MonsterDef?.WorkCapacity ?? 0)) best = m;
            }
        bestMonsterHome = best is null ? null : FindNeedMonsterHome(best);
        return best;
    }

    public void GetPartBestMonster()
    {
        var all = GetMonster();
        bestMonster_Part = all.Count < number ? all : all.GetRange(0, number);
        _monsterHomes_Part.Clear();
        foreach (var m in bestMonster_Part) if (FindNeedMonsterHome(m) is { } h) _monsterHomes_Part.Add(h);
    }

    /// <summary>The first home whose queue holds that very creature.</summary>
    public static Component_MonsterHome? FindNeedMonsterHome(Monster monster)
    {
        foreach (var h in GetAllMonsterHomes())
            if (h.Sleepers.Contains(monster)) return h;
        return null;
    }

    /// <summary>Notes the lowest capacity of a chain's group leader before a wake-up, for the energy popup.</summary>
    public void GetMonsterWorkCapacityList(Monster monster, int current)
    {
        if (!Monster.SortMonsters.TryGetValue(monster.EnglishChainName, out var chain) || chain.Count == 0) return;
        var first = chain[0];
        if (first.MonsterFitState != MonsterFitStateID.Highest) return;
        foreach (var note in MonsterWorkCapacityLists)
            if (note.RecoverMonster?.EnglishChainName == first.EnglishChainName)
            {
                if (current < note.RecoverValue) note.RecoverValue = current;
                return;
            }
        MonsterWorkCapacityLists.Add(new MonsterWorkCapacity { RecoverMonster = first, RecoverValue = current });
    }

    /// <summary>The game came back from the background: every home applies the time that passed.</summary>
    public static void Application_UnSuspended()
    {
        if (Game.GameState == GameStateID.InFriendCamp) return;
        if (!DrawnObject.CategoryObjects.TryGetValue(CategoryID.MonsterHouse, out var homes)) return;
        foreach (var o in homes.ToArray())
        {
            if (o.Node?.GetComponent<Component_MonsterHome>() is { } h) h.UnSuspended();
            else GuiManager.ErrorMessage("Monster Home Component is NULL when it should not be.");
        }
    }

    public void UnSuspended() => CheckForAppointmentProgress();

    // ---------------------------------------------------------------- each frame

    protected override void Update()
    {
        if (!IsAlive) return;
        playedEnterExitSound = false;
        if (Sleepers.Count > 0)
        {
            Update_Sleepers();
            m_ellipsisTimer.Update(Time.DeltaTime);
            if (m_ellipsisTimer.Done)
            {
                m_ellispisCount = (m_ellispisCount + 1) % 4;
                m_ellipsisTimer.Reset();
            }
        }
        if (Relaxers.Count > 0 && !Monster.WouldBoardBeTooFullOfActiveMonstersWithNMore(1) && Globals.Chance(k_relaxerLeaveChancePerFrame))
            EjectARelaxer(false);
        UpdateParticles();
        UpdateMeterValues();
        // An empty home with no meter to run has nothing to do until a guest comes (see HomeGuests).
        if (Sleepers.Count == 0 && Relaxers.Count == 0 && !playedEnterExitSound && !progressMeter.IsAlive()
            && m_zzzParticles is not { IsPlaying: true } && m_chimneySmoke is not { IsPlaying: true })
            RestFromUpdate(true);
    }

    /// <summary>A guest was listed: back into the update pass.</summary>
    internal void WakeForGuests() => RestFromUpdate(false);

    internal static void ResetForTests()
    {
        ResetPromptsForTests();
        FocusedHome = null;
        FittedList.Clear();
        AlarmSleepReductionPercent = VxAlarmClockManager.GetSleepReduction;
        OpenSleepRoom = home => SleepRoom.Open(home);
        ShowNotEnoughPremium = static () => Currencies.ShowNotEnoughPremiumCurrency(false);
    }
}
