using Korvane.Engine.Headless;
using Korvane.Engine.Platform;

namespace Korvane.Engine.Tests.Platform;

/// <summary>
/// The headless backend with every texture update (and every frame's rate) recorded; it may say it holds the pixels of its textures, as a GPU
/// driver does.
/// </summary>
internal sealed class TextureRecordingBackend(bool holdsTexturePixels = false) : IPlatformBackend, IGraphicsBackend
{
    private readonly HeadlessBackend inner = new();
    public readonly List<(TextureHandle Texture, RectI Region, byte[] Bytes)> Updates = new();

    public bool HoldsTexturePixels => holdsTexturePixels;
    public void Open(EngineOptions options) => inner.Open(options);
    public PlatformEvents Poll() => inner.Poll();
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
    public TextureHandle CreateTexture(int w, int h, ReadOnlySpan<byte> rgba, TextureFilter filter) => inner.CreateTexture(w, h, rgba, filter);
    public void UpdateTexture(TextureHandle t, RectI region, ReadOnlySpan<byte> rgba) => Updates.Add((t, region, rgba.ToArray()));
    public readonly List<(int W, int H)> BlankTextures = new();
    public TextureHandle CreateBlankTexture(int w, int h, TextureFilter filter)
    {
        BlankTextures.Add((w, h));
        return inner.CreateTexture(w, h, new byte[w * h * 4], filter);
    }
    public void DestroyTexture(TextureHandle t) => inner.DestroyTexture(t);
    public void Render(DrawList frame) { }
    public bool SaveScreenshot(string pngPath) => false;
    public void Dispose() => inner.Dispose();
}
