// Stand-in until the owner's version lands.
using Roundkin.Engine;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

public sealed class PebboStatus : Component
{
    private PebboPresenter Presenter => GetComponent<PebboPresenter>()!;

    public void AddEnergy(double val)
    {
        Presenter.Energy += (float)val;
        Runtime.Current.Prefs.SetFloat("LAST_ENERGY", Presenter.Energy);
    }

    public void AddCloseness(int val)
    {
        Presenter.Closeness += val;
        Runtime.Current.Prefs.SetInt("LAST_CLOSENESS", Presenter.Closeness);
    }

    public void AddSize(double val)
    {
    }
}
