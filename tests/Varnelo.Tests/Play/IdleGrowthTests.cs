/*
 * Drives two limits past their caps by calling the spawning and posting methods directly in a
 * loop, on a realm started and stepped through PlayWorld, then reads the counts back from
 * PixelContainer and QuestManager.
 */
namespace Varnelo.Tests.Play;

/// <summary>A realm nobody plays must not grow without end: its cost per step and per save stays flat.</summary>
public sealed class IdleGrowthTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static int Lying() => PixelContainer.Instance.GetEntityByKey(PixelType.Crystal).packFsmData.TotalCount;

    [Fact]
    public void Crystals_stop_appearing_while_the_cap_lies_uncollected_and_so_do_their_orders()
    {
        _w.Start("");
        _w.Run(2);
        var crystals = (EntityCrystal)PixelContainer.Instance.GetEntityByKey(PixelType.Crystal);
        int ordersBefore = QuestManager.Instance.OpenCount;

        // Three times the cap, so at least two thirds of these calls must add nothing, whatever
        // already lies there.
        for (int i = 0; i < 3 * EntityCrystal.MaxLying; i++) crystals.SpawnWithOrder(-500);

        Assert.Equal(EntityCrystal.MaxLying, Lying());
        // Measured as a difference, since the realm may have open orders of its own; a refused
        // crystal must post none.
        Assert.InRange(QuestManager.Instance.OpenCount - ordersBefore, 1, EntityCrystal.MaxLying);
        _w.Run(50);                                              // the realm goes on, no faster growth
        Assert.InRange(Lying(), 1, EntityCrystal.MaxLying);
    }

    [Fact]
    public void A_type_of_order_stops_being_posted_at_its_cap_with_one_line()
    {
        _w.Start("");
        _w.Run(1);
        var board = QuestManager.Instance;
        int before = board.OpenCount;
        for (int i = 0; i < QuestManager.MaxOpenPerType + 50; i++)
            board.AddDataToQuestDic(new QuestData { questType = QuestType.GetItem, priority = 1, typeName = "", methodName = "" });

        // Sums all the type's lists, so orders open before the loop count towards the cap too.
        int hunters = board.QuestDataPackDic.questDic[QuestType.GetItem].Values.Sum(l => l.Count);
        Assert.Equal(QuestManager.MaxOpenPerType, hunters);
        // Fifty or more refusals must share one log line.
        Assert.Single(_w.Lines, l => l.Contains("already wait"));
        Assert.True(board.OpenCount - before <= QuestManager.MaxOpenPerType);
    }
}
