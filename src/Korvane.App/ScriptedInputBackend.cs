using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Platform;

namespace Korvane.App;

/// <summary>
/// A window backend whose mouse (and keys) follow queued frames while a pointer script plays; the real mouse otherwise.
/// Between a script's queued frames the pointer stays where the script left it, as a hand resting on the mouse leaves
/// it, until the real mouse moves or presses: the screen's own pointer (which rests wherever the window's system put
/// it) would otherwise jump in over whatever lies under it, as a headless run's never does.
/// </summary>
public sealed class ScriptedInputBackend(IPlatformBackend inner) : IPlatformBackend
{
    private readonly Queue<(Vector2 Position, bool Down)> frames = new();
    private readonly Queue<Key?> keyFrames = new();
    private bool holding;
    private Vector2 heldAt, realAtHold;

    public void Queue(Vector2 position, bool down) => frames.Enqueue((position, down));

    /// <summary>A key held for a frame, then let go for a frame: a whole tap, as a quick hand gives it.</summary>
    public void TapKey(Key key)
    {
        keyFrames.Enqueue(key);
        keyFrames.Enqueue(null);
    }

    public void ReadInput(RawInput into)
    {
        inner.ReadInput(into);
        if (keyFrames.TryDequeue(out var k) && k is { } held) into.KeysDown.Add(held);
        if (!frames.TryDequeue(out var f))
        {
            if (!holding) return;
            if (into.MousePosition != realAtHold || into.MouseButtons[0] || into.MouseButtons[1] || into.MouseButtons[2] || into.Contacts.Count > 0)
            {
                holding = false;
                return;
            }
            into.MousePosition = heldAt;
            into.MousePresent = true;
            return;
        }
        if (!holding) realAtHold = into.MousePosition;
        holding = true;
        heldAt = f.Position;
        into.Contacts.Clear();
        into.MousePosition = f.Position;
        into.MousePresent = true;
        into.MouseButtons[0] = f.Down;
    }

    public void Open(EngineOptions options) => inner.Open(options);
    public PlatformEvents Poll() => inner.Poll();
    public IGraphicsBackend Graphics => inner.Graphics;
    public IAudioBackend Audio => inner.Audio;
    public string GetClipboard() => inner.GetClipboard();
    public void SetClipboard(string text) => inner.SetClipboard(text);
    public bool OpenUrl(string url) => inner.OpenUrl(url);
    public double RealSeconds => inner.RealSeconds;
    public void EndFrame(int targetFrameRate) => inner.EndFrame(targetFrameRate);
    public void Dispose() => inner.Dispose();
}
