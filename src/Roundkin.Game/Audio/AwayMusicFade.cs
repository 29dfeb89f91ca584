using Roundkin.Engine;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Game;

namespace Roundkin.Game.Audio;

/// <summary>
/// Fades the music out while the player is away from the window and back when they return:
/// always while the window is minimised, and, when the menu's option is on, whenever the
/// window loses the focus. The option is saved under <see cref="Const.KEY_QUIET_UNFOCUSED"/>
/// (1 on, 0 off, off by default). Works on the music's own sources through their level, so the
/// music manager's fades and track changes go on underneath.
/// </summary>
public sealed class AwayMusicFade : Component
{
    /// <summary>The music whose sources are faded.</summary>
    public BgmManager? music;

    /// <summary>Shown while the option is on and while it is off; exactly one is active.</summary>
    public SceneObject? stateOn;
    public SceneObject? stateOff;

    /// <summary>Seconds from full volume to silence, and back.</summary>
    public float FadeSeconds = 1f;

    private float _level = 1f;

    /// <summary>The factor now over the music, 0 (silent) to 1.</summary>
    public float Level => _level;

    public bool QuietWhenUnfocused => Runtime.Prefs.GetInt(Const.KEY_QUIET_UNFOCUSED, 0) == 1;

    /// <summary>True while the player is away from the window, as far as the music is concerned.</summary>
    public bool IsAway
    {
        get
        {
            var window = Runtime.Window;
            return window.IsMinimised || (!window.HasFocus && QuietWhenUnfocused);
        }
    }

    protected override void Start() => ShowOption(QuietWhenUnfocused);

    /// <summary>The menu's switch: turns the option on or off and saves it.</summary>
    public void ToggleQuietWhenUnfocused()
    {
        var on = !QuietWhenUnfocused;
        Runtime.Prefs.SetInt(Const.KEY_QUIET_UNFOCUSED, on ? 1 : 0);
        ShowOption(on);
    }

    private void ShowOption(bool on)
    {
        stateOn?.SetActive(on);
        stateOff?.SetActive(!on);
    }

    protected override void Update()
    {
        var target = IsAway ? 0f : 1f;
        if (_level == target) return;
        var step = FadeSeconds > 0f ? Runtime.Clock.DeltaTime / FadeSeconds : 1f;
        _level = target > _level ? Math.Min(target, _level + step) : Math.Max(target, _level - step);
        if (music?.AudioSources is not { } sources) return;
        foreach (var source in sources) source.Level = _level;
    }
}
