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

    // Where the friend stands between shakes. A tap during a shake starts a new one from here,
    // not from wherever the running one had moved it, so quick taps never walk it off its spot.
    private Vector3 _home;
    private TaskHandle? _shake;

    public void OnTap()
    {
        SoundControl.Instance(Scene).playSE(Const.SE_Tap, false);
        Shake((home, token) => DoShake(SceneObject, home, 0.1f, 0.1f, token));
        GiveShrimp();
    }

    /// <summary>The shy friend: one tap, then it fades away for the rest of the run.</summary>
    public void OnTapDappi()
    {
        var image = SceneObject.GetComponentInChildren<Image>(includeInactive: true);
        if (image is { RaycastTarget: false }) return;
        SoundControl.Instance(Scene).playSE(Const.SE_Tap, false);
        if (image != null) image.RaycastTarget = false;
        Shake((home, token) => DoShake2(SceneObject, home, 0.1f, 0.1f, token));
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

    private void Shake(Func<Vector3, CancellationToken, Task> shake)
    {
        if (_shake is { IsRunning: true }) _shake.Stop();
        else _home = Transform.LocalPosition;
        var home = _home;
        _shake = StartTask(token => shake(home, token));
    }

    private async Task DoShake(SceneObject obj, Vector3 p, float duration, float magnitude, CancellationToken token)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            obj.Transform.LocalPosition = new Vector3(p.X + Runtime.Rng.Range(-1f, 1f) * magnitude, p.Y + Runtime.Rng.Range(-1f, 1f) * magnitude, p.Z);
            elapsed += Runtime.Clock.DeltaTime;
            await Runtime.Wait.NextFrame(token);
        }
        obj.Transform.LocalPosition = p;
    }

    private async Task DoShake2(SceneObject obj, Vector3 home, float duration, float magnitude, CancellationToken token)
    {
        if (obj.GetComponent<SpriteRenderer>() is { } renderer)
        {
            var c = renderer.Color;
            Tween.Value(obj, 1f, 0f, 2f).SetEase(Ease.Linear).OnUpdate(v => renderer.Color = c with { A = v });
        }
        await DoShake(obj, home, duration, magnitude, token);
    }
}
