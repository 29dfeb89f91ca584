/*
 * Checks how a SynthLibrary finds songs under a root folder, loads them as clips and remembers
 * them. Each test writes its own instruments and songs into a temporary folder. Songs are asked
 * for by resource path without the .song.json ending, and a clip once loaded is handed out again.
 */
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
        // The instruments lie one folder above the songs, so loading has to look upwards to find
        // them.
        File.WriteAllText(dir.File("Audio/instruments.json"), """{ "bell": { "wave": "sine", "sustain": 0, "decay": 0.3 } }""");
        // Written in reverse order, so the sorted listing below cannot come from the order of
        // creation.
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
        // A folder that does not exist lists as empty instead of throwing.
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

    // The game starts reading its music on a worker; its own load then finds those clips, and a
    // song that could not be read is not kept: the next load tries it again and says why it fails.
    [Fact]
    public async Task A_folder_read_ahead_gives_the_same_clips_and_keeps_no_failure()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("Audio/BGM"));
        File.WriteAllText(dir.File("Audio/instruments.json"), """{ "bell": { "wave": "sine", "sustain": 0, "decay": 0.3 } }""");
        const string song = """{ "tempo": 120, "beats": 4, "tracks": [ { "instrument": "bell", "notes": "C5 E5" } ] }""";
        File.WriteAllText(dir.File("Audio/BGM/good.song.json"), song);
        // The JSON breaks off in the middle of a track, so reading it must fail.
        File.WriteAllText(dir.File("Audio/BGM/torn.song.json"), """{ "tempo": 120, "tracks": [ { "instrument": """);
        var library = new SynthLibrary(dir.Path);
        // Loaded before the preload, to show that reading ahead does not replace a clip already
        // handed out.
        var reading = library.LoadClip("Audio/BGM/good");

        // Completes without throwing although one song is broken; the error surfaces at that
        // song's own load.
        await library.PreloadFolder("Audio/BGM");

        Assert.Same(reading, library.LoadClip("Audio/BGM/good"));
        Assert.ThrowsAny<FormatException>(() => library.LoadClip("Audio/BGM/torn"));
        // With the file mended, the same library must read it again, which fails if the earlier
        // failure was remembered.
        File.WriteAllText(dir.File("Audio/BGM/torn.song.json"), song);
        Assert.Equal("torn", library.LoadClip("Audio/BGM/torn").Name);
    }
}
