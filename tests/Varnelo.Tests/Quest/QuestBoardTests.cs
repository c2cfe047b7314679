/*
 * Exercises the quest board through its singleton: orders are added, taken by a worker's ID,
 * looked up by that ID, then finished or withdrawn. An order can wait in a list chosen by type and
 * priority, be held by workers, or both, and it returns to the object pool only when neither is
 * true. The tests count on no other orders of the types they use being on the board.
 */
using System.Numerics;
using Varnelo.Tests.Save;

namespace Varnelo.Tests.Quest;

public class QuestBoardTests : SaveTestWorld
{
    /// <summary>
    /// Built with `new` and not popped from the pool, so making an order leaves the pool counts
    /// unchanged. The default focus of 1 is what WithdrawWaiting is given further down.
    /// </summary>
    private static QuestData Order(float x, int priority = 1, uint focus = 1, QuestType type = QuestType.Maid) =>
        new() { questType = type, priority = priority, focursID = focus, pos = new Vector3(x, 0, 0), typeName = "", methodName = "" };

    /// <summary>
    /// The priority value itself is the key, not a bit index: 16 finds the list for 16.
    /// </summary>
    private static List<QuestData> Waiting(QuestType type, int priority) =>
        QuestManager.Instance.QuestDataPackDic.questDic[type][priority];

    [Fact]
    public void Lower_priority_bit_is_served_before_a_nearer_order()
    {
        var board = QuestManager.Instance;
        var far = Order(900, priority: 1);
        var near = Order(5, priority: 2);
        board.AddDataToQuestDic(near);
        board.AddDataToQuestDic(far);

        // The order at 900 goes first because its priority is 1, against 2 for the one at 5;
        // distance decides only within one priority. Each take removes the order from waiting, so
        // the third worker gets null.
        Assert.Same(far, board.GetQuestData(Vector3.Zero, QuestType.Maid, 10));
        Assert.Same(near, board.GetQuestData(Vector3.Zero, QuestType.Maid, 11));
        Assert.Null(board.GetQuestData(Vector3.Zero, QuestType.Maid, 12));
        Assert.Same(far, board.GetQuestLookUpByID(10));
        Assert.Same(near, board.GetQuestLookUpByID(11));
    }

    [Fact]
    public void Nearest_wins_earlier_on_a_tie_and_the_last_order_fills_the_gap()
    {
        var board = QuestManager.Instance;
        var a = Order(10); var b = Order(-10); var c = Order(50); var d = Order(100);
        foreach (var q in new[] { a, b, c, d }) board.AddDataToQuestDic(q);

        // Orders `a` and `b` lie equally far from x = 0, so the one earlier in the list wins.
        Assert.Same(a, board.GetQuestData(new Vector3(0, 99, 0), QuestType.Maid, 1));
        // Taking `a` from [a, b, c, d] moves the last order into its slot instead of shifting the
        // rest. After a take, list order is therefore no longer the order of adding, which matters
        // for later ties.
        Assert.Equal(new[] { d, b, c }, Waiting(QuestType.Maid, 1));
        // Other kinds of worker see nothing.
        Assert.Null(board.GetQuestData(Vector3.Zero, QuestType.BunnyGirl, 2));
    }

