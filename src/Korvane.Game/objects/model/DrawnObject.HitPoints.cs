using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Hit points: damage, the health meter over a hurt object (it goes 6 s after the last change) and the death
/// that follows when the points run out, with its break-into drops and defeat loot.
/// </summary>
public partial class DrawnObject
{
    public const string k_hpMeterBlueprint = "Vitr_InWorld_ProgressMeter_HP_Normal";
    public const float k_hpMeterVerticalOffset = -0.9f;

    public Timer? m_meterTimeout { get => meterTimeout; set { meterTimeout = value; RestStateWritten(); } }
    private Timer? meterTimeout;

    /// <summary>Flashes the object and takes the damage; true when it killed the object.</summary>
    public bool DoDamage(float delta)
    {
        Flasher.FlashWhite(this);
        return UpdateHP(-delta);
    }

    /// <summary>The chance that an object an enemy claimed, losing its last health, worries the advisor.</summary>
    public const float k_worriedOnEnemyKillChance = 0.2f;

    /// <summary>
    /// An enemy taking what it has claimed sometimes worries the advisor: a draw of the advisor's own random, so the
    /// board deals the same either way; any other object's end asks nothing.
    /// </summary>
    internal static bool AskAdvisorOnLastHealth(VxRezeHud? advisor, MatchStateID state) =>
        state == MatchStateID.ReservedByEnemy && advisor is not null && advisor.Express(VxRezeHud.Expression.Worried, k_worriedOnEnemyKillChance);

    /// <summary>Changes the hit points; true when the change killed the object. Changes after death count for nothing.</summary>
    public bool UpdateHP(float delta)
    {
        if (MathF.Abs(delta) < 0.001f || Killed) return false;
        HP += delta;
        WakeUp(false);
        TryShowHealthMeter();
        if (HP <= 0.01f)
        {
            AskAdvisorOnLastHealth(VxRezeHud.OfHud(), _matchState);
            HP = 0;
            DieFromNoHP();
            return true;
        }
        UpdateHealthMeter();
        m_meterTimeout?.Set(k_secondsToTimeoutHPMeter);
        return false;
    }

    public void TryShowHealthMeter()
    {
        if (m_meter.IsAlive()) return;
        (m_meterTimeout ??= new Timer()).Set(k_secondsToTimeoutHPMeter);
        HealthMeterTemplate.EnsureRegistered();
        m_meter = AttachProgressBar(k_hpMeterBlueprint, true, k_hpMeterVerticalOffset, null, false, false, 0, 0);
        if (m_meter.ProgressBar is { } bar)
            HealthMeterTemplate.SetWidth(bar, HealthMeterWidth(HealthMeterTemplate.TemplateWidth, Definition?.StartingHP ?? 0, MatchObjectDefinition.s_maxStartingHPFound));
    }

    /// <summary>Tougher objects get longer bars: every bar keeps 100 pixels, the rest grows with the starting points
    /// (never past the template's width, should the largest starting points be unknown).</summary>
    public static int HealthMeterWidth(int currentWidth, int startingHP, int maxStartingHP) =>
        k_minDynamicMeterWidth + (int)(Math.Clamp((float)startingHP / Math.Max(1, maxStartingHP), 0f, 1f) * Math.Max(0, currentWidth - k_minDynamicMeterWidth));

    /// <summary>The meter's label: the life term, the points as a whole number (at least 1 while alive) and the start.</summary>
    public static string HealthLabel(float hp, int startingHP)
    {
        int shown = (int)hp;
        if (shown < 1 && hp > 0.001f) shown = 1;
        return LifeWord() + " " + shown.ToString(CultureInfo.InvariantCulture) + "/" + startingHP.ToString(CultureInfo.InvariantCulture);
    }

    private static string LifeWord()
    {
        var text = ScriptLocalization.Get("LifeLabel");
        return text.Length > 0 ? text : "Life";
    }

