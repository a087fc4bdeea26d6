using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The bars and the label that float over one object: the managed meter, the free bar and the text label.</summary>
public partial class DrawnObject
{
    /// <summary>The managed meter (health, work, construction, timers), or none.</summary>
    public Component_ProgressMeter? m_meter;

    /// <summary>The free bar, or none.</summary>
    public SceneNode? commonProgress;

    /// <summary>The floating label, or none.</summary>
    public Component_ObjectLabel? ObjectLabel;

    public Component_ProgressMeter? GetProgressBar() => m_meter.IsAlive() ? m_meter : null;
    public bool HasProgressMeter => m_meter.IsAlive();

    /// <summary>Attaches a meter of the named bar; an object keeps one meter, and a second call answers the first.</summary>
    public Component_ProgressMeter AttachProgressBar(string barBlueprintName, bool searchForLabelToUpdate, float verticalOffset,
        SceneNode? overrideRelativePosition, bool attachToBottom, bool isCenterOffset, float CenterOffset, float yOffset)
    {
        if (Node.GetComponent<Component_ProgressMeter>() is { } existing && !ReferenceEquals(existing, m_spareMeter))
        {
            GuiManager.ErrorMessage("Trying to attach a new progress meter in DrawnObject " + this + " but there already is one!");
            return m_meter = existing;
        }
        Component_ProgressMeter meter;
        if (m_spareMeter is { IsDestroyed: false } spare)
        {
            spare.Enabled = true;
            meter = spare;
        }
        else meter = Node.AddComponent<Component_ProgressMeter>();
        m_spareMeter = null;
        var relative = overrideRelativePosition ?? m_root;
        float displacement = (isCenterOffset ? CenterOffset : attachToBottom ? m_originalHeightOffsetToBottom : m_originalHeightOffsetToTop) + verticalOffset;
        meter.Init(relative, barBlueprintName, displacement, searchForLabelToUpdate, yOffset);
        if (Game.InFriendCamp) Node.SetActive(false);
        m_meter = meter;
        return meter;
    }

    /// <summary>The meter of the last bar taken away, kept disabled and emptied for the next one.</summary>
    private Component_ProgressMeter? m_spareMeter;

    /// <summary>
    /// The meter component a first bar would add, added now (a place's load) disabled and empty, as one kept after
    /// a bar was taken away: the first bar in play shows it instead of adding one. Nothing when a meter is there.
    /// </summary>
    internal void MakeSpareMeterAhead()
    {
        if (m_spareMeter is not null || IsDestroyed || Node.GetComponent<Component_ProgressMeter>() is not null) return;
        var meter = Node.AddComponent<Component_ProgressMeter>();
        meter.Enabled = false;
        m_spareMeter = meter;
    }

    public void DetachProgressBar()
    {
        if (m_meter.IsAlive() && ReferenceEquals(m_meter!.Node, Node))
        {
            m_meter.DetachAndKeep();
            m_spareMeter = m_meter;
        }
        else if (m_meter.IsAlive()) m_meter!.DetachProgressBar();
        m_meter = null;
        m_meterTimeout = null;
    }

    /// <summary>A free bar under the in-world root (or the given node), 1.3 above the object plus the offsets.</summary>
    public SceneNode? TryAddProgressBar(string barBlueprintName, float scale, float offestX, float offestY, SceneNode? overrideRelativePosition)
    {
        ProgressMeterTemplates.EnsureRegistered();
        if (!Templates.Exists(barBlueprintName))
        {
            GuiManager.ErrorMessage("No progress bar template named " + barBlueprintName + " for " + this + ".");
            return null;
        }
        var parent = overrideRelativePosition ?? (Board.Exists ? Board.Instance?.InWorldUIRoot : null);
        if (Templates.Instantiate(barBlueprintName, parent) is not { } bar) return null;
        commonProgress = bar;
        bar.LocalPosition = Vector3.Zero;
        bar.LocalRotation = Quaternion.Identity;
        bar.LocalScale = new Vector3(Component_ProgressMeter.k_VitrtoWorldProgressMeterScale.X * scale, Component_ProgressMeter.k_VitrtoWorldProgressMeterScale.Y * scale, 1);
        if (parent is not null) bar.Layer = parent.Layer;
        var root = m_root?.Position ?? Node.Position;
        bar.Position = new Vector3(root.X + offestX, root.Y + Component_ProgressMeter.k_heightAboveAnchor + offestY, -1);
        return bar;
    }

    public SceneNode? GetCommonProgressBar() => commonProgress.IsAlive() ? commonProgress : null;