    [Fact]
    public void Withdrawing_an_entity_drops_its_waiting_orders_and_frees_every_worker_holding_one()
    {
        var board = QuestManager.Instance;
        var keep1 = Order(1, focus: 8); var gone1 = Order(2, focus: 7); var keep2 = Order(3, focus: 9);
        var gone2 = Order(4, priority: 16, focus: 7);
        var otherType = Order(5, focus: 7, type: QuestType.Crystal);
        foreach (var q in new[] { keep1, gone1, keep2, gone2, otherType }) board.AddDataToQuestDic(q);
        board.AddDataToQuestDic(Order(0, focus: 7, type: QuestType.GetItem));
        board.AddDataToQuestDic(Order(0, focus: 8, type: QuestType.GetTool));
        var takenAbout7 = board.GetQuestData(Vector3.Zero, QuestType.GetItem, 100);
        var takenAbout8 = board.GetQuestData(Vector3.Zero, QuestType.GetTool, 101);

        // The type limits only the waiting orders: those about 7 go from both Maid priorities,
        // while the Crystal one stays. Held orders are dropped by focus alone, so worker 100 loses
        // a GetItem order although Maid is named.
        board.RemoveQuestData(7, QuestType.Maid);

        Assert.Equal(new[] { keep1, keep2 }, Waiting(QuestType.Maid, 1));
        Assert.Empty(Waiting(QuestType.Maid, 16));
        Assert.Equal(new[] { otherType }, Waiting(QuestType.Crystal, 1));
        Assert.Null(board.GetQuestLookUpByID(100));
        Assert.Same(takenAbout8, board.GetQuestLookUpByID(101));
        // Shows that worker 100 really had an order, so the null lookup above comes from the
        // withdrawal and not from a failed take.
        Assert.NotNull(takenAbout7);
    }

    [Fact]
    public void Finishing_forgets_the_taken_order()
    {
        var board = QuestManager.Instance;
        board.AddDataToQuestDic(Order(0));
        Assert.NotNull(board.GetQuestData(Vector3.Zero, QuestType.Maid, 3));
        board.FinishQuestLookUp(3);
        Assert.Null(board.GetQuestLookUpByID(3));
    }

    [Fact]
    public void A_done_order_is_reused_only_once_no_worker_holds_it_and_none_waits()
    {
        var board = QuestManager.Instance;
        var pool = ObjectPool.Instance;
        int idle = pool.CountOf<QuestData>();
        // One leave order offered three times, as a carriage offers it: two visitors take it.
        var leave = Order(0, focus: 7, type: QuestType.AristocracyLeave);
        for (int i = 0; i < 3; i++) board.AddDataToQuestDic(leave);
        Assert.Same(leave, board.GetQuestData(Vector3.Zero, QuestType.AristocracyLeave, 20));
        Assert.Same(leave, board.GetQuestData(Vector3.Zero, QuestType.AristocracyLeave, 21));

        board.FinishQuestLookUp(20);
        Assert.Same(leave, board.GetQuestLookUpByID(21));
        // Worker 21 still holds the order and one of the three offers still waits, so it must not
        // reach the pool yet.
        Assert.Equal(idle, pool.CountOf<QuestData>());

        // The carriage leaves: the last offer and the other visitor's hold go, and the order is free.
        board.RemoveQuestData(7, QuestType.AristocracyLeave);
        // Two references end in this call, yet the count rises by one: the order is handed back
        // once, not once per reference.
        Assert.Equal(idle + 1, pool.CountOf<QuestData>());
        Assert.Same(leave, pool.PopObjectByType<QuestData>());

        var maid = Order(0);
        board.AddDataToQuestDic(maid);
        board.GetQuestData(Vector3.Zero, QuestType.Maid, 30);
        board.FinishQuestLookUp(30);
        // Nothing waits by now, so this must not return the order a second time. A double return
        // would leave idle + 1 after the pop below.
        board.WithdrawWaiting(1, QuestType.Maid);
        Assert.Same(maid, pool.PopObjectByType<QuestData>());
        Assert.Equal(idle, pool.CountOf<QuestData>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(64)]
    [InlineData(-1)]
    public void An_order_with_a_priority_that_has_no_list_is_refused_with_a_log_line(int priority)
    {
        QuestManager.Instance.AddDataToQuestDic(Order(0, priority));
        Assert.Single(Lines, l => l.Contains("AddDataToQuestDic") && l.Contains(priority.ToString()));
        // A refused order is not filed under some other priority either. Being a single bit is not
        // enough, as 64 is refused too.
        Assert.Null(QuestManager.Instance.GetQuestData(Vector3.Zero, QuestType.Maid, 1));
    }
}
