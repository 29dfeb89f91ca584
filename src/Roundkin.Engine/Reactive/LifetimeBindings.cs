using System.Collections.Concurrent;
using System.Reflection;

namespace Roundkin.Engine.Reactive;

/// <summary>
/// The subscriptions of one scene bound to an object's lifetime. A subscription that ends on its
/// own (a one-shot timer that fired, a handle stopped by its owner) would otherwise keep its hook
/// on the owner's lifetime until the owner goes; finished ones are swept out as new ones come,
/// so a long-lived object that keeps binding short subscriptions does not grow without end.
/// </summary>
public sealed class LifetimeBindings
{
    private static readonly ConcurrentDictionary<Type, PropertyInfo?> DisposedProbes = new();

    private readonly List<Binding> _bindings = new();
    private int _sweepAt = 64;

    /// <summary>Subscriptions bound and not yet ended.</summary>
    public int Count
    {
        get
        {
            Sweep();
            return _bindings.Count;
        }
    }

    internal void Bind(IDisposable subscription, CancellationToken lifetime)
    {
        if (lifetime.IsCancellationRequested)
        {
            subscription.Dispose();
            return;
        }
        var binding = new Binding(subscription);
        binding.Registration = lifetime.UnsafeRegister(static b => ((Binding)b!).End(), binding);
        _bindings.Add(binding);
        if (_bindings.Count >= _sweepAt)
        {
            Sweep();
            _sweepAt = Math.Max(64, _bindings.Count * 2);
        }
    }

    private void Sweep()
    {
        _bindings.RemoveAll(static b =>
        {
            if (b.Ended) return true;
            if (!HasEnded(b.Subscription)) return false;
            b.Registration.Dispose();
            return true;
        });
    }

    /// <summary>Whether a subscription says it is already disposed (R3's observers and disposables carry IsDisposed).</summary>
    private static bool HasEnded(IDisposable subscription)
    {
        var probe = DisposedProbes.GetOrAdd(subscription.GetType(), static t =>
            t.GetProperty("IsDisposed", BindingFlags.Instance | BindingFlags.Public) is { PropertyType: var p } prop && p == typeof(bool) ? prop : null);
        return probe?.GetValue(subscription) is true;
    }

    private sealed class Binding(IDisposable subscription)
    {
        public IDisposable Subscription { get; } = subscription;
        public CancellationTokenRegistration Registration { get; set; }
        public bool Ended { get; private set; }

        public void End()
        {
            Ended = true;
            Subscription.Dispose();
        }
    }
}
