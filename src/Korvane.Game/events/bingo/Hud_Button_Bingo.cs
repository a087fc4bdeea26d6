using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

/// <summary>
/// A HUD bingo button (the camp's in the activity column, the event level's in its gift grid): the time left on the
/// card, a green pip while a line can be claimed and a red pip once the next round is due. It shows while the
/// card of its place runs and hides when the card ends.
/// </summary>
public sealed class Hud_Button_Bingo : Component
{
    public const string Term = "Script/Hud_Bingo";

    public SceneNode? Button, GreenPip, RedPip;
    public UiLabel? TimeLabel;
    public bool IsSecret;
    public InLevel_UIEventHandler? Hud;
    private long _shownSecond = long.MinValue;
    private float _pulse = 5;
    private bool _pulsing;

    /// <summary>Days and hours above a day, else hours, minutes and seconds.</summary>
    public static string TimeText(long seconds) => seconds > 86400
        ? (seconds / 86400).ToString(CultureInfo.InvariantCulture) + TimeUnits.Day + " " + (seconds % 86400 / 3600).ToString("00", CultureInfo.InvariantCulture) + TimeUnits.Hour
        : Timer.GetDisplayString(seconds, false, 3);

    public static Hud_Button_Bingo Attach(InLevel_UIEventHandler hud, SceneNode grid, bool secret)
    {
        Hud_Button_Bingo? button = null;
        var node = ActivityColumn.Entry(grid, secret ? "BingoButton_Secret" : "BingoButton_Home", "Icon_Bingo", Term, () => button?.ShowBingoPopup(), out var entry);
        var c = button = node.AddComponent<Hud_Button_Bingo>();
        c.Hud = hud;
        c.IsSecret = secret;
        c.Button = node;
        c.TimeLabel = P.CountLabel(node, "TimeLabel", 22, new Vector3(0, 50, 0), 140, 26, 8);
        c.GreenPip = entry.ShowAvailable;
        c.RedPip = D.Sprite(node, "Button_Red", new Vector3(-44, 40, 0), 34, 34, SpriteType.Sliced, 9).Node;
        c.RedPip.SetActive(false);
        // The button's own component runs only while the button shows; the grid's watcher shows it.
        grid.AddComponent<Hud_Button_BingoWatcher>().Button = c;
        return c;
    }

    public bool ShouldShow => (IsSecret ? BingoManager.SecretButtonShown : BingoManager.HomeButtonShown) && BingoManager.HasActiveCard
                              && BingoManager.ActiveRecord is { m_IsAllRoundCompleted: false };

    protected override void Update()
    {
        if (!BingoManager.HasActiveCard || BingoManager.ActiveRecord is null) return;
        if (BingoManager.DropIfEnded()) return;
        long left = Math.Max(0, BingoManager.SecondsToEnd);
        // Above a day the label shows hours: it is made again only when they change.
        long shown = left > 86400 ? -(left / 3600) : left;
        if (shown != _shownSecond && TimeLabel is not null)
        {
            _shownSecond = shown;
            TimeLabel.Text = TimeText(left);
        }
        P.SetActive(RedPip, BingoManager.NextRoundDue);
        SetGreenPip(BingoManager.GreenPip);
        _pulse -= Time.DeltaTime;
        if (_pulse <= 0)
        {
            _pulse = 5;
            _pulsing = !_pulsing;
        }
        float s = _pulsing ? 1 + 0.06f * MathF.Sin(Time.Seconds * 6) : 1;
        Node.LocalScale = new Vector3(s, s, 1);
    }

    public void SetGreenPip(bool isNewClaimed) => P.SetActive(GreenPip, isNewClaimed);

    /// <summary>The button's tap: the bingo screen with a trusted clock, else the event's offline notice, whose
    /// button leads to the world map.</summary>
    public void ShowBingoPopup() => Modal_Bingo.Show();
}

/// <summary>Shows and hides a bingo button as the manager says, and lays the grid out again when it changes.</summary>
public sealed class Hud_Button_BingoWatcher : Component
{
    public Hud_Button_Bingo? Button;

    protected override void Update()
    {
        BingoManager.FollowPlace();
        if (Button?.Button is not { } node) return;
        bool show = Button.ShouldShow;
        if (node.ActiveSelf == show) return;
        node.SetActive(show);
        Button.Hud?.uiGrid?.Reposition();
        Node.GetComponent<UiGrid>()?.Reposition();
    }
}
