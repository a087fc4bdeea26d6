using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// Closes the season popup on its node once the season it opened in is over (checked as soon as it shows and then
/// once a second), and takes every other popup down with it: what they show belongs to a season that is gone. A
/// season that gives way to the next one in the same second counts as over too.
/// </summary>
public sealed class Component_Kesh_SeasonEndPopupCloser : Component
{
    public const float CheckInterval = 1f;

    private Popup? _popup;
    private float _untilCheck;
    private bool _watching;
    private string? _seasonId;

    protected override void Awake() => _popup = GetComponent<Popup>();

    protected override void OnEnable() => _watching = false;

    protected override void OnDisable() => _watching = false;

    protected override void Update()
    {
        if (_popup is not { IsVisible: true }) { _watching = false; return; }
        if (!_watching)
        {
            _watching = true;
            _untilCheck = 0;
            _seasonId = SeasonManager.GetActiveSeasonId();
        }
        _untilCheck -= Time.DeltaTime;
        if (_untilCheck > 0) return;
        _untilCheck = CheckInterval;
        if (!IsOver(_seasonId)) return;
        _watching = false;
        _popup.HideAsClosed();
        PopupManager.Instance?.HideAllPopups();
    }

    /// <summary>Over when the season says so or another season took its place; without season services nothing is over.</summary>
    public static bool IsOver(string? openedIn)
    {
        if (SeasonManager.ConfigService() is not { } c) return false;
        if (c.IsSeasonOver()) return true;
        return !string.IsNullOrEmpty(openedIn) && !string.Equals(openedIn, SeasonManager.GetActiveSeasonId(), StringComparison.Ordinal);
    }
}

/// <summary>
/// Closes the season popup on its node as soon as the season's clock can no longer be trusted (offline, or the
/// server time went stale), takes the other popups down and says why with the offline notice.
/// </summary>
public sealed class Component_Kesh_SeasonDisconnectCloser : Component
{
    private Popup? _popup;

    protected override void Awake() => _popup = GetComponent<Popup>();

    protected override void Update()
    {
        if (_popup is not { IsVisible: true } || SeasonManager.ClockTrusted()) return;
        _popup.HideAsClosed();
        if (PopupManager.Instance is not { } manager) return;
        manager.HideAllPopups();
        manager.ShowPopup(new OffLineDefinition(null), PopupAdditionMode.STACK);
    }
}
