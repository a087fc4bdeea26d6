namespace Korvane.App.Tests;

/// <summary>A script that plays to an end ends its run (the first chapter's road, a purchase in the shop); a signal stops a scripted run (with or without its shots) cleanly.</summary>
public sealed class AppScriptTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private const int SIGTERM = 15;

    [Fact]
    public void The_first_chapter_road_ends_the_headless_run_once_it_is_home_in_the_camp()
    {
        using var temp = new TempDir();
        var (code, output) = AppProcess.Run(Timeout, "--headless", "--script", "first-chapter-road", "--data-dir", temp.Path);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("Korvane: home in the camp after the chapter", output);
        Assert.Contains("Korvane: the script 'first-chapter-road' is done", output);
        Assert.Contains("Korvane: camp saved (quit).", output);
    }

    [Fact]
    public void The_whole_game_road_plays_its_steps_names_what_it_skips_and_the_restart_finds_what_it_left()
    {
        using var temp = new TempDir();
        var (code, output) = AppProcess.Run(Timeout, "--headless", "--script", "whole-game", "--data-dir", temp.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        // A brand-new data folder: the road starts at the first start, with the opening guide.
        Assert.Contains("Korvane: the opening guide stands at Step1.", output);
        foreach (var step in new[] { "guide", "chapter-level", "camp-merge", "hatch", "shop-buy", "store-buy", "store-cancel", "daily-login", "pass-reward", "daily-task", "event-mini-game", "illustrations-book", "tile-mini-game" })
            Assert.Contains($"Korvane: 'whole-game' step '{step}' passed", output);
        // The guide is played to its end, in the chapter level, before the camp's steps.
        Assert.Contains("Korvane: guide-road: the guide is over (step StepNone", output);
        // The camp grown to the world map's power by play opened its fog areas by their labels on the way, so the
        // fog step finds none left; without --server there is no second player to befriend. Both say so.
        Assert.Contains(" opened by its label; creature power ", output);
        Assert.Contains("Korvane: 'whole-game' skipped ", output);
        Assert.Contains(" steps: fog-area (every fog area of the camp is open already); ", output);
        Assert.Contains("friends-gift (a second player to befriend needs a game server", output);
        // The landmark's material is carried to it across the grown camp and taken in.
        Assert.Contains("Korvane: 'whole-game' step 'landmark-repair' passed", output);
        Assert.Contains("Korvane: the script 'whole-game' is done", output);

        // The second start on the same data folder is the restart: the camp holds what the road left.
        (code, output) = AppProcess.Run(Timeout, "--headless", "--script", "whole-game", "--data-dir", temp.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("Korvane: 'whole-game' step 'restart' passed.", output);
        Assert.Contains("Korvane: the script 'whole-game' is done", output);
    }

    [Fact]
    public async Task With_a_server_the_whole_game_road_befriends_a_second_player_who_sends_a_gift_that_is_collected()
    {
        using var temp = new TempDir();
        var server = await Korvane.Server.KorvaneServer.StartAsync(new Korvane.Server.ServerOptions { Port = 0, DataDir = temp.File("server") });
        try
        {
            // The hatch gives the camp a creature for the gift's energy; the road's other steps, the opening guide among
            // them, are covered above, so this camp starts past the guide.
            using var app = AppProcess.StartWith(new Dictionary<string, string> { ["KORVANE_ROAD_ONLY"] = "hatch,friends-gift" },
                "--headless", "--start-in-camp", "--script", "whole-game", "--data-dir", temp.File("data"), "--server", server.Url);
            int code = app.WaitForExit(Timeout);
            var output = app.Output;
            Assert.True(code == 0, $"exit code {code}\n{output}");
            Assert.Contains("Korvane: the second player: 'whole-game-peer' found Road Camp by the tag ", output);
            Assert.Contains("Korvane: Peer Camp's friend request accepted in the inbox.", output);
            Assert.Contains("Korvane: the second player: 'whole-game-peer' sent a gift to its friend Road Camp", output);
            Assert.Contains("Korvane: Peer Camp's gift arrived in the inbox and was collected", output);
            Assert.Contains("Korvane: 'whole-game' step 'friends-gift' passed.", output);
        }
        finally { await server.DisposeAsync(); }
    }

    [Fact]
    public void The_round_trips_road_finds_the_camp_as_it_was_after_every_road_home_a_quit_and_a_kill()
    {
        using var temp = new TempDir();
        // From a first start, with the opening guide by pointer: each road home taken five times.
        var (code, output) = AppProcess.Run(Timeout, "--headless", "--script", "round-trips", "--data-dir", temp.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        foreach (var road in new[] { "map-card", "map-pin", "level", "tile-game" })
            Assert.Contains($"({road}): the camp is as it was (", output);
        Assert.Contains("Korvane: 'round-trips' 20 trips made and compared", output);

        // The quit's restart comes back to the camp it kept; this run is then killed once it has kept its own.
        using (var app = AppProcess.Start("--headless", "--script", "round-trips", "--data-dir", temp.Path))
        {
            Assert.True(app.WaitForOutput("trips made and compared", Timeout), app.Output);
            app.Kill();
            Assert.Contains("(restart): the camp is as it was (", app.Output);
        }
        // And the kill's restart comes back to the same camp.
        (code, output) = AppProcess.Run(Timeout, "--headless", "--script", "round-trips", "--data-dir", temp.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("(restart): the camp is as it was (", output);
    }

    [Fact]
    public void A_failing_whole_game_step_ends_the_run_naming_the_step()
    {
        using var temp = new TempDir();
        // A road record with no saved camp beside it: the restart step fails and says why.
        File.WriteAllText(Path.Combine(temp.Path, "whole-game-road.txt"), "gems=123456\n");
        var (code, output) = AppProcess.Run(Timeout, "--headless", "--script", "whole-game", "--data-dir", temp.Path);
        Assert.Equal(7, code);
        Assert.Contains("the script 'whole-game' failed: step 'restart' failed: ", output);
    }

    [Fact]
    public void Shop_gems_buys_a_pack_from_the_gem_bar_once_with_its_popup_and_the_next_start_keeps_the_gems()
    {
        using var temp = new TempDir();
        var (code, output) = AppProcess.Run(Timeout, "--headless", "--start-in-camp", "--script", "shop-gems", "--data-dir", temp.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("Korvane: playing 'shop-gems': the player holds 400 gems.", output);
        Assert.Contains("gems_1 bought once, gems 400 -> 500; the bought-gems popup is up.", output);

        // The next start holds the bought gems and buys again from there.
        (code, output) = AppProcess.Run(Timeout, "--headless", "--start-in-camp", "--script", "shop-gems", "--data-dir", temp.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("Korvane: playing 'shop-gems': the player holds 500 gems.", output);
    }

    [Fact]
    public void Shop_buy_pays_for_an_egg_through_the_shop_and_the_camp_keeps_it()
    {
        using var temp = new TempDir();
        var (code, output) = AppProcess.Run(Timeout, "--headless", "--start-in-camp", "--script", "shop-buy", "--data-dir", temp.Path);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        // A new camp is short of the egg's price: it picks up the coins lying on its land first, and only what they
        // leave short is given, which its ledger names.
        Assert.Contains("Korvane: 'shop-buy' a Coin_2 picked up: coins 95 to 99.", output);
        Assert.Contains("Korvane: 'shop-buy' a Coin_1 picked up: coins 99 to 100.", output);
        Assert.Contains("currency: coins 100 to 150", output);
        Assert.Contains("Korvane: bought Mossback_Egg: 150 coins charged, 1 egg in the camp, the price went from 150 to 175.", output);
        Assert.Contains("Korvane: the script 'shop-buy' is done", output);
        // The map's 19 less the two coins picked up, the starter pack's gold chest, the egg and the orders' ship.
        Assert.Contains("Korvane: camp saved with 20 objects.", output);
    }

    [Fact]
    public void A_signal_stops_a_scripted_headless_run_while_it_plays()
    {
        using var temp = new TempDir();
        using var app = AppProcess.Start("--headless", "--script", "first-chapter-road", "--data-dir", temp.Path);
        Assert.True(app.WaitForOutput("Korvane: playing Level_Start_1", Timeout), app.Output);
        app.Signal(SIGTERM);
        int code = app.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        Assert.Contains("saved (quit)", app.Output);
        Assert.DoesNotContain("is done", app.Output);
    }

    [WindowFact]
    public void A_signal_stops_a_scripted_window_run_that_takes_its_shots()
    {
        using var temp = new TempDir();
        var shots = Directory.CreateDirectory(temp.File("shots")).FullName;
        using var app = AppProcess.StartWith(new Dictionary<string, string> { ["KORVANE_SCRIPT_SHOTS"] = shots },
            "--script", "first-chapter-road", "--data-dir", temp.File("data"));
        Assert.True(app.WaitForOutput("shot 'Level_Start_1-entered' asked for", Timeout), app.Output);
        app.Signal(SIGTERM);
        int code = app.WaitForExit(TimeSpan.FromSeconds(40));

        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        Assert.Contains("saved (quit)", app.Output);
        Assert.True(File.Exists(Path.Combine(shots, "Level_Start_1-entered.png")), "the shot was written");
    }
}
