/*
 * Turns each frame's raw keyboard, mouse and finger state into the held, pressed and released
 * values that game code reads. InputState.Update compares the RawInput with what it kept from the
 * frame before, then passes the contacts to TouchTracker, which gives each finger a phase. The
 * static Input class reads the result through Engine.Current, looking up named buttons and axes in
 * the InputMap when asked. Pressed and released flags last until the next Update or
 * ClearFrameFlags, so Update has to run once per frame. Screen answers for framebuffer size and
 * DPI in the same way and can hold a safe area of its own.
 */
using System.Numerics;
using Korvane.Engine.Platform;

namespace Korvane.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, float DeltaTime, int TapCount);

/// <summary>
/// The values index the three-element mouse arrays in InputState, so they have to stay within 0 to
/// 2.
/// </summary>
public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>One source of a named button: a key or a mouse button.</summary>
public readonly record struct InputBinding(Key Key, MouseButton? Mouse = null)
{
    public static InputBinding Of(Key k) => new(k);
    public static InputBinding Of(MouseButton b) => new(Key.None, b);
    /// <summary>
    /// With the conversion below, lets keys and mouse buttons mix in one call, as in
    /// DefineButton("Fire", Key.Space, MouseButton.Left).
    /// </summary>
    public static implicit operator InputBinding(Key k) => new(k);
    public static implicit operator InputBinding(MouseButton b) => new(Key.None, b);
}

public enum AxisSource { MouseX, MouseY, Wheel, Horizontal, Vertical }

/// <summary>Named buttons and axes that game code reads by name.</summary>
public sealed class InputMap
{
    internal readonly Dictionary<string, InputBinding[]> buttons = new();
    internal readonly Dictionary<string, (AxisSource Source, float Scale)> axes = new();
    private readonly HashSet<string> reported = new();

    /// <summary>
    /// Replaces any earlier bindings of the name. With no bindings the button is known, so nothing
    /// is logged, but it reads false.
    /// </summary>
    public void DefineButton(string name, params InputBinding[] bindings) => buttons[name] = bindings;
    public void DefineAxis(string name, AxisSource source, float scale = 1f) => axes[name] = (source, scale);
    public bool HasButton(string name) => buttons.ContainsKey(name);
    public bool HasAxis(string name) => axes.ContainsKey(name);

    internal void ReportUnknown(string kind, string name)
    {
        // Add returns false for a repeat, so a lookup made every frame logs its error once per
        // map.
        if (reported.Add(kind + ":" + name)) EngineLog.Error($"Unknown input {kind} '{name}'.");
    }
}

/// <summary>Derives touch phases from each frame's raw contacts, the same for every backend.</summary>
internal sealed class TouchTracker
{
    private sealed class Contact
    {
        public int Id; public Vector2 Pos, Delta; public TouchPhase Phase; public float BeganAt; public int Taps;
    }

    /// <summary>
    /// An ended or canceled contact stays here for the frame that reports it and is removed at the
    /// start of the next Update.
    /// </summary>
    private readonly Dictionary<int, Contact> live = new();
    private readonly List<Touch> touches = new();
    /// <summary>
    /// Where and when fingers were lifted, after a drag as well as a tap; CountTaps compares new
    /// presses with these.
    /// </summary>
    private readonly List<(Vector2 Pos, float Time)> lastTaps = new();
    // Reused every frame, so reading input makes no garbage.
    private readonly HashSet<int> seen = new();
    private readonly List<int> gone = new();
    private readonly List<Contact> ordered = new();
    public IReadOnlyList<Touch> Touches => touches;

