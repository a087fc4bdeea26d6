using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The death of a cell or object: its dead level, the healing still needed (HP sliding toward its target), the
/// tint of its sprites, the heal meter, and the return to life once the HP reaches 0. Healing beyond the need
/// (overheal) comes back as life particles.
/// </summary>
public sealed partial class Component_FilledWithDeath : Component
{
    public static readonly UberDictionary<int, DeadLevel> DeadLevels = new("DeadLevels", "Component_FilledWithDeath");
    public static readonly List<DeadLevel> LowToHighDeadLevels = new();

    public const int k_minDynamicMeterWidth_healLand = 276;
    public const int k_maxLifeParticlesBeforeDynamicParticle = 40;
    public const float k_secondsForHPChange = 0.75f;
    public const float k_METER_TIMEOUT_HEAL_SEQUENCE = 0.75f;
    public const float k_METER_TIMEOUT_TAPPED_BY_PLAYER = 2.0f;
    public const float k_flashStepSeconds = 0.25f;
    /// <summary>
    /// Land still dead after a heal keeps its meter this long once the count stops, so the progress can be read;
    /// land healed in full revives after the usual heal timeout.
    /// </summary>
    public const float k_meterHoldWhileStillDead = 2.0f;
    public const int k_immuneDeadLevel = 10;

    /// <summary>The width the heal-meter bar template is made with; every shown meter is sized from it.</summary>
    public static float HealMeterTemplateWidth = 600f;

    /// <summary>The current visual dead level.</summary>
    public int DeadLevelValue;
    public int m_startingDeadLevel;
    public float m_maxHP;
    public float m_HP;
    public float m_HPOverheal;
    public float m_HP_Target;
    public float m_HP_DeltaPerSec;
    public int m_revivalPoints;
    public float m_revivalPointsMultiplier = 1f;
    public bool Destroyed;
    public SceneNode? DeadFloorObj;
    public string DeadFloorObjName = "";
    public SceneNode? TintRoot;

    /// <summary>The heal or click meter on show, or none.</summary>
    public HealLandMeter? Meter { get; private set; }

    /// <summary>The immune-land text on show.</summary>
    public bool ShowingImmuneText { get; private set; }

    /// <summary>The immune-land note standing where a meter would (none without a board to stand it on).</summary>
    public SceneNode? ImmuneText { get; private set; }

    /// <summary>The explanation a touch on immune land brought up; it goes by itself.</summary>
    public SceneNode? ImmunePopup { get; private set; }

    public bool isShowingInfoPopup => Meter is not null || ShowingImmuneText;
    public bool isInfoTimerActive;
    private readonly Timer m_meterTimeoutTimer = new(k_METER_TIMEOUT_HEAL_SEQUENCE);
    private readonly Timer m_flashFrameTimer = new(k_flashStepSeconds);
    public int m_currentFlashDeadLevel;

    private readonly List<(SpriteRenderer Renderer, Material? Original)> m_tinted = new();

    /// <summary>Raised once when the land returns to life.</summary>
    public event Action<Component_FilledWithDeath>? Event_OnRevived;

    public bool NeedsMoreHealing => m_HP_Target > 0;
    public int MyMaxHp => (int)m_maxHP;
    public float GetHp => m_HP;
    public float HP => m_HP;
    public bool IsImmune => m_startingDeadLevel == k_immuneDeadLevel;
    public bool DeadEnoughToSave => (int)m_HP_Target != 0;
    public DeadLevel? Level => DeadLevels.TryGetValue(DeadLevelValue, out var d) ? d : null;

    /// <summary>
    /// Registers a dead level. A level registered twice (a tileset whose load failed and is tried again) is
    /// reported and the first registration kept.
    /// </summary>
    public static DeadLevel? AddDeadLevel(int level, int hp, float saturation, float brightness, int revivalScore)
    {
        if (DeadLevels.TryGetValue(level, out var existing))
        {
            GuiManager.ErrorMessage("Dead level " + level + " is registered twice; the first registration is kept.");
            return existing;
        }
        var created = new DeadLevel(level, hp, saturation, brightness, revivalScore);
        DeadLevels.Add(level, created);
        LowToHighDeadLevels.Add(created);
        return created;
    }

    public static void ResetForTests()
    {
        DeadLevels.Clear();
        LowToHighDeadLevels.Clear();
        DeadLevel.ResetForTests();
        HealMeterTemplateWidth = 600f;
    }

