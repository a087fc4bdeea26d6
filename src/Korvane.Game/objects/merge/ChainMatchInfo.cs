using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// One chain of merges started by a single drop, keyed by the id of its first master. It counts its merges and
/// keeps the outputs that may still merge; when the last has had its chance, the chain ends with a combo text.
/// </summary>
public sealed class ChainMatchInfo
{
    public static readonly UberDictionary<ulong, ChainMatchInfo> ChainMatchInfos = new("ChainMatchInfos", "ChainMatchInfo");

    public static readonly string[,] k_chainStrings = BuildChainStrings();

    /// <summary>A chain of more than one merge ended: (translation key, merges, where).</summary>
    public static event Action<string, int, Vector3>? ChainEnded;

    public readonly ulong MatchOriginatorGUID;
    public readonly string OriginatorBlueprintName;
    public Vector3 MostRecentMatchLeaderPosition;
    public int ChainCount;
    public readonly List<DrawnObject> m_activePotentialMatchers = new();

    public ChainMatchInfo(ulong originatorGuid, string originatorBlueprintName)
    {
        MatchOriginatorGUID = originatorGuid;
        OriginatorBlueprintName = originatorBlueprintName ?? "";
    }

    private static string[,] BuildChainStrings()
    {
        var t = new string[9, 3];
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 3; c++) t[r, c] = "Misc/Combo_" + r + (char)('A' + c);
        return t;
    }

    public void IncrementMatches() => ChainCount++;

    public static void MasterCreatedAMatch(DrawnObject masterDrawnObject, string masterBlueprintName)
    {
        ulong key = masterDrawnObject.MatchChainOriginatorGuid != DrawnObject.k_NO_GUID ? masterDrawnObject.MatchChainOriginatorGuid : masterDrawnObject.m_guid;
        if (!ChainMatchInfos.TryGetValue(key, out var chain))
        {
            chain = new ChainMatchInfo(key, masterBlueprintName);
            ChainMatchInfos.Add(key, chain);
        }
        chain.MostRecentMatchLeaderPosition = masterDrawnObject.m_root.IsAlive() ? masterDrawnObject.m_root!.Position : new Vector3(masterDrawnObject.Position2D, 0);
        chain.IncrementMatches();
    }

    public static void MatchOutputCreated(DrawnObject drawnObjectOutput)
    {
        if (drawnObjectOutput.Definition is not { Matchable: true } && drawnObjectOutput.KindName != DrawnObject.k_HopeFlowerBlueprint) return;
        if (!VerifyGUID(drawnObjectOutput.MatchChainOriginatorGuid, true)) return;
        if (!ChainMatchInfos.TryGetValue(drawnObjectOutput.MatchChainOriginatorGuid, out var chain)) return;
        if (chain.m_activePotentialMatchers.Contains(drawnObjectOutput))
        {
            GuiManager.ErrorMessage("In ChainMatchInfo::MatchOutputCreated(), trying to add the same drawnObjectOutput a 2nd time to the chainInfo.m_activePotentialMatchers list!");
            return;
        }
        chain.m_activePotentialMatchers.Add(drawnObjectOutput);
    }

    public static void MatchLeaderRetired(DrawnObject matchLeaderToRetire)
    {
        var guid = matchLeaderToRetire.MatchChainOriginatorGuid;
        if (guid == DrawnObject.k_NO_GUID) return;
        if (!ChainMatchInfos.TryGetValue(guid, out var chain))
        {
            GuiManager.ErrorMessage("In ChainMatchInfo::MatchLeaderRetired(), the match leader to retire doesn't have an originator guid that that's in the match info list.");
            return;
        }
        if (!chain.m_activePotentialMatchers.Remove(matchLeaderToRetire))
            GuiManager.ErrorMessage("In ChainMatchInfo::MatchLeaderRetired(), trying to retire a match leader that isn't even in the ChainInfo object.");
        // A chain master of a merge that made nothing chainable leaves an empty chain behind: end it now.
        CheckForChainEnd(chain);
    }

    public static void ObjectFailedToChain(DrawnObject drawnObject)
    {
        if (!VerifyGUID(drawnObject.MatchChainOriginatorGuid, true)) return;
        if (!ChainMatchInfos.TryGetValue(drawnObject.MatchChainOriginatorGuid, out var chain))
        {
            GuiManager.ErrorMessage("In ChainMatchInfo::ObjectFailedToChain(), the drawnObject doesn't have an originator guid that that's in the match info list.");
            return;
        }
        if (!chain.m_activePotentialMatchers.Remove(drawnObject))
        {
            GuiManager.ErrorMessage("In ChainMatchInfo::ObjectFailedToChain(), trying to remove a drawnObject that isn't even in the ChainInfo object.");
            return;
        }
        drawnObject.MatchChainOriginatorGuid = DrawnObject.k_NO_GUID;
        CheckForChainEnd(chain);
    }

    public static void PingFromNonMatchableMatchOutput(DrawnObject drawnObject)
    {
        if (drawnObject.MatchChainOriginatorGuid != DrawnObject.k_NO_GUID && ChainMatchInfos.TryGetValue(drawnObject.MatchChainOriginatorGuid, out var chain))
            CheckForChainEnd(chain);
    }

    public static void PingFromDyingMatchSlaveInput(DrawnObject m_dyingMatchInput) => PingFromDestroyedObject(m_dyingMatchInput);

    /// <summary>
    /// A listed object was destroyed (merged in, sold, harvested...): it leaves its chain, so no chain waits for an
    /// object that is gone.
    /// </summary>
    public static void PingFromDestroyedObject(DrawnObject obj)
    {
        if (obj.MatchChainOriginatorGuid == DrawnObject.k_NO_GUID || !ChainMatchInfos.TryGetValue(obj.MatchChainOriginatorGuid, out var chain)) return;
        if (chain.m_activePotentialMatchers.Remove(obj)) CheckForChainEnd(chain);
    }

    public static void CheckForChainEnd(ChainMatchInfo chainInfo)
    {
        if (chainInfo.m_activePotentialMatchers.Count > 0) return;
        chainInfo.ChainEndCelebration();
        ChainMatchInfos.Remove(chainInfo.MatchOriginatorGUID);
    }

    public void ChainEndCelebration()
    {
        if (DEBUG.PrintMatchChains) Globals.LogGamixMessage("Match chain ended: " + ChainCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (ChainCount <= 1) return;
        int row = Math.Min(ChainCount, 8);
        int col = Globals.RandomInt(0, 2);
        var at = new Vector3(MostRecentMatchLeaderPosition.X, MostRecentMatchLeaderPosition.Y, -2);
        ChainEnded?.Invoke(k_chainStrings[row, col], ChainCount, at);
    }

    public static bool VerifyGUID(ulong guid, bool printErrors)
    {
        if (guid != DrawnObject.k_NO_GUID) return true;
        if (printErrors) GuiManager.ErrorMessage("Got an object in ChainMatchInfo that has an invalid match originator guid.");
        return false;
    }

    /// <summary>Chains do not outlive their scene.</summary>
    public static void SceneChangeCleanup() => ChainMatchInfos.Clear();

    internal static void ResetForTests()
    {
        ChainMatchInfos.Clear();
        ChainEnded = null;
    }
}

