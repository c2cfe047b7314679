/*
 * Checks the step from a handle to its record: Records.Of returns a reference into native memory,
 * and rejects a handle that is neither a record of the current store nor adopted.
 */
using System.Runtime.InteropServices;

namespace Varnelo.Tests.Store;

public sealed unsafe class RecordsTests : IDisposable
{
    private readonly StoreFixture _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_handle_gives_its_record_by_reference_and_only_a_record_of_this_world_is_accepted()
    {
        IntPtr h = _w.Spawn();
        ref var r = ref Records.Of(h);
        r.hp = 41;
        Assert.Equal(41, ((PackPixelData*)h)->hp); // the store's memory, not a copy

        IntPtr handMade = (IntPtr)NativeMemory.AllocZeroed((nuint)sizeof(PackPixelData));
        try
        {
            // The third address lies a whole number of records past h, but only one has been
            // spawned, so alignment alone must not make it valid.
            var bad = new (string why, IntPtr handle)[]
            {
                ("null", IntPtr.Zero),
                ("inside a record", h + 4),
                ("past the records made", h + sizeof(PackPixelData) * 3),
                ("made outside the store", handMade),
            };
            foreach (var (why, handle) in bad)
                Assert.True(Record.Exception(() => { _ = Records.Of(handle).hp; }) is DebugAssertException, why);

            // Adopting does not pass on ownership: the test still frees this block itself, in the
            // finally.
            Records.Adopt(handMade);
            Records.Of(handMade).hp = 7;
            Assert.Equal(7, ((PackPixelData*)handMade)->hp);

            World.Reset(); // the store goes, and with it every adoption
            Assert.False(Records.IsRecord(h));
            Assert.False(Records.IsRecord(handMade));
        }
        finally { NativeMemory.Free((void*)handMade); }
    }
}