    // ---- Set-up ----

    /// <summary>Dies at a level with the level's HP, and its revival score when asked.</summary>
    public void InitDeadLevel(int level, SceneNode node, bool withRevivalScore)
    {
        if (level > DeadLevel.s_MaxDeadLevel && DeadLevel.s_MaxDeadLevel > 0) level = DeadLevel.s_MaxDeadLevel;
        var dead = DeadLevels.TryGetValue(level, out var d) ? d : null;
        int points = withRevivalScore && dead is not null ? dead.RevivalScore : 0;
        float hp = dead?.HP ?? 1;
        InitDeadLevel(level, node, hp, hp, points, 1f);
    }

    public void InitDeadLevel(int level, SceneNode node, float startingHP, float maxHP, int revivalPoints, float revivalPointsMult)
    {
        if (!DeadLevels.ContainsKey(level))
        {
            GuiManager.ErrorMessage("DeadLevels dictionary doesn't yet have any notion of a dead level value of " + level);
            return;
        }
        TintRoot = node;
        DeadLevelValue = level;
        m_maxHP = maxHP;
        m_HP = m_HP_Target = startingHP;
        m_revivalPoints = revivalPoints;
        m_startingDeadLevel = level;
        m_revivalPointsMultiplier = revivalPointsMult;
        m_currentFlashDeadLevel = level;
        UpdateRendererSetAndAlignVisuals();
    }

    /// <summary>Restores a saved death: its floor, level, remaining and full healing and its revival points.</summary>
    public void InitFromSave(SaveData_FilledWithDeath record, SceneNode node)
    {
        DeadFloorObjName = record.m_deadFloorBlueprintName ?? "";
        if (DeadFloorObjName.Length > 0 && Board.CreateFromBlueprint(DeadFloorObjName) is { } floor)
        {
            floor.SetParent(Node, worldPositionStays: false);
            floor.LocalPosition = System.Numerics.Vector3.Zero;
            DeadFloorObj = floor;
        }
        float max = record.m_maxHP > 0 ? record.m_maxHP : DeadLevels.TryGetValue(record.m_deadLevel, out var d) ? d.HP : 1;
        float target = Math.Clamp(record.m_hp, 0, max);
        InitDeadLevel(record.m_deadLevel, node, target, max, Math.Max(0, record.m_revivalPoints), record.m_revivalPointsMultiplier);
    }

    /// <summary>Keeps the level the land first died at (a restored cell keeps its map level).</summary>
    public void SetOriginalDeadLevelValue(int level) => m_startingDeadLevel = level;

    public SaveData_FilledWithDeath GetSaveDataObject() => FillSaveData(new SaveData_FilledWithDeath());

    /// <summary>The dead land now, written into a record of an earlier save.</summary>
    public SaveData_FilledWithDeath FillSaveData(SaveData_FilledWithDeath d)
    {
        d.m_deadLevel = DeadLevelValue;
        d.m_hp = (int)m_HP_Target;
        d.m_maxHP = (int)m_maxHP;
        d.m_revivalPoints = m_revivalPoints;
        d.m_revivalPointsMultiplier = m_revivalPointsMultiplier;
        d.m_deadFloorBlueprintName = DeadFloorObjName;
        return d;
    }

    // ---- Look ----

    /// <summary>Re-collects the sprites under the tinted node (after walls or tufts went away) and tints them.</summary>
    public void UpdateRendererSetAndAlignVisuals()
    {
        if (TintRoot is null || !TintRoot.IsAlive()) return;
        var renderers = new List<SpriteRenderer>();
        TintRoot.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
            if (!m_tinted.Exists(t => t.Renderer == r)) m_tinted.Add((r, r.SharedMaterial));
        AlignVisualsWithDeadLevel(Level);
    }

    /// <summary>Shows every tinted sprite at a dead level (none: the sprite's own material).</summary>
    public void AlignVisualsWithDeadLevel(DeadLevel? level)
    {
        foreach (var (renderer, original) in m_tinted)
        {
            if (!renderer.IsAlive()) continue;
            if (level is null) { renderer.SharedMaterial = original; continue; }
            if (level.UsesMaterial(renderer.SharedMaterial)) continue;
            renderer.SharedMaterial = original; // the hue comes from the sprite's own material
            renderer.SharedMaterial = DeadLevel.GetSharedMaterialForSpriteAtDeadLevel(renderer, level);
        }
    }

