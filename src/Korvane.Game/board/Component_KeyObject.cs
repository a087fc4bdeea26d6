using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The silhouette of a keyhole's key: the key's own object drawn dark and half see-through, a meter reading 0/1
/// under it and an indicator above it. While the real key settles on the keyhole the meter fills; full, the
/// keyhole opens.
/// </summary>
public sealed class Component_KeyObject : Component
{
    public const string MeterTemplate = "Vitr_InWorld_ProgressMeter_KeyObj";
    public const string EventMeterTemplate = "Vitr_InWorld_ProgressMeter_KeyObjSecret";
    public const float k_meterOffset = -1.2f, k_eventMeterOffset = -0.2f;
    public const float k_indicatorRaise = 0.4f;
    /// <summary>The arrow that points at the key (and at a just-made target object).</summary>
    public const string ArrowTemplate = "KeyTipArrow";
    public const float k_arrowScale = 0.7f;
    public static readonly Color SilhouetteColor = new(0, 0, 0, 0.5f);

    public DrawnObject? drawnObject;
    public DrawnObject? ownerObject;
    public float currentProgress;
    public int targetProgress = 1;
    public Component_KeyIndicator? keyIndicator;
    public Component_ProgressMeter? m_progressMeter;
    /// <summary>The keyhole lies under fog or frost: its object is not taken for a key object.</summary>
    public bool isFroze;

    private Cell? m_filling;
    private SceneNode? m_meterHolder;

    public string CountText => m_progressMeter?.OptionalLabel?.Text ?? CountFor(currentProgress, targetProgress);
    public float SliderValue => m_progressMeter?.ProgressBarSlider?.Value ?? (targetProgress == 0 ? 0 : currentProgress / targetProgress);
    public bool Filling => m_filling is not null;

    /// <summary>"1/1" once the fill is within a tenth of its target, else "0/1".</summary>
    public static string CountFor(float current, int target) => (MathF.Abs(target - current) < 0.1f ? "1/" : "0/") + target;

    /// <summary>Dims the object to a silhouette, hangs the meter under it and stands the indicator over it.</summary>
    public void SetUp()
    {
        ownerObject = drawnObject ??= Node.GetComponent<DrawnObject>();
        var renderers = new List<SpriteRenderer>();
        Node.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            r.Color = SilhouetteColor;
            r.SortingOrder -= 1;
        }
        KeyholeTemplates.EnsureRegistered();
        bool inEvent = Game.CurrentLevel?.Data.IsEventLevel ?? false;
        if (Board.Exists)
        {
            m_meterHolder = new SceneNode("KeyMeter", Node);
            var anchor = drawnObject?.Root ?? Node;
            m_progressMeter = m_meterHolder.AddComponent<Component_ProgressMeter>()
                .Init(anchor, inEvent ? EventMeterTemplate : MeterTemplate, inEvent ? k_eventMeterOffset : k_meterOffset, true, 0);
            if (m_progressMeter.ProgressBar?.Find("Icon")?.GetComponent<Component_Vitr_DrawnObjectIcon>() is { } icon && drawnObject is not null)
                DrawnObject.CreateIcon_ForVitr(drawnObject.BlueprintName, icon, false);
        }
        SetUpProgressSilder();
        if (m_progressMeter?.ProgressBar is { } bar) bar.SetActive(!isFroze);
        keyIndicator = Component_KeyIndicator.Create(this);
    }

    public void SetUpProgressSilder()
    {
        if (m_progressMeter is not { IsDestroyed: false } meter) return;
        if (meter.OptionalLabel is { } label) label.Text = CountFor(currentProgress, targetProgress);
        if (meter.ProgressBarSlider is { } slider) slider.Value = targetProgress == 0 ? 0 : currentProgress / targetProgress;
    }

    /// <summary>The key landed on its keyhole: the meter fills from 0 at 2.5 a second of unscaled time.</summary>
    public void StartFill(Cell keyhole)
    {
        currentProgress = 0;
        m_filling = keyhole;
        m_fillStartFrame = Engine.IsRunning ? Time.FrameCount : -1;
        SetUpProgressSilder();
    }

    private long m_fillStartFrame = -1;

    /// <summary>One frame of the fill: on the first frame it would pass 0.99 it reads full and the keyhole opens.</summary>
    public void StepFill(float unscaledDt)
    {
        if (m_filling is not { } cell) return;
        float next = currentProgress + CloudDungeon.k_fillPerSecond * unscaledDt;
        if (next > CloudDungeon.k_fillUnlockAt)
        {
            currentProgress = 1;
            SetUpProgressSilder();
            m_filling = null;
            CloudDungeon.UnlockCloudDungeon(cell);
            return;
        }
        currentProgress = next;
        SetUpProgressSilder();
    }

    protected override void Update()
    {
        // The frame the key lands only resets the meter; the fill starts with the next one.
        if (m_filling is not null && Time.FrameCount != m_fillStartFrame) StepFill(Time.UnscaledDeltaTime);
    }

    /// <summary>The player picked the silhouette: the key dialog tells which object opens the keyhole.</summary>
    public void Tapped() => Modal_MysticCloudLock.ShowFor(this);

    /// <summary>An arrow at <paramref name="from"/>, turned by <paramref name="angle"/> degrees about the view axis; it bobs in place.</summary>
    public SceneNode? ShowArrow(Vector3 from, Vector3 to, float angle)
    {
        _ = to; // the arrow bobs over its own spot
        KeyholeTemplates.EnsureRegistered();
        var arrow = Globals.CreateFromBlueprintAt(ArrowTemplate, from);
        if (arrow is null) return null;
        arrow.LocalScale = new Vector3(k_arrowScale, k_arrowScale, k_arrowScale);
        arrow.SetActive(true);
        arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        return arrow;
    }

    public void MakeDead() => keyIndicator?.MakeDead();
    public void MakeAlive() => keyIndicator?.MakeAlive();
    public void ValidUnlockPending() => keyIndicator?.ValidUnlockPending();
    public void ValidUnlockPending_Ended() => keyIndicator?.ValidUnlockPending_Ended();

    protected override void OnDestroy()
    {
        if (m_progressMeter is { IsDestroyed: false } meter) meter.DetachProgressBar();
        m_progressMeter = null;
        if (keyIndicator is { IsDestroyed: false } k) SceneNode.Destroy(k.Node);
        keyIndicator = null;
    }
}

