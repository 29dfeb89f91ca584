using System.Text.Json;
using Roundkin.Engine.Audio;
using Roundkin.Engine.Audio.Synthesis;

namespace Roundkin.Game.Audio;

/// <summary>
/// The sound-effect list asset: a JSON file <c>{"ListSE": [resource paths of songs]}</c> whose
/// clips the effects are found in by name. A bad entry is logged and left out; the others load.
/// </summary>
public sealed class SEData
{
    public List<AudioClip> ListSE { get; } = new();

    public static SEData Load(SynthLibrary library, string resourcePath, Action<string> reportError)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(reportError);
        var data = new SEData();
        var file = Path.Combine(library.Root, resourcePath + ".json");
        string[] entries;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            entries = doc.RootElement.GetProperty(nameof(ListSE)).EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            reportError($"SEData: cannot read '{resourcePath}': {e.Message}");
            return data;
        }

        foreach (var entry in entries)
        {
            try
            {
                data.ListSE.Add(library.LoadClip(entry));
            }
            catch (Exception e) when (e is IOException or FormatException or ArgumentException)
            {
                reportError($"SEData: sound '{entry}' left out: {e.Message}");
            }
        }

        return data;
    }
}
