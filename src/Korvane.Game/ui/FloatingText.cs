using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

public enum TextTypeID { Text = 0, LocKey = 1 }
public enum TextAppearLocationID { Above = 0, Below = 1, Left = 2, Right = 3, OverlapObject = 4 }
public enum InfoTextColour { Blue = 0, Green = 1, Red = 2, GuideTip = 3 }

/// <summary>
/// A short text over the board: it pops to its size, rises with a little drift and tilt for two seconds, may glide
/// to a HUD element at the end, squashes flat and goes. The creators pick the template, motion and size by use.
/// </summary>
public sealed class FloatingText : Component
{
    public const float k_secondsToLive = 2f;
    public const float k_lifetime = k_secondsToLive;
    public const float k_scaleOutTime = 0.15f;
    public const float k_maxPointsPossible = 525000f;
    public static readonly float k_log3MaxPoints = MathF.Log(k_maxPointsPossible, 3);
    public const float k_maxScaleIncreasePointsText = 2f;
    public const float k_maxRavoviduPower = 4200f;
    public static readonly float k_log3MaxRavoviduPower = MathF.Log(k_maxRavoviduPower, 3);
    public const float k_maxScaleIncreaseRavoviduPower = 3f;

    public const string k_ravoviduPowerUpBlueprint = "FloatingTextPro_RavoviduPower_Up";
    public const string EngagementEventTemplate = "FloatingTextPro_EngagementEventCurrency";
    public const string GuideTipTemplate = "FloatingTextPro_GuideTip";
    public const string InfoTemplatePrefix = "FloatingTextPro_InfoNormal_";

    private static readonly string[] s_infoTemplateNames = Enum.GetValues<InfoTextColour>().Select(c => InfoTemplatePrefix + c).ToArray();

    /// <summary>The template of an info text of <paramref name="colour"/>, its name made once (not at each text).</summary>
    public static string InfoTemplateName(InfoTextColour colour) =>
        (uint)colour < (uint)s_infoTemplateNames.Length ? s_infoTemplateNames[(int)colour] : InfoTemplatePrefix + colour;

    public static readonly string[] K_CELEBRATION_TEXT_KEYS =
        ["Misc/Combo_3B", "Misc/Combo_3C", "Misc/Combo_4B", "Misc/Combo_4C", "Misc/Combo_5B", "Misc/Combo_6B", "Misc/Combo_8A", "Misc/Combo_8C"];

    private static long _muteUntil;
    public static Action<Vector3>? Event_RavoviduPower;
    public static bool IsRavoviduPower;
    private static readonly Dictionary<string, SceneNode> _floatingTextPool = new();

    private Timer m_lifetime = new(k_secondsToLive);
    private bool m_startedScaleOut, m_initialized;
    public bool fakeInitalized;
    private SceneNode? _UITarget;
    private float _additionalTravelTime;
    private Action? _callback;
    private bool m_ended;

    /// <summary>The text shown.</summary>
    public string Text = "";
    public float Grow { get; private set; }
    public float TimeLeft => m_lifetime.m_timeLeft;

    /// <summary>Clears the shared state between runs.</summary>
    public static void ResetStatics()
    {
        _muteUntil = 0;
        Event_RavoviduPower = null;
        IsRavoviduPower = false;
        _floatingTextPool.Clear();
        _stacked.Clear();
        Array.Clear(s_infoAhead);
    }

    private static long NowSeconds => Clock.UtcNow.ToUnixTimeSeconds();

    /// <summary>Matched-points texts are skipped for the next whole seconds.</summary>
    public static void MuteFor(float seconds) => _muteUntil = NowSeconds + (long)seconds;

    public static bool IsMuted => NowSeconds < _muteUntil;

    // ------------------------------------------------------------------ sizes

    public static float PowerGrow(float amount) => MathF.Log(MathF.Max(1, amount), 3) / k_log3MaxRavoviduPower * k_maxScaleIncreaseRavoviduPower + 1;
    public static float PointsGrow(float points) => MathF.Log(MathF.Max(1, points), 3) / k_log3MaxPoints * k_maxScaleIncreasePointsText + 1;
    public static float MatchedPointsGrow(float points) => PointsGrow(points) * 0.85f;

    // ------------------------------------------------------------------ creators

