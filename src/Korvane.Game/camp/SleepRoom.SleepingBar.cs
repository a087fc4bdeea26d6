using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The sleeping bar on a home's sleep meter. While every creature sleeps, one bar in the camp shows a video button
/// that opens the sleep room of its home; the button goes as soon as any creature is up again.
/// </summary>
public sealed class Component_SleepingBar : Component
{
    public static Component_SleepingBar? activeRewardedVideoButton;

    public SceneNode? rewardedVideoButton;
    public Component_MonsterHome? showingForHome;
    public Component_MonsterHome? Home;

    /// <summary>Adds the bar and its video button to the sleep meter's template.</summary>
    public static void ExtendMeter(NodeBuilder b, float meterWidth)
    {
        var bar = b.Add<Component_SleepingBar>();
        var n = new SceneNode("VideoButton", b.Node) { LocalPosition = new Vector3(-meterWidth / 2f - 56, 0, 0) };
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Orange"; back.Type = SpriteType.Sliced; back.Width = 88; back.Height = 76; back.Depth = 4;
        var icon = new SceneNode("Icon", n).AddComponent<UiSprite>();
        icon.SpriteName = "Icon_ArrowRight"; icon.Width = 50; icon.Height = 50; icon.Depth = 5;
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>().OnClick.Add(bar.OnRewardedButtonClicked);
        bar.rewardedVideoButton = n;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(activeRewardedVideoButton, this)) rewardedVideoButton?.SetActive(false);
    }

    protected override void Update()
    {
        if (rewardedVideoButton is { ActiveSelf: true } && Monster.ActiveMonsters.Count > 0) { HideRewardedVideoButton(); return; }
        if (activeRewardedVideoButton is null && Home is { } home && IsCandidate(home)) ShowRewardedVideoButton(home);
    }

    /// <summary>The video overlay's choice: every creature sleeps, a video is ready and sleep is not steered by hand.</summary>
    public static bool IsCandidate(Component_MonsterHome home) =>
        home.Sleepers.Count > 0 && Monster.ActiveMonsters.Count == 0 && !KorvaneAppConfig.MANUAL_WAKE_SLEEP_ENABLED && VxAds.CanShowRewardedVideo();

    /// <summary>Shows the button for a home, unless another bar shows one already.</summary>
    public void ShowRewardedVideoButton(Component_MonsterHome home)
    {
        if (activeRewardedVideoButton is not null) return;
        SleepRoomFunnel.WakeVideo("visible");
        rewardedVideoButton?.SetActive(true);
        showingForHome = home;
        activeRewardedVideoButton = this;
    }

    public void HideRewardedVideoButton()
    {
        rewardedVideoButton?.SetActive(false);
        showingForHome = null;
        if (ReferenceEquals(activeRewardedVideoButton, this)) activeRewardedVideoButton = null;
    }

    public void OnRewardedButtonClicked()
    {
        if (showingForHome is { } home) SleepRoom.Open(home);
    }

    public void WatchRewardedVideoConfirmed()
    {
        SleepRoomFunnel.WakeVideo("confirm");
        if (showingForHome is { } home) VxAds.ShowRewardedVideo(VxAds.TagWake, home, (tag, data, ok) => OnVideoResult(tag, ok, data));
    }

    public void WatchRewardedVideoCancelled() => SleepRoomFunnel.WakeVideo("cancel");

    private void OnVideoResult(string tag, bool success, object? data)
    {
        if (tag != VxAds.TagWake || !success) return;
        SleepRoom.WakeForVideo(data, showPopup: false);
        showingForHome = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(activeRewardedVideoButton, this)) HideRewardedVideoButton();
    }
}
