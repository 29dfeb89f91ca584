using Roundkin.Engine.Scenes;
using Roundkin.Game.Game;

namespace Roundkin.Game.Items;

/// <summary>Decides at launch which of the four bamboo shoots stand: a dug one returns after 3 hours.</summary>
public sealed class TakenokoMgr : Component
{
    /// <summary>The shoots; a shoot's position in the list is its id.</summary>
    public List<SceneObject> takenokoList = new();

    protected override void Start()
    {
        for (var id = 0; id < takenokoList.Count; id++)
        {
            var action = Action(id);
            if (action == null) continue;
            var e = TimeUtil.Of(Runtime).GetSpawnObjElapsedTime(id);
            var dug = action.isDiggedTakenoko(id);
            if (e > 3.0 || !dug)
            {
                Spawn(id);
                action.ResetState(id);
            }
            else
            {
                Hide(id);
            }
        }
    }

    public void Spawn(int id) => Action(id)?.Spawn();

    public void Hide(int id) => Action(id)?.Hide();

    private TakenokoAction? Action(int id) =>
        id >= 0 && id < takenokoList.Count ? takenokoList[id].GetComponent<TakenokoAction>() : null;
}
