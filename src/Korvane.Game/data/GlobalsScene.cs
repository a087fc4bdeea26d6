using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

public enum VisibilityID { Visible = 0, Invisible = 1 }

public enum SortOrderTransferTypeID { LeaveAlone = 0, RemapTo1AsMinimum = 1, CollapseToZ = 2 }

public enum MaterialTypeID { SharedMaterial = 0, InstancedMaterial = 1 }

/// <summary>Questions about scene objects and changes to how a whole object tree is drawn.</summary>
public partial class Globals
{
    public static Vector3 GetScreenCenter_Screenpace() => new(Screen.Width / 2f, Screen.Height / 2f, 0);

    public static Vector3 GetScreenCenter_WorldSpace() =>
        Camera.Main is { } cam ? cam.ScreenToWorldPoint(GetScreenCenter_Screenpace()) : Vector3.Zero;

    /// <summary>The direct children in child order; none for a missing parent or one without children.</summary>
    public static SceneNode[]? GetChildren(SceneNode? parent) =>
        parent is null || parent.ChildCount == 0 ? null : parent.Children.ToArray();

    public static float DistanceBetween(SceneNode a, SceneNode b) =>
        Vector2.Distance(new Vector2(a.Position.X, a.Position.Y), new Vector2(b.Position.X, b.Position.Y));

