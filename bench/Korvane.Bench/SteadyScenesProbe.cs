using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using Zarvo.Woolstack;

namespace Korvane.Bench;

/// <summary>
/// Every steady scene held for a stretch of game time long enough to take in the camp's periodic save (every
/// <see cref="CampSession.AutoSaveSeconds"/> s): a new player's camp, a level, the world map, the tile game's level
/// and lobby, and the shop, the season pass and the friends' screen over the camp. For each, the bytes the main thread
/// allocates a frame over all of the stretch, how many frames allocated anything, the most one frame allocated and
/// the saves that ran in it. <c>--harness --steady-scenes SECONDS</c> (at least 70); <c>KV_SCENES=Level_Start_3</c>
/// measures only the scenes so named.
/// </summary>
internal static class SteadyScenesProbe
{
    public static int Run(int seconds)
    {
        using var game = BootedGame.Start(keepGuide: false);
        var host = game.Host;
        int frames = (int)Math.Ceiling(seconds / host.FixedDeltaTime);
        Console.WriteLine(FormattableString.Invariant($"steady scenes: {seconds} s of game time each ({frames} frames of {host.FixedDeltaTime * 1000:F2} ms)"));
        host.Step(600);
        int allocatingScenes = 0;
        // KV_SCENES=level,tile: only the scenes whose names hold one of these words are held and measured (the others
        // are still passed through, so each measured scene is reached as in a whole run).
        string[]? only = Environment.GetEnvironmentVariable("KV_SCENES")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        void Hold(string what)
        {
            if (only is not null && !only.Any(w => what.Contains(w, StringComparison.OrdinalIgnoreCase)))
            {
                Console.WriteLine($"{what}: passed through, not measured");
                return;
            }
            host.Step(300);
            // How often the draw lists grew so far: a place whose arrival grew them shows a larger count than the one before.
            var pipe = host.Engine.Renderer;
            Console.WriteLine(FormattableString.Invariant($"{what}: on arrival the draw lists' room {pipe.ListRoom}, grown {pipe.ListGrows} times in the run"));
            if (Measure(what, host, frames)) allocatingScenes++;
        }

        Hold("camp");
        if (int.TryParse(Environment.GetEnvironmentVariable("KV_SAVES"), out int saves)) Saves(host, saves);

        InLevel_UIEventHandler.Current?.ShowUberShop();
        host.Step(120);
        if (int.TryParse(Environment.GetEnvironmentVariable("KV_SHOP_SAVES"), out int shopSaves)) { Console.WriteLine("saves over the shop:"); Saves(host, shopSaves); }
        Hold("shop over the camp");
        Zarvo.Korvane.UI.PopupManager.Instance?.HideAllPopups();
        host.Step(120);

        ModalSeasonPass.Show(PopupAdditionMode.STACK);
        host.Step(120);
        Hold("season pass over the camp");
        Zarvo.Korvane.UI.PopupManager.Instance?.HideAllPopups();
        host.Step(120);

        Component_Vitr_FriendHubButton.OnFriendButtonClicked();
        host.Step(120);
        Hold("friends over the camp" + (Zarvo.Korvane.UI.PopupManager.Instance?.CurrentlyShowingPopup is { } shown ? "" : " (no screen came up)"));
        Zarvo.Korvane.UI.PopupManager.Instance?.HideAllPopups();
        host.Step(120);

        game.ToWorldMap();
        host.Step(120);
        Hold("world map");

        game.Enter("Level_Start_3");
        host.Step(120);
        Zarvo.Korvane.UI.PopupManager.Instance?.HideAllPopups();
        Hold("level Level_Start_3");

        Game.Instance!.Request_LoadHome(false);
        host.StepUntil(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.CurrentLevel is { IsAHomeArea: true, LoadComplete: true }
            && Game.Instance is { _isLoadingLevel: false, Transition: not { IsShown: true } }, 3000, "the camp");
        host.Step(300);
        Zarvo.Korvane.UI.PopupManager.Instance?.HideAllPopups();
        Hold("camp after a level");

        Game.Instance!.EnterWoolstack();
        host.StepUntil(() => GameManager.Instance is { raycaster: true } && !SceneControlManager.Instance.IsLoading, 3000, "a tile level");
        Hold("tile level");
        SceneControlManager.Instance.LoadScene(E_SCENE.Dravik_Lobby);
        host.StepUntil(() => Scenes.FindFirst<SceneLobby>() is not null && !SceneControlManager.Instance.IsLoading, 3000, "the tile lobby");
        host.Step(300);
        for (int i = 0; i < 6 && Zarvo.Woolstack.PopupManager.Instance.GetCurrentPopup() is not null; i++)
        {
            Zarvo.Woolstack.PopupManager.Instance.Close(true, false);
            host.Step(120);
        }
        Hold("tile lobby");

        Console.WriteLine(allocatingScenes == 0
            ? "steady scenes: every scene 0 B a frame"
            : $"steady scenes: {allocatingScenes} scene(s) allocated");
        return 0;
    }

