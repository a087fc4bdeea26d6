using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The object templates, one per definition: the object node with its <see cref="DrawnObject"/> (a
/// <see cref="LootOrb"/> for orbs), a picking box, the sprite drawn from the generated art standing on the cell, and a
/// soft shadow on the ground under it. Plants sway a little. Creature kinds get the walking look of
/// <see cref="CreatureTemplates"/>.
/// </summary>
public static class ObjectTemplates
{
    public const string ShadowSprite = "Obj_Shadow";

    /// <summary>World size of one object sprite (128 px) relative to a 1x1 cell; footprints scale with their width.</summary>
    public const float SpritePixelsPerUnit = 100f;

    private static Sprite? s_shadow;

    /// <summary>Registers a template for every object definition that has none yet (board pieces keep their own).</summary>
    public static void EnsureRegistered()
    {
        Sprites.Register(s_shadow ??= MakeShadow());
        // Landmark kinds are drawn by their own recipes: their resolver must be there before their templates are built.
        LandMarkArt.Ensure();
        ObjectMarkArt.Ensure();
        if (!Templates.Exists(BlueprintDB.kBlueprintName_Root)) Templates.Register(BlueprintDB.kBlueprintName_Root, _ => { });
        // What counts as ours is per engine: a name taken over in an earlier run must not shadow a board piece now.
        if (!ReferenceEquals(s_oursFor, global::Korvane.Engine.Engine.Current))
        {
            s_ours.Clear();
            s_oursFor = global::Korvane.Engine.Engine.Current;
        }
        foreach (var def in MatchObjectDefinition.Definitions.Values.ToList())
        {
            if (def.BlueprintName.StartsWith("FloatingTextPro_", StringComparison.Ordinal)) continue;
            if (BoardTemplates.Owns(def.BlueprintName)) continue;   // cells and fog pieces are the board's
            if (Templates.Exists(def.BlueprintName) && !s_ours.Contains(def.BlueprintName)) continue;
            s_ours.Add(def.BlueprintName);
            var d = def;
            if (EnemyTemplates.BuilderFor(d) is { } fighter) Templates.Register(def.BlueprintName, fighter);
            else if (d.IsAMonsterDef) Templates.Register(def.BlueprintName, b => CreatureTemplates.Build(b, d));
            else if (d.BlueprintName == VideoSnowFlakeManager.k_videoSnowFlake) Templates.Register(def.BlueprintName, b => Component_VideoSnowFlake.Build(b, d));
            else if (d.BlueprintName == PackageConfigureManger.EnergeBoosterFlyingBlueprint) Templates.Register(def.BlueprintName, b => EnergeBoosterFlier.Build(b, d));
            else if (d.HasCategory(CategoryID.Clouds)) Templates.Register(def.BlueprintName, b => FlakeTemplates.Build(b, d));
            else Templates.Register(def.BlueprintName, b => Build(b, d));
        }
        ObjectMarkTemplates.RegisterObjectKinds();
    }

    private static readonly HashSet<string> s_ours = new(StringComparer.Ordinal);
    private static object? s_oursFor;

    /// <summary>The generated art that shows a kind: its own name for chain tiers, eggs and nests, a look-alike otherwise.</summary>
    public static string SpriteNameFor(MatchObjectDefinition def)
    {
        string n = def.BlueprintName;
        if (n.StartsWith("Loot_Orb_", StringComparison.Ordinal)) return "Orb_" + n["Loot_Orb_".Length..].Split('_')[0];
        if (n.StartsWith("Life_Particle_", StringComparison.Ordinal)) return "Crystal_2";
        if (n.StartsWith("Loot_Balloon_", StringComparison.Ordinal)) return "Orb_3";
        if (n.StartsWith(DrawnObject.k_TemporaryObjectPrefix, StringComparison.Ordinal)) return "Chest_1";
        return n switch
        {
            "Bloomwell" => "Building_4",
            "Rockpile" => "Stone_5",
            "Magic_Coin_Overflow" => "Coin_6",
            "Stone_Overflow" => "Stone_Chunk_5",
            VxProgressionDupeController.k_packageBag => "Chest_1",
            "Key_Cloud_Dungeon" => "Crystal_5",
            "Cursed_Forest_Tree" => "Fog_CursedTree_1",
            "Enchanted_Forest_Tree" => "Fog_EnchantedTree_1",
            "Fog_Cloud_Dungeon" => "Fog_Cloud_1",
            Component_WindCarried.k_awayReward => FlakeTemplates.SeedSprite,
            _ => n,
        };
    }

    /// <summary>The object node's scale: a 1x1 kind a little over its cell, larger footprints by their width.</summary>
    public static float TemplateScale(MatchObjectDefinition def) => TemplateScale(Math.Max(def.WidthInTiles, def.HeightInTiles));

    public static float TemplateScale(int footprint) => footprint <= 1 ? 1.4f : 1.2f * footprint;

    private static void Build(NodeBuilder b, MatchObjectDefinition def)
    {
        if (def.BlueprintName == Component_WindCarried.k_awayReward) FlakeTemplates.EnsureSprites();
        bool particle = def.HasCategory(CategoryID.LifeParticles);
        if (def.HasCategory(CategoryID.LootOrbs)) b.Add<LootOrb>();
        // Life particles fly over the board to dead land (or an enemy) on their own; they never take a cell.
        else if (particle) b.Add<DrawnObject>(o => o._requiresCellPlacement = false);
        else b.Add<DrawnObject>();
        float scale = TemplateScale(def);
        b.Scale(scale, scale);
        bool plant = def.EnglishChainName is "Life Flowers" || def.BlueprintName.StartsWith("Dreamflower", StringComparison.Ordinal)
            || def.BlueprintName.StartsWith("Bramble", StringComparison.Ordinal) || def.BlueprintName.StartsWith("Wildbloom", StringComparison.Ordinal);
        if (plant)
            b.Add<Component_BaseAnimTween>(a =>
            {
                a.m_TweenRot = 3f;
                a.m_animTimeRot = 1.6f;
                a.m_randomAnimDelayMax = 2f;
            });
        // The sprite stands on the cell: its lower part reaches just below the cell centre.
        b.Child("Sprite", s => s.At(0, 0.42f).Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get(SpriteNameFor(def));
            r.SortingLayerName = "Objects";
        }));
        // An orb shows one of its contents inside the bubble, one sorting step above the bubble.
        if (def.HasCategory(CategoryID.LootOrbs))
            b.Child(LootOrb.k_treasureNodeName, t =>
            {
                t.At(0, 0.42f).Add<SpriteRenderer>(r => r.SortingLayerName = "Objects");
                t.Add<InnerSprite>(i => i.startUpdata = true);
            });
        b.Child("Shadow", s => s.At(0, -0.02f).Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get(ShadowSprite);
            r.SortingLayerName = "Shadows";
            r.Color = new Color(0.05f, 0.12f, 0.05f, 0.45f);
        }));
        b.Add<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(1.1f, 1.2f);
            c.Offset = new Vector2(0, 0.5f);
        });
        if (particle)
        {
            b.Add<Component_BurstToTarget>();
            b.Add<Component_LifeParticle>(p =>
            {
                p.Strength = def.Strength;
                p.ItemLevel = Math.Max(1, def.ItemLevel);
                p.IsLifeParticles = true;
            });
        }
        if (def.HasCategory(CategoryID.MonsterHouse)) Component_MonsterHome.ExtendTemplate(b);
        if (def.HasCategory(CategoryID.AlarmBonuses)) Component_AlarmBonus.ExtendTemplate(b, def);
        if (def.HasCategory(CategoryID.Nests)) Component_Nest.ExtendTemplate(b, def);
        if (def.BlueprintName == EggTaps.StorageBlueprint) Component_GachaStorageBuilding.ExtendTemplate(b);
        if (def.HasCategory(CategoryID.Grape)) b.Add<DirectUpgradeObject>();
        if (def.EnglishChainName == RizuradidaMonument.K_CHAIN_NAME) RizuradidaMonument.ExtendTemplate(b);
        DrawnObject.ExtendLandMarkTemplate(b, def);
        ObjectMarkTemplates.ExtendTemplate(b, def);
    }

    /// <summary>A soft-edged ellipse, white, tinted by its renderer.</summary>
    private static Sprite MakeShadow()
    {
        const int w = 96, h = 44;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f - w / 2f) / (w / 2f), dy = (y + 0.5f - h / 2f) / (h / 2f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1f - d) / 0.55f, 0f, 1f);
                a = a * a * (3 - 2 * a);
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return new Sprite(ShadowSprite, Texture2D.FromPixels(ShadowSprite, w, h, px), pixelsPerUnit: SpritePixelsPerUnit);
    }
}
