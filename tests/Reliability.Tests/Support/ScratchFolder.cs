/*
 * Creates a uniquely named directory on construction and deletes it with its contents on disposal,
 * so whatever uses it must finish first.
 */
namespace Reliability.Tests.Support;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string purpose = "test")
    {
        // The GUID keeps runs with the same purpose apart.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"policechase-rel-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Sub(string name)
    {
        var p = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(p);
        return p;
    }

    public void Dispose()
    {
        // A failed delete leaves the folder behind rather than replacing a test's own exception.
        try { Directory.Delete(Path, recursive: true); } catch { /* best effort */ }
    }
}
