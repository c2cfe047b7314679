namespace Varnelo;

/// <summary>
/// Holds one game world's instance of a singleton. The instance is made on first use and its teardown is
/// registered with <see cref="World.Reset"/> at that moment; the reset disposes it (when it is
/// <see cref="IDisposable"/>) and then forgets it, so the next use makes a fresh one.
/// Each instance is disposed exactly once: an owner that disposes it early calls <see cref="Forget"/> from
/// its Dispose, and the reset then leaves it alone. A disposed instance is never handed out again.
/// </summary>
public sealed class WorldSingleton<T> where T : class
{
    private sealed class Slot
    {
        public T Value;
        public bool Disposed;
    }

    private readonly Func<T> _create;
    private readonly Action<T> _ready;
    private readonly Action _afterTeardown;
    private Slot _slot;

    /// <param name="create">Makes the instance.</param>
    /// <param name="ready">Second half of the construction, run once the instance is the world's (it may reach the getter).</param>
    /// <param name="afterTeardown">Runs after each reset's teardown (for example, counters that start over with a new world).</param>
    public WorldSingleton(Func<T> create, Action<T> ready = null, Action afterTeardown = null)
    {
        _create = create ?? throw new ArgumentNullException(nameof(create));
        _ready = ready;
        _afterTeardown = afterTeardown;
    }

    /// <summary>The world's instance, made now when there is none.</summary>
    public T Instance
    {
        get
        {
            var s = _slot;
            return s != null ? s.Value : Make();
        }
    }

    // Apart from the getter: a lambda capturing a local makes its closure where the local is declared,
    // so in the getter every call (the hot path reads these each step) would allocate one.
    private T Make()
    {
        var s = new Slot { Value = _create() };
        _slot = s;
        World.OnReset(() => TearDown(s));
        _ready?.Invoke(s.Value);
        return s.Value;
    }

    /// <summary>True while the world has an instance (asking does not make one).</summary>
    public bool Exists => _slot != null;

    /// <summary>Called from the instance's own Dispose: the world lets go of it and will not dispose it again.</summary>
    public void Forget(T instance)
    {
        var s = _slot;
        if (s == null || !ReferenceEquals(s.Value, instance)) return;
        s.Disposed = true;
        _slot = null;
    }

    private void TearDown(Slot s)
    {
        try
        {
            // Disposed while still the world's, as it always was: its behaviours may ask for it while they go.
            if (!s.Disposed)
            {
                s.Disposed = true;
                (s.Value as IDisposable)?.Dispose();
            }
        }
        finally
        {
            if (ReferenceEquals(_slot, s)) _slot = null;
            _afterTeardown?.Invoke();
        }
    }
}
