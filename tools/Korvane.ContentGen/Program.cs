using Korvane.ContentGen;

// Writes the generated content (default) or, with --check, regenerates it in memory and fails when content/
// differs from it or the validator finds a problem (the tile sheet images are checked for their size and drawn cells,
// not byte for byte). --root <folder> names the repository (else the folder holding Korvane.sln above the current
// folder or the tool).
var check = args.Contains("--check");
string? root = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--root" && i + 1 < args.Length) root = args[++i];
    else if (args[i] is not "--check" and not "--root") { Console.Error.WriteLine($"Unknown argument {args[i]}. Usage: Korvane.ContentGen [--check] [--root <repo>]"); return 2; }
}
root ??= RepoRoot.Find();
if (root is null) { Console.Error.WriteLine("Could not find the repository (no Korvane.sln above this folder); pass --root."); return 2; }

var files = Generator.Generate();
var errors = Validator.Validate(files);
Korvane.ContentGen.Text.TextFiles.AddTo(files, errors);
Korvane.ContentGen.Text.ComplianceTexts.AddTo(files, errors);
Korvane.ContentGen.Text.ComplianceNetworkList.AddTo(files);
BundleMap.AddTo(root, files, errors);
var rulesPath = Path.Combine(root, "content", "art", "rules.tsv");
if (File.Exists(rulesPath)) errors.AddRange(ArtCheck.Check(File.ReadAllText(rulesPath)));
else errors.Add("content/art/rules.tsv is missing; the chain sprites cannot be drawn.");
foreach (var e in errors) Console.Error.WriteLine("content: " + e);
if (LevelChecks.CampReach is { } reach) Console.WriteLine("content: " + CampPowerReach.Describe(reach) + " (fog opened: " + string.Join(", ", reach.Opened) + ").");

if (check)
{
    var diffs = ContentFiles.Compare(root, files);
    diffs.AddRange(ContentFiles.CheckImages(root));
    foreach (var d in diffs) Console.Error.WriteLine("content differs: " + d);
    if (diffs.Count > 0) Console.Error.WriteLine("Run `dotnet run --project tools/Korvane.ContentGen` and commit content/.");
    if (errors.Count > 0 || diffs.Count > 0) return 1;
    Console.WriteLine($"content check passed: {files.Count} files up to date, {Korvane.ContentGen.Maps.TileSheets.All.Length} tile sheets sound, no validation problems.");
    return 0;
}

if (errors.Count > 0) { Console.Error.WriteLine("Not written: fix the validation problems first."); return 1; }
var written = ContentFiles.Write(root, files);
var sheets = Korvane.ContentGen.Maps.TileSheets.Render(root, w => Console.Error.WriteLine("content: " + w));
written += ContentFiles.WriteBinary(root, sheets);
Console.WriteLine($"content: {files.Count} files and {sheets.Count} tile sheets, {written} written or removed.");
return 0;
