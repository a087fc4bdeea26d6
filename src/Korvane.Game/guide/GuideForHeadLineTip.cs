using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The head-line tip's buttons on the in-level HUD, beside the guide's bands: the challenge tip over the level timer
/// (its listeners add up until cleared), the recover button that opens the cloud-save settings, and the
/// not-enough-energy tip with its five-second stay and its five-minute cool-down.
/// </summary>
public sealed class GuideForHeadLineTip : Component
{
    public const float EnergyTipSeconds = 5f, EnergyCoolDownSeconds = 300f;
    public const string EnergyTipTerm = "Dialogs/How_To_Increase_Property_Tips_6", EnergyTipTerm1 = "Dialogs/How_To_Increase_Property_Tips_7";

    public static GuideForHeadLineTip? Current { get; private set; }

    public SceneNode? ChallengeTip, _recoverButton, notEnergyPopup;
    public UiButton? _challengeTipButton, notEnergyButton;
    public UiLabel? notEnergyText, notEnergyText1;
    /// <summary>Seconds left of the energy tip's cool-down; counts down only while the game runs.</summary>
    public float notEnergyTime;
    private float energyShownFor = -1;
    private readonly List<Action> challengeListeners = new();

    /// <summary>The tip's buttons on the HUD's guide layer (made on first use); none without a HUD.</summary>
    public static GuideForHeadLineTip? Ensure()
    {
        if (Current is { IsDestroyed: false } live) return live;
        if (GuideHud.Ensure() is not { } hud) return null;
        return new SceneNode("GuideForHeadLineTip", hud.Node).AddComponent<GuideForHeadLineTip>();
    }

    /// <summary>The challenge tip is up, waiting for its tap.</summary>
    public static bool ChallengeTipShown => Current is { ChallengeTip.ActiveSelf: true };

    protected override void Awake()
    {
        Current = this;
        ChallengeTip = new SceneNode("ChallengeTip", Node);
        var glow = DialogTemplates.Sprite(ChallengeTip, "White", Vector3.Zero, 420, 150, SpriteType.Sliced, 0);
        glow.Color = new Color(1f, 0.9f, 0.45f, 0.18f);
        _challengeTipButton = glow.Node.AddComponent<UiButton>();
        _challengeTipButton.IgnoreUIMask = true;
        glow.Node.AddComponent<UiCollider>().BlocksPointer = true;
        _challengeTipButton.OnClick.Add(TapChallengeTip);

        _recoverButton = new SceneNode("RecoverButton", Node) { LocalPosition = new Vector3(820, 430, 0) };
        var recover = DialogTemplates.Sprite(_recoverButton, "Button_Blue", Vector3.Zero, 300, 100, SpriteType.Sliced, 1);
        DialogTemplates.Label(_recoverButton, "Text", 36, Color.White, Vector3.Zero, 260, 80).Text = ScriptLocalization.GetOrTerm("Dialogs/Settings_Cloud_Title");
        var rb = recover.Node.AddComponent<UiButton>();
        rb.IgnoreUIMask = true;
        recover.Node.AddComponent<UiCollider>().BlocksPointer = true;
        rb.OnClick.Add(OnClickCloudSettings);

        notEnergyPopup = new SceneNode("NotEnergyTip", Node) { LocalPosition = new Vector3(0, -330, 0) };
        DialogTemplates.Sprite(notEnergyPopup, "Panel", Vector3.Zero, 900, 220, SpriteType.Sliced, 0);
        notEnergyText = DialogTemplates.Label(notEnergyPopup, "Text", 38, DialogTemplates.Ink, new Vector3(-80, 40, 0), 660, 70);
        notEnergyText1 = DialogTemplates.Label(notEnergyPopup, "Text1", 32, DialogTemplates.Ink, new Vector3(-80, -40, 0), 660, 70);
        var go = DialogTemplates.Sprite(notEnergyPopup, "Button_Green", new Vector3(330, 0, 0), 180, 110, SpriteType.Sliced, 1);
        notEnergyButton = go.Node.AddComponent<UiButton>();
        go.Node.AddComponent<UiCollider>().BlocksPointer = true;
        notEnergyButton.OnClick.Add(JumpEggShopPopup);

        ChallengeTip.SetActive(false);
        _recoverButton.SetActive(false);
        notEnergyPopup.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        challengeListeners.Clear();
    }