    /// <summary>
    /// The camp's periodic save alone, a second of play before each (KV_SAVES=N): the bytes of each save, and the
    /// runtime's allocation samples (about one every 100 KB) by type over all of them.
    /// </summary>
    private static void Saves(Korvane.Engine.Headless.HeadlessHost host, int saves)
    {
        using var sampler = new SaveAllocProbe.Sampler();
        long least = long.MaxValue, most = 0, all = 0;
        // KV_SAVE_GAP=frames: the play before each save (60 unless given).
        int gap = int.TryParse(Environment.GetEnvironmentVariable("KV_SAVE_GAP"), out int g) ? g : 60;
        for (int i = 0; i < saves; i++)
        {
            host.Step(gap);
            sampler.On = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            CampSession.Current!.SaveNow("autosave");
            long got = GC.GetAllocatedBytesForCurrentThread() - before;
            sampler.On = false;
            Console.WriteLine($"    save {i}: {got} B{(VxSaveLoad.LastSaveWrote ? "" : " (nothing written)")}");
            all += got;
            least = Math.Min(least, got);
            most = Math.Max(most, got);
        }
        // The parts of one more save, each alone.
        host.Step(gap);
        static long Bytes(Action a) { long b = GC.GetAllocatedBytesForCurrentThread(); a(); return GC.GetAllocatedBytesForCurrentThread() - b; }
        var camp = Game.CurrentLevel!;
        Dictionary<string, ISyncObject?> map = null!;
        Console.WriteLine($"  busy asked {Bytes(() => _ = CampSession.IsBusy)} B, again {Bytes(() => _ = CampSession.IsBusy)} B");
        Console.WriteLine($"  essentials gathered {Bytes(() => map = VxSaveLoad.GetEssentialSaveObjects())} B");
        foreach (var (id, getter) in VxSaveLoad.saveAccessors) Console.WriteLine($"    fetch {id,-22} {Bytes(() => getter())} B");
        ISyncObject? level = null, stats = null, home = null;
        Console.WriteLine($"  camp record {Bytes(() => level = ((ISaveableLevel)camp).GetSaveDataObject())} B, stats {Bytes(() => stats = camp.GetStatsSaveDataObject())} B, home stats {Bytes(() => home = camp.GetHomeStatsSaveDataObject())} B");
        map[camp.ID] = level;
        map[camp.ID + "_stats"] = stats;
        map[VxSaveLoad.HOME_STATS] = home;
        foreach (var (id, record) in map)
        {
            if (record is null) continue;
            long write = record is IJsonSaveRecord direct
                ? Bytes(() => SaveJsonWriter.Shared.TryWrite(direct, id, out VxSyncObject? _, VxSyncManager.Instance!.PeekGameState(id), leaveSame: true))
                : Bytes(() => record.Export());
            Console.WriteLine($"    {id,-22} {record.GetType().Name,-28} {write,8} B{(record is IJsonSaveRecord ? "" : " (tree)")}");
        }
        Console.WriteLine(FormattableString.Invariant($"camp saves after {gap} frames of play each: {saves} saves, {all / saves} B each on average, the least {least} B, the most {most} B"));
        foreach (var (type, n) in sampler.ByType.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"    {n,5}  {type}");
    }

