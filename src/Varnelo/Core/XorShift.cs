using System.Runtime.CompilerServices;

namespace Varnelo;

/// <summary>
/// The game's 32-bit xorshift generator (13 left, 17 right, 5 left). Every draw uses the state from
/// before the step, so successive draws use successive states. A value type: copy it and both copies
/// continue the same sequence independently.
/// </summary>
public struct XorShift
{
    public uint state;

    /// <summary>Starts from <paramref name="seed"/> and applies one step, as the clock seeding does.</summary>
    public XorShift(uint seed)
    {
        state = seed;
        Step();
    }

    /// <summary>
    /// Seeds from the low 32 bits of the local time in 100 ns ticks. Generators made within the same
    /// tick start alike; that is how the game has always behaved.
    /// </summary>
    public static XorShift FromClock()
    {
        uint? seed = Varnelo.Engine.App.Application.seed;
        if (seed == null) return new((uint)DateTime.Now.Ticks);
        // A fixed seed (--seed, tests) gives every generator its own stream in creation order, so a
        // seeded world replays exactly; the golden-ratio stride keeps neighbouring streams apart.
        uint n = (uint)Interlocked.Increment(ref _seeded);
        uint s = seed.Value + n * 0x9E3779B9u;
        return new(s == 0 ? 0x9E3779B9u : s);
    }

    private static int _seeded;

    /// <summary>Restarts the seeded streams (a fresh world with the same seed replays the same draws).</summary>
    public static void RestartSeededStreams() => _seeded = 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Step() => state = Advance(state);

    /// <summary>The state after <paramref name="s"/>: the one step every generator of the game takes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Advance(uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s;
    }

    /// <summary>An integer in [0, n) from a draw: (n × draw) >> 32 in 64 bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Below(uint draw, long n) => (int)(n * draw >> 32);

    /// <summary>A fraction in [0, 1) from a draw: its top 23 bits as mantissa of a float in [1, 2), minus 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Fraction(uint draw) => BitConverter.Int32BitsToSingle((int)(0x3F800000u | (draw >> 9))) - 1f;

    /// <summary>Returns the current state and steps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextState()
    {
        uint old = state;
        Step();
        return old;
    }

    /// <summary>An integer in [a, b): a + ((b − a) × s) >> 32 in 64 bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int NextInt(int a, int b) => (int)(a + (((long)b - a) * NextState() >> 32));

    /// <summary>An integer in [0, n).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int NextInt(int n) => Below(NextState(), n);

    /// <summary>+1 when the low bit is set, else −1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int NextSign() => (NextState() & 1) != 0 ? 1 : -1;

    /// <summary>A fraction in [0, 1) (see <see cref="Fraction"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextFloat() => Fraction(NextState());

    /// <summary>A float in [a, b) from one fraction draw.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextFloat(float a, float b) => a + (b - a) * NextFloat();
}