    public void Update(List<RawContact> contacts, float dt, float now, bool focusLost)
    {
        touches.Clear();
        // Contacts that ended last frame are gone now.
        gone.Clear();
        foreach (var kv in live)
            if (kv.Value.Phase is TouchPhase.Ended or TouchPhase.Canceled) gone.Add(kv.Key);
        // Removal comes before the raw contacts are read, so an id that ended last frame and is
        // down again now starts a new touch with Began.
        foreach (var id in gone) live.Remove(id);

        seen.Clear();
        foreach (var raw in contacts)
        {
            // The first contact with an id wins; a second would measure its delta from the
            // position just stored.
            if (!seen.Add(raw.Id)) continue;
            if (live.TryGetValue(raw.Id, out var c))
            {
                // Has to come before Pos is overwritten below. There is no dead zone: any non-zero
                // delta counts as Moved.
                c.Delta = raw.Position - c.Pos;
                c.Phase = focusLost ? TouchPhase.Canceled : c.Delta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
                c.Pos = raw.Position;
            }
            else
            {
                c = new Contact { Id = raw.Id, Pos = raw.Position, Phase = TouchPhase.Began, BeganAt = now, Taps = CountTaps(raw.Position, now) };
                live[raw.Id] = c;
            }
        }
        foreach (var c in live.Values)
        {
            // A live contact missing from the raw list has been lifted. It keeps its last
            // position, and only a true end, not a cancel, is remembered for tap counting.
            if (seen.Contains(c.Id) || c.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            c.Delta = Vector2.Zero;
            c.Phase = focusLost ? TouchPhase.Canceled : TouchPhase.Ended;
            if (c.Phase == TouchPhase.Ended) lastTaps.Add((c.Pos, now));
        }
        ordered.Clear();
        // Insertion sort by id, so touch order does not hang on dictionary order: ids 2, 0, 1 give
        // [2], then [0, 2], then [0, 1, 2].
        foreach (var c in live.Values)
        {
            int at = ordered.Count;
            while (at > 0 && ordered[at - 1].Id > c.Id) at--;
            ordered.Insert(at, c);
        }
        foreach (var c in ordered) touches.Add(new Touch(c.Id, c.Pos, c.Delta, c.Phase, dt, c.Taps));
        ordered.Clear();
        // Runs backwards because RemoveAt shifts the later items. Half a second outlasts the 0.3 s
        // window of CountTaps, so no lift that could still count is dropped.
        for (int i = lastTaps.Count - 1; i >= 0; i--)
            if (now - lastTaps[i].Time > 0.5f) lastTaps.RemoveAt(i);
    }

    /// <summary>
    /// Counts this press plus each recent lift nearby, timed from lift to press. With lifts at 1.0
    /// s and 1.2 s on the same spot, a press at 1.25 s gives 3, but one at 1.35 s gives 2.
    /// </summary>
    private int CountTaps(Vector2 pos, float now)
    {
        int n = 1;
        foreach (var t in lastTaps) if (now - t.Time <= 0.3f && Vector2.Distance(t.Pos, pos) < 24) n++;
        return n;
    }

    /// <summary>
    /// Touches already published are copies and keep their phase. The next Update drops the marked
    /// contacts, so a finger still down begins again.
    /// </summary>
    public void CancelAll()
    {
        foreach (var c in live.Values) c.Phase = TouchPhase.Canceled;
    }
}

internal sealed class InputState
{
    public readonly RawInput Raw = new();
    public readonly TouchTracker Touches = new();
    public readonly InputMap Map = new();
    public readonly HashSet<Key> Down = new(), Pressed = new(), Released = new();
    public readonly bool[] MouseHeld = new bool[3], MousePressed = new bool[3], MouseReleased = new bool[3];
    public Vector2 MousePosition, MouseDelta;
    public float Wheel;
    public char[] Typed = Array.Empty<char>();
    public bool EditKeysTyped;
    public bool MouseAsTouch = true;
    private bool hadMouse;
    private readonly List<RawContact> contacts = new();