    public static FloatingText? Create(string text, TextTypeID type, string template, Vector3 position, float rise, float drift, float tilt, float grow,
        bool addTextToggler, bool firstShow)
    {
        FloatingTextTemplates.EnsureRegistered();
        var node = Globals.CreateFromBlueprintAt(template, position);
        if (node is not null && addTextToggler && node.GetComponentInChildren<TextRenderer>(true) is null)
        {
            GuiManager.ErrorMessage("Could not get a Localization_TextObjectToggler in FloatingText::CreateInfoText(): " + text + ". It needs one.");
            SceneNode.DestroyImmediate(node);
            return null;
        }
        if (node is not null && firstShow)
        {
            var renderers = new List<Renderer>();
            node.GetComponentsInChildren(renderers, true);
            foreach (var r in renderers) r.SortingOrder = 4000;
        }
        return Finish(node, text, type, position, rise, drift, tilt, grow, bottomAtPosition: true);
    }

    public static FloatingText? CreateOverheadSpeech(string text, string template, Vector3 position, SceneNode? attachTo)
    {
        var t = Create(text, TextTypeID.Text, template, position, 0.25f, 0.1f, 2, 1, false, false);
        if (t is not null && attachTo.IsAlive()) t.Node.SetParent(attachTo, true);
        return t;
    }

    public static FloatingText? CreateChainText(string term, int chainCount, Vector3 position)
    {
        var list = FloatingTextManager.ChainTextBlueprints;
        if (list.Length == 0) return null;
        return Create(term, TextTypeID.LocKey, list[Math.Clamp(chainCount, 0, list.Length - 1)], position, 1.5f, 0.2f, 22, 1.2f, false, false);
    }

    public static FloatingText? CreateCelebrationText(Vector3 position)
    {
        var list = FloatingTextManager.ChainTextBlueprints;
        if (list.Length == 0) return null;
        var term = K_CELEBRATION_TEXT_KEYS[Globals.RandomInt(0, K_CELEBRATION_TEXT_KEYS.Length - 1)];
        return Create(term, TextTypeID.LocKey, list[Globals.RandomInt(0, list.Length - 1)], position, 1.5f, 0.2f, 22, 1.2f, false, false);
    }

    public static FloatingText? CreateRavoviduPowerUp(DrawnObject? owner) =>
        owner is null ? null : CreateRavoviduPowerUp(owner, owner.Definition?.RavoviduPower ?? 0);

    public static FloatingText? CreateRavoviduPowerUp(DrawnObject? owner, int amount)
    {
        if (owner is null || owner.IsDestroyed || !owner.Node.IsAlive()) return null;
        return Create("+" + amount.ToString(CultureInfo.InvariantCulture), TextTypeID.Text, k_ravoviduPowerUpBlueprint, owner.Node.Position, 1, 0.1f, 0, PowerGrow(amount), false, false);
    }

    public static FloatingText? CreateRavoviduPowerUpAtLocation(Vector3 location, int deltaToShow, Action<Vector3>? ravoviduPowerCallBack, bool isRavoviduPower)
    {
        IsRavoviduPower = isRavoviduPower;
        Event_RavoviduPower = ravoviduPowerCallBack;
        return Create("+" + deltaToShow.ToString(CultureInfo.InvariantCulture), TextTypeID.Text, k_ravoviduPowerUpBlueprint, location, 1, 0.1f, 0, PowerGrow(deltaToShow), false, false);
    }

    public static FloatingText? CreateEventCurrencyAtLocation(Vector3 position, int delta, string templateForEvent)
    {
        FloatingTextTemplates.EnsureRegistered();
        var template = BlueprintDB.BlueprintExists(templateForEvent) ? templateForEvent : EngagementEventTemplate;
        return Create("+" + delta.ToString(CultureInfo.InvariantCulture), TextTypeID.Text, template, position, 1, 0.1f, 0, 1.5f, false, false);
    }

    public static FloatingText? CreateCurrencyFloatingText(string text, CurrencyID currency, Vector3 position, int itemLevel)
    {
        FloatingTextTemplates.EnsureRegistered();
        var template = FloatingTextManager.GetCurrencyFloatingText(currency);
        if (template is null) return null;
        return Create(text, TextTypeID.Text, template.Name, position, 0.5f, 0.1f, 6, (itemLevel - 1) * 0.2f + 1, true, false);
    }

    public static FloatingText? CreateBonusPointsText(string text, int points, string template, Vector3 position, int itemLevel)
    {
        _ = itemLevel;
        return Create(text, TextTypeID.Text, template, position, 0.5f, 0.1f, 6, PointsGrow(points), false, false);
    }

