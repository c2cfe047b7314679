using System.Numerics;
using System.Runtime.CompilerServices;
using Varnelo.Engine.Collections;

namespace Varnelo;

public static unsafe partial class UtilityHelper
{
    public const float BirthRingMin = 300f;
    public const int BirthRingSpread = 100;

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

    /// <summary>⌊draw × n ÷ 2³²⌋ from the shared generator (0 when the bundle has none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int SharedInt(in PackContainerData bundle, long n)
    {
        uint* s = SharedState(bundle);
        return s == null ? 0 : XorShift.Below(SharedDraw(s), n);
    }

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

    /// <summary>Shared draws per scattered pixel: ring angle and ring radius.</summary>
    public const int ScatterDrawsPerPixel = 2;

    // Shared draws per pixel birth: ring angle, ring radius, speed.
    private const int BirthDraws = 3;
    public const int BirthDrawsPerPixel = BirthDraws;

    /// <summary>A random start point on a ring 300 to 399 units around the entity's x, at height 0.</summary>
    public static void GetPos(ref PackContainerData bundle, out Vector3 position, IntPtr handle, int i)
    {
        var draws = new DrawBlock(bundle, 2);
        RingPos(ref draws, out position, (PackPixelData*)handle, i);
    }

    private static void RingPos(ref DrawBlock draws, out Vector3 position, PackPixelData* rec, int i)
    {
        int a = draws.Int(360);
        int r = (int)BirthRingMin + draws.Int(BirthRingSpread);
        (float sin, float cos) = MathF.SinCos(a * Deg2Rad);
        float x = rec == null ? 0f : rec->pos.c0.X;
        position = new Vector3(x + r * cos, r * sin, i / 100f);
    }