    public void DetachCommonProgressBar()
    {
        if (!commonProgress.IsAlive()) { commonProgress = null; return; }
        if (commonProgress!.GetComponentInChildren<DrawnObject>() is { IsDestroyed: false } rider)
        {
            rider.m_destroyedImmediately = true;
            rider.DestroyDrawnObject(rider.m_deathReason);
        }
        SceneNode.Destroy(commonProgress);
        commonProgress = null;
    }

    // ---------------------------------------------------------------- label

    public bool HasLabel => ObjectLabel.IsAlive();

    /// <summary>An empty text takes the label away; any other text sets it, making the label when there is none.</summary>
    public void SetLabel(string? newLabel)
    {
        newLabel ??= "";
        LabelText = newLabel;
        if (newLabel.Length == 0)
        {
            if (ObjectLabel.IsAlive()) ObjectLabel!.Destroy();
            ObjectLabel = null;
            return;
        }
        if (ObjectLabel.IsAlive()) ObjectLabel!.SetLabel(newLabel);
        else ObjectLabel = Component_ObjectLabel.Create(this, newLabel);
    }

    public void ClearLabel() => SetLabel("");
}

/// <summary>A text over one object (an orb's label): it rides on the object's animation node and is saved with it.</summary>
public sealed class Component_ObjectLabel : Component
{
    public const float k_verticalSpacer = 0.05f;
    public const string k_labelBlueprint = "FloatingTextPro_ObjectLabel1";

    private TextRenderer? m_text;
    private string _localeKey = "";
    private DrawnObject? m_owner;

    public static Component_ObjectLabel Create(DrawnObject drawnObject, string newLabel)
    {
        var label = drawnObject.Node.AddComponent<Component_ObjectLabel>();
        label.m_owner = drawnObject;
        ObjectLabelTemplate.EnsureRegistered();
        var node = Globals.CreateFromBlueprint(k_labelBlueprint);
        label.m_text = node?.GetComponentInChildren<TextRenderer>();
        label._localeKey = newLabel;
        label.Text = newLabel;
        label.SetPosition();
        return label;
    }

    public void SetLabel(string newLabel)
    {
        _localeKey = newLabel;
        Text = newLabel;
    }

    /// <summary>The text as shown: the label is a term, shown translated (or as written when no language has it).</summary>
    public string Text
    {
        get
        {
            if (m_text is null) { GuiManager.ErrorMessage("Null Text Object Toggler in Component_ObjectLabel for text"); return ""; }
            return m_text.Text;
        }
        set
        {
            if (m_text is null) { GuiManager.ErrorMessage("Null Text Object Toggler in Component_ObjectLabel for text: " + value); return; }
            m_text.Text = ScriptLocalization.GetOrTerm(value);
            m_language = LocalizationManager.CurrentLanguageCode;
        }
    }

    public string LocaleKey => _localeKey;
    public SceneNode? TextNode => m_text?.Node;

    // The language the text was last written in.
    private string? m_language;

    /// <summary>After the player picks another language, the label writes its term again in it.</summary>
    protected override void Update()
    {
        if (m_text is null || LocalizationManager.CurrentLanguageCode == m_language) return;
        Text = _localeKey;
    }

    /// <summary>Just above the owner's top, parented to its animation node so it moves with the object.</summary>
    public void SetPosition()
    {
        if (m_text is null || m_owner is null) return;
        var owner = m_owner;
        float top = owner.m_root is { } root ? Globals.GetTotalBounds(root).Max.Y : owner.Node.Position.Y;
        m_text.Node.Position = new Vector3(owner.X, top + k_verticalSpacer, owner.Z);
        if (owner.LocalPositionAnimTarget is { } anim) m_text.Node.SetParent(anim, true);
    }

    public void Destroy()
    {
        if (m_text?.Node is { } n && n.IsAlive()) SceneNode.Destroy(n);
        m_text = null;
        SceneNode.Destroy(this);
    }

    public SaveData_ObjectLabelComponent GetSaveDataObject() => new() { m_labelText = _localeKey };
}

/// <summary>The label's text template: light text with a dark outline, drawn over the objects.</summary>
public static class ObjectLabelTemplate
{
    public static void EnsureRegistered()
    {
        if (Templates.Exists(Component_ObjectLabel.k_labelBlueprint)) return;
        Templates.Register(Component_ObjectLabel.k_labelBlueprint, b => b.Add<TextRenderer>(t =>
        {
            t.SortingLayerName = "InWorldUI";
            t.SortingOrder = 40;
            t.PixelsPerUnit = 100;
            t.Size = new Vector2(3, 0.6f);
            t.Style = new TextStyle
            {
                Size = 28,
                Color = Color.FromHex("fff6d8"),
                Alignment = TextAlignment.MiddleCenter,
                Effect = TextEffect.Outline8,
                EffectColor = Color.FromHex("3b2f2a"),
                EffectDistance = new Vector2(2, 2),
            };
            t.Color = Color.White;
        }));
    }
}
