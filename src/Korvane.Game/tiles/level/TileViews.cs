/*
 * Builds, fills and animates the tile views of a level: board tiles (with a gold variant), tiles
 * in the bar and tiles on the stock-over table. A static Build assembles the node and sets the
 * null! fields; SetTileData or InitData then fills the view and must run before it is shown. Rules
 * stay with GameManager: a view asks it whether its position is free and hands it taps. Motion and
 * colour run as routines; where a handle is kept in a field, a new run stops the old one and a
 * normal end sets it to null. A bar tile goes from PlayMoveAnimation through Fly to MoveComplete,
 * and DestoryTile ends its life until InitData.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Woolstack;

/// <summary>Colours of a free and a covered tile.</summary>
internal static class TileTint
{
    public static readonly Color Free = Color.White;
    /// <summary>
    /// Red of 0.5 here against 1 for a free tile is what GameTile.IsCoveredLook tells apart, so its
    /// limit must move if these colours do.
    /// </summary>
    public static readonly Color Covered = new(0.5f, 0.5f, 0.5f, 1f);
}

/// <summary>
/// A board tile: its face and picture, greyed while covered (a covered tile of a pile shows only its back). A tap
/// asks the level whether it may go to the bar.
/// </summary>
public class GameTile : Component, IUiClickHandler
{
    /// <summary>The size the view is drawn at before the board scales it.</summary>
    public const int ViewSize = 100;

    /// <summary>
    /// The key for questions and taps sent to GameManager; stale until SetTileData runs.
    /// </summary>
    public TilePos pos;
    public TileData tileData;
    public UiSprite imageBack = null!, imageArt = null!;
    /// <summary>
    /// Holds only the picture, so switching it off leaves the face visible.
    /// </summary>
    public SceneNode root = null!;
    private Routine? tint;

    internal static SceneNode Build() => Build<GameTile>("GameTile");

    /// <summary>
    /// T lets a subclass put its own component on the node while sharing this layout. OnBuilt runs
    /// last, so an override finds the face, collider and picture in place.
    /// </summary>
    internal static SceneNode Build<T>(string name) where T : GameTile, new()
    {
        var n = new SceneNode(name);
        var t = n.AddComponent<T>();
        t.imageBack = n.AddComponent<UiSprite>();
        t.imageBack.Width = ViewSize;
        // Integer maths from left to right: 100 * 11 / 10 = 110. Writing 11 / 10 first would give
        // 1 and a square face.
        t.imageBack.Height = ViewSize * 11 / 10;
        n.AddComponent<UiCollider>();
        t.root = new SceneNode("Art", n) { LocalPosition = new Vector3(0, 6, 0) };
        t.imageArt = t.root.AddComponent<UiSprite>();
        t.imageArt.Width = ViewSize * 3 / 4;
        t.imageArt.Height = ViewSize * 3 / 4;
        t.OnBuilt(n);
        return n;
    }

    protected virtual void OnBuilt(SceneNode n) { }

    public float GetTileSize() => imageBack.Height;

    /// <summary>Draw order on the board: the face, then the picture, then a badge over both.</summary>
    public virtual void SetDepth(int order)
    {
        // Each order owns three depths: order 5 takes 15, 16 and 17 for the badge, and order 6
        // starts at 18, so a higher tile covers the whole of a lower one.
        imageBack.Depth = order * 3;
        imageArt.Depth = order * 3 + 1;
    }

    public virtual void SetTileData(TilePos pos, TileData data)
    {
        // Position and data are stored first because SetTileRemoveAble, called below, reads both.
        this.pos = pos;
        tileData = data;
        var gm = GameManager.Instance;
        imageArt.SpriteName = gm?.GetTileArt(data.group) ?? TileArt.ArtName(0);
        imageBack.SpriteName = SkinDataManager.CurrentArtSet(PlayerDataManager.Instance).block;
        // Painted without a tween, so a view filled a second time does not fade from its last
        // tile's colour.
        SetTileRemoveAble(false);
    }

    public void SetActiveGroupArt(bool isActive) => root.SetActive(isActive);

    /// <summary>White when free, grey when covered (tweened over 0.4 s); a covered pile tile shows its back only.</summary>
    public virtual void SetTileRemoveAble(bool isTween)
    {
        // With no GameManager the tile counts as covered.
        bool free = GameManager.Instance?.IsRemoveAbleTile(pos) ?? false;
        var target = free ? TileTint.Free : TileTint.Covered;
        bool pileBack = !free && tileData.direction != 0;
        imageBack.SpriteName = pileBack ? TileArt.Back : SkinDataManager.CurrentArtSet(PlayerDataManager.Instance).block;
        // During the reveal the picture's state is left alone. Clearing the flag does not itself
        // bring the picture back; that takes another call here or to SetActiveGroupArt.
        if (!hiddenForReveal) root.SetActive(!pileBack);
        // Two running tints would both write the colour every frame, so the old one goes first.
        if (tint is not null) { StopRoutine(tint); tint = null; }
        if (!isTween || !Node.ActiveInHierarchy) { Paint(target); return; }
        // Starts from the colour now on screen, so a tile that changes state in mid-fade does not
        // jump.
        tint = StartRoutine(Tint(imageBack.Color, target));
    }

    /// <summary>Set while the start reveal holds the picture back.</summary>
    internal bool hiddenForReveal;

    private void Paint(Color c)
    {
        imageBack.Color = c;
        imageArt.Color = c;
        imageBack.MarkAsChanged();
        imageArt.MarkAsChanged();
    }

    private IEnumerator Tint(Color from, Color to)
    {
        float t = 0;
        while (t < 0.4f)
        {
            yield return null;
            t += Time.DeltaTime;
            // The share is capped at 1, so a frame that overshoots, say t = 0.45, still lands
            // exactly on the target colour.
            Paint(Color.Lerp(from, to, Math.Min(1f, t / 0.4f)));
        }
        tint = null;
    }

    /// <summary>Another tile went to the bar while this one is free; a plain tile does nothing.</summary>
    public virtual void StockAnotherTile() { }

    /// <summary>
    /// Reads the painted colour, not the rules. 0.75 lies midway between covered 0.5 and free 1, so
    /// during a full fade the answer flips after about 0.2 s.
    /// </summary>
    public bool IsCoveredLook => imageBack.Color.R < 0.75f;

    public void OnClick() => GameManager.Instance?.ClickTile(pos);

    // ---- the slide into place

    private Routine? move;

    public void MoveTo(Vector3 local, float duration, float delay)
    {
        if (move is not null) StopRoutine(move);
        // Only when both times are zero or less is the tile placed at once. A zero duration with a
        // delay still runs Slide, which waits and then jumps to the target.
        move = duration <= 0 && delay <= 0 ? null : StartRoutine(Slide(local, duration, delay));
        if (move is null) Node.LocalPosition = local;
    }

    /// <summary>
    /// True during the delay and while paused as well, not just while the tile visibly moves.
    /// </summary>
    public bool IsMoving => move is not null;

    /// <summary>
    /// Freezes both the delay and the slide; the tint keeps running.
    /// </summary>
    internal bool paused;

    private IEnumerator Slide(Vector3 to, float duration, float delay)
    {
        float waited = 0;
        while (waited < delay) { yield return null; if (!paused) waited += Time.DeltaTime; }
        // Read after the delay, so the slide starts from wherever the tile is by then.
        var from = Node.LocalPosition;
        float t = 0;
        while (t < duration)
        {
            yield return null;
            if (paused) continue;
            t += Time.DeltaTime;
            // Ease-out, 1 - (1 - p)²: at half the time the tile has covered 0.75 of the way.
            float e = 1 - (1 - Math.Min(1f, t / duration)) * (1 - Math.Min(1f, t / duration));
            Node.LocalPosition = Vector3.Lerp(from, to, e);
        }
        Node.LocalPosition = to;
        move = null;
    }

    /// <summary>
    /// Leaves the tile where it is; it does not jump to the target.
    /// </summary>
    public void StopMove()
    {
        if (move is not null) StopRoutine(move);
        move = null;
    }
}

/// <summary>A tile of the level's gold group: its gold count, shown on a badge, drops as other tiles go to the bar while it is free.</summary>
public sealed class GameGoldTile : GameTile
{
    public int goldCnt;
    public UiLabel goldImage = null!;
    /// <summary>The gold piece: the badge and the sparkle it gives off as the gold runs down.</summary>
    public GameTilePiece piece = null!;
    /// <summary>The sparkle over a gold tile that still has gold, shown while it is free.</summary>
    public UiSprite goldEff = null!;

    internal static new SceneNode Build() => Build<GameGoldTile>("GameGoldTile");

    protected override void OnBuilt(SceneNode n)
    {
        // The gold parts hang under the tile's node, not under root, so hiding the picture does
        // not hide them.
        var badge = new SceneNode("Gold", n) { LocalPosition = new Vector3(30, -34, 0) };
        goldImage = badge.AddComponent<UiLabel>();
        goldImage.Width = 50;
        goldImage.Height = 40;
        goldImage.FontSize = 32;
        goldImage.Color = Color.FromHex("7a4a00");
        // Beside the badge, so the last gold's sparkle still plays as the badge goes.
        var pieceNode = new SceneNode("Piece", n) { LocalPosition = badge.LocalPosition };
        piece = pieceNode.AddComponent<GameTilePiece>();
        piece.eff = DialogTemplates.Sprite(pieceNode, "Fx_Sparkle", Vector3.Zero, 90, 90, SpriteType.Simple, 0);
        piece.eff.Node.Name = "Sparkle";
        piece.eff.Color = new Color(1f, 0.86f, 0.4f, 0f);
        piece.eff.Node.SetActive(false);
        var fx = new SceneNode("GoldEff", n) { LocalPosition = new Vector3(-28, 30, 0) };
        goldEff = fx.AddComponent<UiSprite>();
        goldEff.SpriteName = "Fx_Sparkle";
        goldEff.Width = goldEff.Height = 56;
        goldEff.Color = new Color(1f, 0.88f, 0.4f, 0.85f);
        fx.SetActive(false);
    }

    private void ShowGoldEff(bool on)
    {
        var fx = goldEff.Node;
        fx.SetActive(on);
        // This runs on each gold or cover change. Without the check, every call would stack
        // another endless turn and pulse on the node.
        if (!on || Tweens.AnyOn(fx)) return;
        Tweens.RotateBy(fx, 360f, 4f).SetLoops(-1);
        Tweens.ScaleTo(fx, new Vector3(0.7f, 0.7f, 1f), 0.6f).SetLoops(-1, LoopType.Yoyo);
    }

    public override void SetDepth(int order)
    {
        base.SetDepth(order);
        goldImage.Depth = order * 3 + 2;
        piece.eff.Depth = order * 3 + 2;
        goldEff.Depth = order * 3 + 2;
    }

    public override void SetTileData(TilePos pos, TileData data)
    {
        // The base call reaches the override of SetTileRemoveAble while goldCnt still has its old
        // value; SetGold below then sets the count and decides the glow again.
        base.SetTileData(pos, data);
        goldImage.Node.SetActive(true);
        piece.StopEffect();
        // Passing false keeps the first count from setting off a sparkle.
        SetGold(GameSettings.goldTileCount, false);
    }

    public void SetGold(int n) => SetGold(n, true);

    private void SetGold(int n, bool changed)
    {
        goldCnt = n;
        // At 0 the badge and glow go, yet SetPieceImage is still called, so the last gold gets its
        // burst.
        goldImage.Node.SetActive(n >= 1);
        ShowGoldEff(n >= 1 && (GameManager.Instance?.IsRemoveAbleTile(pos) ?? false));
        goldImage.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (changed) piece.SetPieceImage(n);
    }

    public override void SetTileRemoveAble(bool isTween)
    {
        base.SetTileRemoveAble(isTween);
        bool free = GameManager.Instance?.IsRemoveAbleTile(pos) ?? false;
        // The label changes colour at once, even when the tile itself is tweened.
        goldImage.Color = free ? Color.FromHex("7a4a00") : Color.FromHex("7a7a7a");
        ShowGoldEff(free && goldCnt >= 1);
    }

    public override void StockAnotherTile()
    {
        // Stops at 0. Whether the tile is free is not checked here; that is up to the caller.
        if (goldCnt > 0) SetGold(goldCnt - 1);
    }
}

/// <summary>
/// The piece on a gold tile: each time the gold drops it sparkles (from four gold down to the last), a burst that grows and fades
/// over a third of a second on the level's clock, so a paused level holds it.
/// </summary>
public sealed class GameTilePiece : Component
{
    public const int SparkleFrom = 4;
    public const float SparkleSeconds = 0.35f;
    public UiSprite eff = null!;
    private Routine? burst;

    /// <summary>Whether the sparkle is playing.</summary>
    public bool IsSparkling => burst is not null;

    public void SetPieceImage(int pieceIndex)
    {
        // A drop from 6 to 5 shows nothing, from 5 to 4 the first burst. An inactive node starts
        // no routine.
        if (pieceIndex > SparkleFrom || !Node.ActiveInHierarchy) return;
        StopEffect();
        burst = StartRoutine(Sparkle());
    }

    public void StopEffect()
    {
        if (burst is not null) StopRoutine(burst);
        burst = null;
        if (eff is not null) eff.Node.SetActive(false);
    }

    private IEnumerator Sparkle()
    {
        eff.Node.SetActive(true);
        float t = 0;
        while (t < SparkleSeconds)
        {
            float f = t / SparkleSeconds;
            // Size grows from 0.6 to 1.4 as alpha falls from 1 to 0; halfway they are 1.0 and 0.5.
            float s = 0.6f + 0.8f * f;
            eff.Node.LocalScale = new Vector3(s, s, 1);
            eff.Alpha = 1 - f;
            eff.MarkAsChanged();
            yield return null;
            // Time stands still only when a GameManager exists and its core is paused; with none,
            // the burst runs on.
            if (GameManager.Instance is not { core.isPauseGame: true }) t += Time.DeltaTime;
        }
        eff.Node.SetActive(false);
        burst = null;
    }
}

/// <summary>
/// A tile in the bar. Its first flight arcs in from the board with a spin while it shrinks to bar size; later moves
/// slide it along the bar with a tilt. It pops when its triple leaves.
/// </summary>
public sealed class GameStockedTile : Component
{
    /// <summary>
    /// Marks a tile that has no slot yet; PlayMoveAnimation compares each new goal with goalPos.
    /// </summary>
    public static readonly Vector3 NoGoal = new(-1, -1, -1);
    public Vector3 goalPos = NoGoal;
    /// <summary>
    /// isStockComplete turns true at the first landing and stays so until InitData. isMoving covers
    /// the delay as well as the flight. isDestroy blocks further moves.
    /// </summary>
    public bool isStockComplete, isDestroy, isMoving;
    /// <summary>
    /// The GameTime moment at which the first flight's delay is over; used to work out the rest
    /// when that flight is re-aimed.
    /// </summary>
    public float moveStartTime;
    public bool isMoveLeft, isMoveRight;
    public StockedTileData stockData;
    public UiSprite imageBack = null!, imageArt = null!;
    public SceneNode face = null!;
    /// <summary>
    /// Shape of the arc: its control point rises by addHeight for each heightStand of vertical
    /// distance, and by one addHeight at least.
    /// </summary>
    public float addHeight = 260, heightStand = 400;
    /// <summary>
    /// Seconds of flight left; it starts to fall only once the delay is over.
    /// </summary>
    public float remainMoveTime;
    private Routine? moveCor, scaleCor, spinCor;
    internal bool paused;

    /// <summary>The clock the first flight's timing follows (the level's game clock).</summary>
    internal Func<float> GameTime = static () => 0f;
    internal Func<bool> DirUp = static () => false;

    internal static SceneNode Build()
    {
        var n = new SceneNode("GameStockedTile");
        var t = n.AddComponent<GameStockedTile>();
        // Spin and tilt turn this child, while position and scale act on the outer node, so the
        // routines do not write the same values.
        t.face = new SceneNode("Face", n);
        t.imageBack = t.face.AddComponent<UiSprite>();
        t.imageBack.Width = GameTile.ViewSize;
        t.imageBack.Height = GameTile.ViewSize * 11 / 10;
        var art = new SceneNode("Art", t.face) { LocalPosition = new Vector3(0, 6, 0) };
        t.imageArt = art.AddComponent<UiSprite>();
        t.imageArt.Width = GameTile.ViewSize * 3 / 4;
        t.imageArt.Height = GameTile.ViewSize * 3 / 4;
        return n;
    }

    public int GetID() => stockData.id;
    public StockedTileData GetTileData() => stockData;
    public float GetTileSize() => imageBack.Height;

    public void SetDepth(int order)
    {
        // The base of 10000 puts bar tiles above the table tiles at 9000 and 9001, and above board
        // tiles up to order 3333.
        imageBack.Depth = 10000 + order * 2;
        imageArt.Depth = 10000 + order * 2 + 1;
    }

    public void InitData(StockedTileData data)
    {
        isStockComplete = isDestroy = isMoving = false;
        goalPos = NoGoal;
        paused = false;
        stockData = data;
        face.LocalAngleZ = 0;
        imageBack.Color = imageArt.Color = Color.White;
        imageBack.SpriteName = SkinDataManager.CurrentArtSet(PlayerDataManager.Instance).block;
        imageArt.SpriteName = GameManager.Instance?.GetTileArt(data.tileData.group) ?? TileArt.ArtName(0);
        Node.LocalScale = Vector3.One;
    }

    /// <summary>Starts a flight to a slot; the answer is its time, 0 when nothing moves.</summary>
    public float PlayMoveAnimation(bool isAddTile, Vector3 goal, float goalScale, float delay)
    {
        var cur = Node.LocalPosition;
        // Only X is compared with the current place, as slots differ along the bar. A refused call
        // leaves goalPos and any running flight untouched.
        if (isDestroy || goal == goalPos || Math.Abs(goal.X - cur.X) < 0.0001f) return 0;
        isMoveRight = cur.X < goal.X;
        isMoveLeft = cur.X > goal.X;
        float scaleTime = GameSettings.artStockDelay;
        float now = GameTime();
        if (!isStockComplete)
        {
            if (isMoving)
            {
                // The first flight is being re-aimed, so the delay passed in gives way to what is
                // left of the first one. With a start at 10.0, a call at 9.9 waits 0.1 more; a
                // call at 10.1 waits 0 and shortens the scaling by 0.1.
                delay = Math.Max(0, moveStartTime - now);
                scaleTime = Math.Min(GameSettings.artStockDelay, GameSettings.artStockDelay + moveStartTime - now);
                // The arc and spin are kept only if more than 0.2 s of flight remain; otherwise
                // the tile slides straight to the new slot.
                isAddTile = remainMoveTime > 0.2f;
            }
            else moveStartTime = now + delay;
        }
        goalPos = goal;
        isMoving = true;
        if (scaleCor is not null) StopRoutine(scaleCor);
        // A late re-aim can push scaleTime to zero or below, hence the floor of 0.01.
        scaleCor = StartRoutine(ScaleTo(goalScale, Math.Max(0.01f, scaleTime), delay));
        float flight = BoardLayout.FlightTime(Vector2.Distance(new Vector2(goal.X, goal.Y), new Vector2(cur.X, cur.Y)), DirUp());
        if (isAddTile)
        {
            if (spinCor is not null) StopRoutine(spinCor);
            // The spin takes 0.8 of the flight, so without a delay a flight of 0.5 s has the face
            // upright after 0.4 s.
            spinCor = StartRoutine(Spin(0.8f * flight));
        }
        if (moveCor is not null) StopRoutine(moveCor);
        moveCor = StartRoutine(Fly(goal, flight, delay, isAddTile));
        // The delay is not included; a caller that waits for the landing must add it.
        return flight;
    }

    /// <summary>Ease of the flight and the spin: quick start, soft landing.</summary>
    internal static float Curve(float p) { p = Math.Clamp(p, 0f, 1f); return 1 - (1 - p) * (1 - p); }

    private IEnumerator Fly(Vector3 goal, float flight, float delay, bool first)
    {
        // Set before the wait, so a re-aim during the delay sees the full flight and keeps the
        // arc.
        remainMoveTime = flight;
        float waited = 0;
        while (waited < delay) { yield return null; if (!paused) waited += Time.DeltaTime; }
        var start = Node.LocalPosition;
        // With the control point on the goal, the curve below becomes a straight line, as later
        // slides need.
        var control = goal;
        if (first)
        {
            if (DirUp()) control.Y = goal.Y + 800;
            else control.Y = start.Y + Math.Max(1, Math.Abs(start.Y - goal.Y) / heightStand) * addHeight;
        }
        float tilt = isMoveRight ? -25 : isMoveLeft ? 25 : 0;
        float progress = 0;
        while (progress < 1)
        {
            yield return null;
            if (paused) continue;
            remainMoveTime -= Time.DeltaTime;
            progress += Time.DeltaTime / flight;
            float e = Curve(progress);
            float t = Math.Clamp(e, 0f, 1f);
            // A quadratic Bézier curve in two steps: p runs from start to control, and the
            // position runs from p to the goal.
            var p = start + (control - start) * t;
            var pos = p + (goal - p) * t;
            Node.LocalPosition = new Vector3(pos.X, pos.Y, 0);
            // On the first flight Spin owns the face's angle, so the tilt is left out.
            if (!first) face.LocalAngleZ = tilt + (0 - tilt) * e;
        }
        moveCor = null;
        yield return null;
        MoveComplete();
    }

    private IEnumerator ScaleTo(float to, float seconds, float delay)
    {
        float waited = 0;
        while (waited < delay) { yield return null; if (!paused) waited += Time.DeltaTime; }
        float from = Node.LocalScale.X, t = 0;
        while (t < seconds)
        {
            yield return null;
            if (paused) continue;
            t += Time.DeltaTime;
            Node.LocalScale = Vector3.One * (from + (to - from) * Math.Min(1f, t / seconds));
        }
        Node.LocalScale = Vector3.One * to;
        scaleCor = null;
    }

    private IEnumerator Spin(float seconds)
    {
        float p = 0;
        while (p < 1)
        {
            yield return null;
            if (paused) continue;
            // The floor avoids a division by zero for a flight of no length.
            p += Time.DeltaTime / Math.Max(0.01f, seconds);
            face.LocalAngleZ = 360 * Curve(p);
        }
        face.LocalAngleZ = 0;
        spinCor = null;
    }

    public void MoveComplete()
    {
        // Fly drops its handle a frame before calling this, so StopAll cannot stop it then; this
        // check keeps a destroyed tile from sounding its landing.
        if (isDestroy) return;
        face.LocalAngleZ = 0;
        isMoving = false;
        SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_common_pick);
        if (!isStockComplete) isStockComplete = true;
    }

    public void DestoryTile(bool playAnimation)
    {
        isDestroy = true;
        // Scaling must stop before Pop starts, as both write the node's scale.
        StopAll();
        if (!playAnimation) { ObjectGenerator.Instance.UnActiveObject(Node); return; }
        SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_common_destroy);
        StartRoutine(Pop());
    }

    private void StopAll()
    {
        if (moveCor is not null) StopRoutine(moveCor);
        if (scaleCor is not null) StopRoutine(scaleCor);
        if (spinCor is not null) StopRoutine(spinCor);
        moveCor = scaleCor = spinCor = null;
    }

    private IEnumerator Pop()
    {
        float s = Node.LocalScale.X, t = 0;
        while (t < 0.25f)
        {
            yield return null;
            t += Time.DeltaTime;
            // Swells to 1.2 times its size by 0.1 s, then shrinks to nothing at 0.25 s: 1.1 at
            // 0.05 s, 0.6 at 0.175 s.
            float k = t < 0.1f ? 1 + 2f * t : 1.2f * (1 - (t - 0.1f) / 0.15f);
            // The last frame may pass 0.25 s, where k is negative and would flip the tile; Max
            // holds it at 0.
            Node.LocalScale = Vector3.One * (s * Math.Max(0, k));
        }
        ObjectGenerator.Instance.UnActiveObject(Node);
    }
}

/// <summary>A tile on the stock-over table; a tap sends it back to the bar.</summary>
public sealed class GameTableOverTile : Component, IUiClickHandler
{
    public StockedTileData tileData;
    public UiSprite imageBack = null!, imageArt = null!;
    private Routine? slide;

    internal static SceneNode Build()
    {
        var n = new SceneNode("GameTableOverTile");
        var t = n.AddComponent<GameTableOverTile>();
        t.imageBack = n.AddComponent<UiSprite>();
        t.imageBack.Width = GameTile.ViewSize;
        t.imageBack.Height = GameTile.ViewSize * 11 / 10;
        t.imageBack.Depth = 9000;
        n.AddComponent<UiCollider>();
        var art = new SceneNode("Art", n) { LocalPosition = new Vector3(0, 6, 0) };
        t.imageArt = art.AddComponent<UiSprite>();
        t.imageArt.Width = GameTile.ViewSize * 3 / 4;
        t.imageArt.Height = GameTile.ViewSize * 3 / 4;
        t.imageArt.Depth = 9001;
        return n;
    }

    public float GetTileSize() => imageBack.Height;

    public void SetTileData(StockedTileData data)
    {
        tileData = data;
        imageBack.SpriteName = SkinDataManager.CurrentArtSet(PlayerDataManager.Instance).block;
        imageArt.SpriteName = GameManager.Instance?.GetTileArt(data.tileData.group) ?? TileArt.ArtName(0);
    }

    /// <summary>
    /// Sends the whole stocked record, since a table tile has no board position.
    /// </summary>
    public void OnClick() => GameManager.Instance?.core.ClickStockOverTile(tileData);

    public void SlideTo(Vector3 local, float seconds)
    {
        if (slide is not null) StopRoutine(slide);
        slide = StartRoutine(Slide(local, seconds));
    }

    private IEnumerator Slide(Vector3 to, float seconds)
    {
        var from = Node.LocalPosition;
        float t = 0;
        while (t < seconds)
        {
            yield return null;
            t += Time.DeltaTime;
            // Moves at constant speed, without the ease the board and bar tiles use, and does not
            // stop for a pause.
            Node.LocalPosition = Vector3.Lerp(from, to, Math.Min(1f, t / seconds));
        }
        Node.LocalPosition = to;
        slide = null;
    }

    public void DestroyTile()
    {
        // Stopped before the node is given back, so an old slide cannot move it afterwards.
        if (slide is not null) StopRoutine(slide);
        slide = null;
        ObjectGenerator.Instance.UnActiveObject(Node);
    }
}
