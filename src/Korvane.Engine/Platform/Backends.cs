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
    void Render(DrawList frame);
    bool SaveScreenshot(string pngPath);
}

public interface IAudioBackend
{
    bool IsReady { get; }
}

public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsReady => false;
}
