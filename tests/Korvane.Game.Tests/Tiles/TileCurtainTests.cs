/*
 * Drives the dissolve curtain on a headless host: LoadingStart takes a picture of the screen and
 * holds it up, LoadingEnd fades that picture out and drops it. The curtain's steps are
 * enumerators, so Run starts them on a component and StepUntil advances frames until they finish
 * or a frame limit is passed. The tests cover a captured screen, no screen, an unanswered capture
 * and a return to camp during the switch.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Woolstack;

namespace Zarvo.Korvane.Tests.Tiles;

/// <summary>The tile game's dissolve curtain: a picture of the screen held over the switch and dissolved away.</summary>
public sealed class TileCurtainTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose()
    {
        host.Dispose();
        // The singletons are static and may hold nodes of the host that is now gone; cleared, they
        // are made anew for the next test.
        MonoSingleton<SceneControlManager>._instance = null;
        MonoSingleton<PopupManager>._instance = null;
        MonoSingleton<ObjectGenerator>._instance = null;
        MonoSingleton<CoinMainUI>._instance = null;
        MonoSingleton<SoundManager>._instance = null;
    }

    // The switcher runs the curtain's steps, as the scene control does.
    private static Routine Run(System.Collections.IEnumerator steps) => new SceneNode("Switcher").AddComponent<Runner>().StartRoutine(steps);

    private sealed class Runner : Component { }

    private static byte[] Picture(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        // Red varies from pixel to pixel and alpha is 17, so the test can tell both that the
        // pixels are copied and that alpha is forced to 255.
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = (byte)(i / 4 % 251); rgba[i + 1] = 40; rgba[i + 2] = 200; rgba[i + 3] = 17; }
        return rgba;
    }

    [Fact]
    public void The_dissolve_holds_the_screen_as_it_stood_then_dissolves_it_and_lets_the_picture_go()
    {
        var shot = Picture(32, 18);
        // Set before LoadingStart, since the capture reads it while the start runs.
        host.Backend.ScreenPicture = (32, 18, shot);
        var curtain = SceneLoading.Create();
        var start = Run(curtain.LoadingStart(LoadingType.Dissolve));
        host.StepUntil(() => !start.IsRunning, 60, "the curtain's start");
        var held = curtain.loadingTexture!;
        Assert.Equal((32, 18), (held.Width, held.Height));
        Assert.Equal(shot[0..3], held.Pixels[0..3]);
        Assert.Equal(255, held.Pixels[3]);                       // the screen is opaque whatever its alpha said
        Assert.True(curtain.image.Node.ActiveInHierarchy);
        Assert.Same(held, curtain.image.Texture);
        Assert.Equal(0f, curtain.cover.Color.A);                   // the picture, not the plain cover

        // The new scene is built behind it; the end dissolves the picture away and drops it.
        var end = Run(curtain.LoadingEnd(LoadingType.Dissolve));
        // Half the dissolve time should leave the alpha near 0.5; the wide range allows for whole
        // frames.
        host.StepSeconds(SceneLoading.DissolveSeconds / 2);
        Assert.InRange(curtain.image.Alpha, 0.2f, 0.8f);
        host.StepUntil(() => !end.IsRunning, 120, "the curtain's end");
        Assert.Null(curtain.loadingTexture);
        Assert.False(curtain.Node.ActiveSelf);
    }

    [Fact]
    public void Without_a_screen_to_capture_the_dissolve_falls_back_to_the_cover()
    {
        // No ScreenPicture is set here, so the capture yields nothing and the plain cover must
        // reach full alpha.
        var curtain = SceneLoading.Create();
        var start = Run(curtain.LoadingStart(LoadingType.Dissolve));
        host.StepUntil(() => !start.IsRunning, 120, "the curtain's start");
        Assert.Null(curtain.loadingTexture);
        Assert.False(curtain.image.Node.ActiveSelf);
        Assert.Equal(1f, curtain.cover.Color.A);
        var end = Run(curtain.LoadingEnd(LoadingType.Dissolve));
        host.StepUntil(() => !end.IsRunning, 120, "the curtain's end");
        Assert.Equal(0f, curtain.cover.Color.A);
    }

    [Fact]
    public void A_dissolve_asked_for_a_picture_that_never_comes_goes_on_with_the_cover_within_its_frames()
    {
        var curtain = SceneLoading.Create();
        // A request the engine never answers (a frame that draws nothing) must not hold the switch.
        int frames = 0;
        // Counting wraps the steps, so frames is the number of yields the capture took before
        // giving up; CaptureFrames bounds it, with one to spare.
        var start = Run(Counting(curtain.SetImageByScreenShot(), () => frames++));
        host.StepUntil(() => !start.IsRunning, 30, "the capture's wait");
        Assert.InRange(frames, 0, SceneLoading.CaptureFrames + 1);
        Assert.Null(curtain.loadingTexture);
    }

    private static System.Collections.IEnumerator Counting(System.Collections.IEnumerator steps, Action frame)
    {
        while (steps.MoveNext()) { frame(); yield return steps.Current; }
    }

    [Fact]
    public void The_way_home_pressed_while_the_curtain_comes_down_drops_the_held_load_so_the_camps_can_start()
    {
        // Empty scenes are enough: the test needs names that can be loaded, not their content.
        Scenes.Register("Dravik_Game", static _ => { });
        Scenes.Register("AfterTiles", static _ => { });
        var control = SceneControlManager.Instance;
        control.LoadSceneAsync(E_SCENE.Dravik_Game, LoadingType.Dissolve, 0, 0);
        // Three frames leave the curtain still coming down, with the load held back behind it.
        host.Step(3);
        Assert.True(control.IsLoading);
        Assert.True(control.sceneLoading.Node.ActiveSelf);

        LobbyScreen.ReturnToCamp();
        Assert.False(control.IsLoading);
        Assert.False(control.sceneLoading.Node.ActiveSelf);
        // A load still held would stand in the way of this one, which Error and IsDone would show.
        var home = Scenes.LoadSceneAsync("AfterTiles");
        Assert.Null(home.Error);
        host.StepUntil(() => home.IsDone, 120, "the next scene's load");
        Assert.Equal("AfterTiles", Scenes.ActiveScene.Name);
        // A second switch runs as the first would have.
        control.LoadSceneAsync(E_SCENE.Dravik_Game, LoadingType.Fade_Default, 0, 0);
        Assert.True(control.IsLoading);
    }
}