    public void Update(float dt, float now, bool focusLost)
    {
        Pressed.Clear(); Released.Clear();
        // Both comparisons need last frame's Down, which is therefore overwritten only afterwards,
        // and by copying, so that it stays separate from the raw set.
        foreach (var k in Raw.KeysDown) if (!Down.Contains(k)) Pressed.Add(k);
        foreach (var k in Down) if (!Raw.KeysDown.Contains(k)) Released.Add(k);
        Down.Clear(); Down.UnionWith(Raw.KeysDown);

        for (int b = 0; b < 3; b++)
        {
            bool held = Raw.MouseButtons[b];
            MousePressed[b] = held && !MouseHeld[b];
            MouseReleased[b] = !held && MouseHeld[b];
            MouseHeld[b] = held;
        }
        // Zero on the first frame with a mouse, so the pointer does not seem to jump from an old
        // position. Relies on MousePosition and hadMouse still holding last frame's values.
        MouseDelta = hadMouse ? Raw.MousePosition - MousePosition : Vector2.Zero;
        MousePosition = Raw.MousePosition;
        hadMouse = Raw.MousePresent;
        Wheel = Raw.Wheel;
        Typed = Raw.TypedChars.Count == 0 ? Array.Empty<char>() : Raw.TypedChars.ToArray();
        EditKeysTyped = Raw.EditKeysTyped;

        var contacts = this.contacts;
        contacts.Clear();
        // Copied, so the mouse contact added below does not end up in the raw list.
        contacts.AddRange(Raw.Contacts);
        // The mouse stands in only when no real finger is down. On release the contact is missing,
        // which TouchTracker reports as Ended.
        if (MouseAsTouch && contacts.Count == 0 && Raw.MouseButtons[0]) contacts.Add(new RawContact(0, Raw.MousePosition));
        Touches.Update(contacts, dt, now, focusLost);
    }

    /// <summary>
    /// Clears one-frame values but leaves Down and MouseHeld, so a key still held is not reported
    /// as pressed again by the next Update.
    /// </summary>
    public void ClearFrameFlags()
    {
        Pressed.Clear(); Released.Clear();
        Array.Clear(MousePressed); Array.Clear(MouseReleased);
        Wheel = 0; MouseDelta = Vector2.Zero;
        Typed = Array.Empty<char>();
    }
}

/// <summary>Pointer, touch, key and named-button input of the current frame.</summary>
public static class Input
{
    private static InputState S => Engine.Current.InputState;

    public static int TouchCount => S.Touches.Touches.Count;
    public static Touch GetTouch(int i) => S.Touches.Touches[i];
    public static IReadOnlyList<Touch> Touches => S.Touches.Touches;

    /// <summary>When true the held left mouse button also reports as touch 0.</summary>
    public static bool MouseAsTouch { get => S.MouseAsTouch; set => S.MouseAsTouch = value; }

    /// <summary>Mouse position in screen pixels from the bottom-left.</summary>
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseDelta => S.MouseDelta;
    /// <summary>Wheel movement this frame in notches.</summary>
    public static float WheelNotches => S.Wheel;

    /// <summary>
    /// An index outside 0 to 2 reads false instead of throwing.
    /// </summary>
    public static bool GetMouseButton(int b) => b is >= 0 and < 3 && S.MouseHeld[b];
    public static bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && S.MousePressed[b];
    public static bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && S.MouseReleased[b];

    public static bool GetKey(Key k) => S.Down.Contains(k);
    public static bool GetKeyDown(Key k) => S.Pressed.Contains(k);
    public static bool GetKeyUp(Key k) => S.Released.Contains(k);
    /// <summary>
    /// Mouse buttons count too, not just keys.
    /// </summary>
    public static bool AnyKeyDown => S.Pressed.Count > 0 || S.MousePressed.Any(b => b);
    public static ReadOnlySpan<char> TypedChars => S.Typed;
    /// <summary>Whether <see cref="TypedChars"/> carries the editing keys (<see cref="TextEditKeys"/>) in the order pressed.</summary>
    public static bool EditKeysTyped => S.EditKeysTyped;

    public static InputMap Map => S.Map;

