/*
 * Switches a screen between named visual states, each a list of actions held as data. Initialize,
 * or the first PlayState, builds a name-to-state cache and works out durations; PlayState then
 * looks the name up, records it as current and hands each action to Run, which reads the data
 * record that fits the action's kind. Run makes simple changes itself and passes alpha and input
 * to CanvasGroups, single axes to SetProperty and rotations to Euler. Colour and transform tweens
 * outlive the call, so the latest of each is kept in a field for OnDestroy to kill.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A group of widgets that fade and take input together: the alpha goes to the widget (or panel) on its node, and
/// interaction and pointer blocking to the colliders under it.
/// </summary>
public static class CanvasGroups
{
    /// <summary>
    /// Skips a group that is unassigned or no longer alive, so a state may name a node that has
    /// since gone. The two setters below do not make this check and expect a live node.
    /// </summary>
    public static void Apply(SceneNode? group, float alpha, bool interact, bool blockRayCasts)
    {
        if (group is null || !group.IsAlive()) return;
        SetAlpha(group, alpha);
        SetInteraction(group, interact, blockRayCasts);
    }

    /// <summary>
    /// The widget wins when the node carries both, as the panel is looked up only if no widget was
    /// found. A node with neither stays as it is, and children are not visited.
    /// </summary>
    public static void SetAlpha(SceneNode group, float alpha)
    {
        if (group.GetComponent<Widget>() is { } w) w.Alpha = alpha;
        else if (group.GetComponent<UiPanel>() is { } p) p.Alpha = alpha;
    }

    /// <summary>
    /// A null blockRayCasts changes Enabled alone and keeps each collider's BlocksPointer;
    /// UpdateCanvasGroupInteraction relies on this.
    /// </summary>
    public static void SetInteraction(SceneNode group, bool interact, bool? blockRayCasts = null)
    {
        var colliders = new List<UiCollider>();
        // Inactive children are included so that a part hidden now already has the right input
        // setting when it is shown.
        group.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders)
        {
            c.Enabled = interact;
            if (blockRayCasts is { } b) c.BlocksPointer = b;
        }
    }
}

public enum UiAction
{
    /// <summary>
    /// NoAction has no case in Run and changes nothing, yet it counts as an action: a state holding
    /// only NoAction is cached and can become current, while a state with an empty list cannot.
    /// </summary>
    NoAction = 0, PlayAnimation = 1, SetSprite = 2, UpdateCanvasGroup = 3, UpdateMeshRenderer = 4, UpdateCollider = 5,
    SwapMaterial = 6, SetActive = 7, SetTransform = 8, SetTransformProperty = 9, UpdateMultiCanvasGroup = 10, StopAnimation = 11,
    SetImageColor = 12, SetGraphicsRayCasters = 13, SetRectProperty = 14, SwapMaterialList = 15, UpdateCanvasGroupInteraction = 16,
    TweenColor = 17, TweenSharedColor = 18, TweenTransform = 19,
}

public enum PropertyType { PositionX = 0, PositionY = 1, PositionZ = 2, RotationX = 3, RotationY = 4, RotationZ = 5, ScaleX = 6, ScaleY = 7, ScaleZ = 8 }
public enum TweenTransformType { Scale = 0, LocalPosition = 1, Preset = 2 }

/// <summary>
/// CacheData overwrites Length with the clip's own length when the clip is found.
/// </summary>
public sealed class AnimationActionData { public string? Clip; public float Weight = 0.5f; public int Layer; public float Length; }
public sealed class UpdateSpriteActionData { public SpriteRenderer? SpriteRenderer; public UiSprite? Image; public Sprite? Sprite; }
public sealed class UpdateCanvasGroupActionData { public SceneNode? CanvasGroup; public float Alpha = 1; public bool Interact = true; public bool BlockRayCasts = true; }
public sealed class EnableMeshActionData { public Renderer? MeshRenderer; public bool Enabled; }
public sealed class ColliderActionData { public Component? Collider; public bool Enabled; }
public sealed class ChangeMaterialActionData { public Renderer? Renderer; public int Index; public Material? Material; }
public sealed class ChangeMaterialsActionData { public List<Renderer?>? Renderers; public int Index; public Material? Material; }
public sealed class SetActiveActionData { public SceneNode? Target; public bool Active; }
public sealed class SetTransformActionData { public SceneNode? Target; public Vector3 Position, Rotation; public Vector3 Scale = Vector3.One; }
public sealed class SetPropertyActionData { public List<SceneNode?>? Targets; public PropertyType TransformType; public float Value; }
public sealed class SetCanvasGroupStateActionData { public List<SceneNode?>? CanvasGroups; public float Alpha = 1; public bool Interact = true; public bool BlockRayCasts = true; }
public sealed class StopAnimationActionData { public string? Clip; }
public sealed class SetImageColorActionModel { public UiSprite? Image; public Color Color = Color.White; }
public sealed class SetGraphicsRayCasterActionData { public List<UiRoot?>? RayCasters; public bool IsEnabled; }
public sealed class SetRectPropertyActionData { public List<Widget?>? Targets; public PropertyType TransformType; public float Value; }
public sealed class SetCanvasInteractionActionData { public SceneNode? CanvasGroup; public bool Interact; }
/// <summary>
/// MaterialId must be 0, since TweenColors logs an error and skips the renderer for any other
/// value. CacheData also copies Duration into the state.
/// </summary>
public sealed class TweenColorActionData { public List<Renderer?>? Target; public Color TargetColor = Color.White; public int MaterialId; public float Duration; }
/// <summary>
/// TargetVector is a scale for Scale and a world-space position for LocalPosition. Preset reads
/// neither it nor Duration, but CacheData still copies Duration into the state, so GetStateDuration
/// matches a preset only if the data does: 0.4 for QuickScaleBounce, which runs 0.2 + 0.2 seconds.
/// </summary>
public sealed class TweenTransformActionData { public TweenTransformType TweenType; public SceneNode? Target; public Vector3 TargetVector; public float Duration; public TweenPresetEnum PresetType; }

/// <summary>One action of a state: <see cref="uiAction"/> says which of the records applies.</summary>
public sealed class StateActionModel
{
    /// <summary>
    /// The records below are created up front, so Run can read the one that fits without testing it
    /// for null; the references inside a record may still be null.
    /// </summary>
    public UiAction uiAction;
    public AnimationActionData animationActionData = new();
    public UpdateSpriteActionData updateSpriteActionData = new();
    public UpdateCanvasGroupActionData updateCanvasGroupActionData = new();
    public EnableMeshActionData enableMeshActionData = new();
    public ColliderActionData colliderActionData = new();
    public ChangeMaterialActionData changeMaterialActionData = new();
    public ChangeMaterialsActionData changeMaterialsActionData = new();
    public SetActiveActionData setActiveActionData = new();
    public SetTransformActionData setTransformActionData = new();
    public TweenColorActionData tweenColorActionData = new();
    public TweenColorActionData tweenSharedColorActionData = new();
    public TweenTransformActionData tweenTransformActionData = new();
    public SetPropertyActionData setPropertyActionData = new();
    public SetCanvasGroupStateActionData setCanvasGroupStateActionData = new();
    public SetCanvasInteractionActionData setCanvasInteractionActionData = new();
    public StopAnimationActionData stopAnimationActionData = new();
    public SetImageColorActionModel SetImageColorActionModel = new();
    public SetGraphicsRayCasterActionData setGraphicsRayCasterActionData = new();
    public SetRectPropertyActionData setRectPropertyActionData = new();
}

/// <summary>A named visual state: its actions, layer and duration (raised by its clips, replaced by its tweens).</summary>
public sealed class StateModel
{
    public List<StateActionModel> StateActionModels = new();
    public string State = "";
    public int LayerIndex;
    /// <summary>
    /// Each cache build starts from the value already here, so for a state with clips and no tweens
    /// a duration set in the data acts as a minimum.
    /// </summary>
    public float Duration;
}

/// <summary>Screens that switch between named visual states.</summary>
public abstract class BaseAnimation : Component
{
    /// <summary>
    /// Awake only forwards to Initialize, so a subclass puts its set-up there.
    /// </summary>
    protected override void Awake() => Initialize();

    public virtual void Initialize() { }
    public virtual void PlayState(string stateName, bool checkIsActiveInHierarchy, bool forcePlay, Action? endAction) { }
    public virtual float GetStateDuration(string stateName) => 0;
    public virtual void StopAllAnimations() { }
}

/// <summary>
/// Plays a screen's visual states by name. States are data: each is a list of actions that set sprites, alphas,
/// nodes, materials and transforms, play clips, or tween colours and transforms. A renderer here has one material,
/// so material index 0 is the only one in its list.
/// </summary>
public sealed class StateAnimation : BaseAnimation
{
    public const string BaseColor = "_BaseColor";

    public List<StateModel> SimpleStateModels = new();
    public bool UseDefaultState;
    public string DefaultState = "";
    /// <summary>
    /// Maps state names, matched with exact case, to their models. It is null until CacheData has
    /// run, so readers either build it first or test for null. Of two states with the same name the
    /// later one is kept.
    /// </summary>
    public Dictionary<string, StateModel>? _cacheData;
    /// <summary>
    /// Holds the clips found for a state in action order; a state without any has no entry.
    /// </summary>
    public Dictionary<string, List<string>>? _cacheAnims;
    public Dictionary<int, string>? _layerStatus;
    /// <summary>
    /// The name last accepted by PlayState, which ignores a repeated request for it unless forced.
    /// </summary>
    public string _currentState = "";
    public ClipAnimation? _animation;
    public bool _initialized;
    public TweenBase? _colorTween;
    /// <summary>
    /// One field serves the whole component, so starting a transform tween on one target also ends
    /// a running one on another.
    /// </summary>
    public Sequence? _transformTween;

    /// <summary>
    /// The cache is rebuilt first because PlayState resolves names through it. A second call keeps
    /// _currentState, so a default state that is already current is not played again.
    /// </summary>
    public override void Initialize()
    {
        CacheData();
        if (UseDefaultState) PlayState(DefaultState);
    }

    private void CacheData()
    {
        _cacheData = new Dictionary<string, StateModel>(StringComparer.Ordinal);
        _cacheAnims = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        _layerStatus = new Dictionary<int, string>();
        _animation = GetComponent<ClipAnimation>();
        // Clips are meant to start through PlayState, so the clip component must not start one by
        // itself.
        if (_animation is not null) _animation.PlayAutomatically = false;
        bool anyClip = false;
        foreach (var state in SimpleStateModels)
        {
            if (state.StateActionModels.Count == 0) continue;
            _cacheData[state.State] = state;
            foreach (var a in state.StateActionModels)
            {
                // A tween assigns the duration while a clip only raises it, so the order of
                // actions counts. A 1.2 s clip followed by a 0.3 s colour tween gives 0.3; the
                // tween first and the clip second gives Max(0.3, 1.2) = 1.2.
                switch (a.uiAction)
                {
                    // A clip that the clip component does not have fails this guard and adds
                    // neither length nor list entry.
                    case UiAction.PlayAnimation when a.animationActionData.Clip is { } clip && ClipOf(clip) is { } cs:
                        a.animationActionData.Length = cs.Length;
                        state.Duration = MathF.Max(state.Duration, cs.Length);
                        if (!_cacheAnims.TryGetValue(state.State, out var list)) _cacheAnims[state.State] = list = new List<string>();
                        list.Add(clip);
                        anyClip = true;
                        break;
                    case UiAction.TweenColor: state.Duration = a.tweenColorActionData.Duration; break;
                    case UiAction.TweenSharedColor: state.Duration = a.tweenSharedColorActionData.Duration; break;
                    case UiAction.TweenTransform: state.Duration = a.tweenTransformActionData.Duration; break;
                }
            }
        }
        // With no usable clip in any state the component has nothing to play, so it is switched
        // off.
        if (!anyClip && _animation is not null) _animation.Enabled = false;
        _initialized = true;
    }

    private ClipState? ClipOf(string clip) => _animation is null ? null : _animation[clip];

    public void PlayState(string stateName) => PlayState(stateName, false, false, null);

    /// <summary>
    /// Unknown names and null are ignored silently. Each action is offered endAction but only
    /// TweenTransform uses it, so a state without such an action ends without calling it.
    /// </summary>
    public override void PlayState(string stateName, bool checkIsActiveInHierarchy, bool forcePlay, Action? endAction)
    {
        if (!_initialized) CacheData();
        // Tested before the name is recorded, so a call refused on an inactive node can be
        // repeated later without forcePlay.
        if (checkIsActiveInHierarchy && !Node.ActiveInHierarchy) return;
        if (stateName is null || !_cacheData!.TryGetValue(stateName, out var state)) return;
        if (stateName == _currentState && !forcePlay) return;
        // Recorded before the actions run, so a state whose action throws still counts as current
        // and needs forcePlay to be tried again.
        _currentState = stateName;
        try
        {
            // An action that throws ends the loop: earlier changes stay, later actions are
            // skipped, and the exception goes to the log instead of the caller.
            foreach (var a in state.StateActionModels) Run(a, endAction);
        }
        catch (Exception e)
        {
            EngineLog.Warning("Exception Playing State : " + stateName + " Object name: " + Node.Name);
            EngineLog.Warning(e.StackTrace ?? e.Message);
        }
    }

    /// <summary>
    /// Reads the cache without building it, so the answer is 0 before initialisation as well as for
    /// an unknown name.
    /// </summary>
    public override float GetStateDuration(string stateName) =>
        _cacheData is not null && stateName is not null && _cacheData.TryGetValue(stateName, out var s) ? s.Duration : 0;

    /// <summary>
    /// Stops clips only. Tweens go on and _currentState stays, so playing the same state again
    /// needs forcePlay.
    /// </summary>
    public override void StopAllAnimations() => _animation?.Stop();

    /// <summary>
    /// Builds the cache if needed and returns the live model, not a copy, so changes to its actions
    /// show the next time the state plays.
    /// </summary>
    public StateModel? GetSimpleStateModel(string stateName)
    {
        if (!_initialized) CacheData();
        return stateName is not null && _cacheData!.TryGetValue(stateName, out var s) ? s : null;
    }

    /// <summary>
    /// One state is current for the whole component, so the layer does not alter the answer.
    /// </summary>
    public string CurrentState(int layer) => _currentState;

    public void AnimationSample()
    {
        if (_animation is null) return;
        foreach (var c in _animation.Clips) if (c.IsPlaying) _animation.Sample(c.Name, c.Time);
    }

    /// <summary>
    /// Tweens keep writing to nodes and materials after PlayState has returned, so they are stopped
    /// with the component. They are not completed, so a pending endAction does not run.
    /// </summary>
    protected override void OnDestroy()
    {
        TweenExtensions.SafeKill(_colorTween);
        TweenExtensions.SafeKill(_transformTween);
    }

    private void Run(StateActionModel a, Action? endAction)
    {
        switch (a.uiAction)
        {
            case UiAction.PlayAnimation:
                if (_animation is not null && !string.IsNullOrEmpty(a.animationActionData.Clip)) _animation.Play(a.animationActionData.Clip);
                break;
            case UiAction.SetSprite:
                // Without a sprite nothing changes, so a missing one does not blank the picture.
                // When both Image and SpriteRenderer are set, both receive it.
                if (a.updateSpriteActionData.Sprite is { } sp)
                {
                    if (a.updateSpriteActionData.Image is { } img) img.Sprite = sp;
                    if (a.updateSpriteActionData.SpriteRenderer is { } sr) sr.Sprite = sp;
                }
                break;
            case UiAction.UpdateCanvasGroup:
                var g = a.updateCanvasGroupActionData;
                CanvasGroups.Apply(g.CanvasGroup, g.Alpha, g.Interact, g.BlockRayCasts);
                break;
            // The renderer must be assigned: a null throws, PlayState logs it and the state's
            // remaining actions do not run. The same holds for the collider and for the image of
            // SetImageColor.
            case UiAction.UpdateMeshRenderer: a.enableMeshActionData.MeshRenderer!.Enabled = a.enableMeshActionData.Enabled; break;
            case UiAction.UpdateCollider: a.colliderActionData.Collider!.Enabled = a.colliderActionData.Enabled; break;
            case UiAction.SwapMaterial: Swap(a.changeMaterialActionData.Renderer!, a.changeMaterialActionData.Index, a.changeMaterialActionData.Material); break;
            case UiAction.SetActive:
                if (a.setActiveActionData.Target is { } t) t.SetActive(a.setActiveActionData.Active);
                else EngineLog.Warning(string.Format("Your Target game object is missing in StateAnimation in {0}", Node.Name));
                break;
            case UiAction.SetTransform:
                var st = a.setTransformActionData;
                if (st.Target is not { } node) { EngineLog.Warning("Target sceneNode not assigned in StateAnimation in " + Node.Name); break; }
                // Position and rotation are world values with angles in degrees, while the scale
                // is relative to the parent.
                node.Position = st.Position;
                node.Rotation = Euler.ToQuaternion(st.Rotation);
                node.LocalScale = st.Scale;
                break;
            case UiAction.SetTransformProperty:
                var sp2 = a.setPropertyActionData;
                if (sp2.Targets is null) { EngineLog.Warning(string.Format("Target transforms are null in StateAnimation in {0}", Node.Name)); break; }
                // The null rect makes SetProperty write positions to the node's world position.
                foreach (var n in sp2.Targets) if (n is not null) SetProperty(n, sp2.TransformType, sp2.Value, rect: null);
                break;
            case UiAction.UpdateMultiCanvasGroup:
                var mg = a.setCanvasGroupStateActionData;
                if (mg.CanvasGroups is null) break;
                foreach (var n in mg.CanvasGroups) if (n is not null) CanvasGroups.Apply(n, mg.Alpha, mg.Interact, mg.BlockRayCasts);
                break;
            case UiAction.StopAnimation: if (a.stopAnimationActionData.Clip is { } clip) _animation?.Stop(clip); break;
            case UiAction.SetImageColor: a.SetImageColorActionModel.Image!.Color = a.SetImageColorActionModel.Color; break;
            case UiAction.SetGraphicsRayCasters:
                if (a.setGraphicsRayCasterActionData.RayCasters is { } rcs)
                    foreach (var r in rcs) if (r is not null) r.InputEnabled = a.setGraphicsRayCasterActionData.IsEnabled;
                break;
            case UiAction.SetRectProperty:
                var rp = a.setRectPropertyActionData;
                if (rp.Targets is null) { EngineLog.Warning(string.Format("Target transforms are null in StateAnimation in {0}", Node.Name)); break; }
                // Passing the widget sends positions through MoveRect in local units; rotation and
                // scale act on its node as in SetTransformProperty.
                foreach (var w in rp.Targets) if (w is not null) SetProperty(w.Node, rp.TransformType, rp.Value, w);
                break;
            case UiAction.SwapMaterialList:
                var ml = a.changeMaterialsActionData;
                if (ml.Material is null || ml.Renderers is null) break;
                foreach (var r in ml.Renderers) if (r is not null) Swap(r, ml.Index, ml.Material);
                break;
            case UiAction.UpdateCanvasGroupInteraction:
                if (a.setCanvasInteractionActionData.CanvasGroup is { } cg) CanvasGroups.SetInteraction(cg, a.setCanvasInteractionActionData.Interact);
                break;
            case UiAction.TweenColor: TweenColors(a.tweenColorActionData, shared: false); break;
            case UiAction.TweenSharedColor: TweenColors(a.tweenSharedColorActionData, shared: true); break;
            case UiAction.TweenTransform: TweenTransform(a.tweenTransformActionData, endAction); break;
        }
    }

    private static void Swap(Renderer r, int index, Material? m)
    {
        // An index other than 0 names no material here and is ignored, and a null material leaves
        // the renderer's present one in place.
        if (index != 0 || m is null) return;
        r.SharedMaterial = m;
    }

    private void TweenColors(TweenColorActionData d, bool shared)
    {
        if (d.Target is null) return;
        foreach (var r in d.Target)
        {
            if (r is null) continue;
            if (d.MaterialId != 0)
            {
                // The exception is never thrown and only supplies the message text; the loop then
                // goes on with the next renderer.
                var error = new IndexOutOfRangeException("Index was outside the bounds of the array.");
                EngineLog.Error(shared
                    ? string.Format("Invalid index [{0}] for MaterialId AnimateColor for sceneNode: [{1}] error: {2}", d.MaterialId, r.Node.Name, error.Message)
                    : string.Format("Invalid index [{0}] for MaterialId in StateAnimation AnimateColor for sceneNode: [{1}]  Error: {2}", d.MaterialId, r.Node.Name, error.Message));
                continue;
            }
            // On the shared path a renderer without a material is given a new one, so there is a
            // colour to read and write.
            var material = shared ? (r.SharedMaterial ??= new Material(r.Node.Name + " material")) : r.Material;
            // A zero duration sets the colour at once and creates no tween.
            if (shared && d.Duration == 0) { material.SetColor(BaseColor, d.TargetColor); continue; }
            if (shared) TweenExtensions.SafeKill(_colorTween);
            // Starting from the present colour lets a tween that replaces a half-finished one
            // carry on without a jump.
            var from = material.GetColor(BaseColor);
            _colorTween = Tweens.Value(from, d.TargetColor, d.Duration, Color.Lerp, c => material.SetColor(BaseColor, c));
        }
    }

    private void TweenTransform(TweenTransformActionData d, Action? endAction)
    {
        if (d.Target is not { } target) { EngineLog.Error(string.Format("target is missing for transform tween on {0}", Node.Name)); return; }
        // The old sequence goes first because a preset may set the node's scale while it is being
        // built. An unknown type or preset then leaves no new sequence, and endAction is not
        // called.
        TweenExtensions.SafeKill(_transformTween);
        Sequence? seq = d.TweenType switch
        {
            TweenTransformType.Preset => TweenPresets.GetPreset(d.PresetType, target),
            TweenTransformType.LocalPosition => Tweens.Sequence().Append(Tweens.MoveTo(target, d.TargetVector, d.Duration, Space.World)),
            TweenTransformType.Scale => Tweens.Sequence().Append(Tweens.ScaleTo(target, d.TargetVector, d.Duration)),
            _ => null,
        };
        if (seq is null) return;
        _transformTween = seq;
        if (endAction is not null) seq.OnComplete(endAction);
    }

    /// <summary>
    /// Writes one axis and keeps the other two. Without a rect, positions are world values;
    /// rotations are world values too, and scales are local.
    /// </summary>
    private static void SetProperty(SceneNode n, PropertyType type, float value, Widget? rect)
    {
        switch (type)
        {
            case PropertyType.PositionX or PropertyType.PositionY or PropertyType.PositionZ:
                if (rect is not null)
                {
                    // A rect is placed in two dimensions only, so a Z position is ignored.
                    if (type == PropertyType.PositionZ) return;
                    MoveRect(rect, type == PropertyType.PositionX, value);
                    return;
                }
                var p = n.Position;
                n.Position = type == PropertyType.PositionX ? p with { X = value } : type == PropertyType.PositionY ? p with { Y = value } : p with { Z = value };
                break;
            case PropertyType.RotationX or PropertyType.RotationY or PropertyType.RotationZ:
                // The quaternion is turned into angles, one is replaced, and the result is turned
                // back. The kept two come from FromQuaternion, which may give a different set of
                // angles for the same rotation than the one first assigned.
                var e = Euler.FromQuaternion(n.Rotation);
                e = type == PropertyType.RotationX ? e with { X = value } : type == PropertyType.RotationY ? e with { Y = value } : e with { Z = value };
                n.Rotation = Euler.ToQuaternion(e);
                break;
            default:
                var s = n.LocalScale;
                n.LocalScale = type == PropertyType.ScaleX ? s with { X = value } : type == PropertyType.ScaleY ? s with { Y = value } : s with { Z = value };
                break;
        }
    }

    /// <summary>The anchored position: a free widget moves its node; an anchored one shifts both anchors of that axis.</summary>
    private static void MoveRect(Widget w, bool x, float value)
    {
        var lp = w.Node.LocalPosition;
        float delta = value - (x ? lp.X : lp.Y);
        if (w.IsAnchored)
        {
            // Both anchors of the axis move by the same whole number, which keeps the widget's
            // size. From local X 10 to 25.6 the delta is 15.6, so Left and Right each gain 16
            // while the node itself is set to 25.6.
            int d = (int)MathF.Round(delta);
            if (x) { w.Left.Absolute += d; w.Right.Absolute += d; }
            else { w.Bottom.Absolute += d; w.Top.Absolute += d; }
        }
        // Set for anchored widgets as well, so the next call measures its delta from this value.
        w.Node.LocalPosition = x ? lp with { X = value } : lp with { Y = value };
    }
}

/// <summary>Euler angles in degrees (applied z, then x, then y) and back.</summary>
public static class Euler
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>
    /// The library call takes yaw, pitch, roll, hence the argument order Y, X, Z.
    /// </summary>
    public static Quaternion ToQuaternion(Vector3 e) => Quaternion.CreateFromYawPitchRoll(e.Y * Deg, e.X * Deg, e.Z * Deg);

    /// <summary>
    /// Inverts ToQuaternion, with X always between -90 and 90. A rotation built from (30, 0, 0)
    /// gives sinp 0.5 and reads back as 30, but one built from (120, 0, 0) reads back as about (60,
    /// 180, 180), the same orientation in other angles.
    /// </summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        float sinp = 2 * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine slightly past 1, where Asin would return NaN, so such values
        // become exactly 90 degrees with the sine's sign.
        float x = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float y = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        return new Vector3(x, y, z) / Deg;
    }
}
