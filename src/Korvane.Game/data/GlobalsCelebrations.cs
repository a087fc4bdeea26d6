using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>How the tortoise power gained by a merge is announced.</summary>
public enum RavoviduPowerHeadlineStyleID { SpecificToEveryRavovidu = 0, OverallDelta = 1 }

/// <summary>The camp's tortoise power as the effects read it: the objects' tally (replaceable in tests).</summary>
public static class RavoviduPower
{
    public static RavoviduPowerHeadlineStyleID HeadlineStyle
    {
        get => DrawnObject.RavoviduPowerHeadlineStyle;
        set => DrawnObject.RavoviduPowerHeadlineStyle = value;
    }
    public static Func<bool> Changed = () => Globals.ravoviduPowerChange;
    public static Func<int> Total = () => DrawnObject.TotalRavoviduPower;

    /// <summary>The camp's own tally and change flag again, and the power icons' own flight (after a test stood in for them).</summary>
    public static void ResetForTests()
    {
        Changed = () => Globals.ravoviduPowerChange;
        Total = () => DrawnObject.TotalRavoviduPower;
        Globals.ResetPowerIconFlight();
    }
}

/// <summary>Fireworks and the tortoise power effect, played on the <see cref="Globals"/> component.</summary>
public partial class Globals
{
    public const string k_fireworksBlueprint = "FireworksFX";
    public const string k_ravoviduPowerIconBlueprint = "RavoviduPower_1_Root";
    public const string k_fireworksSoundBundle = "SFX_Bundle_RezeAppear_Fireworks";
    public const int k_ravoviduPowerIconCount = 6;

    /// <summary>
    /// Flies a power icon's "Icon" child to the magic bar with the objects' flight to the HUD and calls the hit
    /// reaction when it arrives (replaceable, so a test can follow the flights).
    /// </summary>
    public static Action<SceneNode, Vector3, Action> PowerIconFlight = DefaultPowerIconFlight;
    internal static void ResetPowerIconFlight() => PowerIconFlight = DefaultPowerIconFlight;

    // ---------------------------------------------------------------- fireworks

    public void PlayFireworks(int amount)
    {
        var screen = GuiManager.GetWorldSpaceRectOfScreenByRatio(0f, 0f, 1f, 1f);
        var centre = GetScreenCenter_WorldSpace();
        PlayFireworksAt(amount, new Vector3(centre.X, screen.YMax, 0f));
    }

    public Routine PlayFireworksAt(int amount, Vector3 worldPosition) => StartRoutine(Co_PlayFireworksAt(amount, worldPosition));

    public IEnumerator Co_PlayFireworksAt(int amount, Vector3 worldPosition)
    {
        PlaySingleFireworkAt(false, worldPosition);
        var scene = Game.SceneID;
        int done = 1;
        while (done < amount)
        {
            yield return new WaitForSeconds(Random(0.2f, 0.4f));
            if (Game.SceneID != scene) yield break;
            PlaySingleFireworkAt(true, worldPosition);
            done++;
        }
    }

    public SceneNode? PlaySingleFireworkAt(bool scatterAroundScreen, Vector3 worldPosition)
    {
        EnsureEffectTemplates();
        var blueprint = BlueprintDB.GetBlueprint(k_fireworksBlueprint);
        var firework = blueprint is null ? null : Templates.Instantiate(blueprint);
        if (scatterAroundScreen)
        {
            var r = GuiManager.GetWorldSpaceRectOfScreenByRatio(0.1f, 0.5f, 0.9f, 1f);
            worldPosition = new Vector3(Random(r.XMin, r.XMax), Random(r.YMin, r.YMax), worldPosition.Z);
        }
        if (firework is not null) firework.Position = new Vector3(worldPosition.X, worldPosition.Y, -5f);
        AudioManager.Play(SoundBundleId.SFX_Bundle_RezeAppear_Fireworks, SoundBundleMode.Random);
        return firework;
    }

    // ---------------------------------------------------------------- tortoise power

    /// <summary>Starts the "+n" over the merge object (camp only, and only for the overall-delta style).</summary>
    public void Specific_ThrowRavoviduPowerFloatingText(DrawnObject? ravoviduPowerOwnerToShowOver, int deltaToShow)
    {
        if (!VerifyOwner(ravoviduPowerOwnerToShowOver, report: true)) return;
        if (RavoviduPower.HeadlineStyle != RavoviduPowerHeadlineStyleID.OverallDelta || !Game.InAHomeArea) return;
        Level.isThisPopupPause = true;
        StartRoutine(Co_Specific_ThrowRavoviduPowerFloatingText(ravoviduPowerOwnerToShowOver, deltaToShow, ravoviduPowerOwnerToShowOver!.Node.Position));
    }

    public IEnumerator Co_Specific_ThrowRavoviduPowerFloatingText(DrawnObject? ravoviduPowerOwnerToShowOver, int deltaToShow, Vector3 backupLocationToShow)
    {
        var location = VerifyOwner(ravoviduPowerOwnerToShowOver, report: false) ? ravoviduPowerOwnerToShowOver!.Node.Position : backupLocationToShow;
        if (!Game.InAHomeArea) yield break;
        var step = GuideManager.Instance.currentStep;
        if (step is GuideStep.Step2 or GuideStep.Step5C or GuideStep.Step10)
        {
            var text = FloatingText.CreateRavoviduPowerUpAtLocation(location, deltaToShow, null, true);
            if (text is not null) RavoviduPowerIconFly(text.Node.Position);
        }
        else FloatingText.CreateRavoviduPowerUpAtLocation(location, deltaToShow, p => RavoviduPowerIconFly(p), true);
    }

