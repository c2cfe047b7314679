using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Varnelo.Engine.Collections;

/// <summary>
/// Growable array in unmanaged memory. A plain value (pointer, length, capacity) so it can live
/// inside unmanaged records; the owner frees it with <see cref="Dispose"/>. Elements move only when
/// the list grows past its capacity, so code that keeps element addresses reserves capacity first.
/// Default value is "absent" (<see cref="IsCreated"/> false).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct NativeList<T> where T : unmanaged
{
    public T* Ptr;
    public int Length;
    public int Capacity;

    public NativeList(int capacity)
    {
        if (capacity < 1) capacity = 1;
        Ptr = (T*)NativeMemory.AllocZeroed((nuint)capacity, (nuint)sizeof(T));
        Length = 0;
        Capacity = capacity;
    }

    public readonly bool IsCreated => Ptr != null;

    public readonly ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            // Past the length is stale or unallocated memory: silent in a release build, loud in tests.
            Debug.Assert(Ptr != null && (uint)index < (uint)Length, "NativeList index out of range");
            return ref Ptr[index];
        }
    }

    public readonly Span<T> AsSpan() => Ptr == null ? Span<T>.Empty : new Span<T>(Ptr, Length);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(in T value)
    {
        if (Length == Capacity) Grow(Length + 1);
        Ptr[Length++] = value;
    }

    public void AddRange(ReadOnlySpan<T> values)
    {
        if (Length + values.Length > Capacity) Grow(Length + values.Length);
        values.CopyTo(new Span<T>(Ptr + Length, values.Length));
        Length += values.Length;
    }

    /// <summary>Makes room for at least <paramref name="capacity"/> elements (creates the list if absent).</summary>
    public void Reserve(int capacity)
    {
        if (capacity > Capacity) Grow(capacity);
    }

    /// <summary>Sets the length, growing if needed; new elements are zeroed.</summary>
    public void Resize(int length)
    {
        if (length > Capacity) Grow(length);
        if (length > Length) new Span<T>(Ptr + Length, length - Length).Clear();
        Length = length;
    }

    public void Clear() => Length = 0;

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)Length) return;
        int tail = Length - index - 1;
        if (tail > 0) Buffer.MemoryCopy(Ptr + index + 1, Ptr + index, (long)tail * sizeof(T), (long)tail * sizeof(T));
        Length--;
    }

    public void RemoveAtSwapBack(int index)
    {
        if ((uint)index >= (uint)Length) return;
        Ptr[index] = Ptr[Length - 1];
        Length--;
    }

    /// <summary>Replaces the contents with a copy of <paramref name="values"/>, reusing the memory when it fits.</summary>
    public void CopyFrom(ReadOnlySpan<T> values)
    {
        Length = 0;
        AddRange(values);
    }

    private void Grow(int min)
    {
        int cap = Capacity < 4 ? 4 : Capacity * 2;
        if (cap < min) cap = min;
        Ptr = (T*)NativeMemory.Realloc(Ptr, (nuint)cap * (nuint)sizeof(T));
        Capacity = cap;
    }

    public void Dispose()
    {
        if (Ptr != null) NativeMemory.Free(Ptr);
        Ptr = null;
        Length = 0;
        Capacity = 0;
    }
}
