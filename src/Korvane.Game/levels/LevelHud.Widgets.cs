using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>One zone of the zone strip: lit once the zone is won, glowing while it is the zone being played.</summary>
public sealed class Component_Vitr_LevelProgressItem : Component
{
    public SceneNode? _hightlight, effects;
    public UiSprite? levelItem;

    public bool IsLit => _hightlight is { ActiveSelf: true };
    public bool IsPlaying => effects is { ActiveSelf: true };

    public void Set(bool lit, bool playing, int width)
    {
        // The zone being played shows its glow, never its highlight.
        LevelScreenParts.SetActive(_hightlight, lit && !playing);
        LevelScreenParts.SetActive(effects, playing);
        if (levelItem is not null) levelItem.Width = width;
        if (_hightlight?.GetComponent<UiSprite>() is { } h) h.Width = width;
        if (effects?.Children.Count > 0 && effects.Children[0].GetComponent<UiSprite>() is { } e) e.Width = width;
    }
}

/// <summary>
/// The zone strip of a level with zones: the level's name, one piece per zone (the won ones lit, the one being
/// played glowing) sharing the strip's width, and the head of the level's creature at its end.
/// </summary>
public sealed class Component_Vitr_LevelProgress : Component
{
    public UiLabel? _title;
    public UiGrid? _grid;
    public UiSprite? _layoutShouldCount;
    public SceneNode? headGroup;
    public UiSprite? _currentRole;
    public int margin = 42, spacing = 8;

    public readonly List<Component_Vitr_LevelProgressItem> Items = new();

    /// <summary>The width of each zone piece: the strip's width less the margin and the gaps, shared out, truncated.</summary>
    public static int ItemWidth(float layoutWidth, int margin, int spacing, int zones) =>
        zones <= 0 ? 0 : (int)((layoutWidth - margin - spacing * (zones - 1)) / zones);

    /// <summary>The zones shown lit: those before the current zone, one fewer while the current zone can still be reset.</summary>
    public static int LitCount(int currentZone, bool canResetZone) => currentZone - (canResetZone ? 1 : 0);

    public void Setup()
    {
        var level = Game.CurrentLevel;
        if (level is null || level.IsHomeLevel() || level.Data.IsEventLevel || level.Data.MaxZoneID <= 0)
        {
            LevelScreenParts.SetActive(Node, false);
            return;
        }
        if (_title is not null) _title.Text = ScriptLocalization.GetOrTerm(level.Data.NameOnMap);
        LevelScreenParts.SetActive(Node, true);
        Items.Clear();
        LevelScreenParts.DestroyChildren(_grid?.Node);
        int zones = level.Data.MaxZoneID;
        float layout = _layoutShouldCount?.Width ?? 0;
        int width = ItemWidth(layout, margin, spacing, zones);
        int lit = LitCount(level.CurrentZone, level.CanResetZone());
        for (int i = 0; i < zones && _grid is not null; i++)
        {
            var item = BuildItem(_grid.Node, i);
            item.Set(i < lit, level.CurrentZone == i + 1, width);
            Items.Add(item);
        }
        if (_grid is not null)
        {
            _grid.CellWidth = zones > 0 ? (layout - margin) / zones : 0;
            _grid.Node.LocalPosition = new Vector3(-(layout - margin) / 2f + _grid.CellWidth / 2f, _grid.Node.LocalPosition.Y, 0);
            _grid.Reposition();
        }
        PickHead(level.Data.LocationWorldMapIcon);
    }

    /// <summary>The head whose name is the level's map icon; without one the group's last head; shown alone.</summary>
    public void PickHead(string icon)
    {
        _currentRole = null;
        if (headGroup is null || headGroup.Children.Count == 0) return;
        SceneNode? pick = null;
        foreach (var c in headGroup.Children)
            if (c.Name == icon) { pick = c; break; }
        pick ??= headGroup.Children[^1];
        _currentRole = pick.GetComponent<UiSprite>();
        foreach (var c in headGroup.Children) LevelScreenParts.SetActive(c, ReferenceEquals(c, pick));
    }

    /// <summary>Opens the quest popup on its level-progress panel.</summary>
    public void ShowLevelProgressPanel()
    {
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        hud.ShowTaskInterface();
        if (PopupManager.Instance?.GetPopup()?.Popup is TaskPopup popup) popup.ChangePanel();
    }

