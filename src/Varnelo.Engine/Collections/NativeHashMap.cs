/*
 * Stores key/value pairs in one zeroed unmanaged block of slots, where a zero state means empty.
 * Lookups, additions and removals all go through Find, which walks from the key's hashed slot
 * until it meets the key or an empty slot. TryAdd and Set call Insert only after Find has missed,
 * and Insert may call Rehash, which fills a new block through Insert again. The default value
 * works as an empty map and allocates on its first insertion; the owner ends with Dispose.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Varnelo.Engine.Collections;

/// <summary>
/// Open-addressing hash map in unmanaged memory (linear probing, tombstones). Safe for concurrent
/// readers while nobody writes; jobs read it, only the main thread writes. Entries are iterated in
/// slot order. Values do not move until the map grows.
/// </summary>
public unsafe struct NativeHashMap<TKey, TValue> where TKey : unmanaged, IEquatable<TKey> where TValue : unmanaged
{
    internal struct Slot
    {
        public TKey Key;
        public TValue Value;
        public byte State; // 0 empty, 1 full, 2 deleted
    }

    private Slot* _slots;
    private int _capacity; // power of two
    private int _count;
    private int _used; // full + deleted

    public NativeHashMap(int capacity)
    {
        // Picks a power of two, at least 8 and at least twice the request, so slot masks work: 4
        // gives 8, 5 gives 16.
        int cap = 8;
        while (cap < capacity * 2) cap <<= 1;
        _slots = (Slot*)NativeMemory.AllocZeroed((nuint)cap, (nuint)sizeof(Slot));
        _capacity = cap;
        _count = 0;
        _used = 0;
    }

    public readonly bool IsCreated => _slots != null;
    public readonly int Count => _count;
    public readonly int SlotCount => _capacity;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Hash(TKey key)
    {
        uint h = (uint)key.GetHashCode();
        // The mask keeps only the low bits, so the high bits are mixed down into them first.
        h ^= h >> 16; h *= 0x7feb352d; h ^= h >> 15; h *= 0x846ca68b; h ^= h >> 16;
        return h;
    }

    private readonly int Find(TKey key)
    {
        if (_slots == null) return -1;
        int mask = _capacity - 1;
        int i = (int)(Hash(key) & (uint)mask);
        for (int n = 0; n < _capacity; n++, i = (i + 1) & mask)
        {
            ref Slot s = ref _slots[i];
            if (s.State == 0) return -1;
            // A deleted slot is stepped over, since the key may have been placed beyond it.
            if (s.State == 1 && s.Key.Equals(key)) return i;
        }
        return -1;
    }

    public readonly bool ContainsKey(TKey key) => Find(key) >= 0;

    public readonly bool TryGetValue(TKey key, out TValue value)
    {
        int i = Find(key);
        if (i < 0) { value = default; return false; }
        value = _slots[i].Value;
        return true;
    }

    /// <summary>Address of the stored value, or null. Valid until the next insertion that grows the map.</summary>
    public readonly TValue* GetValuePtr(TKey key)
    {
        int i = Find(key);
        return i < 0 ? null : &_slots[i].Value;
    }

    /// <summary>Adds the pair; returns false (and changes nothing) if the key is present.</summary>
    public bool TryAdd(TKey key, TValue value)
    {
        if (Find(key) >= 0) return false;
        Insert(key, value);
        return true;
    }

    /// <summary>Adds or replaces.</summary>
    public void Set(TKey key, TValue value)
    {
        int i = Find(key);
        if (i >= 0) { _slots[i].Value = value; return; }
        Insert(key, value);
    }

    /// <summary>
    /// The key must be absent: this takes the first slot that is not full and checks no keys.
    /// </summary>
    private void Insert(TKey key, TValue value)
    {
        if (_slots == null) this = new NativeHashMap<TKey, TValue>(8);
        // Deleted slots count towards the three-quarter limit because they lengthen probes too. At
        // capacity 16 with 12 used, 12 live entries double it to 32, while 3 live ones rehash at
        // 16 just to drop the deleted slots. Either way values move, so pointers to them go stale.
        if ((_used + 1) * 4 > _capacity * 3) Rehash(_count * 2 + 2 > _capacity / 2 ? _capacity * 2 : _capacity);
        int mask = _capacity - 1;
        int i = (int)(Hash(key) & (uint)mask);
        while (_slots[i].State == 1) i = (i + 1) & mask;
        // A reused deleted slot is already in _used.
        if (_slots[i].State == 0) _used++;
        _slots[i].Key = key;
        _slots[i].Value = value;
        _slots[i].State = 1;
        _count++;
    }

    public bool Remove(TKey key)
    {
        int i = Find(key);
        if (i < 0) return false;
        // Marking it empty would cut the probe path to keys placed after it; _used stays as it is.
        _slots[i].State = 2;
        _slots[i].Value = default;
        _count--;
        return true;
    }

    public void Clear()
    {
        if (_slots != null) new Span<Slot>(_slots, _capacity).Clear();
        _count = 0;
        _used = 0;
    }

    private void Rehash(int newCap)
    {
        Slot* old = _slots;
        int oldCap = _capacity;
        _slots = (Slot*)NativeMemory.AllocZeroed((nuint)newCap, (nuint)sizeof(Slot));
        _capacity = newCap;
        // Insert counts each entry again, so both counters restart at zero.
        _count = 0;
        _used = 0;
        for (int i = 0; i < oldCap; i++)
            if (old[i].State == 1) Insert(old[i].Key, old[i].Value);
        NativeMemory.Free(old);
    }

    /// <summary>Slot-order iteration: returns false for empty slots. Use with <see cref="SlotCount"/>.</summary>
    public readonly bool TryGetSlot(int slot, out TKey key, out TValue value)
    {
        // The caller keeps slot between 0 and SlotCount - 1.
        ref Slot s = ref _slots[slot];
        if (s.State != 1) { key = default; value = default; return false; }
        key = s.Key;
        value = s.Value;
        return true;
    }

    public readonly Enumerator GetEnumerator() => new(_slots, _capacity);

    public struct Enumerator
    {
        private readonly Slot* _slots;
        private readonly int _cap;
        private int _i;
        /// <summary>
        /// Starts before slot 0, so MoveNext comes before Current. The pointer is taken once, so
        /// don't insert or dispose while iterating.
        /// </summary>
        internal Enumerator(Slot* slots, int cap) { _slots = slots; _cap = cap; _i = -1; }
        public bool MoveNext()
        {
            while (++_i < _cap) if (_slots[_i].State == 1) return true;
            return false;
        }
        public readonly KeyValuePair<TKey, TValue> Current => new(_slots[_i].Key, _slots[_i].Value);
    }

    public void Dispose()
    {
        if (_slots != null) NativeMemory.Free(_slots);
        // Back to the default state: lookups miss, and a second Dispose on this value does
        // nothing.
        _slots = null;
        _capacity = 0;
        _count = 0;
        _used = 0;
    }
}
