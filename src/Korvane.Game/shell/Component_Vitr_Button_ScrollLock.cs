using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The HUD's two lock toggles: the scroll lock (the camera stays put) and the all-objects lock (objects stay put).
/// It flips the states kept in <see cref="LockStates"/>, mirrors them in its icons and shows a short tip under the
/// scroll-lock button. The neighbours it tells about a press (analytics, the HUD, the guide, sounds) are hooks.
/// </summary>
public sealed class Component_Vitr_Button_ScrollLock : Component
{
    public const float k_tipSeconds = 2f;
    public const string SoundToggleOff = "SFX_OptionToggleOff";
    public const string SoundToggleOn = "SFX_OptionToggleOn";

    /// <summary>A UI analytics event (screen, element).</summary>
    public static Action<string, string>? SendUiEvent { get; set; }
    /// <summary>Tells the HUD controller which storage-box state was pressed last ("MapLock" or "ObjectLock").</summary>
    public static Action<string>? SetLastStorageBoxState { get; set; }
    /// <summary>Turns off the scroll-lock game tip and its bouncing help arrow.</summary>
    public static Action? DismissScrollLockTip { get; set; }
    /// <summary>Plays a sound by its id name at volume 1.</summary>
    public static Action<string>? PlaySound { get; set; }
    /// <summary>The guide's forced steps are complete (true until the guide lands).</summary>
    public static Func<bool>? IsForceStepComplete { get; set; }
    /// <summary>The player is in the home camp.</summary>
    public static Func<bool>? InHomeCamp { get; set; }
    /// <summary>The current level is a score-puzzle event level (no lock buttons there).</summary>
    public static Func<bool>? InScorePuzzleEvent { get; set; }

    public SceneNode? lock_World, unLock_World, lock_AllObj, unLock_AllObj;
    public SceneNode? _tipsObject, _otherObject;
    public TextRenderer? _openOrCloseKey;
    /// <summary>The tip's text on a screen-space HUD, where there is no world text.</summary>
    public UiLabel? _openOrCloseLabel;
    public readonly Timer timer = new(k_tipSeconds);

    protected override void OnEnable()
    {
        LockStates.ScrollLockStateChange += ScrollLockStateChange;
        LockStates.AllObjLockStateChange += AllObjLockStateChange;
    }

    protected override void OnDisable()
    {
        LockStates.ScrollLockStateChange -= ScrollLockStateChange;
        LockStates.AllObjLockStateChange -= AllObjLockStateChange;
    }

    public void ScrollLockStateChange(bool isLock) => ShowPair(lock_World, unLock_World, isLock);

    public void AllObjLockStateChange(bool isLock) => ShowPair(lock_AllObj, unLock_AllObj, isLock);

    private static void ShowPair(SceneNode? on, SceneNode? off, bool isLock)
    {
        if (on is null) return;
        on.SetActive(isLock);
        off?.SetActive(!isLock);
    }

    /// <summary>A level or the home camp starts playing.</summary>
    public void Init_LevelLoaded()
    {
        if (InScorePuzzleEvent?.Invoke() ?? false) { Node.SetActive(false); return; }
        if (!(InHomeCamp?.Invoke() ?? false) && LockStates.AllObjLocked && lock_AllObj is not null) LockStates.AllObjLocked = false;
        ScrollLockStateChange(LockStates.ScrollLockActive);
        AllObjLockStateChange(LockStates.AllObjLocked);
    }

    public void Event_ButtonPressed()
    {
        SendUiEvent?.Invoke("HUD", "WorldLockContent");
        SetLastStorageBoxState?.Invoke("MapLock");
        ChangeScrollLock(!LockStates.ScrollLockActive, true);
        DismissScrollLockTip?.Invoke();
        timer.Set(k_tipSeconds);
        PlaySound?.Invoke(LockStates.ScrollLockActive ? SoundToggleOff : SoundToggleOn);
    }

    public void Event_AllObjButtonPressed()
    {
        SendUiEvent?.Invoke("HUD", "AllObjLockContent");
        if (!(IsForceStepComplete?.Invoke() ?? true)) return;
        SetLastStorageBoxState?.Invoke("ObjectLock");
        ChangeAllObjLock(!LockStates.AllObjLocked, true);
        PlaySound?.Invoke(LockStates.AllObjLocked ? SoundToggleOff : SoundToggleOn);
    }

    public void ChangeScrollLock(bool isLock, bool isButtonClick)
    {
        if (isButtonClick) ShowTip(isLock ? "Dialogs/Tips_Button_Screen_Unlock" : "Dialogs/Tips_Button_Screen_Lock");
        LockStates.ScrollLockActive = isLock;
    }

    public void ChangeAllObjLock(bool isLock, bool isButtonClick)
    {
        if (isButtonClick) ShowTip(isLock ? "Dialogs/Tips_Button_Object_Unlock" : "Dialogs/Tips_Button_Object_Lock");
        LockStates.AllObjLocked = isLock;
    }

    private void ShowTip(string term)
    {
        _otherObject?.SetActive(false);
        _tipsObject?.SetActive(true);
        if (_openOrCloseKey is not null) _openOrCloseKey.Text = term;   // the key holder keeps the term itself
        if (_openOrCloseLabel is not null) _openOrCloseLabel.Text = ScriptLocalization.GetOrTerm(term);
    }

    protected override void Update()
    {
        if (_tipsObject is not { ActiveInHierarchy: true }) return;
        timer.Update(Time.DeltaTime);
        if (!timer.Done) return;
        _tipsObject.SetActive(false);
        timer.Set(k_tipSeconds);
    }

    internal static void ResetHooksForTests()
    {
        SendUiEvent = null; SetLastStorageBoxState = null; DismissScrollLockTip = null; PlaySound = null;
        IsForceStepComplete = null; InHomeCamp = null; InScorePuzzleEvent = null;
    }
}