    public static FloatingText? CreateObjectMatchedPointsText(int points, string template, DrawnObject? overObject)
    {
        if (IsMuted || overObject is null || !overObject.Node.IsAlive()) return null;
        float g = MatchedPointsGrow(points);
        var b = Globals.GetTotalBounds(overObject.Node);
        var at = new Vector3(b.Center.X, b.Max.Y, overObject.Node.Position.Z);
        return Create("+" + points.ToString(CultureInfo.InvariantCulture), TextTypeID.Text, template, at, Globals.Random(0.5f, MathF.Max(0.5f, g / 2)), g / 2, 6, g, false, false);
    }

    public static FloatingText? CreateDeathHealedPointsText(int points, string template, Vector3 position) =>
        Create("+" + points.ToString(CultureInfo.InvariantCulture), TextTypeID.Text, template, position, Globals.Random(0.5f, 1f), 0.5f, 6, 1, false, false);

    public static FloatingText? CreateInfoText(string text, InfoTextColour colour, SceneNode? showOver) =>
        CreateInfoText(text, colour, showOver, TextAppearLocationID.Above);

    public static FloatingText? CreateInfoText(string text, InfoTextColour colour, SceneNode? showOver, TextAppearLocationID appearLocation) =>
        CreateInfoText(text, colour, showOver, false, false, false, false, appearLocation);

    public static FloatingText? CreateInfoText(string text, InfoTextColour colour, SceneNode? showOver, bool parentToObject, bool moveX, bool moveY, bool rotate,
        TextAppearLocationID appearLocation)
    {
        FloatingTextTemplates.EnsureRegistered();
        SceneNode? node;
        FloatingText? made = null;
        if (colour == InfoTextColour.GuideTip)
        {
            if (_floatingTextPool.TryGetValue(GuideTipTemplate, out var pooled) && !pooled.IsAlive()) _floatingTextPool.Remove(GuideTipTemplate);
            if (!_floatingTextPool.TryGetValue(GuideTipTemplate, out node))
            {
                node = Globals.CreateFromBlueprintAt(GuideTipTemplate, Vector3.Zero);
                if (node is not null) _floatingTextPool[GuideTipTemplate] = node;
            }
            else
            {
                node.SetActive(true);
                foreach (var old in node.GetComponents<FloatingText>()) SceneNode.DestroyImmediate(old);
            }
        }
        else node = TakeInfoTextAhead(colour, out made) ?? Globals.CreateFromBlueprintAt(InfoTemplateName(colour), Vector3.Zero);
        if (node is null)
        {
            GuiManager.ErrorMessage("Could not instantiate EasyText from FloatingText::CreateInfoText(): " + colour);
            return null;
        }
        var label = node.GetComponentInChildren<TextRenderer>(true);
        if (label is null)
        {
            GuiManager.ErrorMessage("Could not get a Localization_TextObjectToggler in FloatingText::CreateInfoText(): " + text + ". It needs one.");
            SceneNode.DestroyImmediate(node);
            return null;
        }
        label.Text = text;
        var at = InfoPosition(showOver, label, appearLocation);
        float rise = moveY ? Globals.Random(0.5f, 1f) : 0.2f;
        if (!parentToObject && appearLocation == TextAppearLocationID.Above) at = ClearOfFogLabels(at, showOver, label, rise);
        if (parentToObject && showOver.IsAlive()) node.SetParent(showOver, true);
        return Finish(node, text, TextTypeID.Text, at, rise, moveX ? 0.5f : 0, rotate ? 6 : 0, 1, bottomAtPosition: false,
            stack: !parentToObject, made: made);
    }

    // An info text of each colour made ahead under a place's loading screen, hidden, its text component added and not
    // yet awake: the next info text of the colour takes it rather than building its node and laying it out anew.
    private static readonly SceneNode?[] s_infoAhead = new SceneNode?[4];
    // The engine they were made in: one left by an engine that stopped is not taken.
    private static Engine? s_infoAheadEngine;

