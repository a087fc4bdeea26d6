using System.Numerics;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>A named builder that makes a fresh node tree each time it is instantiated.</summary>
public sealed class Template
{
    internal Template(string name, Action<NodeBuilder> build, string? bundle)
    {
        Name = name;
        Build = build;
        Bundle = bundle;
    }

    public string Name { get; }

    /// <summary>The bundle the template belongs to, or null for a built-in template.</summary>
    public string? Bundle { get; }

    internal Action<NodeBuilder> Build { get; }

    public override string ToString() => Bundle is null ? Name : $"{Name} ({Bundle})";
}

/// <summary>Marks a static method <c>void Build(NodeBuilder b)</c> as the builder of a named template.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class TemplateBuilderAttribute(string name) : Attribute
{
    public string Name { get; } = name;
    public string? Bundle { get; set; }
}

/// <summary>
/// The template registry. It is process-wide: the game registers its templates once at start-up, and builders hold no
/// nodes, so nothing of one engine run outlives it.
/// </summary>
public static class Templates
{
    /// <summary>How deep templates may nest inside each other.</summary>
    public const int MaxNesting = 32;

    private static readonly object gate = new();
    private static readonly Dictionary<string, Template> byName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private static readonly List<string> building = new();

    /// <summary>Registers (or replaces) a template.</summary>
    public static void Register(string name, Action<NodeBuilder> build, string? bundle = null)
    {
        if (string.IsNullOrWhiteSpace(name)) { EngineLog.Error("A template needs a name; registration ignored."); return; }
        if (build is null) { EngineLog.Error($"Template '{name}' has no builder; registration ignored."); return; }
        lock (gate) byName[name] = new Template(name, build, string.IsNullOrEmpty(bundle) ? null : bundle);
    }

    /// <summary>Registers every static method marked <see cref="TemplateBuilderAttribute"/> in the assembly.</summary>
    public static void RegisterFrom(Assembly a)
    {
        foreach (var t in a.GetTypes())
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attrs = m.GetCustomAttributes<TemplateBuilderAttribute>().ToArray();
                if (attrs.Length == 0) continue;
                var ps = m.GetParameters();
                if (ps.Length != 1 || ps[0].ParameterType != typeof(NodeBuilder) || m.ReturnType != typeof(void) || m.ContainsGenericParameters)
                {
                    EngineLog.Error($"Template builder {t.Name}.{m.Name} must be 'static void {m.Name}(NodeBuilder b)'.");
                    continue;
                }
                var build = m.CreateDelegate<Action<NodeBuilder>>();
                foreach (var attr in attrs) Register(attr.Name, build, attr.Bundle);
            }
    }

    public static bool Unregister(string name)
    {
        lock (gate) return byName.Remove(name);
    }

    public static bool Exists(string name) => Get(name) is not null;

    public static Template? Get(string name)
    {
        if (name is null) return null;
        lock (gate) return byName.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>The names of every registered template, sorted.</summary>
    public static IReadOnlyList<string> Names
    {
        get { lock (gate) return byName.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>Every registered template as it stands now, to put back later with <see cref="Restore"/>.</summary>
    public static Dictionary<string, Template> Snapshot()
    {
        lock (gate) return new Dictionary<string, Template>(byName, StringComparer.Ordinal);
    }

    /// <summary>
    /// Puts back what <paramref name="snapshot"/> held for every template registered since whose builder comes from
    /// <paramref name="from"/>: a replaced template gets its old builder again, a new one goes. Templates others
    /// registered since stay.
    /// </summary>
    public static int Restore(Dictionary<string, Template> snapshot, Assembly from)
    {
        int undone = 0;
        lock (gate)
        {
            List<string>? names = null;
            foreach (var (name, t) in byName)
                if (t.Build.Method.Module.Assembly == from && (!snapshot.TryGetValue(name, out var was) || !ReferenceEquals(was, t)))
                    (names ??= new()).Add(name);
            if (names is null) return 0;
            foreach (var name in names)
            {
                if (snapshot.TryGetValue(name, out var was)) byName[name] = was;
                else byName.Remove(name);
                undone++;
            }
        }
        return undone;
    }

    internal static void ResetForEngine()
    {
        lock (gate) reported.Clear();
        building.Clear();
    }

    /// <summary>Builds the named template under <paramref name="parent"/>; null (and one log line) when it is unknown.</summary>
    public static SceneNode? Instantiate(string name, SceneNode? parent = null)
    {
        var t = Get(name);
        if (t is null)
        {
            ReportMissing(name);
            return null;
        }
        return Instantiate(t, parent);
    }

    /// <summary>
    /// Builds a fresh tree: the root takes the template's name; Awake and OnEnable are held back until the whole tree
    /// exists and is parented, then run depth-first. A builder that throws is logged, its partial tree is destroyed at
    /// once, and the result is null.
    /// </summary>
    public static SceneNode? Instantiate(Template t, SceneNode? parent = null, Vector3? worldPosition = null)
    {
        ArgumentNullException.ThrowIfNull(t);
        var engine = Engine.Current;
        if (parent is { IsDestroyed: true })
        {
            EngineLog.Error($"Cannot instantiate template '{t.Name}' under a destroyed node.");
            return null;
        }
        if (building.Count >= MaxNesting || building.Contains(t.Name))
        {
            EngineLog.Error($"Template '{t.Name}' nests itself or nests too deep ({string.Join(" > ", building)} > {t.Name}).");
            return null;
        }

        SceneNode? root = null;
        building.Add(t.Name);
        using (engine.Lifecycle.BeginConstruction())
        {
            try
            {
                root = new SceneNode(t.Name);
                t.Build(new NodeBuilder(root));
                if (root.IsDestroyed) throw new InvalidOperationException("the builder destroyed its own root");
                root.SetParent(parent, worldPositionStays: false);
                if (worldPosition is { } wp) root.Position = wp;
            }
            catch (Exception e)
            {
                engine.Report(e, $"builder of template '{t.Name}'");
                if (root is not null) engine.Lifecycle.DestroyNow(root);
                root = null;
            }
            finally
            {
                building.RemoveAt(building.Count - 1);
            }
        }
        return root;
    }

    internal static void ReportMissing(string name)
    {
        lock (gate) { if (!reported.Add(name ?? "")) return; }
        EngineLog.Error($"Unknown template '{name}'.");
    }
}
