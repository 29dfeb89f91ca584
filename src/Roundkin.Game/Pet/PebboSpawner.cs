/*
 * Places the pet on scene points chosen by index. SetPosition picks a spawn point and reports
 * whether the pet is free there, which PebboPresenter turns into its starting state. The feeding
 * methods choose an index from the current page or the food count and share PlaceAtFeedPoint,
 * which checks it.
 */
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Game;

namespace Roundkin.Game.Pet;

/// <summary>Holds the garden's spawn and feeding points and puts the pet on them.</summary>
public sealed class PebboSpawner : Component
{
    /// <summary>The first-start point and the sheltered sleeping point, by index.</summary>
    private const int FirstStartPoint = 4;
    private const int SleepPoint = 5;

    public SceneObject[] spawnPoints = [];
    public SceneObject[] feedPoints = [];

    public (bool free, int id) SetPosition(SceneObject obj)
    {
        var id = Runtime.Rng.Range(0, spawnPoints.Length);
        // The first start overrides the random draw, so the pet then begins at point 4.
        if (TimeUtil.Of(Runtime).isInitial) id = FirstStartPoint;
        return SetPosition(obj, id);
    }

    public (bool free, int id) SetPosition(SceneObject obj, int id)
    {
        // The cast turns a negative id into a huge number, so one comparison rejects both ends.
        if ((uint)id >= (uint)spawnPoints.Length)
        {
            // A scene without that point leaves the pet where it stands rather than failing the start.
            Runtime.Log.Error($"PebboSpawner has no spawn point {id} (it has {spawnPoints.Length}).");
            return (true, id);
        }
        var point = spawnPoints[id];
        obj.Transform.Position = point.Transform.Position;
        if (id == SleepPoint)
        {
            // Only the sleeping point lends its own rotation; elsewhere the pet takes the
            // spawner's.
            obj.Transform.EulerAngles = point.Transform.EulerAngles;
            return (false, id);
        }
        obj.Transform.EulerAngles = Transform.EulerAngles;
        // Points 0, 2 and 7 return false, which makes the presenter freeze the pet; 1, 3, 4 and 6
        // leave it idle.
        var free = id is not (0 or 2 or 7);
        return (free, id);
    }

    public void SetKyuriEatingPosition(SceneObject obj) => PlaceAtFeedPoint(obj, GameMgr.Instance(Scene)!.GetUIMgr().GetPageIndex());

    public void SetEbiPosition(SceneObject obj) => PlaceAtFeedPoint(obj, GameMgr.Instance(Scene)!.GetUIMgr().GetPageIndex());

    public void SetFeedingPosition(SceneObject obj)
    {
        var count = GameMgr.Instance(Scene)!.GetFoodMgr().GetFoodCount();
        // One to three foods map to points 0 to 2; other counts draw at random.
        var index = count is >= 1 and <= 3 ? count - 1 : Runtime.Rng.Range(0, feedPoints.Length);
        PlaceAtFeedPoint(obj, index);
    }

    private void PlaceAtFeedPoint(SceneObject obj, int index)
    {
        if ((uint)index >= (uint)feedPoints.Length)
        {
            Runtime.Log.Error($"PebboSpawner has no feeding point {index} (it has {feedPoints.Length}).");
            return;
        }
        obj.Transform.Position = feedPoints[index].Transform.Position;
        obj.Transform.EulerAngles = Transform.EulerAngles;
    }
}
