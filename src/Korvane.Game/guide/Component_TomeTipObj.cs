using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The board object carrying a level's tome tip: its question mark and effects show while the tip is unseen; a tap
/// opens the tip (as the player's own request); when the tip is finished the object may remove itself.
/// </summary>
public sealed class Component_TomeTipObj : Component
{
    public const string NoTipMessage = "TomeTipObj is reporting that there is no TomeTip set for this level in Level Data!";

    public SceneNode? m_bouncingArrow, m_blockAllInputObject, m_visualContainer;
    public DrawnObject? m_drawnObject;
    public TomeTip? m_tomeTip;
    public bool DidCompleteTomeTip;

    protected override void Awake()
    {
        if (Game.CurrentLevel?.Data is { HasTomeTip: true } data && TomeTip.Tips.TryGetValue(data.TomeTipID, out var tip))
        {
            m_tomeTip = tip;
            bool showArrow = !tip.EverViewed && (Game.TutorialOn || tip.ForceEvenIfTutorialIsOff) && data.ShowArrowOnTomeTip;
            m_bouncingArrow?.SetActive(showArrow);
            return;
        }
        GuiManager.ErrorMessage(NoTipMessage);
        Enabled = false;
    }

    protected override void Start()
    {
        if (m_tomeTip is not null) UpdateQuestionMarkAndEffectsState();
    }

    public void UpdateQuestionMarkAndEffectsState()
    {
        if (m_tomeTip is not { } tip) return;
        bool unseen = !tip.EverViewed && (Game.TutorialOn || tip.ForceEvenIfTutorialIsOff);
        if (unseen && tip.LockInput) m_blockAllInputObject?.SetActive(false);
        m_visualContainer?.SetActive(unseen);
    }

    /// <summary>The object's tap behaviour "CustomCall_TomeTipTapped".</summary>
    public void DrawnObjectTapped()
    {
        if (m_tomeTip is not { } tip) return;
        tip.Show(this, true, true);
        BouncingArrow.Disable(HelpArrowTypeID.TomeTipPointer);
    }

    public void CompletedTheTip()
    {
        m_drawnObject?.Deselect();
        DidCompleteTomeTip = true;
        if (m_tomeTip is { DeleteOnDone: true } && m_drawnObject is { IsDestroyed: false } o) o.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
    }
}
