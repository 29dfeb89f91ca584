using Roundkin.Engine;
using Roundkin.Engine.Audio;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tasks;
using Roundkin.Engine.Timing;
using Roundkin.Game.Game;

namespace Roundkin.Game.Audio;

/// <summary>
/// Plays the short sound effects over one shared source, each effect through a fixed set of
/// voices of falling volume, and owns the sound switch (which silences the music too).
/// Creates itself on first use.
/// </summary>
public sealed class SoundControl : Component
{
    private const int VoicesPerEffect = 10;

    /// <summary>Volume of an effect's loudest voice, the one a single play gets.</summary>
    public const float FirstVoiceVolume = 0.5f;

    /// <summary>A voice counts as playing for this part of its clip's length.</summary>
    private const float PlayingShare = 0.1f;

    private AudioSource? _audioSource;

    private readonly Dictionary<string, AudioClipInfo> _audioClips = new();
    private SEData? _seData;

    public SoundControl()
    {
        foreach (var name in new[] { Const.SE_Tap, Const.SE_Pebbo, Const.SE_Click })
            _audioClips.Add(name, new AudioClipInfo(name, name, VoicesPerEffect, FirstVoiceVolume));
    }

    /// <summary>The scene's sound control, made with its own object and source on first use.</summary>
    public static SoundControl Instance(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Single(static s =>
        {
            var player = s.Create("SoundControl");
            var control = player.AddComponent<SoundControl>();
            control._audioSource = player.AddComponent<AudioSource>();
            return control;
        }, whilePending: true)!;
    }

    internal IReadOnlyDictionary<string, AudioClipInfo> AudioClips => _audioClips;

    internal AudioSource? SharedSource => Exists(_audioSource) ? _audioSource : null;

    internal bool SEDataLoaded => _seData != null;

    /// <summary>Plays an effect; false only when sound is switched off.</summary>
    public bool playSE(string seName, bool isLoop)
    {
        if (!isSoundEnabled()) return false;
        if (!_audioClips.TryGetValue(seName, out var info))
        {
            Runtime.Log.Error($"SoundControl: no sound effect named [{seName}].");
            return true;
        }

        info.clip ??= getAudioClip(seName);
        if (info.clip == null)
        {
            Runtime.Log.Error($"SoundControl: sound effect [{seName}] has no clip in SEData.");
            return true;
        }

        if (!Exists(_audioSource)) _audioSource = SceneObject.AddComponent<AudioSource>();
        var source = _audioSource!;
        if (isLoop) source.Loop = true;

        float len = info.clip.Length;
        if (info.stockList.Count == 0) return true;

        var voice = info.stockList.First().Value;
        voice.curTime = len * PlayingShare;
        info.playingList.Add(voice);
        info.stockList.Remove(voice.index);

        if (isLoop)
        {
            source.Clip = info.clip;
            source.Play();
        }
        else
        {
            source.PlayOneShot(info.clip, voice.volume);
        }

        return true;
    }

    public TaskHandle playDelayedSE(string seName, float delay) => StartTask(async token =>
    {
        await Runtime.Wait.Seconds(delay, token);
        playSE(seName, false);
    });

    /// <summary>True at the very start of a playback of the shared source.</summary>
    public bool isPlaying() => Exists(_audioSource) && _audioSource!.IsPlaying && _audioSource.Time == 0f;

    public void StopSE()
    {
        if (Exists(_audioSource)) _audioSource!.Stop();
    }

    public bool isSoundEnabled() => Runtime.Prefs.GetInt(Const.SOUND_CONFIG, 0) == 0;

    public void enableSoundConfig()
    {
        Runtime.Audio.MasterVolume = 1f;
        Runtime.Prefs.SetInt(Const.SOUND_CONFIG, 0);
        GameMgr.Instance(Scene)?.GetOptMgr()?.LoadBGMSetting();
    }

    public void disableSoundConfig()
    {
        Runtime.Audio.MasterVolume = 0f;
        Runtime.Prefs.SetInt(Const.SOUND_CONFIG, 1);
        BgmManager.Instance(Scene)?.StopImmediately();
    }

    public AudioClip? getAudioClip(string seName)
    {
        _seData ??= SEData.Load(AudioResources.Library(Runtime.AssetRoot), AudioResources.SEDataPath, Runtime.Log.Error);
        return _seData.ListSE.FirstOrDefault(c => c.Name == seName);
    }

    protected override void Update()
    {
        float dt = Runtime.Clock.DeltaTime;
        foreach (var info in _audioClips.Values)
        {
            // Finished voices go back to the stock; the rest close up in order, in the same list, so a frame allocates nothing.
            var playing = info.playingList;
            var kept = 0;
            for (var i = 0; i < playing.Count; i++)
            {
                var voice = playing[i];
                voice.curTime -= dt;
                if (voice.curTime > 0f) playing[kept++] = voice;
                else info.stockList[voice.index] = voice;
            }

            if (kept < playing.Count) playing.RemoveRange(kept, playing.Count - kept);
        }
    }

    private static bool Exists(Component? c) => c is { IsDestroyed: false } && c.SceneObject is { IsDestroyed: false };
}
