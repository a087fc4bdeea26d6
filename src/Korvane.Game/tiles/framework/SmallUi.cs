using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>Text-to-number lists and money texts. Numbers are read and written in the invariant culture.</summary>
public static class StringUtil
{
    /// <summary>The integers of a split text; empty pieces and pieces that are not integers are skipped.</summary>
    public static List<int> ToIntList(string? value, char splitChar = ',')
    {
        var list = new List<int>();
        foreach (var piece in (value ?? "").Split(splitChar))
            if (int.TryParse(piece.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) list.Add(v);
        return list;
    }

    /// <summary>The numbers of a split text; empty pieces and pieces that are not numbers are skipped.</summary>
    public static List<float> ToFloatList(string? value, char splitChar = ',')
    {
        var list = new List<float>();
        foreach (var piece in (value ?? "").Split(splitChar))
            if (float.TryParse(piece.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) list.Add(v);
        return list;
    }

    /// <summary>
    /// Money grouped in thousands the way the player's language writes numbers, at least one digit: 0, 1,000,
    /// 1,234,567, -5 in English (1.000 in German).
    /// </summary>
    public static string ToMoneyString(long sc) => CoinFormat.Money(sc);

    /// <summary>Whether a value reads as a number once written in the invariant culture.</summary>
    public static bool IsNumeric(object? expression, out double number)
    {
        number = 0;
        if (expression is null) return false;
        var text = Convert.ToString(expression, CultureInfo.InvariantCulture);
        return double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out number);
    }
}

/// <summary>The mini-game's fixed constants and its two number formats.</summary>
public static class GameDefine
{
    public const int GameDesiredWidth = 2560, GameDesiredHeight = 1440;
    public const string PRICE_FORMAT = "{0:0.##}";
    public const int CropMaxCrowPhase = 3;
    public const float SHEEP_CROP_TWEEN_DURATION = 1.5f;
    public const float LEVEL_CURSOR_MOVE_TWEEN_DURATION = 0.5f;
    public const float LevelBallCursorMoveDuration = 0.5f;
    public const int PickGameMaxPickCount = 8;
    public const float WorldAreaLevelCount = 60;
    public const string MAX_LEVEL_SHEEPED_KEY = "max_level_sheeped_key";
    public static string iosAppID = "undefined";
    public static float SheepAnimationMaxDuration { get; private set; } = 1f;

    public static string GetPriceString(int cnt) => string.Format(CultureInfo.InvariantCulture, PRICE_FORMAT, cnt);

    public static string GetCommaCount(int cnt) => string.Format(CultureInfo.InvariantCulture, "{0:#,0}", cnt);

    public static void SetSheepAnimationMaxDuration(float duration) => SheepAnimationMaxDuration = Math.Max(duration, SheepAnimationMaxDuration);

    internal static void ResetForTests() => SheepAnimationMaxDuration = 1f;
}

/// <summary>How much of a UI rectangle lies on screen.</summary>
public static class RendererExtensions
{
    /// <summary>
    /// Corners (screen pixels, y up from the bottom edge) inside the screen stretched upward by extraHeight: left and
    /// bottom edges count as inside, right and top edges as outside.
    /// </summary>
    public static int CountCornersVisible(ReadOnlySpan<Vector2> corners, float screenWidth, float screenHeight, float extraHeight)
    {
        float top = screenHeight * extraHeight;
        int n = 0;
        foreach (var c in corners)
            if (c.X >= 0 && c.X < screenWidth && c.Y >= 0 && c.Y < top) n++;
        return n;
    }

    /// <summary>The four corners of a rectangle given by its centre and size.</summary>
    public static int CountCornersVisible(Vector2 centre, Vector2 size, float screenWidth, float screenHeight, float extraHeight)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        var h = size / 2f;
        c[0] = centre - h;
        c[1] = new Vector2(centre.X - h.X, centre.Y + h.Y);
        c[2] = centre + h;
        c[3] = new Vector2(centre.X + h.X, centre.Y - h.Y);
        return CountCornersVisible(c, screenWidth, screenHeight, extraHeight);
    }

    public static bool IsFullyVisible(Vector2 centre, Vector2 size, float screenWidth, float screenHeight) =>
        CountCornersVisible(centre, size, screenWidth, screenHeight, 1f) == 4;

    public static bool IsVisible(Vector2 centre, Vector2 size, float screenWidth, float screenHeight) =>
        CountCornersVisible(centre, size, screenWidth, screenHeight, 1f) > 0;
}

/// <summary>Screen orientation, the reference resolution and the notch; a desktop window has no notch.</summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    public const int Portrait = 1, LandscapeLeft = 3;

    public Vector2 referenceResolution = new(GameDefine.GameDesiredWidth, GameDefine.GameDesiredHeight);
    public int CurrentOrientationLandscapeOrPortrait { get; private set; }
    public event Action<int>? eventOrientation;
    public event Action<Vector2>? eventChangeResolution;

    protected override void Update()
    {
        if (eventOrientation is not null) CheckOrientation(Screen.Width, Screen.Height);
    }

    /// <summary>Tells the listeners when the screen turns; a screen wider than high is landscape.</summary>
    public void CheckOrientation(int width, int height)
    {
        int o = width > height ? LandscapeLeft : Portrait;
        if (o == CurrentOrientationLandscapeOrPortrait) return;
        CurrentOrientationLandscapeOrPortrait = o;
        eventOrientation?.Invoke(o);
    }

    public void SetResolution(Vector2 resolution)
    {
        referenceResolution = resolution;
        eventChangeResolution?.Invoke(resolution);
    }

    /// <summary>The part of the screen above the safe area, in reference units.</summary>
    public static float NotchHeight(float screenHeight, float safeAreaHeight, float safeAreaY, float referenceHeight) =>
        screenHeight <= 0 ? 0 : (screenHeight - (safeAreaHeight + safeAreaY)) * referenceHeight / screenHeight;

    /// <summary>The window's safe area is the whole window.</summary>
    public float GetNotchHeight() => NotchHeight(Screen.Height, Screen.Height, 0, referenceResolution.Y);
}

