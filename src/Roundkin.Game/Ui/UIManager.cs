// Stand-in until the owner's version lands.
using Roundkin.Engine.Scenes;
using Roundkin.Game.Audio;
using Roundkin.Game.Game;

namespace Roundkin.Game.Ui;

public sealed class UIManager : Component
{
    public SceneObject? bgBlackAD;

    internal int ShinyHeartCount { get; private set; }

    public void OnShowAdConfirm()
    {
        SE_Click();
        bgBlackAD?.SetActive(true);
    }

    public void OnHideAdConfirm()
    {
        SE_Click();
        bgBlackAD?.SetActive(false);
    }

    public void ShinyHeart() => ShinyHeartCount++;

    public void SE_Click() => SoundControl.Instance.playSE(Const.SE_Click, false);

    public void SE_Pebbo() => SoundControl.Instance.playSE(Const.SE_Pebbo, false);
}
