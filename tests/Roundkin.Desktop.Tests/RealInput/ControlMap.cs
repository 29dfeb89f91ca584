using System.Numerics;
using Roundkin.Desktop.Hosting;
using Roundkin.Engine;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Persistence;
using Roundkin.Game.Game;
using Roundkin.Game.SceneContent;
using Roundkin.Game.Ui;

namespace Roundkin.Desktop.Tests.RealInput;

/// <summary>
/// Where the game's controls are on its 540 × 960 screen (from the top-left, y down), read off
/// the same scene built headless, so a test clicks what the player sees wherever the layout puts it.
/// </summary>
internal sealed class ControlMap
{
    private readonly Runtime _runtime;

    public ControlMap(Action<IPreferenceStore> seed)
    {
        var prefs = new InMemoryPreferenceStore();
        seed(prefs);
        _runtime = new Runtime(new RuntimeOptions { Prefs = prefs, AssetRoot = StartedGame.AssetRoot, Random = new Random(1) });
        _runtime.Activate();
        MainScene.Build(_runtime, new GameLaunchOptions());
        _runtime.StartScene();
        Run(0.5);
    }

    /// <summary>Opens something (a dialog) and lets its animation end.</summary>
    public ControlMap Open(Action<UIManager> open)
    {
        open(GameMgr.Instance(_runtime.Scene)!.GetUIMgr());
        Run(1.0);
        return this;
    }

    public Vector2 this[string name]
    {
        get
        {
            var centre = ScriptPlayer.ObjectCentre(_runtime, name) ?? throw new InvalidOperationException($"'{name}' is not on the screen.");
            return ScriptPlayer.ToInputPosition(centre);
        }
    }

    private void Run(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 1.0 / 60)
        {
            _runtime.Input.BeginFrame();
            _runtime.Update(1.0 / 60);
            _runtime.EndFrame();
        }
    }
}
