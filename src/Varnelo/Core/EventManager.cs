namespace Varnelo;

/// <summary>
/// The event bus. Listeners subscribe by event class; a broadcast reaches only the listeners of the
/// record's exact class, in subscription order, then the record is recovered and pooled.
/// </summary>
public static class EventManager
{
    // Event class → the combined chain of wrappers. Delegates are immutable, so a listener that adds or
    // removes listeners during delivery changes the chain for the next broadcast, never the running one.
    private static readonly Dictionary<Type, Action<EventData>> Chains = new();
    // Listener (compared by target and method) → the wrapper put into the chain for it.
    private static readonly Dictionary<Delegate, Action<EventData>> Wrappers = new();

    static EventManager()
    {
        World.OnReset(Clear, permanent: true);
    }

    public static void AddListener<T>(Action<T> listener) where T : EventData
    {
        if (listener == null) return;
        if (Wrappers.ContainsKey(listener))
        {
            // Caller error; keeping the first subscription avoids a double delivery that could never be removed.
            Varnelo.Engine.App.Log.Error("EventManager: listener " + listener.Method.Name + " is already subscribed to " + typeof(T).Name);
            return;
        }
        Action<EventData> wrapper = e => listener((T)e);
        Chains.TryGetValue(typeof(T), out var chain);
        SetChain<T>(chain + wrapper);
        Wrappers.Add(listener, wrapper);
    }

    public static void RemoveListener<T>(Action<T> listener) where T : EventData
    {
        if (listener == null || !Wrappers.Remove(listener, out var wrapper)) return;
        if (Chains.TryGetValue(typeof(T), out var chain))
            SetChain<T>(chain - wrapper);
    }

    public static void Broadcast<T>(T data) where T : EventData
    {
        if (data == null) return;
        // Exact-class dispatch: the usual call names the record's own class and takes the cached chain.
        Action<EventData> chain;
        if (data.GetType() == typeof(T)) chain = Chain<T>.value;
        else Chains.TryGetValue(data.GetType(), out chain);
        data.BeforeDelivery();
        try
        {
            chain?.Invoke(data);
        }
        finally
        {
            data.AfterDelivery();
        }
        data.Recover();
        ObjectPool.Instance.PushObject(data);
    }

    // Mirror of Chains[typeof(T)] kept in step by every change, so a broadcast costs no dictionary lookup.
    private static class Chain<T> where T : EventData
    {
        public static Action<EventData> value;
    }

    private static readonly List<Action> ClearMirrors = new();

    private static void SetChain<T>(Action<EventData> chain) where T : EventData
    {
        if (!Chains.ContainsKey(typeof(T))) ClearMirrors.Add(() => Chain<T>.value = null);
        Chains[typeof(T)] = chain;
        Chain<T>.value = chain;
    }

    /// <summary>Number of listeners subscribed to class <typeparamref name="T"/>.</summary>
    public static int ListenerCount<T>() where T : EventData =>
        Chains.TryGetValue(typeof(T), out var chain) && chain != null ? chain.GetInvocationList().Length : 0;

    /// <summary>Forgets every subscription (a fresh world).</summary>
    public static void Clear()
    {
        foreach (var clear in ClearMirrors) clear();
        ClearMirrors.Clear();
        Chains.Clear();
        Wrappers.Clear();
    }
}
