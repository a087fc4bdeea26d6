/*
 * Runs a card-picking reward game in two layers: a session that holds the rules and a popup that
 * draws and animates them. Each tap goes through the popup's Pick to the session's Pick, which
 * draws a reward and returns a basket slot for the flying crop. When no picks remain the buttons
 * appear, and Collect makes the session reveal the undrawn rewards and starts a timer. Update then
 * moves the crops and faces, and once the timer runs out Complete closes the popup and calls Pay.
 * SetData must run before picking, because it sizes the card arrays and loads the reward row.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The rules of one pick game: face-down cards, one weighted draw per tap without replacement, the basket slot of
/// each pick, and on collecting the undrawn rewards shown dimmed on the cards left.
/// </summary>
public sealed class PickGameSession
{
    /// <summary>
    /// Highest basket slot index Pick returns, so a basket needs this value plus one slots, 0 to 8.
    /// </summary>
    public const int PickGameMaxPickCount = 8;

    public readonly PopUpPickGameViewModel model = new();
    public readonly List<PickGameItemData> drawn = new();
    /// <summary>Card index of each pick, in pick order.</summary>
    public readonly List<int> pickedCards = new();
    /// <summary>
    /// Indexed by card; null means the card is still face down, which is how Pick rejects a
    /// repeated tap and BeginCollect finds cards to reveal.
    /// </summary>
    public PickGameItemData?[] faces = Array.Empty<PickGameItemData?>();
    /// <summary>
    /// Parallel to faces: true only for cards filled by BeginCollect, so the popup can tell
    /// revealed rewards from won ones.
    /// </summary>
    public bool[] dimmed = Array.Empty<bool>();
    public int RemainPicks { get; private set; }
    public int BoxLevel { get; private set; }
    public CropsType Crop { get; private set; }
    public SpecPickGame? Row => model.Row;
    public bool Collecting { get; private set; }
    /// <summary>
    /// Turns false once collecting begins, which makes a second BeginCollect fail.
    /// </summary>
    public bool Ready => RemainPicks == 0 && !Collecting;

    /// <summary>
    /// Resets all state, so one session can be replayed. Picks are clamped to 0..cards because each
    /// pick uses up a card: asking for 9 on 6 cards gives 6.
    /// </summary>
    public void SetData(SpecPickGame row, CropsType crop, int picks, int boxLevel, int cards)
    {
        model.SetData(row);
        drawn.Clear();
        pickedCards.Clear();
        faces = new PickGameItemData?[cards];
        dimmed = new bool[cards];
        Crop = crop;
        BoxLevel = boxLevel;
        RemainPicks = Math.Clamp(picks, 0, cards);
        Collecting = false;
    }

    /// <summary>Draws a reward onto card i; the basket slot it lands in, or −1 when the tap is ignored.</summary>
    public int Pick(int card, ITileRandom random)
    {
        if (RemainPicks <= 0 || Collecting || card < 0 || card >= faces.Length || faces[card] is not null) return -1;
        // A failed draw returns before the decrement, so it costs the player no pick and leaves
        // the card face down.
        if (model.GetRewardIndexByRate(random) is not { } item) return -1;
        RemainPicks--;
        // Taken before the reward is added, so the first pick lands in slot 0; from the ninth on,
        // picks share slot 8.
        int slot = Math.Min(drawn.Count, PickGameMaxPickCount);
        faces[card] = item;
        drawn.Add(item);
        pickedCards.Add(card);
        return slot;
    }

    /// <summary>Collecting starts: every card still face down shows the next undrawn reward, dimmed.</summary>
    public bool BeginCollect()
    {
        if (!Ready) return false;
        Collecting = true;
        var remain = model.GetAllRemainRewardDatas();
        int j = 0;
        for (int i = 0; i < faces.Length; i++)
        {
            if (faces[i] is not null) continue;
            // With fewer rewards left than open cards, the later cards keep a null face and stay
            // undimmed. With 3 cards open and 2 rewards left, the third remains face down.
            if (j < remain.Count) { faces[i] = remain[j++]; dimmed[i] = true; }
        }
        return true;
    }

    /// <summary>Pays the drawn rewards once: the history and the spent purse are saved before the reward popup shows.</summary>
    public void Pay(PlayerDataManager pd, int boxId, Action? afterRewards)
    {
        // A box already in the history pays nothing and spends nothing, but the callback still
        // runs so the caller's flow continues.
        if (pd.DidGetPickGameReward(boxId)) { afterRewards?.Invoke(); return; }
        var rewards = new List<RewardData?>(drawn.Count);
        foreach (var d in drawn) rewards.Add(new RewardData(d.rewardType, d.rewardAmount));
        // History is written only for a positive id; other ids are paid without a record.
        if (boxId > 0) pd.SavePickGameRewardHistory(boxId);
        // The whole current star balance is passed as the amount to spend, not a per-box price.
        pd.SpendStarBoxStar(pd.GetStarBoxStarAmount());
        pd.GetReward(rewards, GainSource.PickGame, true, afterRewards, null);
    }

    public static string CropSprite(CropsType crop) => "pick_crop_" + crop.ToString().ToLowerInvariant();
}

/// <summary>The pick-game popup: six cards, the basket, the pick count, and collect.</summary>
public sealed class PopupPickGame : Popup
{
    public const int Cards = 6;
    public readonly PickGameSession session = new();
    public readonly List<UiButton> uiPickItems = new();
    public readonly List<SceneNode> uiRewardItems = new();
    public readonly List<UiSprite> goInBasket = new();
    public UiButton btnCollect = null!, btnClose = null!;
    public UiLabel txtPickCount = null!;
    public SceneNode basket = null!;
    public ITileRandom Random { get; set; } = EngineTileRandom.Instance;
    /// <summary>
    /// Kept from SetData until Complete hands it to Pay as the history key.
    /// </summary>
    private int boxId;
    /// <summary>
    /// Frame of the last tap that passed the gap check in Collect; it starts far below zero so a
    /// tap in the very first frames is accepted.
    /// </summary>
    private long lastAccepted = -100;
    /// <summary>
    /// Crops in the air: t is seconds elapsed, length is total seconds, and slot is the basket slot
    /// to show on landing.
    /// </summary>
    private readonly List<(SceneNode node, Vector3 from, Vector3 to, float t, float length, int slot)> flights = new();
    /// <summary>
    /// Seconds since Collect was accepted; any negative value means the collect animation is not
    /// running.
    /// </summary>
    private float collectTime = -1;

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupPickGame>("PopupPickGame", 1500, 1200);
        var p = n.GetComponent<PopupPickGame>()!;
        // Back and backdrop closing are switched off, leaving the two buttons, which both lead
        // through Collect to the payout.
        p.canBackButtonClose = false;
        p.useBackBlockClose = false;
        PopupParts.Titled(n, PopupParts.Text("Popup_PickGame_Title", "Pick your rewards"));
        p.txtPickCount = PopupParts.Label(n, "PickCount", new Vector3(0, 380, 0), 800, 70, 44);
        for (int i = 0; i < Cards; i++)
        {
            // Three columns and two rows: card 4 is column 1, row 1, so it sits at (-120, -120).
            var at = new Vector3(-420 + (i % 3) * 300, 200 - (i / 3) * 320, 0);
            var card = Tile(n, "Card" + i, at, "Button_Green");
            card.AddComponent<UiCollider>();
            // SetData reaches this node as the card's Children[0], so it has to stay the first
            // child.
            var crop = new SceneNode("Crop", card) { Layer = n.Layer };
            var cs = crop.AddComponent<UiSprite>();
            cs.Width = cs.Height = 150;
            cs.Depth = 5;
            var b = card.AddComponent<UiButton>();
            // The click lambda needs its own copy; capturing i would give every card the loop's
            // final value.
            int index = i;
            b.OnClick.Add(() => p.Pick(index));
            p.uiPickItems.Add(b);

            var face = Tile(n, "Face" + i, at, "Panel");
            // ShowFace reads the icon as Children[0] and the amount label as Children[1], so this
            // creation order matters.
            var icon = new SceneNode("Icon", face) { LocalPosition = new Vector3(0, 30, 0), Layer = n.Layer };
            var isp = icon.AddComponent<UiSprite>();
            isp.Width = isp.Height = 140;
            isp.Depth = 5;
            PopupParts.Label(face, "Amount", new Vector3(0, -90, 0), 230, 70, 44).Depth = 6;
            face.SetActive(false);
            p.uiRewardItems.Add(face);
        }
        p.basket = new SceneNode("Basket", n) { LocalPosition = new Vector3(520, 40, 0), Layer = n.Layer };
        var bs = p.basket.AddComponent<UiSprite>();
        bs.SpriteName = global::Zarvo.Korvane.TileArt.Pic("circle", "orange");
        bs.Width = 320;
        bs.Height = 240;
        bs.Depth = 3;
        // The inclusive bound gives nine slots, matching the highest index the session can return.
        for (int i = 0; i <= PickGameSession.PickGameMaxPickCount; i++)
        {
            var slot = new SceneNode("Slot" + i, p.basket) { LocalPosition = new Vector3(-110 + (i % 3) * 110, 60 - (i / 3) * 60, 0), Layer = n.Layer };
            var ss = slot.AddComponent<UiSprite>();
            ss.Width = ss.Height = 80;
            ss.Depth = 6;
            slot.SetActive(false);
            p.goInBasket.Add(ss);
        }
        p.btnCollect = PopupParts.Button(n, "Collect", PopupParts.Text("Popup_PickGame_Collect", "Collect"), new Vector3(-160, -440, 0), PopupParts.Yes);
        p.btnCollect.OnClick.Add(p.Collect);
        p.btnClose = PopupParts.Button(n, "Close", PopupParts.Text("Popup_Close", "Close"), new Vector3(160, -440, 0), PopupParts.No);
        p.btnClose.OnClick.Add(p.Collect);
        return n;
    }

    /// <summary>A card-sized plain tile: a card's back or a reward's face.</summary>
    /// <summary>A card on the game's sliced art: the green card's back, the cream panel for its face.</summary>
    private static SceneNode Tile(SceneNode parent, string name, Vector3 at, string art)
    {
        var node = new SceneNode(name, parent) { LocalPosition = at, Layer = parent.Layer };
        var s = node.AddComponent<UiSprite>();
        s.SpriteName = art;
        s.Type = SpriteType.Sliced;
        s.Width = 240;
        s.Height = 280;
        s.Depth = 4;
        return node;
    }

    public void SetData(SpecPickGame row, CropsType crop, int picks, int boxLevel, int starBoxId)
    {
        boxId = starBoxId;
        session.SetData(row, crop, picks, boxLevel, Cards);
        flights.Clear();
        collectTime = -1;
        // Collect disables both buttons, so they are enabled again here for a reused popup; they
        // stay hidden until the last pick.
        foreach (var b in new[] { btnCollect, btnClose }) { b.IsEnabled = true; b.Node.SetActive(false); }
        var cropArt = CropArt.Sprite(crop, 3);
        for (int i = 0; i < Cards; i++)
        {
            uiRewardItems[i].SetActive(false);
            uiPickItems[i].Node.SetActive(true);
            uiPickItems[i].Node.Children[0].GetComponent<UiSprite>()!.SpriteName = cropArt;
        }
        foreach (var s in goInBasket) { s.SpriteName = cropArt; s.Node.SetActive(false); }
        RefreshCount();
    }

    private void RefreshCount() => txtPickCount.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
        PopupParts.Text("Popup_PickGame_Count", "Picks left: {0}"), session.RemainPicks);

    public void Pick(int card)
    {
        int slot = session.Pick(card, Random);
        if (slot < 0) return;
        var from = uiPickItems[card].Node.LocalPosition;
        uiPickItems[card].Node.SetActive(false);
        ShowFace(card);
        var jump = new SceneNode("Jump", Node) { LocalPosition = from, Layer = Node.Layer };
        var js = jump.AddComponent<UiSprite>();
        js.SpriteName = CropArt.Sprite(session.Crop, 3);
        js.Width = js.Height = 120;
        js.Depth = 20;
        // Slots are positioned relative to the basket, while the flying crop is a child of the
        // popup, so the two offsets are added.
        var to = basket.LocalPosition + goInBasket[slot].Node.LocalPosition;
        // The drop in hundreds of units sets the flight time, held between 0.35 and 0.7 s. Card 0
        // at y 200 to slot 0 at y 100 gives d = 1 and 0.5 s; a card below its slot gives d = 0 and
        // 0.35 s.
        float d = MathF.Max(0, from.Y - to.Y) / 100f;
        flights.Add((jump, from, to, 0, MathF.Max(0.35f, MathF.Min(d * 0.5f, 0.7f)), slot));
        bool done = session.RemainPicks == 0;
        btnCollect.Node.SetActive(done);
        btnClose.Node.SetActive(done);
        RefreshCount();
        SoundManager.Instance.PlaySFX(E_SFX.zm_ui_click);
    }

    private void ShowFace(int card)
    {
        if (session.faces[card] is not { } item) return;
        var face = uiRewardItems[card];
        face.SetActive(true);
        var icon = face.Children[0].GetComponent<UiSprite>()!;
        // A card shows the same picture as the reward row and the item button it pays into.
        icon.SpriteName = RewardDisplay.SpriteOf(item.rewardType);
        float a = session.dimmed[card] ? 0.5f : 1f;
        icon.Alpha = a;
        face.GetComponent<UiSprite>()!.Alpha = a;
        face.Children[1].GetComponent<UiLabel>()!.Text = CoinFormat.Money(item.rewardAmount);
    }

    /// <summary>Either button: both go off at the first tap, the rest is revealed, the picks fly, then the payout.</summary>
    public void Collect()
    {
        long f = Time.FrameCount;
        // Taps under five frames apart are dropped: after one at frame 100, frame 104 is ignored
        // and 105 goes on to BeginCollect, which still refuses if collecting has begun.
        if (f - lastAccepted < 5) return;
        lastAccepted = f;
        if (!session.BeginCollect()) return;
        btnCollect.IsEnabled = false;
        btnClose.IsEnabled = false;
        for (int i = 0; i < Cards; i++)
            if (session.dimmed[i]) { uiPickItems[i].Node.SetActive(false); ShowFace(i); }
        collectTime = 0;
    }

    public bool IsCollecting => collectTime >= 0;

    /// <summary>A crop has landed: the basket squeezes to 0.97 and back, 0.2 s each way.</summary>
    private void SqueezeBasket()
    {
        // Stopping the running tween and restoring full scale first keeps crops that land close
        // together from squeezing the basket from a half-shrunk size. Both tweens carry the basket
        // as id so this call finds them.
        Tweens.Kill(basket);
        basket.LocalScale = Vector3.One;
        Tweens.ScaleTo(basket, new Vector3(0.97f, 0.97f, 1f), 0.2f).SetId(basket)
            .OnComplete(() => Tweens.ScaleTo(basket, Vector3.One, 0.2f).SetId(basket));
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = flights.Count - 1; i >= 0; i--)
        {
            var fl = flights[i];
            fl.t += dt;
            float k = Math.Min(1f, fl.t / fl.length);
            // Cosine easing from 0 to 1, slow at both ends; the sine term below adds an arc
            // peaking at 120 units halfway and vanishing at the ends.
            float e = -(MathF.Cos(MathF.PI * k) - 1) / 2;
            var p = Vector3.Lerp(fl.from, fl.to, e);
            p.Y += MathF.Sin(k * MathF.PI) * 120f;
            fl.node.LocalPosition = p;
            // The tuple is a value copy, so the advanced time is lost unless it is written back.
            flights[i] = fl;
            if (k >= 1)
            {
                goInBasket[fl.slot].Node.SetActive(true);
                SceneNode.Destroy(fl.node);
                flights.RemoveAt(i);
                SqueezeBasket();
            }
        }
        // Placed after the flight loop so crops keep flying during picking, before any collect has
        // started.
        if (collectTime < 0) return;
        collectTime += dt;
        // The picked faces leave for the collect button one after another, 0.3 s apart.
        for (int k = 0; k < session.pickedCards.Count; k++)
        {
            var face = uiRewardItems[session.pickedCards[k]];
            float t = (collectTime - k * 0.3f) / 0.5f;
            if (t <= 0 || !face.ActiveSelf) continue;
            // The hidden card never moves, so it gives a fixed start point; the face's own
            // position changes each frame.
            var start = uiPickItems[session.pickedCards[k]].Node.LocalPosition;
            face.LocalPosition = Vector3.Lerp(start, btnCollect.Node.LocalPosition, Math.Min(1f, t));
            if (t >= 1) face.SetActive(false);
        }
        // Last start, plus 0.5 s of travel, plus a 0.7 s tail: three picks end at 0.6 + 0.5 + 0.7
        // = 1.8 s. Max keeps the stagger at zero when nothing was picked.
        float end = Math.Max(0, session.pickedCards.Count - 1) * 0.3f + 0.5f + 0.7f;
        if (collectTime >= end) Complete();
    }

    private void Complete()
    {
        // Cleared first so Update does not complete the same round again.
        collectTime = -1;
        // Collected faces were left at the button and SetData does not move them, so they go back
        // over their cards here for the next round.
        for (int k = 0; k < Cards; k++) uiRewardItems[k].LocalPosition = uiPickItems[k].Node.LocalPosition;
        // Detached before the popup closes and handed to Pay, so the close callback follows the
        // rewards instead of the closing itself.
        var after = closeEvent;
        closeEvent = null;
        PopupManager.Instance.CloseThis(this, true);
        session.Pay(PlayerDataManager.Instance, boxId, after);
    }
}