    /// <summary>
    /// Makes the info text of <paramref name="colour"/> ahead, hidden, laid out with each of <paramref name="others"/>
    /// and then <paramref name="longest"/>, its room for drawing made: the next info text of the colour in this place is this node, shown as a new one.
    /// Not for the guide's tips, which keep a node of their own.
    /// </summary>
    public static bool MakeInfoTextAhead(InfoTextColour colour, string longest, IReadOnlyList<string>? others = null)
    {
        if (colour == InfoTextColour.GuideTip || (uint)colour >= (uint)s_infoAhead.Length) return false;
        FloatingTextTemplates.EnsureRegistered();
        DropInfoTextAhead(colour);
        var node = Globals.CreateFromBlueprintAt(InfoTemplateName(colour), Vector3.Zero);
        if (node is null) return false;
        if (node.GetComponentInChildren<TextRenderer>(true) is not { } label)
        {
            SceneNode.DestroyImmediate(node);
            return false;
        }
        // Every text it may show is laid out once, so each one's glyphs are drawn; the longest last, its room made.
        if (others is not null)
            foreach (var text in others)
            {
                label.Text = text;
                _ = label.Layout;
            }
        label.Text = longest;
        label.MakeRoomForDraw();
        node.SetActive(false);
        // Added to the hidden node, it wakes as the text is shown, as one added then would.
        node.AddComponent<FloatingText>();
        // And the list of texts rising over the board has room for it and a few more.
        _stacked.EnsureCapacity(_stacked.Count + 4);
        s_infoAhead[(int)colour] = node;
        s_infoAheadEngine = Engine.Current;
        return true;
    }

    /// <summary>The info text of the colour made ahead that waits in this place, or null.</summary>
    public static SceneNode? InfoTextAhead(InfoTextColour colour) =>
        (uint)colour < (uint)s_infoAhead.Length && s_infoAhead[(int)colour] is { } n && n.IsAlive() && AheadOfThisEngine ? n : null;

    private static bool AheadOfThisEngine => Engine.IsRunning && ReferenceEquals(Engine.Current, s_infoAheadEngine);

    private static void DropInfoTextAhead(InfoTextColour colour)
    {
        if (s_infoAhead[(int)colour] is { } old && old.IsAlive() && AheadOfThisEngine) SceneNode.DestroyImmediate(old);
        s_infoAhead[(int)colour] = null;
    }

    private static SceneNode? TakeInfoTextAhead(InfoTextColour colour, out FloatingText? made)
    {
        made = null;
        if ((uint)colour >= (uint)s_infoAhead.Length || s_infoAhead[(int)colour] is not { } node) return null;
        s_infoAhead[(int)colour] = null;
        if (!node.IsAlive() || !AheadOfThisEngine || node.GetComponent<FloatingText>() is not { m_initialized: false, IsDestroyed: false } ft) return null;
        node.SetAsLastSibling();
        node.SetActive(true);
        made = ft;
        return node;
    }

    /// <summary>World units between two info texts that came at once and were stacked.</summary>
    public const float StackGap = 0.05f;

    // Info texts still rising over the board, each with the whole way it takes (start to top, drift either side).
    private static readonly List<FloatingText> _stacked = new();
    private RectF m_way;

    /// <summary>
    /// Where an info text starts so that its whole way keeps clear of the ways of the info texts still rising (two
    /// discoveries at once, a pack and what it dropped): over the highest one it runs into, or under the lowest where
    /// over would run under the HUD's top strip. A text that finds no room either way keeps the place it was given.
    /// </summary>
    private static Vector3 ClearOfRisingTexts(SceneNode node, TextRenderer label, Vector3 at, float rise, float drift)
    {
        for (int i = _stacked.Count - 1; i >= 0; i--)
            if (!_stacked[i].Node.IsAlive() || _stacked[i].m_ended) _stacked.RemoveAt(i);
        if (_stacked.Count == 0) return at;
        var b = label.Bounds;
        var lo = new Vector2(b.Min.X - node.Position.X - drift, b.Min.Y - node.Position.Y);
        var hi = new Vector2(b.Max.X - node.Position.X + drift, b.Max.Y - node.Position.Y + MathF.Max(0, rise));
        if (!(hi.X > lo.X) || !(hi.Y > lo.Y)) return at;
        var up = Stacked(at, lo, hi, upward: true);
        float top = global::Korvane.Engine.Camera.Main is { } cam && cam.PixelRect.Height > 0 ? HudSafeArea.FreeView(cam).YMax : float.PositiveInfinity;
        if (Way(up, lo, hi).YMax <= top) return up;
        return Stacked(at, lo, hi, upward: false);

        static RectF Way(Vector3 p, Vector2 lo, Vector2 hi) => RectF.FromMinMax(new Vector2(p.X, p.Y) + lo, new Vector2(p.X, p.Y) + hi);
        static Vector3 Stacked(Vector3 p, Vector2 lo, Vector2 hi, bool upward)
        {
            // Each pass moves past every way it still runs into; as many passes as texts settle any order.
            for (int pass = 0; pass <= _stacked.Count; pass++)
            {
                bool moved = false;
                for (int i = 0; i < _stacked.Count; i++)
                {
                    var w = _stacked[i].m_way;
                    if (!Way(p, lo, hi).Overlaps(w)) continue;
                    p = new Vector3(p.X, upward ? w.YMax + StackGap - lo.Y : w.YMin - StackGap - hi.Y, p.Z);
                    moved = true;
                }
                if (!moved) break;
            }
            return p;
        }
    }

