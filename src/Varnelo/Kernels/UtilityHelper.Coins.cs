using System.Numerics;
using System.Runtime.CompilerServices;

namespace Varnelo;

// Coins: born resting near where they were dropped, then flown to the purse and paid into it.
public static unsafe partial class UtilityHelper
{
    public const float CoinRestHeight = 7.5f;
    public const int CoinRestSteps = 100;
    public const float CollectHeight = 150f;
    public const float CollectRadius = 5f;
    public const float CoinFlightSteps = 5000f;

    /// <summary>Creates coin instance <paramref name="n"/> at a random x within ±distance of posX, resting.</summary>
    public static void BornCoin(ref PackContainerData bundle, int group, int n, float posX, float distance)
    {
        if (!BRGRendererContainer.ValidGroup(bundle, group)) return;
        uint* s = SharedState(bundle);
        CoinAt(ref bundle, group, n, posX, distance, s == null ? 0f : XorShift.Fraction(SharedDraw(s)));
    }

    /// <summary>
    /// Coins [first, first + count) of a birth at instances vis + i, each taking its draw from the job's
    /// claim (<paramref name="claimed"/>, one a coin) by its place in the birth.
    /// </summary>
    public static void BornCoinRun(ref PackContainerData bundle, int group, int vis, int first, int count, float posX, float distance, uint claimed)
    {
        if (count <= 0 || !BRGRendererContainer.ValidGroup(bundle, group)) return;
        uint d = JumpDraws(claimed, first);
        for (int i = first; i < first + count; i++)
        {
            CoinAt(ref bundle, group, vis + i, posX, distance, XorShift.Fraction(d));
            d = XorShift.Advance(d);
        }
    }

    private static void CoinAt(ref PackContainerData bundle, int group, int n, float posX, float distance, float r)
    {
        Interlocked.Increment(ref *BRGRendererContainer.VisibleCountPtr(bundle, group));
        float x = posX - distance + 2f * distance * r;
        var m = Matrix4x4.CreateTranslation(x, CoinRestHeight, n / 10f);
        var temp = new Int2x4();
        temp.c0.x = n;
        temp.c3.y = CoinRestSteps;
        GroupViews g = GroupViews.Of(bundle, group);
        int w = BRGRendererContainer.Wrap(bundle, group, n);
        if (!g.Has(w)) return;
        g.temp[w] = temp;
        BRGRendererContainer.SetMatrix(bundle, group, n, m);
    }

    /// <summary>
    /// One step of the coin at entry <paramref name="c"/> of the flat collections: it rests, then flies
    /// toward (0, 150) ever faster and is paid into the purse within 5 units of x = 0; otherwise it is
    /// re-added to the group.
    /// </summary>
    public static void MoveCoin(ref PackContainerData bundle, int group, int c, Grid* grid, int* coin, Vector2 vMid)
        => LooseOne<CoinKind>(ref bundle, group, c, coin);

    /// <summary>
    /// <see cref="MoveCoin"/> over entries [first, first + count): survivors are re-added in entry order
    /// through one counter reservation per chunk, and the purse is paid once per run.
    /// </summary>
    public static void MoveCoinRun(ref PackContainerData bundle, int group, int first, int count, int* coin)
        => LooseRun<CoinKind>(ref bundle, group, first, count, coin);

    /// <summary>
    /// One step of all <paramref name="count"/> coins of the group on this thread, in place (see
    /// <see cref="LooseInPlace{T}"/>); the purse is paid for those that arrive. Sets the visible count.
    /// </summary>
    public static void MoveCoinsInPlace(ref PackContainerData bundle, int group, int count, int* coin)
        => LooseInPlace<CoinKind>(ref bundle, group, count, coin);

    private struct CoinKind : ILooseKind
    {
        // The coin's new matrix and temp record; the caller re-adds it or pays it into the purse.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public LooseStep StepAt(ref PackContainerData bundle, int c, out Matrix4x4 m, ref Int2x4 temp)
        {
            m = BRGRendererContainer.GetMatrix(bundle, c);
            Int2x4* t = LooseTemp(bundle, c);
            if (t == null) return LooseStep.Skipped;
            temp = *t;
            return CoinStepOf(ref m, ref temp);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Store(in PackContainerData bundle, int group, int n, int c, in Int2x4 temp)
        {
            GroupViews g = GroupViews.Of(bundle, group);
            int w = BRGRendererContainer.Wrap(bundle, group, n);
            if (g.Has(w)) g.temp[w] = temp;
        }

        public LooseStep Step(in Matrix4x4 m, ref Int2x4 temp, int n, Vector3* camPos, out Matrix4x4 outM)
        {
            outM = m;
            return CoinStepOf(ref outM, ref temp);
        }

        public bool CarriesLook => false;
    }

    // A coin's step on its matrix and temp record, wherever they are kept.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static LooseStep CoinStepOf(ref Matrix4x4 m, ref Int2x4 temp)
    {
        Vector3 p = m.Translation;
        temp.c3.y -= 1;
        if (temp.c3.y < 0)
        {
            temp.c0.y += 1;
            float t = Math.Clamp(temp.c0.y / CoinFlightSteps, 0f, 1f);
            p.X += (0f - p.X) * t;
            if (MathF.Abs(p.X) < CollectRadius) return LooseStep.Paid;
            p.Z *= 1f - t;
            p.Y += (CollectHeight - p.Y) * t;
        }
        m.Translation = p;
        return LooseStep.Kept;
    }
}
