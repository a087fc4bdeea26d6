using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The HUD's banknote read-out: the number steps toward the banknote balance (held while the HUD holds its labels
/// for a reward on its way), each step punching the icon; a tap opens the banknote dialog, which only its own close
/// button shuts.
/// </summary>
public sealed class Component_Vitr_BanknoteBar : Component
{
    public const string m_punchAnimName = "Punch Banknote";
    public const float PunchSeconds = 0.25f;
    public UiLabel? numberLabel;
    public UiSprite? iconSprite;
    /// <summary>The bar's frame, the tap area.</summary>
    public UiSprite? Panel;
    /// <summary>The balance last read.</summary>
    public int m_previousMax;
    public int m_currentDisplayAmount;
    /// <summary>The number of punches played, for the tests that step the bar.</summary>
    public int Punches { get; private set; }

    /// <summary>Puts the banknote behaviour on a HUD currency bar: it takes over that bar's number.</summary>
    public static Component_Vitr_BanknoteBar Attach(Component_CurrencyBar bar, UiSprite? frame)
    {
        var b = bar.Node.AddComponent<Component_Vitr_BanknoteBar>();
        bar.StepsOwnAmount = false;
        b.numberLabel = bar.AmountLabel;
        b.iconSprite = bar.Icon;
        b.Panel = frame;
        if (frame is not null)
        {
            frame.Node.AddComponent<UiCollider>();
            var button = frame.Node.AddComponent<UiButton>();
            button.PressedScale = new Vector3(0.96f, 0.96f, 1);
            button.OnClick.Add(b.OnClick);
        }
        b.ShowBalance();
        return b;
    }

    protected override void Start() => ShowBalance();

    /// <summary>Shows the balance at once and remembers it.</summary>
    public void ShowBalance()
    {
        m_previousMax = m_currentDisplayAmount = Currencies.Banknote;
        if (numberLabel is not null) numberLabel.Text = m_currentDisplayAmount.ToString("n0");
    }

    protected override void Update() => Step();

    public void Step()
    {
        if (InLevel_UIEventHandler.isIllustrationChangeLabel) return;
        m_previousMax = Currencies.Banknote;
        if (m_currentDisplayAmount == m_previousMax) return;
        int before = m_currentDisplayAmount;
        HUD_UpdatePoints.UpdateUINumberIncrementally(numberLabel, ref m_currentDisplayAmount, 0, m_previousMax, true, false, null);
        if (m_currentDisplayAmount != before) Punch();
    }

    private void Punch()
    {
        Punches++;
        if (iconSprite?.Node is not { } icon) return;
        Tweens.Kill(m_punchAnimName, true);
        icon.LocalScale = Vector3.One;
        Tweens.PunchScale(icon, new Vector3(0.25f, 0.25f, 0), PunchSeconds, 4).SetId(m_punchAnimName);
    }

    public void OnClick()
    {
        Goal? first = null;
        foreach (var goal in GoalManager.SakuraGoals) { first = goal; break; }
        PopupManager.Instance?.ShowPopup(new FogGoalPopupDefinition(Component_FogArea.BanknotePopup, first).SetReactExternalTap(false), PopupAdditionMode.STACK);
    }
}