    // Effects' scatter is look only: it draws from its own generator and leaves the game's shared sequence alone.
    private static readonly System.Random s_effectRandom = new();

    /// <summary>A look-only value between the two (an effect's scatter): the game's own random sequence is not touched.</summary>
    public static float EffectRange(float min, float max) => min + (max - min) * (float)s_effectRandom.NextDouble();

    /// <summary>A burst point for one icon, left of and below the given point.</summary>
    public static Vector3 RandomPos(Vector3 flyPosition) =>
        new(flyPosition.X + EffectRange(-1.5f, -1.0f), flyPosition.Y + EffectRange(-0.5f, -0.1f), flyPosition.Z);

    /// <summary>Six power icons burst from the point, shrink and fly into the magic bar.</summary>
    public List<SceneNode> RavoviduPowerIconFly(Vector3 flyPosition)
    {
        EnsureEffectTemplates();
        var icons = new List<SceneNode>();
        var blueprint = BlueprintDB.GetBlueprint(k_ravoviduPowerIconBlueprint);
        if (blueprint is null) return icons;
        for (int i = 0; i < k_ravoviduPowerIconCount; i++)
        {
            var icon = Templates.Instantiate(blueprint);
            if (icon is null) continue;
            icon.Position = new Vector3(flyPosition.X - 0.35f, flyPosition.Y - 0.043f, flyPosition.Z);
            icons.Add(icon);
        }

        bool hitReactionPending = true;
        void OnHit()
        {
            if (!hitReactionPending) return;
            hitReactionPending = false;
            // A step waiting for the icons runs now, with or without a kept fog position to swoop to.
            GuideManager.Instance.PowerIconArrived(Goal.GuideFog);
            Goal.GuideFog = Vector3.Zero;
        }
        void OnComplete()
        {
            if (RavoviduPower.Changed()) GoalManager.powerState = RavoviduPowerState.Reduce;
            if (RavoviduPower.Total() > 3) GuideManager.Instance.ShowRavoviduTip();
            GuideManager.Instance.ShowDailyTaskTip();
        }

        for (int k = 0; k < icons.Count; k++)
        {
            var icon = icons[k];
            var scale = Tweens.ScaleTo(icon, new Vector3(0.2f, 0.2f, 0.2f), 0.6f).SetEase(Ease.OutExpo).SetDelay(k * 0.06f);
            scale.OnStart(() => { if (icon.IsAlive()) PowerIconFlight(icon, InLevel_UIEventHandler.MagicBarIconWorldPosition, OnHit); });
            scale.OnComplete(OnComplete);
            Tweens.Sequence()
                .Append(Tweens.MoveTo(icon, RandomPos(flyPosition), 0.3f, Space.World).SetEase(Ease.OutCubic))
                .Append(scale)
                .OnKill(() => { if (icon.IsAlive()) icon.SetActive(false); })
                .Play();
        }
        return icons;
    }

    /// <summary>The icon flies at the speed objects fly to the HUD; on arrival it reports the hit and goes out.</summary>
    private static void DefaultPowerIconFlight(SceneNode icon, Vector3 target, Action onHit)
    {
        var flyer = icon.Find("Icon") ?? icon;
        var fly = flyer.GetComponent<Component_FlyToUI>() ?? flyer.AddComponent<Component_FlyToUI>();
        fly.FlyTo(target, () =>
        {
            onHit();
            if (flyer.IsAlive()) flyer.SetActive(false);
        });
    }

    private static bool VerifyOwner(DrawnObject? owner, bool report)
    {
        if (owner is null) return false;
        if (owner.IsAlive() && owner.Node.IsAlive()) return true;
        if (report)
            GuiManager.ErrorMessage("Error: DrawnObject has been destroyed (scenenode is null), but something is attempting to access it with DrawnObject.Verify().");
        return false;
    }

    // ---------------------------------------------------------------- generated effect blueprints

    /// <summary>Registers the effect blueprints with generated art once per process (templates outlive engine runs).</summary>
    public static void EnsureEffectTemplates()
    {
        if (!Templates.Exists(k_fireworksBlueprint))
            Templates.Register(k_fireworksBlueprint, b => b.Add<ParticleSystem>(ps =>
            {
                // Sparks drawn over the board and its objects, in festive colours, fading as they fall.
                var sparks = b.Node.GetComponent<ParticleRenderer>() ?? b.Node.AddComponent<ParticleRenderer>();
                sparks.Sprite = Sprites.Get("Fx_Sparkle");
                sparks.SortingLayerName = "InWorldUI";
                sparks.SortingOrder = 20;
                ps.Main.StartColor = new MinMaxColor(new Color(1f, 0.85f, 0.3f), new Color(0.55f, 0.85f, 1f));
                ps.ColorOverLifetime = Gradient.FadeOut(Color.White);
                ps.Main.Duration = 1.2f;
                ps.Main.Looping = false;
                ps.Main.StartLifetime = new MinMax(0.6f, 1.1f);
                ps.Main.StartSpeed = new MinMax(3f, 6f);
                ps.Main.StartSize = new MinMax(0.35f, 0.6f);
                ps.Main.GravityModifier = 0.4f;
                ps.Main.StopAction = ParticleStopAction.Destroy;
                ps.Emission.RateOverTime = 0f;
                ps.Emission.SetBursts(new ParticleBurst(0f, new MinMax(60f, 90f)));
            }));
        if (!Templates.Exists(k_ravoviduPowerIconBlueprint))
            Templates.Register(k_ravoviduPowerIconBlueprint, b => b.Child("Icon", c => c.Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprites.Get("Icon_RavoviduPower");
                r.SortingLayerName = "InWorldUI";
            })));
    }
}
