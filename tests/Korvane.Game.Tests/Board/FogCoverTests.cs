/*
 * Tests the two covers a zone of a back-track chapter can get: fog over zone 1 and frost over
 * another zone or the first. A tap on a cover selects its zone and raises a dialog; accepting it
 * pays the zone's energy, removes the cover and makes the zone current, while closing it undoes
 * the selection. Dialogs, refusals and challenge timer calls go to recording seams, so a test
 * answers a dialog through Confirm or Close. Chapter builds the shared three-zone level and board.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board2;

namespace Zarvo.Korvane.Tests.Board;

/// <summary>The covers of a back-track chapter: zone 1 under fog again, and the frost over a zone left behind.</summary>
public sealed class FogCoverTests : Board2Test
{
    /// <summary>
    /// Keeps the whole definition and not just its name, because the tests press its buttons
    /// through the callbacks.
    /// </summary>
    private readonly List<PopupDefinition> popups = new();
    private readonly List<int> refused = new();
    private readonly List<bool> timer = new();
    private readonly List<(GameActionTypeID, CategoryID, int)> actions = new();

    public FogCoverTests()
    {
        GameActionHandler.ResetForTests();
        GameActionHandler.OnComplete += (k, c, n) => actions.Add((k, c, n));
        Currencies.ResetForTests();
        FogAreaSeams.ResetForTests();
        ZoneCoverSeams.ResetForTests();
        FogAreaSeams.ShowPopup = popups.Add;
        FogAreaSeams.ShowNotEnoughEnergy = refused.Add;
        FogAreaSeams.SaveMoment = () => { };
        ZoneCoverSeams.ChallengeTimer = timer.Add;
        // Does nothing, so opening one zone does not put frost on the others and each test sees
        // the covers it made itself.
        ZoneCoverSeams.FreezeOtherZones = _ => { };
    }

    public override void Dispose()
    {
        FogAreaSeams.ResetForTests();
        ZoneCoverSeams.ResetForTests();
        GameActionHandler.ResetForTests();
        Currencies.ResetForTests();
        base.Dispose();
    }

    /// <summary>A back-track chapter of three zones (costs 4, 5 and 6) over a 6 × 2 board: zone z is column pair z.</summary>
    private static (Level Level, global::Zarvo.Korvane.Board Board) Chapter(bool allPassed = false)
    {
        var chapter = new LevelData { ID = "Chapter", IsNewBackTrack = true, MaxZoneID = 3 };
        for (int z = 1; z <= 3; z++)
            chapter.ChapterChildren.Add(new LevelData { ID = "Zone" + z, ZoneId = z, energyCost = 3 + z, fogID = z == 1 ? FogGroupID.NONE : FogGroupID.F, LevelCompletion_BlueprintName = "Target" + z });
        // Marks the three difficulty levels as passed, which is what makes the chapter count as
        // finished.
        if (allPassed) chapter.CompleteChallengeLevel.AddRange(new[] { ChallengeLevelDifficultyID.Level1, ChallengeLevelDifficultyID.Level2, ChallengeLevelDifficultyID.Level3 });
        var level = new Level("Chapter") { Data = chapter, CurrentZone = 2 };
        var board = Square(6, 2, level);
        // Integer division pairs the columns: 0 and 1 give zone 1, 2 and 3 zone 2, 4 and 5 zone 3.
        foreach (var c in board.AllCells) c.Zone = c.XIndex / 2 + 1;
        level.SetState(LevelStateID.Playing);
        return (level, board);
    }

    /// <summary>
    /// Accepts the newest dialog. A tap must have raised one before, or the index throws.
    /// </summary>
    private void Confirm() => popups[^1].OnAccept!.Invoke();
    private void Close() => popups[^1].OnCloseOrCancel!.Invoke();

    /// <summary>
    /// Reads the shipped language table itself, not the loaded texts. The first column holds the
    /// term and the next ones the languages, English first.
    /// </summary>
    [Theory]
    [InlineData(Component_Fog_FirstZone.PlayAgainTerm, "Tap to play this land again")]
    [InlineData(Component_FrozeArea.ContinueTerm, "Tap to continue this land")]
    public void A_covers_sign_reads_a_term_the_shipped_table_has_in_every_language_each_its_own(string term, string english)
    {
        // Single fails both when the term is missing and when it has two rows.
        var row = File.ReadLines(Path.Combine(RepoContent, "bundles", "lexo_shared_bundle", "languages.tsv"))
            .Select(l => l.Split('\t')).Single(c => c[0] == term);
        var texts = row.Skip(1).Take(LanguageManager.LanguageCodesThatSupportGlyphora.Count).ToList();
        Assert.Equal(english, texts[0]);
        Assert.Equal(LanguageManager.LanguageCodesThatSupportGlyphora.Count, texts.Count(t => t.Length > 0));
        Assert.Equal(texts.Count, texts.Distinct().Count());     // no language left with the English words
    }

    /// <summary>
    /// Zone 1 costs 4, so 10 energy leaves 6. The first dialog is closed to show that the selection
    /// is dropped and the cover stays, and the second is accepted.
    /// </summary>
    [Fact]
    public void Zone_one_covered_again_reopens_for_its_energy_and_a_dialog_closed_unconfirmed_changes_nothing()
    {
        using var host = HeadlessHost.Start();
        var (level, board) = Chapter();
        level.ZoneRow(1)!.FogFirstZone(true);
        var cover = Assert.Single(board.FogMap!.FirstZoneCovers);
        Assert.All(board.AllCells.Where(c => c.Zone == 1), c => Assert.True(c.isFog));
        Assert.NotNull(cover.Sign);
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 10, true);

        cover.OnTap();
        Assert.Same(level.ZoneRow(1), level.CurrentSelectLevelData);
        Close();
        Assert.Null(level.CurrentSelectLevelData);
        Assert.False(cover.Destroyed);

        cover.OnTap();
        Confirm();
        Assert.Equal(6, Currencies.GetCurrencyAmount(CurrencyID.Energy));
        Assert.True(cover.Destroyed);
        // Reopening fogged land goes through the clearing state, unlike thawing frost, which
        // returns straight to Playing.
        Assert.Equal((1, 1, LevelStateID.CompleteZone, CompleteZoneStateID.ClearZone), (level.CurrentZone, level.WaitUnlockZoneId, level.State, level.m_completeZoneStateID));
        Assert.Equal(new[] { false }, timer);
        Assert.Contains((GameActionTypeID.CompleteIt, CategoryID.CompleteLevelGoBack, 1), actions);
        // The fog leaves the cells over some time, while the cover itself is gone at once.
        host.StepSeconds(2);
        Assert.All(board.AllCells.Where(c => c.Zone == 1), c => Assert.False(c.isFog));
    }

    /// <summary>
    /// Both covers are laid in both cases, so a call that reached the wrong one would select the
    /// other zone.
    /// </summary>
    [Theory]
    [InlineData("CustomCall_FogFirstAreaTapped", 1)]
    [InlineData("CustomCall_FrozeAreaTapped", 3)]
    public void A_covers_tap_call_reaches_the_cover_it_is_named_for(string call, int zone)
    {
        using var host = HeadlessHost.Start();
        var (level, board) = Chapter();
        level.ZoneRow(1)!.FogFirstZone(true);
        level.ZoneRow(3)!.FrozenZone(true);
        ZoneCover cover = zone == 1 ? board.FogMap!.FirstZoneCovers[0] : board.FogMap!.frozeAreas[3].GetComponent<Component_FrozeArea>()!;
        var tap = cover.Node.AddComponent<Component_OnTapBehavior>();
        tap.m_owner = cover.Node.AddComponent<DrawnObject>();

        Component_OnTapBehavior.FindTapOperation(call)!.RunTap!(tap);
        Assert.Same(level.ZoneRow(zone), level.CurrentSelectLevelData);   // the cover asks to play its zone
        Assert.Single(popups);
    }

    /// <summary>
    /// The first half taps during a clearing, where not even a dialog may appear. The second
    /// accepts the frost's dialog with 5 energy against a price of 6.
    /// </summary>
    [Fact]
    public void Covers_ignore_taps_while_a_zone_clears_and_keep_their_zone_without_energy()
    {
        using var host = HeadlessHost.Start();
        var (level, board) = Chapter();
        level.ZoneRow(1)!.FogFirstZone(true);
        level.ZoneRow(3)!.FrozenZone(true);
        var first = board.FogMap!.FirstZoneCovers[0];
        var frost = board.FogMap.frozeAreas[3].GetComponent<Component_FrozeArea>()!;

        level.m_completeZoneStateID = CompleteZoneStateID.ClearZone;
        first.OnTap();
        frost.OnTap();
        Assert.Empty(popups);

        level.m_completeZoneStateID = CompleteZoneStateID.NONE;
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 5, true);
        frost.OnTap();
        Confirm();
        // The refusal is told the price, not the energy that is missing.
        Assert.Equal(new[] { 6 }, refused);
        Assert.False(frost.Destroyed);
        Assert.Equal(5, Currencies.GetCurrencyAmount(CurrencyID.Energy));
        Assert.All(board.AllCells.Where(c => c.Zone == 3), c => Assert.True(c.isFrozen));
    }

    /// <summary>
    /// The clock needs both conditions: the zone is the last of three and the chapter is not
    /// passed. The second row breaks one of them and the third row the other.
    /// </summary>
    [Theory]
    [InlineData(3, false, true)]
    [InlineData(3, true, false)]
    [InlineData(1, false, false)]
    public void Thawing_a_zone_makes_it_current_and_only_the_final_zone_of_an_unfinished_chapter_runs_the_clock(int zone, bool allPassed, bool clock)
    {
        using var host = HeadlessHost.Start();
        var (level, board) = Chapter(allPassed);
        level.ZoneRow(zone)!.FrozenZone(true);
        var frost = board.FogMap!.frozeAreas[zone].GetComponent<Component_FrozeArea>()!;
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 20, true);

        frost.OnTap();
        Confirm();
        // Zone 3 costs 6 and leaves 14; zone 1 costs 4 and leaves 16.
        Assert.Equal(20 - (3 + zone), Currencies.GetCurrencyAmount(CurrencyID.Energy));
        Assert.True(frost.Destroyed);
        Assert.False(board.FogMap.frozeAreas.ContainsKey(zone));
        // No host step comes before this check, so the cells must thaw within the confirmation
        // itself.
        Assert.All(board.AllCells.Where(c => c.Zone == zone), c => Assert.False(c.isFrozen));
        Assert.Equal((zone, zone, LevelStateID.Playing), (level.CurrentZone, level.WaitUnlockZoneId, level.State));
        // The timer seam is called once in every case, with false where the clock must not run.
        Assert.Equal(new[] { clock }, timer);
        Assert.Equal(clock, level.Data.IsCurrentInChallengeZone);
    }

    /// <summary>
    /// The map keeps one frost cover for each zone number. A second cover for zone 2 is still
    /// created, but the first stays the one on file.
    /// </summary>
    [Fact]
    public void One_zone_files_one_frost_cover_and_a_zone_the_level_lacks_gets_none()
    {
        using var host = HeadlessHost.Start();
        var (level, board) = Chapter();
        var fog = board.FogMap!;
        var a = fog.CreateFrozeObjAtIndex(2, new[] { 0f }, new[] { 0f }, FogGroupID.F)!;
        var b = fog.CreateFrozeObjAtIndex(2, new[] { 1f }, new[] { 1f }, FogGroupID.F)!;
        Assert.Same(a.Node, fog.frozeAreas[2]);
        Assert.NotSame(b.Node, fog.frozeAreas[2]);

        // The chapter ends at zone 3, so zone 9 gives null, a report naming the zone and no entry
        // in the map.
        Assert.Null(fog.CreateFrozeObjAtIndex(9, new[] { 0f }, new[] { 0f }, FogGroupID.F));
        Assert.Contains(Reported(), r => r.Contains("zone 9", StringComparison.Ordinal));
        Assert.False(fog.frozeAreas.ContainsKey(9));
        _ = level;
    }
}
