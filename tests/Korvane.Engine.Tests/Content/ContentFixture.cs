/*
 * Creates a uniquely named directory under the system temp path, fills it with files on request
 * and starts a headless engine that uses it as content root. Declare the host after the fixture,
 * so that it is disposed before the directory is deleted.
 */
using System.Text;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Content;

/// <summary>A throw-away content root for one test, with helpers to write files into it.</summary>
internal sealed class ContentFixture : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "korvane-content-" + Guid.NewGuid().ToString("N")[..12]);

    public ContentFixture() => Directory.CreateDirectory(Root);

    public string Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public string Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public HeadlessHost StartHost() => HeadlessHost.Start(new HeadlessOptions { ContentRoot = Root });

    public void Dispose()
    {
        // A locked or protected file leaves the directory behind instead of failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
