/*
 * Checks that asset paths resolve against one root folder, that a path leaving it is refused, and
 * that failures reach an error callback instead of being thrown. xUnit builds a new instance for
 * each test case, so each one starts with its own temporary folder, one song file and an empty
 * error list, and Dispose removes the folder afterwards.
 */
using Roundkin.Engine.Assets;

namespace Roundkin.Engine.Tests.Assets;

public sealed class AssetFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("roundkin-assets-").FullName;
    private readonly List<string> _errors = new();
    private readonly AssetFolder _assets;

    public AssetFolderTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Audio", "BGM"));
        File.WriteAllText(Path.Combine(_root, "Audio", "BGM", "song.json"), "{\"notes\":[]}");
        _assets = new AssetFolder(_root, _errors.Add);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("Audio/BGM/song.json")]
    [InlineData("Audio\\BGM\\song.json")]
    [InlineData("Audio/../Audio/BGM/song.json")]
    public void A_resource_path_reads_the_file_under_the_root(string path)
    {
        Assert.Equal("{\"notes\":[]}", _assets.ReadText(path));
        Assert.True(_assets.Exists(path));
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("Audio/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void A_path_that_leaves_the_root_reads_nothing_and_is_reported(string path)
    {
        Assert.Null(_assets.Resolve(path));
        Assert.Null(_assets.ReadBytes(path));
        // Resolve and ReadBytes both got the same bad path, yet Assert.Single allows only one
        // report between them.
        Assert.Contains("is not inside the asset folder", Assert.Single(_errors));
    }

    [Fact]
    public void A_missing_asset_is_reported_once()
    {
        Assert.Null(_assets.ReadText("Audio/SE/none.json"));
        Assert.Null(_assets.ReadText("Audio/SE/none.json"));

        // The message quotes the path as it was asked for, but the root as a full path.
        Assert.Equal([$"Asset 'Audio/SE/none.json' is missing from {Path.GetFullPath(_root)}."], _errors);
        Assert.False(_assets.Exists("Audio/SE/none.json"));
    }
}