    private static Component_Vitr_LevelProgressItem BuildItem(SceneNode grid, int index)
    {
        var n = new SceneNode("Zone_" + (index + 1).ToString("00", CultureInfo.InvariantCulture), grid);
        var item = n.AddComponent<Component_Vitr_LevelProgressItem>();
        item.levelItem = DialogTemplates.Sprite(n, "Bar_Frame", Vector3.Zero, 60, 34, SpriteType.Sliced, 2);
        var lit = DialogTemplates.Sprite(n, "Bar_FillGold", Vector3.Zero, 60, 34, SpriteType.Sliced, 3);
        lit.Node.Name = "Highlight";
        item._hightlight = lit.Node;
        var glow = new SceneNode("Effects", n);
        var fill = DialogTemplates.Sprite(glow, "Bar_Fill", Vector3.Zero, 60, 34, SpriteType.Sliced, 3);
        fill.Color = new Color(0.55f, 0.9f, 1f, 1);
        var pulse = glow.AddComponent<UiTweenAlpha>();
        pulse.From = 1; pulse.To = 0.45f; pulse.Duration = 0.8f; pulse.Style = TweenStyle.PingPong;
        item.effects = glow;
        return item;
    }

    /// <summary>The strip's widgets under the parent, 600 wide.</summary>
    internal static Component_Vitr_LevelProgress Build(SceneNode parent, Vector3 pos, Action onClick)
    {
        const int w = 600;
        var n = new SceneNode("LevelProgress", parent) { LocalPosition = pos };
        var strip = n.AddComponent<Component_Vitr_LevelProgress>();
        var back = DialogTemplates.Sprite(n, "Panel_Blue", Vector3.Zero, w, 120, SpriteType.Sliced, 0);
        back.Node.Name = "Layout";
        strip._layoutShouldCount = back;
        back.Node.AddComponent<UiCollider>();
        back.Node.AddComponent<UiButton>().OnClick.Add(onClick);
        strip._title = DialogTemplates.Label(n, "Title", 32, DialogTemplates.Ink, new Vector3(-30, 28, 0), w - 140, 44);
        strip._title.Overflow = LabelOverflow.ShrinkContent;
        strip._grid = LevelScreenParts.Grid(n, "Grid", new Vector3(0, -22, 0), 60, 40);
        strip._grid.Pivot = Pivot.Left;
        strip._grid.Sorting = GridSorting.Alphabetic;
        strip.headGroup = new SceneNode("HeadGroup", n) { LocalPosition = new Vector3(w / 2f + 10, 0, 0) };
        foreach (var (name, sprite) in Heads)
        {
            var head = DialogTemplates.Sprite(strip.headGroup, sprite, Vector3.Zero, 120, 120, SpriteType.Simple, 4);
            head.Node.Name = name;
        }
        return strip;
    }

    /// <summary>The head pictures by map icon; the last one stands for any other level.</summary>
    private static readonly (string Name, string Sprite)[] Heads =
    [
        ("MapIcon_Meadow", LevelScreenArt.RoleSprite("Guide_task3")),
        ("MapIcon_Rocks", LevelScreenArt.RoleSprite("Guide_task6")),
        ("MapIcon_Default", LevelScreenArt.RoleSprite("Guide_task1")),
    ];
}

/// <summary>
/// The challenge clock's read-out on the HUD: the bar of time left, the time as text (or "paused"), the buy-time
/// plus and, below a quarter of the time, a swollen, shaking clock. The clock calls <see cref="SetTimerValue"/> each frame.
/// </summary>
public sealed class Component_Vitr_LevelTimer : Component
{
    public const float WarnFraction = 0.25f, WarnScale = 1.5f, ShakeUnits = 5;
    public const string PausedTerm = "Script/Paused";

    public SceneNode? PlusButtonTransform, ClockTransform;
    public UiLabel? TimerLabel;
    public UiProgressBar? Slider;
    public Vector3 initialClockPosition;
    public float shakeFrequency = 60, shakeAmplitude = 15;
    public bool isBuyTimeActive;

    /// <summary>Whether the clock is shaking now (below a quarter of the time).</summary>
    public bool IsWarning { get; private set; }