/// <summary>Chain reactions and the small celebrations of a new merge output.</summary>
public partial class DrawnObject
{
    /// <summary>On its first idle update, a fresh master output or leftover tries to merge again.</summary>
    public void TryChainReactionMatch()
    {
        if (m_checkedForChainReactions) return;
        m_checkedForChainReactions = true;
        if (MatchChainOriginatorGuid == k_NO_GUID) return;
        if (Matchable)
        {
            if (_matchState == MatchStateID.Idle && (MasterCreatedByMatch || IsLeftoverFromMatch) && TryFindAndTriggerAnyMerges()) return;
            ChainMatchInfo.ObjectFailedToChain(this);
        }
        else ChainMatchInfo.PingFromNonMatchableMatchOutput(this);
        ChainReactionDepth = 0;
    }

    /// <summary>A sparkle burst at a new object: level × level − 1 sparks (none at level 1), bigger for higher items.</summary>
    public static void CreateMatchParticlesFor(DrawnObject obj)
    {
        if (!obj.m_root.IsAlive() || obj.IsDestroyed) return;
        int level = Math.Max(1, obj.Definition?.ItemLevel ?? 1);
        var node = new SceneNode("MatchSparkle");
        node.Position = new Vector3(obj.X, obj.Y + 0.3f, obj.GetProperZDepth() - 0.5f);
        var ps = node.AddComponent<ParticleSystem>();
        ps.Main.Looping = false;
        ps.Main.Duration = 0.6f;
        ps.Main.StartLifetime = new MinMax(0.35f, 0.7f);
        ps.Main.StartSpeed = new MinMax(1.5f, 3.5f);
        ps.Main.StartSize = new MinMax(0.06f, 0.14f) ;
        ps.Main.StartSizeMultiplier = 1f + (level - 1) * 0.2f;
        ps.Main.StartColor = new Color(1f, 0.93f, 0.55f, 1f);
        ps.Main.GravityModifier = 0.4f;
        ps.Main.StopAction = ParticleStopAction.Destroy;
        ps.Emission.RateOverTime = 0f;
        int sparks = level * level - 1;
        if (sparks > 0) ps.Emission.SetBursts(new ParticleBurst(0f, new MinMax(sparks)));
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = 0.25f;
        // The particle system brings its own renderer.
        if (obj.IsAMonster && Game.InAHomeArea && obj.m_localPositionAnimTarget is { } anim)
        {
            CreatureEffects.EnsureRegistered();
            var ring = BlueprintDB.GetBlueprint(CreatureEffects.k_DropLandedTemplate) is { } t ? Templates.Instantiate(t, anim, new Vector3(obj.X, obj.Y, obj.GetProperZDepth() - 0.5f)) : null;
            if (ring is not null) AddParticleSystemSortOrderComponent(obj, ring, true);
        }
    }