    /// <summary>The box around every active sprite renderer under the object; the unit box for an inactive object.</summary>
    public static Bounds GetTotalBounds(SceneNode obj)
    {
        if (!obj.ActiveInHierarchy) return new Bounds(Vector3.Zero, new Vector3(0.5f));
        // The renderers are gathered in a list kept from call to call (one a thread), emptied again before it returns.
        var renderers = s_boundsRenderers ??= new List<SpriteRenderer>();
        renderers.Clear();
        obj.GetComponentsInChildren(renderers);
        Bounds box = default;
        bool any = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            box = any ? box.Encapsulate(r.Bounds.Min).Encapsulate(r.Bounds.Max) : r.Bounds;
            any = true;
        }
        renderers.Clear();
        if (!any)
        {
            GuiManager.ErrorMessage("Trying to get the bounds of something with no sprite or mesh renderers: " + obj.Name);
            return default;
        }
        return box;
    }

    [ThreadStatic] private static List<SpriteRenderer>? s_boundsRenderers;

    /// <summary>
    /// Scales the object so that the larger side of its renderer (its own, else the first under it) measures the
    /// target; a renderer with no width or height leaves the object at scale 1.
    /// </summary>
    public static void SetLocalScaleToXOnLargestSide(SceneNode obj, float largestSideTargetSize)
    {
        var renderer = obj.GetComponent<SpriteRenderer>() ?? obj.GetComponentInChildren<SpriteRenderer>();
        if (renderer is null) return;
        var size = renderer.Bounds.Size;
        if (size.X == 0 || size.Y == 0)
        {
            obj.LocalScale = Vector3.One;
            return;
        }
        float largest = size.X > size.Y ? size.X : size.Y;
        var scale = obj.LocalScale;
        obj.LocalScale = InfinityAndNaNCheck(new Vector3(largestSideTargetSize / largest * scale.X, largestSideTargetSize / largest * scale.Y, scale.Z));
    }

    public static void SetVisibility(SceneNode obj, VisibilityID visibility)
    {
        var renderers = new List<SpriteRenderer>();
        obj.GetComponentsInChildren(renderers);
        bool on = visibility == VisibilityID.Visible;
        foreach (var r in renderers) if (r.Enabled != on) r.Enabled = on;
    }

    public static void SetLayerOnAll(SceneNode obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Children) SetLayerOnAll(child, layer);
    }

    public static void SetSortingLayerOnAll(SceneNode root, string sortingLayerName, SortOrderTransferTypeID remap)
    {
        var renderers = new List<SpriteRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        int shift = 0;
        if (remap == SortOrderTransferTypeID.RemapTo1AsMinimum)
        {
            int min = int.MaxValue;
            foreach (var r in renderers) min = Math.Min(min, r.SortingOrder);
            if (min < 1) shift = 1 - min;
        }
        foreach (var r in renderers)
        {
            r.SortingLayerName = sortingLayerName;
            if (remap == SortOrderTransferTypeID.CollapseToZ)
            {
                int o = r.SortingOrder;
                r.SortingOrder = 0;
                r.Node.Position += new Vector3(0, 0, -0.5f * o);
            }
            else if (remap == SortOrderTransferTypeID.RemapTo1AsMinimum) r.SortingOrder += shift;
        }
    }

    public static Material? SetMaterialOnAll(SceneNode replaceOn, Material target, MaterialTypeID materialTypeToReturn, MaterialTypeID materialTypeToSet)
    {
        var renderers = new List<SpriteRenderer>();
        replaceOn.GetComponentsInChildren(renderers, includeInactive: true);
        Material? previous = null;
        foreach (var r in renderers)
        {
            previous ??= materialTypeToReturn == MaterialTypeID.InstancedMaterial ? (r.HasInstanceMaterial ? r.Material : null) : r.SharedMaterial;
            if (materialTypeToSet == MaterialTypeID.InstancedMaterial) r.SharedMaterial = target.Clone();
            else r.SharedMaterial = target;
        }
        return previous;
    }

    public static Vector3 Vec3(Vector2 v) => new(v.X, v.Y, 0);
    public static Vector2 Vec2(Vector3 v) => new(v.X, v.Y);

    /// <summary>The scene node whose collider lies under a screen point, or none.</summary>
    public static SceneNode? GetSceneNodeUnderScreenPoint(float screenX, float screenY)
    {
        if (Camera.Main is not { } cam) return null;
        var w = cam.ScreenToWorldPoint(new Vector3(screenX, screenY, 0));
        return Physics2D.OverlapPoint(new Vector2(w.X, w.Y))?.Node;
    }

    /// <summary>The merge objects of every collider at a world point, in hit order.</summary>
    public static List<DrawnObject> GetObjectsUnderWorldPoint(float worldX, float worldY)
    {
        var hits = new List<Collider2D>();
        Physics2D.OverlapPointAll(new Vector2(worldX, worldY), hits);
        return hits.Select(h => h.GetComponent<DrawnObject>()).Where(o => o is not null).Cast<DrawnObject>().ToList();
    }

    /// <summary>The merge object under a screen point: the topmost drawn collider's, else the occupant of the board cell there.</summary>
    public static DrawnObject? GetObjectUnderScreenPoint(float screenX, float screenY)
    {
        if (Camera.Main is not { } cam) return null;
        var w = cam.ScreenToWorldPoint(new Vector3(screenX, screenY, 0));
        var hits = new List<Collider2D>();
        Physics2D.OverlapPointAll(new Vector2(w.X, w.Y), hits);
        if (hits.Count == 0) return Board.Exists ? Board.Instance?.GetCell(new Vector2(w.X, w.Y))?.Occupant : null;
        var best = hits[0];
        foreach (var next in hits.Skip(1)) best = GetTopHit(best, next);
        return best.GetComponent<DrawnObject>();
    }

    /// <summary>The hit drawn on top: the lower sorting layer id wins between layers, a strictly greater order within one; a tie goes to the other.</summary>
    public static Collider2D GetTopHit(Collider2D self, Collider2D other)
    {
        var a = self.GetComponent<SpriteRenderer>();
        var b = other.GetComponent<SpriteRenderer>();
        if (a is null || b is null) return b is null ? self : other;
        if (a.SortingLayerId != b.SortingLayerId) return a.SortingLayerId < b.SortingLayerId ? self : other;
        return a.SortingOrder > b.SortingOrder ? self : other;
    }
}
