using System.Runtime.CompilerServices;

namespace Varnelo;

// Draws from the generator a job shares: atomic single draws, blocks claimed at once, and jumps ahead so
// a job's items can take their draws by their place in it whatever order the workers run them in.
public static unsafe partial class UtilityHelper
{
    /// <summary>
    /// One draw of a generator shared by all items of a job: read, step and write as one atomic
    /// exchange. Returns the state before the step, like every draw of the game's generators.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint SharedDraw(uint* state)
    {
        while (true)
        {
            uint old = Volatile.Read(ref *state);
            if (Interlocked.CompareExchange(ref *state, XorShift.Advance(old), old) == old) return old;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint* SharedState(in PackContainerData bundle) => bundle.ranPtr == null ? null : &bundle.ranPtr[0].state;

    /// <summary>
    /// <paramref name="count"/> consecutive draws of the shared generator taken with one atomic
    /// exchange; returns the first (the state before them). Drawn one by one on one thread, the
    /// generator gives the same values in the same order.
    /// </summary>
    public static uint SharedDraws(uint* state, int count)
    {
        while (true)
        {
            uint old = Volatile.Read(ref *state), x = old;
            for (int k = 0; k < count; k++) x = XorShift.Advance(x);
            if (Interlocked.CompareExchange(ref *state, x, old) == old) return old;
        }
    }

    /// <summary>
    /// Claims the draws of a whole birth job on the main thread, before it starts: the job's items
    /// then take their draws by their place in it (<see cref="JumpDraws"/>), so which pixel gets
    /// which draw no longer depends on which worker ran first. Returns the first, or 0 with no generator.
    /// </summary>
    public static uint ClaimDraws(in PackContainerData bundle, int count)
    {
        uint* s = SharedState(bundle);
        return s == null || count <= 0 ? 0 : SharedDraws(s, count);
    }

    // Powers M^(2^t) of the generator's step as 32 x 32 bit matrices over GF(2) (column j = step of bit j):
    // the step is linear in the bits, so k steps are at most 32 matrix products away.
    private static readonly uint[] StepPowers = BuildStepPowers();

    private static uint[] BuildStepPowers()
    {
        var powers = new uint[32 * 32];
        for (int j = 0; j < 32; j++) powers[j] = XorShift.Advance(1u << j);
        for (int t = 1; t < 32; t++)
            for (int j = 0; j < 32; j++) powers[t * 32 + j] = Apply(powers, t - 1, powers[(t - 1) * 32 + j]);
        return powers;
    }

    private static uint Apply(uint[] powers, int t, uint s)
    {
        uint r = 0;
        for (int j = 0; s != 0; j++, s >>= 1)
            if ((s & 1) != 0) r ^= powers[t * 32 + j];
        return r;
    }

    /// <summary>The generator state <paramref name="k"/> steps after <paramref name="s"/>.</summary>
    public static uint JumpDraws(uint s, int k)
    {
        for (int t = 0; k != 0 && s != 0; t++, k >>= 1)
            if ((k & 1) != 0) s = Apply(StepPowers, t, s);
        return s;
    }

    /// <summary>A block of shared draws claimed at once and handed out in order (all 0 when the bundle has no generator).</summary>
    private struct DrawBlock
    {
        private uint _next;
        private readonly bool _live;

        public DrawBlock(in PackContainerData bundle, int count)
        {
            uint* s = SharedState(bundle);
            _live = s != null && count > 0;
            _next = _live ? SharedDraws(s, count) : 0;
        }

        /// <summary>Draws <paramref name="skip"/> steps into a block claimed beforehand at <paramref name="first"/>.</summary>
        public DrawBlock(uint first, int skip)
        {
            _live = first != 0;
            _next = _live ? JumpDraws(first, skip) : 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Int(long n)
        {
            if (!_live) return 0;
            uint d = _next;
            _next = XorShift.Advance(d);
            return XorShift.Below(d, n);
        }
    }
}
