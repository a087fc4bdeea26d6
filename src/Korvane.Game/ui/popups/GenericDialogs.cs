/*
 * Fills and closes the game's modal dialogs: a one-button notice, a two-button question built on
 * it, a three-button dialog and an offline notice. The first three check the definition's type in
 * Init before calling the base Init, so a wrong definition logs an error and never makes the popup
 * visible. After that call each screen fills its own labels. The button handlers all end in
 * Popup.Hide, which takes the dialog down, runs OnDisappear and then either OnAccept or
 * OnCloseOrCancel. The three-button dialog also runs callbacks of its own before hiding, and the
 * offline notice runs its action after.
 */
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The one-button notice: header, body, one button and a close box; optionally a focal object with spinning rays,
/// a scrolling body, and the energy the current level's entry costs.
/// </summary>
public class Component_Vitr_ModalDialog1ButtonPlain : Popup
{
    public const SoundBundleId PageFlipSound = SoundBundleId.SFX_Bundle_PageFlipSound;

    public UiLabel? Header, Body, Button;
    public UiScrollView? ScrollView;
    public UiLabel? EnergyLabel, EnergySliderLabel;
    public UiProgressBar? EnergyProgressBar;
    public SceneNode? SpinningRays;
    public Component_Vitr_DrawnObjectIcon? DrawnFocalObject;
    public ControlPopupAnimation? OpenAnimation;
    /// <summary>
    /// ShowsEnoughEnergy compares the label's colour with _enoughColor, so the enough and
    /// not-enough text colours must stay different.
    /// </summary>
    public Color _enoughColor = new(0.99f, 0.97f, 0.87f, 1), _enoughEffectColor = new(0.11764706f, 0.3764706f, 0.1254902f, 1);
    public Color _notEnoughColor = new(1, 0, 0, 1), _notEnoughEffectColor = new(0.74f, 0.1f, 0.1f, 1);
    /// <summary>
    /// Rewritten by each FillEnergy; it stays 0 when the dialog has no energy label or bar, or no
    /// level is loaded.
    /// </summary>
    protected int _costEnergy;
    private Action? cleanUp;

    public int CostEnergy => _costEnergy;

    public override void Init(PopupDefinition definition)
    {
        if (definition is not ModalGeneric1ButtonDefinition d)
        {
            GuiManager.ErrorMessage("The one-button dialog needs a ModalGeneric1ButtonDefinition, not " + definition.GetType().Name + ".");
            return;
        }
        // The clean-up joins the caller's disappear callback instead of replacing it (once, however often shown).
        cleanUp ??= ClearFocalObject;
        // Delegate.Remove matches on target and method, so a definition shown twice goes from A +
        // clean-up back to A, then to A + clean-up again.
        d.OnDisappear = (Action?)Delegate.Combine(Delegate.Remove(d.OnDisappear, cleanUp), cleanUp);
        // Runs before any text is read, so the labels below take the translated strings; if it
        // throws, the error is logged and the definition's present texts are used.
        try { d.Translate?.Invoke(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "the dialog's texts in the current language"); }
        base.Init(d);
        FillEnergy();
        Set(Body, d.BodyText);
        Set(Header, d.HeaderText);
        Set(Button, d.ConfirmButtonLabel);
        if (d.FocalObjectDefinition is { } focal)
        {
            if (DrawnFocalObject.IsAlive())
            {
                DrawnFocalObject!.Enabled = true;
                DrawnFocalObject.Host.Enabled = true;
                // This instance may be shown again, so old icon children go first; otherwise the
                // new icon would be added beside them.
                ClearFocalObject();
                DrawnObject.CreateIcon_ForVitr(DrawnFocalObject, focal.BlueprintName);
                if (focal is BeingDefinition && DrawnFocalObject.IdleTween is { } jitter) jitter.Enabled = false;
            }
            SpinningRays?.SetActive(d.ShowRaysForFocalObject);
            // Overwrites the plain body set above with one that starts with the colour prefix; the
            // picture branch below keeps the plain body.
            Set(Body, Globals.k_defaultDialogTextColorRed + d.BodyText);
        }
        else if (d.FocalPictureName is { Length: > 0 } picture && DrawnFocalObject.IsAlive())
        {
            DrawnFocalObject!.Enabled = true;
            DrawnFocalObject.Host.Enabled = true;
            ClearFocalObject();
            DrawnObject.CreateIcon_ForVitr(DrawnFocalObject, picture);
            SpinningRays?.SetActive(d.ShowRaysForFocalObject);
        }
        else
        {
            // Switches off what an earlier showing of the same instance may have left on.
            if (DrawnFocalObject.IsAlive()) { DrawnFocalObject!.Enabled = false; DrawnFocalObject.Host.Enabled = false; }
            SpinningRays?.SetActive(false);
        }
        ScrollView?.ResetPosition();
        PlayOpenAnimation();
    }

