namespace Varnelo;

/// <summary>
/// The named actions that work orders can carry. A saved order names its action by class and
/// method; loading turns that pair back into a callable only through this table, which the
/// behaviours fill with their own operations when they are constructed. Names read from a file
/// therefore can never reach code that no behaviour offered.
/// </summary>
public static class QuestActions
{
    private static readonly Dictionary<(object owner, string methodName), Func<IntPtr, bool>> Table = new();

    /// <summary>The behaviour registered for a behaviour type code: the store's registry (never creating the store).</summary>
    public static Func<int, object> BehaviourOf = DefaultBehaviourOf;

    private static object DefaultBehaviourOf(int type) =>
        PixelContainer.HasInstance ? PixelContainer.Instance.GetEntityByKey(type) : null;

    static QuestActions()
    {
        World.OnReset(Clear, permanent: true);
    }

    /// <summary>Offers <paramref name="action"/> of <paramref name="owner"/> under <paramref name="methodName"/>; a second call replaces the first.</summary>
    public static void Register(object owner, string methodName, Func<IntPtr, bool> action)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        ArgumentNullException.ThrowIfNull(action);
        Table[(owner, methodName)] = action;
    }

    /// <summary>Withdraws every action of a behaviour (when it is disposed).</summary>
    public static void Unregister(object owner)
    {
        List<(object, string)> keys = null;
        foreach (var key in Table.Keys)
            if (ReferenceEquals(key.owner, owner)) (keys ??= new()).Add(key);
        if (keys != null) foreach (var key in keys) Table.Remove(key);
    }

    /// <summary>
    /// The action <paramref name="methodName"/> of the behaviour registered for <paramref name="type"/>,
    /// provided that behaviour is a <paramref name="typeName"/> (its class or one of its bases);
    /// otherwise null. Empty names give null.
    /// </summary>
    public static Func<IntPtr, bool> Resolve(string typeName, string methodName, int type)
    {
        if (string.IsNullOrEmpty(typeName) || string.IsNullOrEmpty(methodName)) return null;
        object behaviour = BehaviourOf?.Invoke(type);
        if (behaviour == null || !IsA(behaviour.GetType(), typeName)) return null;
        return Table.TryGetValue((behaviour, methodName), out var action) ? action : null;
    }

    public static void Clear() => Table.Clear();

    private static bool IsA(Type t, string typeName)
    {
        for (; t != null; t = t.BaseType)
            if (t.Name == typeName) return true;
        return false;
    }
}
