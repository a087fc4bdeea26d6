using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The language selector: every enabled language by its own name, two to a line in a scrolling grid, the current
/// one highlighted; a tapped row becomes the choice and the confirm button applies it.
/// </summary>
public sealed class Modal_LanguageSelector : Popup
{
    public const string Template = "ModalLanguageChooser";
    public const string ItemTemplate = "LanguageSelectorItem";

    public readonly List<LanguageSelectorItem> GridChildren = new();
    public LanguageSelectorItem? m_currentSelection;
    public bool m_needsReposition;
    public int targetIndex;
    public Component_Vitr_UITransition? m_transitioner;
    public UiGrid? m_grid;
    public UiScrollView? m_scroll;
    public UiLabel? m_title, m_confirmLabel;

    /// <summary>The scroll value last set by the delayed scroll.</summary>
    public float ScrollValue { get; private set; }

    /// <summary>Opens the selector over the popups already shown.</summary>
    public static void Open()
    {
        LanguageSelectorTemplates.Register();
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        m_transitioner ??= GetComponent<Component_Vitr_UITransition>();
        if (m_title is not null) m_title.Text = ScriptLocalization.Dialogs.Setting_Language_Title;
        if (m_confirmLabel is not null) m_confirmLabel.Text = ScriptLocalization.Script.Button_Okay;
        if (GridChildren.Count == 0 && m_grid is not null)
        {
            var map = LanguageManager.LocalizedLanguageNameToCode;
            foreach (var name in LanguageManager.LocalizedLanguageNames)
            {
                var node = Templates.Instantiate(ItemTemplate, m_grid.Node);
                if (node?.GetComponent<LanguageSelectorItem>() is not { } row) continue;
                // Drawn (and hit) by the camera of the popup it is made in.
                PopupLayers.MoveTo(node, m_grid.Node.Layer);
                node.Name = "Language_" + GridChildren.Count.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
                row.SetInfo(name);
                row.LanguageCode = map[name];
                row.m_languageSelectorDialog = this;
                GridChildren.Add(row);
            }
            m_needsReposition = true;
            m_grid.RepositionNow = true;
        }
        m_currentSelection = null;
        targetIndex = 0;
        var code = LanguageManager.CurrentLangaugeCode;
        for (int i = 0; i < GridChildren.Count; i++)
            if (GridChildren[i].LanguageCode == code) { m_currentSelection = GridChildren[i]; targetIndex = i; break; }
        RefreshLooks();
        StartRoutine(DelayedScroll(targetIndex));
    }

    protected override void Update()
    {
        if (!m_needsReposition) return;
        m_needsReposition = false;
        m_scroll?.ResetPosition();
    }

    /// <summary>
    /// The scroll bar's value for the entry at <paramref name="index"/> of <paramref name="rows"/>: its line among
    /// all lines (two entries a line); the start (0) when every entry fits in one line.
    /// </summary>
    public static float ScrollValueFor(int index, int rows)
    {
        int lines = (int)Math.Ceiling(rows * 0.5) - 1;
        if (lines <= 0) return 0;
        return Math.Clamp((index / 2) / (float)lines, 0f, 1f);
    }

    private IEnumerator DelayedScroll(int index)
    {
        yield return null;
        ScrollValue = ScrollValueFor(index, GridChildren.Count);
        if (m_scroll is null) yield break;
        if (m_scroll.VerticalScrollBar is { } bar) bar.Value = ScrollValue;
        else m_scroll.SetDragAmount(0, ScrollValue, false);
    }

    public void Event_LanguageSelected(LanguageSelectorItem row)
    {
        m_currentSelection = row;
        RefreshLooks();
        AudioManager.Play(SoundClipId.SFX_OptionToggleOn);
    }

    private void RefreshLooks()
    {
        foreach (var row in GridChildren)
            if (ReferenceEquals(row, m_currentSelection)) row.ShowSelectionHighlight();
            else row.HideSelectionHighlight();
    }

    /// <summary>In-level screens refresh their zone controls and sign-post labels after a confirmed choice.</summary>
    public static Action? RefreshInLevelLabels = RefreshHudLabels;

    /// <summary>
    /// The HUD's texts written at the level's set-up take the new language: away from home the zone controls are
    /// laid out again (the level's name on its progress strip among them); the landmark sign posts everywhere.
    /// </summary>
    public static void RefreshHudLabels()
    {
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        if (Game.CurrentLevel is { IsAHomeArea: false }) hud.SetupZoneUI();
        hud.SetLandMarkSignPostLabel();
    }

    public void Event_SaveAndExit()
    {
        if (m_currentSelection?.label_languageName is { } label) LanguageManager.PlayerSelectedNewLanguage(label.Text, false);
        RefreshInLevelLabels?.Invoke();
        LanguageManager.OnSetLanguageState();
        Hide(true, true, true, false, false, true);
    }

    public void Event_CancelCloseBox() => Hide(true, true, true, false, false, true);
}

/// <summary>One row of the language selector: the language's own name and the selected or unselected look.</summary>
public sealed class LanguageSelectorItem : Component
{
    public static readonly Color SelectedColour = new(255 / 255f, 255 / 255f, 233 / 255f, 1f);
    public static readonly Color SelectedOutline = new(126 / 255f, 92 / 255f, 26 / 255f, 1f);
    public static readonly Color UnselectedColour = new(132 / 255f, 60 / 255f, 21 / 255f, 1f);

    public UiLabel? label_languageName;
    public SceneNode? m_selectionHighlight, m_unSelectionLowlight;
    public Modal_LanguageSelector? m_languageSelectorDialog;
    public string LanguageCode = "";

    public bool IsSelected => m_selectionHighlight is { ActiveSelf: true };

    public void SetInfo(string languageName)
    {
        if (label_languageName is not null) label_languageName.Text = languageName;
    }

    public void Event_Tapped()
    {
        m_languageSelectorDialog ??= FindSelector();
        m_languageSelectorDialog?.Event_LanguageSelected(this);
    }

    private Modal_LanguageSelector? FindSelector()
    {
        for (var n = Node.Parent; n is not null; n = n.Parent)
            if (n.GetComponent<Modal_LanguageSelector>() is { } s) return s;
        return null;
    }

    public void ShowSelectionHighlight()
    {
        m_selectionHighlight?.SetActive(true);
        m_unSelectionLowlight?.SetActive(false);
        if (label_languageName is null) return;
        label_languageName.Color = SelectedColour;
        label_languageName.Effect = LabelEffect.Outline8;
        label_languageName.EffectDistance = new Vector2(3, 3);
        label_languageName.EffectColor = SelectedOutline;
    }

    public void HideSelectionHighlight()
    {
        m_selectionHighlight?.SetActive(false);
        m_unSelectionLowlight?.SetActive(true);
        if (label_languageName is null) return;
        label_languageName.Color = UnselectedColour;
        label_languageName.Effect = LabelEffect.None;
    }
}