    /// <summary>The window pops in through its animator.</summary>
    protected void PlayOpenAnimation()
    {
        // The play flag is lowered and the animator reset before PlayAnimation raises the window,
        // so a reused dialog does not carry on from its previous showing.
        if (OpenAnimation is not { } anim) return;
        if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
        anim.ResetAnimator();
        anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
    }

    /// <summary>
    /// Called by Init and, through the definition's OnDisappear, at hide. The definition can
    /// outlive this dialog, hence the alive check.
    /// </summary>
    private void ClearFocalObject()
    {
        if (!DrawnFocalObject.IsAlive()) return;
        // Iterates over a copy, because destroying a child can change the Children collection
        // during the loop.
        foreach (var c in DrawnFocalObject!.Node.Children.ToArray()) SceneNode.Destroy(c);
    }

    private void FillEnergy()
    {
        // Reset before the early return, so a dialog without energy widgets adds nothing when its
        // button is pressed.
        _costEnergy = 0;
        if (EnergyLabel is null || EnergyProgressBar is null || Game.CurrentLevel is not { Data: { } data } level) return;
        if (data.ChapterChildren.Count > 0)
        {
            // A back-track level takes its cost from the selected zone level, or 0 if none is
            // selected. Otherwise CurrentZone indexes the chapter children: with 3 children, zones
            // 0 to 2 have a cost and zone 3 or -1 leaves it at 0.
            if (data.IsNewBackTrack) _costEnergy = level.SelectedZoneLevel?.EnergyCost ?? 0;
            else if (level.CurrentZone >= 0 && level.CurrentZone < data.ChapterChildren.Count) _costEnergy = data.ChapterChildren[level.CurrentZone].EnergyCost;
        }
        int energy = Currencies.GetCurrencyAmount(CurrencyID.Energy);
        EnergyLabel.Text = _costEnergy.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Short of energy only when the player has less than the cost; a free entry is never short.
        bool enough = energy >= _costEnergy;
        EnergyLabel.Color = enough ? _enoughColor : _notEnoughColor;
        EnergyLabel.EffectColor = enough ? _enoughEffectColor : _notEnoughEffectColor;
        int cap = Currencies.GetCurrencyCap(CurrencyID.Energy, true);
        if (EnergySliderLabel is not null) EnergySliderLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", energy, cap);
        // The cast avoids integer division: 5 of 20 gives 0.25, not 0. Energy above the cap, such
        // as 30 of 20, fills the bar to 1 while the label still reads 30/20; a cap of 0 gives an
        // empty bar.
        EnergyProgressBar.Value = cap > 0 ? Math.Clamp(energy / (float)cap, 0, 1) : 0;
    }

    /// <summary>Whether the energy label shows the colours for enough energy.</summary>
    public bool ShowsEnoughEnergy => EnergyLabel is not null && EnergyLabel.Color == _enoughColor;

    /// <summary>
    /// Labels are optional, so a missing one is skipped; a null text is shown as empty.
    /// </summary>
    protected static void Set(UiLabel? label, string text)
    {
        if (label is not null) label.Text = text ?? "";
    }

