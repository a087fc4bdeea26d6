using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A pass window's stage claims fly from the claimed icon into the HUD's store orb and gather there; when the window
/// closes, the orb empties into the reward popup, which lists them. The grant itself is done and saved by the pass
/// manager before the icon flies (objects wait in the board's hidden reward container, which the popup's close
/// reveals; away from home they are on the bring-home list), so the orb only shows what was claimed.
/// </summary>
public static class PassOrbRewards
{
    /// <summary>The orb the icons fly to (tests put theirs here).</summary>
    public static Func<StoreOrb?> Orb = static () => StoreOrb.Instance;

    /// <summary>How many claims the orb holds.</summary>
    public static int Count => Orb() is { } orb ? orb.PassCheckRewards.Count : 0;

    /// <summary>One claimed reward flies from <paramref name="from"/> into the orb and is listed for the popup.</summary>
    public static void Collect(string rewardName, int amount, bool isHighLevel, SceneNode? from)
    {
        if (string.IsNullOrEmpty(rewardName) || Orb() is not { } orb || orb.IsDestroyed) return;
        orb.PassCheckRewards.Add(new PassCheckRewardDef(rewardName, rewardName, amount, isHighLevel));
        try { orb.PreviewFlight(rewardName, from); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "[PassOrbRewards] The claim's flight failed"); }
    }

    /// <summary>
    /// The window's close: the orb shuts and, when it held claims, <paramref name="showPopup"/> lists them (one line
    /// per reward kind, amounts added up). False when the orb held nothing.
    /// </summary>
    public static bool ShowCollected(Action<List<string>, List<int>> showPopup)
    {
        if (Orb() is not { } orb || orb.IsDestroyed || orb.PassCheckRewards.Count == 0) return false;
        var names = new List<string>();
        var counts = new List<int>();
        foreach (var r in orb.PassCheckRewards)
        {
            int i = names.IndexOf(r.BlueprintName);
            if (i < 0) { names.Add(r.BlueprintName); counts.Add(r.Number); }
            else counts[i] = (int)Math.Min(int.MaxValue, (long)counts[i] + r.Number);
        }
        Drop();
        try { showPopup(names, counts); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "[PassOrbRewards] The reward popup could not be shown"); return false; }
        return true;
    }

    /// <summary>The window went without its close (a scene change): the orb shuts, its list is dropped.</summary>
    public static void Drop()
    {
        if (Orb() is not { } orb || orb.IsDestroyed) return;
        orb.PassCheckRewards.Clear();
        orb.EndPreview();
    }
}
