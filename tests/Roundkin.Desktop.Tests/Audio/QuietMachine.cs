namespace Roundkin.Desktop.Tests.Audio;

/// <summary>
/// Tests that line the game's real sound output up with its game time. They run on their own,
/// after the parallel tests, so a machine busy with other games does not push the two apart.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietMachine
{
    public const string Name = "Sound output, on a quiet machine";
}