    public virtual void MainButtonPressed()
    {
        // Copied before hiding, because the hide runs callbacks and refreshes the queue, which may
        // initialise this instance again and change _costEnergy. The cost is added only after
        // OnAccept has run.
        int cost = _costEnergy;
        HideAsAccepted();
        AudioManager.Play(PageFlipSound, SoundBundleMode.Random);
        GrowthRewardManager.CostEnergy += cost;
    }

    public void Event_CloseBoxPressed()
    {
        HideAsClosed();
        AudioManager.Play(PageFlipSound, SoundBundleMode.Random);
    }
}

/// <summary>The two-button question: the green button confirms, the red one declines.</summary>
public class Component_Vitr_ModalDialog2ButtonPlain : Component_Vitr_ModalDialog1ButtonPlain
{
    public UiLabel? ButtonActionLabel, BodyBottom;
    public bool isRedButtonCancel;
    public SceneNode? LineIcon;

    public override void Init(PopupDefinition definition)
    {
        if (definition is not ModalGeneric2ButtonDefinition d)
        {
            GuiManager.ErrorMessage("The two-button dialog needs a ModalGeneric2ButtonDefinition, not " + definition.GetType().Name + ".");
            return;
        }
        // The base accepts only a ModalGeneric1ButtonDefinition, and it fills the header, body,
        // energy and focal object before the lines below adjust them.
        base.Init(d);
        isRedButtonCancel = d.IsRedButtonCancel;
        // The base wrote the confirm text into Button; here that label belongs to the declining
        // button, and the confirm text moves to ButtonActionLabel.
        Set(Button, d.DeclineButtonLabel);
        Set(ButtonActionLabel, d.ConfirmButtonLabel);
        if (d.FocalObjectDefinition is not null)
        {
            // With a focal object the text moves below it, which also drops the colour-prefixed
            // body the base wrote. A dialog with only a focal picture takes the other branch and
            // keeps its text in Body.
            Set(Body, "");
            Set(BodyBottom, d.BodyText);
            LineIcon?.SetActive(true);
        }
        else
        {
            Set(BodyBottom, "");
            LineIcon?.SetActive(false);
        }
    }

    public void RedButtonPressed()
    {
        // The flag decides which callback the red button runs: true gives OnCloseOrCancel, false
        // gives OnAccept.
        Hide(isRedButtonCancel, true, true, false, false, true);
        AudioManager.Play(PageFlipSound, SoundBundleMode.Random);
    }

    public override void MainButtonPressed()
    {
        // Mirrors the red button, so the two always run opposite callbacks: with isRedButtonCancel
        // true this one runs OnAccept. Unlike the base version, it adds no energy cost.
        Hide(!isRedButtonCancel, true, true, false, false, true);
        AudioManager.Play(PageFlipSound, SoundBundleMode.Random);
    }
}

/// <summary>The three-button dialog: accept, an optional cancel, and a close button with a closing background.</summary>
public class Component_Vitr_ModalDialog3ButtonPlain : Popup
{
    public UiLabel? header, body, acceptTexts, cancelTexts;
    public UiButton? acceptButton, cancelButton, closeButton, closeBackGround;
    public SceneNode? DisableCloseArea;
    public UiGrid? grid;
    public UiPanel? panel;
    public SceneNode? window;
    public ControlPopupAnimation? slide;
    public Action? acceptCallBack, cancelCallBack;

    /// <summary>
    /// blocksBackKey is true while this dialog holds the block; backKeyWasBlocked keeps the value
    /// found before it, to be restored in OnHidden.
    /// </summary>
    private bool blocksBackKey, backKeyWasBlocked;
    private static readonly System.Numerics.Vector3 Rest = System.Numerics.Vector3.Zero;

