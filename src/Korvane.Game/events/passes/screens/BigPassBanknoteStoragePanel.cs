/*
 * Shows the pass manager's stored banknote total as a number that trails the real value. The
 * window builds the panel once and calls Init at each opening; Update then closes the gap between
 * the shown amount and the total whenever the manager's label lock is off.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The big pass window's banknote storage: the banknotes the claimed stages have stored, paid when the pass ends.
/// The number counts up toward the total, held while a banknote fly is under way; a tap opens the storage panel.
/// </summary>
public sealed class BigPassBanknoteStoragePanel : Component
{
    public UiLabel? _banknoteValueLabel;
    /// <summary>
    /// The window aims its banknote fly at this sprite's node; while it is null, no fly starts and
    /// the lock stays unset.
    /// </summary>
    public UiSprite? BanknoteIconSprite;
    public int m_currentDisplayAmount;
    public Action? OnOpen;

    public void Init()
    {
        // Starts level with the total, so 500 stored shows as 500 at once instead of counting up
        // from 0.
        m_currentDisplayAmount = BigPassCheckManager.TotalStorageBanknote;
        if (_banknoteValueLabel is not null) _banknoteValueLabel.Text = m_currentDisplayAmount.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        base.Update();
        // A claim raises the total before its icons land, so without this check the number would
        // climb ahead of them.
        if (BigPassCheckManager.LockBanknoteStoreChangeLabel) return;
        int total = BigPassCheckManager.TotalStorageBanknote;
        if (total != m_currentDisplayAmount)
            HUD_UpdatePoints.UpdateUINumberIncrementally(_banknoteValueLabel, ref m_currentDisplayAmount, 0, total, HUD_UpdatePoints.k_numUINumberSteps, false, null);
    }

    internal static BigPassBanknoteStoragePanel Build(SceneNode parent, Vector3 pos, Action onOpen)
    {
        var n = new SceneNode("BanknoteStoragePanel", parent) { LocalPosition = pos };
        var panel = n.AddComponent<BigPassBanknoteStoragePanel>();
        panel.OnOpen = onOpen;
        var bg = D.Sprite(n, "Bar_Frame", Vector3.Zero, 250, 76, SpriteType.Sliced, 3);
        bg.Node.Name = "StorageBg";
        bg.Node.AddComponent<UiCollider>();
        var button = bg.Node.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.95f, 0.95f, 1);
        // Reads OnOpen at each tap, so a handler assigned later takes effect and null does
        // nothing.
        button.OnClick.Add(() => panel.OnOpen?.Invoke());
        panel.BanknoteIconSprite = D.Sprite(n, GeneralRewardPopup.IconSpriteFor(GeneralRewardPopup.BanknoteIcon), new Vector3(-88, 0, 0), 64, 64, SpriteType.Simple, 5);
        panel._banknoteValueLabel = D.Label(n, "BanknoteValueLabel", 36, Color.White, new Vector3(24, 2, 0), 160, 56);
        panel._banknoteValueLabel.Depth = 6;
        panel._banknoteValueLabel.Effect = LabelEffect.Outline; panel._banknoteValueLabel.EffectColor = D.Ink;
        return panel;
    }
}
