using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tasks;

namespace Roundkin.Game.Ui;

/// <summary>
/// Plays frames on a sprite renderer, each after its own wait; loops, or ends by calling its
/// finished handlers and, when asked, destroying its object.
/// </summary>
public sealed class SpriteAnimation : Component
{
    public delegate void FinishedHandler();

    public Sprite?[] clip = [];

    /// <summary>Entry i is the wait, in seconds, before frame i is shown.</summary>
    public float[] intervals = [];

    public bool isLoop;
    public bool destroyOnFinished;
    public FinishedHandler? onFinished;
    public SpriteRenderer? animTargetImage;

    /// <summary>The index of the next frame to show.</summary>
    public int currentClip;

    /// <summary>Starts the animation when the object first runs; the scene sets it for decorations.</summary>
    public bool playOnStart;

    protected override void Awake()
    {
        if (destroyOnFinished) onFinished += () => SceneObject.Destroy();
    }

    protected override void Start()
    {
        if (playOnStart) StartAnimation();
    }

    public TaskHandle StartAnimation() => StartTask(async token =>
    {
        currentClip = 0;
        if (isLoop && clip.Length == 0)
        {
            // Looping over no frames would spin forever without a single wait.
            Runtime.Log.Error($"SpriteAnimation on '{Name}' loops but has no frames; nothing plays.");
            return;
        }
        while (true)
        {
            if (currentClip < clip.Length) await Runtime.Wait.Seconds(intervals[currentClip], token);
            if (currentClip >= clip.Length)
            {
                if (!isLoop)
                {
                    onFinished?.Invoke();
                    return;
                }
                currentClip = 0;
            }
            if (animTargetImage != null) animTargetImage.Sprite = clip[currentClip];
            currentClip++;
        }
    });
}
