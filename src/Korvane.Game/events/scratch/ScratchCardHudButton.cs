using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

/// <summary>
/// The scratch-card button of the camp's activity column: the time left (to the start, then to the end), the coin
/// balance, a mark once a card can be bought; greyed while the event is announced or the camp is too weak. It also
/// runs the event's per-frame upkeep, and at the end opens the window for the settlement.
/// </summary>
public sealed class Component_Vitr_ScratchCardHudButton : Component
{
    public const string Term = "Script/Hud_ScratchCard";

    public SceneNode? Button, CanReceive, WifiObject;
    public UiLabel? TimerLabel, SliderLabel;
    public UiSprite? RewardIconSprite;
    public InLevel_UIEventHandler? Hud;
    private long _shownSecond = long.MinValue;
    private long _shownDays = -1;
    private int _shownBalance = int.MinValue, _shownLook = -1;
    private string? _lookType;

    /// <summary>Adds the button to the column and the upkeep beside it.</summary>
    public static Component_Vitr_ScratchCardHudButton Attach(InLevel_UIEventHandler hud, SceneNode grid)
    {
        var node = ActivityColumn.Entry(grid, "ScratchCardCheckButton", "Icon_ScratchCard", Term, Component_Vitr_ScratchCardCheck.ShowFromHud, out _);
        var c = grid.AddComponent<Component_Vitr_ScratchCardHudButton>();
        c.Hud = hud;
        c.Button = node;
        c.RewardIconSprite = node.Find("Icon")?.GetComponent<UiSprite>();
        c.TimerLabel = P.CountLabel(node, "TimerLabel", 22, new Vector3(0, 50, 0), 140, 26, 8);
        c.SliderLabel = P.CountLabel(node, "SliderLabel", 26, new Vector3(40, -14, 0), 70, 30, 8);
        c.CanReceive = D.Sprite(node, "Icon_Check", new Vector3(-44, 40, 0), 40, 40, SpriteType.Simple, 9).Node;
        c.CanReceive.SetActive(false);
        c.WifiObject = D.Sprite(node, "Icon_Lock", new Vector3(0, 10, 0), 60, 60, SpriteType.Simple, 9).Node;
        c.WifiObject.SetActive(false);
        return c;
    }

    protected override void Update()
    {
        ScratchCradCheckManager.Tick();
        bool show = ScratchCradCheckManager.ButtonShown;
        if (Button is not null && Button.ActiveSelf != show)
        {
            Button.SetActive(show);
            Hud?.uiGrid?.Reposition();
            Hud?.CanShowActiveArrow();
        }
        if (!show || ScratchCradCheckManager.Current is not { } rec) return;
        if (RewardIconSprite is not null && _lookType != ScratchCradCheckManager.CurrentType)
        {
            _lookType = ScratchCradCheckManager.CurrentType;
            RewardIconSprite.SpriteName = ScratchCardLook.For(_lookType).HudIcon;
        }
        if (ScratchCradCheckManager.TimeIsStale()) { Look(3); return; }
        int balance = Currencies.Scratchcard;
        if (ScratchCradCheckManager.IsPreview && ScratchCradCheckManager.IsStart) { Look(0); Clock(rec.m_StartTime); Balance(0); }
        else if (ScratchCradCheckManager.IsRunning)
        {
            bool strong = ScratchCradCheckManager.PowerUnlocked;
            Look(strong ? 1 : 0);
            Clock(rec.m_Time);
            Balance(strong ? balance : 0);
            P.SetActive(CanReceive, strong && balance >= ScratchCradCheckManager.CurrentCost && ScratchCradCheckManager.CanDraw());
        }
        else if (ScratchCradCheckManager.HasEnded)
        {
            Look(2);
            // The settlement opens by itself at home once nothing else shows.
            if (!rec.m_IsSettlement && ScratchCradCheckManager.PowerUnlocked && ScratchCradCheckManager.AtHome())
                ScratchCradCheckManager.ShowMainPopup();
        }
    }

    /// <summary>0 announced or too weak (greyed), 1 running, 2 ended, 3 no trusted clock.</summary>
    private void Look(int look)
    {
        if (look == _shownLook) return;
        _shownLook = look;
        if (RewardIconSprite is not null) RewardIconSprite.Color = look == 1 || look == 2 ? Color.White : new Color(0.35f, 0.35f, 0.35f, 150 / 255f);
        P.SetActive(WifiObject, look == 3);
        if (look != 1) P.SetActive(CanReceive, false);
        if (look >= 2 && TimerLabel is not null) { TimerLabel.Text = ""; _shownSecond = long.MinValue; _shownDays = -1; }
    }

    private void Clock(long stamp)
    {
        int left = Math.Max(0, ScratchCradCheckManager.Remaining(stamp));
        if (left == _shownSecond || TimerLabel is null) return;
        _shownSecond = left;
        if (left > Component_Vitr_ScratchCardCheck.ClockUpTo)
        {
            // Days only: the words change once a day.
            if (left / 86400 == _shownDays) return;
            _shownDays = left / 86400;
            TimerLabel.Text = Component_Vitr_ScratchCardCheck.TimeText(left);
            return;
        }
        _shownDays = -1;
        Span<char> text = stackalloc char[32];
        TimerLabel.ShowChars(text[..Timer.WriteDisplayClock(text, left)]);
    }

    private void Balance(int balance)
    {
        if (balance == _shownBalance || SliderLabel is null) return;
        _shownBalance = balance;
        SliderLabel.Text = ScratchCradCheckManager.I(balance);
    }
}
