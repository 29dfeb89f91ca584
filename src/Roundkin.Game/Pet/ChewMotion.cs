using System.Numerics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

/// <summary>
/// The pet chews each bite: once a bite has come to rest at its mouth, the body squashes and
/// stretches a few times, then takes back its own scale. Eating switches the pet's idle
/// animation off, so nothing else moves the body meanwhile.
/// </summary>
public sealed class ChewMotion : Component
{
    /// <summary>The bites that come to the mouth (the cucumber and the shrimp). Set on the scene.</summary>
    public SceneObject?[] bites = [];

    /// <summary>The body that chews. Set on the scene.</summary>
    public Transform? body;

    public float seconds = 1.2f;
    public float chews = 4f;
    public float depth = 0.06f;

    private Vector3[] _last = [];
    private bool[] _moving = [];
    private Vector3 _rest;
    private float _left;

    protected override void Start()
    {
        _last = new Vector3[bites.Length];
        _moving = new bool[bites.Length];
        if (body != null) _rest = body.LocalScale;
    }

    protected override void Update()
    {
        for (var i = 0; i < bites.Length; i++)
        {
            if (bites[i] is not { } bite || !bite.ActiveSelf)
            {
                _moving[i] = false;
                continue;
            }
            var at = bite.Transform.LocalPosition;
            var moving = Vector3.DistanceSquared(at, _last[i]) > 1e-8f;
            // A bite that moved and now stands still has reached the mouth.
            if (_moving[i] && !moving) _left = seconds;
            _moving[i] = moving;
            _last[i] = at;
        }
        if (body == null || _left <= 0f) return;
        _left -= Runtime.Clock.DeltaTime;
        if (_left <= 0f)
        {
            body.LocalScale = _rest;
            return;
        }
        var phase = (seconds - _left) / seconds * chews * 2f * MathF.PI;
        var squash = MathF.Sin(phase) * depth;
        body.LocalScale = new Vector3(_rest.X * (1f + squash * 0.5f), _rest.Y * (1f - squash), _rest.Z);
    }
}
