using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tasks;
using Roundkin.Game.Game;

namespace Roundkin.Game.Items;

/// <summary>At each launch, lets a friend visit each of two spots by closeness band and chance.</summary>
public sealed class FriendObjectMgr : Component
{
    public List<SceneObject> listFriend1 = new();
    public List<SceneObject> listFriend2 = new();

    private static readonly float[] ChanceSpot1 = [20f, 30f, 5f];
    private static readonly float[] ChanceSpot2 = [20f, 25f, 35f];

    protected override void Start()
    {
        // The choice reads the closeness the status restores in its own Start; this frame's
        // task phase comes after every Start.
        StartTask(async token =>
        {
            await Runtime.Wait.NextFrame(token);
            if (GameMgr.Instance(Scene).presenter == null)
            {
                Runtime.Log.Info("FriendObjectMgr: the scene has no pet, so no friend visits.");
                return;
            }
            SetFriend1();
            SetFriend2();
        });
    }

    private void SetFriend1() => SetFriend(listFriend1, ChanceSpot1);

    private void SetFriend2() => SetFriend(listFriend2, ChanceSpot2);

    internal static int Band(int closeness) => closeness <= 34 ? 0 : closeness <= 69 ? 1 : 2;

    private void SetFriend(List<SceneObject> list, float[] chances)
    {
        var band = Band(GameMgr.Instance(Scene).GetPresenter().Closeness);
        if (!Probability.DetectFromPercent(Runtime, chances[band])) return;
        if (band < list.Count) list[band].SetActive(true);
        for (var i = 0; i < list.Count; i++)
            if (i != band) list[i].SetActive(false);
    }
}
