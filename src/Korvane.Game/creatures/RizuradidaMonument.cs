using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// A work monument: creatures work on it (its work meter, <see cref="WorkableOn"/>) until it is done, and it then
/// becomes the next monument of its chain on the spot. The last of the chain stays when its work is done. Until its
/// work is done its update has nothing to do: it rests out of the update pass and the work meter wakes it.
/// </summary>
public sealed class RizuradidaMonument : Component
{
    public const string K_CHAIN_NAME = "Rizuradida Monuments";
    public static readonly float[] WorkRequiredPerLevel = { 0, 10, 100, 200, 400, 1000, 2000, 3500, 5000, 7500, 10000, 15000, 25000, 50000 };

    public const string k_Header = "Send All Ravovidus?";
    public const string k_Body = "Send all of your active tortoises to work on the monument? It will spend the rest of their actions, and then they will all go to sleep. Better monuments increase Ravovidu Power.";
    public const string k_Action = "Send Ravovidus";

    public DrawnObject? m_owner;
    public WorkableOn? m_workComponent;
    public float m_workNeeded;
    public bool m_initialized;
    public int m_chainPosition;
    public MatchObjectDefinition? m_nextMonumentDef;

    public bool HasNextMonument => m_nextMonumentDef is not null;

    /// <summary>Adds the work meter and the monument to a monument kind's template.</summary>
    public static void ExtendTemplate(NodeBuilder b)
    {
        b.Add<WorkableOn>();
        b.Add<RizuradidaMonument>();
    }

    public static float WorkNeededAt(int chainPosition, out bool pastTheEnd)
    {
        pastTheEnd = chainPosition < 0 || chainPosition >= WorkRequiredPerLevel.Length;
        return pastTheEnd ? WorkRequiredPerLevel[^1] : WorkRequiredPerLevel[chainPosition];
    }

    public void Init()
    {
        m_initialized = true;
        m_owner = Node.GetComponent<DrawnObject>();
        m_workComponent = Node.GetComponent<WorkableOn>();
        m_chainPosition = m_owner?.Definition?.ChainPosition ?? 0;
        m_workNeeded = WorkNeededAt(m_chainPosition, out bool past);
        if (past)
            GuiManager.ErrorMessage("Hit the end of the Work Required per Level array in RavoviduMonument component for Monument with chain position: "
                + m_chainPosition.ToString(CultureInfo.InvariantCulture));
        m_workComponent?.Init(m_workNeeded);
        if (m_workComponent is not null) m_workComponent.Monument = this;
        m_nextMonumentDef = DiscoveryChain.Chains.TryGetValue(K_CHAIN_NAME, out var chain) && chain.Count > m_chainPosition
            ? chain.GetAtPosition(m_chainPosition + 1) : null;
    }

    protected override void Update()
    {
        if (!m_initialized) Init();
        if (m_owner is not { IsDestroyed: false } owner || m_workComponent is not { Done: true } || m_nextMonumentDef is not { } next)
        {
            // Nothing changes this until work is added (a last monument, or a destroyed one, never changes at all).
            RestFromUpdate(true);
            return;
        }
        m_nextMonumentDef = null;
        owner.DestroyAndReplaceWith(next, false, true);
    }

    /// <summary>The work meter reached its total: the next update becomes the next monument.</summary>
    internal void WorkDone() => RestFromUpdate(false);

    /// <summary>A tap asks whether to send every free creature to work on the monument.</summary>
    public void Tapped()
    {
        if (m_owner is null) Init();
        var dialog = ModalGeneric2ButtonDefinition.Presets.Simple2Button(k_Header, k_Body, k_Action, true, Event_SendConfirmed, true);
        if (PopupManager.Instance is { } popups) popups.ShowPopup(dialog, PopupAdditionMode.STACK);
    }

    public void Event_SendConfirmed()
    {
        if (m_owner is { IsDestroyed: false } owner) Monster.SendAllAvailableToWorkOn(owner);
    }
}
