using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// "video-snowflake": once the camp settles, the fog area that holds the camp's snowflakes back is opened and the
/// snowflake's day starts fresh, so the video snowflake flies in as soon as a video is loaded; its place is printed
/// while it flies. The player clicks it, picks a reward and watches (or skips) the video in the panel.
/// </summary>
public static class VideoAdScripts
{
    public const string SnowFlake = "video-snowflake";
    public static readonly string[] Names = [SnowFlake];

    public static bool Play(string name, CampSession session, Component host)
    {
        if (name != SnowFlake) return false;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        (Game.Instance as Component ?? host).StartRoutine(Run(session));
        return true;
    }

    private static System.Collections.IEnumerator Run(CampSession session)
    {
        bool fogged = CampScriptFog.Fogged(session, FogGroupID.C);
        yield return CampScriptFog.SettleAndOpen(session, FogGroupID.C);
        if (fogged) Console.WriteLine($"Korvane: playing '{SnowFlake}': the camp's fog area C is open.");
        if (!VxPlayer.isSnowFlakeCreate) VxPlayer.RVSnowFlakeRefreshTime = VxPlayer.RVSnowFlakeWaitTime = 0;
        int waited = 0;
        while (Component_VideoSnowFlake.Current is null && waited++ < 1800) yield return null;
        var cam = CameraManager.Camera ?? Camera.Main!;
        for (int i = 0; i < 40 && Component_VideoSnowFlake.Current is { m_drawnObject: { } o }; i++)
        {
            var p = cam.WorldToScreenPoint(new Vector3(o.Position2D, 0));
            Console.WriteLine($"Korvane: playing '{SnowFlake}': the snowflake flies at ({p.X:0},{p.Y:0}).");
            for (int f = 0; f < 30; f++) yield return null;
        }
    }
}
