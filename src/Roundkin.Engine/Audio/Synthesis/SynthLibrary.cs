using System.Collections.Concurrent;

namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>
/// Finds synthesised clips by resource path under an asset root: "Audio/BGM/pebbotune" is the
/// song file <c>Audio/BGM/pebbotune.song.json</c>, played by the instruments of the nearest
/// <c>instruments.json</c> in its folder or a folder above it. Definitions are read at once
/// (small JSON) and clips are rendered on first use, so loading is quick. Clips are kept per
/// file, so the game and the exporter share one rendering, and a file being read is read once:
/// a second caller waits for the first. A file that could not be read is not kept, so the next
/// caller tries it again (and hears why it fails).
/// </summary>
public sealed class SynthLibrary
{
    public const string SongExtension = ".song.json";
    public const string InstrumentsFile = "instruments.json";

    private static readonly ConcurrentDictionary<string, SynthLibrary> Shared = new(StringComparer.Ordinal);

    private readonly string _root;
    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> _clips = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, Instrument>> _instruments = new(StringComparer.Ordinal);

    public SynthLibrary(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        _root = Path.GetFullPath(root);
    }

    /// <summary>One library per asset root for the whole process.</summary>
    public static SynthLibrary For(string root) => Shared.GetOrAdd(Path.GetFullPath(root), r => new SynthLibrary(r));

    public string Root => _root;

    /// <summary>The clip of one song file, named after the file.</summary>
    /// <exception cref="FileNotFoundException">no song file at that path</exception>
    /// <exception cref="SynthFormatException">the song or its instruments cannot be read</exception>
    public AudioClip LoadClip(string resourcePath)
    {
        var path = Resolve(resourcePath) + SongExtension;
        var loading = _clips.GetOrAdd(path, p => new Lazy<AudioClip>(() => Load(resourcePath, p), LazyThreadSafetyMode.ExecutionAndPublication));
        try
        {
            return loading.Value;
        }
        catch
        {
            _clips.TryRemove(new KeyValuePair<string, Lazy<AudioClip>>(path, loading));
            throw;
        }
    }

    /// <summary>
    /// Reads every song of a folder on a worker thread now, so that the game's own
    /// <see cref="LoadClip"/> of them later finds them read (or waits for the reading under way).
    /// A song that fails here is left for that call to report.
    /// </summary>
    public Task PreloadFolder(string resourceFolder) => Task.Run(() =>
    {
        foreach (var path in ListFolder(resourceFolder))
        {
            try
            {
                LoadClip(path);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Not kept: the game's own load of it tries again and reports it.
            }
        }
    });

    private AudioClip Load(string resourcePath, string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"No song file for '{resourcePath}'.", path);
        var instruments = InstrumentsFor(Path.GetDirectoryName(path)!);
        var song = SynthFormat.LoadSong(path, instruments);
        return SongRenderer.CreateClip(ClipName(path), song);
    }

    /// <summary>Song resource paths in a folder, in name order; empty when the folder does not exist.</summary>
    public IReadOnlyList<string> ListFolder(string resourceFolder)
    {
        var dir = Resolve(resourceFolder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, "*" + SongExtension)
            .Select(f => ClipName(f))
            .Order(StringComparer.Ordinal)
            .Select(name => resourceFolder.TrimEnd('/') + "/" + name)
            .ToList();
    }

    private IReadOnlyDictionary<string, Instrument> InstrumentsFor(string directory)
    {
        for (var dir = directory; dir != null && dir.StartsWith(_root, StringComparison.Ordinal); dir = Path.GetDirectoryName(dir))
        {
            var file = Path.Combine(dir, InstrumentsFile);
            if (File.Exists(file)) return _instruments.GetOrAdd(file, SynthFormat.LoadInstruments);
        }

        return new Dictionary<string, Instrument>();
    }

    private string Resolve(string resourcePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(resourcePath);
        var full = Path.GetFullPath(Path.Combine(_root, resourcePath));
        // Resource paths name assets under the root and nothing else.
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && full != _root)
            throw new ArgumentException($"Resource path '{resourcePath}' leaves the asset folder.", nameof(resourcePath));
        return full;
    }

    private static string ClipName(string path)
    {
        var file = Path.GetFileName(path);
        return file.EndsWith(SongExtension, StringComparison.Ordinal) ? file[..^SongExtension.Length] : file;
    }
}