    /// <summary>World units between a text moved off a fog label and the label.</summary>
    public const float FogLabelGap = 0.1f;

    /// <summary>
    /// An info text over an object where a fog label stands (the object at the fog's edge, the label over it): the
    /// text gives way, under the object when that is clear of the labels, else over the label it ran into; both stay
    /// readable. Its whole way up is kept clear, at the size it will read at.
    /// </summary>
    private static Vector3 ClearOfFogLabels(Vector3 at, SceneNode? over, TextRenderer label, float rise)
    {
        if (!over.IsAlive()) return at;
        var size = label.Bounds.Size * ReadableGrow(label, 1);
        RectF Way(Vector3 p) => new(p.X - size.X / 2, p.Y - size.Y / 2, size.X, size.Y + rise);
        if (FogLabelLayout.LabelRunningInto(Way(at)) is not { } fog) return at;
        var b = Globals.GetTotalBounds(over!);
        var under = new Vector3(at.X, b.Min.Y - size.Y / 2 - rise, at.Z);
        if (FogLabelLayout.LabelRunningInto(Way(under)) is null) return under;
        return new Vector3(at.X, fog.YMax + FogLabelGap + size.Y / 2, at.Z);
    }

    private static Vector3 InfoPosition(SceneNode? over, TextRenderer label, TextAppearLocationID where)
    {
        if (!over.IsAlive()) return Vector3.Zero;
        var b = Globals.GetTotalBounds(over!);
        var t = label.Bounds;
        var p = over!.Position;
        return where switch
        {
            TextAppearLocationID.Left => new Vector3(b.Min.X - t.Size.X / 2, p.Y, p.Z),
            TextAppearLocationID.Right => new Vector3(b.Max.X + t.Size.X / 2, p.Y, p.Z),
            TextAppearLocationID.Above => new Vector3(p.X, b.Max.Y + t.Size.Y / 2, p.Z),
            TextAppearLocationID.Below => new Vector3(p.X, b.Min.Y - t.Size.Y / 2, p.Z),
            _ => p,
        };
    }

    /// <summary>
    /// Slides a text made by <see cref="CreateFakeFloatText"/> (before it starts to rise) just far enough that its box
    /// stays inside <paramref name="free"/> (the part of the view the HUD leaves free) from its start to the top of its
    /// rise: sideways when it would run under a side strip, down when its rise would end under the top strip.
    /// </summary>
    public void KeepInside(RectF free)
    {
        if (Node.GetComponentInChildren<TextRenderer>(true) is not { } label) return;
        var b = label.Bounds;
        float dx = 0, dy = 0;
        if (b.Size.X <= free.Width)
        {
            if (b.Min.X < free.X) dx = free.X - b.Min.X;
            else if (b.Max.X > free.XMax) dx = free.XMax - b.Max.X;
        }
        if (b.Max.Y + FakeRise > free.YMax) dy = Math.Max(free.YMax - FakeRise - b.Max.Y, free.Y - b.Min.Y);
        if (dx != 0 || dy != 0) Node.Position += new Vector3(dx, dy, 0);
    }

    /// <summary>How far a text that runs its own sequence rises.</summary>
    public const float FakeRise = 2f;

