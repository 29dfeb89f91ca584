using Roundkin.Engine.Audio;

namespace Roundkin.Game.Audio;

/// <summary>Writes every synthesised clip of the game as a WAV file, for listening and measuring.</summary>
public static class AudioExport
{
    /// <summary>Renders the effects of SEData and the music of the music folder into <paramref name="directory"/>.</summary>
    /// <returns>the number of files written</returns>
    public static int WriteAll(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory.CreateDirectory(directory);
        var library = AudioResources.Library(AudioResources.ProgramAssetRoot);
        var clips = new List<AudioClip>(SEData.Load(library, AudioResources.SEDataPath, Console.Error.WriteLine).ListSE);
        foreach (var path in library.ListFolder(AudioResources.BgmFolder))
        {
            try
            {
                clips.Add(library.LoadClip(path));
            }
            catch (Exception e) when (e is IOException or FormatException or ArgumentException)
            {
                Console.Error.WriteLine($"AudioExport: '{path}' left out: {e.Message}");
            }
        }

        Task.WaitAll(clips.Select(c => c.Prepare()));
        foreach (var clip in clips) WavWriter.Write(clip, Path.Combine(directory, clip.Name + ".wav"));
        return clips.Count;
    }
}
