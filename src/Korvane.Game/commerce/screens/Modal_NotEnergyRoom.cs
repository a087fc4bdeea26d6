using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The room shown when the player is short of energy ("Modal_NotEnergyRoom"): the energy bar, a refill for gems,
/// the free level energy (once every 8 hours, with its countdown while it waits) and, on the world map, the way to
/// the camp on close. The refill charges first and is refused while energy is full.
/// </summary>
public sealed class Component_Vitr_NotEnergyRoom : Popup
{
    public const string Template = "Modal_NotEnergyRoom";
    public const string k_EnergyFreeCollect = "k_EnergyFreeCollect";
    public const string k_EnergyFreeTime = "EnergyFreeRefreshTime";
    public static readonly TimeSpan k_freeWait = TimeSpan.FromHours(8);

    public UiLabel? Header, Body, EnergyLabel, RefillCostLabel, FreeCountdown;
    public UiButton? RefillButton, FreeButton;
    public ControlPopupAnimation? OpenAnimation;
    private long shownSeconds = -1;
    private int shownEnergy = -1;

    /// <summary>Until the free level energy is offered again: the stored refresh time plus 8 hours (zero or less once it is).</summary>
    public TimeSpan GetfreeEnergyTimeRemaining() => FreeEnergyTimeRemaining;

    public static TimeSpan FreeEnergyTimeRemaining =>
        SleepRoom.ReadTime(k_EnergyFreeTime) is { } t ? t + k_freeWait - SleepRoom.UtcNow : TimeSpan.Zero;

    public static bool FreeEnergyReady => FreeEnergyTimeRemaining <= TimeSpan.Zero;

