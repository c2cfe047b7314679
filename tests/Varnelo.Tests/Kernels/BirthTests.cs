/*
 * Checks the job that gives a record's pixels their first instances on a ring, the job that
 * scatters placed pixels back onto it, and the loading of the templates that steer a birth. The
 * job tests build a KernelWorld with a pixel map, a render group and a record, run the job, then
 * read the instance data back from the bundle. Births need BulletContainer.Init first, because the
 * job is handed the template map it fills. The random state at ranPtr[0] is shared, so the
 * comparing tests rewind it to make two runs draw from the same start.
 */
using System.Numerics;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Jobs;

namespace Varnelo.Tests.Kernels;

public unsafe class BirthTests
{
    /// <summary>
    /// Turns short tuples into templates: ring goes to c0.X of BASE, value to c1.Y of BASE and mode
    /// to c0.X of BORN. The braces after Datas add to the list the new object already holds, so its
    /// construction must have made one. MOVE is left without data.
    /// </summary>
    private static List<BulletComBineData> Templates(params (int skill, float ring, float value, float mode)[] ts)
        => ts.Select(t => new BulletComBineData
        {
            skillID = t.skill,
            Datas =
            {
                new BulletDetailData { type = BULLETDETAILTYPE.BASE, bulletData = new Float2x4 { c0 = new(t.ring, 0), c1 = new(0, t.value) } },
                new BulletDetailData { type = BULLETDETAILTYPE.BORN, bulletData = new Float2x4 { c0 = new(t.mode, 0) } },
                new BulletDetailData { type = BULLETDETAILTYPE.MOVE },
                new BulletDetailData { type = BULLETDETAILTYPE.CHECK, bulletData = new Float2x4 { c0 = new(99, 99) } },
            },
        }).ToList();

    /// <summary>
    /// Skills 7 and 9 stand at places 0 and 1, so the map must hold the array's start and the
    /// address one element further. It leads to the entries themselves, which makes its pointers
    /// valid only while the array stays where it is.
    /// </summary>
    [Fact]
    public void Templates_are_mapped_by_skill_to_their_place_in_the_array()
    {
        using var w = new KernelWorld();
        var list = BulletContainer.Instance.Init(Templates((7, 4, 1, 0), (9, 8, 2, 1)));
        var map = BulletContainer.Instance.GetBulleDatas;
        Assert.Equal(2, map.Count);
        Assert.True(map.TryGetValue(7, out IntPtr t7) && t7 == (IntPtr)list.Ptr);
        Assert.True(map.TryGetValue(9, out IntPtr t9) && t9 == (IntPtr)(list.Ptr + 1));
        Assert.True(list.Ptr[1].hasInit);
        // Skill 9 was given ring 8 and mode 1, and its MOVE entry had no data, so that field must
        // still be default.
        Assert.Equal(8f, list.Ptr[1].bulletBaseData.c0.X);
        Assert.Equal(1f, list.Ptr[1].bulletBorn.c0.X);
        Assert.Equal(default, list.Ptr[1].bulletMove);
    }

    /// <summary>
    /// Runs one BornBullets job for count pixels of rec and hands back the first instance index
    /// with the data of the instances born. They are read by absolute index, vis to vis + count −
    /// 1, so entry i of each array belongs to instance vis + i.
    /// </summary>
    private static (int vis, Vector4[] anim, Int2x4[] temp, Matrix4x4[] m) Birth(KernelWorld w, PackPixelData* rec, int group, int count,
        int skill, bool parallel = true)
    {
        // Read before the job runs, because births advance this counter; read afterwards it would
        // point past the new instances.
        int vis = *w.Render.Vis(group);
        var skills = new NativeList<int>(1);
        skills.Add(skill);
        var job = new BornBullets
        {
            vis = vis, containerData = w.Bundle, typeIndex = group, skillID = skills,
            bulletsData = BulletContainer.Instance.GetBulleDatas, intPtr = (IntPtr)rec, pixelDatasMap = w.PixelMaps,
        };
        // Single-item batches spread the births over the workers, while the serial form gives them
        // a fixed order, which a test needs when it compares random draws.
        if (parallel) JobSystem.ParallelFor(ref job, count, 1);
        else JobSystem.RunSerial(ref job, count);
        skills.Dispose();
        var d = w.Bundle;
        return (vis,
            Enumerable.Range(vis, count).Select(n => BRGRenderContainerAnim.GetAnimData(d, group, n)).ToArray(),
            Enumerable.Range(vis, count).Select(n => BRGRenderContainerAnim.GetAnimDataTemp(d, group, n)).ToArray(),
            Enumerable.Range(vis, count).Select(n => BRGRendererContainer.GetMatrix(d, group, n)).ToArray());
    }