/// <summary>
/// The small sign over a keyhole: bright while the keyhole's land lives, greyed while it is dead, with a glow
/// while a fitting key stands on it.
/// </summary>
public sealed class Component_KeyIndicator : Component
{
    /// <summary>The name the indicator goes by; its node is named so.</summary>
    public const string Template = "Key_Cloud_Dungeon";
    /// <summary>
    /// The key its template is registered under. The objects' table has a tappable kind of the same name, whose
    /// template is an object standing under the plain name; the indicator keeps an entry of its own, so that neither
    /// is ever built in the other's place, whichever of the two was registered last.
    /// </summary>
    public const string TemplateKey = "KeyIndicator/" + Template;
    public const string InfoPopupTemplate = "Vitr_InWorld_KeyObject_Popup";
    public const string DeadInfoPopupTemplate = "Vitr_InWorld_KeyObject_DeadInfo_Popup";

    public Color aliveColor = Color.White;
    public Color deadColor = new(0.45f, 0.45f, 0.45f, 1f);
    public SpriteRenderer? spriteRenderer;
    public SceneNode? particleSystem;
    public SceneNode? pendingUnlockParticles;

    public bool IsDead { get; private set; }
    public bool Pending => pendingUnlockParticles?.ActiveSelf ?? false;

    /// <summary>Stands a new indicator centred above the key and in front of it.</summary>
    public static Component_KeyIndicator? Create(Component_KeyObject key)
    {
        KeyholeTemplates.EnsureRegistered();
        var node = Globals.CreateFromBlueprint(TemplateKey);
        if (node?.GetComponent<Component_KeyIndicator>() is not { } indicator) return null;
        node.Name = Template;
        var owner = key.ownerObject;
        var root = owner?.Root ?? key.Node;
        var saved = root.LocalRotation;
        root.LocalRotation = Quaternion.Identity;
        float top = owner is not null ? Globals.GetTotalBounds(owner.Node).Max.Y : root.Position.Y;
        node.Position = new Vector3(root.Position.X, top + Component_KeyObject.k_indicatorRaise, root.Position.Z - 2);
        root.LocalRotation = saved;
        node.SetActive(false);
        return indicator;
    }

    public void MakeDead()
    {
        IsDead = true;
        if (spriteRenderer is not null) spriteRenderer.Color = deadColor;
        particleSystem?.SetActive(false);
    }

    public void MakeAlive()
    {
        IsDead = false;
        if (spriteRenderer is not null) spriteRenderer.Color = aliveColor;
        particleSystem?.SetActive(true);
    }

    public void ValidUnlockPending() => pendingUnlockParticles?.SetActive(true);
    public void ValidUnlockPending_Ended() => pendingUnlockParticles?.SetActive(false);

    /// <summary>The note standing over the keyhole that its land is dead, or none.</summary>
    public SceneNode? DeadInfoPopup { get; private set; }

    /// <summary>
    /// An object let go over this keyhole while its land is dead: a note at the indicator that the land must be healed
    /// first, with the healing so far. A second one replaces the first.
    /// </summary>
    public SceneNode? ShowDeadInfoPopup(MetaCell cells)
    {
        KeyholeDeadInfo.EnsureRegistered();
        if (!Board.Exists || Board.Instance?.InWorldUIRoot is not { } root) return null;
        if (DeadInfoPopup is { IsDestroyed: false } old) SceneNode.Destroy(old);
        var node = Templates.Instantiate(DeadInfoPopupTemplate, root);
        if (node is null) return null;
        Board.UiRootLayer(node, root.Layer);
        var parent = root.LossyScale;
        var scale = Component_ProgressMeter.k_VitrtoWorldProgressMeterScale;
        node.LocalScale = new Vector3(scale.X / (parent.X == 0 ? 1 : parent.X), scale.Y / (parent.Y == 0 ? 1 : parent.Y), 1);
        node.Position = new Vector3(Node.Position.X, Node.Position.Y, 0);
        if (node.GetComponentInChildren<UiLabel>() is { } text) text.Text = ScriptLocalization.GetOrTerm(KeyholeDeadInfo.DeadLandTerm);
        node.GetComponent<SecretDeadProgressTipsView>()?.OnSetDeadTipsProgress(cells);
        DeadInfoPopup = node;
        return node;
    }
}
