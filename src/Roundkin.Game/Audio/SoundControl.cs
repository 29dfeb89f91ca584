// Stand-in until the owner's version lands.
using Roundkin.Engine;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Game;

namespace Roundkin.Game.Audio;

/// <summary>The sound-effect player.</summary>
public class SoundControl : Component
{
    private static SoundControl? mInstance;

    public static SoundControl Instance
    {
        get
        {
            if (mInstance is { IsDestroyed: false } && mInstance.SceneObject.Scene == Runtime.Current.Scene) return mInstance;
            mInstance = Runtime.Current.Scene.Create("SoundControl").AddComponent<SoundControl>();
            return mInstance;
        }
    }

    public bool isSoundEnabled() => Runtime.Current.Prefs.GetInt(Const.SOUND_CONFIG, 0) == 0;
}
