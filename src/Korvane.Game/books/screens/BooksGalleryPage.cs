namespace Zarvo.Korvane;

/// <summary>
/// The popup gallery's page of the book screens no place of this build opens: the mystery book of the event areas,
/// shown over the common secret set with its first two kinds waiting as new entries.
/// </summary>
public static class BooksGalleryPage
{
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("mystery-book", "Mystery book", ShowMysteryBook),
    ];

    public static void ShowMysteryBook()
    {
        // the gallery starts without the game's data: read the object table the book lists
        if (MatchObjectDefinition.Definitions.Count == 0) MatchObjectDefinition.LoadAllMatchObjectDefinitions();
        if (MysteryIllustrationView.RedDefInfo.Count == 0)
        {
            int marked = 0;
            foreach (var chain in MysteryIllustrationView.RowsOfPage(MysteryIllustrationView.ObjectPage, SecretItemType.Common))
                foreach (var def in chain.Members)
                {
                    if (marked == 2) break;
                    def.SecretDiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
                    MysteryIllustrationView.SetItemTypeRedInfo(def, true);
                    marked++;
                }
        }
        MysteryIllustrationView.Show(null);
    }
}
