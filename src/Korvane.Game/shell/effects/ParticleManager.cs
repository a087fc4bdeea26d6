using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The registry of looped particle effects attached to board objects, cells or board positions, so they can be
/// removed again by key without searching the scene. A key is the owner's unique id followed by the template name.
/// Emptied (without destroying anything; the scene change does that) at every scene change.
/// </summary>
public static class ParticleManager
{
    public static readonly UberDictionary<string, SceneNode> AttachedParticles = new("AttachedParticles", "ParticleManager");

    public static string GetKey(string templateName, string uniqueId) => uniqueId + templateName;

    // ------------------------------------------------------------------ adding

    /// <summary>On a board object: beside its position-animation child, at its drawn position, keyed by its guid.</summary>
    public static SceneNode? AddLoopedParticlesTo(string templateName, DrawnObject target)
    {
        var anchor = target.LocalPositionAnimTarget ?? target.Node;
        var p = target.DrawnObjectPosition;
        return AddLoopedParticlesTo(templateName, anchor, p.X, p.Y, p.Z, target.GUID_String);
    }

    /// <summary>At the target's world position.</summary>
    public static SceneNode? AddLoopedParticlesTo(string templateName, SceneNode target, string uniqueId)
    {
        var p = target.Position;
        return AddLoopedParticlesTo(templateName, target, p.X, p.Y, p.Z, uniqueId);
    }

    /// <summary>Made at the position and placed as the target's sibling (under the target's parent).</summary>
    public static SceneNode? AddLoopedParticlesTo(string templateName, SceneNode target, float x, float y, float z, string uniqueId)
    {
        SceneSwitchCleanup.EnsureHooked();
        string key = GetKey(templateName, uniqueId);
        if (AttachedParticles.TryGetValue(key, out var existing))
        {
            GuiManager.ErrorMessage("Trying to add duplicate particle system " + templateName + " to " + target);
            return existing;
        }
        var effect = Create(templateName, x, y, z);
        if (effect is null) return null;
        effect.SetParent(target.Parent, worldPositionStays: true);
        AttachedParticles[key] = effect;
        return effect;
    }

    /// <summary>At a world position under a key of the caller's choosing; the effect keeps no parent.</summary>
    public static SceneNode? AddLoopedParticlesAt(string templateName, float x, float y, float z, string key)
    {
        SceneSwitchCleanup.EnsureHooked();
        if (AttachedParticles.TryGetValue(key, out var existing))
        {
            GuiManager.ErrorMessage("Trying to add duplicate particle system " + templateName + " with key " + key);
            return existing;
        }
        var effect = Create(templateName, x, y, z);
        if (effect is null) return null;
        AttachedParticles[key] = effect;
        return effect;
    }

    private static SceneNode? Create(string templateName, float x, float y, float z)
    {
        EffectTemplates.EnsureRegistered();
        var t = Templates.Get(templateName);
        if (t is null)
        {
            GuiManager.ErrorMessage("Trying to add particle system " + templateName + ", but there is no such template.");
            return null;
        }
        return Templates.Instantiate(t, null, new Vector3(x, y, z));
    }

    // ------------------------------------------------------------------ removing

    public static void RemoveLoopedParticlesFrom(string templateName, string key, bool reportIfMissing)
    {
        if (Take(key) is { } effect)
        {
            SceneNode.Destroy(effect);
            return;
        }
        if (reportIfMissing)
            GuiManager.ErrorMessage("Trying to remove particle system " + templateName + " with key: " + key + ", but none was found.");
    }

    public static void RemoveLoopedParticlesFrom(string templateName, DrawnObject target) =>
        RemoveLoopedParticlesFrom(templateName, target.LocalPositionAnimTarget ?? target.Node, target.GUID_String, true);

    public static void RemoveLoopedParticlesFrom(string templateName, SceneNode target, string uniqueId, bool reportIfMissing)
    {
        string key = GetKey(templateName, uniqueId);
        if (Take(key) is { } effect)
        {
            SceneNode.Destroy(effect);
            return;
        }
        if (reportIfMissing)
            GuiManager.ErrorMessage("Trying to remove particle system " + templateName + " from " + target + ", but none was found.");
    }

    private static SceneNode? Take(string key)
    {
        if (!AttachedParticles.TryGetValue(key, out var effect)) return null;
        AttachedParticles.Remove(key);
        return effect;
    }

    /// <summary>The registered effect under the key, or none.</summary>
    public static SceneNode? Find(string key) => AttachedParticles.TryGetValue(key, out var e) ? e : null;

    /// <summary>Empties the registry; the scene change destroys the effects themselves.</summary>
    public static void SceneChangeCleanup() => AttachedParticles.Clear();

}