    /// <summary>
    /// The 2 × 2 map gives four pixels. The counter is set to 10 so that an instance index (10 to
    /// 13) can't be mistaken for a pixel index (0 to 3).
    /// </summary>
    [Fact]
    public void A_birth_takes_the_next_instances_invisible_on_the_ring()
    {
        using var w = new KernelWorld();
        BulletContainer.Instance.Init(Templates((3, 4, 6.7f, 0)));
        w.AddFullMap(1, 2, 2, speed: 3);
        int g = w.Render.AddGroup(64);
        *w.Render.Vis(g) = 10;
        var rec = w.AddRecord(1, new Vector3(500, 0, 0), MoveMethod.Building, hp: 7);
        var (vis, anim, temp, m) = Birth(w, rec, g, 4, 3);

        Assert.Equal(14, *w.Render.Vis(g));
        Assert.Equal(4, rec->curPixelIndex);
        // Although the births run in parallel, the pairing is fixed: instance 10 + i takes pixel
        // i, whichever worker handles it.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(10 + i, temp[i].c0.x);
            Assert.Equal(i, temp[i].c0.y);
            Assert.InRange(temp[i].c1.y, 3, 14);                  // speed to 5 × speed − 1
            Assert.Equal(new Int2(MoveMethod.Building, 0), temp[i].c2);
            Assert.Equal(new Int2(6, 7), temp[i].c3);             // template value as integer, the record's hp
            Assert.Equal(10 + i, (int)anim[i].X);
            Assert.Equal(6.7f, anim[i].W);
            // The ring lies around the record's x of 500 with a radius of 300 to 399, and the
            // extra 0.01 at either end allows for float rounding. Depth grows by a hundredth per
            // pixel, so pixel 3 has z 0.03.
            Vector3 p = m[i].Translation;
            float r = new Vector2(p.X - 500, p.Y).Length();
            Assert.InRange(r, 299.99f, 399.01f);
            Assert.Equal(i / 100f, p.Z, 5);
            Assert.Equal(0f, new Vector3(m[i].M11, m[i].M22, m[i].M33).Length()); // scale 0
        }
    }

    /// <summary>
    /// Makes the same 100 births twice from one random state, item by item and then per batch. When
    /// several threads draw from the shared state their order varies, so only counts, pairing and
    /// ring can be checked. With a single batch or with claimed draws, the serial result must come
    /// out again exactly.
    /// </summary>
    [Theory]
    [InlineData(0, false)]   // one batch on this thread: the very births of the per-item form
    [InlineData(3, false)]   // many batches on many threads: the same counts and the same draws used up
    [InlineData(3, true)]    // draws claimed for the job beforehand: the very births, whoever runs which batch
    [InlineData(1, true)]
    public void Births_per_batch_match_births_per_item(int batch, bool claimed)
    {
        using var w = new KernelWorld();
        BulletContainer.Instance.Init(Templates((3, 4, 6.7f, 0)));
        w.AddFullMap(1, 10, 10, speed: 3);
        // Both groups are fresh and count from 0, so the instance indices stored in the data agree
        // and whole arrays can be compared.
        int perItem = w.Render.AddGroup(128), perBatch = w.Render.AddGroup(128);
        var a = w.AddRecord(1, new Vector3(500, 0, 0), MoveMethod.Building, hp: 7);
        var b = w.AddRecord(1, new Vector3(500, 0, 0), MoveMethod.Building, hp: 7);
        // Points at the live state rather than a copy: the jobs' draws show through it, and
        // writing to it rewinds them.
        uint* state = &w.Bundle.ranPtr[0].state;
        uint start = *state;
        var want = Birth(w, a, perItem, 100, 3, parallel: false);
        uint end = *state;
        // Without this, equal end states further down would prove nothing, since births that drew
        // no numbers would pass as well.
        Assert.NotEqual(start, end);

        *state = start;
        var skills = new NativeList<int>(1);
        skills.Add(3);
        var job = new BornBullets
        {
            vis = 0, containerData = w.Bundle, typeIndex = perBatch, skillID = skills,
            bulletsData = BulletContainer.Instance.GetBulleDatas, intPtr = (IntPtr)b, pixelDatasMap = w.PixelMaps,
        };
        // Takes the draws for 100 births out of the shared state in one step before the work is
        // split, so a batch's numbers don't depend on when it runs. This has to follow the rewind,
        // or the claim would start from the wrong state.
        if (claimed) job.claimedDraws = UtilityHelper.ClaimDraws(w.Bundle, UtilityHelper.BirthDrawsPerPixel * 100);
        // Batch 0 stands for calling the range form directly: items 0 to 99 in one go, without the
        // job system.
        if (batch == 0) job.Execute(0, 100);
        else JobSystem.ParallelForBatch(ref job, 100, batch);
        skills.Dispose();

        // The state must end where the serial run left it, however the draws were taken. A claim
        // of the wrong size would show here.
        Assert.Equal(end, *state);
        Assert.Equal(100, *w.Render.Vis(perBatch));
        Assert.Equal(100, b->curPixelIndex);
        var d = w.Bundle;
        var temp = Enumerable.Range(0, 100).Select(n => BRGRenderContainerAnim.GetAnimDataTemp(d, perBatch, n)).ToArray();
        var m = Enumerable.Range(0, 100).Select(n => BRGRendererContainer.GetMatrix(d, perBatch, n)).ToArray();
        if (batch == 0 || claimed)
        {
            Assert.Equal(want.temp, temp);
            Assert.Equal(want.m, m);
            Assert.Equal(want.anim, Enumerable.Range(0, 100).Select(n => BRGRenderContainerAnim.GetAnimData(d, perBatch, n)).ToArray());
        }
        for (int n = 0; n < 100; n++)
        {
            Assert.Equal(new Int2(n, n), temp[n].c0);
            Assert.InRange(new Vector2(m[n].M41 - 500, m[n].M42).Length(), 299.99f, 399.01f);
        }
    }

    /// <summary>
    /// The angles assume that d, the instance index, runs from 0 to 7, as it does in a fresh group.
    /// For mode 2 and ring 4 the step is 180 ÷ 4 = 45 and the angle is 90 + b: d = 6 has b = 45 · 3
    /// = 135 and gives 225, d = 7 has b = −135 and gives −45.
    /// </summary>
    [Theory]
    [InlineData(1, 4, new[] { 90f, 90f, -90f, -90f, 0f, 180f, 0f, -180f })]
    [InlineData(2, 4, new[] { 90f, 90f, 135f, 45f, 180f, 0f, 225f, -45f })]   // b = 45 · ±(d ÷ 2)
    [InlineData(0, 4, new[] { 3f, 3f, 3f, 3f, 3f, 3f, 3f, 3f })]
    [InlineData(5, 4, new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f })]            // other modes leave it alone
    public void Birth_modes_give_the_shader_angle(int mode, int ring, float[] animY)
    {
        using var w = new KernelWorld();
        BulletContainer.Instance.Init(Templates((1, ring, 0, mode)));
        w.AddFullMap(1, 4, 2);
        int g = w.Render.AddGroup(16);
        var rec = w.AddRecord(1, Vector3.Zero);
        var (_, anim, _, _) = Birth(w, rec, g, 8, 1, parallel: false);
        Assert.Equal(animY, anim.Select(a => a.Y).ToArray());
        float[] sides = anim.Select(a => a.Z).ToArray();
        // In modes 0 and 1 the side goes by parity: 1 for even instances, −1 for odd ones. Mode 2
        // and the others aren't held to this.
        if (mode <= 1) Assert.Equal(new[] { 1f, -1f, 1f, -1f, 1f, -1f, 1f, -1f }, sides);
    }

    [Fact]
    public void Mode_two_counts_odd_instances_the_other_way()
    {
        // d = 3: m = −(3 ÷ 2) = −1, b = 180 ÷ 4 · −1 = −45: y = 45, turned by 135°.
        var t = new BulletTemp { bulletBaseData = new Float2x4 { c0 = new(4, 0) }, bulletBorn = new Float2x4 { c0 = new(2, 0) } };
        // X carries the instance index that is used as d; the resulting angle comes back in Y of
        // the same vector.
        var anim = new Vector4(3, 0, 0, 0);
        UtilityHelper.BornRotation(&t, ref anim, out Quaternion q);
        Assert.Equal(45f, anim.Y);
        // Turning the x axis and checking where it lands avoids comparing quaternions, where q and
        // −q stand for the same turn.
        Vector3 x = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(MathF.Cos(135f * MathF.PI / 180), x.X, 4);
        Assert.Equal(MathF.Sin(135f * MathF.PI / 180), x.Y, 4);
    }

    /// <summary>
    /// Skill 42 has no template, yet the births must happen, with angle 0 and finite positions.
    /// Speed 0 is a case of its own because the usual range, speed to 5 × speed − 1, would run from
    /// 0 down to −1; the pixels must simply get 0.
    /// </summary>
    [Fact]
    public void A_look_with_speed_zero_gives_still_pixels_and_a_missing_template_no_turn()
    {
        using var w = new KernelWorld();
        BulletContainer.Instance.Init(Templates());
        w.AddFullMap(1, 3, 1, speed: 0);
        int g = w.Render.AddGroup(8);
        var rec = w.AddRecord(1, Vector3.Zero);
        var (_, anim, temp, m) = Birth(w, rec, g, 3, 42);
        Assert.All(temp, t => Assert.Equal(0, t.c1.y));
        Assert.All(anim, a => Assert.Equal(0f, a.Y));
        Assert.All(m, x => Assert.True(float.IsFinite(x.M41)));
    }

    /// <summary>
    /// The pixels must have instances before they can be scattered, hence Place first. The job may
    /// then change where they are but not their scale, unlike a birth, which sets it to 0.
    /// </summary>
    [Fact]
    public void Scattering_moves_pixels_back_onto_the_ring()
    {
        using var w = new KernelWorld();
        w.AddFullMap(1, 3, 1);
        int g = w.Render.AddGroup(8);
        var rec = w.AddRecord(1, new Vector3(-200, 50, 0));
        w.Place(rec, g, 3, 1, new Vector3(-200, 50, 0));
        var job = new RandomPosBullets { vis = rec->visIndex, containerData = w.Bundle, typeIndex = g, intPtr = (IntPtr)rec };
        JobSystem.ParallelFor(ref job, 3, 1);
        for (int n = 0; n < 3; n++)
        {
            var m = BRGRendererContainer.GetMatrix(w.Bundle, g, n);
            // Adding 200 undoes the record's x, but its y of 50 is not taken off: the ring is
            // expected around y 0.
            Assert.InRange(new Vector2(m.M41 + 200, m.M42).Length(), 299.99f, 399.01f);
            Assert.Equal(1f, m.M11); // scale kept
        }
    }

    /// <summary>
    /// Scatters two equal sets of 100 pixels from the same random state and compares them under the
    /// rule used for births: exact equality for one batch or claimed draws, otherwise only the
    /// ring, the depth and the number of draws used.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(7, false)]
    [InlineData(7, true)]    // draws claimed beforehand: the very places, whoever runs which batch
    [InlineData(1, true)]
    public void Scattering_per_batch_matches_scattering_per_item(int batch, bool claimed)
    {
        using var w = new KernelWorld();
        w.AddFullMap(1, 10, 10);
        int perItem = w.Render.AddGroup(128), perBatch = w.Render.AddGroup(128);
        var a = w.AddRecord(1, new Vector3(-200, 50, 0));
        var b = w.AddRecord(1, new Vector3(-200, 50, 0));
        w.Place(a, perItem, 100, 1, new Vector3(-200, 50, 0));
        w.Place(b, perBatch, 100, 1, new Vector3(-200, 50, 0));
        uint* state = &w.Bundle.ranPtr[0].state;
        uint start = *state;
        var one = new RandomPosBullets { vis = a->visIndex, containerData = w.Bundle, typeIndex = perItem, intPtr = (IntPtr)a };
        JobSystem.RunSerial(ref one, 100);
        uint end = *state;
        *state = start;
        var job = new RandomPosBullets { vis = b->visIndex, containerData = w.Bundle, typeIndex = perBatch, intPtr = (IntPtr)b };
        // Scattering has its own number of draws per pixel. Were that figure out of step with what
        // the job uses, the end state would differ from the serial run's.
        if (claimed) job.claimedDraws = UtilityHelper.ClaimDraws(w.Bundle, UtilityHelper.ScatterDrawsPerPixel * 100);
        if (batch == 0) job.Execute(0, 100);
        else JobSystem.ParallelForBatch(ref job, 100, batch);

        Assert.Equal(end, *state);
        for (int i = 0; i < 100; i++)
        {
            var want = BRGRendererContainer.GetMatrix(w.Bundle, perItem, a->visIndex + i);
            var got = BRGRendererContainer.GetMatrix(w.Bundle, perBatch, b->visIndex + i);
            if (batch == 0 || claimed) Assert.Equal(want, got);
            Assert.InRange(new Vector2(got.M41 + 200, got.M42).Length(), 299.99f, 399.01f);
            Assert.Equal(i / 100f, got.M43, 5);
        }
    }

    [Fact]
    public void Bullet_template_files_load_and_bad_entries_are_skipped()
    {
        var lines = new List<string>();
        // Kept in a variable so that the finally block can hand the very same delegate to
        // RemoveSink; the log is static and would otherwise go on writing into this list.
        Action<string> sink = l => lines.Add(l);
        Varnelo.Engine.App.Log.AddSink(sink);
        try
        {
            // A type may be a name or a number, and rows may be short or missing. The entry
            // without a skillID and the one whose Datas is text are dropped whole, while skill 3
            // stays, because an unreadable number spoils only itself.
            var t = BulletsTemplate.Parse("""
            [
              {"skillID": 1, "Datas": [
                {"type": "BASE", "descripe": "ring of 8", "bulletData": [[8, 0], [0, 2.5], [0, 0], [0, 0]]},
                {"type": 1, "bulletData": [[1]]},
                {"type": "MOVE"}
              ]},
              {"Datas": []},
              {"skillID": 2, "Datas": "nope"},
              {"skillID": 3, "Datas": [{"bulletData": [["x", null], [1e50, 4]]}]}
            ]
            """);
            Assert.Equal(new[] { 1, 3 }, t.dataList.Select(d => d.skillID).ToArray());
            Assert.Equal(new Vector2(0, 2.5f), t.dataList[0].Datas[0].bulletData.c1);
            Assert.Equal(1f, t.dataList[0].Datas[1].bulletData.c0.X);
            Assert.Equal(new Vector2(0, 4), t.dataList[1].Datas[0].bulletData.c1); // non-numbers and overflow read as 0
            // Counted before the unusable inputs below, which might log lines of their own.
            Assert.Equal(2, lines.Count(l => l.Contains("skipped")));

            // Broken JSON, a root that is not an array and a missing folder must each give an
            // empty list rather than null or an exception.
            Assert.Empty(BulletsTemplate.Parse("{").dataList);
            Assert.Empty(BulletsTemplate.Parse("{}").dataList);
            Assert.Empty(BulletsTemplate.Load("/nonexistent-root").dataList);
        }
        finally { Varnelo.Engine.App.Log.RemoveSink(sink); }
    }

    [Fact]
    public void The_shipped_template_file_is_valid()
    {
        // Climbs from the test's output folder until a parent holds assets/Resources.
        // GetDirectoryName gives null above the top folder, which ends the loop and fails the next
        // assert instead of searching forever.
        string root = AppContext.BaseDirectory;
        while (root != null && !Directory.Exists(Path.Combine(root, "assets", "Resources"))) root = Path.GetDirectoryName(root);
        Assert.NotNull(root);
        var t = BulletsTemplate.Load(Path.Combine(root, "assets", "Resources"));
        Assert.NotEmpty(t.dataList);
        Assert.All(t.dataList, d => Assert.True(d.Datas.Count >= 3));
    }
}
