namespace Zarvo.Korvane;

public partial class Cell
{
    /// <summary>The silhouette object of the key a locked keyhole waits for, or none.</summary>
    public DrawnObject? KeyObjectSilhoutte;
}