    private Vector3 targetScale = Vector3.One;
    private float scaleSpeed = 1;

    protected override void Start()
    {
        if (ClockTransform is not null) initialClockPosition = ClockTransform.LocalPosition;
    }

    public void SetTimerValue(float currentTimeInSeconds, float totalTimeInSeconds, bool isPaused)
    {
        float fraction = totalTimeInSeconds > 0 ? Math.Clamp(currentTimeInSeconds / totalTimeInSeconds, 0, 1) : 0;
        if (Slider is not null && Slider.Value != fraction) Slider.Value = fraction;
        LevelScreenParts.SetActive(PlusButtonTransform, true);
        isBuyTimeActive = true;
        IsWarning = fraction < WarnFraction;
        if (IsWarning)
        {
            ScaleTo(WarnScale, 1f);
            if (ClockTransform is not null)
                ClockTransform.LocalPosition = initialClockPosition + new Vector3(ShakeUnits * MathF.Sin(shakeFrequency * Time.Seconds), 0, 0);
        }
        else ScaleTo(1, 0.5f);
        // The clock calls every frame: its text is made again only when the whole second or the pause changes.
        long second = isPaused ? -2 : (long)MathF.Floor(Math.Max(currentTimeInSeconds, 0));
        if (TimerLabel is not null && second != shownSecond)
        {
            shownSecond = second;
            string text = isPaused ? LevelScreenParts.Text(PausedTerm, "Paused") : FormatTimeSpan(Math.Max(currentTimeInSeconds, 0));
            if (TimerLabel.Text != text) TimerLabel.Text = text;
        }
    }

    private long shownSecond = -1;

    private void ScaleTo(float scale, float seconds)
    {
        targetScale = new Vector3(scale, scale, 1);
        scaleSpeed = seconds > 0 ? Math.Abs(WarnScale - 1) / seconds : float.MaxValue;
    }

    protected override void Update()
    {
        if (ClockTransform is null) return;
        var s = ClockTransform.LocalScale;
        if (s == targetScale) return;
        float step = scaleSpeed * Time.DeltaTime;
        float x = s.X < targetScale.X ? Math.Min(targetScale.X, s.X + step) : Math.Max(targetScale.X, s.X - step);
        ClockTransform.LocalScale = new Vector3(x, x, 1);
    }

    /// <summary>The time as the clock shows it: "45s" under a minute, else whole minutes (hours counted in) and seconds.</summary>
    public static string FormatTimeSpan(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        int minutes = (int)span.TotalMinutes;
        return minutes < 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}s", span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}m {1}s", minutes, span.Seconds);
    }

    public static string FormatTimeSpan(float seconds) =>
        FormatTimeSpan(float.IsFinite(seconds) ? TimeSpan.FromSeconds(Math.Floor(Math.Clamp(seconds, 0, 1e7f))) : TimeSpan.Zero);

    public void OnTimerClicked()
    {
        if (isBuyTimeActive) InLevel_UIEventHandler.Current?.ShowBuyMoreTime();
    }

    public void PlayGuideAnimator()
    {
        targetScale = new Vector3(1.2f, 1.2f, 1);
        scaleSpeed = 0.2f;
    }

    /// <summary>The read-out under the parent: a clock, the bar with the time on it, the plus.</summary>
    internal static Component_Vitr_LevelTimer Build(SceneNode parent, Vector3 pos)
    {
        var n = new SceneNode("LevelTimer", parent) { LocalPosition = pos };
        var timer = n.AddComponent<Component_Vitr_LevelTimer>();
        var bar = new SceneNode("Slider", n) { LocalPosition = new Vector3(40, 0, 0) };
        var back = DialogTemplates.Sprite(bar, "Bar_Frame", Vector3.Zero, 320, 64, SpriteType.Sliced, 1);
        var fill = DialogTemplates.Sprite(bar, "Bar_Fill", Vector3.Zero, 320, 64, SpriteType.Sliced, 2);
        timer.Slider = bar.AddComponent<UiProgressBar>();
        timer.Slider.Background = back; timer.Slider.Foreground = fill;
        timer.TimerLabel = LevelScreenParts.CountLabel(bar, "TimerLabel", 38, new Vector3(10, 2, 0), 280, 56, 4);
        var clock = new SceneNode("Clock", n) { LocalPosition = new Vector3(-140, 0, 0) };
        DialogTemplates.Sprite(clock, LevelScreenArt.ClockSprite, Vector3.Zero, 110, 110, SpriteType.Simple, 5);
        timer.ClockTransform = clock;
        var plus = new SceneNode("Plus", n) { LocalPosition = new Vector3(230, 0, 0) };
        DialogTemplates.Sprite(plus, "Button_Green", Vector3.Zero, 76, 76, SpriteType.Sliced, 3);
        DialogTemplates.Sprite(plus, "Icon_Plus", Vector3.Zero, 56, 56, SpriteType.Simple, 4);
        plus.AddComponent<UiCollider>();
        plus.AddComponent<UiButton>().OnClick.Add(timer.OnTimerClicked);
        timer.PlusButtonTransform = plus;
        plus.SetActive(false);
        return timer;
    }
}

