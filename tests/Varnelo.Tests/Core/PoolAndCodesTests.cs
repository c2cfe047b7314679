/*
 * Tests shared core behaviour: how ObjectPool reuses and clears objects, what each event class
 * resets, the code tables, and the random generator. Pool tests push marked objects and pop them
 * again to compare identity and field values. Event and request classes are walked by reflection,
 * so their public fields are checked without being named. The generator tests compare draws with
 * fixed numbers, and the last one replays a seed across World.Reset calls.
 */
using System.Reflection;
using Varnelo;

namespace Varnelo.Tests.Core;

public sealed class ObjectPoolTests : TestWorld
{
    private struct Block : IRecover
    {
        public int a;
        public void Recover() => a = 0;
    }

    [Fact]
    public void Pop_reuses_last_in_first_out_and_push_keeps_no_duplicates()
    {
        Check<Dusk>();          // events
        Check<PackEntityData>(); // other pooled classes

        static void Check<T>() where T : class, IRecover, new()
        {
            var pool = ObjectPool.Instance;
            // An empty pool creates an object instead of returning null; it is not pushed back, so
            // it adds nothing to the count below.
            Assert.NotNull(pool.PopObjectByType<T>());
            var a = new T(); var b = new T();
            pool.PushObjectByType(a);
            pool.PushObjectByType(b);
            pool.PushObjectByType(b);

            // b was pushed twice while idle but counts once, which leaves two entries with b on
            // top of a.
            Assert.Equal(2, pool.CountOf<T>());
            Assert.Same(b, pool.PopObjectByType<T>());
            pool.PushObjectByType(b); // idle again after being taken: accepted
            Assert.Same(b, pool.PopObjectByType<T>());
            Assert.Same(a, pool.PopObjectByType<T>());
            Assert.NotSame(a, pool.PopObjectByType<T>());
        }
    }

    [Fact]
    public void A_new_world_starts_with_an_empty_pool_and_no_listeners()
    {
        var idle = new Dusk();
        ObjectPool.Instance.PushObjectByType(idle);
        int heard = 0;
        EventManager.AddListener<Dusk>(_ => heard++);

        // Reset must drop both the idle object and the subscription, so the next pop yields a
        // different object and heard stays 0.
        World.Reset();

        Assert.NotSame(idle, ObjectPool.Instance.PopObjectByType<Dusk>());
        EventManager.Broadcast(new Dusk());
        Assert.Equal(0, heard);
        Assert.Equal(0, EventManager.ListenerCount<Dusk>());
    }

    [Fact]
    public void Popped_objects_are_recovered()
    {
        var pool = ObjectPool.Instance;
        var dusk = new Dusk { day = 4 };
        pool.PushObjectByType(dusk);
        Assert.Equal(0, pool.PopObjectByType<Dusk>().day);

        pool.PushObjectByType(new Block { a = 7 });
        pool.PushObjectByType(new Block { a = 7 }); // value copies are not duplicates
        Assert.Equal(2, pool.CountOf<Block>());
        Assert.Equal(0, pool.PopObjectByType<Block>().a);
    }

    [Fact]
    public void A_spawn_request_from_the_pool_has_every_field_zero()
    {
        var used = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        foreach (var f in typeof(PackEntityData).GetFields())
        {
            // Fills the fields so that a leftover would show: 1 for int and uint, One for the two
            // vector types set below. A field of another type needs its own branch to start from a
            // non-zero value.
            object one = f.FieldType == typeof(int) ? 1 : f.FieldType == typeof(uint) ? 1u
                : Activator.CreateInstance(f.FieldType);
            if (f.FieldType == typeof(System.Numerics.Vector3)) one = System.Numerics.Vector3.One;
            if (f.FieldType == typeof(System.Numerics.Vector2)) one = System.Numerics.Vector2.One;
            f.SetValue(used, one);
        }
        ObjectPool.Instance.PushObjectByType(used);

        var req = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        Assert.Same(used, req);
        foreach (var f in typeof(PackEntityData).GetFields())
            Assert.Equal(Activator.CreateInstance(f.FieldType), f.GetValue(req));
    }

    [Fact]
    public void Every_event_class_clears_what_it_owns_and_keeps_reply_fields()
    {
        // Reply events keep their answer for the broadcaster to read after delivery.
        var keep = new[] { nameof(GetCollectionDish), nameof(GetPortalData), nameof(ShowGunData) };
        var events = typeof(EventData).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(EventData)) && !t.IsAbstract).ToList();
        // Adding or removing a concrete event class changes this count; the number has to follow,
        // along with keep if the class carries a reply.
        Assert.Equal(33, events.Count);
        foreach (var t in events)
        {
            var e = (EventData)Activator.CreateInstance(t);
            var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance);
            foreach (var f in fields) f.SetValue(e, NonZero(f.FieldType));
            e.Recover();
            foreach (var f in fields)
            {
                // True for fields that Recover must reset. Fields of the classes in keep, and
                // changePixelType of ChangeCloth, have to stay non-zero, because the assertion
                // compares both flags: clearing a reply fails just like leaving a stale value.
                bool cleared = !(keep.Contains(t.Name) || (t == typeof(ChangeCloth) && f.Name == "changePixelType"));
                object v = f.GetValue(e);
                bool isZero = v == null || v.Equals(Activator.CreateInstance(f.FieldType));
                Assert.True(cleared == isZero, $"{t.Name}.{f.Name}");
            }
        }
    }

    /// <summary>
    /// Supplies a value that does not count as zero in the check above. An unlisted type throws, so
    /// a new field type must be added here before the event test can pass.
    /// </summary>
    private static object NonZero(Type t) =>
        t == typeof(int) ? 3 : t == typeof(float) ? 1.5f : t == typeof(bool) ? true : t == typeof(IntPtr) ? (IntPtr)64
        : t == typeof(ChangePixelType) ? new ChangePixelType(StateID.Free, 1, 2)
        : t == typeof(WeaponData) ? new WeaponData(40002, 1) : t == typeof(GunData) ? new GunData() : throw new InvalidOperationException(t.Name);
}

