using Roundkin.Engine.Input;

namespace Roundkin.Engine.Hosting;

/// <summary>
/// Runs the frame loop with no window, GPU or sound device, at a fixed frame duration:
/// the same steps as the window (input, script, update, end of frame) minus the drawing.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultFixedDeltaSeconds = 1.0 / 60.0;

    // Tolerates the rounding of a duration that is a whole number of frames (2 s at 1/60).
    private const double Epsilon = 1e-9;

    public HeadlessHost(Runtime runtime, double fixedDeltaSeconds = DefaultFixedDeltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!(fixedDeltaSeconds > 0) || !double.IsFinite(fixedDeltaSeconds))
            throw new ArgumentOutOfRangeException(nameof(fixedDeltaSeconds), fixedDeltaSeconds, "A frame must last more than zero seconds.");
        Runtime = runtime;
        FixedDeltaSeconds = fixedDeltaSeconds;
    }

    public Runtime Runtime { get; }

    public double FixedDeltaSeconds { get; }

    /// <summary>Input replayed into the frames, if any.</summary>
    public ScriptPlayer? Script { get; set; }

    /// <summary>Frames run by this host so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>
    /// One frame: fresh input, the script's commands due now, the update, the end of frame. A test
    /// may set this frame's input in <paramref name="input"/>, as a script command would.
    /// </summary>
    public void Step(Action<InputState>? input = null)
    {
        Runtime.Input.BeginFrame();
        input?.Invoke(Runtime.Input);
        Script?.BeforeFrame(Runtime);
        Runtime.Update(FixedDeltaSeconds);
        Runtime.EndFrame();
        FramesRun++;
    }

    /// <summary>Runs up to <paramref name="frames"/> frames, fewer if the game asks to quit; returns how many ran.</summary>
    public int RunFrames(int frames)
    {
        var ran = 0;
        while (ran < frames && !Runtime.QuitRequested)
        {
            Step();
            ran++;
        }
        return ran;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed (or the game quits).</summary>
    public int RunSeconds(double seconds) => RunFrames(FramesFor(seconds, FixedDeltaSeconds));

    /// <summary>Runs until the script has played every command, at most <paramref name="maxFrames"/> frames.</summary>
    public int RunScript(int maxFrames = int.MaxValue)
    {
        var ran = 0;
        while (ran < maxFrames && !Runtime.QuitRequested && Script is { Finished: false })
        {
            Step();
            ran++;
        }
        return ran;
    }

    /// <summary>How many frames of <paramref name="deltaSeconds"/> make <paramref name="seconds"/> of game time.</summary>
    public static int FramesFor(double seconds, double deltaSeconds)
    {
        if (!(seconds > 0)) return 0;
        var frames = Math.Ceiling(seconds / deltaSeconds - Epsilon);
        return frames >= int.MaxValue ? int.MaxValue : (int)frames;
    }
}