    /// <summary>
    /// Keeps the particle systems under a node drawn just behind the object as its sorting order changes (the keeper
    /// goes once they are all gone, when told to); nothing for an object without a sprite.
    /// </summary>
    public static UpdateParticleSystemSortOrder? AddParticleSystemSortOrderComponent(DrawnObject rootObject, SceneNode particleSystemSceneNode, bool selfDestruct)
    {
        var renderer = rootObject.Node.GetComponent<SpriteRenderer>() ?? rootObject.Node.GetComponentInChildren<SpriteRenderer>();
        if (renderer is null) return null;
        var systems = new List<ParticleSystem>();
        particleSystemSceneNode.GetComponentsInChildren(systems);
        var keeper = rootObject.Node.AddComponent<UpdateParticleSystemSortOrder>();
        keeper.rootObject = renderer;
        keeper.particlesInFront = [];
        keeper.particlesBehind = systems.ToArray();
        keeper.selfDestruct = selfDestruct;
        return keeper;
    }

    /// <summary>The sound of a new merge output at its position: its own appear sound, else the merge bundle by its item level.</summary>
    public static void PlayMatchCreatedSound(DrawnObject obj)
    {
        var def = obj.Definition;
        if (def?.SFX_UniqueAppearByMatchingSound is { SoundClipId: not SoundClipId.Undefined } own)
            AudioManager.PlayAt(own.SoundClipId, null, obj.X, obj.Y, 0, 1f);
        else
            AudioManager.PlayAt(SoundBundleId.SFX_Bundle_Match3_Object, SoundBundleMode.BasedOnItemLevel, null, obj.X, obj.Y, 0, def?.ItemLevel ?? 1);
    }

    /// <summary>
    /// A new master output: the advisor's face (with the level screen up) by the output's level, kind and chain depth,
    /// then the duplicate-case offers: at home a paid and a free one, in events a paid one.
    /// </summary>
    public static void MatchCreated_UpdateRezeHUD(DrawnObject createdObject)
    {
        if (InLevel_UIEventHandler.Current is not null) AdvisorReacts(createdObject);
        if (InHomeArea || Game.InAHomeArea)
        {
            ProgressionDupeCaseRequested?.Invoke(createdObject, false);
            ProgressionDupeCaseRequested?.Invoke(createdObject, true);
        }
        else if (Game.InAnEventArea) ProgressionDupeCaseRequested?.Invoke(createdObject, false);
    }

    /// <summary>The advisor's rules for a merge result, asked in order; the first that passes its chance shows.</summary>
    public static void AdvisorReacts(DrawnObject created)
    {
        if (VxRezeHud.OfHud() is { } advisor)
            AskAdvisor(advisor, created.Definition?.ItemLevel ?? 0, created is Monster, created.ChainReactionDepth);
    }

    public static void AskAdvisor(VxRezeHud advisor, int itemLevel, bool creature, int chainDepth)
    {
        if (itemLevel is >= 4 and <= 7)
            advisor.Express(VxRezeHud.LooksCoinFlip() ? VxRezeHud.Expression.Excited : VxRezeHud.Expression.Surprised, 0.5f);
        else if (itemLevel > 7) advisor.Express(VxRezeHud.Expression.Impressed, 1f);
        if (creature) advisor.Express(VxRezeHud.LooksCoinFlip() ? VxRezeHud.Expression.Excited : VxRezeHud.Expression.Happy, 0.7f);
        if (chainDepth > 1) advisor.Express(VxRezeHud.Expression.Excited, 0.5f);
    }
}
