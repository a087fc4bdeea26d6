using System.Diagnostics;
using Zarvo.Korvane.Tests.Data;

namespace Zarvo.Korvane.Tests.Commerce.Purchases;

/// <summary>
/// A camp process buying a pack is killed inside the grant, once before the grant's save was written and once after
/// it but before the store heard Complete; the camp started again holds the pack exactly once, and so does a further
/// start.
/// </summary>
public sealed class PurchaseCrashTests : DataTest
{
    private readonly string dir = Directory.CreateTempSubdirectory("korvane-purchase-crash-").FullName;

    public override void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }

    private static string ChildDll()
    {
        var path = AppContext.BaseDirectory.Replace("Korvane.Game.Tests", "Korvane.SaveCrashChild", StringComparison.Ordinal);
        var dll = Path.Combine(path, "Korvane.SaveCrashChild.dll");
        Assert.True(File.Exists(dll), "The crash child was not built: " + dll);
        return dll;
    }

    /// <summary>Runs the child at a stage; a stopping stage is killed once it says "stopped". Returns its "state" line.</summary>
    private string Run(string product, string stage)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ChildDll(), "purchase", dir, RepoContent, product, stage }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var lines = new List<string>();
        var stopped = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data == "stopped") stopped.Set();
        };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (stage == "restart") Assert.True(child.WaitForExit(TimeSpan.FromSeconds(90)), "the restarted camp did not finish");
        else
        {
            // A child that ends before its moment (it printed why) is not waited for.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
            bool at;
            while (!(at = stopped.Wait(200)) && !child.HasExited && DateTime.UtcNow < until) { }
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.True(at, "the child never reached its moment: " + string.Join(" | ", lines));
        }
        child.WaitForExit();
        lock (lines) return lines.LastOrDefault(l => l.StartsWith("state ", StringComparison.Ordinal)) ?? "no state: " + string.Join(" | ", lines);
    }

    private static Dictionary<string, int> Parse(string state) =>
        state["state ".Length..].Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));

    [Theory]
    [InlineData("gems_1", "before-save")]
    [InlineData("gems_1", "after-save")]
    [InlineData("landmark_bag1", "before-save")]
    [InlineData("landmark_bag1", "after-save")]
    public void Killed_inside_the_grant_the_camp_holds_the_pack_once_after_restarting(string product, string stage)
    {
        var before = Parse(Run(product, stage));
        Assert.Equal(0, before["bought"]);
        var pack = Assert.Single(File.ReadAllLines(Path.Combine(RepoContent, "data", PremiumCurrencyPackDefinition.k_TableName + ".tsv")),
            l => l.Split('\t')[(int)PremiumCurrencyPackDefinition.Column.Gamix_ID] == product).Split('\t');
        int gems = int.Parse(pack[(int)PremiumCurrencyPackDefinition.Column.Amount], System.Globalization.CultureInfo.InvariantCulture)
            + int.Parse(pack[(int)PremiumCurrencyPackDefinition.Column.Extra_Amount], System.Globalization.CultureInfo.InvariantCulture);
        int orbs = product.StartsWith("landmark", StringComparison.Ordinal) ? 1 : 0;

        foreach (var start in new[] { "first", "second" })
        {
            var after = Parse(Run(product, "restart"));
            Assert.True(before["gems"] + gems == after["gems"], $"{start} start: gems {before["gems"]} + {gems} expected, {after["gems"]} held");
            Assert.Equal((1, before["orbs"] + orbs, 0), (after["bought"], after["orbs"], after["ledger"]));
        }
    }

    /// <summary>
    /// A server offer bought in the store, killed inside its grant: before the save nothing is kept and the store's
    /// second delivery grants the offer then; after the save the offer is ended from the saved grant. Either way its
    /// gems come once and the offer is gone and counted bought once.
    /// </summary>
    [Theory]
    [InlineData("before-save")]
    [InlineData("after-save")]
    public void Killed_inside_a_server_offers_grant_the_camp_holds_its_items_once_and_the_offer_ends(string stage)
    {
        const string product = "crm_offer_pack_1";
        var before = Parse(Run(product, stage));
        foreach (var start in new[] { "first", "second" })
        {
            var after = Parse(Run(product, "restart"));
            Assert.True(before["gems"] + 25 == after["gems"], $"{start} start: gems {before["gems"]} + 25 expected, {after["gems"]} held");
            Assert.Equal((0, 0, 1, 0), (after["offer"], after["pending"], after["offerbought"], after["ledger"]));
        }
    }

    /// <summary>
    /// A server offer bought with gems, killed inside its grant: before the save the gems, the coins and the offer are
    /// as they were (it can be bought again); after the save, where the offers kept apart still show it, the next start
    /// ends it from the saved grant. Either way the coins come once for the gems paid once, and the offer is gone.
    /// </summary>
    [Theory]
    [InlineData("before-save")]
    [InlineData("after-save")]
    public void Killed_inside_a_gem_offers_grant_the_camp_pays_and_gets_once(string stage)
    {
        const string product = "crm_gem_offer";
        var before = Parse(Run(product, stage));
        Assert.Equal(1, before["offer"]);
        bool saved = stage == "after-save";
        foreach (var start in new[] { "first", "second" })
        {
            var after = Parse(Run(product, "restart"));
            Assert.True(before["gems"] - (saved ? 10 : 0) == after["gems"], $"{start} start: gems {before["gems"]} - {(saved ? 10 : 0)} expected, {after["gems"]} held");
            Assert.True(before["coins"] + (saved ? 120 : 0) == after["coins"], $"{start} start: coins {before["coins"]} + {(saved ? 120 : 0)} expected, {after["coins"]} held");
            Assert.Equal(saved ? (0, 1) : (1, 0), (after["offer"], after["offerbought"]));
        }
    }

    /// <summary>
    /// A redeem code answered by the backend, killed inside its grant; the next start asks again by itself the code
    /// that was sent and never handled. Before the save nothing was kept and the backend, not told, answers again: the
    /// gems come then. After the save the code's mark came with the gems: the repeated answer gives nothing and the
    /// backend hears the grant is saved. Either way the gems come once, the code ends used and nothing is left to ask.
    /// </summary>
    [Theory]
    [InlineData("before-save")]
    [InlineData("after-save")]
    public void Killed_inside_a_redeem_codes_grant_the_camp_holds_its_gems_once(string stage)
    {
        const string product = "redeem_code";
        var before = Parse(Run(product, stage));
        foreach (var start in new[] { "first", "second" })
        {
            var after = Parse(Run(product, "restart"));
            Assert.True(before["gems"] + 40 == after["gems"], $"{start} start: gems {before["gems"]} + 40 expected, {after["gems"]} held");
            Assert.Equal((0, 0), (after["codeopen"], after["asked"]));
        }
    }

    /// <summary>
    /// The energy video watched to its end, killed inside its reward: before the save the camp holds neither the
    /// energy nor the video's count (the video is still there to watch); after it, both, once, on every start.
    /// </summary>
    [Theory]
    [InlineData("before-save")]
    [InlineData("after-save")]
    public void Killed_inside_a_rewarded_videos_grant_the_camp_holds_its_energy_once(string stage)
    {
        const string product = "video_energy";
        var before = Parse(Run(product, stage));
        Assert.Equal((0, 0), (before["energy"], before["energyvideos"]));
        bool saved = stage == "after-save";
        foreach (var start in new[] { "first", "second" })
        {
            var after = Parse(Run(product, "restart"));
            Assert.True((saved ? KorvaneAppConfig.RV_CHALICE_REWARD : 0) == after["energy"], $"{start} start: energy {(saved ? KorvaneAppConfig.RV_CHALICE_REWARD : 0)} expected, {after["energy"]} held");
            Assert.Equal(saved ? 1 : 0, after["energyvideos"]);
        }
    }
}
