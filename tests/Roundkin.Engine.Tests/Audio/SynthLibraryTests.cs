using Roundkin.Engine.Audio.Synthesis;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Audio;

public class SynthLibraryTests
{
    [Fact]
    public void FindsSongsByResourcePathWithTheNearestInstruments()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("Audio/BGM"));
        File.WriteAllText(dir.File("Audio/instruments.json"), """{ "bell": { "wave": "sine", "sustain": 0, "decay": 0.3 } }""");
        foreach (var name in new[] { "zeta", "alpha" })
        {
            File.WriteAllText(dir.File($"Audio/BGM/{name}.song.json"),
                """{ "tempo": 120, "beats": 4, "loop": true, "tracks": [ { "instrument": "bell", "notes": "C5 E5 G5 C6" } ] }""");
        }

        var library = new SynthLibrary(dir.Path);
        var paths = library.ListFolder("Audio/BGM");
        var clip = library.LoadClip(paths[0]);

        Assert.Equal(new[] { "Audio/BGM/alpha", "Audio/BGM/zeta" }, paths);
        Assert.Equal("alpha", clip.Name);
        Assert.Same(clip, library.LoadClip("Audio/BGM/alpha"));
        Assert.Empty(library.ListFolder("Audio/None"));
    }

    [Fact]
    public void RefusesPathsOutsideTheRootAndReportsMissingFiles()
    {
        using var dir = new TempDir();
        var library = new SynthLibrary(dir.Path);

        Assert.Throws<ArgumentException>(() => library.LoadClip("../elsewhere"));
        Assert.Throws<FileNotFoundException>(() => library.LoadClip("Audio/BGM/none"));
    }
}
