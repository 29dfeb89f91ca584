using System.Globalization;
using Roundkin.Engine;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Audio;
using Roundkin.Game.Game;

namespace Roundkin.Game.Ui;

/// <summary>The options menu: the music track, the sound switch and the pet's name.</summary>
public class OptionMgr : Component
{
    private static readonly string[] Tracks = [Const.BGM1, Const.BGM2, Const.BGM3];

    public SceneObject? imgSoundOn;
    public SceneObject? imgSoundOff;
    public SceneObject? inputName;
    public TextLabel? textBGM;

    private TextInput? Input => inputName?.GetComponent<TextInput>();

    protected override void Start()
    {
        SetHint(LoadName());
        SetSoundMode(SoundControl.Instance(Scene).isSoundEnabled());
        // With sound off no track starts at launch, but the menu still names the chosen one.
        ShowTrack(GetBgmID());
    }

    /// <summary>The stored track; one that names no track (an old or damaged save) reads as the first.</summary>
    public int GetBgmID()
    {
        var id = Runtime.Prefs.GetInt(Const.KEY_BGM, 0);
        return id >= 0 && id < Tracks.Length ? id : 0;
    }

    public void SaveBGMSetting(int val) => Runtime.Prefs.SetInt(Const.KEY_BGM, val);

    public void LoadBGMSetting()
    {
        var id = GetBgmID();
        ShowTrack(id);
        LoadBGM(id);
    }

    private void ShowTrack(int id)
    {
        if (textBGM == null) return;
        // A label that follows the language gets the number; a bare one falls back to the English words.
        if (textBGM.GetComponent<LocalizedText>() is { } localized) localized.SetArguments(id + 1);
        else textBGM.Text = "Music " + (id + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void LoadBGM(int id)
    {
        if (id < 0 || id >= Tracks.Length) return;
        var music = BgmManager.Instance(Scene);
        if (music == null) return;
        music.StopImmediately();
        music.Play(Tracks[id]);
    }

    public void ToggleBGM()
    {
        var id = GetBgmID();
        var next = id + 1 >= Tracks.Length ? 0 : id + 1;
        SaveBGMSetting(next);
        LoadBGMSetting();
    }

    public void ToggleSoundMode()
    {
        var sound = SoundControl.Instance(Scene);
        if (sound.isSoundEnabled())
        {
            SetSoundMode(false);
            sound.disableSoundConfig();
        }
        else
        {
            SetSoundMode(true);
            sound.enableSoundConfig();
            GameMgr.Instance(Scene).GetUIMgr().SE_Click();
        }
    }

    public void SetSoundMode(bool mode)
    {
        imgSoundOff?.SetActive(!mode);
        imgSoundOn?.SetActive(mode);
    }

    /// <summary>
    /// Puts the saved options in force and on show again (after the store was cleared): the
    /// sound switch and its icon, and with sound on the volume and the chosen track.
    /// </summary>
    public void ShowSavedOptions()
    {
        var on = SoundControl.Instance(Scene).isSoundEnabled();
        SetSoundMode(on);
        SetHint(LoadName());
        if (!on)
        {
            ShowTrack(GetBgmID());
            return;
        }
        // Sound switched off earlier in this run silenced everything; the saved switch says on.
        Runtime.Audio.MasterVolume = 1f;
        LoadBGMSetting();
    }

    public string LoadName() => Runtime.Prefs.GetString(Const.KEY_NAME, Const.DefaultName);

    public void SaveName(string name) => Runtime.Prefs.SetString(Const.KEY_NAME, name);

    /// <summary>
    /// The dialog opens ready to type, holding the name it will keep, selected: typing replaces it,
    /// and OK without typing keeps the name rather than putting the default in its place.
    /// </summary>
    public void OnPushChangeName()
    {
        var name = LoadName();
        SetHint(name);
        if (Input is not { } field) return;
        field.Text = name;
        field.SelectAll();
    }

    public void OnChangeNameOK()
    {
        var typed = Input?.Text;
        var name = string.IsNullOrEmpty(typed) ? Const.DefaultName : typed;
        SaveName(name);
        GameMgr.Instance(Scene).GetUIMgr().SetName(name);
    }

    private void SetHint(string text)
    {
        if (Input?.Placeholder is { } hint) hint.Text = text;
    }
}