    // ---- Healing ----

    /// <summary>
    /// A life particle's hit: the target drops by its strength, anything below 0 is overheal. Immune land ignores
    /// the hit (it heals only by a full or instant heal).
    /// </summary>
    public void HitByLifeParticle(float strength, int particleItemLevel)
    {
        if (Destroyed || IsImmune) return;
        m_HP_Target -= strength;
        if (m_HP_Target < 0)
        {
            m_HPOverheal += -m_HP_Target;
            m_HP_Target = 0;
        }
        if (m_HP_Target < 1) LevelUtils.levelStats.noOfTilesHealedByHearts++;
        if (m_HP_Target != m_HP)
        {
            m_HP_DeltaPerSec = (m_HP - m_HP_Target) / k_secondsForHPChange;
            TryShowMeter();
            Flash();
            DropHitParticles(particleItemLevel);
        }
    }

    /// <summary>Heals everything that is left, sliding over 0.75 s.</summary>
    public void HitByInfiniteHeal()
    {
        if (Destroyed) return;
        m_HP_Target = 0;
        if (m_HP != 0)
        {
            m_HP_DeltaPerSec = m_HP / k_secondsForHPChange;
            if (!IsImmune) TryShowMeter();
            Flash();
            DropHitParticles(8);
        }
    }

    /// <summary>Heals at once; the land revives on the next frame once no meter is on show.</summary>
    public void InstantHeal(float pointsMultiplier)
    {
        if (Destroyed) return;
        m_HP = m_HP_Target = 0;
        StartMeterTimeout(k_METER_TIMEOUT_HEAL_SEQUENCE);
        m_revivalPointsMultiplier = pointsMultiplier;
    }

    public void RemoveAllDeathComponents() => ReturnToLife();

    public void TargetHPReached() => StartMeterTimeout(m_HP > 0 ? k_meterHoldWhileStillDead : k_METER_TIMEOUT_HEAL_SEQUENCE);

    /// <summary>Restarts the flash: alive, then every dead level up to the current one, a quarter second apart.</summary>
    public void Flash()
    {
        m_currentFlashDeadLevel = 0;
        m_flashFrameTimer.m_timeLeft = 0;
    }

    private void DropHitParticles(int itemLevel)
    {
        if (!Node.IsAlive()) return;
        LifeParticleEffects.Spawn(LifeParticleEffects.HitParticles, Node.Position, 2 * itemLevel - 1);
    }

    protected override void Update()
    {
        if (Destroyed) return;
        float dt = Time.DeltaTime;
        // HP slide
        if (m_HP != 0 && m_HP > m_HP_Target)
        {
            m_HP -= m_HP_DeltaPerSec * dt;
            if (m_HP <= m_HP_Target)
            {
                m_HP = m_HP_Target;
                TargetHPReached();
            }
            for (int i = LowToHighDeadLevels.Count - 1; i >= 0; i--)
                if (LowToHighDeadLevels[i].HP < m_HP)
                {
                    if (DeadLevelValue != LowToHighDeadLevels[i].Level)
                    {
                        DeadLevelValue = LowToHighDeadLevels[i].Level;
                        AlignVisualsWithDeadLevel(Level);
                    }
                    break;
                }
        }
        // Meter timeout
        if (isInfoTimerActive)
        {
            m_meterTimeoutTimer.Update(dt);
            if (m_meterTimeoutTimer.m_timeLeft <= 0) TryDestroyMeter();
        }
        UpdateProgressMeter();
        // Flash
        if (Level is null)
        {
            GuiManager.ErrorMessage("m_deadLevel is null in Component_FilledWithDeath::UpdateFlash(). This should never be possible. It's attached to: " + Node.Name);
            SceneNode.Destroy(this);
            return;
        }
        if (m_currentFlashDeadLevel <= DeadLevelValue)
        {
            if (m_flashFrameTimer.m_timeLeft <= 0)
            {
                AlignVisualsWithDeadLevel(m_currentFlashDeadLevel == 0 ? null : DeadLevels.TryGetValue(m_currentFlashDeadLevel, out var f) ? f : Level);
                m_currentFlashDeadLevel++;
                m_flashFrameTimer.Reset();
            }
            m_flashFrameTimer.Update(dt);
        }
        // Life
        if (m_HP == 0 && !isShowingInfoPopup)
        {
            ReturnToLife();
            // The last dead land of a home healed: the magic button's idle tip may count down again.
            if (InLevel_UIEventHandler.Current is { Bar_Magic: { Node.ActiveInHierarchy: true } magic }) magic.TryShowProsperityTips();
        }
    }