    /// <summary>A text that runs its own sequence: up 2 units over 1 s, then fades over 1 s, then goes.</summary>
    public static FloatingText? CreateFakeFloatText(string text, TextTypeID type, string template, Vector3 position, int customAnimationType)
    {
        _ = customAnimationType;
        FloatingTextTemplates.EnsureRegistered();
        var node = Globals.CreateFromBlueprintAt(template, position);
        if (node is null) return null;
        node.LocalScale = new Vector3(2, 2, 1);
        var label = node.GetComponentInChildren<TextRenderer>(true);
        if (label is null)
        {
            GuiManager.ErrorMessage("Could not get a Localization_TextObjectToggler component in FloatingText::Create(): " + text + ". It needs one.");
            SceneNode.DestroyImmediate(node);
            return null;
        }
        label.Pivot = new Vector2(0.5f, 0);
        label.Text = type == TextTypeID.LocKey ? ScriptLocalization.Get(text) : text;
        float grow = ReadableGrow(label, 2);
        node.LocalScale = new Vector3(grow, grow, 1);
        node.Position = KeptInView(node, label, node.Position, FakeRise, 0);
        var ft = node.AddComponent<FloatingText>();
        ft.fakeInitalized = true;
        ft.Text = label.Text;
        var seq = Tweens.Sequence();
        seq.Append(Tweens.MoveBy(node, new Vector3(0, FakeRise, 0), 1f, Space.World));
        var start = label.Color;
        seq.Append(Tweens.Value(1f, 0f, 1f, a => { if (!label.IsDestroyed) label.Color = new Color(start.R, start.G, start.B, a); }));
        seq.OnComplete(() => { if (node.IsAlive()) SceneNode.Destroy(node); });
        return ft;
    }

    private static FloatingText? Finish(SceneNode? node, string text, TextTypeID type, Vector3 position, float rise, float drift, float tilt, float grow, bool bottomAtPosition,
        bool stack = false, FloatingText? made = null)
    {
        if (node is null)
        {
            GuiManager.ErrorMessage("Could not instantiate Text from FloatingText::Create(): " + text);
            return null;
        }
        node.Position = position;
        var label = node.GetComponentInChildren<TextRenderer>(true);
        if (label is null)
        {
            GuiManager.ErrorMessage(type == TextTypeID.LocKey
                ? "Could not get a Localization_TextObjectToggler component in FloatingText::Create(): " + text + ". It needs one."
                : "Could not get a Glyphora component or  Localization_TextObjectToggler in FloatingText::Create(): " + text + ". It needs one.");
            SceneNode.DestroyImmediate(node);
            return null;
        }
        // The bottom of the text sits at the point: the label hangs from its lower edge.
        if (bottomAtPosition) label.Pivot = new Vector2(0.5f, 0);
        label.Text = type == TextTypeID.LocKey ? ScriptLocalization.Get(text) : text;
        var ft = made ?? node.AddComponent<FloatingText>();
        ft.Text = label.Text;
        float size = ReadableGrow(label, grow);
        // Measured at the size it reads at, as it starts.
        node.LocalScale = new Vector3(size, size, 1);
        node.Position = KeptInView(node, label, position, rise, drift);
        if (stack)
        {
            node.Position = ClearOfRisingTexts(node, label, node.Position, rise, drift);
            var b = label.Bounds;
            ft.m_way = RectF.FromMinMax(new Vector2(b.Min.X - drift, b.Min.Y), new Vector2(b.Max.X + drift, b.Max.Y + MathF.Max(0, rise)));
            _stacked.Add(ft);
        }
        ft.Begin(rise, drift, tilt, size);
        return ft;
    }

