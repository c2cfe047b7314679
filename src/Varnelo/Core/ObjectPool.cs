namespace Varnelo;

/// <summary>
/// Reuses event records, spawn requests, work orders and job parameter blocks: one last-in-first-out
/// stack per class. Objects are recovered when popped, and an object already idle is never pushed twice.
/// </summary>
public sealed class ObjectPool
{
    private static ObjectPool _instance;

    public static ObjectPool Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new ObjectPool();
                World.OnReset(() => _instance = null);
            }
            return _instance;
        }
    }

    private readonly Dictionary<Type, Stack> _stacks = new();

    /// <summary>An idle object of class <typeparamref name="T"/>, recovered; a new one when none is idle.</summary>
    public T PopObjectByType<T>() where T : IRecover, new()
    {
        if (_stacks.TryGetValue(typeof(T), out var s) && ((Stack<T>)s).TryPop(out T item))
        {
            item.Recover();
            return item;
        }
        return new T();
    }

    public void PushObjectByType<T>(T value) where T : IRecover, new()
    {
        if (value == null) return;
        if (!_stacks.TryGetValue(typeof(T), out var s))
        {
            s = new Stack<T>();
            _stacks.Add(typeof(T), s);
        }
        ((Stack<T>)s).Push(value);
    }

    /// <summary>Pushes under the object's run-time class, so a derived event never serves as its base.</summary>
    internal void PushObject(IRecover value)
    {
        if (value == null) return;
        Type t = value.GetType();
        if (!_stacks.TryGetValue(t, out var s))
        {
            s = (Stack)Activator.CreateInstance(typeof(Stack<>).MakeGenericType(t));
            _stacks.Add(t, s);
        }
        s.PushBoxed(value);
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
        private T[] _items = new T[16];
        private int _count;
        // Identity set so the duplicate check stays O(1) however many objects are idle.
        private readonly HashSet<object> _present = IsReference ? new HashSet<object>(ReferenceEqualityComparer.Instance) : null;

        public override int Count => _count;

        public void Push(T value)
        {
            // Value types are pooled by copy; identity only means something for references.
            if (IsReference && !_present.Add(value)) return;
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
            _items[_count++] = value;
        }

        public override void PushBoxed(object value) => Push((T)value);

        public bool TryPop(out T value)
        {
            if (_count == 0) { value = default; return false; }
            value = _items[--_count];
            _items[_count] = default;
            if (IsReference) _present.Remove(value);
            return true;
        }
    }
}
