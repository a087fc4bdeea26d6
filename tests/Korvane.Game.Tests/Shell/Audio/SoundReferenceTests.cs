/*
 * Checks how AudioClipBundleRef sorts the text of a sound cell into a bundle id or a clip id, and
 * what it logs when the name is unknown. The constructor does the parsing, so each test builds one
 * reference and then reads its properties and the error lines in the log.
 */
using Zarvo.Korvane.Tests.Data;

namespace Zarvo.Korvane.Tests.Shell.Audio;

public sealed class SoundReferenceTests : DataTest
{
    /// <summary>
    /// The kind is settled apart from the lookup: SFX_Bundle_NoSuchThing matches no id, yet
    /// IsBundle stays true while both ids are Undefined.
    /// </summary>
    [Theory]
    [InlineData("SFX_Bundle_EnemyDies", true, SoundClipId.Undefined, SoundBundleId.SFX_Bundle_EnemyDies, null)]
    [InlineData("SFX_ItemTrashed", false, SoundClipId.SFX_ItemTrashed, SoundBundleId.Undefined, null)]
    [InlineData("SFX_Bundle_NoSuchThing", true, SoundClipId.Undefined, SoundBundleId.Undefined, "[AudioManager] Invalid AudioClipBundleRef SoundBundleId: SFX_Bundle_NoSuchThing")]
    [InlineData("SFX_NoSuchSound", false, SoundClipId.Undefined, SoundBundleId.Undefined, "[AudioManager] Invalid AudioClipBundleRef SoundClipId: SFX_NoSuchSound")]
    [InlineData("", false, SoundClipId.Undefined, SoundBundleId.Undefined, "[AudioManager] Invalid AudioClipBundleRef SoundClipId: ")]
    public void A_sound_cell_names_a_bundle_when_it_says_Bundle_and_a_clip_otherwise(string text, bool isBundle, SoundClipId clip, SoundBundleId bundle, string? error)
    {
        var r = new AudioClipBundleRef(text);
        Assert.Equal((isBundle, clip, bundle), (r.IsBundle, r.SoundClipId, r.SoundBundleId));
        if (error is null) Assert.Empty(ErrorLines(Log));
        else Assert.Equal(new[] { error }, ErrorLines(Log));
    }

    [Fact]
    public void An_unknown_name_in_a_table_is_reported_with_its_table_and_line()
    {
        var table = Table("_Data_Projectiles", "ID\tSound", "Bolt\tSFX_Bundle_Fizz");
        var r = new AudioClipBundleRef(table.Rows[0][1]);
        Assert.Equal(SoundBundleId.Undefined, r.SoundBundleId);
        Assert.Equal(new[] { "[AudioManager] Invalid AudioClipBundleRef SoundBundleId: SFX_Bundle_Fizz (_Data_Projectiles line 2 column 1)" }, ErrorLines(Log));
    }
}
