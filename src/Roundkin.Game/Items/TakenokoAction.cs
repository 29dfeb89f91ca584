/*
 * Switches a bamboo shoot between standing and gone, and plays the dig that a tap starts.
 * TakenokoMgr calls Spawn or Hide at launch from the saved flag and the elapsed time; a tap then
 * runs OnTap, Dig and, when the last tween completes, SaveTakenoko. The dug flag is kept per id,
 * while the dig total is one count for all shoots.
 */
using System.Globalization;
using Roundkin.Engine;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tasks;
using Roundkin.Engine.Tweens;
using Roundkin.Engine.Ui;
using Roundkin.Game.Audio;
using Roundkin.Game.Game;

namespace Roundkin.Game.Items;

/// <summary>
/// One bamboo shoot: standing, gone, or being dug (a dip, then a rise while it fades). A
/// finished dig is saved; every fifth dig of the game adds a shrimp.
/// </summary>
public sealed class TakenokoAction : Component
{
    public SpriteRenderer? _sprite;
    public Image? _image;

    private const string KEY_TAKENOKO = "KEY_TAKENOKO";
    private const string KEY_DIG_TAKENOKO = "KEY_DIG_TAKENOKO";

    public void OnTap(int id)
    {
        // Taps are switched off from the first step of a dig; a shoot that takes none does nothing.
        if (_image is { RaycastTarget: false }) return;
        SoundControl.Instance(Scene).playSE(Const.SE_Tap, false);
        StartTask(token => Dig(id, token));
    }

    public void OnPointer(int id) => OnTap(id);

    /// <summary>
    /// The image stays enabled at alpha 0 so that it can still take taps while only the sprite is
    /// seen.
    /// </summary>
    public void Spawn() => SetAppearance(sprite: true, imageAlpha: 0f, taps: true, opacity: 1f);

    public void Hide() => SetAppearance(sprite: false, imageAlpha: 0f, taps: false, opacity: 0f);

    public void ResetState(int id) => Runtime.Prefs.SetInt(FlagKey(id), 0);

    public bool isDiggedTakenoko(int id) => Runtime.Prefs.GetInt(FlagKey(id), 0) != 0;

    private static string FlagKey(int id) => KEY_DIG_TAKENOKO + id.ToString(CultureInfo.InvariantCulture);

    private OpacityGroup? Group => SceneObject.GetComponentInChildren<OpacityGroup>(includeInactive: true);

    private void SetAppearance(bool sprite, float imageAlpha, bool taps, float opacity)
    {
        if (_sprite != null) _sprite.Enabled = sprite;
        if (_image != null)
        {
            _image.Enabled = true;
            _image.Color = new Color4(1f, 1f, 1f, imageAlpha);
            _image.RaycastTarget = taps;
        }
        if (Group is { } g) g.Alpha = opacity;
    }

    private async Task Dig(int id, CancellationToken token)
    {
        // Taps go off before the first wait, so the image check in OnTap turns a second tap away
        // during the dig.
        SetAppearance(sprite: false, imageAlpha: 1f, taps: false, opacity: 1f);
        await Runtime.Wait.EndOfFrame(token);
        var y0 = Transform.LocalPosition.Y;
        var h = GetComponent<UiRect>()?.Height ?? 0f;
        // A height of 200 dips 20 below y0, then ends 100 above it; without a UiRect, h is 0 and
        // nothing moves.
        Tween.MoveLocalY(SceneObject, y0 - 0.1f * h, 0.2f).SetEase(Ease.Linear).OnComplete(() =>
        {
            Tween.Value(SceneObject, 1f, 0f, 0.3f).SetEase(Ease.Linear).OnUpdate(v =>
            {
                if (Group is { } g) g.Alpha = v;
            });
            // The rise outlasts the 0.3 second fade, and saving waits for its end, so a dig cut
            // short is not recorded.
            Tween.MoveLocalY(SceneObject, y0 + 0.5f * h, 0.7f).SetEase(Ease.Linear).OnComplete(() => SaveTakenoko(id));
        });
    }

    private void SaveTakenoko(int id)
    {
        var prefs = Runtime.Prefs;
        prefs.SetInt(FlagKey(id), 1);
        TimeUtil.Of(Runtime).UpdateSpawnObjTime(id);
        var total = prefs.GetInt(KEY_TAKENOKO, 0) + 1;
        prefs.SetInt(KEY_TAKENOKO, total);
        // A saved total of 4 becomes 5 and earns a shrimp; 5 becomes 6 and does not.
        if (total % 5 == 0)
        {
            var ebi = GameMgr.Instance(Scene).GetEbiMgr();
            ebi.EbiCount = ebi.EbiCount + 1;
        }
    }
}
