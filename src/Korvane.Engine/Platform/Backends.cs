using System.Numerics;

namespace Korvane.Engine.Platform;

/// <summary>What the platform reports once per frame.</summary>
public struct PlatformEvents
{
    public int Width, Height;
    public bool Focused;
    public bool Minimized;
    public bool CloseRequested;
    /// <summary>Monitor pixels per physical inch; 0 when unknown.</summary>
    public float Dpi;
}

public readonly record struct RawContact(int Id, Vector2 Position);

/// <summary>The raw input state of one frame. Positions are pixels from the bottom-left corner, y up.</summary>
public sealed class RawInput
{
    public readonly List<RawContact> Contacts = new();
    public Vector2 MousePosition;
    public bool MousePresent = true;
    /// <summary>Held state of the left, right and middle buttons.</summary>
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>Wheel movement this frame, in notches (positive: away from the user).</summary>
    public float Wheel;
    public readonly HashSet<Key> KeysDown = new();
    public readonly List<char> TypedChars = new();
    /// <summary>
    /// The backend puts a text field's editing keys into <see cref="TypedChars"/> as <see cref="TextEditKeys"/>, in the
    /// order pressed; when false a field takes them from the key presses of the frame.
    /// </summary>
    public bool EditKeysTyped;

    public void Clear()
    {
        Contacts.Clear();
        Array.Clear(MouseButtons);
        Wheel = 0;
        KeysDown.Clear();
        TypedChars.Clear();
    }

    public void CopyFrom(RawInput o)
    {
        Contacts.Clear(); Contacts.AddRange(o.Contacts);
        MousePosition = o.MousePosition; MousePresent = o.MousePresent;
        Array.Copy(o.MouseButtons, MouseButtons, 3);
        Wheel = o.Wheel;
        KeysDown.Clear(); KeysDown.UnionWith(o.KeysDown);
        TypedChars.Clear(); TypedChars.AddRange(o.TypedChars);
        EditKeysTyped = o.EditKeysTyped;
    }
}

public readonly record struct TextureHandle(int Id)
{
    public static readonly TextureHandle None = new(0);
    public bool IsValid => Id != 0;
}

public readonly record struct RenderTargetHandle(int Id);
public readonly record struct ShaderHandle(int Id);

public enum TextureFilter { Point, Bilinear }

/// <summary>A platform: window or headless. Everything it does happens on the main thread.</summary>
public interface IPlatformBackend : IDisposable
{
    void Open(EngineOptions options);
    PlatformEvents Poll();
    void ReadInput(RawInput into);
    IGraphicsBackend Graphics { get; }
    IAudioBackend Audio { get; }
    string GetClipboard();
    void SetClipboard(string text);
    bool OpenUrl(string url);
    /// <summary>Seconds since the backend opened, from a real clock.</summary>
    double RealSeconds { get; }
    /// <summary>Called at the end of the frame: a window swaps buffers and paces the frame rate.</summary>
    void EndFrame(int targetFrameRate);
}

public interface IGraphicsBackend
{
    TextureHandle CreateTexture(int w, int h, ReadOnlySpan<byte> rgba, TextureFilter filter);
    void UpdateTexture(TextureHandle t, RectI region, ReadOnlySpan<byte> rgba);
    void DestroyTexture(TextureHandle t);
    /// <summary>
    /// An offscreen colour target of the given size. The handle names its colour texture, so quads can sample what a
    /// pass drew into it; <see cref="DestroyTexture"/> frees it. Backends without offscreen drawing give None.
    /// </summary>
    TextureHandle CreateRenderTarget(int w, int h) => TextureHandle.None;

    /// <summary>
    /// Whether a created texture's pixels are held by the backend itself (a driver's copy), so the engine may let go
    /// of its own copy of a texture whose colours it never reads again. A backend that only records handles keeps
    /// false: the engine's pixels are then the only picture there is.
    /// </summary>
    bool HoldsTexturePixels => false;

    /// <summary>
    /// False while the window is still opening (<see cref="EngineOptions.OpenWindowBehindFirstFrames"/>): no texture
    /// can be made yet and nothing is drawn; textures asked for meanwhile are made at their first draw.
    /// </summary>
    bool Ready => true;

    /// <summary>
    /// A texture whose pixels are all set later, region by region, with <see cref="UpdateTexture"/> (an atlas page
    /// filled as images come): what it holds where nothing was set yet is not defined. The backend may make it without
    /// a picture to copy; by default it is made from a transparent one.
    /// </summary>
    TextureHandle CreateBlankTexture(int w, int h, TextureFilter filter) => CreateTexture(w, h, new byte[w * h * 4], filter);

