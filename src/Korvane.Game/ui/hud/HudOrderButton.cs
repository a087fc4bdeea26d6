using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The event level's order button: shown only in an event area, it opens the secret orders. Every half second it lets
/// the orders reset the day's redraw price and redraw when due, and its badge shows how many orders can be handed
/// over from the board now (hidden at 0).
/// </summary>
public sealed class Component_Vitr_OrderQuestButton : Component
{
    public const float CheckSeconds = 0.5f;
    public SceneNode? Button, Badge;
    public UiLabel? BadgeCount;
    private float _wait;
    private int _shownCount = -1;

    /// <summary>Opens the order window (tests put theirs here).</summary>
    public static Action OpenOrders = Modal_DailyQuest.Show;

    public static SceneNode Attach(SceneNode parent, Vector3 pos)
    {
        // The check lives on a holder that stays active; the button under it shows and hides.
        var holder = new SceneNode("OrderQuest", parent) { LocalPosition = pos };
        var n = new SceneNode("OrderQuestButton", holder);
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Orange"; back.Type = SpriteType.Sliced; back.Width = 140; back.Height = 140; back.Depth = 1;
        var icon = new SceneNode("Icon", n).AddComponent<UiSprite>();
        icon.Color = Modal_DailyQuest.BanknoteTint;
        icon.SpriteName = Modal_DailyQuest.BanknoteSprite; icon.Type = SpriteType.Simple; icon.Width = 96; icon.Height = 96; icon.Depth = 2;
        n.AddComponent<UiCollider>();
        var button = n.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.92f, 0.92f, 1);
        button.OnClick.Add(static () => OpenOrders());
        var c = holder.AddComponent<Component_Vitr_OrderQuestButton>();
        c.Button = n;
        c.Badge = HudTemplate.Pip(n, new Vector3(50, 50, 0), out c.BadgeCount);
        c.Badge.SetActive(false);
        n.SetActive(Game.InAnEventArea);
        return holder;
    }

    protected override void Update()
    {
        _wait -= Time.DeltaTime;
        if (_wait > 0) return;
        _wait = CheckSeconds;
        Check();
    }

    /// <summary>One check: the day's price first, then a due redraw, then the badge.</summary>
    public void Check()
    {
        bool show = Game.InAnEventArea;
        if (Button is not null && Button.ActiveSelf != show) Button.SetActive(show);
        if (!show) return;
        BigPassCheckOrderQuestsManager.ResetRefreshCountIfNeed();
        BigPassCheckOrderQuestsManager.RefreshQuestsIfNeed();
        int count = BigPassCheckOrderQuestsManager.GetFinishableQuestCount();
        if (count == _shownCount) return;
        _shownCount = count;
        Badge?.SetActive(count > 0);
        if (BadgeCount is not null) BadgeCount.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}
