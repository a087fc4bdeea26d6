/*
 * Guards the layering of the solution by searching project files for references their layer may
 * not hold, and by checking the built engine assembly for the window library.
 */
namespace Korvane.Engine.Tests.Core;

public sealed class ArchitectureTests
{
    private static string RepoRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file; above the
        // drive root Parent is null and the method throws.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Korvane.sln"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("Korvane.sln not found above the test folder.");
    }

    [Theory]
    [InlineData("src/Korvane.Engine/Korvane.Engine.csproj", new[] { "Include=\"Raylib", "Korvane.Engine.Raylib.csproj", "Korvane.Game.csproj", "Korvane.App.csproj" })]
    [InlineData("src/Korvane.Game/Korvane.Game.csproj", new[] { "Include=\"Raylib", "Korvane.Engine.Raylib.csproj", "Korvane.App.csproj" })]
    public void Layers_reference_only_what_they_may(string project, string[] forbidden)
    {
        var text = File.ReadAllText(Path.Combine(RepoRoot(), project));
        // A plain text search, so a forbidden name inside an XML comment fails as well.
        foreach (var f in forbidden) Assert.DoesNotContain(f, text);
    }

    [Fact]
    public void Engine_assembly_does_not_reference_the_window_library()
    {
        var refs = typeof(Engine).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(refs, r => r.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