    // ---- Meter ----

    /// <summary>The width of a heal meter for land that died at a level: deeper dead land gets a longer bar.</summary>
    public static int MeterWidthFor(float templateWidth, int startingDeadLevel)
    {
        int levels = Math.Max(1, DeadLevel.s_MaxDeadLevel);
        return k_minDynamicMeterWidth_healLand + ((int)templateWidth - k_minDynamicMeterWidth_healLand) / levels * startingDeadLevel;
    }

    public void TryShowMeter()
    {
        if (isShowingInfoPopup) { StopMeterTimeout(); return; }
        if (IsImmune) { ShowImmuneInfoText(); StopMeterTimeout(); return; }
        // The bar is sized from the template, never from the width a pooled bar kept from its last use.
        Meter?.Hide();
        Meter = new HealLandMeter(MeterWidthFor(HealMeterTemplateWidth, m_startingDeadLevel), clickContent: false).Show(Node);
        UpdateProgressMeter();
        StopMeterTimeout();
    }

    public void TryShowClickMeter()
    {
        if (isShowingInfoPopup) { StopMeterTimeout(); return; }
        if (IsImmune) { ShowImmuneInfoText(); StopMeterTimeout(); return; }
        Meter?.Hide();
        Meter = new HealLandMeter(MeterWidthFor(HealMeterTemplateWidth, m_startingDeadLevel), clickContent: true).Show(Node);
        UpdateProgressMeter();
        StopMeterTimeout();
    }

    public void TryShowMeterFromPlayerTouch()
    {
        if (IsImmune)
        {
            TryDestroyMeter();
            ShowImmuneInfoPopup();
            return;
        }
        TryShowClickMeter();
        StartMeterTimeout(k_METER_TIMEOUT_TAPPED_BY_PLAYER);
    }

    public void TryDestroyMeter()
    {
        if (!isShowingInfoPopup) return;
        Meter?.Hide();
        Meter = null;
        HideImmuneText();
        StopMeterTimeout();
    }

    public void StartMeterTimeout(float seconds)
    {
        m_meterTimeoutTimer.Set(seconds);
        isInfoTimerActive = true;
    }

    private void StopMeterTimeout() => isInfoTimerActive = false;

    /// <summary>Immune land names itself where a meter would stand; the note is the popup on show.</summary>
    private void ShowImmuneInfoText()
    {
        ShowingImmuneText = true;
        ImmuneText = ImmuneLandNotes.Place(ImmuneLandNotes.TextTemplate, Node, ImmuneLandNotes.TitleTerm, 0);
    }

    private void HideImmuneText()
    {
        ShowingImmuneText = false;
        ImmuneLandNotes.Remove(ImmuneText);
        ImmuneText = null;
    }

    /// <summary>
    /// A touch on immune land: the first time (outside the opening guide) the scorched-soil tip explains it; every
    /// time a note over the land says how it comes back. The note goes by itself and is not the popup on show.
    /// </summary>
    public void ShowImmuneInfoPopup()
    {
        GuideForTip.ShowOnce(GuideForTip.SpriteType.ScorchedSoil, ScriptLocalization.GetOrTerm(ImmuneLandNotes.TitleTerm),
            ScriptLocalization.GetOrTerm(ImmuneLandNotes.BodyTerm), evenDuringGuide: false);
        ImmuneLandNotes.Remove(ImmunePopup);
        ImmunePopup = ImmuneLandNotes.Place(ImmuneLandNotes.PopupTemplate, Node, ImmuneLandNotes.BodyTerm, ImmuneLandNotes.k_popupRaise);
    }

    public void UpdateProgressMeter()
    {
        if (Meter is null || m_maxHP <= 0) return;
        float value = 1f - m_HP / m_maxHP;
        if (MathF.Abs(Meter.Slider - value) > 1e-6f) Meter.Slider = value;
        Meter.Label = " " + (int)(m_maxHP - m_HP) + "/" + (int)m_maxHP;
    }

    // ---- Return to life ----

