using System.Numerics;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tasks;
using Roundkin.Engine.Timing;
using Roundkin.Engine.Tweens;
using Roundkin.Engine.Ui;
using Roundkin.Game.Audio;
using Roundkin.Game.Game;

namespace Roundkin.Game.Items;

/// <summary>A visiting friend: shakes when tapped, and its first tap of the run gives a shrimp.</summary>
public sealed class FriendAction : Component
{
    public int itemCount = 1;

    public void OnTap()
    {
        SoundControl.Instance(Scene).playSE(Const.SE_Tap, false);
        StartTask(token => DoShake(SceneObject, 0.1f, 0.1f, token));
        GiveShrimp();
    }

    /// <summary>The shy friend: one tap, then it fades away for the rest of the run.</summary>
    public void OnTapDappi()
    {
        var image = SceneObject.GetComponentInChildren<Image>(includeInactive: true);
        if (image is { RaycastTarget: false }) return;
        SoundControl.Instance(Scene).playSE(Const.SE_Tap, false);
        if (image != null) image.RaycastTarget = false;
        StartTask(token => DoShake2(SceneObject, 0.1f, 0.1f, token));
        Runtime.Log.Debug(SceneObject.Name);
        GiveShrimp();
    }

    private void GiveShrimp()
    {
        if (itemCount < 1) return;
        itemCount--;
        var ui = GameMgr.Instance(Scene).GetUIMgr();
        ui.SE_Pebbo();
        var ebi = GameMgr.Instance(Scene).GetEbiMgr();
        ebi.EbiCount = ebi.EbiCount + 1;
        ui.ShinyHeart();
    }

    private async Task DoShake(SceneObject obj, float duration, float magnitude, CancellationToken token)
    {
        var p = obj.Transform.LocalPosition;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            obj.Transform.LocalPosition = new Vector3(p.X + Runtime.Rng.Range(-1f, 1f) * magnitude, p.Y + Runtime.Rng.Range(-1f, 1f) * magnitude, p.Z);
            elapsed += Runtime.Clock.DeltaTime;
            await Runtime.Wait.NextFrame(token);
        }
        obj.Transform.LocalPosition = p;
    }

    private async Task DoShake2(SceneObject obj, float duration, float magnitude, CancellationToken token)
    {
        if (obj.GetComponent<SpriteRenderer>() is { } renderer)
        {
            var c = renderer.Color;
            Tween.Value(obj, 1f, 0f, 2f).SetEase(Ease.Linear).OnUpdate(v => renderer.Color = c with { A = v });
        }
        await DoShake(obj, duration, magnitude, token);
    }
}
