using System.Reflection;

namespace Varnelo;

/// <summary>
/// Reuses event records, spawn requests, work orders and job parameter blocks: one last-in-first-out
/// stack per class. Objects are recovered when popped, and an object already idle is never pushed twice.
/// </summary>
public sealed class ObjectPool
{
    private static readonly WorldSingleton<ObjectPool> Single = new(() => new ObjectPool());

    public static ObjectPool Instance => Single.Instance;

    private readonly Dictionary<Type, Stack> _stacks = new();

    /// <summary>An idle object of class <typeparamref name="T"/>, recovered; a new one when none is idle.</summary>
    public T PopObjectByType<T>() where T : IRecover, new()
    {
        if (StackOf<T>(create: false) is { } s && s.TryPop(out T item))
        {
            item.Recover();
            return item;
        }
        return new T();
    }

    public void PushObjectByType<T>(T value) where T : IRecover, new()
    {
        if (value == null) return;
        StackOf<T>(create: true).Push(value);
    }

    /// <summary>Pushes under the object's run-time class, so a derived event never serves as its base.</summary>
    internal void PushObject<T>(T value) where T : class, IRecover
    {
        if (value == null) return;
        Type t = value.GetType();
        if (t == typeof(T))
        {
            StackOf<T>(create: true).Push(value);
            return;
        }
        if (!_stacks.TryGetValue(t, out var s))
        {
            s = (Stack)Activator.CreateInstance(typeof(Stack<>).MakeGenericType(t));
            _stacks.Add(t, s);
        }
        s.PushBoxed(value);
    }

    // Per-class cache of the stack, so the hot path skips the dictionary. It remembers which pool it
    // belongs to, so a fresh world's pool never sees an old world's stack.
    private static class Slot<T>
    {
        public static ObjectPool owner;
        public static Stack<T> stack;
    }

    private Stack<T> StackOf<T>(bool create)
    {
        if (Slot<T>.owner == this) return Slot<T>.stack;
        if (!_stacks.TryGetValue(typeof(T), out var s))
        {
            if (!create) return null;
            s = new Stack<T>();
            _stacks.Add(typeof(T), s);
        }
        Slot<T>.owner = this;
        Slot<T>.stack = (Stack<T>)s;
        return Slot<T>.stack;
    }

    /// <summary>
    /// One idle object of every pooled class (events, spawn requests...) that has none yet, made while the
    /// realm comes up. A class's first use would otherwise make its object in play, and with it the
    /// runtime's factory for the class and the pool's stack: about 1.3 KB inside a step, as in a lost
    /// night's first defeat.
    /// </summary>
    public void Prime()
    {
        var one = typeof(ObjectPool).GetMethod(nameof(PrimeOne), BindingFlags.NonPublic | BindingFlags.Instance);
        foreach (var t in typeof(IRecover).Assembly.GetTypes())
            if (typeof(IRecover).IsAssignableFrom(t) && t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) != null)
                one.MakeGenericMethod(t).Invoke(this, null);
        // A spawn's entry can spawn in turn (a new rampart's flying swords), so two requests are out at once:
        // with one idle, the first wall rebuilt after a load made the second in its step (320 B).
        Reserve<PackEntityData>(2);
    }

    private void Reserve<T>(int count) where T : class, IRecover, new()
    {
        var taken = new T[count];
        for (int i = 0; i < count; i++) taken[i] = PopObjectByType<T>();
        foreach (var o in taken) PushObjectByType(o);
    }

    private void PrimeOne<T>() where T : class, IRecover, new()
    {
        if (CountOf<T>() == 0) PushObjectByType(PopObjectByType<T>());
    }

    /// <summary>Idle objects of class <typeparamref name="T"/>.</summary>
    public int CountOf<T>() => _stacks.TryGetValue(typeof(T), out var s) ? s.Count : 0;

    private abstract class Stack
    {
        public abstract int Count { get; }
        public abstract void PushBoxed(object value);
    }

    private sealed class Stack<T> : Stack
    {
        private static readonly bool IsReference = !typeof(T).IsValueType;
        // Events carry their own "idle" flag; other classes are checked through an identity set. Both keep
        // the duplicate check O(1) however many objects are idle.
        private static readonly bool IsEvent = typeof(EventData).IsAssignableFrom(typeof(T));
        // Room for the busiest moment of a realm, so handing objects back does not grow the stack mid-game.
        private T[] _items = new T[128];
        private int _count;
        private readonly HashSet<object> _present = IsReference && !IsEvent ? new HashSet<object>(128, ReferenceEqualityComparer.Instance) : null;

        public override int Count => _count;

        public void Push(T value)
        {
            if (IsEvent)
            {
                var e = (EventData)(object)value;
                if (e.pooledIn == this) return;
                e.pooledIn = this;
            }
            // Value types are pooled by copy; identity only means something for references.
            else if (IsReference && !_present.Add(value)) return;
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
            _items[_count++] = value;
        }

        public override void PushBoxed(object value) => Push((T)value);

        public bool TryPop(out T value)
        {
            if (_count == 0) { value = default; return false; }
            value = _items[--_count];
            _items[_count] = default;
            if (IsEvent) ((EventData)(object)value).pooledIn = null;
            else if (IsReference) _present.Remove(value);
            return true;
        }
    }
}
