/*
 * Ties the sound names in the code to the recipe table in the content folder. One test compares
 * the enum names with the table's rows and renders the effects directly; the other asks the sound
 * manager for clips before and after a headless engine starts with that folder.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Woolstack.Tests;

/// <summary>The mini-game's generated sounds: every effect and track has a recipe that makes a clip, and the sound manager finds them.</summary>
public sealed class TileSoundTests
{
    /// <summary>
    /// Keeps the lines whose first cell starts with the sound manager's folder, keyed by that cell;
    /// other lines of the shared table are passed over.
    /// </summary>
    private static Dictionary<string, string[]> Rows()
    {
        var root = global::Korvane.ContentGen.RepoRoot.Find()!;
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(Path.Combine(root, "content", "audio", "sounds.tsv")))
            if (line.StartsWith(SoundManager.ResourceFolder, StringComparison.Ordinal)) rows[line.Split('\t')[0]] = line.Split('\t');
        return rows;
    }

    [Fact]
    public void Every_effect_and_track_has_a_recipe_that_makes_a_clip()
    {
        var rows = Rows();
        var keys = Enum.GetNames<E_SFX>().Concat(Enum.GetNames<E_BGM>()).Select(k => SoundManager.ResourceFolder + k).ToList();
        // Comparing both sorted lists catches a name without a recipe as well as a recipe without
        // a name.
        Assert.Equal(keys.Order(), rows.Keys.Order());
        foreach (var key in Enum.GetNames<E_SFX>())
        {
            var r = rows[SoundManager.ResourceFolder + key];
            var clip = SoundRecipes.Make(key, r[1], float.Parse(r[2], System.Globalization.CultureInfo.InvariantCulture), r[3]);
            Assert.True(clip is { Length: > 0.03f }, key);
        }
    }

    [Fact]
    public void The_sound_manager_plays_the_generated_clips_once_the_engine_runs()
    {
        // With no engine running the lookup answers null instead of throwing.
        Assert.Null(SoundManager.GeneratedClip("zm_ui_click"));
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = Path.Combine(global::Korvane.ContentGen.RepoRoot.Find()!, "content") });
        var click = SoundManager.GeneratedClip(nameof(E_SFX.zm_ui_click));
        Assert.NotNull(click);
        Assert.NotNull(SoundManager.GeneratedClip(nameof(E_BGM.zm_bgm)));
        Assert.Null(SoundManager.GeneratedClip("no_such_sound"));
    }
}