    // ------------------------------------------------------------------ challenge tip

    /// <summary>Shows the challenge tip over the level timer; a given action runs on its tap (actions add up).</summary>
    public void OnChallengeTipClick(Action? action)
    {
        if (ChallengeTip is null) return;
        if (InLevel_UIEventHandler.Current?.LevelTimerNode is { } timer)
            ChallengeTip.LocalPosition = timer.Position - Node.Position;
        ChallengeTip.SetActive(true);
        if (action is not null) challengeListeners.Add(action);
    }

    /// <summary>Drops every waiting action and hides the challenge tip.</summary>
    public void ClearChallengeTipClick()
    {
        challengeListeners.Clear();
        ChallengeTip?.SetActive(false);
    }

    /// <summary>A tap on the challenge tip: its actions run once each, in the order they came.</summary>
    public void TapChallengeTip()
    {
        if (challengeListeners.Count == 0) return;
        var run = challengeListeners.ToArray();
        challengeListeners.Clear();
        foreach (var a in run)
        {
            try { a(); }
            catch (Exception e) { EngineLog.Exception(e, "GuideForHeadLineTip"); }
        }
    }

    // ------------------------------------------------------------------ recover button

    /// <summary>The recover button shows only when asked and the cloud save is not running.</summary>
    public void OnSetRecoverState(bool isShow) => _recoverButton?.SetActive(isShow && !Modal_CloudSaveSettings.CloudSaveActive);

    public bool RecoverShown => _recoverButton is { ActiveSelf: true };

    public void OnClickCloudSettings()
    {
        GuideHud.Current?.CloseTip();
        _recoverButton?.SetActive(false);
        HUD_Button_CloudSettings.OpenSettings();
    }

    // ------------------------------------------------------------------ not-enough-energy tip

    public bool IsShowNotEnergy => notEnergyTime <= 0;
    public bool EnergyTipShown => notEnergyPopup is { ActiveSelf: true };

    public void ShowNotEnergyPopup()
    {
        if (notEnergyTime > 0 || notEnergyPopup is null) return;
        notEnergyTime = EnergyCoolDownSeconds;
        if (notEnergyText is not null) notEnergyText.Text = ScriptLocalization.GetOrTerm(EnergyTipTerm);
        if (notEnergyText1 is not null) notEnergyText1.Text = ScriptLocalization.GetOrTerm(EnergyTipTerm1);
        notEnergyPopup.SetActive(true);
        energyShownFor = 0;
    }

    public void CloseNotEnergyPopup()
    {
        energyShownFor = -1;
        notEnergyPopup?.SetActive(false);
    }

    /// <summary>The energy tip's button: the main shop on its egg tab.</summary>
    public void JumpEggShopPopup()
    {
        CloseNotEnergyPopup();
        ShopJumps.OpenShopOnTab(ShopMenus.EggTab);
    }

    /// <summary>Advances the cool-down by the game's frame time and the tip's stay by unscaled time.</summary>
    public void Advance(float gameDelta, float realDelta)
    {
        if (notEnergyTime > 0) notEnergyTime = MathF.Max(0, notEnergyTime - gameDelta);
        if (energyShownFor < 0) return;
        energyShownFor += realDelta;
        if (notEnergyButton is not null)
            notEnergyButton.IsEnabled = !(PopupManager.Exists && PopupManager.Instance is { AreAnyPopupsShowing: true });
        if (energyShownFor >= EnergyTipSeconds) CloseNotEnergyPopup();
    }

    protected override void Update() => Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
}