/// <summary>
/// What the player must make to win the level: the win object, how many, and its name; what merges into it; that
/// it goes on the keyhole when one waits for it; and a find button that points at it or at the pieces that make it.
/// </summary>
public sealed class Component_ToWinPanel : Popup
{
    public const string Template = "ToWin_InfoPanel";
    public const string NoObjectiveMessage = "To Win info panel trying to show, but this level has no win objective.";

    public Component_Vitr_DrawnObjectIcon? m_drawnIcon_winObject, m_drawnIcon_recipe;
    public UiLabel? m_label_count, m_label_objectName, Header, m_label_recipe, m_label_howTo;
    public SceneNode? m_recipeRow;
    public UiButton? m_findButton;
    public bool m_initialized;
    public ControlPopupAnimation? OpenAnimation;

    public override void Init(PopupDefinition definition)
    {
        BouncingArrow.Disable(HelpArrowTypeID.LevelWinGoal);
        LevelScreenParts.DestroyChildren(m_drawnIcon_winObject?.Node);
        m_initialized = false;
        if (!TryInit()) return;
        base.Init(definition);
        LevelScreenParts.PlayOpen(OpenAnimation, 0.2f);
    }

    /// <summary>Fills the panel once; a level without a win object hides it and says so.</summary>
    public bool TryInit()
    {
        if (m_initialized) return true;
        if (Game.CurrentLevel?.Data is not { HasWinCondition: true } data)
        {
            GuiManager.ErrorMessage(NoObjectiveMessage);
            Hide(true, true, true, true, false, true);
            return false;
        }
        m_initialized = true;
        if (Header is not null) Header.Text = LevelScreenParts.Text("Dialogs/ToWin_Title", "To win");
        var icon = DrawnObject.CreateIcon_ForVitr(data.LevelCompletion_BlueprintName, m_drawnIcon_winObject, true);
        // Beings face the other way here, towards the text.
        if (icon is { IsAMonster: true } && icon.Node.LocalScale.X > 0)
            icon.Node.LocalScale = new Vector3(-icon.Node.LocalScale.X, icon.Node.LocalScale.Y, icon.Node.LocalScale.Z);
        if (m_label_count is not null) m_label_count.Text = data.LevelCompletion_BlueprintAmount.ToString(CultureInfo.InvariantCulture);
        if (m_label_objectName is not null) m_label_objectName.Text = ShopUnlocks.GetDefsName(data.LevelCompletion_BlueprintName);
        if (m_label_howTo is not null) m_label_howTo.Text = HowTo(data);
        var from = KeyFinder.MadeFrom(data.LevelCompletion_BlueprintName);
        LevelScreenParts.SetActive(m_recipeRow, from is not null);
        if (from is not null)
        {
            if (m_label_recipe is not null)
                m_label_recipe.Text = LevelScreenParts.Format("Dialogs/ToWin_MadeFrom", "Merge {0} × {1} to make one.", KeyFinder.k_piecesPerMerge, from.Name);
            if (m_drawnIcon_recipe is not null && m_drawnIcon_recipe.BlueprintNameOfDrawnObject != from.BlueprintName)
            {
                LevelScreenParts.DestroyChildren(m_drawnIcon_recipe.Node);
                DrawnObject.CreateArtIcon_ForVitr(from.BlueprintName, m_drawnIcon_recipe, false);
            }
        }
        return true;
    }

