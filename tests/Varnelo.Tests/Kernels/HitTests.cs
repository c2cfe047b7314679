/*
 * Checks CheckHit, the job in which each attacker pixel looks up its grid cell and strikes the
 * targets listed there. Scene builds the setting: targets are entered into the Enemy grid, shots
 * are only handed to the job, and Hit flattens their pixels into one run of items. An entity keeps
 * three things in step: map gives the slot of a cell or −1, PosKeyValueDatas gives the cell of a
 * slot, and instance visIndex + slot holds its picture data. Losing a pixel moves the last live
 * slot into the gap, so many tests end by comparing the three.
 */
using System.Numerics;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Jobs;

namespace Varnelo.Tests.Kernels;

public unsafe class HitTests
{
    private const int Target = 10, Shot = 20;

    /// <summary>A target category grid, a falling group, an attacker group and a target group.</summary>
    private sealed class Scene : IDisposable
    {
        public readonly KernelWorld W = new();
        public readonly int Falling, Attackers, Targets;
        public readonly Grid* Grid;

        public Scene(int targetWidth = 8)
        {
            Targets = W.Render.AddGroup(2048);
            Attackers = W.Render.AddGroup(2048);
            Falling = W.Render.AddGroup(2048);
            W.Render.Container.FallingIndex = Falling;
            // A start of minus half the width puts the origin in the middle. With pixels 2 units
            // wide, the usual 8 pixels cover x −8 to 8 and cell 4 begins at 0.
            W.AddPixelMap(Target, new[] { new string('#', targetWidth) }, showPos: new Vector3(-targetWidth / 2, 0, 0));
            W.AddPixelMap(Shot, new[] { "#" });
            Grid = GridListContainer.Instance.GetGridPtr(EntityType.Enemy);
        }

        /// <summary>
        /// Adds a target with 5 hit points of its own and enters it into the grid. With isPixelMap
        /// 1 it is a sprite, struck as a whole, so it gets no pixel instances and pixelHp goes
        /// unused.
        /// </summary>
        public PackPixelData* AddTarget(Vector3 at, int pixelHp, int isPixelMap = 0)
        {
            var t = W.AddRecord(Target, at, isPixelMap: isPixelMap, hp: 5);
            if (isPixelMap != 1)
            {
                W.Place(t, Targets, t->PosKeyValueDatas.Length, pixelHp);
                // Tag each instance's colour with its pixel index so moves can be traced.
                for (int s = 0; s < t->curPixelIndex; s++)
                    BRGRenderContainerAnim.SetColor(W.Bundle, Targets, t->visIndex + s, new Vector4(s, 0, 0, 1));
            }
            var g = GridListContainer.Instance;
            GridListContainer.AddEntitiesToGrid(W.PixelMaps, (IntPtr)t, Grid, g.GetMin, g.Extend);
            return t;
        }

        /// <summary>
        /// Shots stay out of the grid because the job looks up targets from the attacker's side;
        /// entered there, they would become targets themselves.
        /// </summary>
        public PackPixelData* AddShot(float x, float y, int pixelHp)
        {
            var a = W.AddRecord(Shot, new Vector3(x, y, 0));
            W.Place(a, Attackers, 1, pixelHp);
            return a;
        }

        /// <summary>
        /// Entry i of the three lists describes attacker i: its pixel count, its first instance and
        /// its handle. The job gets one item per attacker pixel, so attackers with 2 and 3 pixels
        /// make 5 items, which it tells apart through lens.
        /// </summary>
        public void Hit(bool batch, params IntPtr[] attackers)
        {
            var lens = new NativeList<int>(4);
            var offsets = new NativeList<int>(4);
            var crash = new NativeList<IntPtr>(4);
            int items = 0;
            foreach (var h in attackers)
            {
                var r = (PackPixelData*)h;
                lens.Add(r->curPixelIndex);
                offsets.Add(r->visIndex);
                crash.Add(h);
                items += r->curPixelIndex;
            }
            var g = GridListContainer.Instance;
            var job = new CheckHit
            {
                disableIndex = 0, fallingIndex = Falling, containerData = W.Bundle, lens = lens, offsets = offsets,
                crashList = crash, pixelDatas = W.PixelMaps, dicIntPtr = W.Ids, vMid = g.GetMin, extend = g.Extend, gridPtr = Grid,
            };
            // Batches of one give the workers the most chances to collide, in the batch form as
            // well as the item form.
            if (batch) JobSystem.ParallelForBatch(ref job, items, 1);
            else JobSystem.ParallelFor(ref job, items, 1);
            lens.Dispose();
            offsets.Dispose();
            crash.Dispose();
        }

