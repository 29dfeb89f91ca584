using BenchmarkDotNet.Attributes;

namespace Roundkin.Bench;

/// <summary>One steady frame of the game's own scene, and bringing that scene up from nothing.</summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    private HeadlessGame _game = null!;

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void StartGame()
    {
        _game = new HeadlessGame();
        // Past the start-up work: first frames, the launch's fades and the first minute's timers.
        for (var i = 0; i < 60 * 70; i++) _game.Frame();
    }

    [Benchmark]
    public void SteadyFrame() => _game.Frame();

    [Benchmark]
    public int StartUp()
    {
        var game = new HeadlessGame();
        game.Frame();
        return game.Runtime.Scene.ComponentCount;
    }
}
