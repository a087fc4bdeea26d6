/*
 * Covers the nest models and their taps, the egg map, the nest tip, the naming popup, the creature
 * showcase with its rarity badges, and the first-creature pieces. Tests start a HeadlessHost
 * through StartEggs and move time themselves with Step or StepSeconds, so timers and popups
 * advance only when a test says so. Small components are built by hand from SceneNodes, while
 * popups are opened by their own Show and fetched with Shown after a couple of steps. The
 * profanity lists are shared static state, so a test that replaces them resets them in a finally
 * block.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>Nests and their tip on the fog meter, the egg map, the naming popup, the showcase and the first-creature pieces.</summary>
public sealed class EggNestAndPopupTests : EggTest
{
    [Fact]
    public void A_nest_shows_one_egg_per_tap_left_and_each_tap_hides_the_last_one_shown()
    {
        using var host = StartEggs();
        var nest = Place("Mossback_Nest", 1, 1);
        host.Step(2);
        var models = nest.Node.GetComponent<Component_Nest>()!;
        // The renderer count and the taps left must agree, because the taps left serve as the
        // index of the model to hide.
        Assert.Equal(3, models.m_eggSceneNodeRenderers.Length);
        Assert.Equal(3, nest.m_tapsLeft);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(models.IsModelShown(i)));

        // The argument is the number of taps left after the tap, which is also the index of the
        // last model still shown. Going from 3 taps to 2 hides model 2 and leaves models 0 and 1.
        models.Tapped(2);
        Assert.Equal(new[] { true, true, false }, Enumerable.Range(0, 3).Select(models.IsModelShown));
        models.Tapped(1);
        models.Tapped(0);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(models.IsModelShown(i)));
        models.UpdateEggVisibility(7);                               // more taps than models: nothing to hide
    }

    [Fact]
    public void A_tapped_out_nest_stays_and_lays_again_at_its_timer_showing_each_new_egg()
    {
        using var host = StartEggs();
        var nest = Place("Mossback_Nest", 1, 1);
        host.Step(2);
        var models = nest.Node.GetComponent<Component_Nest>()!;
        // Ten steps after each tap let it play out before the next one.
        for (int tap = 0; tap < 3; tap++) { nest.ConfirmedTap(); host.Step(10); }
        Assert.False(nest.IsDestroyed || nest.IsDyingOrDeadState, "a tapped-out nest stays on the board");
        Assert.Equal(0, nest.m_tapsLeft);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(models.IsModelShown(i)));

        // One egg back after 25 seconds, the next after 25 more; each shows in the nest.
        host.StepSeconds(26);
        // 26 seconds passes the 25-second timer by one. The further 25 bring the total to 51, just
        // past the second egg at 50, so neither check sits on the edge of a timer.
        Assert.Equal(1, nest.m_tapsLeft);
        Assert.Equal(new[] { true, false, false }, Enumerable.Range(0, 3).Select(models.IsModelShown));
        host.StepSeconds(25);
        Assert.Equal(2, nest.m_tapsLeft);
        Assert.Equal(new[] { true, true, false }, Enumerable.Range(0, 3).Select(models.IsModelShown));
    }

    [Fact]
    public void The_egg_map_gives_chests_and_vaults_only_where_they_are_named_and_exist()
    {
        using var host = StartEggs();
        // Mossback_Egg has a blank chest cell, Tinkerpaw_Egg appears twice, and the last row has
        // no egg name.
        EggNestChestMap.Load(Rows(EggNestChestMap.k_resourceFileName, "Egg\tNest\tChest\tVault",
            "Mossback_Egg\tMossback_Nest\t\tSatchel_2", "Tinkerpaw_Egg\t\tSatchel_1\t", "Tinkerpaw_Egg\t\tSatchel_3\t", "\tX\tY\tZ"));
        // A blank cell reads as no chest, although the egg itself is in the map and has a vault.
        Assert.Null(EggNestChestMap.TryGetChestDefinition("Mossback_Egg"));
        Assert.Equal("Satchel_2", EggNestChestMap.TryGetVaultDefinition("Mossback_Egg")!.BlueprintName);
        Assert.Equal("Satchel_1", EggNestChestMap.TryGetChestDefinition("Tinkerpaw_Egg")!.BlueprintName);   // the first row holds
        Assert.Null(EggNestChestMap.TryGetChestDefinition("Glimmerwing_Egg"));
        // Four rows leave two entries: the second Tinkerpaw_Egg row does not replace the first,
        // and the row without an egg is dropped.
        Assert.Equal(2, EggNestChestMap.Map.Count);
        Assert.Equal("Mossback_Egg", EggNestChestMap.EggOfNest("Mossback_Nest"));
    }

    /// <summary>
    /// Builds the node tree the tip works on: a Tips node that opens and closes, a background, a
    /// button and five places. Five is also the most kinds the tip can show, which the six-nest
    /// case below relies on.
    /// </summary>
    private static Component_ShowEggNest Tip()
    {
        var n = new SceneNode("ShowEggNest");
        var tip = n.AddComponent<Component_ShowEggNest>();
        tip.tips = new SceneNode("Tips", n);
        tip.backgroundIcon = new SceneNode("Bg", n).AddComponent<UiSprite>();
        var b = new SceneNode("Button", n);
        b.AddComponent<UiCollider>();
        tip.button = b.AddComponent<UiButton>();
        for (int i = 0; i < 5; i++)
        {
            var place = new SceneNode("Place" + i, tip.tips);
            var icon = new SceneNode("Icon", place);
            icon.AddComponent<UiSpriteHost>();
            // The count label sits on the place's own node, so switching Root off hides icon and
            // number together.
            tip.mainIcons.Add(new MainIconContainer { Root = place, MainIcon = icon.AddComponent<Component_Vitr_DrawnObjectIcon>(), Number = place.AddComponent<UiLabel>() });
        }
        return tip;
    }

    /// <summary>
    /// Background width is kinds plus one, held between 2 and 5. Two kinds give 3, one kind gives
    /// 2, and six kinds would give 7 but are held at 5, with only five places filled. Counts follow
    /// the order in which kinds first appear, so two Mossback nests and one Tinkerpaw nest read 2,
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Mossback_Nest", "Mossback_Nest", "Tinkerpaw_Nest" }, new[] { 2, 1 }, 3)]
    [InlineData(new[] { "Mossback_Nest" }, new[] { 1 }, 2)]
    [InlineData(new[] { "A", "B", "C", "D", "E", "F" }, new[] { 1, 1, 1, 1, 1 }, 5)]
    public void The_nest_tip_counts_each_kind_and_its_background_spans_the_kinds_plus_one_within_two_to_five(string[] nests, int[] numbers, int places)
    {
        using var host = StartEggs();
        var tip = Tip();
        tip.MainIconInit(nests);
        Assert.Equal(places, tip.BackgroundPlaces);
        Assert.Equal(numbers.Select(n => n.ToString()), tip.mainIcons.Take(numbers.Length).Select(p => p.Number!.Text));
        Assert.Equal(numbers.Length, tip.mainIcons.Count(p => p.Root!.ActiveSelf));
        // A second filling must be ignored. Taken up, this single kind would shrink the background
        // to 2 places in the first and third cases.
        tip.MainIconInit(new[] { "Glimmerwing_Nest" });             // filled once
        Assert.Equal(places, tip.BackgroundPlaces);
    }

    [Fact]
    public void The_nest_tip_closes_by_itself_after_three_seconds_and_a_tap_before_cancels_that()
    {
        using var host = StartEggs();
        var tip = Tip();
        tip.MainIconInit(new[] { "Mossback_Nest" });
        tip.button!.OnClick.Invoke();
        Assert.True(tip.TipsShown);
        // 2.5 seconds is short of the three-second limit and the extra second goes beyond it, so
        // the closing is caught between the two checks.
        host.StepSeconds(2.5);
        Assert.True(tip.TipsShown);
        host.StepSeconds(1);
        Assert.False(tip.TipsShown);

        tip.button.OnClick.Invoke();
        // The button swaps its open and close handlers with a delay, so half a second has to pass
        // between taps for the next one to do the opposite.
        host.StepSeconds(0.5);
        tip.button.OnClick.Invoke();                                  // the close handler is bound by now
        Assert.False(tip.TipsShown);
        // A close left pending would later shut a tip that had been opened again in the meantime.
        Assert.False(tip.AutoClosePending);
        host.StepSeconds(0.5);
        tip.button.OnClick.Invoke();                                  // and the open handler again
        Assert.True(tip.TipsShown);
    }

    // ------------------------------------------------------------ naming

    private (Modal_SetRavoviduName Popup, Monster Creature, List<string?> Calls) Naming(HeadlessHost host, string firstName = "")
    {
        // The first name is set before the popup opens, since the popup is built around this
        // creature. Every answer lands in the list, nulls included, so tests can tell "answered
        // with no name" from "never answered".
        var m = Creature(1, 1);
        m.FirstName = firstName;
        var calls = new List<string?>();
        Modal_SetRavoviduName.Show(new SetRavoviduNamePopupDefinition(false, m, calls.Add));
        host.Step(2);
        return (Shown<Modal_SetRavoviduName>()!, m, calls);
    }

    [Theory]
    [InlineData("Bob", "\"Bob\"")]
    [InlineData("  Bob  ", "\"Bob\"")]
    [InlineData("\u201CBob\u201D", "\u201CBob\u201D")]
    [InlineData("\u201EBob", "\u201EBob\"")]
    [InlineData("\"Bob\"", "\"Bob\"")]
    [InlineData("Anne-Marie", "\"Anne-Marie\"")]
    public void A_name_is_stored_in_double_quotes_and_given_to_the_caller(string typed, string stored)
    {
        using var host = StartEggs();
        var (popup, m, calls) = Naming(host);
        // A creature without a name opens the field with the prompt text rather than blank.
        Assert.Equal(Modal_SetRavoviduName.k_NO_NAME_FLAG, popup.Input!.Value);
        popup.Input.Value = typed;
        popup.Event_OkayPressed();
        Assert.Equal(stored, m.FirstName);
        // The caller receives the quoted form, the same text the creature keeps, and receives it
        // once.
        Assert.Equal(new string?[] { stored }, calls);
        Assert.False(popup.IsVisible);
    }

    [Fact]
    public void A_name_typed_into_the_field_takes_the_place_of_the_prompt()
    {
        using var host = StartEggs();
        var (popup, m, _) = Naming(host);
        // Goes through selection and typed keys instead of setting Value, because the prompt is
        // only cleared by the field's own input handling.
        popup.Input!.IsSelected = true;
        host.Type("Mossy Bean");
        host.Step(2);
        Assert.Equal("Mossy Bean", popup.Input.Value);    // not "Tap to set a nameMossy", cut at the field's limit
        popup.Event_OkayPressed();
        Assert.Equal("\"Mossy Bean\"", m.FirstName);
    }

    [Fact]
    public void A_name_with_a_blocked_word_closes_the_popup_keeps_the_old_name_and_says_why_with_the_name_in_quotes()
    {
        using var host = StartEggs();
        // The word list is the test's own: another test may have left a list of its own behind.
        ProfanityCheck.UseLists(["weirdo"], []);
        try
        {
            var (popup, m, _) = Naming(host, "\"Old\"");
            popup.Input!.Value = "Weirdo";
            popup.Event_OkayPressed();
            host.Step(3);
            Assert.Equal("\"Old\"", m.FirstName);
            Assert.False(popup.IsVisible);
            var message = Shown<Component_Vitr_ModalDialog1ButtonPlain>();
            Assert.NotNull(message);
            // The message opens with the refused name in quotes and a blank line, ahead of the
            // explanation.
            Assert.StartsWith("\"Weirdo\"\n\n", message!.Body!.Text);
        }
        finally { ProfanityCheck.UseLists(null, null); }
    }

    /// <summary>
    /// These refusals differ from a blocked word: the popup stays open beneath the message so the
    /// player can correct the text. The last name has 21 letters.
    /// </summary>
    [Theory]
    [InlineData("Bob+1")]
    [InlineData("Bob\U0001F600")]
    [InlineData("[ff0000]Bob")]                 // label colour markup
    [InlineData("Abcdefghijklmnopqrstu")]      // longer than a name may be
    public void A_name_with_symbols_markup_or_too_many_letters_is_refused_and_the_popup_stays(string typed)
    {
        using var host = StartEggs();
        var (popup, m, calls) = Naming(host, "\"Old\"");
        // Setting Value directly does not cut the text as typing would, so the over-long name
        // reaches the popup's own length check.
        popup.Input!.Value = typed;
        popup.Event_OkayPressed();
        host.Step(2);
        Assert.Equal("\"Old\"", m.FirstName);
        Assert.Empty(calls);
        var message = Shown<Component_Vitr_ModalDialog1ButtonPlain>();
        Assert.NotNull(message);
        // The message covers the popup and has to be closed before the popup counts as visible
        // again.
        message!.HideAsClosed();
        host.Step(3);
        Assert.True(popup.IsVisible);                                 // back under the message, with the text typed
        Assert.Equal(typed, popup.Input.Value);
    }

    [Fact]
    public void Spaces_do_nothing_a_profane_name_closes_without_calling_back_and_closing_answers_none()
    {
        using var host = StartEggs();
        var (popup, m, calls) = Naming(host, "\"Old\"");
        // Trimming leaves nothing, so confirming is ignored: no message is needed, no answer is
        // given and the popup stays.
        popup.Input!.Value = "   ";
        popup.Event_OkayPressed();
        Assert.True(popup.IsVisible);
        Assert.Empty(calls);

        ProfanityCheck.UseLists(new[] { "zorkle" }, Array.Empty<string>());
        try
        {
            popup.Input.Value = "Zorkle";
            popup.Event_OkayPressed();
        }
        finally { ProfanityCheck.UseLists(null, null); }
        Assert.False(popup.IsVisible);
        // A caller waiting for an answer gets none here, whereas closing the popup, checked below,
        // answers with null.
        Assert.Empty(calls);
        Assert.Equal("\"Old\"", m.FirstName);

        var (again, _, calls2) = Naming(host, "\"Old\"");
        again.Event_ClosePressed();
        Assert.Equal(new string?[] { null }, calls2);
    }

    [Fact]
    public void Renaming_a_creature_that_is_gone_is_reported_and_does_nothing()
    {
        using var host = StartEggs();
        var m = Creature(1, 1);
        // The creature goes before Show is called, so the popup is handed an object that is
        // already destroyed.
        m.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        host.Step(2);
        var calls = new List<string?>();
        Modal_SetRavoviduName.Show(new SetRavoviduNamePopupDefinition(true, m, calls.Add));
        host.Step(2);
        Assert.Contains(ErrorReporting.Recent, r => r.Message == "Trying to rename a tortoise, but the tortoise is either null or destroyed.");
        // The null-conditional call accepts both outcomes, popup shown or not; in either case
        // confirming must not reach the callback.
        Shown<Modal_SetRavoviduName>()?.Event_OkayPressed();
        Assert.Empty(calls);
    }

    // ------------------------------------------------------------ showcase and first creature

    [Theory]
    [InlineData("Ravovidu_Grass_1", "Guide_task3", new[] { 2 })]
    [InlineData("Ravovidu_Spotted_Grass", "Guide_task2", new[] { 1 })]
    [InlineData("Mossback_2", "", new int[0])]
    public void The_showcase_picture_follows_the_name_first(string name, string sprite, int[] backgrounds)
    {
        // The two grass names must not share a picture, so looking for "Grass" alone would be too
        // coarse. Mossback_2 matches no name rule and gets an empty sprite and no backgrounds.
        var (s, flip, shown) = Modal_MonsterShow.Picture(name);
        Assert.Equal((sprite, false), (s, flip));
        Assert.Equal(backgrounds, shown);
    }

    [Fact]
    public void The_showcase_styles_by_rarity_holds_its_button_for_its_opening_and_calls_back_once()
    {
        using var host = StartEggs();
        var def = MatchObjectDefinition.Definitions["Starmane_2"];
        // Added before the picture is asked for, so that a name without a rule of its own can be
        // matched by category. Existing categories are kept, and a null list counts as empty.
        def.Categories = [.. def.Categories ?? [], CategoryID.FlowerDeerSeries];
        var picture = Modal_MonsterShow.Picture("Starmane_2");
        Assert.Equal(("Guide_task5", true), (picture.Sprite, picture.Flip));
        Assert.Equal(new[] { 3 }, picture.Backgrounds);
        int called = 0;
        Modal_MonsterShow.Show("Starmane_2", () => called++);
        host.Step(2);
        var show = Shown<Modal_MonsterShow>()!;
        Assert.Equal("Lv 2", show.levelLabel!.Text);
        Assert.Equal(def.ChainName, show.nameLabel!.Text);
        Assert.Equal(Rarity.MonsterShowBg[RarityID.Mythical], show.bg!.SpriteName);
        Assert.Equal(Rarity.MonsterShowTitleColor[RarityID.Mythical].ToColor(), show.titleLabel!.Color);
        // Index 3 is the background that Picture returned above, so the popup and the lookup must
        // agree.
        Assert.True(show.bgIcons[3]!.Node.ActiveSelf);
        // The rarity badge at the card's top right is no empty box: it carries the rarity's grade.
        Assert.Equal(Rarity.RaritySpriteIconBGName[RarityID.Mythical], show.itemLevel!.SpriteName);
        Assert.Equal("S", show.itemLevel.Node.GetComponent<RarityMark>()!.Letter);

        Assert.False(show.ButtonEnabled);
        // A press during the opening must be swallowed, not saved up: the count is still 0 here
        // and reaches only 1 after the later presses.
        show.Event_ClickCallBack();
        Assert.Equal(0, called);
        // The button is still held after 1.9 seconds and free after 2.3, so the hold may end
        // anywhere between without breaking the test.
        host.StepSeconds(1.9);
        Assert.False(show.ButtonEnabled);
        host.StepSeconds(0.4);
        Assert.True(show.ButtonEnabled);
        show.Event_ClickCallBack();
        // The second press checks that the callback fires once even when the button is pressed
        // twice.
        show.Event_ClickCallBack();
        Assert.Equal(1, called);
    }

    [Theory]
    [InlineData(RarityID.Common, "E")]
    [InlineData(RarityID.Uncommon, "D")]
    [InlineData(RarityID.Rare, "C")]
    [InlineData(RarityID.Epic, "B")]
    [InlineData(RarityID.Legendary, "A")]
    [InlineData(RarityID.Mythical, "S")]
    public void A_rarity_badge_shows_the_grade_of_the_sprite_it_is_given_and_none_on_another_sprite(RarityID rarity, string grade)
    {
        using var host = StartEggs();
        var root = UiRoot.Create("Badges");
        var badge = DialogTemplates.Sprite(root.Node, "Panel_Blue", System.Numerics.Vector3.Zero, 90, 90, SpriteType.Sliced, 6);
        var mark = RarityMark.On(badge);
        // Panel_Blue is no rarity sprite, so the mark starts without a letter.
        Assert.Equal("", mark.Letter);
        badge.SpriteName = Rarity.RaritySpriteIconBGName[rarity];
        // The mark reads the sprite name while stepping, not at the moment it is assigned, so a
        // step is needed after every change of sprite.
        host.Step();
        Assert.Equal(grade, mark.Letter);
        // The letter is a label on a child node found by name, which gives it a depth and outline
        // colour of its own.
        var letter = badge.Node.Find(RarityMark.LabelName)!.GetComponent<UiLabel>()!;
        Assert.True(letter.Depth > badge.Depth, "the letter is drawn over its badge");
        Assert.Equal(Rarity.RaritySpriteLvFontOutlIneColor[rarity].ToColor(), letter.EffectColor);
        // The egg cards' strip table names the same sprites.
        badge.SpriteName = Rarity.stripSpriteRarity[rarity];
        host.Step();
        Assert.Equal(grade, mark.Letter);
        // Moving to an ordinary sprite must clear the letter, or a reused badge would keep showing
        // its former grade.
        badge.SpriteName = "Panel";
        host.Step();
        Assert.Equal("", mark.Letter);
        SceneNode.Destroy(root.Node);
    }

    [Fact]
    public void The_first_creature_animation_reports_its_end_once_and_pictures_switch_by_name()
    {
        using var host = StartEggs();
        var anim = new SceneNode("First").AddComponent<Component_FirstRavoviduAnimation>();
        // No callback has been given yet, so ending the animation has to cope with having nothing
        // to call.
        anim.OnAnimationOver();                                       // before any showing: only hides
        Assert.False(anim.Node.ActiveSelf);
        int ended = 0;
        anim.Show(() => ended++);
        Assert.True(anim.Node.ActiveSelf);
        anim.OnAnimationOver();
        // The callback is used up by the first end, so a repeated end event leaves the count at 1.
        anim.OnAnimationOver();
        Assert.Equal(1, ended);

        var all = new SceneNode("All").AddComponent<Component_Vitr_GetAllRavovidus>();
        foreach (var n in new[] { "Mossback", "Mossback_Elder", "Tinkerpaw" }) all.objects.Add(new SceneNode(n, all.Node));
        all.GetNeedRavoviduSprite("Mossback_Elder_3");
        // An object is shown when its name is part of the requested one. Mossback_Elder_3
        // therefore lights both Mossback and Mossback_Elder, not just the longer match.
        Assert.Equal(new[] { true, true, false }, all.objects.Select(o => o.ActiveSelf));
        // A name that matches nothing must also switch off the two objects left on by the previous
        // request.
        all.GetNeedRavoviduSprite("Starmane_1");
        Assert.All(all.objects, o => Assert.False(o.ActiveSelf));
    }
}
