/*
 * Covers how NPCContainer lends scene items to holders, shows them, takes them back and restores
 * them from a save. Register hands over a list for one type; GetGameObject then lends the next
 * free item and files the loan in dic under the holder's ID, or shows the item at once when no
 * holder is given. An item's ignore flag marks it as taken, and dicIndexs remembers where the last
 * search for a type ended. The container is a singleton, so a test registers its items before it
 * borrows.
 */
using System.Numerics;
using Varnelo.Engine.Scenes;
using Varnelo.Tests.Save;

namespace Varnelo.Tests.Npc;

public class NPCContainerTests : SaveTestWorld
{
    private readonly Scene _scene = new("items");

    public override void Dispose()
    {
        _scene.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Puts the main object at (x, 10, 0) and attachment i at x + 1 + i with animIndex 5 + i, so a
    /// result shows by its numbers which object it came from. Item(100, true, false) has
    /// attachments at 101 and 102 with indices 5 and 6.
    /// </summary>
    private ItemData Item(float x, params bool[] attachIgnored)
    {
        var main = _scene.CreateObject("item");
        main.localPosition = new Vector3(x, 10, 0);
        var item = new ItemData { majorItem = new ItemDetailData { obj = main, animIndex = 1 } };
        for (int i = 0; i < attachIgnored.Length; i++)
        {
            var a = _scene.CreateObject("attach");
            a.localPosition = new Vector3(x + 1 + i, 0, 0);
            item.attachItems.Add(new ItemDetailData { obj = a, ignore = attachIgnored[i], animIndex = 5 + i });
        }
        return item;
    }

    /// <summary>
    /// The returned list holds the same items the container lends, so a test can watch their flags
    /// and objects change.
    /// </summary>
    private List<ItemData> Register(ItemType type, params ItemData[] items)
    {
        var list = items.ToList();
        NPCContainer.Instance.Register(list, type);
        return list;
    }

    private static Vector3 At(float x) => new(x, 10, 0);

    [Fact]
    public void Items_are_lent_in_turn_from_the_one_lent_last_until_none_is_free()
    {
        var npc = NPCContainer.Instance;
        var items = Register(ItemType.Female, Item(100), Item(200), Item(300));
        Assert.All(items, i => Assert.False(i.majorItem.obj.activeSelf));

        Assert.Equal((true, At(100)), npc.GetGameObject(1, ItemType.Female));
        Assert.Equal((true, At(200)), npc.GetGameObject(2, ItemType.Female));
        npc.SetGameObject(1);                                       // only the second is lent now

        // The search goes on after the item lent last, so the third comes before the first,
        // although the first is free again. The next search wraps round to it.
        Assert.Equal((true, At(300)), npc.GetGameObject(3, ItemType.Female));
        Assert.Equal((true, At(100)), npc.GetGameObject(4, ItemType.Female));
        Assert.Equal((false, Vector3.Zero), npc.GetGameObject(5, ItemType.Female));
        Assert.All(items, i => Assert.False(i.majorItem.obj.activeSelf));   // lending does not show
    }

    [Fact]
    public void Lending_every_registered_item_allocates_nothing()
    {
        var npc = NPCContainer.Instance;
        Register(ItemType.Fruits, Enumerable.Range(0, 12).Select(i => Item(i)).ToArray());
        // This also moves the starting point: the measured loop begins at the second item and
        // wraps to the first for holder 12.
        npc.GetGameObject(100, ItemType.Fruits); // first calls compile
        npc.SetGameObject(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Twelve loans are filed at once, so the loan table needs enough room beforehand; growing
        // it inside the loop would count as an allocation.
        for (uint holder = 1; holder <= 12; holder++) Assert.True(npc.GetGameObject(holder, ItemType.Fruits).found);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_holder_gets_one_item_and_unknown_types_or_empty_lists_give_nothing()
    {
        var npc = NPCContainer.Instance;
        Register(ItemType.Fruits, Item(1), Item(2));
        Assert.True(npc.GetGameObject(1, ItemType.Fruits).found);
        // The second item is still free, so the refusal is due to the holder already having a
        // loan.
        Assert.False(npc.GetGameObject(1, ItemType.Fruits).found);
        Assert.False(npc.GetGameObject(2, ItemType.Ignore).found);
        Assert.False(npc.GetGameObject(2, ItemType.Wine).found);
        Assert.False(npc.GetGameObject(ItemType.Ignore).found);
    }

    [Fact]
    public void Showing_returning_and_passing_on_a_loan()
    {
        var npc = NPCContainer.Instance;
        var items = Register(ItemType.Fruits, Item(1));
        var main = items[0].majorItem.obj;

        Assert.False(npc.SetMajorObjActive(7));
        npc.GetGameObject(7, ItemType.Fruits);
        Assert.True(npc.SetMajorObjActive(7));
        Assert.True(main.activeSelf);

        npc.ChangeGameObject(7, 8);
        Assert.False(npc.SetMajorObjActive(7));
        // The loan's own ID has to change with its key; a stale 7 inside the entry would name the
        // wrong holder.
        Assert.Equal(8u, npc.dic[8].ID);

        npc.SetGameObject(8);
        Assert.False(main.activeSelf);
        // Returning both hides the object and clears the taken flag; without the second the item
        // could not be lent again.
        Assert.False(items[0].majorItem.ignore);
        Assert.True(npc.GetGameObject(9, ItemType.Fruits).found);  // available again
    }

    [Fact]
    public unsafe void A_holder_that_dies_gives_its_item_back()
    {
        var npc = NPCContainer.Instance;
        var items = Register(ItemType.Female, Item(1));
        var holder = new PackPixelData { ID = 7 };
        npc.GetGameObject(7, ItemType.Female);
        npc.SetMajorObjActive(7);
        var die = ObjectPool.Instance.PopObjectByType<DieEventData>();
        // The event carries the address of a local variable, valid only while this method runs, so
        // listeners have to finish within Broadcast. The loan is found through the ID stored
        // there.
        die.intPtr = (IntPtr)(&holder);
        EventManager.Broadcast(die);

        Assert.Empty(npc.dic);
        Assert.False(items[0].majorItem.obj.activeSelf);
        Assert.True(npc.GetGameObject(8, ItemType.Female).found);
    }

    [Fact]
    public void Passing_a_loan_to_a_holder_that_already_carries_one_is_refused_so_no_item_is_lost()
    {
        var npc = NPCContainer.Instance;
        Register(ItemType.Fruits, Item(1), Item(2));
        npc.GetGameObject(1, ItemType.Fruits);
        npc.GetGameObject(2, ItemType.Fruits);

        npc.ChangeGameObject(1, 2);

        // Overwriting the second loan would leave its item marked as taken with no holder to
        // return it. Both loans therefore keep their holder and index, and the refusal is logged
        // once.
        Assert.Equal((1u, 0), (npc.dic[1].ID, npc.dic[1].index));
        Assert.Equal((2u, 1), (npc.dic[2].ID, npc.dic[2].index));
        Assert.Single(Lines, l => l.Contains("ChangeGameObject"));
    }

    [Fact]
    public void The_attached_object_handed_over_is_the_first_one_not_marked_unused()
    {
        var npc = NPCContainer.Instance;
        var items = Register(ItemType.Female, Item(100, true, false, false));
        Assert.True(items[0].attachItems[0].obj.activeSelf);       // unused attachments are left alone
        Assert.False(items[0].attachItems[1].obj.activeSelf);

        Assert.Equal((false, 0, Vector3.Zero), npc.GetAttachObj(3));
        npc.GetGameObject(3, ItemType.Female);
        // Attachment 0 is ignored, so attachment 1 is chosen: x = 100 + 1 + 1 = 102 and animIndex
        // = 5 + 1 = 6.
        Assert.Equal((true, 6, new Vector3(102, 0, 0)), npc.GetAttachObj(3));
    }

    [Fact]
    public void A_loan_taken_without_a_holder_shows_its_item_at_once()
    {
        var items = Register(ItemType.AristocracyLeave, Item(50));
        // Without a holder there is no ID to call SetMajorObjActive with later, so the item is
        // shown as it is taken.
        Assert.Equal((true, At(50)), NPCContainer.Instance.GetGameObject(ItemType.AristocracyLeave));
        Assert.True(items[0].majorItem.obj.activeSelf);
        Assert.False(NPCContainer.Instance.GetGameObject(ItemType.AristocracyLeave).found);
    }

    [Fact]
    public void After_save_and_load_a_shown_loan_is_shown_again_and_its_item_is_not_lent_twice()
    {
        var npc = NPCContainer.Instance;
        var items = Register(ItemType.Female, Item(100), Item(200), Item(300));
        npc.GetGameObject(1, ItemType.Female);
        npc.GetGameObject(2, ItemType.Female);
        npc.SetMajorObjActive(2);
        npc.SaveData(null);
        npc.SetGameObject(1);
        npc.SetGameObject(2);
        // The search goes on after the second item, so this takes the third and shows it; loading
        // has to undo that.
        npc.GetGameObject(ItemType.Female);                          // a holderless take, not saved

        npc.LoadData(null);

        Assert.Equal(new[] { false, true, false }, items.Select(i => i.majorItem.obj.activeSelf));
        // Item 0 is lent but hidden and item 1 is lent and shown, which is why the taken flag and
        // the visibility are restored separately.
        Assert.Equal(new[] { true, true, false }, items.Select(i => i.majorItem.ignore));
        // The stored index is that of the last item lent, not the next one, so the following
        // search starts at item 2.
        Assert.Equal(1, npc.dicIndexs[ItemType.Female]);
        Assert.Equal((true, At(300)), npc.GetGameObject(3, ItemType.Female));
        Assert.False(npc.GetGameObject(4, ItemType.Female).found);
    }

    [Fact]
    public void Items_taken_without_a_holder_are_still_shown_and_taken_after_save_and_load()
    {
        var npc = NPCContainer.Instance;
        var luggage = Register(ItemType.AristocracyLeave, Item(10), Item(20), Item(30));
        npc.GetGameObject(ItemType.AristocracyLeave);
        npc.GetGameObject(ItemType.AristocracyLeave);
        var seats = Register(ItemType.Female, Item(100));
        npc.GetGameObject(5, ItemType.Female);
        npc.SaveData(null);
        // Clears the flags and hides the objects, as in a newly built scene, so that whatever is
        // taken after loading comes from the save.
        foreach (var i in luggage) { i.majorItem.ignore = false; i.majorItem.obj.SetActive(false); }

        npc.LoadData(null);

        Assert.Equal(new[] { true, true, false }, luggage.Select(i => i.majorItem.obj.activeSelf));
        Assert.Equal((true, At(30)), npc.GetGameObject(ItemType.AristocracyLeave));
        Assert.False(npc.GetGameObject(ItemType.AristocracyLeave).found);
        Assert.Equal(new uint[] { 5 }, npc.dic.Keys); // no loan filed for holder 0
        Assert.True(seats[0].majorItem.ignore);
    }

    [Fact]
    public void Loans_that_name_no_item_of_the_scene_are_dropped_on_load()
    {
        // Loan 1 points past the two items, loan 3 repeats the item of loan 2, and loan 4 has a
        // type with no registered items. Only loan 2 can be kept.
        File.WriteAllText(PathOf(SaveFiles.ItemFile),
            "{\"dicData\":[{\"ID\":1,\"type\":2,\"index\":5},{\"ID\":2,\"type\":2,\"index\":0},{\"ID\":3,\"type\":2,\"index\":0},{\"ID\":4,\"type\":1,\"index\":0}]," +
            "\"dicIndexsData\":[{\"x\":2,\"y\":2147483647}]}");
        var npc = NPCContainer.Instance;
        Register(ItemType.Female, Item(100), Item(200));

        npc.LoadData(null);

        Assert.Equal(new uint[] { 2 }, npc.dic.Keys);
        Assert.Equal(3, Lines.Count(l => l.Contains("dropped")));
        // The saved index is the largest int, so adding 1 to it would overflow; the search must
        // still end up inside the list. Item 0 belongs to loan 2, which leaves the one at 200.
        Assert.Equal((true, At(200)), npc.GetGameObject(5, ItemType.Female));   // a huge start index still wraps
        Assert.Equal(0, npc.dicIndexs[ItemType.Fruits]);                         // types the file lacks start at 0
    }
}