    public static bool GetButton(string name) => Button(name, held: true, pressed: false, released: false);
    public static bool GetButtonDown(string name) => Button(name, held: false, pressed: true, released: false);
    public static bool GetButtonUp(string name) => Button(name, held: false, pressed: false, released: true);

    /// <summary>
    /// Bindings are tested one by one and any match is enough. With Space and the left button
    /// bound, clicking while Space is held reports another press, and letting go of one reports a
    /// release while the other is still down.
    /// </summary>
    private static bool Button(string name, bool held, bool pressed, bool released)
    {
        var s = S;
        if (!s.Map.buttons.TryGetValue(name, out var bindings)) { s.Map.ReportUnknown("button", name); return false; }
        foreach (var b in bindings)
        {
            if (b.Mouse is { } mb)
            {
                int i = (int)mb;
                if ((held && s.MouseHeld[i]) || (pressed && s.MousePressed[i]) || (released && s.MouseReleased[i])) return true;
            }
            else if (b.Key != Key.None)
            {
                if ((held && s.Down.Contains(b.Key)) || (pressed && s.Pressed.Contains(b.Key)) || (released && s.Released.Contains(b.Key))) return true;
            }
        }
        return false;
    }

    /// <summary>One wheel notch reads 0.1 on a wheel axis (before the axis scale).</summary>
    public const float WheelAxisPerNotch = 0.1f;

    /// <summary>
    /// Values are neither smoothed nor clamped: 20 pixels of mouse movement read 2 before the
    /// scale. Opposite keys cancel to 0, and Right together with D still gives 1.
    /// </summary>
    public static float GetAxis(string name)
    {
        var s = S;
        if (!s.Map.axes.TryGetValue(name, out var a)) { s.Map.ReportUnknown("axis", name); return 0f; }
        float raw = a.Source switch
        {
            AxisSource.MouseX => s.MouseDelta.X * 0.1f,
            AxisSource.MouseY => s.MouseDelta.Y * 0.1f,
            AxisSource.Wheel => s.Wheel * WheelAxisPerNotch,
            AxisSource.Horizontal => (s.Down.Contains(Key.Right) || s.Down.Contains(Key.D) ? 1 : 0) - (s.Down.Contains(Key.Left) || s.Down.Contains(Key.A) ? 1 : 0),
            AxisSource.Vertical => (s.Down.Contains(Key.Up) || s.Down.Contains(Key.W) ? 1 : 0) - (s.Down.Contains(Key.Down) || s.Down.Contains(Key.S) ? 1 : 0),
            _ => 0,
        };
        return raw * a.Scale;
    }
}

/// <summary>The screen: framebuffer size in pixels, DPI and safe area.</summary>
public static class Screen
{
    internal static float lastRawDpi;

    public static int Width => Engine.Current.ScreenWidth;
    public static int Height => Engine.Current.ScreenHeight;

    /// <summary>Used when the monitor reports no believable DPI (0, or outside 72–600).</summary>
    public static float DpiFallback { get; set; } = 96f;

    public static float Dpi => EffectiveDpi(Engine.Current.RawDpi, DpiFallback);

    /// <summary>
    /// Both limits are accepted: 72 stays 72, while 0 or NaN gives the fallback, which is not
    /// range-checked itself.
    /// </summary>
    internal static float EffectiveDpi(float raw, float fallback) => raw is >= 72f and <= 600f ? raw : fallback;

    private static RectF? safeArea;
    public static RectF SafeArea
    {
        // Until a value is set, the area follows the current screen size; a set rectangle stays as
        // it is through resizes until ResetSafeArea.
        get => safeArea ?? new RectF(0, 0, Width, Height);
        set => safeArea = value;
    }

    internal static void ResetSafeArea() => safeArea = null;

    /// <summary>
    /// Being static, it keeps subscribers alive until they unsubscribe or ClearHandlers drops them.
    /// </summary>
    public static event Action? Resized;
    internal static void RaiseResized() => Resized?.Invoke();
    internal static void ClearHandlers() => Resized = null;
}