    public void UpdateHealthMeter()
    {
        if (!m_meter.IsAlive()) return;
        int start = Definition?.StartingHP ?? 0;
        float value = start > 0 ? HP / start : 0;
        if (m_meter!.ProgressBarSlider is { } slider && MathF.Abs(slider.Value - value) > 0.0001f) slider.Value = value;
        if (m_meter.OptionalLabel is { } label) label.Text = HealthLabel(HP, start);
    }

    /// <summary>Each frame: the meter goes once it has shown 6 s without a change.</summary>
    internal void UpdateHealthMeterTimeout(float dt)
    {
        if (m_meterTimeout is null || !m_meter.IsAlive()) return;
        m_meterTimeout.Update(dt);
        if (m_meterTimeout.m_timeLeft > 0) return;
        DetachProgressBar();
    }

    /// <summary>True when both distances to the target are below the attack range.</summary>
    public bool InRangeToAttack(DrawnObject target)
    {
        float range = Definition?.AttackInitiationRange ?? 0;
        return MathF.Abs(X - target.X) < range && MathF.Abs(Y - target.Y) < range;
    }

    /// <summary>Death from lack of hit points; creatures and enemies add their own parts.</summary>
    /// <summary>
    /// The zone of a new backtrack chapter that the player is in, whose list of enemies and nests this level keeps;
    /// none at home and in other levels.
    /// </summary>
    private static LevelData? CurrentNestZone() =>
        CurrentLevel is { IsAHomeArea: false, Data.IsNewBackTrack: true } level ? level.ZoneRow(level.CurrentZone) : null;

    /// <summary>A nest that learnt its enemy kind files that kind in the current zone's list.</summary>
    public static void SetZivirizNexusZone(string name)
    {
        if (CurrentNestZone() is { } zone) zone.CurrentZoneMonsters.Add(name);
    }

    /// <summary>An enemy or nest gone from the current zone leaves its list (once, when it is there).</summary>
    public static void RemoveZivirizNexusZone(string name)
    {
        if (CurrentNestZone() is { } zone) zone.CurrentZoneMonsters.Remove(name);
    }

    public virtual void DieFromNoHP()
    {
        Killed = true;
        GameActionHandler.RegisterAction(GameActionTypeID.DestroyFromNoHP, this, 1);
        RemoveZivirizNexusZone(Definition?.BlueprintName ?? BlueprintName);
        var def = Definition;
        var at = Position2D;
        if (def?.BreaksInto is { } breaks)
        {
            int n = def.BreakIntoCountRange?.Random ?? 0;
            for (int i = 0; i < n; i++)
                if (breaks.DropBlueprint(false) is { Length: > 0 } name) CreateAtPointAndSwoopToFreeCell(name, at);
        }
        if (def?.OnDefeated_Loot1 is { } loot1) DropDefeatLoot(loot1, at);
        if (def?.OnDefeated_Loot2 is { } loot2)
        {
            int n = def.OnDefeated_Loot2CountRange?.Random ?? 1;
            for (int i = 0; i < n; i++) DropDefeatLoot(loot2, at);
        }
        if (!string.IsNullOrEmpty(def?.DieVFXBlueprintName)) Globals.CreateFromBlueprintAt(def!.DieVFXBlueprintName, DrawnObjectPosition);
        if (!TrySetToSetToDying(DeathReasonID.NoHPLeft, false, k_timeToShrinkAndDie))
        {
            // An object being merged, reserved for a merge, dying or shown as an icon is left to what owns it now:
            // destroying it here would leave a merge waiting for a partner that never arrives.
            if (_matchState is not (MatchStateID.Matching or MatchStateID.ReservedForMatch or MatchStateID.Dying
                or MatchStateID.Death or MatchStateID.Icon or MatchStateID.DrawOnly or MatchStateID.Keyhole))
                DestroyDrawnObject(DeathReasonID.NoHPLeft);
        }
        AudioManager.PlayAt(def?.SFX_Bundle_Destroyed, null, X, Y, Z);
    }

    private static void DropDefeatLoot(LootTable table, System.Numerics.Vector2 at)
    {
        if (table.DropBlueprint(true) is { Length: > 0 } name) CreateAtPointAndSwoopToFreeCell(name, at);
    }
}
