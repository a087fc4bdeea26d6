using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Opens the mystery book (inside event areas), at the page of <see cref="Definition"/> when one is given.</summary>
public sealed class MysteryIllustrationViewPopup : PopupDefinition
{
    public const string Template = "MysteryIllustrationMenu";

    public readonly MatchObjectDefinition? Definition;

    public MysteryIllustrationViewPopup(MatchObjectDefinition? definition) : base(Template)
    {
        Definition = definition;
        IllustrationsBookTemplate.EnsureRegistered();
        SetShowBackDrop(true, BackdropMode.Normal);
    }
}

/// <summary>
/// The mystery book on screen: the illustrations book's page with two tabs, listing the event's secret chains and
/// the common ones, reading and opening the secret track, with its own counts, queue and remainder.
/// </summary>
public partial class MysteryIllustrationView : IllustrationsBookView
{
    /// <summary>The secret set the open book lists (taken when it shows).</summary>
    public SecretItemType CurrentSet { get; private set; }

    public static new void Show(MatchObjectDefinition? def) =>
        PopupLayer.Ensure().Manager.ShowPopup(new MysteryIllustrationViewPopup(def), PopupAdditionMode.STACK);

    public override void Init(PopupDefinition definition)
    {
        CurrentSet = CurrentEventTpye();
        base.Init(definition);
        if (Title is not null) Title.Text = ScriptLocalization.Get("Dialogs/MysteryBook_Title");
        // no cover: the book opens on the first page with new entries, else on the creatures
        if (!ReturnedFromCover && (definition as MysteryIllustrationViewPopup)?.Definition is null)
        {
            SelectContent(NewOnPage(CreaturePage) == 0 && NewOnPage(ObjectPage) > 0 ? ObjectPage : CreaturePage);
            // opened without a kind to show, the background closes the book; opened at a kind, it does not
            BackgroundCloses = true;
        }
    }

    protected override int PageCount => Pages;

    /// <summary>Opened and all entries over both pages of the current set, on the secret track.</summary>
    protected override (int Discovered, int Total) BookCounts()
    {
        int discovered = 0, total = 0;
        for (int page = 0; page < Pages; page++)
            foreach (var chain in RowsOfPage(page, CurrentSet))
                foreach (var d in chain.Members)
                {
                    total++;
                    if (d.SecretDiscoveryState == DiscoveryItemStateID.Discovered) discovered++;
                }
        return (discovered, total);
    }
    protected override List<DiscoveryChain> Rows(int page) => RowsOfPage(page, CurrentSet);
    // the mystery book's two pages list their chains without tabs
    private static readonly List<ItemType> NoTabs = new();
    protected override List<ItemType> TypesOf(int page) => NoTabs;
    protected override int PageOf(MatchObjectDefinition def) => GetItemPage(def);
    protected override DiscoveryItemStateID StateOf(MatchObjectDefinition def) => def.SecretDiscoveryState;
    protected override int NewCount(int page) => NewOnPage(page);
    protected override List<MatchObjectDefinition> Queue => RedDefInfo;
    protected override Dictionary<CurrencyID, int> Remainder => BookRewardRemainder;
    protected override OpenResult Open(MatchObjectDefinition def) => OpenEntry(def);
    protected override bool Shows(MatchObjectDefinition def) => CanShow(def);
    protected override int LinesOf(DiscoveryChain chain, int members) => LinesOfRow(members);

    /// <summary>The mystery book keeps its page while the close box waits for flying rewards.</summary>
    protected override void HidePagesBeforeClosing() { }

    protected override MatchObjectDefinition? FirstNewOnPage(int page)
    {
        foreach (var d in RedDefInfo) if (GetItemPage(d) == page) return d;
        return null;
    }

    /// <summary>There is no cover: the page stays where it is and only refreshes.</summary>
    public override void CloseContent()
    {
        BackgroundCloses = true;
        Refresh();
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
    }

    protected override void Subscribe(bool on)
    {
        Changed -= Refresh;
        if (on) Changed += Refresh;
    }
}