        public int FallingCount => *W.Render.Vis(Falling);
        /// <summary>
        /// Reads the hit points of a slot, not of a cell; the two agree only until a removal has
        /// moved another pixel into that slot.
        /// </summary>
        public int Hp(PackPixelData* t, int slot) => W.Temp(Targets, t->visIndex + slot).c3.y;

        /// <summary>Slot table, live list and instances agree: every live slot is mapped from its own cell.</summary>
        public void AssertConsistent(PackPixelData* t)
        {
            // Live slots must be exactly 0 to live − 1. Each mapped slot lies in that range, none
            // is used twice, and their number equals live, which together leaves no gap.
            int live = t->curPixelIndex;
            var mapped = new HashSet<int>();
            for (int c = 0; c < t->map.Length; c++)
            {
                int s = t->map.Ptr[c];
                if (s < 0) continue;
                Assert.InRange(s, 0, live - 1);
                Assert.True(mapped.Add(s), "two cells map to one slot");
                Assert.Equal(c, t->PosKeyValueDatas.Ptr[s].keyIndex);
                // The colour tag travels with the instance, so this shows that the picture data
                // moved together with the table entry.
                Assert.Equal(t->PosKeyValueDatas.Ptr[s].posIndex,
                    (int)BRGRenderContainerAnim.GetColor(W.Bundle, Targets, t->visIndex + s).X);
            }
            Assert.Equal(live, mapped.Count);
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The box reaches 16 to each side with the border left out, tested on x and y at once. A hit
    /// costs the target one of its 5 points and the attacker one of its 3, and starts a flash of 10
    /// unless one is already running.
    /// </summary>
    [Theory]
    [InlineData(15.9f, 0, 4, 10)]
    [InlineData(16f, 0, 5, 0)]
    [InlineData(-15.9f, 5, 4, 5)]   // already flashing: keeps its count
    public void Sprite_targets_lose_hp_inside_their_box(float offset, int beHit, int hp, int flash)
    {
        using var s = new Scene();
        var t = s.AddTarget(Vector3.Zero, 1, isPixelMap: 1);
        t->beHit = beHit;
        var a = s.AddShot(offset, offset, 3);
        s.Hit(true, (IntPtr)a);
        Assert.Equal(hp, t->hp);
        Assert.Equal(flash, t->beHit);
        Assert.Equal(hp == 4 ? 2 : 3, s.W.Temp(s.Attackers, a->visIndex).c3.y);
    }

    /// <summary>
    /// For x 0.5 the cell is trunc(0.25 + 4) = 4. After the hit, slot 4 holds what was in slot 7:
    /// map[7] becomes 4, the entry in slot 4 reads (7, 7) and its colour tag is 7.
    /// </summary>
    [Theory]
    // Target 8 wide, origin at its middle: the point x lands in cell trunc(x / 2 + 4).
    [InlineData(0.5f, 4, true)]    // the last live slot (7) moves into the freed slot 4
    [InlineData(6.5f, 7, false)]   // knocking off the last slot moves nothing
    [InlineData(-7.5f, 0, true)]
    public void A_struck_one_hp_pixel_is_knocked_off_into_the_falling_group(float x, int cell, bool moved)
    {
        using var s = new Scene();
        var t = s.AddTarget(Vector3.Zero, 1);
        var a = s.AddShot(x, 0.5f, 1);
        s.Hit(false, (IntPtr)a);

        Assert.Equal(7, t->curPixelIndex);
        Assert.Equal(-1, t->map.Ptr[cell]);
        Assert.Equal(1, s.FallingCount);
        // The falling copy must carry the tag of the struck pixel, so it has to be taken before
        // the last slot is written over it.
        Assert.Equal(cell, (int)BRGRenderContainerAnim.GetColor(s.W.Bundle, s.Falling, 0).X);
        if (moved)
        {
            Assert.Equal(cell, t->map.Ptr[7]);
            Assert.Equal(new KeyValueData(7, 7), t->PosKeyValueDatas.Ptr[cell]);
            Assert.Equal(7f, BRGRenderContainerAnim.GetColor(s.W.Bundle, s.Targets, t->visIndex + cell).X);
        }
        s.AssertConsistent(t);
        // The attacking pixel (1 hp) is used up.
        Assert.Equal(0, a->curPixelIndex);
        Assert.Equal(-1, a->map.Ptr[0]);
    }

    [Fact]
    public void A_point_beside_the_target_or_on_a_dead_pixel_with_dead_neighbours_does_nothing()
    {
        using var s = new Scene();
        var t = s.AddTarget(Vector3.Zero, 1);
        for (int c = 2; c <= 6; c++) t->map.Ptr[c] = -1; // holes; live slots 0, 1, 7 keep their own cells
        // 8.5 gives cell trunc(4.25 + 4) = 8, just past the edge. Cell 7 next to it is live, so
        // this also shows that a point outside the target isn't passed on to a neighbour.
        var beside = s.AddShot(8.5f, 0.5f, 1);
        var hole = s.AddShot(0.5f, 0.5f, 1);      // cell 4: 3, 5 and the rows above and below are empty
        s.Hit(true, (IntPtr)beside, (IntPtr)hole);
        // The count is still 8 because the holes were punched into the map alone; for the same
        // reason the tables can't be compared here.
        Assert.Equal(8, t->curPixelIndex);
        Assert.Equal(0, s.FallingCount);
        Assert.Equal(1, beside->curPixelIndex);
        Assert.Equal(1, hole->curPixelIndex);
    }

    /// <summary>
    /// Pins the order of the search: the cell itself, left, right, below, above, then −1. In
    /// "##....###" cells 1 and 7 are both live next to cell 4, and 1 wins because the row below is
    /// tried first.
    /// </summary>
    [Theory]
    // 3 × 3 slot table, rows bottom first; '#' live, '.' dead.
    [InlineData("#########", 4, 4)]
    [InlineData("####.####", 4, 3)]   // left neighbour
    [InlineData("###..####", 4, 5)]   // then right
    [InlineData("##....###", 4, 1)]   // then the row below (c − width)
    [InlineData(".......#.", 4, 7)]   // then the row above
    [InlineData(".........", 4, -1)]
    [InlineData("#........", -1, 0)]  // outside on the left: only neighbours inside count
    [InlineData("........#", 9, 8)]
    public void MapIndex_finds_the_struck_cell_or_a_live_neighbour(string table, int c, int expect)
    {
        using var w = new KernelWorld();
        var rec = w.AddRecord(99, Vector3.Zero);
        rec->map = new NativeList<int>(table.Length);
        // A live cell i holds slot i, so the slot returned can be read as the cell that was found.
        for (int i = 0; i < table.Length; i++) rec->map.Add(table[i] == '#' ? i : -1);
        Assert.Equal(expect, UtilityHelper.MapIndex(rec, c, 3, Math.Min(9, table.Length)));
    }

    /// <summary>
    /// Shots strike the same pixel in parallel, and no hit may be lost: 41 points less 40 hits must
    /// leave exactly 1. With 40 points the pixel has to go once only, giving one falling copy and
    /// not several.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 1, false)]
    [InlineData(40, 40, true)]
    [InlineData(41, 40, false)]
    public void Simultaneous_hits_on_one_pixel_all_count(int pixelHp, int attackers, bool knockedOff)
    {
        using var s = new Scene();
        var t = s.AddTarget(Vector3.Zero, pixelHp);
        var shots = new IntPtr[attackers];
        for (int i = 0; i < attackers; i++) shots[i] = (IntPtr)s.AddShot(0.5f, 0.5f, 1);
        s.Hit(false, shots);
        Assert.Equal(knockedOff ? 7 : 8, t->curPixelIndex);
        Assert.Equal(knockedOff ? 1 : 0, s.FallingCount);
        if (!knockedOff) Assert.Equal(pixelHp - attackers, s.Hp(t, 4));
        s.AssertConsistent(t);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(-1f, 30f)]
    public void A_strike_where_the_movement_put_a_pixel_knocks_off_that_pixel(float dirX, float turn)
    {
        // A 5 x 5 target facing dirX and tilted by turn degrees: the strike finds the struck pixel through
        // the target's facing and turn, the way the movement placement put it there.
        using var s = new Scene();
        // Five rows and columns make the picture uneven around the struck pixel, so a mix-up of
        // facing, turn or axes would lead to another cell.
        const int Square = 11;
        s.W.AddPixelMap(Square, Enumerable.Repeat("#####", 5).ToArray(), showPos: new Vector3(-2, 0, 0));
        var t = s.W.AddRecord(Square, new Vector3(0, 40, turn), dirX: dirX);
        s.W.Place(t, s.Targets, 25, 1);
        // The movement step sets the pixels' matrices, and the strike point below is worked out
        // from one of them, so it has to come first.
        MovementTests.Step(s.W, s.Targets, false, (IntPtr)t);
        var g = GridListContainer.Instance;
        GridListContainer.AddEntitiesToGrid(s.W.PixelMaps, (IntPtr)t, s.Grid, g.GetMin, g.Extend);

        const int Pixel = 18; // column 3, row 3: off every axis of the target
        // The translation is the pixel's corner. The centre lies 1 unit further along both local
        // axes: (1, 1) is mirrored to (dirX, 1) and then turned, giving (dirX · cos − sin, dirX ·
        // sin + cos). At dirX 1 and turn 0 that is simply (+1, +1).
        Vector3 corner = BRGRendererContainer.GetMatrix(s.W.Bundle, s.Targets, t->visIndex + Pixel).Translation;
        (float sin, float cos) = MathF.SinCos(dirX * turn * UtilityHelper.Deg2Rad);
        var centre = new Vector2(corner.X + dirX * cos - sin, corner.Y + dirX * sin + cos); // half a pixel in, turned
        s.Hit(false, (IntPtr)s.AddShot(centre.X, centre.Y, 1));

        Assert.Equal(24, t->curPixelIndex);
        Assert.Equal(-1, t->map.Ptr[Pixel]);
        GridListContainer.RemoveEntityFromGrid((IntPtr)t, s.Grid);
    }

    [Fact]
    public void Concurrent_knock_offs_on_one_entity_keep_its_tables_consistent()
    {
        using var s = new Scene(targetWidth: 64);
        for (int round = 0; round < 20; round++)
        {
            var t = s.AddTarget(new Vector3(0, 0, 0), 1);
            var shots = new List<IntPtr>();
            // Shot j aims at cell j: (2j − 63.5) ÷ 2 + 32 = j + 0.25, cut to j. The stride goes
            // through 1, 2 and 3 by round, for 64, 32 or 22 shots, so rounds with stride 1 strip
            // the target bare while the others leave survivors to be moved.
            for (int j = 0; j < 64; j += 1 + round % 3) shots.Add((IntPtr)s.AddShot(2 * j - 63.5f, 0.5f, 1));
            // The falling group keeps filling from round to round, so only its growth can be
            // compared with the pixels lost.
            int fallingBefore = s.FallingCount;
            s.Hit(round % 2 == 0, shots.ToArray());
            s.AssertConsistent(t);
            Assert.Equal(64 - t->curPixelIndex, s.FallingCount - fallingBefore);
            Assert.Equal(shots.Count, 64 - t->curPixelIndex);
            // Taken out so that the next round's shots meet only the new target at the same place.
            GridListContainer.RemoveEntityFromGrid((IntPtr)t, s.Grid);
        }
    }

    /// <summary>
    /// The pixels at −1.5 and 0.5 fall in cells trunc(3.25) = 3 and trunc(4.25) = 4. Each has to
    /// deal its own hit although the bullet is losing its pixels during the same run, so both cells
    /// drop from 3 to 2.
    /// </summary>
    [Fact]
    public void A_bullet_loses_each_pixel_that_strikes_and_ends_with_none()
    {
        using var s = new Scene();
        var t = s.AddTarget(Vector3.Zero, 3);
        s.W.AddPixelMap(30, new[] { "##" });
        var bullet = s.W.AddRecord(30, new Vector3(-1.5f, 0.5f, 0)); // pixels at x −1.5 and 0.5
        s.W.Place(bullet, s.Attackers, 2, 1);
        s.Hit(true, (IntPtr)bullet);
        Assert.Equal(0, bullet->curPixelIndex);
        Assert.Equal(new[] { -1, -1 }, bullet->map.AsSpan().ToArray());
        Assert.Equal(2, s.Hp(t, 3));
        Assert.Equal(2, s.Hp(t, 4));
    }

    /// <summary>
    /// The attacker pays per target struck, not per run: 3 points less two hits leave 1, so its
    /// pixel stays.
    /// </summary>
    [Fact]
    public void A_sturdy_attacker_pixel_pays_one_hit_point_per_hit()
    {
        using var s = new Scene();
        var t1 = s.AddTarget(Vector3.Zero, 5);
        var t2 = s.AddTarget(Vector3.Zero, 5);
        var a = s.AddShot(0.5f, 0.5f, 3);
        s.Hit(true, (IntPtr)a);
        Assert.Equal(1, s.W.Temp(s.Attackers, a->visIndex).c3.y); // two targets in the cell: two hits
        Assert.Equal(4, s.Hp(t1, 4));
        Assert.Equal(4, s.Hp(t2, 4));
        Assert.Equal(1, a->curPixelIndex);
    }

    /// <summary>
    /// Two points meet three targets. The pixel's strength doesn't limit how many it strikes in one
    /// run, but its points pass zero on the way, and only one of those hits may remove it; a second
    /// removal would take the count below 0.
    /// </summary>
    [Fact]
    public void An_attacker_pixel_with_fewer_hit_points_than_hits_strikes_every_target_and_goes_once()
    {
        using var s = new Scene();
        var t1 = s.AddTarget(Vector3.Zero, 5);
        var t2 = s.AddTarget(Vector3.Zero, 5);
        var sprite = s.AddTarget(Vector3.Zero, 0, isPixelMap: 1);
        var a = s.AddShot(0.5f, 0.5f, 2);
        s.Hit(true, (IntPtr)a);
        Assert.Equal(4, s.Hp(t1, 4));
        Assert.Equal(4, s.Hp(t2, 4));
        Assert.Equal(4, sprite->hp);
        Assert.Equal(0, a->curPixelIndex);                 // knocked off once, not twice
        Assert.Equal(new[] { -1 }, a->map.AsSpan().ToArray());
        Assert.Equal(0, s.FallingCount);                   // attackers shed no falling copy
    }

    /// <summary>
    /// Feeds records with bad indices, types, positions and tables through both forms of the job
    /// and through the movement step. Nothing is asked about the hits themselves, only that the
    /// neighbouring group is untouched and the target's count doesn't go negative.
    /// </summary>
    [Fact]
    public void Broken_records_touch_nothing_outside_their_own_instances()
    {
        using var s = new Scene();
        int sentinel = s.W.Render.AddGroup(64);
        // Tags start at 1, so an instance overwritten with zeros shows up even at n = 0.
        for (int n = 0; n < 64; n++) s.W.Render.Tag(sentinel, n, n + 1);
        var t = s.AddTarget(Vector3.Zero, 1);
        var broken = new List<IntPtr>();
        var far = s.AddShot(0.5f, 0.5f, 1);
        far->visIndex = 1 << 30;                      // instances beyond the group
        broken.Add((IntPtr)far);
        var negative = s.AddShot(0.5f, 0.5f, 1);
        negative->visIndex = -5;
        broken.Add((IntPtr)negative);
        var noLook = s.AddShot(0.5f, 0.5f, 1);
        noLook->pixelType = 12345;                    // no pixel map
        broken.Add((IntPtr)noLook);
        var nan = s.AddShot(float.NaN, 0.5f, 1);
        broken.Add((IntPtr)nan);
        var shortMap = s.AddShot(0.5f, 0.5f, 1);
        shortMap->map.Length = 0;                     // slot table lost
        broken.Add((IntPtr)shortMap);
        // Cells 3 to 7 now have no table entry, though the shots at 0.5 aim at cell 4, and slot 7
        // names pixel 999 of a picture that has 8.
        t->map.Length = 3;                            // target's table shorter than its cells
        t->PosKeyValueDatas.Ptr[7] = new KeyValueData(7, 999);

        s.Hit(true, broken.ToArray());
        s.Hit(false, broken.ToArray());
        MovementTests.Step(s.W, s.Attackers, false, broken.ToArray());
        MovementTests.Step(s.W, s.Targets, true, (IntPtr)t);

        for (int n = 0; n < 64; n++) Assert.Equal(n + 1, s.W.Render.TagOf(sentinel, n));
        Assert.True(t->curPixelIndex >= 0);
    }
}