    /// <summary>
    /// Where a text over the board starts so that its whole way (its letters at the size they read at, from its start
    /// to where it has risen, with its drift either side) stays on the screen, clear of the HUD's bars and columns, and
    /// clear of the fog labels: slid in from the screen's edge or from under the HUD (a text over land out of view, and
    /// wholly out of it, is left with its land), then, where it would run into a label, put over the
    /// label or under it, whichever keeps it in view and clear. The text's node stands at <paramref name="at"/>, at its
    /// size, when asked.
    /// </summary>
    internal static Vector3 KeptInView(SceneNode node, TextRenderer label, Vector3 at, float rise, float drift)
    {
        if (global::Korvane.Engine.Camera.Main is not { } cam || cam.PixelRect.Height <= 0) return at;
        var b = label.Bounds;
        var lo = new Vector2(b.Min.X - node.Position.X - drift, b.Min.Y - node.Position.Y);
        var hi = new Vector2(b.Max.X - node.Position.X + drift, b.Max.Y - node.Position.Y + MathF.Max(0, rise));
        if (!(hi.X > lo.X) || !(hi.Y > lo.Y)) return at;
        var free = HudSafeArea.FreeView(cam);
        // A text over what the player sees, or reaching into the view, is read whole however far it must move; one over
        // land out of view stays with it, never half under the HUD.
        var view = cam.WorldView;
        var most = view.Contains(new Vector2(at.X, at.Y)) || Way(at, lo, hi).Overlaps(view) ? new Vector2(float.PositiveInfinity) : Vector2.Zero;
        var kept = In(at, lo, hi, free, most);
        if (FogLabelLayout.LabelRunningInto(Way(kept, lo, hi)) is not { } fog) return kept;
        var over = In(new Vector3(kept.X, fog.YMax + FogLabelGap - lo.Y, at.Z), lo, hi, free, most);
        if (FogLabelLayout.LabelRunningInto(Way(over, lo, hi)) is null) return over;
        var under = In(new Vector3(kept.X, fog.YMin - FogLabelGap - hi.Y, at.Z), lo, hi, free, most);
        if (FogLabelLayout.LabelRunningInto(Way(under, lo, hi)) is null) return under;
        return kept;

        static RectF Way(Vector3 p, Vector2 lo, Vector2 hi) => RectF.FromMinMax(new Vector2(p.X, p.Y) + lo, new Vector2(p.X, p.Y) + hi);
        static Vector3 In(Vector3 p, Vector2 lo, Vector2 hi, RectF free, Vector2 most) => p + new Vector3(HudSafeArea.SlideInto(Way(p, lo, hi), free, most), 0);
    }

    /// <summary>
    /// The least height of a floating text's letters on the screen, in pixels of a window 720 high: a little above the
    /// least height of any text, so a tilt or a rounding does not take it under.
    /// </summary>
    public const float LeastScreenPixels = 12;

    /// <summary>
    /// The scale a text is grown to: the one asked for, or more where the board's camera shows the world so far out
    /// that its letters would be smaller than <see cref="LeastScreenPixels"/> (a text over the board reads at any zoom).
    /// </summary>
    internal static float ReadableGrow(TextRenderer label, float grow)
    {
        if (global::Korvane.Engine.Camera.Main is not { } cam || cam.PixelRect.Height <= 0 || !(grow > 0)) return grow;
        var node = label.Node;
        float own = MathF.Abs(node.LocalScale.Y);
        float ppu = label.PixelsPerUnit > 0 && float.IsFinite(label.PixelsPerUnit) ? label.PixelsPerUnit : 100;
        var o = node.Position;
        var at = cam.WorldToScreenPoint(o);
        var up = cam.WorldToScreenPoint(o + Vector3.TransformNormal(new Vector3(0, label.Layout.FontSize / ppu, 0), node.LocalToWorld));
        float px = MathF.Abs(up.Y - at.Y);
        if (own < 1e-4f || px <= 0 || !float.IsFinite(px)) return grow;
        // The letters' height at a scale of one, then the scale that brings them to the least.
        float least = LeastScreenPixels * cam.PixelRect.Height / 720f;
        return MathF.Max(grow, least / (px / own));
    }

    private void Begin(float rise, float drift, float tilt, float grow)
    {
        // The text's own count, as made with it (a text begins once).
        m_lifetime.Set(k_secondsToLive);
        Grow = grow;
        float angle = tilt == 0 ? 0 : Globals.Random(-tilt, tilt);
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        Node.LocalScale = new Vector3(0, 0, 1);
        // Its tweens are the engine's pooled ones: the text lets each go once it is set up.
        Tweens.ScaleToPooled(Node, new Vector3(grow, grow, 1), 0).SetName("Floating Text - Scale Up");
        Node.LocalScale = new Vector3(grow, grow, 1);
        float dx = drift == 0 ? 0 : Globals.Random(-drift, drift);
        Tweens.MoveByPooled(Node, new Vector3(dx, rise, 0), k_secondsToLive, Space.Local).SetName("Floating Text - Rise").SetEase(Ease.OutQuint);
        m_initialized = true;
    }

    // ------------------------------------------------------------------ modifiers

    public FloatingText FlyToUIElement(SceneNode? target, float seconds)
    {
        _UITarget = target;
        _additionalTravelTime = seconds;
        m_lifetime.m_timeLeft += seconds;
        return this;
    }

    public FloatingText AddCompleteCallback(Action? action) { _callback = action; return this; }