    /// <summary>The land lives again: own colours back, revival points to the level, overheal into particles.</summary>
    public void ReturnToLife()
    {
        if (Destroyed) return;
        AlignVisualsWithDeadLevel(null);
        m_tinted.Clear();
        if (m_revivalPoints > 0 && Game.CurrentLevel is { } level) level.UpdatePointsCount(m_revivalPoints);
        if (GetComponent<DrawnObject>() is { } owner) KZUtils.ReportGemLockedChestGot(owner);
        Meter?.Hide();
        Meter = null;
        HideImmuneText();
        ImmuneLandNotes.Remove(ImmunePopup);
        ImmunePopup = null;
        CreateLifeParticlesIfOverhealed();
        if (DeadFloorObj.IsAlive()) SceneNode.Destroy(DeadFloorObj);
        Destroyed = true;
        m_HP = m_HP_Target = 0;
        if (Event_OnRevived is not null)
        {
            Event_OnRevived.Invoke(this);
            if (Node.IsAlive()) LifeParticleEffects.Spawn(LifeParticleEffects.RestoredParticles, Node.Position, 1);
        }
        else if (GetComponent<DrawnObject>() is { } freed) CloneNestCases.CreateCloneGachaBox(freed);
        // A revival is one of the moments at which the passes offer their first showing.
        if (InLevel_UIEventHandler.Current is { } hud)
        {
            hud.TryShowSmallPassCheckPopup();
            hud.TryShowBigPassCheckPopup();
        }
        SceneNode.Destroy(this);
    }

    /// <summary>
    /// Overheal comes back as life particles: the largest kind the overheal covers, one after another, and one
    /// dynamic particle of the whole rest once too many particles fly or no kind is small enough.
    /// </summary>
    public void CreateLifeParticlesIfOverhealed()
    {
        if (m_HPOverheal <= 0) return;
        if (!Game.IsInLevelState && Board.Instance is { } b && b.DeadCells.Exists(c => c != GetComponent<Cell>())) return;
        var factory = LifeParticles.Factory;
        int n = Math.Max(1, k_maxLifeParticlesBeforeDynamicParticle - factory.LiveLifeParticleCount);
        var at = Node.Position;
        while (m_HPOverheal > 0)
        {
            if (n == 1)
            {
                factory.CreateDynamic(m_HPOverheal, at, MathF.Log10(m_HPOverheal) + 3.5f);
                m_HPOverheal = 0;
                break;
            }
            var kind = LifeParticles.GetLargestLifeParticleForStrength(m_HPOverheal);
            if (kind is null)
            {
                // Smaller than the weakest kind: carried as one dynamic particle of that strength, never dropped.
                factory.CreateDynamic(m_HPOverheal, at, MathF.Log10(m_HPOverheal) + 3.5f);
                m_HPOverheal = 0;
                break;
            }
            factory.Create(kind, at);
            m_HPOverheal -= kind.Strength;
            n--;
        }
    }
}

/// <summary>
/// The heal meter of dead land: its width, fill and " healed/total" text, shown as an in-world bar from the meter
/// pool above the land while it is up.
/// </summary>
public sealed class HealLandMeter(int width, bool clickContent)
{
    public int Width { get; } = width;
    public bool ClickContent { get; } = clickContent;
    public float Slider = -1f;
    public string Label = "";
    public Component_ProgressMeter? Bar { get; private set; }

    public HealLandMeter Show(SceneNode anchor)
    {
        if (!Engine.IsRunning || !anchor.IsAlive()) return this;
        var holder = new SceneNode("HealLandMeter", anchor);
        Bar = holder.AddComponent<Component_ProgressMeter>().Init(anchor, ProgressMeterTemplates.HealLand, 0, true, 0)
            .CallOnUpdate((slider, label) =>
            {
                if (Slider >= 0 && MathF.Abs(slider.Value - Slider) > 1e-6f) slider.Value = Slider;
                if (label is not null && label.Text != Label) label.Text = Label;
            });
        if (Bar.ProgressBar?.GetComponent<Widget>() is { } w) w.Width = Width;
        if (Bar.ProgressBar?.Find("Fill")?.GetComponent<UiSprite>() is { } fill) fill.Width = Width;
        if (Bar.ProgressBar?.Find("Frame")?.GetComponent<UiSprite>() is { } frame) frame.Width = Width + 16;
        return this;
    }

    public void Hide()
    {
        if (Bar is { IsDestroyed: false } bar)
        {
            var holder = bar.Node;
            bar.DetachProgressBar();
            if (holder.IsAlive()) SceneNode.Destroy(holder);
        }
        Bar = null;
    }
}