    /// <summary>
    /// The birth mode of a template: shader values in the animation vector (y, z) and the instance's
    /// first rotation. Mode 0 fans out around a ring, 1 mirrors quarters, 2 fans over a half circle.
    /// </summary>
    public static void BornRotation(BulletTemp* template, ref Vector4 anim, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        if (template == null) return;
        int d = (int)anim.X;
        int e = (d & 1) != 0 ? -1 : 1;
        float N = template->bulletBaseData.c0.X;
        int mode = (int)template->bulletBorn.c0.X;
        switch (mode)
        {
            case 0:
            {
                anim.Z = e;
                anim.Y = 3;
                float deg = Step(360f, N) * e * (d / 2) + e + 90f + 6.2831855f;
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * Deg2Rad);
                return;
            }
            case 1:
            {
                float b = Step(360f, N) * (d / 4);
                anim.Y = (d & 3) switch { 0 => 90f - b, 1 => b + 90f, 2 => b - 90f, _ => -90f - b };
                anim.Z = e;
                if ((d & 1) != 0) rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
                return;
            }
            case 2:
            {
                int m = d / 2;
                if ((d & 1) != 0) m = -m;
                float b = Step(180f, N) * m;
                anim.Y = b + 90f;
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (90f - b) * Deg2Rad);
                return;
            }
        }
    }

    // A template with no ring count fans nothing out rather than producing infinite angles.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Step(float full, float n) => n == 0 ? 0f : full / n;

    /// <summary>
    /// Creates instance <paramref name="n"/> of <paramref name="group"/> for pixel <paramref name="i"/>
    /// of an entity: invisible (scale 0) on the birth ring, with its temp record filled. The colour is
    /// left as it is; the movement kernel blends it in from the first step.
    /// </summary>
    public static int BornBullets(ref PackContainerData bundle, BulletTemp* template, int group, int n, int i,
        in NativeHashMap<int, PixelData> pixelMaps, IntPtr handle)
    {
        if (handle == IntPtr.Zero || !BRGRendererContainer.ValidGroup(bundle, group)) return n;
        Interlocked.Increment(ref *BRGRendererContainer.VisibleCountPtr(bundle, group));
        var rec = (PackPixelData*)handle;
        Interlocked.Increment(ref rec->curPixelIndex);
        var draws = new DrawBlock(bundle, BirthDraws);
        BornAt(ref bundle, template, group, n, i, PixelMap(pixelMaps, rec->pixelType), rec, ref draws);
        return n;
    }

    /// <summary>
    /// <see cref="BornBullets"/> for pixels [first, first + count) of one entity at instances vis + i:
    /// the visible count and the entity's pixel count are raised once and the run's draws claimed in
    /// one block, instead of three contended atomics and three draws per pixel.
    /// </summary>
    public static void BornBulletsRun(ref PackContainerData bundle, BulletTemp* template, int group, int vis, int first, int count,
        in NativeHashMap<int, PixelData> pixelMaps, IntPtr handle, uint claimed = 0)
    {
        if (handle == IntPtr.Zero || count <= 0 || !BRGRendererContainer.ValidGroup(bundle, group)) return;
        Interlocked.Add(ref *BRGRendererContainer.VisibleCountPtr(bundle, group), count);
        var rec = (PackPixelData*)handle;
        Interlocked.Add(ref rec->curPixelIndex, count);
        PixelData* pm = PixelMap(pixelMaps, rec->pixelType);
        var draws = claimed != 0 ? new DrawBlock(claimed, BirthDraws * first) : new DrawBlock(bundle, BirthDraws * count);
        for (int i = first; i < first + count; i++) BornAt(ref bundle, template, group, vis + i, i, pm, rec, ref draws);
    }

    // One birth once its counts are raised: ring position, rotation, temp record, stored into instance n.
    private static void BornAt(ref PackContainerData bundle, BulletTemp* template, int group, int n, int i, PixelData* pm,
        PackPixelData* rec, ref DrawBlock draws)
    {
        float templateValue = template == null ? 0f : template->bulletBaseData.c1.Y;
        var anim = new Vector4(n, 0, 0, templateValue);
        BornRotation(template, ref anim, out Quaternion rotation);
        RingPos(ref draws, out Vector3 position, rec, i);
        Matrix4x4 m = Matrix4x4.CreateScale(0f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var temp = new Int2x4();
        temp.c0.x = n;
        temp.c3.x = (int)templateValue;
        PixelMapTemp(ref draws, pm, rec, ref temp, i);

        GroupViews g = GroupViews.Of(bundle, group);
        int w = BRGRendererContainer.Wrap(bundle, group, n);
        if (!g.Has(w)) return;
        BRGRendererContainer.SetMatrix(bundle, group, n, m);
        g.animData[w] = anim;
        g.temp[w] = temp;
    }

    /// <summary>Pixel-map part of a birth: pixel index, per-pixel speed, movement code and hit points.</summary>
    public static void DoPixelMap(ref PackContainerData bundle, in NativeHashMap<int, PixelData> pixelMaps, IntPtr handle, ref Int2x4 temp, int i)
    {
        var rec = (PackPixelData*)handle;
        Interlocked.Increment(ref rec->curPixelIndex);
        var draws = new DrawBlock(bundle, 1);
        PixelMapTemp(ref draws, PixelMap(pixelMaps, rec->pixelType), rec, ref temp, i);
    }

    private static void PixelMapTemp(ref DrawBlock draws, PixelData* pm, PackPixelData* rec, ref Int2x4 temp, int i)
    {
        int speed = pm == null ? 0 : pm->speed;
        temp.c0.y = i;
        temp.c1 = new Int2(0, speed + draws.Int(4L * speed));
        temp.c2 = new Int2(rec->moveMethod, 0);
        temp.c3.y = rec->hp;
    }

    /// <summary>Moves instance <paramref name="n"/> to a new start point on the birth ring, keeping rotation and scale.</summary>
    public static int RandomPosBullets(ref PackContainerData bundle, int group, int n, int i, IntPtr handle)
    {
        if (handle == IntPtr.Zero || !BRGRendererContainer.ValidGroup(bundle, group)) return n;
        Matrix4x4 m = BRGRendererContainer.GetMatrix(bundle, group, n);
        GetPos(ref bundle, out Vector3 position, handle, i);
        m.Translation = position;
        BRGRendererContainer.SetMatrix(bundle, group, n, m);
        return n;
    }

    /// <summary>
    /// <see cref="RandomPosBullets"/> for pixels [first, first + count) at instances vis + i, with the
    /// run's ring draws claimed from the shared generator in one block, or taken from the job's
    /// claim (<paramref name="claimed"/>, two draws a pixel) by the pixels' place in it.
    /// </summary>
    public static void RandomPosBulletsRun(ref PackContainerData bundle, int group, int vis, int first, int count, IntPtr handle, uint claimed = 0)
    {
        if (handle == IntPtr.Zero || count <= 0 || !BRGRendererContainer.ValidGroup(bundle, group)) return;
        var rec = (PackPixelData*)handle;
        var draws = claimed != 0 ? new DrawBlock(claimed, ScatterDrawsPerPixel * first) : new DrawBlock(bundle, ScatterDrawsPerPixel * count);
        for (int i = first; i < first + count; i++)
        {
            int n = vis + i;
            Matrix4x4 m = BRGRendererContainer.GetMatrix(bundle, group, n);
            RingPos(ref draws, out Vector3 position, rec, i);
            m.Translation = position;
            BRGRendererContainer.SetMatrix(bundle, group, n, m);
        }
    }

    // ---- Coins ----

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
    {
        LooseStep r = CoinStep(ref bundle, c, out Matrix4x4 m, out Int2x4 temp);
        if (r == LooseStep.Paid) { if (coin != null) Interlocked.Increment(ref *coin); return; }
        if (r != LooseStep.Kept) return;
        int n = BRGRendererContainer.SetMatrixInCrement(bundle, group, m, BRGRendererContainer.VisibleCountPtr(bundle, group));
        StoreCoinTemp(bundle, group, n, temp);
    }

    /// <summary>
    /// <see cref="MoveCoin"/> over entries [first, first + count): survivors are re-added in entry order
    /// through one counter reservation per chunk, and the purse is paid once per run, so worker threads
    /// do not fight over the counters' cache lines.
    /// </summary>
    public static void MoveCoinRun(ref PackContainerData bundle, int group, int first, int count, int* coin)
    {
        Matrix4x4* ms = stackalloc Matrix4x4[LooseChunk];
        Int2x4* temps = stackalloc Int2x4[LooseChunk];
        int paid = 0, end = first + count;
        for (int s = first; s < end; s += LooseChunk)
        {
            int stop = Math.Min(end, s + LooseChunk), kept = 0;
            for (int c = s; c < stop; c++)
            {
                LooseStep r = CoinStep(ref bundle, c, out ms[kept], out temps[kept]);
                if (r == LooseStep.Kept) kept++;
                else if (r == LooseStep.Paid) paid++;
            }
            if (kept == 0) continue;
            int n = BRGRendererContainer.ReserveInstances(kept, BRGRendererContainer.VisibleCountPtr(bundle, group));
            for (int k = 0; k < kept; k++, n++)
            {
                BRGRendererContainer.SetMatrix(bundle, group, n, ms[k]);
                StoreCoinTemp(bundle, group, n, temps[k]);
            }
        }
        if (paid > 0 && coin != null) Interlocked.Add(ref *coin, paid);
    }

    /// <summary>
    /// One step of all <paramref name="count"/> coins of the group on this thread, in place (see
    /// <see cref="StepInPlace{T}"/>); the purse is paid for those that arrive. Sets the visible count.
    /// </summary>
    public static void MoveCoinsInPlace(ref PackContainerData bundle, int group, int count, int* coin)
        => StepInPlace<CoinInPlace>(ref bundle, group, count, coin);

    /// <summary>One step of all <paramref name="count"/> falling pixels of the group on this thread, in place; gathered ones are counted.</summary>
    public static void FallingInPlace(ref PackContainerData bundle, int group, int count, int* collectPixels)
        => StepInPlace<FallingPixelInPlace>(ref bundle, group, count, collectPixels);

    // What a loose instance's step is, for the in-place loop: its arithmetic, and whether its colour and
    // animation vector travel with it (coins all look alike and leave theirs in place).
    private interface IInPlaceStep
    {
        LooseStep Step(in Matrix4x4 m, ref Int2x4 temp, int n, Vector3* camPos, out Matrix4x4 outM);
        bool CarriesLook { get; }
    }

    private struct CoinInPlace : IInPlaceStep
    {
        public LooseStep Step(in Matrix4x4 m, ref Int2x4 temp, int n, Vector3* camPos, out Matrix4x4 outM)
        {
            outM = m;
            return CoinStepOf(ref outM, ref temp);
        }

        public bool CarriesLook => false;
    }

    private struct FallingPixelInPlace : IInPlaceStep
    {
        public LooseStep Step(in Matrix4x4 m, ref Int2x4 temp, int n, Vector3* camPos, out Matrix4x4 outM)
            => FallingStepOf(m, ref temp, n, camPos, out outM);

        public bool CarriesLook => true;
    }

    /// <summary>
    /// The loose step over a whole group on this thread, in place: each survivor moves down to the next
    /// free entry, in entry order, as the collect-and-re-add step leaves them, without copying the group
    /// out and back; one that moved neither in the group nor in the world (lying still) is not
    /// rewritten. Those paid or gathered are added to <paramref name="counter"/>.
    /// </summary>
    private static void StepInPlace<T>(ref PackContainerData bundle, int group, int count, int* counter) where T : struct, IInPlaceStep
    {
        GroupViews g = GroupViews.Of(bundle, group);
        int* vis = BRGRendererContainer.VisibleCountPtr(bundle, group);
        if (g.Length == 0 || vis == null) return;
        count = Math.Min(count, g.Length);
        var step = default(T);
        int kept = 0, paid = 0;
        for (int n = 0; n < count; n++)
        {
            Int2x4 temp = g.temp[n];
            LooseStep r = step.Step(g.matrix[n], ref temp, n, bundle.camPos, out Matrix4x4 m);
            if (r == LooseStep.Paid) { paid++; continue; }
            if (r != LooseStep.Kept) continue;
            if (kept != n && step.CarriesLook)
            {
                g.color[kept] = g.color[n];
                g.animData[kept] = g.animData[n];
            }
            if (kept != n || m != g.matrix[n]) BRGRendererContainer.SetMatrix(bundle, group, kept, m);
            g.temp[kept] = temp;
            kept++;
        }
        *vis = kept;
        if (paid > 0 && counter != null) *counter += paid;
    }

    // Re-adds of the loose-instance runs are buffered this many at a time (4 KB of matrices on the stack).
    private const int LooseChunk = 64;

    /// <summary>What one step did with a coin or falling pixel.</summary>
    public enum LooseStep { Skipped, Gone, Paid, Kept }

    // The coin's new matrix and temp record; the caller re-adds it or pays it into the purse.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static LooseStep CoinStep(ref PackContainerData bundle, int c, out Matrix4x4 m, out Int2x4 temp)
    {
        m = BRGRendererContainer.GetMatrix(bundle, c);
        temp = default;
        PackContainerDataAnim* a = bundle.ContainerDataAnim;
        if (a == null || a->animDataListTempCollectionPtr == null || (uint)c >= (uint)bundle.collectionCount) return LooseStep.Skipped;
        temp = a->animDataListTempCollectionPtr[c];
        return CoinStepOf(ref m, ref temp);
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StoreCoinTemp(in PackContainerData bundle, int group, int n, in Int2x4 temp)
    {
        GroupViews g = GroupViews.Of(bundle, group);
        int w = BRGRendererContainer.Wrap(bundle, group, n);
        if (g.Has(w)) g.temp[w] = temp;
    }

    // ---- Falling pixels ----

    public const int FallingFadeSteps = 150;

    /// <summary>
    /// One step of the falling pixel at entry <paramref name="n"/> of the flat collections: it drops by its
    /// speed to the ground, is gathered when the camera passes over it (flies to x = 0 and counts in
    /// <paramref name="collectPixels"/>), or fades after 150 steps.
    /// </summary>
    public static void Falling(ref PackContainerData bundle, int group, int n, int* collectPixels)
    {
        LooseStep r = FallingStep(ref bundle, n, out Matrix4x4 outM);
        if (r == LooseStep.Paid) { if (collectPixels != null) Interlocked.Increment(ref *collectPixels); return; }
        if (r != LooseStep.Kept) return;
        int dst = BRGRendererContainer.SetMatrixInCrement(bundle, group, outM, BRGRendererContainer.VisibleCountPtr(bundle, group));
        BRGRenderContainerAnim.SetAllData(bundle, group, dst, n);
    }

    /// <summary>
    /// <see cref="Falling"/> over entries [first, first + count): survivors are re-added in entry order
    /// through one counter reservation per chunk, and gathered pixels are counted once per run.
    /// </summary>
    public static void FallingRun(ref PackContainerData bundle, int group, int first, int count, int* collectPixels)
    {
        Matrix4x4* ms = stackalloc Matrix4x4[LooseChunk];
        int* src = stackalloc int[LooseChunk];
        int paid = 0, end = first + count;
        for (int s = first; s < end; s += LooseChunk)
        {
            int stop = Math.Min(end, s + LooseChunk), kept = 0;
            for (int n = s; n < stop; n++)
            {
                LooseStep r = FallingStep(ref bundle, n, out ms[kept]);
                if (r == LooseStep.Kept) src[kept++] = n;
                else if (r == LooseStep.Paid) paid++;
            }
            if (kept == 0) continue;
            int dst = BRGRendererContainer.ReserveInstances(kept, BRGRendererContainer.VisibleCountPtr(bundle, group));
            for (int k = 0; k < kept; k++, dst++)
            {
                BRGRendererContainer.SetMatrix(bundle, group, dst, ms[k]);
                BRGRenderContainerAnim.SetAllData(bundle, group, dst, src[k]);
            }
        }
        if (paid > 0 && collectPixels != null) Interlocked.Add(ref *collectPixels, paid);
    }

    // Steps entry n in place (its temp record) and gives the matrix to re-add it with.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static LooseStep FallingStep(ref PackContainerData bundle, int n, out Matrix4x4 outM)
    {
        outM = default;
        PackContainerDataAnim* a = bundle.ContainerDataAnim;
        if (a == null || a->animDataListTempCollectionPtr == null || (uint)n >= (uint)bundle.collectionCount) return LooseStep.Skipped;
        return FallingStepOf(BRGRendererContainer.GetMatrix(bundle, n), ref a->animDataListTempCollectionPtr[n], n, bundle.camPos, out outM);
    }

    // A falling pixel's step on its matrix and temp record (entry n of its step), wherever they are kept.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static LooseStep FallingStepOf(in Matrix4x4 m, ref Int2x4 temp, int n, Vector3* camPos, out Matrix4x4 outM)
    {
        outM = default;
        float x = m.M41, y = m.M42, z = temp.c0.y / 1000f;

        if (y <= 0 && camPos != null && MathF.Abs(camPos->X - x) < CollectRadius) temp.c1.x = 1;
        if (temp.c1.x >= 1)
        {
            float t = Math.Clamp(n / 1000f + 0.005f, 0f, 1f);
            x += (0f - x) * t;
            if (MathF.Abs(x) < CollectRadius) return LooseStep.Paid;
            z *= 1f - t;
            y += (CollectHeight - y) * t;
        }
        temp.c2.y += 1;
        if (temp.c2.y > FallingFadeSteps && temp.c1.x < 1) return LooseStep.Gone;
        if (temp.c1.x <= 0 && y >= 0) y -= temp.c1.y;

        // Keep the entry's rotation; the scale becomes 2. Most pixels already stand upright at scale 2
        // after their first step, which the normalisation below would give back bit for bit.
        if (m.M11 == 2 && m.M22 == 2 && m.M33 == 2 && m.M12 == 0 && m.M13 == 0 && m.M21 == 0 && m.M23 == 0 && m.M31 == 0 && m.M32 == 0)
        {
            outM = Matrix4x4.Identity;
            outM.M11 = outM.M22 = outM.M33 = 2;
            outM.Translation = new Vector3(x, y, z);
            return LooseStep.Kept;
        }
        Vector3 basisX = new(m.M11, m.M12, m.M13), basisY = new(m.M21, m.M22, m.M23), basisZ = new(m.M31, m.M32, m.M33);
        float lx = basisX.Length(), ly = basisY.Length(), lz = basisZ.Length();
        outM = Matrix4x4.Identity;
        SetRow(ref outM, 0, lx == 0 ? new Vector3(2, 0, 0) : basisX * (2f / lx));
        SetRow(ref outM, 1, ly == 0 ? new Vector3(0, 2, 0) : basisY * (2f / ly));
        SetRow(ref outM, 2, lz == 0 ? new Vector3(0, 0, 2) : basisZ * (2f / lz));
        outM.Translation = new Vector3(x, y, z);
        return LooseStep.Kept;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetRow(ref Matrix4x4 m, int row, Vector3 v)
    {
        switch (row)
        {
            case 0: m.M11 = v.X; m.M12 = v.Y; m.M13 = v.Z; break;
            case 1: m.M21 = v.X; m.M22 = v.Y; m.M23 = v.Z; break;
            default: m.M31 = v.X; m.M32 = v.Y; m.M33 = v.Z; break;
        }
    }
}
