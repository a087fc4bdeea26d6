using System.Reflection;
using Korvane.Engine;
using Xunit.Abstractions;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;
using TilePopups = Zarvo.Woolstack.PopupManager;

namespace Zarvo.Korvane.Tests.Popups;

/// <summary>
/// Every popup the game can build is either opened from the popup gallery here, or named with the road of the game
/// that opens it. The whole list is printed with how each popup is reached, so a popup nobody reaches is named.
/// </summary>
public sealed class PopupCensusTests(ITestOutputHelper output) : BootTest
{
    private static string TileName(global::Zarvo.Woolstack.E_Popup type) => "tiles: " + type;

    /// <summary>Every popup type the tile game builds, through its own registrars.</summary>
    private static List<global::Zarvo.Woolstack.E_Popup> TilePopupTypes()
    {
        var list = new global::Zarvo.Woolstack.PopupList();
        global::Zarvo.Woolstack.LobbyExtras.Register(list);
        global::Zarvo.Woolstack.FarmLobby.RegisterPopups(list);
        global::Zarvo.Woolstack.TileEconomyPopups.Register(list);
        return list.dicPopupList.Keys.OrderBy(t => (int)t).ToList();
    }

    private static readonly string[] RegistrarNames = ["RegisterTemplate", "RegisterTemplates", "EnsureRegistered", "EnsureTemplate", "EnsureTemplates"];

    /// <summary>Registers every template the game registers on demand, through its own registrars.</summary>
    private static List<string> RegisterAllTemplates()
    {
        var failures = new List<string>();
        foreach (var type in typeof(Game).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.GetParameters().Length != 0 || m.ReturnType != typeof(void) || Array.IndexOf(RegistrarNames, m.Name) < 0) continue;
                try { m.Invoke(null, null); }
                catch (TargetInvocationException e) { failures.Add($"{type.Name}.{m.Name}: {e.InnerException?.Message}"); }
            }
        }
        return failures;
    }

    /// <summary>Every constant text of the game's code: the template names among them.</summary>
    private static HashSet<string> GameNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(Game).Assembly.GetTypes())
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsLiteral && f.FieldType == typeof(string) && f.GetRawConstantValue() is string v) names.Add(v);
        return names;
    }

    /// <summary>The registered templates whose node carries a popup.</summary>
    private static SortedSet<string> PopupTemplates()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var name in Templates.Names)
        {
            SceneNode? node = null;
            try
            {
                node = Templates.Instantiate(name);
                if (node?.GetComponent<Popup>() is not null) found.Add(name);
            }
            catch (Exception) { /* a builder that needs a running place builds no popup */ }
            finally { SceneNode.DestroyImmediate(node); }
        }
        return found;
    }

    /// <summary>Opens every gallery page's entry in turn: which popups each brings up, and what each logs as an error.</summary>
    private (SortedDictionary<string, string> Opened, List<string> Errors) OpenGallery()
    {
        var opened = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var errors = new List<string>();
        var shown = new List<Popup>();
        PopupGallery.Register();
        foreach (var entry in PopupGallery.ScriptNames)
        {
            if (Scenes.ActiveScene.Name != PopupGallery.SceneName) { Scenes.LoadScene(PopupGallery.SceneName); Host.Step(3); }
            int logAt = Host.Log.Count;
            try { PopupGallery.Open(entry); }
            catch (Exception e) { errors.Add($"{entry}: {e.GetType().Name}: {e.Message}"); }
            for (int f = 0; f < 8; f++)
            {
                Host.Step();
                Scenes.FindAll(shown);
                foreach (var p in shown)
                    if (p.IsVisible && p.Definition?.BlueprintName is { } n) opened.TryAdd(n, entry);
                // The tile game's popups stack on their own manager.
                if (TilePopups.HasInstance && TilePopups.Instance.GetCurrentPopup() is { } tile) opened.TryAdd(TileName(tile.type), entry);
            }
            var log = Host.Log;
            for (int i = logAt; i < log.Count; i++)
                if (log[i].Level >= global::Korvane.Engine.LogLevel.Error) errors.Add($"{entry}: {log[i].Message}");
            PopupManager.Instance?.HideAllPopups();
            Host.Step(2);
        }
        return (opened, errors);
    }

    [Fact]
    public void Every_popup_opens_from_the_gallery_or_is_named_with_the_road_that_opens_it()
    {
        BootToCamp();
        var (opened, errors) = OpenGallery();
        var registrarFailures = RegisterAllTemplates();
        var popups = PopupTemplates();
        foreach (var name in opened.Keys) if (!name.StartsWith("tiles: ", StringComparison.Ordinal)) popups.Add(name);

        foreach (var p in popups)
            output.WriteLine($"{p}: " + (opened.TryGetValue(p, out var entry) ? $"the popup gallery's \"{entry}\""
                : PopupRoads.Popups.TryGetValue(p, out var road) ? road : "NOT REACHED"));

        var tileUnreached = new List<string>();
        foreach (var t in TilePopupTypes())
        {
            string how = opened.TryGetValue(TileName(t), out var page) ? $"the popup gallery's \"{page}\""
                : PopupRoads.TilePopups.TryGetValue(t, out var tileRoad) ? tileRoad : "NOT REACHED";
            if (how == "NOT REACHED") tileUnreached.Add(t.ToString());
            output.WriteLine($"{TileName(t)}: {how}");
        }
        Assert.True(tileUnreached.Count == 0, "tile popups neither in the gallery nor on a named road: " + string.Join(", ", tileUnreached));

        Assert.True(registrarFailures.Count == 0, "registrars that failed: " + string.Join("; ", registrarFailures));
        var unreached = popups.Where(p => !opened.ContainsKey(p) && !PopupRoads.Popups.ContainsKey(p)).ToList();
        Assert.True(unreached.Count == 0, "popups neither in the gallery nor on a named road: " + string.Join(", ", unreached));
        // A road may name a popup that only its own road registers: it must at least be a name the game's code holds.
        var names = GameNames();
        var stale = PopupRoads.Popups.Keys.Where(k => !popups.Contains(k) && !names.Contains(k) && !names.Contains(k.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9'))).ToList();
        Assert.True(stale.Count == 0, "named roads to popups the game no longer builds: " + string.Join(", ", stale));
        Assert.True(errors.Count == 0, "the gallery's popups reported: " + string.Join(" | ", errors));
    }
}