    public override void Init(PopupDefinition definition)
    {
        if (definition is not ModalDialog3ButtonDef d)
        {
            GuiManager.ErrorMessage("The three-button dialog needs a ModalDialog3ButtonDef, not " + definition.GetType().Name + ".");
            return;
        }
        base.Init(d);
        // Puts back the ordinary order first, since an earlier showing with closing disabled may
        // have left this panel at order 10 and depth 71.
        if (panel is not null) { panel.SortingOrder = 0; panel.Depth = 31; }
        Set(header, d.HeaderText);
        Set(body, d.BodyText);
        acceptCallBack = d.AcceptCallBacks;
        cancelCallBack = d.CancelCallBacks;
        Set(acceptTexts, d.AcceptTexts);
        bool hasCancel = !string.IsNullOrEmpty(d.CancelTexts);
        cancelButton?.Node.SetActive(hasCancel);
        if (hasCancel) Set(cancelTexts, d.CancelTexts);
        closeButton?.Node.SetActive(!d.DisableClose);
        closeBackGround?.Node.SetActive(!d.DisableClose);
        if (d.DisableClose && panel is not null) { panel.SortingOrder = 10; panel.Depth = 71; }
        DisableCloseArea?.SetActive(d.DisableClose);
        // Comes after the buttons are switched on or off, so the layout is computed from their
        // final state.
        grid?.Reposition();
        // The back key is blocked while this dialog is up, and given back when it goes (or is covered).
        if (d.DisableClose && !blocksBackKey)
        {
            // Saved only when no block is held. A second Init without a hide between would
            // otherwise store this dialog's own true, and the key would stay blocked afterwards.
            backKeyWasBlocked = Game.IsOpenBackButton;
            Game.IsOpenBackButton = true;
            blocksBackKey = true;
        }
        if (slide is not null && window is not null) slide.SlideIn(window, Rest);
    }

    protected override void OnHidden()
    {
        if (!blocksBackKey) return;
        blocksBackKey = false;
        // Restores the saved value rather than false, so a block that was already in place before
        // this dialog survives it.
        Game.IsOpenBackButton = backKeyWasBlocked;
    }

    private static void Set(UiLabel? label, string text)
    {
        if (label is not null) label.Text = text ?? "";
    }

    public void AcceptButtonEvent()
    {
        var callback = acceptCallBack;
        // Runs while the dialog is still visible and any back-key block still holds; the
        // definition's OnAccept follows separately during the hide.
        Run(callback);
        // Accepting is not cancelling: the definition's accept callback runs, not its close-or-cancel one.
        HideAsAccepted();
        AudioManager.Play(Component_Vitr_ModalDialog1ButtonPlain.PageFlipSound, SoundBundleMode.Random);
    }

    public void CancelButtonEvent()
    {
        // Only the cancel button runs cancelCallBack; the close button goes straight to the hide.
        // Both then reach OnCloseOrCancel.
        Run(cancelCallBack);
        CloseButtonEvent();
    }

    public void CloseButtonEvent()
    {
        HideAsClosed();
        AudioManager.Play(Component_Vitr_ModalDialog1ButtonPlain.PageFlipSound, SoundBundleMode.Random);
    }

    private static void Run(Action? a)
    {
        if (a is null) return;
        // A failing callback is logged and not passed on, so the caller still goes on to hide the
        // dialog.
        try { a(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "three-button dialog"); }
    }
}

/// <summary>The offline notice; its action runs after it has closed.</summary>
public class Component_Vitr_ModalDialogGenericOffLine : Popup
{
    public Action? Hide_CallBack;
    public ControlPopupAnimation? OpenAnimation;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Any definition can be shown here, but only an OffLineDefinition sets the callback.
        if (definition is OffLineDefinition offline) Hide_CallBack = offline.Action;
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    public void HideClick()
    {
        // The definition's OnDisappear and OnCloseOrCancel run inside this call, so they come
        // before Hide_CallBack.
        HideAsClosed();
        var callback = Hide_CallBack;
        try { callback?.Invoke(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "offline notice"); }
    }
}
