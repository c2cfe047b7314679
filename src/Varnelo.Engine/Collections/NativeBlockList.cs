using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Varnelo.Engine.Collections;

/// <summary>
/// Unmanaged array that grows by whole blocks, so an element's address never changes once it is
/// handed out. Used for record blocks whose addresses serve as handles.
/// </summary>
public sealed unsafe class NativeBlockList<T> : IDisposable where T : unmanaged
{
    private readonly int _blockSize;
    private readonly List<IntPtr> _blocks = new();
    private int _count;

    public NativeBlockList(int blockSize)
    {
        _blockSize = Math.Max(1, blockSize);
        AddBlock();
    }

    public int Count => _count;
    public int Capacity => _blocks.Count * _blockSize;

    public T* this[int index]
    {
        get
        {
            // Within the blocks made: an element may be read before Add has counted it (Add itself does).
            Debug.Assert((uint)index < (uint)Capacity, "NativeBlockList index out of range");
            return (T*)_blocks[index / _blockSize] + index % _blockSize;
        }
    }

    /// <summary>True when <paramref name="p"/> is the address of an element added so far (not inside one, not past the count).</summary>
    public bool Holds(T* p)
    {
        long blockBytes = (long)_blockSize * sizeof(T);
        for (int b = 0; b < _blocks.Count; b++)
        {
            long offset = (byte*)p - (byte*)_blocks[b];
            if (offset < 0 || offset >= blockBytes) continue;
            return offset % sizeof(T) == 0 && b * (long)_blockSize + offset / sizeof(T) < _count;
        }
        return false;
    }

    /// <summary>Appends a zeroed element and returns its stable address.</summary>
    public T* Add()
    {
        if (_count == Capacity) AddBlock();
        T* p = this[_count++];
        *p = default;
        return p;
    }

    private void AddBlock() =>
        _blocks.Add((IntPtr)NativeMemory.AllocZeroed((nuint)_blockSize, (nuint)sizeof(T)));

    public void Dispose()
    {
        foreach (var b in _blocks) NativeMemory.Free((void*)b);
        _blocks.Clear();
        _count = 0;
    }
}
