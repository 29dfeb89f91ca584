using System.Globalization;
using Roundkin.Engine.Audio;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Platform;

namespace Roundkin.Engine;

public sealed class RuntimeOptions
{
    public LogBook? Log { get; init; }
    public IPreferenceStore? Prefs { get; init; }

    /// <summary>The wall clock; tests pass a fake one.</summary>
    public TimeProvider? WallClock { get; init; }

    public Random? Random { get; init; }
    public IAudioBackend? Audio { get; init; }
    public string? AssetRoot { get; init; }
    public IClipboard? Clipboard { get; init; }
    public IMailLauncher? Mail { get; init; }

    /// <summary>Seconds since start from a real clock; null in headless runs, where real time follows game time.</summary>
    public Func<double>? RealClock { get; init; }

    /// <summary>
    /// Runs at a fixed frame step that must repeat exactly: real time and the wall clock both move
    /// with game time from the start (the wall clock starting at <see cref="WallClock"/>'s now).
    /// </summary>
    public bool FollowGameTime { get; init; }

    /// <summary>The interface texts and the current language; by default the game's table under the asset root, remembering nothing.</summary>
    public LocalizationService? Localization { get; init; }

    /// <summary>
    /// File that remembers the player's language (see <see cref="LocalizationService.ChoiceFile"/>
    /// in the data directory); null remembers nothing. Used when <see cref="Localization"/> is not given.
    /// </summary>
    public string? LanguageChoicePath { get; init; }

    /// <summary>The device's interface language; by default <see cref="CultureInfo.CurrentUICulture"/>.</summary>
    public CultureInfo? SystemCulture { get; init; }

    /// <summary>
    /// How long the end of a frame waits for the values it changed to reach the disk (a store that
    /// writes later, <see cref="IWriteBehindStore"/>). The writer works beside the drawing, so this
    /// rarely waits; the bound keeps a hanging disk from stopping the game.
    /// </summary>
    public TimeSpan SavedBeforeShownWait { get; init; } = TimeSpan.FromMilliseconds(50);
}
