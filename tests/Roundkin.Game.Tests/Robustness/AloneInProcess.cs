namespace Roundkin.Game.Tests.Robustness;

/// <summary>
/// Tests that weigh the process's managed heap. They run on their own, after the parallel tests,
/// so what other tests allocate at the same moment is not counted as this test's growth.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneInProcess
{
    public const string Name = "Heap measured, alone in the process";
}