    /// <summary>Whether a keyhole on the board waits for the level's win object.</summary>
    public static bool KeyholeWaitsFor(LevelData data) =>
        CloudDungeon.FirstLockedKeyName() is { } key && key == data.LevelCompletion_BlueprintName;

    /// <summary>What the player does with the win object: put it on the keyhole, or just make it.</summary>
    public static string HowTo(LevelData data) => KeyholeWaitsFor(data)
        ? LevelScreenParts.Text("Dialogs/ToWin_PlaceOnKeyhole", "Place it on the keyhole to win.")
        : LevelScreenParts.Text("Dialogs/ToWin_MakeIt", "Make it to win.");

    /// <summary>One line for the goal panel: "To win: place 1 Glowcup on the keyhole" (or make it).</summary>
    public static string WinText(LevelData data)
    {
        string name = ShopUnlocks.GetDefsName(data.LevelCompletion_BlueprintName);
        int count = data.LevelCompletion_BlueprintAmount;
        return KeyholeWaitsFor(data)
            ? LevelScreenParts.Format("Dialogs/ToWin_LinePlace", "To win: place {0} {1} on the keyhole.", count, name)
            : LevelScreenParts.Format("Dialogs/ToWin_LineMake", "To win: make {0} {1}.", count, name);
    }

    /// <summary>The find button: the panel goes and the player is shown the win object, or what merges into it.</summary>
    public void ClickFind()
    {
        string target = Game.CurrentLevel?.Data.LevelCompletion_BlueprintName ?? "";
        HideAsClosed();
        KeyFinder.Find(target);
    }

    public static void RegisterTemplate() => Templates.Register(Template, Build);

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_ToWinPanel>(b);
        int w = 900, h = 800;
        var window = DialogTemplates.Window(b.Node, w, h, out popup.OpenAnimation);
        popup.Header = DialogTemplates.Title(window, w, h);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.HideAsClosed);
        DialogTemplates.Sprite(window, "Fx_Sparkle", new Vector3(-200, 120, 0), 300, 300, SpriteType.Simple, 1).Color = new Color(1, 0.9f, 0.5f, 0.6f);
        popup.m_drawnIcon_winObject = LevelScreenParts.IconHolder(window, "WinObject", new Vector3(-200, 120, 0), 220);
        popup.m_label_count = DialogTemplates.Label(window, "Count", 96, DialogTemplates.Ink, new Vector3(140, 170, 0), 360, 120);
        popup.m_label_objectName = DialogTemplates.Label(window, "ObjectName", 44, DialogTemplates.Ink, new Vector3(140, 60, 0), 420, 100);
        popup.m_label_objectName.Overflow = LabelOverflow.ShrinkContent;

        var recipe = popup.m_recipeRow = new SceneNode("Recipe", window) { LocalPosition = new Vector3(0, -90, 0) };
        DialogTemplates.Sprite(recipe, "Panel", Vector3.Zero, w - 140, 120, SpriteType.Sliced, 1).Color = new Color(0.93f, 0.86f, 0.7f, 1f);
        popup.m_drawnIcon_recipe = LevelScreenParts.IconHolder(recipe, "RecipeIcon", new Vector3(-(w - 140) / 2f + 70, 0, 0), 120);
        // One line, shrunk to fit rather than wrapped.
        popup.m_label_recipe = DialogTemplates.Label(recipe, "Text", 40, DialogTemplates.Ink, new Vector3(50, 0, 0), w - 280, 56);
        popup.m_label_recipe.Overflow = LabelOverflow.ShrinkContent;
        popup.m_label_howTo = DialogTemplates.Label(window, "HowTo", 40, DialogTemplates.Ink, new Vector3(0, -190, 0), w - 140, 70);
        popup.m_label_howTo.Overflow = LabelOverflow.ShrinkContent;

        var find = popup.m_findButton = DialogTemplates.Button(window, "FindButton", "Button_Green", new Vector3(0, -h / 2f + 95, 0), 400, 124, out var caption);
        caption.Text = LevelScreenParts.Text("Dialogs/FindBtn", "Find");
        find.OnClick.Add(popup.ClickFind);
    }
}