public sealed class CatalogueTests
{
    /// <summary>
    /// A code with no entry, such as 30059 or 14, gives null. Where two names share a code, the
    /// earlier catalogue entry wins: 40102 is WeaponBlastStaff, not WeaponSmallShield1.
    /// </summary>
    [Theory]
    [InlineData(40102, "WeaponBlastStaff")]
    [InlineData(40103, "WeaponFireballtStaff")]
    [InlineData(10009, "BuiildingWindmillTower")]
    [InlineData(91000, "EnvironmentEnvironmentFront")]
    [InlineData(30058, "RoleNor8")]
    [InlineData(70206, "RomanNumerals40")]
    [InlineData(70040, "BuildingDefenceLevel30")]
    [InlineData(90075, "EnvironmentTomato5")]
    [InlineData(30059, null)]
    [InlineData(14, null)]
    public void NameOf_finds_the_first_name_of_a_code(int code, string name) => Assert.Equal(name, PixelType.NameOf(code));

    [Fact]
    public void Catalogue_has_262_names_and_only_the_two_staff_codes_are_shared()
    {
        Assert.Equal(262, PixelType.All.Length);
        var shared = PixelType.All.GroupBy(x => x.code).Where(g => g.Count() > 1)
            .Select(g => (g.Key, string.Join(",", g.Select(x => x.name)))).ToArray();
        Assert.Equal(new[] { (40102, "WeaponBlastStaff,WeaponSmallShield1"), (40103, "WeaponFireballtStaff,WeaponChainSawSword") }, shared);
        Assert.Equal(("BuildingDefault", PixelType.BuildingDefault), PixelType.All[0]);
        Assert.Equal(("Item32", PixelType.Item32), PixelType.All[^1]);
    }

    /// <summary>
    /// The numbers are sums of single bits: 65 is 64 + 1, and CharacterBulletCheck's 148 is
    /// CharacterCheck's 132 plus 16.
    /// </summary>
    [Fact]
    public void Masks_are_the_documented_unions()
    {
        Assert.Equal(65, EntityType.ignoreCheck);
        Assert.Equal(132, EntityType.CharacterCheck);
        Assert.Equal(148, EntityType.CharacterBulletCheck);
        Assert.Equal(10, EntityType.EnemyCheck);
        Assert.Equal(176, EntityType.FallingCoin);
        Assert.Equal(3, DefineValue.QuestWeapon);
        Assert.Equal(28, DefineValue.QuestOther);
    }
}

public sealed class XorShiftTests
{
    [Fact]
    public void Draws_use_the_state_before_each_step()
    {
        // The constructor already steps once, so the state differs from the seed; in the same way
        // seed 1 ends up at 270369 below.
        var r = new XorShift(270369);
        // Reference values worked out independently from the shift rule.
        Assert.Equal(67634689u, r.state);
        // The first draw comes from 67634689: divided by 2^32 that is about 0.01575, so it lands
        // 15 above -500, at -485. The float draws below follow the same states: 0.6164 matches
        // 116.
        Assert.Equal(new[] { -485, 116, -429, 58 }, Enumerable.Range(0, 4).Select(_ => r.NextInt(-500, 500)).ToArray());

        r = new XorShift(270369);
        float[] fractions = Enumerable.Range(0, 4).Select(_ => r.NextFloat()).ToArray();
        Assert.Equal(new[] { 0.015747428f, 0.61640406f, 0.07161856f, 0.55848825f }, fractions);

        Assert.Equal(270369u, new XorShift(1).state);
    }

    [Fact]
    public void Draws_stay_in_range_at_the_extremes()
    {
        // The highest state must map to the last value inside the range, never to the upper bound.
        // The float draw needs care too, since uint.MaxValue rounds up to 2^32 as a float, which
        // would make the fraction 1.
        var r = new XorShift { state = uint.MaxValue };
        Assert.Equal(99, r.NextInt(0, 100));
        r.state = uint.MaxValue;
        Assert.True(r.NextFloat() < 1f);
        r.state = uint.MaxValue;
        Assert.Equal(6, r.NextInt(7));
        r.state = 2;
        Assert.Equal(-1, r.NextSign());
        r.state = 0x80000000;
        Assert.Equal(-1000 + 500, r.NextInt(-1000, 0));
    }

    [Fact]
    public void A_fixed_seed_replays_the_same_streams_in_every_fresh_world()
    {
        uint[] Draws()
        {
            // The reset makes the streams start over, so two calls under the same seed must agree.
            World.Reset();
            var a = XorShift.FromClock();
            var b = XorShift.FromClock();
            return new[] { a.NextState(), a.NextState(), b.NextState(), b.NextState() };
        }
        try
        {
            Varnelo.Engine.App.Application.seed = 42;
            var first = Draws();
            Assert.Equal(first, Draws());
            Assert.NotEqual(first[0], first[2]); // each generator gets its own stream
            Varnelo.Engine.App.Application.seed = 43;
            Assert.NotEqual(first, Draws());
        }
        finally
        {
            // The seed is static and would otherwise carry over into later tests.
            Varnelo.Engine.App.Application.seed = null;
            World.Reset();
        }
    }
}
