/*
 * Gives effect tests a headless engine with a chosen frame length, and helpers that build sprite
 * and camera nodes. A test calls Start before it uses Host; Start brings up the engine, resets the
 * static state, then defines the sorting layers and registers the effect templates. Dispose
 * repeats the reset, so a flag such as IsSimulationPaused does not leak into the next test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Shell.Effects;

/// <summary>A headless engine with the effect registries, motion readings and game flags back at their start.</summary>
public abstract class EffectTest : FrameworkTest
{
    /// <summary>
    /// Null until Start runs, which is why Dispose checks it: a test can fail before that.
    /// </summary>
    protected HeadlessHost Host = null!;

    protected void Start(float fixedDelta = 1f / 60f, DateTimeOffset? startUtc = null)
    {
        var o = new HeadlessOptions { FixedDeltaTime = fixedDelta };
        if (startUtc is { } s) o.StartUtc = s;
        Host = HeadlessHost.Start(o);
        ResetStatics();
        BoardTemplates.DefineSortingLayers();
        EffectTemplates.EnsureRegistered();
    }

    private static void ResetStatics()
    {
        SceneSwitchCleanup.Run();
        MotionSensors.ResetForTests();
        Component_RenderQueueModifier.ResetForTests();
        GuideManager.ResetForTests();
        Game.IsOnLowQuality = false;
        Game.IsSimulationPaused = false;
    }

    protected static SceneNode Sprite(string name, SceneNode? parent = null, Vector3? at = null)
    {
        var n = new SceneNode(name, parent);
        if (at is { } p) n.Position = p;
        n.AddComponent<SpriteRenderer>().Sprite = Sprites.White;
        return n;
    }

    /// <summary>A main camera at the origin, driven by a camera manager when asked.</summary>
    protected static SceneNode MainCamera(out CameraManager? manager, bool withManager = false)
    {
        var node = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) };
        node.AddComponent<Camera>().OrthographicSize = 5;
        // Callers that do not ask for a manager get null here.
        manager = withManager ? node.AddComponent<CameraManager>() : null;
        return node;
    }

    public override void Dispose()
    {
        ResetStatics();
        Host?.Dispose();
        base.Dispose();
    }
}
