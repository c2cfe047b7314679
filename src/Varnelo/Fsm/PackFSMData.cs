using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>
/// The handle lists of one behaviour, one per <see cref="StateID"/>. The six lists sit in one
/// unmanaged block so a list's address never changes and can be handed to job kernels as is.
/// </summary>
public sealed unsafe class PackFSMData : IDisposable
{
    public const int StateCount = 6;

    // StateID → list; indexed by the state number, which is 0..5.
    private NativeList<IntPtr>* dicAction;

    /// <summary>Camera position of the current step, set by the behaviour before its states run.</summary>
    public Vector3 camPos;

    public PackFSMData()
    {
        dicAction = (NativeList<IntPtr>*)NativeMemory.AllocZeroed((nuint)StateCount, (nuint)sizeof(NativeList<IntPtr>));
        // Creation order DefaultState, Free, Wander, MoveToTarget, Act, ActIdle; the index is the ID.
        foreach (var id in new[] { StateID.DefaultState, StateID.Free, StateID.Wander, StateID.MoveToTarget, StateID.Act, StateID.ActIdle })
            dicAction[(int)id] = new NativeList<IntPtr>(16);
    }

    public bool IsCreated => dicAction != null;

    public static bool IsValid(StateID id) => (uint)id < StateCount;

    /// <summary>The list of <paramref name="id"/>, or null for a number that names no state (or after dispose).</summary>
    public NativeList<IntPtr>* GetList(StateID id) => dicAction != null && IsValid(id) ? dicAction + (int)id : null;

    /// <summary>Whether <paramref name="id"/> names a live list (false after dispose).</summary>
    public bool Has(StateID id) => dicAction != null && IsValid(id);

    /// <summary>
    /// The list of <paramref name="id"/> by reference, for code that walks or edits it without pointers.
    /// Where <see cref="Has"/> is false the reference is null: it fails loudly in Debug, and any use
    /// throws, as a null list always did.
    /// </summary>
    public ref NativeList<IntPtr> List(StateID id)
    {
        Debug.Assert(Has(id), "no list for this state");
        if (!Has(id)) return ref Unsafe.NullRef<NativeList<IntPtr>>();
        return ref dicAction[(int)id];
    }

    /// <summary>Number of handles in the list of <paramref name="id"/> (0 for an unknown state).</summary>
    public int Count(StateID id)
    {
        var l = GetList(id);
        return l == null ? 0 : l->Length;
    }

    /// <summary>Total number of handles over all six lists.</summary>
    public int TotalCount
    {
        get
        {
            if (dicAction == null) return 0;
            int n = 0;
            for (int i = 0; i < StateCount; i++) n += dicAction[i].Length;
            return n;
        }
    }

    public bool Contains(StateID id, IntPtr handle) => IndexOf(id, handle) >= 0;

    public int IndexOf(StateID id, IntPtr handle)
    {
        var l = GetList(id);
        if (l == null) return -1;
        for (int i = 0; i < l->Length; i++)
            if (l->Ptr[i] == handle) return i;
        return -1;
    }

    public void Dispose()
    {
        if (dicAction == null) return;
        for (int i = 0; i < StateCount; i++) dicAction[i].Dispose();
        NativeMemory.Free(dicAction);
        dicAction = null;
    }
}
