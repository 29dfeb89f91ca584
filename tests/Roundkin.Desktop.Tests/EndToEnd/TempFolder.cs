/*
 * Makes a uniquely named temporary directory on construction and deletes it on disposal.
 */
namespace Roundkin.Desktop.Tests.EndToEnd;

internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("roundkin-e2e-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException may leave files behind, but it never fails the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
