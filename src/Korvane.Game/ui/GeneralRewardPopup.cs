using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>What the general reward popup shows: its set-up method, its orb type and the rewards with their counts.</summary>
public sealed class GeneralRewardPopupDefiniton : PopupDefinition
{
    public const string Template = "GeneralRewardPopup";

    public GeneralRewardPopupDefiniton(string method, int orbType, IReadOnlyList<string> names, IReadOnlyList<int> counts) : base(Template)
    {
        Method = method;
        OrbType = orbType;
        Names = names;
        Counts = counts;
    }

    public string Method { get; }
    public int OrbType { get; }
    public IReadOnlyList<string> Names { get; }
    public IReadOnlyList<int> Counts { get; }
}

/// <summary>
/// Stand-in for the general reward popup until the popup layer has its template: crediting rewards given by a
/// currency icon name, and a plain drawn popup that shows each reward's icon and count with an OK button.
/// </summary>
public sealed class GeneralRewardPopup
{
    public const string CoinIcon = "ResourceIcon_Coin", PremiumIcon = "ResourceIcon_Premium", StoneIcon = "ResourceIcon_Stone",
        TicketIcon = "ResourceIcon_Ticket", BanknoteIcon = "ResourceIcon_Banknote";

    private static readonly Color Ink = Color.FromHex("3b2f2a");

    /// <summary>The popup on screen, or null.</summary>
    public static GeneralRewardPopup? Current { get; private set; }

    /// <summary>Credits a reward given by its currency icon name; true when it was taken and nothing else is to be delivered.</summary>
    public static bool AddFakeMonetaryResources(string name, int amount)
    {
        switch (name)
        {
            case CoinIcon: AddMonetaryResources(CurrencyID.Emblems, amount); return true;
            case PremiumIcon: AddMonetaryResources(CurrencyID.Premium, amount); return true;
            case StoneIcon: AddMonetaryResources(CurrencyID.Stone, amount); return true;
            case TicketIcon: AddMonetaryResources(CurrencyID.Ticket, amount); return true;
            case BanknoteIcon: AddMonetaryResources(CurrencyID.Banknote, amount); return false;
        }
        return name.Contains("Profile_Portrait", StringComparison.Ordinal) || name.Contains("SeasonPass_Hourglass", StringComparison.Ordinal)
               || name.Contains("SeasonPass_Potion", StringComparison.Ordinal);
    }

    /// <summary>Credits a currency; coin and stone overflow becomes an overflow object where the home board can take it.</summary>
    public static void AddMonetaryResources(CurrencyID currency, int amount)
    {
        switch (currency)
        {
            case CurrencyID.Banknote:
                Currencies.Banknote = (int)Math.Clamp((long)Currencies.Banknote + amount, 0, int.MaxValue);
                Currencies.Charge(CurrencyID.Banknote, amount, EnumEconSpendType.BIGPASS_SETTLEMENTS, null, 0, null, null, null, 1);
                return;
            case CurrencyID.Ticket:
                EngineLog.Warning("[Rewards] Tickets are held by the roulette, which is not in this build; " + amount + " not credited.");
                return;
        }
        int overflow = Currencies.Credit(currency, amount, true);
        if (overflow > 0 && !Currencies.TrySendRemainderCurrency(overflow, currency))
            EngineLog.Warning("[Rewards] " + overflow + " " + currency + " did not fit under the cap and could not be put at home.");
    }

    /// <summary>Draws the popup over everything (the popup layer has no template for it yet).</summary>
    public static GeneralRewardPopup Show(GeneralRewardPopupDefiniton definition)
    {
        Current?.Close();
        return Current = new GeneralRewardPopup(definition);
    }

    private readonly UiRoot root;

    public GeneralRewardPopupDefiniton Definition { get; }
    public bool IsOpen => !root.IsDestroyed;
    public SceneNode OkButton { get; }

    private GeneralRewardPopup(GeneralRewardPopupDefiniton definition)
    {
        Definition = definition;
        root = UiRoot.Create("GeneralRewardPopup");
        root.CameraDepth = 40;
        var backdrop = Sprite(root.Node, "Backdrop", "White", 8000, 1600, 0);
        backdrop.Color = new Color(0, 0, 0, 0.5f);
        backdrop.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var panel = new SceneNode("Panel", root.Node);
        Sprite(panel, "Frame", "Panel", 900, 560, 1).Type = SpriteType.Sliced;
        Label(panel, "Title", "You got a reward!", 58, new Vector3(0, 190, 0), 800, 80);
        int n = Math.Min(definition.Names.Count, definition.Counts.Count);
        for (int i = 0; i < n; i++)
        {
            float x = (i - (n - 1) / 2f) * 220;
            Sprite(panel, "Reward " + i, definition.Names[i], 150, 150, 2).Node.LocalPosition = new Vector3(x, 30, 0);
            Label(panel, "Count " + i, "x" + definition.Counts[i].ToString(CultureInfo.InvariantCulture), 44, new Vector3(x, -80, 0), 200, 60);
        }
        var ok = new SceneNode("OK", panel) { LocalPosition = new Vector3(0, -190, 0) };
        var s = ok.AddComponent<UiSprite>();
        s.SpriteName = "Button_Green"; s.Type = SpriteType.Sliced; s.Width = 320; s.Height = 110; s.Depth = 4;
        var caption = Label(ok, "Caption", "OK", 44, new Vector3(0, 4, 0), 300, 80);
        caption.Color = Color.White; caption.Depth = 5;
        ok.AddComponent<UiCollider>();
        var button = ok.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.94f, 0.94f, 1);
        button.OnClick.Add(Close);
        OkButton = ok;
    }

    public void Close()
    {
        if (IsOpen) SceneNode.Destroy(root.Node);
        if (ReferenceEquals(Current, this)) Current = null;
    }

    private static UiSprite Sprite(SceneNode parent, string name, string sprite, int w, int h, int depth)
    {
        var node = new SceneNode(name, parent);
        var s = node.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    private static UiLabel Label(SceneNode parent, string name, string text, int size, Vector3 pos, int w, int h)
    {
        var node = new SceneNode(name, parent) { LocalPosition = pos };
        var l = node.AddComponent<UiLabel>();
        l.Markup = MarkupDialect.None;
        l.Text = text; l.FontSize = size; l.Color = Ink; l.Width = w; l.Height = h; l.Depth = 3;
        return l;
    }
}
