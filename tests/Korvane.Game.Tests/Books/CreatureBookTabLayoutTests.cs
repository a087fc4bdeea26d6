/*
 * Instantiates the creature book's tab template on a headless engine and checks its layout: no
 * badge's box may meet a text's box, and each breed name must print at its full font size in each
 * language of the shared localization source. Box brings widgets of different nodes into the tab's
 * units so that their edges can be compared, and FirstSprite picks the sprite that stands for a
 * badge. xUnit makes a new instance per test, so each test gets its own host, which Dispose ends.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Books;

/// <summary>A creature book tab as built: the "New" badge and the merge dot keep clear of the breed's name.</summary>
public sealed class CreatureBookTabLayoutTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    /// <summary>A widget's box in its tab's units.</summary>
    private static (Vector2 Min, Vector2 Max) Box(Widget w, SceneNode tab)
    {
        var r = w.LocalRect;
        // Local to world, then world to tab: System.Numerics multiplies row vectors, so the left
        // factor acts first.
        var m = w.Node.LocalToWorld * tab.WorldToLocal;
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        var b = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        // Sorted per axis because a transform may flip one: corners (4, 1) and (2, 3) give Min (2,
        // 1) and Max (4, 3).
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    [Fact]
    public void The_badges_of_a_tab_cover_none_of_its_texts()
    {
        RavoviduBookTemplate.EnsureRegistered();
        var node = Templates.Instantiate(RavoviduBookTemplate.TabTemplate, null)!;
        var tab = node.GetComponent<RavoviduBookTabView>()!;
        var badges = new List<UiSprite>();
        foreach (var b in new[] { tab.newBadge!, tab.mergeIndicator!, tab.eventBadge! }) badges.Add(FirstSprite(b));
        foreach (var text in new[] { tab.breedName!, tab.itemCount!, tab.dpAmount! })
            foreach (var badge in badges)
            {
                var (a, b) = (Box(text, node), Box(badge, node));
                // Strict comparisons on both axes: boxes that merely share an edge, one ending at
                // 10 where the other begins, don't overlap.
                bool overlaps = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(overlaps, badge.Node.Name + " covers " + text.Node.Name);
            }
        SceneNode.Destroy(node);
    }

    [Fact]
    public void Every_breed_name_reads_at_the_tabs_full_size_in_every_language()
    {
        var path = Path.Combine(global::Korvane.ContentGen.RepoRoot.Find()!, "content", "bundles", LocalizationManager.SharedBundle, LocalizationManager.SourceAsset);
        var source = LanguageSource.Parse(File.ReadAllText(path), "shared");
        LocalizationManager.UseSources(source);
        RavoviduBookTemplate.EnsureRegistered();
        var node = Templates.Instantiate(RavoviduBookTemplate.TabTemplate, null)!;
        var name = node.GetComponent<RavoviduBookTabView>()!.breedName!;
        var breeds = source.Terms.Where(t => t.StartsWith("Obj/Breed/", StringComparison.Ordinal)).ToList();
        // Guards the loops below, which would pass without checking a name if the list were empty.
        Assert.Contains("Obj/Breed/Glimmerwings", breeds);
        var faults = new List<string>();
        try
        {
            foreach (var language in source.Languages)
            {
                LocalizationManager.CurrentLanguageCode = language.Code;
                foreach (var breed in breeds)
                {
                    name.Text = ScriptLocalization.Get(breed);
                    // A smaller drawn size or a cut text is a fault; faults are gathered so that
                    // one run reports them together.
                    if (name.Layout.FontSize < name.FontSize || name.Layout.Truncated)
                        faults.Add($"{language.Code} \"{name.Text}\": drawn at {name.Layout.FontSize:F1} of {name.FontSize} ({name.PrintedSize.X:F0} wide in {name.Width})");
                }
            }
        }
        finally
        {
            SceneNode.Destroy(node);
            LocalizationManager.Reset();
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static UiSprite FirstSprite(SceneNode n)
    {
        var list = new List<UiSprite>();
        n.GetComponentsInChildren(list, true);
        // Throws when the node has no sprite, so a badge without one fails the test.
        return list[0];
    }
}