    public FloatingText Reparent(SceneNode? parent)
    {
        if (parent.IsAlive()) { Node.SetParent(parent, false); Node.LocalPosition = Vector3.Zero; }
        return this;
    }

    public FloatingText OverUI(SceneNode? widget)
    {
        if (!widget.IsAlive()) return this;
        Reparent(widget);
        SetLayer(Node, widget!.Layer);
        return this;
    }

    private static void SetLayer(SceneNode n, int layer)
    {
        n.Layer = layer;
        foreach (var c in n.Children) SetLayer(c, layer);
    }

    // ------------------------------------------------------------------ per frame

    protected override void Update()
    {
        if (fakeInitalized) return;
        if (!m_initialized)
        {
            GuiManager.ErrorMessage("Somehow floating text was made without being initialized.");
            SceneNode.Destroy(this);
            return;
        }
        float dt = Time.DeltaTime;
        m_lifetime.Update(dt);
        float left = m_lifetime.m_timeLeft;
        if (left <= _additionalTravelTime && _UITarget.IsAlive())
        {
            var target = GuiManager.GetWorldPositionOfGUI(_UITarget);
            var p = Node.Position;
            Node.Position = new Vector3(p.X + dt * 10 * (target.X - p.X), p.Y + dt * 10 * (target.Y - p.Y), 0);
        }
        if (left <= k_scaleOutTime && !m_startedScaleOut)
        {
            m_startedScaleOut = true;
            Tweens.ScaleToPooled(Node, new Vector3(1, 0, 1), k_scaleOutTime).SetName("Floating Text - Scale Out");
        }
        if (left <= 0) End();
    }

    private void End()
    {
        if (m_ended) return;
        m_ended = true;
        var cb = _callback;
        _callback = null;
        try { cb?.Invoke(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "[FloatingText::End]"); }
        Tweens.KillAll(Node);
        var at = Node.Position;
        if (IsRavoviduPower && Node.Name.Contains(k_ravoviduPowerUpBlueprint, StringComparison.Ordinal))
        {
            IsRavoviduPower = false;
            var ev = Event_RavoviduPower;
            try { ev?.Invoke(at); }
            catch (Exception e) { GuiManager.ErrorMessage(e, "[FloatingText::End]"); }
        }
        if (ReferenceEquals(_floatingTextPool.GetValueOrDefault(GuideTipTemplate), Node)) { Node.SetActive(false); SceneNode.Destroy(this); }
        else { Node.SetActive(false); SceneNode.Destroy(Node); }
    }
}

/// <summary>
/// The scene's floating-text set-up: chain and points templates and the template of each currency; it also shows
/// the creature power that merges gained as power texts over the merged objects.
/// </summary>
public sealed class FloatingTextManager : Singleton<FloatingTextManager>
{
    public static string[] ChainTextBlueprints = ["FloatingTextPro_Chain1", "FloatingTextPro_Chain2", "FloatingTextPro_Chain3"];
    public static string[] PointsAmountBlueprints = ["FloatingTextPro_Points1"];

    public static readonly UberDictionary<CurrencyID, string> CurrencyFloatingTextBlueprintNames = new("CurrencyFloatingTextBlueprintNames", "FloatingTextManager");

    protected override void Awake()
    {
        FillCurrencyMap();
        FloatingTextTemplates.EnsureRegistered();
    }

    public static void FillCurrencyMap()
    {
        CurrencyFloatingTextBlueprintNames[CurrencyID.Emblems] = "FloatingTextPro_Emblems1";
        CurrencyFloatingTextBlueprintNames[CurrencyID.Stone] = "FloatingTextPro_Stone1";
        CurrencyFloatingTextBlueprintNames[CurrencyID.Premium] = "FloatingTextPro_Premium1";
        CurrencyFloatingTextBlueprintNames[CurrencyID.Energy] = "FloatingTextPro_Energy1";
        CurrencyFloatingTextBlueprintNames[CurrencyID.Scratchcard] = "FloatingTextPro_ScratchCard1";
    }

    public static Template? GetCurrencyFloatingText(CurrencyID currency)
    {
        if (CurrencyFloatingTextBlueprintNames.Count == 0) FillCurrencyMap();
        if (!CurrencyFloatingTextBlueprintNames.TryGetValue(currency, out var name) || BlueprintDB.GetBlueprint(name) is not { } t)
        {
            GuiManager.ErrorMessage("Could not find a floating text blueprint for currency ID: " + currency);
            return null;
        }
        return t;
    }
}
