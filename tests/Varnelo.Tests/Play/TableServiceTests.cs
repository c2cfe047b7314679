/*
 * Plays whole realms through PlayWorld and checks seats, table orders and fruit stands against the
 * game's live state. A test starts a script, runs frames until a condition holds or the frame
 * budget is spent, then reads the shared NPCContainer, PixelContainer and QuestManager. RunUntil
 * does not fail when the budget runs out, so what was waited for is asserted again afterwards.
 * SeatedVisitor and ServedDish go from a loan or a record to its pointer by looking its ID up in
 * PixelContainer.
 */
namespace Varnelo.Tests.Play;

/// <summary>
/// The visitors' table service and the fruit stands in the whole game scene: a realm played by the
/// table-service script (a bunny girl is hired), with the scene's own seats, stands and luggage.
/// </summary>
public sealed unsafe class TableServiceTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public static string Script => File.ReadAllText(Path.Combine(AssetFolder(), "Scripts", "table-service.txt"));

    public void Dispose() => _w.Dispose();

    private static string AssetFolder() => Varnelo.Engine.Assets.Resources.root;

    private static List<ItemData> Items(ItemType type) => NPCContainer.Instance.dicList[type];

    /// <summary>The seated holder: its loan is shown, its seat's figure visible and itself hidden.</summary>
    private static bool SeatedVisitor(out PackPixelData* visitor, out ItemData seat)
    {
        // The loans are keyed by the holder's ID, which is also the key of the holder's record in
        // PixelContainer.
        foreach (var loan in NPCContainer.Instance.dic.Values)
        {
            // The index of a loan counts within the list of its own type, so the type must match
            // before it is used on the Female seats.
            if (loan.type != ItemType.Female || !loan.active) continue;
            visitor = (PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(loan.ID);
            seat = Items(ItemType.Female)[loan.index];
            // A loan whose holder has no record is passed over and the search goes on.
            if (visitor != null) return true;
        }
        // Clears what a passed-over loan may have left in the out values, so a false result comes
        // with nulls.
        visitor = null;
        seat = null;
        return false;
    }

    [Fact]
    public void Visitors_take_seats_order_and_are_served_at_their_table_by_the_bunny_girl()
    {
        _w.Start(Script);
        // The reload test below counts on the same four seats: one taken, three free.
        Assert.Equal(4, Items(ItemType.Female).Count);
        Assert.All(Items(ItemType.Female), s => Assert.False(s.majorItem.obj.activeSelf)); // empty seats show no one

        // The result is thrown away here; the next line searches again, with no frame in between,
        // to get the pointer and the seat.
        _w.RunUntil(() => SeatedVisitor(out _, out _), 20000);
        Assert.True(SeatedVisitor(out var visitor, out var seat), "no visitor sat down");
        Assert.Equal(PixelType.Aristocracy, visitor->type);
        Assert.True(seat.majorItem.obj.activeSelf, "the seat's figure should stand in for the seated visitor");
        // The name joins a fixed prefix and the visitor's pixelType, so a figure with another
        // visitor's look fails.
        Assert.Equal(Figure(visitor), seat.majorItem.obj.GetChild(0).spriteDrawer.sprite.name);
        Assert.Equal(DefineValue.DepthHide, visitor->depth);
        Assert.True(seat.attachItems[0].obj.activeSelf, "the table is always shown");

        // The order reaches the bunny girl, who carries the dish from the counter to the table.
        PackPixelData* served = null;
        // The condition keeps the pointer it found, so the checks below look at the very dish that
        // ended the run.
        _w.RunUntil(() => (served = ServedDish()) != null, 20000);
        Assert.True(served != null, "no table order was served");
        // The parent of a served dish is the visitor who ordered it, so this record is the visitor
        // and its pos.c1 is where the dish must lie.
        var table = (PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(served->parentID);
        Assert.Equal(PixelType.Aristocracy, table->type);
        Assert.Equal(table->pos.c1.X, served->pos.c0.X);
        // Ties the dish to the scene as well: it must be within half a unit of the second attached
        // object of some seat, the first being the table.
        Assert.Contains(Items(ItemType.Female), s => MathF.Abs(s.attachItems[1].obj.position.X - served->pos.c0.X) < 0.5f);
        var summary = _w.Summary();
        Assert.True(int.Parse(summary["seated"]) > 0 && int.Parse(summary["served"]) > 0, string.Join(", ", summary));
    }

    // The seated picture of the visitor's own look.
    private static string Figure(PackPixelData* visitor) => EntityAristocracy.SeatedPicture + PixelType.NameOf(visitor->pixelType);

    // A dish set at a table belongs to a visitor and lies in its Wander state (it fades after a while).
    private PackPixelData* ServedDish()
    {
        // The loop variable is not a pointer, so a match is looked up again by its ID to return
        // one.
        foreach (var r in _w.Records())
        {
            if (r.type != PixelType.Item32 || r.stateID != StateID.Wander || r.parentID == 0) continue;
            var owner = (PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(r.parentID);
            if (owner != null && owner->type == PixelType.Aristocracy) return (PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(r.ID);
        }
        return null;
    }

    /// <summary>
    /// The query is lazy and built anew on each call, so it shows the orders waiting at that
    /// moment.
    /// </summary>
    private static IEnumerable<QuestData> WaitingTableOrders() =>
        QuestManager.Instance.QuestDataPackDic.questDic[QuestType.BunnyGirl].Values.SelectMany(l => l);

    [Fact]
    public void A_visitor_that_leaves_its_table_unserved_takes_its_order_with_it()
    {
        _w.Start(FirstDayTests.Script); // no bunny girl is hired
        // Zero means that no visitor has been picked yet. The ID is kept rather than the pointer
        // because it is still needed after the visitor has left.
        uint visitor = 0;
        bool ordered = false;
        _w.RunUntil(() =>
        {
            if (visitor == 0 && SeatedVisitor(out var v, out _)) visitor = v->ID;
            // The order has to be seen while it waits. Without this flag a visitor that never
            // ordered would also pass the last check.
            if (visitor != 0 && WaitingTableOrders().Any(q => q.focursID == visitor)) ordered = true;
            return visitor != 0 && !NPCContainer.Instance.dic.ContainsKey(visitor);
        }, 20000);

        Assert.True(ordered, "the seated visitor ordered nothing");
        Assert.False(NPCContainer.Instance.dic.ContainsKey(visitor), "the visitor never left its seat");
        Assert.DoesNotContain(WaitingTableOrders(), q => q.focursID == visitor);
    }

    [Fact]
    public void Harvested_fruit_goes_on_a_stand_and_a_visitor_buys_it_at_double_price()
    {
        _w.Start(Script);
        var stands = Items(ItemType.Fruits).ConvertAll(i => i.majorItem.obj.position.X);
        Assert.NotEmpty(stands);
        // Maps the ID of each item seen on a stand to its fallingCoin at first sight, the price
        // before any sale.
        var onStand = new Dictionary<uint, int>();
        var sold = new List<(int before, int paid)>();
        // A sale is noticed when an item once seen on a stand dies; its fallingCoin at that moment
        // is taken as the price paid.
        EventManager.AddListener<DieEventData>(e =>
        {
            var p = (PackPixelData*)e.intPtr;
            if (p != null && p->type == PixelType.Item32 && onStand.TryGetValue(p->ID, out int before)) sold.Add((before, p->fallingCoin));
        });
        _w.RunUntil(() =>
        {
            // An item counts as displayed when it has no parent and its X equals a stand's
            // exactly. Only the first sighting is stored, so a later price cannot overwrite the
            // one to compare with.
            foreach (var r in _w.Records())
                if (r.type == PixelType.Item32 && r.parentID == 0 && stands.Contains(r.pos.c0.X) && !onStand.ContainsKey(r.ID))
                    onStand[r.ID] = r.fallingCoin;
            return sold.Count > 0;
        }, 30000);

        Assert.True(onStand.Count > 0, "no produce was put on a stand");
        // The run stops at the first frame with a sale, and exactly one is expected by then. An
        // item noted at 5 must have paid 10.
        var (worth, paid) = Assert.Single(sold);
        Assert.True(worth > 0);
        Assert.Equal(2 * worth, paid);
        Assert.Equal("1", _w.Summary()["displaySales"]);
    }

    [Fact]
    public void A_reload_keeps_each_visitor_in_its_seat_and_the_seat_is_not_lent_twice()
    {
        _w.Start(Script);
        _w.RunUntil(() => SeatedVisitor(out _, out _), 20000);
        Assert.True(SeatedVisitor(out var visitor, out var seat), "no visitor sat down");
        // The ID and the seat's index outlive the restart below; the pointer and the seat object
        // are not used after it.
        uint id = visitor->ID;
        int index = Items(ItemType.Female).IndexOf(seat);
        // The save must be on disk by the time Broadcast returns, since the next line reads the
        // file.
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<SaveDataEventData>());
        Assert.Contains($"\"ID\":{id}", File.ReadAllText(SaveFiles.PathOf(SaveFiles.ItemFile)));

        _w.Start("");
        _w.Run(1);
        var again = Items(ItemType.Female)[index];
        Assert.True(again.majorItem.obj.activeSelf, "the seat's figure should show again after the reload");
        Assert.True(again.majorItem.ignore);
        Assert.True(NPCContainer.Instance.dic.ContainsKey(id));
        var p = (PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(id);
        Assert.True(p != null && p->depth == DefineValue.DepthHide);
        Assert.Equal(Figure(p), again.majorItem.obj.GetChild(0).spriteDrawer.sprite.name);
        // Every other seat is free: lending all of them gives the other three, never this one.
        var others = new HashSet<float>();
        // Ten made-up holders ask for three free seats, so the seats run out and a taken one would
        // be handed out if it counted as free. The set holds distinct X positions.
        for (uint holder = 1_000_000; holder < 1_000_010; holder++)
        {
            var (found, at) = NPCContainer.Instance.GetGameObject(holder, ItemType.Female);
            if (found) others.Add(at.X);
        }
        Assert.Equal(3, others.Count);
        Assert.DoesNotContain(again.majorItem.obj.position.X, others);
    }
}
