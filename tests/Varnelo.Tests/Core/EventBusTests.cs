/*
 * Pins down how EventManager delivers pooled event records. A test takes a record from ObjectPool
 * or creates one, fills it and broadcasts it; the listeners for its class run in turn, after which
 * the record is recovered and goes back to the pool. Handlers note their calls in _calls, so order
 * and number can be compared. Once Broadcast has returned, a caller can rely only on the fields
 * that Recover leaves alone.
 */
using Varnelo;

namespace Varnelo.Tests.Core;

public sealed class EventBusTests : TestWorld
{
    private readonly List<string> _calls = new();
    private void OnBorn(BornEventData e) => _calls.Add("born " + e.entityType);
    private void OnRemove(RemoveEventData e) => _calls.Add("remove " + e.entityType);

    [Fact]
    public void Dispatch_is_by_exact_class_not_by_base_class()
    {
        // RemoveEventData derives from BornEventData, so delivery by base class would add a "born
        // 8" entry to the expected two.
        EventManager.AddListener<BornEventData>(OnBorn);
        EventManager.AddListener<RemoveEventData>(OnRemove);

        var remove = ObjectPool.Instance.PopObjectByType<RemoveEventData>();
        remove.entityType = 8;
        EventManager.Broadcast(remove);
        var born = ObjectPool.Instance.PopObjectByType<BornEventData>();
        born.entityType = 16;
        EventManager.Broadcast(born);

        Assert.Equal(new[] { "remove 8", "born 16" }, _calls);
    }

    [Fact]
    public void Broadcast_without_listeners_recovers_and_pools_the_record()
    {
        var e = ObjectPool.Instance.PopObjectByType<RemoveEventData>();
        e.entityType = 8; e.isPixelMap = 2; e.countneedToRender = 5; e.packPixelDataIntPtr = (IntPtr)16;
        e.addToDisable = true; e.addToFalling = true;

        // No listener is registered, yet the record must still be cleared and pooled; the checks
        // below read the old reference before the pop takes the same object back.
        EventManager.Broadcast(e);

        Assert.Equal(0, e.entityType + e.isPixelMap + e.countneedToRender);
        Assert.Equal(IntPtr.Zero, e.packPixelDataIntPtr);
        Assert.False(e.addToDisable || e.addToFalling);
        Assert.Same(e, ObjectPool.Instance.PopObjectByType<RemoveEventData>());
    }

    [Fact]
    public void A_derived_event_broadcast_through_its_base_type_is_pooled_under_its_own_class()
    {
        // The variable's type is BornEventData but the object is a RemoveEventData, so the pool
        // has to go by the runtime type.
        BornEventData e = new RemoveEventData();
        EventManager.Broadcast(e);
        Assert.Equal(0, ObjectPool.Instance.CountOf<BornEventData>());
        Assert.Same(e, ObjectPool.Instance.PopObjectByType<RemoveEventData>());
    }

    [Fact]
    public void Remove_then_add_again_delivers_exactly_once()
    {
        EventManager.AddListener<BornEventData>(OnBorn);
        EventManager.RemoveListener<BornEventData>(OnBorn);
        EventManager.RemoveListener<BornEventData>(OnBorn); // not subscribed: silent
        EventManager.Broadcast(new BornEventData());
        Assert.Empty(_calls);

        EventManager.AddListener<BornEventData>(OnBorn);
        EventManager.AddListener<BornEventData>(OnBorn); // duplicate: logged, ignored
        EventManager.Broadcast(new BornEventData());
        Assert.Single(_calls);
    }

    [Fact]
    public void Listeners_run_in_subscription_order_and_nested_broadcasts_complete_first()
    {
        // First broadcasts a Daybreak while the Dusk is still being delivered. The inner event
        // runs to its end before First goes on, and recovering it must not touch the outer record,
        // whose day is still 3.
        void First(Dusk e)
        {
            _calls.Add("first " + e.day);
            var inner = ObjectPool.Instance.PopObjectByType<Daybreak>();
            inner.day = 9;
            EventManager.Broadcast(inner);
            _calls.Add("first after inner, day still " + e.day);
        }
        void Second(Dusk e) => _calls.Add("second " + e.day);
        void Inner(Daybreak e) => _calls.Add("inner " + e.day);
        EventManager.AddListener<Dusk>(First);
        EventManager.AddListener<Dusk>(Second);
        EventManager.AddListener<Daybreak>(Inner);

        var dusk = ObjectPool.Instance.PopObjectByType<Dusk>();
        dusk.day = 3;
        EventManager.Broadcast(dusk);

        Assert.Equal(new[] { "first 3", "inner 9", "first after inner, day still 3", "second 3" }, _calls);
    }

    [Fact]
    public void A_listener_that_unsubscribes_another_during_delivery_does_not_break_the_running_broadcast()
    {
        void Second(Morning e) => _calls.Add("second");
        void First(Morning e) { _calls.Add("first"); EventManager.RemoveListener<Morning>(Second); }
        EventManager.AddListener<Morning>(First);
        EventManager.AddListener<Morning>(Second);

        EventManager.Broadcast(new Morning());
        EventManager.Broadcast(new Morning());

        // Second is removed during the first broadcast but still gets that one; only the next
        // broadcast leaves it out.
        Assert.Equal(new[] { "first", "second", "first" }, _calls);
    }

    [Fact]
    public void Reply_fields_are_readable_after_broadcast()
    {
        // The listener answers by writing into the record: 100 + 8 gives the 108 read back below.
        EventManager.AddListener<GetCollectionDish>(e => e.parentIntPtr = e.cropIntPtr + 8);
        ChangePixelType asked = new(StateID.Act, 30021, EntityType.Character);
        EventManager.AddListener<ChangeCloth>(e => e.changePixelType.toEntityType = EntityType.Weapon);

        var dish = ObjectPool.Instance.PopObjectByType<GetCollectionDish>();
        dish.cropIntPtr = (IntPtr)100;
        EventManager.Broadcast(dish);
        var cloth = ObjectPool.Instance.PopObjectByType<ChangeCloth>();
        cloth.intPtr = (IntPtr)1; cloth.changePixelType = asked;
        EventManager.Broadcast(cloth);

        Assert.Equal((IntPtr)108, dish.parentIntPtr);
        Assert.Equal(EntityType.Weapon, cloth.changePixelType.toEntityType);
        // ChangeCloth is cleared in part: intPtr goes back to zero while changePixelType keeps the
        // answer.
        Assert.Equal(IntPtr.Zero, cloth.intPtr);
    }
}
