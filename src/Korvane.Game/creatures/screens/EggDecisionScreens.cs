/*
 * Lets the player pick one of three eggs, either from the egg bank or from a season egg on the
 * board. Show registers the templates and stacks the popup, and Init fills three slots from the
 * list for the chosen form. The current pick lives in VxDecisionEggManager, not here: a tap writes
 * it there, and each slot listens on the manager's Updated list to redraw its highlight and show
 * the confirm button. Confirming submits the pick and closes only when the submit succeeds, after
 * which the shared pick is cleared.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>The three-egg choice: the bank form (no arguments) or the season form (the season egg on the board).</summary>
public sealed class DecisionEggDefinition : PopupDefinition
{
    public const string Template = "ModalDialog_DecisionEgg";
    public readonly bool IsSeasonDecision;
    /// <summary>
    /// Null in the bank form; only the season constructor fills it.
    /// </summary>
    public readonly DrawnObject? SeasonDecisionEgg;

    public DecisionEggDefinition() : base(Template) => ReactExternalTap = true;

    public DecisionEggDefinition(DrawnObject seasonDecisionEgg) : base(Template)
    {
        IsSeasonDecision = true;
        SeasonDecisionEgg = seasonDecisionEgg;
    }
}

/// <summary>The choice of one egg among three offers; the confirm button shows once one is picked.</summary>
public sealed class Modal_DecisionEgg : Popup
{
    public const string SeasonHeader = "SeasonPass_MysteryEgg";

    public SceneNode? OkayButton;
    public Component_Vitr_DrawnObjectIcon? HeaderIcon;
    public Component_DecisionEggSelection? Slot1, Slot2, Slot3, SlotSelect;
    public UiLabel? Header, Hint;
    private DrawnObject? _seasonDecisionEgg;
    private bool _isSeasonDecisionEgg;

    public bool IsSeasonForm => _isSeasonDecisionEgg;

    public static void Show(DecisionEggDefinition definition)
    {
        // Registration comes first, so the definition's template name is known when the popup
        // manager is asked to show it.
        EggScreens.EnsureRegistered();
        if (definition.IsSeasonDecision)
            VxAnalyticsHelper.SendSeasonEggPickEvent("collect", SeasonManager.GetActiveSeasonId(), SeasonManager.HasGoldPass(), null);
        PopupLayer.Ensure().Manager.ShowPopup(definition, PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        definition.ReactExternalTap = false;
        // Has to precede the slot filling and the last check of this method, since either can show
        // the button again for a kept pick.
        OkayButton?.SetActive(false);
        base.Init(definition);
        AudioManager.Play(SoundClipId.SFX_MediumCelebration_4);
        // Both season fields are cleared before the definition is read, so an egg from an earlier
        // Init cannot reach a bank submit.
        _isSeasonDecisionEgg = false;
        _seasonDecisionEgg = null;
        string header = VxEggBankItemDefinition.DecisionEgg;
        if (definition is DecisionEggDefinition d)
        {
            if (d.IsSeasonDecision)
            {
                _isSeasonDecisionEgg = true;
                _seasonDecisionEgg = d.SeasonDecisionEgg;
                header = SeasonHeader;
                SetSlots(VxDecisionEggManager.SeasonSlots);
            }
            else SetSlots(VxDecisionEggManager.BankSlots);
        }
        if (Header is not null) Header.Text = ScriptLocalization.Get("Dialogs/DecisionEgg_Title");
        if (Hint is not null) Hint.Text = ScriptLocalization.Get("Dialogs/DecisionEgg_Hint");
        // An icon already in the holder is kept, which avoids putting a second one over it.
        if (HeaderIcon is not null && !HeaderIcon.HasDrawnObject) DrawnObject.CreateIcon_ForVitr(header, HeaderIcon, false);
        // A pick left from an earlier opening shows again.
        if (VxDecisionEggManager.SelectedSlot != EggContentSlot.None) ItemSelected();
    }

    /// <summary>
    /// Expects at least three entries, in left to right order.
    /// </summary>
    private void SetSlots(EggContentSlot[] slots)
    {
        Slot1?.SetSlot(slots[0]);
        Slot2?.SetSlot(slots[1]);
        Slot3?.SetSlot(slots[2]);
    }

    public void ItemSelected() => OkayButton?.SetActive(true);

    public void OnConfirmClick()
    {
        bool done = _isSeasonDecisionEgg ? VxDecisionEggManager.SubmitForSeasonDecisionEgg(_seasonDecisionEgg) : VxDecisionEggManager.Submit();
        // A refused submit leaves the popup open and the pick in place, so the player can try
        // again.
        if (!done) return;
        if (!_isSeasonDecisionEgg) EggSaves.Bank();
        CloseWithConfirmation();
    }

    public void CloseWithConfirmation()
    {
        HideAsAccepted();
        // Without this, the next opening would start with this choice already picked.
        VxDecisionEggManager.Select(EggContentSlot.None);
        AudioManager.Play(SoundClipId.ConfirmEggDecision);
    }
}

/// <summary>One offer of the choice: the egg's icon and name in its rarity's colours; a tap picks it.</summary>
public sealed class Component_DecisionEggSelection : Component
{
    public Modal_DecisionEgg? ModalDecisionEgg;
    public SceneNode? SelectionBackground;
    public Component_Vitr_DrawnObjectIcon? ItemIcon;
    public UiLabel? Raritylabel;
    public UiPanel? _panel;
    public UiSprite? BGicon, texureicon, Lighticon, Quialyicon;
    public EggContentSlot Slot;
    private Action? _listener;
    /// <summary>
    /// The offered name, kept even when no definition matches it; the click events report it.
    /// </summary>
    private string? _shown;

    public string? Offer => _shown;

    protected override void Awake()
    {
        _listener = OnSelectionUpdated;
        VxDecisionEggManager.Updated.Add(_listener);
    }

    protected override void OnDestroy()
    {
        if (_listener is not null) VxDecisionEggManager.Updated.Remove(_listener);
    }

    public void SetSlot(EggContentSlot slot)
    {
        // Set first, because both calls below read it.
        Slot = slot;
        UpdateItem();
        OnSelectionUpdated();
    }

    public void UpdateItem()
    {
        string? name = VxDecisionEggManager.GetEgg(Slot);
        _shown = name;
        // A missing or unknown egg blanks the name and icon and leaves the rarity sprites
        // untouched.
        if (name is null || !MatchObjectDefinition.Definitions.TryGetValue(name, out var def))
        {
            if (Raritylabel is not null) Raritylabel.Text = "";
            if (ItemIcon is not null) EggScreens.ClearIcon(ItemIcon);
            return;
        }
        if (ItemIcon is not null) DrawnObject.CreateIcon_ForVitr(name, ItemIcon, false);
        if (Raritylabel is not null) Raritylabel.Text = def.Name;
        // An egg without a rarity is dressed as Common; a rarity absent from one of the tables
        // below keeps that sprite's present look.
        var rarity = def.Rarity?.Rareness ?? RarityID.Common;
        if (BGicon is not null && Rarity.ExchangeBgSpriteRarity.TryGetValue(rarity, out var bg)) BGicon.SpriteName = bg;
        if (texureicon is not null && Rarity.TabTextureRarityColor.TryGetValue(rarity, out var tc)) texureicon.Color = tc.ToColor();
        if (Lighticon is not null && Rarity.TabLightRarityColor.TryGetValue(rarity, out var lc)) Lighticon.Color = lc.ToColor();
        if (Quialyicon is not null && Rarity.stripSpriteRarity.TryGetValue(rarity, out var q)) Quialyicon.SpriteName = q;
    }

    public void OnSelectionUpdated()
    {
        // With no pick, an unset slot would equal SelectedSlot (None and None), so None is ruled
        // out.
        bool picked = Slot == VxDecisionEggManager.SelectedSlot && Slot != EggContentSlot.None;
        SelectionBackground?.SetActive(picked);
        if (_panel is not null) _panel.Depth = DialogTemplates.PanelDepth + (picked ? 3 : 16);
        if (picked) ModalDecisionEgg?.ItemSelected();
    }

    public void OnClick()
    {
        if (ModalDecisionEgg is { IsSeasonForm: true })
            VxAnalyticsHelper.SendSeasonEggPickEvent("select", SeasonManager.GetActiveSeasonId(), SeasonManager.HasGoldPass(), _shown);
        else VxAnalyticsHelper.SendEggBankEvent("select", Game.CurrentLevel?.ID ?? "", _shown);
        // The highlight is not set here; it follows through OnSelectionUpdated.
        VxDecisionEggManager.Select(Slot);
        AudioManager.Play(SoundClipId.SelectedEgg);
        Node.LocalScale = new Vector3(1.1f, 1.1f, 1);
        // Reusing the tween lets a quick second tap restart the shrink from 1.1 to 1 instead of
        // adding a rival tween.
        var punch = Node.GetComponent<UiTweenScale>() ?? Node.AddComponent<UiTweenScale>();
        punch.From = new Vector3(1.1f, 1.1f, 1);
        punch.To = Vector3.One;
        punch.Duration = 1f;
        punch.ResetToBeginning();
        punch.PlayForward();
    }
}
