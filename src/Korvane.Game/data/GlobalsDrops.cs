using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>How an object reaches its new place: a visible flight, or at once.</summary>
public enum ObjectPlacementMoveTypeID { Swoop = 0, Jump = 1 }

/// <summary>Turning blueprint names into scene objects, and getting freshly made merge objects onto the board.</summary>
public partial class Globals
{

    // ---------------------------------------------------------------- creation

    public static SceneNode? CreateFromBlueprint(string? blueprintName)
    {
        var template = BlueprintDB.GetBlueprint(blueprintName ?? "");
        return CreateFromSceneNode(template);
    }

    public static SceneNode? CreateFromBlueprintAt(string? blueprintName, Vector3 position)
    {
        var node = CreateFromBlueprint(blueprintName);
        if (node is not null) node.Position = position;
        return node;
    }

    public static SceneNode? CreateFromBlueprintAt(Template? blueprint, Vector3 position)
    {
        if (blueprint is null)
        {
            ReportNullBlueprint();
            return null;
        }
        return Templates.Instantiate(blueprint, null, position);
    }

    public static SceneNode? CreateFromSceneNode(Template? go)
    {
        if (go is null)
        {
            ReportNullBlueprint();
            return null;
        }
        return Templates.Instantiate(go);
    }

    private static void ReportNullBlueprint() =>
        GuiManager.ErrorMessage("Trying to create from a blueprint that is null! Oh Noes! (Yes, you are passing in NULL to a Globals::Create call)");

    public static SceneNode? CreateNewRoot() => CreateFromBlueprint(BlueprintDB.kBlueprintName_Root);

    // ---------------------------------------------------------------- effects over the user interface

    /// <summary>
    /// A particle effect drawn over a widget: it takes the widget's layer, hangs at the origin of the given parent
    /// and sorts itself in front of the widget's draw call.
    /// </summary>
    public static SceneNode? CreateParticlesOverUI(string particlesBlueprintName, Widget uiToCreateParticlesOver, SceneNode parentParticlesTo)
    {
        EffectTemplates.EnsureRegistered();
        var particles = CreateFromBlueprint(particlesBlueprintName);
        if (particles is null) return null;
        SetLayerOnAll(particles, uiToCreateParticlesOver.Node.Layer);
        particles.SetParent(parentParticlesTo, false);
        particles.LocalPosition = Vector3.Zero;
        particles.AddComponent<Component_RenderQueueModifier>().Init(uiToCreateParticlesOver, RenderQueueModifierID.FRONT);
        return particles;
    }

    /// <summary>A particle effect in the world of interface effects, kept over the widget as it moves.</summary>
    public static SceneNode? CreateUIParticles(string particleBlueprintName, SceneNode uiToAttachTo)
    {
        EffectTemplates.EnsureRegistered();
        var particles = CreateFromBlueprintAt(particleBlueprintName, GuiManager.GetUIParticleWorldSpacePositionOfGUI(uiToAttachTo));
        if (particles is null) return null;
        particles.AddComponent<Component_FollowUITarget>().Init(particles, uiToAttachTo);
        return particles;
    }

    /// <summary>Destroys every particle system under the object, inactive ones too (a system on the object itself loses only the component).</summary>
    public static void RemoveAllParticleSystemsFrom(SceneNode? obj)
    {
        if (obj is null) return;
        var systems = new List<ParticleSystem>();
        obj.GetComponentsInChildren(systems, true);
        foreach (var ps in systems)
        {
            if (ReferenceEquals(ps.Node, obj)) SceneNode.Destroy(ps);
            else SceneNode.Destroy(ps.Node);
        }
    }

    /// <summary>Turns off every shadow under the object's root, inactive ones too: its shadow companions and the sprites drawn as its ground shadow.</summary>
    public static void RemoveShadows(DrawnObject? obj)
    {
        if (obj?.m_root is not { } root) return;
        var companions = new List<ShadowCompanion>();
        root.GetComponentsInChildren(companions, true);
        foreach (var c in companions) c.TurnOffShadow();
        var renderers = new List<Renderer>();
        root.GetComponentsInChildren(renderers, true);
        foreach (var r in renderers) if (DrawnObject.IsShadow(r)) r.Node.SetActive(false);
    }

    // ---------------------------------------------------------------- position checks

