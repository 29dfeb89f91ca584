namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>
/// A ping-pong delay over the whole mix: each repeat comes <paramref name="Beats"/> later,
/// <paramref name="Feedback"/> times as loud, alternating sides; <paramref name="Mix"/> is the
/// level of the repeats against the dry mix.
/// </summary>
public sealed record Echo(double Beats, double Feedback, double Mix);
