using System.Runtime.InteropServices;

namespace Varnelo.Engine.Instancing;

/// <summary>
/// Memory that lives for one drawn frame (culling outputs). A bump allocator over chunks that are
/// kept between frames, so a steady frame allocates nothing.
/// </summary>
public static unsafe class FrameMemory
{
    private const int ChunkSize = 1 << 16;
    private static IntPtr[] _chunks = new IntPtr[8];
    private static int[] _sizes = new int[8];
    private static int _chunkCount, _current, _offset;

    private static int* _identity;
    private static int _identityLength;

    public static T* Allocate<T>(int count) where T : unmanaged
    {
        if (count <= 0) count = 1;
        long bytes = ((long)count * sizeof(T) + 15) & ~15L;
        if (bytes > int.MaxValue) return null;
        while (true)
        {
            if (_current < _chunkCount && _offset + bytes <= _sizes[_current])
            {
                byte* p = (byte*)_chunks[_current] + _offset;
                _offset += (int)bytes;
                return (T*)p;
            }
            if (_current + 1 < _chunkCount && _sizes[_current + 1] >= bytes) { _current++; _offset = 0; continue; }
            AddChunk((int)Math.Max(ChunkSize, bytes));
        }
    }

    private static void AddChunk(int size)
    {
        if (_chunkCount == _chunks.Length)
        {
            Array.Resize(ref _chunks, _chunks.Length * 2);
            Array.Resize(ref _sizes, _sizes.Length * 2);
        }
        // Insert after the current chunk so the order of reuse stays front to back.
        int at = _chunkCount == 0 ? 0 : _current + 1;
        for (int i = _chunkCount; i > at; i--) { _chunks[i] = _chunks[i - 1]; _sizes[i] = _sizes[i - 1]; }
        _chunks[at] = (IntPtr)NativeMemory.AlignedAlloc((nuint)size, 16);
        _sizes[at] = size;
        _chunkCount++;
        _current = at;
        _offset = 0;
    }

    /// <summary>Starts a new frame: everything handed out before is free again.</summary>
    public static void Reset()
    {
        _current = 0;
        _offset = 0;
    }

    /// <summary>A list 0, 1, …, count − 1 that stays valid for the frame (kept and grown, never rebuilt per frame).</summary>
    public static int* Identity(int count)
    {
        if (count > _identityLength)
        {
            int n = Math.Max(count, _identityLength * 2);
            var p = (int*)NativeMemory.Realloc(_identity, (nuint)n * sizeof(int));
            for (int i = _identityLength; i < n; i++) p[i] = i;
            _identity = p;
            _identityLength = n;
        }
        return _identity;
    }
}