    public static Vector3 InfinityAndNaNCheck(Vector3 v)
    {
        static float Fix(float f) => float.IsFinite(f) ? f : 0f;
        var fixedV = new Vector3(Fix(v.X), Fix(v.Y), Fix(v.Z));
        if (fixedV != v || float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z))
            GuiManager.ErrorMessage("Found vector with NaN or Infinity:" + VectorText(v));
        return fixedV;
    }

    public static Vector2 InfinityAndNaNCheck(Vector2 v)
    {
        static float Fix(float f) => float.IsFinite(f) ? f : 0f;
        var fixedV = new Vector2(Fix(v.X), Fix(v.Y));
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) GuiManager.ErrorMessage("Found vector with NaN or Infinity:" + VectorText(new Vector3(v, 0)));
        return fixedV;
    }

    private static string VectorText(Vector3 v) =>
        "(" + string.Join(", ", new[] { v.X, v.Y, v.Z }.Select(f => f.ToString("0.00", CultureInfo.InvariantCulture))) + ")";

    /// <summary>Keeps a drop position inside the level; a position outside is moved to a random grid joint of the board.</summary>
    public static Vector3 WideLevelBoundsCheck(MatchObjectDefinition def, Vector3 position)
    {
        if (DrawnObject.CurrentLevel is null) return position;
        var board = DrawnObject.CurrentBoard;
        if (def.CanDropFarOutOfBounds)
        {
            var r = k_CRAZY_FLOAT_POSITION_CHECK_RANGE;
            bool sane = position.X >= r.Min && position.X <= r.Max && position.Y >= r.Min && position.Y <= r.Max && position.Z >= r.Min && position.Z <= r.Max;
            if (sane) return position;
            EngineLog.Error("Fixing a position that seems crazy for " + def.BlueprintName + " with position: " + position);
        }
        else
        {
            if (board is null) return position;
            var b = board.m_boundsWideForOffGridObjects;
            if (position.X >= b.Min.X && position.X <= b.Max.X && position.Y >= b.Min.Y && position.Y <= b.Max.Y) return position;
            EngineLog.Error("Fixing a position that is out of level bounds for " + def.BlueprintName + " with position: " + position);
        }
        if (board is null || board.Width < 2 || board.Height < 2) return new Vector3(0, 0, 0);
        var joint = Board.MapGridToWorld(RandomInt(1, board.Width - 1), RandomInt(1, board.Height - 1));
        return new Vector3(joint, 0);
    }

    // ---------------------------------------------------------------- free places

    /// <summary>
    /// The free, living footprint of the given size nearest the point (grid distance between centres; ties keep the
    /// first in column order), or none when the board has no room. Land still under an area's fog is never free. Of
    /// the free footprints, those a player can see and tap come first: none under a fog area's label that shows (it
    /// stands over the land beside its fog and takes the press), and, for a drop that starts where the player looks
    /// (inside the part of the view the HUD leaves free), none under the HUD's strips; the nearest of the rest only
    /// where no such footprint is left.
    /// </summary>
    public static MetaCell? FindFreeMetaCellNear(Board board, Vector2 world, int width, int height, bool allowStickyCells)
    {
        var g = Board.MapWorldToGrid(world);
        CollectDropCovers(board, world);
        MetaCell? best = null, bestCovered = null;
        float bestDistance = float.MaxValue, bestCoveredDistance = float.MaxValue;
        for (int x = 0; x + width <= board.Width; x++)
            for (int y = 0; y + height <= board.Height; y++)
            {
                if (board.WouldMetaCellBeOutOfBounds_OrOverNullCell(x, y, width, height, report: false)) continue;
                float dx = x + width * 0.5f - g.X, dy = y + height * 0.5f - g.Y;
                float d = dx * dx + dy * dy;
                if (d >= bestDistance && d >= bestCoveredDistance) continue;
                if (!FootprintFree(board, x, y, width, height, allowStickyCells)) continue;
                if (DropCovered(x, y, width, height))
                {
                    if (d < bestCoveredDistance) (bestCovered, bestCoveredDistance) = (new MetaCell(x, y, width, height), d);
                }
                else if (d < bestDistance) (best, bestDistance) = (new MetaCell(x, y, width, height), d);
            }
        s_dropCovers.Clear();
        return best ?? bestCovered;
    }

    /// <summary>
    /// Where a dropped object lands: the free footprints are searched ring by ring around the cell at the point (the
    /// cell itself, then the eight around it, then the next ring out), and one of the nearest ring that holds any is
    /// drawn at random, so what a nest lays or a tree sheds settles all round it, and two drops side by side often
    /// touch. The same footprints count as free as for <see cref="FindFreeMetaCellNear"/>, and one under a fog area's
    /// label that shows is passed over as if taken (the label takes every press there), unless nothing else is left.
    /// Within the ring a footprint in the part of the view the HUD leaves free is drawn before one under the HUD's
    /// strips or out of sight; a farther ring is never taken for that, so an egg laid on a crowded camp lands next to
    /// its nest (the view pans to it), not across the camp where some cell happens to lie in view.
    /// </summary>
    public static MetaCell? FindDropMetaCellNear(Board board, Vector2 world, int width, int height, bool allowStickyCells)
    {
        if (board.GetCellNear(world) is not { } anchor) return null;
        CollectDropCovers(board, world);
        s_dropRing.Clear();
        s_dropCoveredRing.Clear();
        s_dropUnderLabel.Clear();
        int ax = anchor.XIndex, ay = anchor.YIndex;
        int farthest = Math.Max(Math.Max(ax, board.Width - 1 - ax), Math.Max(ay, board.Height - 1 - ay));
        for (int r = 0; r <= farthest && s_dropRing.Count == 0 && s_dropCoveredRing.Count == 0; r++)
        {
            if (r == 0) TakeForDrop(board, ax, ay, width, height, allowStickyCells);
            else
            {
                // The ring's lower-left corners, clockwise from the top-left (the footprint may cover the centre cell).
                int left = ax - r, right = ax + r, bottom = ay - r, top = ay + r;
                for (int x = left; x <= right - 1; x++) TakeForDrop(board, x, top, width, height, allowStickyCells);
                for (int y = top; y >= bottom + 1; y--) TakeForDrop(board, right, y, width, height, allowStickyCells);
                for (int x = right; x >= left + 1; x--) TakeForDrop(board, x, bottom, width, height, allowStickyCells);
                for (int y = bottom; y <= top - 1; y++) TakeForDrop(board, left, y, width, height, allowStickyCells);
            }
        }
        s_dropCovers.Clear();
        var from = s_dropRing.Count > 0 ? s_dropRing : s_dropCoveredRing.Count > 0 ? s_dropCoveredRing : s_dropUnderLabel;
        MetaCell? picked = from.Count switch
        {
            0 => null,
            1 => from[0],
            _ => from[RandomInt(0, from.Count - 1)],
        };
        s_dropRing.Clear();
        s_dropCoveredRing.Clear();
        s_dropUnderLabel.Clear();
        return picked;
    }

    /// <summary>
    /// One footprint of a drop's ring, when it is free: in the open, under the HUD or out of sight (taken only when
    /// the ring has none in the open), or under a fog area's label (the nearest such, for a board with nothing else).
    /// </summary>
    private static void TakeForDrop(Board board, int x, int y, int width, int height, bool allowStickyCells)
    {
        if (x < 0 || y < 0 || x + width > board.Width || y + height > board.Height) return;
        if (board.WouldMetaCellBeOutOfBounds_OrOverNullCell(x, y, width, height, report: false) || !FootprintFree(board, x, y, width, height, allowStickyCells)) return;
        var meta = new MetaCell(x, y, width, height);
        if (DropUnderLabel(x, y, width, height))
        {
            if (s_dropUnderLabel.Count == 0) s_dropUnderLabel.Add(meta);
        }
        else if (DropOutOfView(x, y, width, height)) s_dropCoveredRing.Add(meta);
        else s_dropRing.Add(meta);
    }

    /// <summary>
    /// The footprint with its lower-left cell at (x, y) when it lies on living land and is free as the searches above
    /// count free (nothing on it, no fog, not frozen); null otherwise. What lies over it in the view (the HUD's strips,
    /// a fog area's label) is not asked: that moves with the camera, the land does not.
    /// </summary>
    public static MetaCell? FreeFootprintAt(Board board, int x, int y, int width, int height, bool allowStickyCells)
    {
        if (x < 0 || y < 0 || x + width > board.Width || y + height > board.Height) return null;
        if (board.WouldMetaCellBeOutOfBounds_OrOverNullCell(x, y, width, height, report: false) || !FootprintFree(board, x, y, width, height, allowStickyCells)) return null;
        return new MetaCell(x, y, width, height);
    }

    private static bool FootprintFree(Board board, int x, int y, int width, int height, bool allowStickyCells)
    {
        for (int i = 0; i < width; i++)
            for (int j = 0; j < height; j++)
            {
                var c = board.GetCell(x + i, y + j)!;
                if (c.Occupied || c.OverlapOccupied || c.Dead || (!allowStickyCells && c.IsSticky) || !c.IsCanOccupied
                    || c.isFrozen || c.isFog || c.Fogged || c.IsNewKeyHole) return false;
            }
        return true;
    }

    private static readonly List<MetaCell> s_dropRing = new(), s_dropCoveredRing = new(), s_dropUnderLabel = new();

    /// <summary>The world rectangles where a drop could not be tapped, gathered for one search.</summary>
    private static readonly List<RectF> s_dropCovers = new();
    private static RectF? s_dropView;

    /// <summary>How far above its cell's middle an object stands, where a press on it lands (world units).</summary>
    private const float k_dropStandHeight = 0.4f;

    private static void CollectDropCovers(Board board, Vector2 from)
    {
        s_dropCovers.Clear();
        s_dropView = null;
        if (board.FogMap is { } fog)
            foreach (var area in fog.FogAreas.Values)
                if (area.View is { Shown: true, Placed: true, Crowded: false } label && label.Root is { ActiveInHierarchy: true })
                    s_dropCovers.Add(label.RectAt(label.ViewShift));
        if (CameraManager.Camera is { } camera && HudSafeArea.Of(camera.WorldView) is var safe && safe.Contains(from)) s_dropView = safe;
    }

    /// <summary>Whether a footprint lies where a player could not tap what lands on it (see <see cref="FindFreeMetaCellNear"/>).</summary>
    private static bool DropCovered(int x, int y, int width, int height) =>
        DropOutOfView(x, y, width, height) || DropUnderLabel(x, y, width, height);

    /// <summary>For a drop that starts in the free part of the view: the footprint lies under the HUD's strips or out of sight.</summary>
    private static bool DropOutOfView(int x, int y, int width, int height)
    {
        if (s_dropView is not { } view) return false;
        var centre = Board.MapGridToWorld(x + width * 0.5f, y + height * 0.5f);
        return !(view.Contains(centre) && view.Contains(centre + new Vector2(0, k_dropStandHeight)));
    }

    /// <summary>The footprint lies under a fog area's label that shows: the label takes the presses there.</summary>
    private static bool DropUnderLabel(int x, int y, int width, int height)
    {
        var centre = Board.MapGridToWorld(x + width * 0.5f, y + height * 0.5f);
        var standing = centre + new Vector2(0, k_dropStandHeight);
        foreach (var r in s_dropCovers)
            if (r.Contains(centre) || r.Contains(standing)) return true;
        return false;
    }

    /// <summary>True when the board has no free footprint for the kind (off-grid kinds always fit).</summary>
    public static bool BoardTooFullFor(string? blueprintName)
    {
        if (DrawnObject.CurrentBoard is not { } board) return true;
        if (string.IsNullOrEmpty(blueprintName) || !MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var def)) return false;
        if (!def.RequiresCellPlacement) return false;
        return FindFreeMetaCellNear(board, new Vector2(board.CenterX, board.CenterY), def.WidthInTiles, def.HeightInTiles, true) is null;
    }

    // ---------------------------------------------------------------- drops

    public static void MoveDropToFreeMetaCell(DrawnObject obj, ObjectPlacementMoveTypeID moveType, bool allowStickyCells)
    {
        var def = obj.Definition;
        if (def is { KeepAtBirthPoint: true } || DrawnObject.CurrentBoard is not { } board) return;
        if (obj.RequiresCellPlacement)
        {
            var meta = FindDropMetaCellNear(board, obj.Position2D, obj.WidthInTiles, obj.HeightInTiles, allowStickyCells);
            if (meta is null)
            {
                GuiManager.ErrorMessage("Globals::SwoopDropToFreeCell failed to find a free cell, but Board.BoardTooFull returned false and thus said there were some : (.");
                return;
            }
            obj.OccupyMetaCell(meta);
            if (moveType == ObjectPlacementMoveTypeID.Jump)
            {
                obj.SetRootPosition(meta.Center);
                if (obj.m_initialized) obj.SetMatchState(MatchStateID.Idle);
            }
            else if (!obj.TrySwitchToSwooping()) obj.SetMatchState(MatchStateID.SwoopingToCell);
            return;
        }
        var cell = board.AllCells.Where(c => !c.Dead).OrderBy(c => Vector2.DistanceSquared(c.Center, obj.Position2D)).FirstOrDefault();
        var point = cell is null ? obj.Position2D : cell.Center + new Vector2(Random(-0.4f, 0.4f), Random(-0.2f, 0.2f));
        if (moveType == ObjectPlacementMoveTypeID.Jump) obj.SetRootPosition(point);
        else obj.SwoopOffGridTo(point.X, point.Y, false, false);
    }

    public static void SwoopDropToFreeMetaCell(DrawnObject obj) => MoveDropToFreeMetaCell(obj, ObjectPlacementMoveTypeID.Swoop, true);

    public static void JumpDropToFreeMetaCell(DrawnObject obj) => MoveDropToFreeMetaCell(obj, ObjectPlacementMoveTypeID.Jump, true);

    /// <summary>Drops the object, or, when the board is full, a loot orb holding a copy of it; returns what is on the board.</summary>
    public static DrawnObject MoveDropToFreeMetaCell_OrShoveIntoOrb(DrawnObject obj, bool wasObjectCreatedThisFrame, ObjectPlacementMoveTypeID moveType)
    {
        if (!BoardTooFullFor(obj.KindName))
        {
            MoveDropToFreeMetaCell(obj, moveType, true);
            return obj;
        }
        if (wasObjectCreatedThisFrame) obj.MainInitialization();
        var orb = LootOrb.CreateFromInstance(obj, playSound: true);
        if (orb is null) return obj;
        MoveDropToFreeMetaCell(orb, moveType, true);
        if (wasObjectCreatedThisFrame) obj.DestroyDrawnObject_Immediate();
        else obj.DestroyDrawnObject();
        return orb;
    }

    public static DrawnObject SwoopDropToFreeMetaCell_OrShoveIntoOrb(DrawnObject obj, bool wasObjectCreatedThisFrame) =>
        MoveDropToFreeMetaCell_OrShoveIntoOrb(obj, wasObjectCreatedThisFrame, ObjectPlacementMoveTypeID.Swoop);

    public static DrawnObject JumpDropToFreeMetaCell_OrShoveIntoOrb(DrawnObject obj, bool wasObjectCreatedThisFrame, bool shakeCameraVerticalImpact) =>
        JumpDropToFreeMetaCell_OrShoveIntoOrb(obj, wasObjectCreatedThisFrame, null, false, shakeCameraVerticalImpact);

    /// <summary>
    /// Jumps the object (or its orb) onto the board; a landing effect, when named, appears just in front of what
    /// landed, under the same parent when asked, and the camera may take a vertical jolt.
    /// </summary>
    public static DrawnObject JumpDropToFreeMetaCell_OrShoveIntoOrb(DrawnObject obj, bool wasObjectCreatedThisFrame, string? particlesBlueprint,
        bool parentParticles, bool shakeCameraVerticalImpact)
    {
        var result = MoveDropToFreeMetaCell_OrShoveIntoOrb(obj, wasObjectCreatedThisFrame, ObjectPlacementMoveTypeID.Jump);
        if (!string.IsNullOrEmpty(particlesBlueprint) && result.m_root is { } landed)
        {
            EffectTemplates.EnsureRegistered();
            var at = landed.Position;
            var particles = CreateFromBlueprintAt(particlesBlueprint, at with { Z = at.Z - 0.5f });
            if (particles is not null && parentParticles && landed.Parent is { } parent) particles.SetParent(parent, true);
        }
        if (shakeCameraVerticalImpact) Tween.ShakeCamera_VerticalImpact();
        return result;
    }

    public static void SwoopDropToMetaCell(DrawnObject obj, MetaCell target, Vector2 startingPosition)
    {
        if (obj.Definition is { KeepAtBirthPoint: true }) return;
        obj.SetRootPosition(startingPosition);
        if (obj.RequiresCellPlacement)
        {
            obj.OccupyMetaCell(target);
            if (!obj.TrySwitchToSwooping()) obj.SetMatchState(MatchStateID.SwoopingToCell);
        }
        else obj.SwoopOffGridTo(target.X, target.Y, false, false);
    }

    public static void SwoopOffGridObjectToLocationInCellRadius(DrawnObject obj, float cellRadius, Vector2 startingPosition)
    {
        if (obj.Definition is { KeepAtBirthPoint: true }) return;
        if (obj.RequiresCellPlacement)
        {
            GuiManager.ErrorMessage("Trying to call SwoopOffGridObjectToMetaCellInRadius() on a non-off-grid object: " + obj);
            return;
        }
        var g = Board.MapWorldToGrid(startingPosition);
        g.X += Random(-cellRadius, cellRadius);
        g.Y += Random(-cellRadius, cellRadius);
        var w = Board.MapGridToWorld(g);
        obj.SwoopOffGridTo(w.X, w.Y, false, false);
    }
}