    /// <summary>Takes the free level energy: energy filled to its cap and the wait started. False while it waits or energy is full.</summary>
    public static bool CollectFreeEnergy()
    {
        if (!FreeEnergyReady || Currencies.IsFull(CurrencyID.Energy)) return false;
        Currencies.Fill(CurrencyID.Energy, EnumEconEarnType.DAILY_FREE_ENERGY, null);
        SleepRoom.WriteTime(k_EnergyFreeTime, SleepRoom.UtcNow);
        SleepRoom.SetPref(k_EnergyFreeCollect, 1);
        AudioManager.Play(SoundClipId.SFX_RefillEnergy);
        VxSaveLoad.SaveEssentials(false);
        return true;
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm("Script/NotEnergyRoom_Title");
        if (Body is not null) Body.Text = ScriptLocalization.GetOrTerm("Script/NotEnergyRoom_Body");
        shownSeconds = -1; shownEnergy = -1;
        Refresh();
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!IsVisible) return;
        long left = (long)Math.Ceiling(Math.Max(0, FreeEnergyTimeRemaining.TotalSeconds));
        if (left != shownSeconds || Currencies.Energy != shownEnergy) Refresh();
    }

    /// <summary>Redraws the energy, the refill price and the free energy's state.</summary>
    public void Refresh()
    {
        shownEnergy = Currencies.Energy;
        var remaining = FreeEnergyTimeRemaining;
        shownSeconds = (long)Math.Ceiling(Math.Max(0, remaining.TotalSeconds));
        if (EnergyLabel is not null)
            EnergyLabel.Text = shownEnergy.ToString(CultureInfo.InvariantCulture) + "/" + Currencies.GetCurrencyCap(CurrencyID.Energy, true).ToString(CultureInfo.InvariantCulture);
        int cost = Currencies.CostToRefillEnergy;
        if (RefillCostLabel is not null)
        {
            RefillCostLabel.Text = cost.ToString(CultureInfo.InvariantCulture);
            RefillCostLabel.Color = Currencies.CanAfford(CurrencyID.Premium, cost) ? Color.White : Currencies.Color_CurrencyTextUnaffordable;
        }
        if (RefillButton is not null) RefillButton.IsEnabled = Currencies.CanRefillEnergy;
        bool ready = shownSeconds <= 0;
        if (FreeButton is not null) FreeButton.IsEnabled = ready && !Currencies.IsFull(CurrencyID.Energy);
        if (FreeCountdown is not null)
            FreeCountdown.Text = ready ? ScriptLocalization.GetOrTerm("Script/NotEnergyRoom_FreeReady") : SleepRoom.GetWakeUpTimeRemainingFormatted(remaining);
    }

    /// <summary>The refill button: buys the refill (or opens the gem offer); closes the room once energy is filled.</summary>
    public void RefillPressed()
    {
        if (!Currencies.CanRefillEnergy) { Refresh(); return; }
        if (Currencies.Event_EnergyRefillPurchaseRequested()) HideAsAccepted();
        else Refresh();
    }

    public void FreePressed()
    {
        if (CollectFreeEnergy()) HideAsAccepted();
        else Refresh();
    }

    /// <summary>The close box (like Escape): closed as cancelled, so on the world map the shortcut to the camp follows.</summary>
    public void ClosePressed() => HideAsClosed();

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        int w = 1240, h = 920;
        var (popup, window, title, anim) = DialogTemplates.Frame<Component_Vitr_NotEnergyRoom>(b, w, h, static x => x.ClosePressed);
        popup.OpenAnimation = anim;
        popup.Header = title;
        popup.Body = DialogTemplates.Label(window, "Body", 40, DialogTemplates.Ink, new Vector3(0, h / 2f - 230, 0), w - 180, 120);
        var bar = new SceneNode("Energy", window) { LocalPosition = new Vector3(0, 110, 0) };
        DialogTemplates.Sprite(bar, "Icon_Bolt", new Vector3(-260, 0, 0), 100, 100, SpriteType.Simple, 4);
        DialogTemplates.Sprite(bar, "Bar_Frame", new Vector3(40, 0, 0), 460, 70, SpriteType.Sliced, 2);
        var amount = popup.EnergyLabel = DialogTemplates.Label(bar, "Amount", 44, Color.White, new Vector3(40, 2, 0), 440, 60);
        amount.Effect = LabelEffect.Outline; amount.EffectDistance = new Vector2(2, 2); amount.Depth = 5;

        // Refill for gems, left; free energy, right.
        var refill = new SceneNode("Refill", window) { LocalPosition = new Vector3(-280, -130, 0) };
        DialogTemplates.Sprite(refill, "Panel_Blue", Vector3.Zero, 500, 300, SpriteType.Sliced, 2);
        var refillCaption = DialogTemplates.Label(refill, "Caption", 38, Color.White, new Vector3(0, 90, 0), 460, 60);
        refillCaption.Depth = 4;
        Localization_TextObjectToggler.Attach(refillCaption, "Script/NotEnergyRoom_Refill");
        popup.RefillButton = DialogTemplates.Button(refill, "RefillButton", "Button_Green", new Vector3(0, -50, 0), 320, 120, out var cost);
        cost.Node.LocalPosition = new Vector3(30, 4, 0); cost.Width = 220;
        popup.RefillCostLabel = cost;
        DialogTemplates.Sprite(popup.RefillButton.Node, "Icon_Gem", new Vector3(-90, 4, 0), 70, 70, SpriteType.Simple, 6);
        popup.RefillButton.OnClick.Add(popup.RefillPressed);

        var free = new SceneNode("Free", window) { LocalPosition = new Vector3(280, -130, 0) };
        DialogTemplates.Sprite(free, "Panel_Blue", Vector3.Zero, 500, 300, SpriteType.Sliced, 2);
        var freeCaption = DialogTemplates.Label(free, "Caption", 38, Color.White, new Vector3(0, 90, 0), 460, 60);
        freeCaption.Depth = 4;
        Localization_TextObjectToggler.Attach(freeCaption, "Script/NotEnergyRoom_Free");
        popup.FreeButton = DialogTemplates.Button(free, "FreeButton", "Button_Orange", new Vector3(0, -50, 0), 320, 120, out var freeText);
        popup.FreeCountdown = freeText;
        popup.FreeButton.OnClick.Add(popup.FreePressed);
    }
}
