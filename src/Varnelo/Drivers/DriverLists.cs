using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>
/// The unmanaged lists of one frame driver, made together when the driver is enabled and freed together
/// when it is disabled, so none can be forgotten or freed twice. Until <see cref="Allocate"/> and after
/// <see cref="Dispose"/> every list is absent: empty, with nothing to free.
/// </summary>
public sealed class DriverLists : IDisposable
{
    /// <summary>The driver's render groups; the first is its main group.</summary>
    public NativeList<int> Groups;
    /// <summary>The bullet type of each group.</summary>
    public NativeList<int> GroupTypes;
    /// <summary>Entities whose pixels move this step.</summary>
    public NativeList<IntPtr> Updating;
    /// <summary>Entities drawn from the main group, in instance order.</summary>
    public NativeList<IntPtr> Rendering;
    /// <summary>Every entity the driver holds, drawn or parked.</summary>
    public NativeList<IntPtr> Entities;
    /// <summary>Entities whose pixels are hit-tested this step.</summary>
    public NativeList<IntPtr> Crashing;
    /// <summary>Sprite-drawn entities, in the order of their scene objects.</summary>
    public NativeList<IntPtr> Sprites;
    // Per-step scratch of the flat item mapping, kept across steps so a step allocates nothing.
    public NativeList<int> Lengths;
    public NativeList<int> Offsets;
    public NativeList<int> SkillIds;
    /// <summary>One byte per attacking pixel of the hit job: which ones strike this step.</summary>
    public NativeList<byte> HitMarks;

    public bool IsAllocated => Updating.IsCreated;

    /// <summary>Makes every list, freeing any made before.</summary>
    public void Allocate()
    {
        Dispose();
        Groups = new NativeList<int>(4);
        GroupTypes = new NativeList<int>(4);
        Updating = new NativeList<IntPtr>(64);
        Rendering = new NativeList<IntPtr>(64);
        Entities = new NativeList<IntPtr>(64);
        Crashing = new NativeList<IntPtr>(64);
        Sprites = new NativeList<IntPtr>(16);
        Lengths = new NativeList<int>(64);
        Offsets = new NativeList<int>(64);
        SkillIds = new NativeList<int>(4);
        HitMarks = new NativeList<byte>(256);
    }

    public void Dispose()
    {
        Groups.Dispose();
        GroupTypes.Dispose();
        Updating.Dispose();
        Rendering.Dispose();
        Entities.Dispose();
        Crashing.Dispose();
        Sprites.Dispose();
        Lengths.Dispose();
        Offsets.Dispose();
        SkillIds.Dispose();
        HitMarks.Dispose();
    }
}