/// <summary>
/// Banners that slide down from the top one after another: 0.5 s in, 2 s shown, 0.5 s out, then the next one.
/// </summary>
public sealed class AlarmUI : MonoSingleton<AlarmUI>
{
    public const float hideAlarmPosY = 100, InTime = 0.5f, ShowTime = 2f, OutTime = 0.5f;
    public const float Duration = InTime + ShowTime + OutTime;

    /// <summary>A developer shortcut that queues a test banner; only the developer tools set it.</summary>
    public static Func<bool>? DeveloperKey;

    public readonly Queue<string> remainAlarmList = new();
    public SceneNode? panelAlarm;
    public UiLabel? textAlarm;
    public Func<string, string> Localize = LocalizingStringManager.GetLangValue;
    public string? Showing { get; private set; }
    public int Played { get; private set; }
    private float clock = -1;
    private float shownY;

    public bool IsPlaying => clock >= 0;

    /// <summary>Queues a banner's text key; the first of a quiet queue plays at once.</summary>
    public void RegisterAlarm(string alarm)
    {
        remainAlarmList.Enqueue(alarm);
        if (remainAlarmList.Count == 1 && !IsPlaying) PlayAlarm();
    }

    public void PlayAlarm()
    {
        if (remainAlarmList.Count == 0) return;
        Showing = remainAlarmList.Dequeue();
        Played++;
        EnsureBanner();
        textAlarm!.Text = Localize(Showing);
        clock = 0;
        Place(0);
        panelAlarm!.SetActive(true);
        if (SoundManager.HasInstance) SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_common_popup_reward);
    }

    protected override void Update()
    {
        if (DeveloperKey is { } key && key()) RegisterAlarm("success");
        if (!IsPlaying) return;
        clock += Time.UnscaledDeltaTime;
        Place(clock);
        if (clock < Duration) return;
        clock = -1;
        Showing = null;
        panelAlarm?.SetActive(false);
        PlayAlarm();
    }

    /// <summary>How far down the banner has slid (0 parked above the top, 1 fully shown) at a time of its run.</summary>
    public static float Shown(float t) =>
        t < InTime ? t / InTime : t < InTime + ShowTime ? 1f : Math.Clamp(1f - (t - InTime - ShowTime) / OutTime, 0f, 1f);

    private void Place(float t)
    {
        if (panelAlarm is null) return;
        float hidden = shownY + hideAlarmPosY + 100;
        panelAlarm.LocalPosition = new Vector3(0, hidden + (shownY - hidden) * Shown(t), 0);
    }

    private void EnsureBanner()
    {
        if (panelAlarm is { IsDestroyed: false }) return;
        var root = PopupManager.Instance.popupRoot;
        panelAlarm = new SceneNode("AlarmBanner", root.Node) { Layer = root.Node.Layer };
        var panel = panelAlarm.AddComponent<UiPanel>();
        panel.Depth = PopupManager.LayerBase + 1100;
        var bg = panelAlarm.AddComponent<UiSprite>();
        bg.Sprite = Sprites.White;
        bg.Color = new Color(0.16f, 0.1f, 0.25f, 0.92f);
        bg.Width = 1100;
        bg.Height = 110;
        textAlarm = PopupParts.Label(panelAlarm, "Text", Vector3.Zero, 1060, 100, 46);
        textAlarm.Color = Color.White;
        shownY = root.ActiveHeight / 2f - 90;
    }
}

/// <summary>A level number as a row of digits that shrinks to fit its width.</summary>
public sealed class LevelText : Component
{
    public const int DigitWidth = 52, DigitHeight = 80;
    public float _maxWidth = 180;
    public int _level;
    public readonly List<UiLabel> _digits = new();

    public string Text => _level.ToString(CultureInfo.InvariantCulture);

    public void SetLevel(int level)
    {
        _level = level;
        Refresh();
    }

    public void Refresh()
    {
        Clear();
        var text = Text;
        float x0 = -(text.Length - 1) * DigitWidth / 2f;
        for (int i = 0; i < text.Length; i++)
        {
            var label = global::Zarvo.Korvane.TileScreens.Label(Node, "Digit" + i, text[i].ToString(), new Vector3(x0 + i * DigitWidth, 0, 0), DigitWidth, DigitHeight, 64, Color.White);
            label.Depth = 14;
            _digits.Add(label);
        }
        Adjust();
    }

    public void Clear()
    {
        foreach (var d in _digits) SceneNode.Destroy(d.Node);
        _digits.Clear();
    }

    public float RowWidth => _digits.Count * DigitWidth;

    /// <summary>A row wider than the room shrinks evenly; a narrower one keeps its size.</summary>
    public void Adjust()
    {
        float s = FitScale(RowWidth, _maxWidth);
        Node.LocalScale = new Vector3(s, s, 1);
    }

    public static float FitScale(float width, float maxWidth) => width > maxWidth && width > 0 ? maxWidth / width : 1f;
}