    /// <summary>
    /// A blank texture every pixel of which is white, only its alpha set later, region by region, with
    /// <see cref="UpdateWhiteTexture"/> (a glyph page). The backend may keep less than four bytes a pixel for it; by
    /// default it is a blank RGBA texture.
    /// </summary>
    TextureHandle CreateBlankWhiteTexture(int w, int h, TextureFilter filter) => CreateBlankTexture(w, h, filter);

    /// <summary>
    /// Said while the window is still opening (<see cref="Ready"/> false) of a blank texture the engine will ask for
    /// once it is there (an atlas or glyph page made meanwhile): a backend whose window opens on a thread of its own
    /// may make it there, so the main thread's <see cref="CreateBlankTexture"/> or <see cref="CreateBlankWhiteTexture"/>
    /// of that size then only takes it. By default nothing is made ahead.
    /// </summary>
    void MakeBlankAhead(int w, int h, bool white) { }

    /// <summary>
    /// Sets a region of a texture made by <see cref="CreateBlankWhiteTexture"/> to white pixels of the given alphas
    /// (one byte a pixel, row-major, top row first). By default the region is sent as RGBA.
    /// </summary>
    void UpdateWhiteTexture(TextureHandle t, RectI region, ReadOnlySpan<byte> alpha) => UpdateTexture(t, region, WhiteRgba(alpha));

    /// <summary>White RGBA pixels of the given alphas.</summary>
    static byte[] WhiteRgba(ReadOnlySpan<byte> alpha)
    {
        var rgba = new byte[alpha.Length * 4];
        rgba.AsSpan().Fill(255);
        for (int i = 0; i < alpha.Length; i++) rgba[i * 4 + 3] = alpha[i];
        return rgba;
    }

    void Render(DrawList frame);
    bool SaveScreenshot(string pngPath);

    /// <summary>
    /// The pixels of the frame just drawn, top row first, as opaque RGBA; false (and nothing) for a backend that
    /// draws no screen.
    /// </summary>
    bool ReadScreen(out int width, out int height, out byte[]? rgba)
    {
        width = height = 0;
        rgba = null;
        return false;
    }
}

/// <summary>A sound loaded into an audio backend: one clip's samples, or a music stream for long clips.</summary>
public readonly record struct SoundHandle(int Id)
{
    public static readonly SoundHandle None = new(0);
    public bool IsValid => Id != 0;
}

/// <summary>One playing instance of a sound in an audio backend.</summary>
public readonly record struct VoiceHandle(int Id)
{
    public static readonly VoiceHandle None = new(0);
    public bool IsValid => Id != 0;
}

/// <summary>
/// The sound device. The engine owns every playback state (start, delay, pause, loop, clip end) and tells the backend
/// what to mirror, so a backend never decides when a sound ends for the game. Volumes are 0..1, pitch is a rate
/// multiplier, pan is -1 (left) .. 1 (right). Calls with unknown or stale handles are ignored.
/// </summary>
public interface IAudioBackend
{
    bool IsReady { get; }

    /// <summary>Loads interleaved float samples (-1..1). Streaming sounds play as one music stream each.</summary>
    SoundHandle LoadSound(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate, bool streaming);
    void UnloadSound(SoundHandle sound);

    /// <summary>Starts a voice of the sound from <paramref name="offsetSeconds"/> (where the backend can seek).</summary>
    VoiceHandle Play(SoundHandle sound, float volume, float pitch, float pan, float offsetSeconds);
    void Stop(VoiceHandle voice);
    void SetPaused(VoiceHandle voice, bool paused);
    void SetVoice(VoiceHandle voice, float volume, float pitch, float pan);
    void SetMasterVolume(float volume);

    /// <summary>Called once a frame, after the engine has moved its playback state on: feeds music streams.</summary>
    void Update();
}

/// <summary>No sound: every call succeeds and nothing is heard. Headless runs and machines without a device use it.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private int next;

    public bool IsReady => false;
    public SoundHandle LoadSound(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate, bool streaming) => SoundHandle.None;
    public void UnloadSound(SoundHandle sound) { }
    public VoiceHandle Play(SoundHandle sound, float volume, float pitch, float pan, float offsetSeconds) =>
        sound.IsValid ? new VoiceHandle(++next) : VoiceHandle.None;
    public void Stop(VoiceHandle voice) { }
    public void SetPaused(VoiceHandle voice, bool paused) { }
    public void SetVoice(VoiceHandle voice, float volume, float pitch, float pan) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
}