    /// <summary>Bytes a frame over the stretch; true when any frame allocated.</summary>
    private static bool Measure(string what, Korvane.Engine.Headless.HeadlessHost host, int frames)
    {
        // By type, the names read only at the end and the room made now: the probe's own bookkeeping adds nothing to a frame.
        var byType = new Dictionary<Type, long>(256);
        // KV_WHO=1: the first frames that allocate, with the pass entries that did.
        bool listWho = Environment.GetEnvironmentVariable("KV_WHO") == "1";
        var who = new List<string>();
        bool listBytes = Environment.GetEnvironmentVariable("KV_WHO") == "bytes";
        var bytesListed = new (int Frame, long Bytes)[64];
        int listed = 0;
        // KV_WHO_MAX=N: how many allocating frames are listed (12 unless given).
        int listMax = int.TryParse(Environment.GetEnvironmentVariable("KV_WHO_MAX"), out int m) ? m : 12;
        UpdateList.AllocWatch = (c, got) =>
        {
            if (got <= 0) return;
            byType[c.GetType()] = byType.GetValueOrDefault(c.GetType()) + got;
            if (listWho) who.Add(c.GetType().Name + " " + got + " (" + c.Node?.Name + ")");
        };
        // And the routines that allocate as they resume (in the fixed steps' part or the routines' own).
        if (listWho) Korvane.Engine.RoutineRunner.AllocWatch = (r, got) => { if (got > 0) who.Add("routine " + r.GetType().Name + " " + got); };
        // What draws itself (a panel, a widget) and allocates a kilobyte or more in its emit is named too.
        if (listWho) RenderPipeline.EmitWatch = (c, got) => { if (got >= 1024) who.Add("emit " + c.GetType().Name + " " + got + " (" + c.Node?.Path + ")"); };
        var parts = host.Engine.PhaseBytes = new long[13];
        // The bytes of each part are counted only while its time is.
        host.Engine.PhaseTicks = new long[13];
        string[] names = ["input", "events", "start", "update", "routines", "tweens", "animation", "late", "layout", "before render", "draw list", "backend", "end"];
        long bytes = 0, most = 0;
        int allocating = 0, mostAt = -1;
        // KV_TYPES=1: the runtime's allocation samples (about one every 100 KB) by type over the stretch.
        using var sampler = Environment.GetEnvironmentVariable("KV_TYPES") == "1" ? new SaveAllocProbe.Sampler { On = true } : null;
        int savesBefore = CampSession.AutoSaves, refills = 0;
        var partsBefore = new long[parts.Length];
        GC.KeepAlive(new MeasureStartMark());
        for (int f = 0; f < frames; f++)
        {
            if (listWho) Array.Copy(parts, partsBefore, parts.Length);
            ulong refillBefore = Currencies.s_nextEnergyTime?.m_timestamp ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            who.Clear();
            host.Step();
            long got = GC.GetAllocatedBytesForCurrentThread() - before;
            // The energy appointment comes round in Game's update: a point of energy is credited, or lost on a full
            // count, and either way its item change and earn events go to the analytics.
            if ((Currencies.s_nextEnergyTime?.m_timestamp ?? 0) != refillBefore) { refills++; if (listWho) who.Add("energy appointment"); }
            bytes += got;
            if (got > 0 && listWho && listed++ < listMax)
            {
                var inParts = new List<string>();
                for (int i = 0; i < parts.Length; i++)
                    if (parts[i] > partsBefore[i]) inParts.Add(names[i] + " " + (parts[i] - partsBefore[i]));
                Console.WriteLine(FormattableString.Invariant($"    frame {f}: {got} B ({string.Join(", ", who)}; by part: {string.Join(", ", inParts)})"));
            }
            // KV_WHO=bytes: each allocating frame and its bytes alone, nothing named (so nothing of the listing's own counted).
            if (got > 0 && !listWho && listBytes && listed++ < Math.Min(listMax, bytesListed.Length)) { bytesListed[listed - 1] = (f, got); }
            if (got > 0) allocating++;
            if (got > most) { most = got; mostAt = f; }
        }
        GC.KeepAlive(new MeasureEndMark());
        for (int i = 0; listBytes && i < Math.Min(listed, bytesListed.Length); i++)
            Console.WriteLine(FormattableString.Invariant($"    frame {bytesListed[i].Frame}: {bytesListed[i].Bytes} B"));
        // KV_ERRORS=1: the last non-fatal reports (a report in a steady scene is garbage and usually a fault).
        if (Environment.GetEnvironmentVariable("KV_ERRORS") == "1")
            foreach (var r in ErrorReporting.Recent.TakeLast(8)) Console.WriteLine("    report: " + r);
        host.Engine.PhaseBytes = null;
        host.Engine.PhaseTicks = null;
        UpdateList.AllocWatch = null;
        Korvane.Engine.RoutineRunner.AllocWatch = null;
        RenderPipeline.EmitWatch = null;
        if (sampler is not null)
        {
            sampler.On = false;
            foreach (var (type, n) in sampler.ByType.OrderByDescending(p => p.Value).Take(12)) Console.WriteLine($"    sampled {n,4}  {type}");
        }
        Console.WriteLine(FormattableString.Invariant(
            $"{what}: {bytes / (double)frames:F1} B a frame over {frames} frames ({bytes} B); {allocating} frames allocated, the most {most} B (frame {mostAt}); camp autosaves in it: {CampSession.AutoSaves - savesBefore}, energy appointments: {refills}"));
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] > 0) Console.WriteLine(FormattableString.Invariant($"    part {names[i]}: {parts[i] / (double)frames:F1} B a frame"));
        foreach (var (type, got) in byType.OrderByDescending(kv => kv.Value).Take(6))
            Console.WriteLine(FormattableString.Invariant($"    pass entry {type.Name}: {got / (double)frames:F1} B a frame"));
        return bytes > 0;
    }
}

// Allocated at a measured stretch's start and end: an allocation trace of the run finds the stretch between them.
internal sealed class MeasureStartMark;
internal sealed class MeasureEndMark;
