using Roundkin.Engine;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Game;

namespace Roundkin.Game.Ui;

/// <summary>Fills a text's <c>{0}</c> with the pet's saved name each time the text is shown.</summary>
public sealed class NameArgument : Component
{
    protected override void OnEnable()
    {
        var name = Runtime.Prefs.GetString(Const.KEY_NAME, Const.DefaultName);
        GetComponent<LocalizedText>()?.SetArguments(name);
    }
}
