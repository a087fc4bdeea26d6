/*
 * Turns the typed console text into autocomplete lists and tracks which suggestion is selected.
 * Scene object names are cached by a tree walk, and `Tick` calls `UpdateSuggestions` when the text
 * has changed, which refills the found-name lists from that cache, the aliases or reflection,
 * depending on how many dots were typed. `SuggestionWindows` derives the visible windows from
 * those lists on each call, and the selection, scrolling and apply methods index into its result.
 * The lists can shrink between calls, so the shared selection and window indices are clamped again
 * before use.
 */
using System.Numerics;
using System.Reflection;
using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

public sealed partial class DeveloperConsole
{
    /// <summary>
    /// `ApplyAutocompleteText` compares window titles with `SceneNodesTitle` to choose how to
    /// insert a name, so these are more than display text.
    /// </summary>
    public const string SceneNodesTitle = "SceneNodes", ComponentsTitle = "Components", MethodsTitle = "Methods", MembersTitle = "Fields & Properties";

    /// <summary>Most names one suggestion window lists.</summary>
    public const int MaxSuggestions = 200;

    /// <summary>Caches the name of every object of the loaded scenes.</summary>
    public void RefreshSceneNodeNames()
    {
        // Cleared before the engine check, so a stopped engine leaves no stale names to suggest.
        sceneNodeNames.Clear();
        if (!Engine.IsRunning) return;
        AddNames(Scenes.ActiveScene.RootNodes);
        AddNames(Scenes.PersistentScene.RootNodes);
    }

