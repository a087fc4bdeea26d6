using System.Diagnostics;
using System.Numerics;
using Korvane.Engine.Platform;

namespace Korvane.Engine.Headless;

/// <summary>A backend without a window: a settable virtual screen, scripted input and recorded output.</summary>
public sealed class HeadlessBackend : IPlatformBackend, IGraphicsBackend
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly RawInput state = new();
    private readonly Queue<Action<RawInput>> script = new();
    private readonly List<char> typed = new();
    private float wheel;
    private int nextTexture = 1;
    private readonly Dictionary<int, (int W, int H)> textures = new();
    private string clipboard = "";

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96;
    public bool Focused { get; set; } = true;
    public bool Minimized { get; set; }
    public bool CloseRequested { get; set; }
    /// <summary>
    /// False stands for a window still opening on its own thread: nothing is drawn, no texture is made, and the
    /// screen's density is not known yet (polls report none), as in the windowed game's first frames.
    /// </summary>
    public bool WindowThere { get; set; } = true;
    bool IGraphicsBackend.Ready => WindowThere;
    public List<string> OpenedUrls { get; } = new();
    public int TextureCount => textures.Count;
    public DrawList? LastRendered { get; private set; }
    public List<string> Screenshots { get; } = new();

    public IGraphicsBackend Graphics => this;
    public IAudioBackend Audio { get; } = new NullAudioBackend();
    public double RealSeconds => clock.Elapsed.TotalSeconds;

    public void Open(EngineOptions o)
    {
        Width = o.Width;
        Height = o.Height;
        Dpi = o.HeadlessDpi;
        state.MousePresent = true;
    }

    /// <summary>A close request is reported once, like one click on a window's close button.</summary>
    public PlatformEvents Poll()
    {
        var ev = new PlatformEvents
        {
            Width = Width, Height = Height, Dpi = WindowThere ? Dpi : 0, Focused = Focused, Minimized = Minimized, CloseRequested = CloseRequested,
        };
        CloseRequested = false;
        return ev;
    }

    public void ReadInput(RawInput into)
    {
        if (script.Count > 0) script.Dequeue()(state);
        into.CopyFrom(state);
        into.Wheel = wheel;
        into.TypedChars.AddRange(typed);
        wheel = 0;
        typed.Clear();
    }

    /// <summary>Queues a change of the input state, applied at the start of one later frame (one per frame).</summary>
    public void QueueFrame(Action<RawInput> change) => script.Enqueue(change);

    public int QueuedFrames => script.Count;

    /// <summary>Changes the persistent input state at once (applies from the next frame).</summary>
    public void Change(Action<RawInput> change) => change(state);

    public void AddWheel(float notches) => wheel += notches;
    public void AddTyped(string text) => typed.AddRange(text);

    public string GetClipboard() => clipboard;
    public void SetClipboard(string text) => clipboard = text ?? "";

    public bool OpenUrl(string url) { OpenedUrls.Add(url); return true; }

    public void EndFrame(int targetFrameRate) { }

    public TextureHandle CreateTexture(int w, int h, ReadOnlySpan<byte> rgba, TextureFilter filter)
    {
        int id = nextTexture++;
        textures[id] = (w, h);
        return new TextureHandle(id);
    }

    /// <summary>Only the handle and size are kept; nothing is ever drawn into it.</summary>
    public TextureHandle CreateRenderTarget(int w, int h)
    {
        int id = nextTexture++;
        textures[id] = (w, h);
        return new TextureHandle(id);
    }

    public void UpdateTexture(TextureHandle t, RectI region, ReadOnlySpan<byte> rgba) { }
    // Nothing is drawn: a glyph page's new alphas are not made into RGBA to be thrown away.
    public void UpdateWhiteTexture(TextureHandle t, RectI region, ReadOnlySpan<byte> alpha) { }
    public void DestroyTexture(TextureHandle t) => textures.Remove(t.Id);
    public void Render(DrawList frame) => LastRendered = frame;

    /// <summary>Headless runs have no pixels to save; the request is recorded and reported as not written.</summary>
    public bool SaveScreenshot(string pngPath) { Screenshots.Add(pngPath); return false; }

    /// <summary>What a headless run's screen holds when captured: nothing is drawn, so none unless a test sets a picture.</summary>
    public (int W, int H, byte[] Rgba)? ScreenPicture { get; set; }

    public bool ReadScreen(out int width, out int height, out byte[]? rgba)
    {
        if (ScreenPicture is { } p) { (width, height, rgba) = (p.W, p.H, (byte[])p.Rgba.Clone()); return true; }
        width = height = 0;
        rgba = null;
        return false;
    }

    public void Dispose() { }
}
