namespace Korvane.App.Tests;

/// <summary>A copy of the App (the whole-game road's second player) starts the way the App itself was started.</summary>
public sealed class SelfStartTests
{
    private const string Dll = "/opt/korvane/Korvane.App.dll";

    [Theory]
    // The built program runs as it is: handing it its own dll would make the dll path its first option.
    [InlineData("/opt/korvane/Korvane.App", "/opt/korvane/Korvane.App", new string[0])]
    [InlineData("/opt/korvane/Korvane.App.exe", "/opt/korvane/Korvane.App.exe", new string[0])]
    // "dotnet Korvane.App.dll" (and an unknown host) is handed the dll first.
    [InlineData("/usr/share/dotnet/dotnet", "/usr/share/dotnet/dotnet", new[] { Dll })]
    [InlineData(null, "dotnet", new[] { Dll })]
    [InlineData("/usr/bin/Korvane", "/usr/bin/Korvane", new[] { Dll })]
    // The native program has no assembly on disk (its location is empty): it runs as it is, whatever its name.
    [InlineData("/opt/korvane/Korvane", "/opt/korvane/Korvane", new string[0], "")]
    public void TheSecondClientIsStartedLikeTheFirst(string? processPath, string fileName, string[] arguments, string entryAssembly = Dll)
    {
        var start = SelfStart.Info(processPath, entryAssembly);
        Assert.Equal(fileName, start.FileName);
        Assert.Equal(arguments, start.ArgumentList);
        Assert.False(start.UseShellExecute);
        Assert.True(start.RedirectStandardOutput);
    }
}
