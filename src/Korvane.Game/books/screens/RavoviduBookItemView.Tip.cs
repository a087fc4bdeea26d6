using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The shop cell's breed tip: a button that goes where more eggs of the breed come from, and the panel with the
/// tip's text, shown when that jump cannot be taken now (and closed by a tap on it).
/// </summary>
public sealed partial class RavoviduBookItemView
{
    public const float k_TipPanelSeconds = 4f;

    public UiButton? _tipButton;
    public SceneNode? _tipPanel;
    public UiLabel? _tipText;
    public int _ravoviduTipJumpType;
    public string _ravoviduTipJumpTarget = "";
    private float m_tipShown;

    /// <summary>The tip of a shop cell: from the breed's egg, hidden on other cells and for eggs without a tip.</summary>
    private void SetRavoviduTip(RavoviduBookCellContent cell)
    {
        var def = cell.Kind == RavoviduBookCellKind.Shop ? cell.Definition : null;
        string term = def?.Ravovidutipkey ?? "";
        _ravoviduTipJumpType = def?.RavovidutipJumpType ?? 0;
        _ravoviduTipJumpTarget = def?.RavovidutipJumpTarget ?? "";
        _tipButton?.Node.SetActive(term.Length > 0);
        if (_tipText is { } t) t.Text = RavoviduBookTips.TipText(term, _ravoviduTipJumpType, _ravoviduTipJumpTarget);
        HideTipPanel();
    }

    public void ShowTipPanel()
    {
        if (_tipPanel is null || _tipText is not { } t || t.Text.Length == 0) return;
        _tipPanel.SetActive(true);
        m_tipShown = k_TipPanelSeconds;
    }

    public void HideTipPanel()
    {
        _tipPanel?.SetActive(false);
        m_tipShown = 0;
    }

    /// <summary>The tip button: the breed's jump, or its text where the jump cannot be taken.</summary>
    public void TipPanelJump()
    {
        if (RavoviduBookTips.Jump(_ravoviduTipJumpType, _ravoviduTipJumpTarget) == RavoviduTipJump.TipPanel) ShowTipPanel();
    }

    private void UpdateTipPanel()
    {
        if (m_tipShown <= 0) return;
        m_tipShown -= Time.DeltaTime;
        if (m_tipShown <= 0) HideTipPanel();
    }

    /// <summary>The tip button at the cell's top right corner and the panel over the cell's picture.</summary>
    internal static void BuildTip(RavoviduBookItemView cell, SceneNode parent, Func<SceneNode, string, int, Vector3, int, int, UiLabel> outlined, int cellW, int cellH)
    {
        cell._tipButton = DialogTemplates.Button(parent, "TipButton", "Button_Orange", new Vector3(cellW / 2f - 56, cellH / 2f - 62, 0), 64, 64, out var caption);
        caption.Text = "?";
        caption.FontSize = 40;
        cell._tipButton.OnClick.Add(cell.TipPanelJump);
        cell._tipButton.Node.SetActive(false);

        var panel = new SceneNode("TipPanel", parent) { LocalPosition = new Vector3(0, 40, 0) };
        var back = DialogTemplates.Sprite(panel, "Panel", Vector3.Zero, cellW - 40, 250, SpriteType.Sliced, 10);
        back.Color = Color.FromHex("3b2a1f") * new Color(1, 1, 1, 0.94f);
        cell._tipText = outlined(panel, "TipText", 28, Vector3.Zero, cellW - 70, 230);
        cell._tipText.Depth = 11;
        cell._tipText.Overflow = LabelOverflow.ShrinkContent;
        panel.AddComponent<UiCollider>();
        panel.AddComponent<UiButton>().OnClick.Add(cell.HideTipPanel);
        cell._tipPanel = panel;
        panel.SetActive(false);
    }
}
