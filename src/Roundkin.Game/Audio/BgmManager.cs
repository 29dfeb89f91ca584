/*
 * Play and Stop start tasks that change a source's volume frame by frame, and the stored task
 * handles record which fades are running. Awake creates the sources and loads the clips, so it has
 * to run before a track can play. Play cancels the running fades, fades the current source out
 * through Stop, then makes the other source current and fades it in. StopImmediately cancels the
 * fades and stops both sources at once. The debug panel is built as a list of items, which OnGui
 * draws and whose buttons call these same methods.
 */
using System.Drawing;
using System.Globalization;
using Roundkin.Engine;
using Roundkin.Engine.Audio;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tasks;
using Roundkin.Engine.Timing;

namespace Roundkin.Game.Audio;

/// <summary>
/// Plays one music track at a time over two looping sources, so a new track can fade in on
/// one while the old fades out on the other. Draws a debug panel of the tracks when asked.
/// </summary>
public sealed class BgmManager : Component
{
    private const string PanelTitle = "BGM Manager(Debug Mode)";
    private const float RowHeight = 25f;

    /// <summary>
    /// Null while no such fade is running: the fade clears its field when it finishes, and
    /// stopFadeOut or stopFadeIn clears it on cancelling.
    /// </summary>
    private TaskHandle? _fadeOutTask;
    private TaskHandle? _fadeInTask;

    public bool DebugMode = true;

    /// <summary>Volume a fade-in reaches, 0 to 1.</summary>
    public float TargetVolume = 1f;

    /// <summary>Seconds of every fade-in and fade-out.</summary>
    public float TimeToFade = 2f;

    /// <summary>How much of the old track's fade-out the new one's fade-in overlaps: 1 all, 0 none.</summary>
    public float CrossFadeRatio = 1f;

    /// <summary>
    /// The source given to the latest track; null before the first one and after StopImmediately.
    /// </summary>
    public AudioSource? CurrentAudioSource { get; private set; }

    public List<AudioSource>? AudioSources { get; private set; }

    public Dictionary<string, AudioClip> AudioClipDict { get; private set; } = new();

    /// <summary>The scene's music manager, or null (with an error line) when it has none.</summary>
    public static BgmManager? Instance(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var found = scene.Single(static s => s.FindFirst<BgmManager>(), whilePending: true);
        if (found == null) scene.Runtime.Log.Error(nameof(BgmManager) + "is nothing");
        return found;
    }

    /// <summary>The source that is not the current one.</summary>
    public AudioSource? SubAudioSource => AudioSources?.FirstOrDefault(s => s != CurrentAudioSource);

    internal bool IsFading => _fadeInTask != null || _fadeOutTask != null;

    protected override void Awake()
    {
        // When the lookup yields another manager, this one goes away before it has made sources or
        // loaded clips.
        if (Instance(Scene) != this)
        {
            SceneObject.Destroy();
            return;
        }

        SceneObject.MarkSurvivesSceneLoads();
        AudioSources = new List<AudioSource>();
        for (int i = 0; i < 2; i++)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            // Play fades in from the source's present volume, so a new source has to begin silent.
            source.Volume = 0f;
            source.Loop = true;
            AudioSources.Add(source);
        }