    /// <summary>
    /// Walks depth first, each parent before its children. Objects sharing a name are each added,
    /// and a destroyed node is skipped with its whole subtree.
    /// </summary>
    private void AddNames(IReadOnlyList<SceneNode> nodes)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.IsDestroyed) continue;
            sceneNodeNames.Add(n.Name);
            AddNames(n.Children);
        }
    }

    /// <summary>The suggestions for the input: objects and commands, then an object's components, then a component's members.</summary>
    public void UpdateSuggestions()
    {
        foundSceneNodeNames.Clear(); foundComponentNames.Clear(); foundMethodNames.Clear(); foundFieldNames.Clear(); foundPropertyNames.Clear();
        showingAutocomplete = false;
        string text = consoleText;
        if (text.StartsWith(PrintPrefix, StringComparison.OrdinalIgnoreCase)) text = text[PrintPrefix.Length..];
        // The piece count picks the stage: "Foo" matches objects and commands, "Foo." already has
        // an empty second piece that matches every component of Foo, and "Foo.Bar." lists the
        // members of Bar. Empty text gives one empty piece, which matches every name up to the
        // cap.
        var pieces = text.Split('.');
        if (pieces.Length == 1)
        {
            if (!onlyAcceptAliases)
                foreach (var name in sceneNodeNames)
                    if (foundSceneNodeNames.Count < MaxSuggestions && name.StartsWith(pieces[0], StringComparison.OrdinalIgnoreCase)) foundSceneNodeNames.Add(name);
            // Aliases share the cap with the scene objects and come second, so 200 matching
            // objects leave no room for commands.
            foreach (var alias in dictionaryOfAliases.Keys)
                if (foundSceneNodeNames.Count < MaxSuggestions && alias.StartsWith(pieces[0], StringComparison.OrdinalIgnoreCase)) foundSceneNodeNames.Add(alias);
        }
        else if (pieces.Length == 2 && !onlyAcceptAliases)
        {
            // Finished pieces are looked up by exact, case-sensitive name; only the piece still
            // being typed matches in any case.
            if (FindNode(pieces[0]) is { } node)
                foreach (var c in node.GetComponents<Component>())
                {
                    string name = ShortTypeName(c.GetType());
                    if (name.StartsWith(pieces[1], StringComparison.OrdinalIgnoreCase)) foundComponentNames.Add(name);
                }
        }
        else if (pieces.Length == 3 && !onlyAcceptAliases)
        {
            if (FindComponent(pieces[0], pieces[1]) is { } component)
            {
                const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
                var type = component.GetType();
                foreach (var m in type.GetMethods(flags))
                    if (!m.IsSpecialName) AddOnce(foundMethodNames, m.Name, pieces[2]);
                foreach (var f in type.GetFields(flags)) AddOnce(foundFieldNames, f.Name, pieces[2]);
                foreach (var p in type.GetProperties(flags)) AddOnce(foundPropertyNames, p.Name, pieces[2]);
            }
        }
        showingAutocomplete = foundSceneNodeNames.Count > 0 || foundComponentNames.Count > 0 || foundMethodNames.Count > 0;
    }

    /// <summary>
    /// Overloads share one name, so the duplicate check lists them once.
    /// </summary>
    private static void AddOnce(List<string> into, string name, string start)
    {
        if (name.StartsWith(start, StringComparison.OrdinalIgnoreCase) && !into.Contains(name)) into.Add(name);
    }

    /// <summary>
    /// Keeps what follows the last dot of the full name, so a nested type reads as Outer+Inner.
    /// </summary>
    private static string ShortTypeName(Type t)
    {
        string full = t.FullName ?? t.Name;
        int dot = full.LastIndexOf('.');
        return dot < 0 ? full : full[(dot + 1)..];
    }

    /// <summary>The first object of the loaded scenes with this name, or none.</summary>
    public static SceneNode? FindNode(string name)
    {
        if (!Engine.IsRunning) return null;
        // The active scene is searched first, so it wins when both scenes hold the name.
        return Find(Scenes.ActiveScene.RootNodes, name) ?? Find(Scenes.PersistentScene.RootNodes, name);
    }

    private static SceneNode? Find(IReadOnlyList<SceneNode> nodes, string name)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.IsDestroyed) continue;
            if (n.Name == name) return n;
            // A node's descendants are searched before its next sibling, so a deep match under an
            // earlier node beats a shallow one under a later node.
            if (Find(n.Children, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The component of that short type name on the named object, or none.</summary>
    public static Component? FindComponent(string nodeName, string typeName)
    {
        if (FindNode(nodeName) is not { } node) return null;
        foreach (var c in node.GetComponents<Component>())
            if (ShortTypeName(c.GetType()) == typeName) return c;
        return null;
    }

    /// <summary>The windows showing now: their titles and names, in window order.</summary>
    public IReadOnlyList<(string Title, IReadOnlyList<string> Names)> SuggestionWindows()
    {
        // A window is added only when it has names, and there are at most two, matching the two
        // slots of `autocompleteScrollPos`. Without matching methods, the members window takes
        // index 0.
        var windows = new List<(string, IReadOnlyList<string>)>();
        if (closeAutocomplete) return windows;
        if (foundMethodNames.Count > 0 || foundFieldNames.Count > 0 || foundPropertyNames.Count > 0)
        {
            if (foundMethodNames.Count > 0) windows.Add((MethodsTitle, foundMethodNames));
            if (foundFieldNames.Count > 0 || foundPropertyNames.Count > 0) windows.Add((MembersTitle, [.. foundFieldNames, .. foundPropertyNames]));
        }
        else if (foundComponentNames.Count > 0) windows.Add((ComponentsTitle, foundComponentNames));
        else if (foundSceneNodeNames.Count > 0) windows.Add((SceneNodesTitle, foundSceneNodeNames));
        return windows;
    }

    /// <summary>Moves the selection within the current window (clamped).</summary>
    public void MoveSelection(int by)
    {
        var windows = SuggestionWindows();
        if (windows.Count == 0) return;
        // The window index is clamped first because it picks the list that bounds the selection.
        // Listed windows are never empty, so the upper bound stays at zero or more, as
        // `Math.Clamp` requires.
        autocompleteWindowIndex = Math.Clamp(autocompleteWindowIndex, 0, windows.Count - 1);
        autocompleteIndex = Math.Clamp(autocompleteIndex + by, 0, windows[autocompleteWindowIndex].Names.Count - 1);
        ScrollToDisplaySelected();
    }

    /// <summary>
    /// Scrolls the current window just far enough to show the selected button: up to its top when it lies above the
    /// view, down until its bottom shows when it lies below.
    /// </summary>
    public void ScrollToDisplaySelected()
    {
        int w = Math.Clamp(autocompleteWindowIndex, 0, autocompleteScrollPos.Length - 1);
        float top = autocompleteTitleHeight + autocompleteButtonHeight * autocompleteIndex;
        // With the default sizes, selection 15 has its top at 26 + 20 * 15 = 326, and lowest is 20
        // + 326 - (250 - 26) = 122, so a scroll of 0 moves to 122.
        float lowest = autocompleteButtonHeight + top - (autocompleteBoxMaxSize.Y - autocompleteTitleHeight);
        ref var scroll = ref autocompleteScrollPos[w];
        if (scroll.Y > top) scroll.Y = top;
        else if (scroll.Y < lowest) scroll.Y = lowest;
    }

    /// <summary>The first button a window shows at its scroll (whole buttons, within its list).</summary>
    public int FirstShown(int window, int count, int visible)
    {
        float y = autocompleteScrollPos[Math.Clamp(window, 0, autocompleteScrollPos.Length - 1)].Y;
        // Rounds up to skip a partly hidden button: scroll 122 gives (122 - 26) / 20 = 4.8, so
        // button 5 is first. Scroll 0 gives a negative index, clamped to 0.
        int first = (int)MathF.Ceiling((y - autocompleteTitleHeight) / autocompleteButtonHeight);
        return Math.Clamp(first, 0, Math.Max(0, count - visible));
    }

    /// <summary>Moves to the window left or right (methods, then fields and properties).</summary>
    public void MoveWindow(int by)
    {
        var windows = SuggestionWindows();
        if (windows.Count == 0) return;
        autocompleteWindowIndex = Math.Clamp(autocompleteWindowIndex + by, 0, windows.Count - 1);
        // The row carries over to the new window, limited to its last name.
        autocompleteIndex = Math.Clamp(autocompleteIndex, 0, windows[autocompleteWindowIndex].Names.Count - 1);
        ScrollToDisplaySelected();
    }

    /// <summary>Puts the selected suggestion into the input (a leading "print " stays).</summary>
    public void ApplyAutocompleteText()
    {
        var windows = SuggestionWindows();
        if (windows.Count == 0) return;
        int w = Math.Clamp(autocompleteWindowIndex, 0, windows.Count - 1);
        var names = windows[w].Names;
        if (names.Count == 0) return;
        string chosen = names[Math.Clamp(autocompleteIndex, 0, names.Count - 1)];
        string prefix = consoleText.StartsWith(PrintPrefix, StringComparison.OrdinalIgnoreCase) ? consoleText[..PrintPrefix.Length] : "";
        string text = consoleText[prefix.Length..];
        int dot = text.LastIndexOf('.');
        // An object or command name replaces the whole text; other names replace only what follows
        // the last dot, so "print Foo.Ba" with Bar chosen becomes "print Foo.Bar".
        string result = windows[w].Title == SceneNodesTitle || dot < 0 ? chosen : text[..(dot + 1)] + chosen;
        result = prefix + result;
        if (result.EndsWith('.')) result = result[..^1];
        // Written without `SetInput`, so the history position stays; the next `Tick` sees the
        // changed text and rebuilds the suggestions.
        consoleText = result;
        autocompleteIndex = 0;
    }
}
