/*
 * Measures what the engine's frame loop costs by itself. Setup fills a scene with components and
 * tweens and starts it, and the benchmark then steps that one runtime again and again, so its
 * state carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roundkin.Engine;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tweens;

namespace Roundkin.Bench;

/// <summary>The bare loop: 200 updating components and 50 endless tweens, no game code.</summary>
[MemoryDiagnoser]
public class LoopBenchmarks
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions());
        _runtime.Activate();
        for (var i = 0; i < 200; i++)
        {
            var obj = _runtime.Scene.Create($"Spinner{i}");
            obj.AddComponent<Spinner>();
            if (i < 50) Tween.MoveLocal(obj, new Vector3(i, 1, 0), 0.7f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.PingPong);
        }
        _runtime.StartScene();
        // 120 frames of 1/60 s make 2 s, so each 0.7 s tween has run through two whole legs before
        // anything is measured.
        for (var i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.Input.BeginFrame();
        _runtime.Update(1.0 / 60);
        _runtime.EndFrame();
    }

    private sealed class Spinner : Component
    {
        protected override void Update()
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = e with { Z = e.Z + 1f };
        }
    }
}
