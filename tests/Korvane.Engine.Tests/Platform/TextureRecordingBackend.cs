using Korvane.Engine.Headless;
using Korvane.Engine.Platform;

namespace Korvane.Engine.Tests.Platform;

/// <summary>
/// The headless backend with every texture update (and every frame's rate) recorded; it may say it holds the pixels of its textures, as a GPU
/// driver does, and its window may arrive only at the start of a later frame (<paramref name="pollsWithoutWindow"/> polls go by first),
/// as a window opening on its own thread does.
/// </summary>
internal sealed class TextureRecordingBackend(bool holdsTexturePixels = false, int pollsWithoutWindow = 0) : IPlatformBackend, IGraphicsBackend
{
    private int polls;
    public bool Ready => polls > pollsWithoutWindow;
    /// <summary>The number of passes of each frame handed to <see cref="Render"/>, and the textures made (any kind), in order.</summary>
    public readonly List<int> Rendered = new();
    public int TexturesMade;
    private readonly HeadlessBackend inner = new();
    public readonly List<(TextureHandle Texture, RectI Region, byte[] Bytes)> Updates = new();

    public bool HoldsTexturePixels => holdsTexturePixels;
    public void Open(EngineOptions options) => inner.Open(options);
    public PlatformEvents Poll()
    {
        polls++;
        return inner.Poll();
    }
    public void ReadInput(RawInput into) => inner.ReadInput(into);
    public IGraphicsBackend Graphics => this;
    public IAudioBackend Audio => inner.Audio;
    public string GetClipboard() => inner.GetClipboard();
    public void SetClipboard(string text) => inner.SetClipboard(text);
    public bool OpenUrl(string url) => inner.OpenUrl(url);
    public double RealSeconds => inner.RealSeconds;
    /// <summary>The frame rate each frame's end was asked to hold, in order.</summary>
    public readonly List<int> FrameRates = new();
    public void EndFrame(int targetFrameRate) => FrameRates.Add(targetFrameRate);
    public TextureHandle CreateTexture(int w, int h, ReadOnlySpan<byte> rgba, TextureFilter filter)
    {
        if (!Ready) return TextureHandle.None;
        TexturesMade++;
        return inner.CreateTexture(w, h, rgba, filter);
    }
    public void UpdateTexture(TextureHandle t, RectI region, ReadOnlySpan<byte> rgba) => Updates.Add((t, region, rgba.ToArray()));
    public readonly List<(int W, int H)> BlankTextures = new();
    public TextureHandle CreateBlankTexture(int w, int h, TextureFilter filter)
    {
        if (!Ready) return TextureHandle.None;
        BlankTextures.Add((w, h));
        TexturesMade++;
        return inner.CreateTexture(w, h, new byte[w * h * 4], filter);
    }
    /// <summary>The blank textures said ahead while the window was still opening (width, height, white), in order.</summary>
    public readonly List<(int W, int H, bool White)> BlanksAsked = new();
    public void MakeBlankAhead(int w, int h, bool white) => BlanksAsked.Add((w, h, white));
    /// <summary>The white textures made (a glyph page) and the alphas sent to them; each update is recorded as RGBA in <see cref="Updates"/> too.</summary>
    public readonly List<(int W, int H)> WhiteTextures = new();
    public readonly List<(TextureHandle Texture, RectI Region, byte[] Alphas)> WhiteUpdates = new();
    public TextureHandle CreateBlankWhiteTexture(int w, int h, TextureFilter filter)
    {
        if (!Ready) return TextureHandle.None;
        WhiteTextures.Add((w, h));
        return CreateBlankTexture(w, h, filter);
    }
    public void UpdateWhiteTexture(TextureHandle t, RectI region, ReadOnlySpan<byte> alpha)
    {
        WhiteUpdates.Add((t, region, alpha.ToArray()));
        UpdateTexture(t, region, IGraphicsBackend.WhiteRgba(alpha));
    }
    public void DestroyTexture(TextureHandle t) => inner.DestroyTexture(t);
    public void Render(DrawList frame) => Rendered.Add(frame.Passes.Count);
    public readonly List<string> Screenshots = new();
    public bool SaveScreenshot(string pngPath)
    {
        Screenshots.Add(pngPath);
        return false;
    }
    public void Dispose() => inner.Dispose();
}
