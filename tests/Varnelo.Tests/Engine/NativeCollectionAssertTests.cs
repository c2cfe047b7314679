using Varnelo.Engine.Collections;

namespace Varnelo.Tests.Engine;

/// <summary>Reading past a native list is silent memory in a release build; in tests it must fail loudly.</summary>
public sealed unsafe class NativeCollectionAssertTests
{
    [Fact]
    public void An_index_past_the_length_fails_in_a_debug_build()
    {
        var list = new NativeList<int>(8);
        try
        {
            list.Add(1);
            Assert.Equal(1, list[0]);
#if DEBUG
            Assert.Throws<DebugAssertException>(() => list[1]);
            Assert.Throws<DebugAssertException>(() => list[-1]);
#endif
        }
        finally
        {
            list.Dispose();
        }
    }

    [Fact]
    public void A_block_list_index_past_its_blocks_fails_in_a_debug_build()
    {
        using var blocks = new NativeBlockList<long>(4);
        *blocks.Add() = 7;
        Assert.Equal(7, *blocks[0]);
#if DEBUG
        Assert.Throws<DebugAssertException>(() => (IntPtr)blocks[4]);
#endif
    }
}