        AudioClipDict = LoadClips();
        // Every source is heard: the engine mixes them all, so there is no listener to add.
    }

    public void Play(string bgmName)
    {
        if (!AudioClipDict.TryGetValue(bgmName, out var clip))
        {
            Runtime.Log.Error(string.Format(CultureInfo.InvariantCulture, "BGM名[{0}]が見つかりません。", bgmName));
            return;
        }

        // Asking for the track that is already current changes nothing, so it does not start over.
        if (CurrentAudioSource != null && CurrentAudioSource.Clip == clip) return;

        // Both old fades end before new ones begin; otherwise a leftover fade-out would go on
        // writing the volume of the source about to fade in.
        stopFadeOut();
        stopFadeIn();
        Stop();

        // The part of the fade-out not to be overlapped: 2 seconds with a ratio of 0.75 gives a
        // delay of 0.5 seconds. It also holds back a first track, which has nothing to overlap.
        float delay = TimeToFade * (1f - CrossFadeRatio);
        // With no current source yet, this is the first of the two.
        var source = SubAudioSource;
        if (source == null) return;
        CurrentAudioSource = source;
        source.Clip = clip;
        // Starting from the present volume lets a source caught halfway through its fade-out rise
        // again without a jump.
        var handle = StartTask(token => fadeIn(source, TimeToFade, source.Volume, TargetVolume, delay, token));
        // A task that ended inside StartTask has already cleared the field; storing its handle
        // would leave IsFading true.
        if (handle.IsRunning) _fadeInTask = handle;
    }

    public void Stop()
    {
        if (CurrentAudioSource == null) return;
        var source = CurrentAudioSource;
        // Falls from the volume reached so far, so a track replaced during its own fade-in does
        // not jump up first.
        var handle = StartTask(token => fadeOut(source, TimeToFade, source.Volume, 0f, token));
        if (handle.IsRunning) _fadeOutTask = handle;
    }

    public void StopImmediately()
    {
        // Cancelled before the sources stop, because a fade-in still waiting out its delay would
        // start its source again afterwards.
        stopFadeOut();
        stopFadeIn();
        if (AudioSources != null)
        {
            foreach (var source in AudioSources) source.Stop();
        }

        // Without a current source, Play accepts the same track again instead of returning early.
        CurrentAudioSource = null;
    }

    protected override void OnGui()
    {
        if (!DebugMode) return;
        var gui = Runtime.DebugGui;
        // The list is built afresh on each call and is complete before a button acts, so a click
        // that changes the track cannot disturb the loop.
        foreach (var item in DebugPanel())
        {
            switch (item.Kind)
            {
                case DebugPanelItemKind.Box: gui.Box(item.Rect, item.Text); break;
                case DebugPanelItemKind.Label: gui.Label(item.Rect, item.Text); break;
                default:
                    if (gui.Button(item.Rect, item.Text)) item.Click?.Invoke();
                    break;
            }
        }
    }

    /// <summary>The debug panel's elements, in screen px from the top-left.</summary>
    internal List<DebugPanelItem> DebugPanel()
    {
        var items = new List<DebugPanelItem>();
        if (AudioClipDict.Count == 0)
        {
            items.Add(new(DebugPanelItemKind.Box, new RectangleF(10, 10, 200, 50), PanelTitle));
            items.Add(new(DebugPanelItemKind.Label, new RectangleF(10, 35, 80, 20), "Audio clips not found."));
            return items;
        }

        int n = AudioClipDict.Count;
        // Room for the heading lines, a row per track and the two stop buttons: three tracks give
        // a height of 25 × 3 + 150 = 225.
        items.Add(new(DebugPanelItemKind.Box, new RectangleF(10, 10, 200, RowHeight * n + 150), PanelTitle));
        items.Add(new(DebugPanelItemKind.Label, new RectangleF(20, 30, 180, 20), "Target Volume : " + TwoDecimals(TargetVolume)));
        items.Add(new(DebugPanelItemKind.Label, new RectangleF(20, 50, 180, 20), "Time to Fade : " + TwoDecimals(TimeToFade)));
        items.Add(new(DebugPanelItemKind.Label, new RectangleF(20, 70, 180, 20), "Crossfade Ratio : " + TwoDecimals(CrossFadeRatio)));
        int k = 0;
        foreach (var (name, clip) in AudioClipDict)
        {
            // Rows start at 100, 125, 150 and so on; with three tracks the stop buttons follow at
            // 175 and 200.
            float y = 100 + RowHeight * k++;
            items.Add(new(DebugPanelItemKind.Button, new RectangleF(20, y, 40, 20), "Play", () => Play(name)));
            string mark = CurrentAudioSource?.Clip == clip ? "X" : "_";
            items.Add(new(DebugPanelItemKind.Label, new RectangleF(70, y, 1000, 20), string.Format(CultureInfo.InvariantCulture, "[{0}] {1}", mark, name)));
        }

        items.Add(new(DebugPanelItemKind.Button, new RectangleF(20, 100 + RowHeight * n, 180, 20), "Stop", Stop));
        items.Add(new(DebugPanelItemKind.Button, new RectangleF(20, 125 + RowHeight * n, 180, 20), "Stop Immediately", StopImmediately));
        return items;
    }

    private async Task fadeIn(AudioSource bgm, float timeToFade, float fromVolume, float toVolume, float delay, CancellationToken token)
    {
        if (delay > 0f) await Runtime.Wait.Seconds(delay, token);
        // Read after the delay, so that the waiting does not count as fading.
        float start = Runtime.Clock.Time;
        bgm.Play();
        while (true)
        {
            float e = Runtime.Clock.Time - start;
            // The test is strict, so a zero-length fade reaches its target volume in the first
            // pass and ends on a later frame, once the clock has moved.
            if (e > timeToFade)
            {
                // The last frame usually falls short of the end, so the exact target is set here.
                bgm.Volume = toVolume;
                _fadeInTask = null;
                return;
            }

            // A straight line over time: 0.5 seconds into a 2 second fade from 0.2 to 1 gives 0.2
            // + 0.8 × 0.25 = 0.4.
            bgm.Volume = fromVolume + (toVolume - fromVolume) * Progress(e, timeToFade);
            await Runtime.Wait.NextFrame(token);
        }
    }

    private async Task fadeOut(AudioSource bgm, float timeToFade, float fromVolume, float toVolume, CancellationToken token)
    {
        float start = Runtime.Clock.Time;
        while (true)
        {
            float e = Runtime.Clock.Time - start;
            if (e > timeToFade)
            {
                bgm.Volume = toVolume;
                // Stopped only once the volume has reached its end value, so the sound is not cut
                // off.
                bgm.Stop();
                _fadeOutTask = null;
                return;
            }

            bgm.Volume = fromVolume + (toVolume - fromVolume) * Progress(e, timeToFade);
            await Runtime.Wait.NextFrame(token);
        }
    }

    private void stopFadeIn()
    {
        // The fade clears this field only when it runs to its end, so a cancelled one is cleared
        // here.
        _fadeInTask?.Stop();
        _fadeInTask = null;
    }

    private void stopFadeOut()
    {
        _fadeOutTask?.Stop();
        _fadeOutTask = null;
    }

    /// <summary>Share of a fade done after <paramref name="elapsed"/>; a zero-length fade is done at once.</summary>
    private static float Progress(float elapsed, float timeToFade) =>
        timeToFade > 0f ? Math.Clamp(elapsed / timeToFade, 0f, 1f) : 1f;

    private static string TwoDecimals(float value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    private Dictionary<string, AudioClip> LoadClips()
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        var library = AudioResources.Library(Runtime.AssetRoot);
        foreach (var path in library.ListFolder(AudioResources.BgmFolder))
        {
            try
            {
                // Tracks are keyed by the clip's own name, not its path, and Play needs the exact
                // case; of two clips with one name the first listed stays.
                var clip = library.LoadClip(path);
                // Not rendered until it is played: a song is some thirty seconds of sound, made in a
                // fraction of a second, and the two not playing would only take memory.
                clips.TryAdd(clip.Name, clip);
            }
            catch (Exception e) when (e is IOException or FormatException or ArgumentException)
            {
                // A song that fails in one of these ways is logged and skipped, so the others
                // still load.
                Runtime.Log.Error($"BgmManager: music '{path}' left out: {e.Message}");
            }
        }

        return clips;
    }
}
