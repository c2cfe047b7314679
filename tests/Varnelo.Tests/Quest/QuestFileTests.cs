/*
 * Checks that the quest board survives a trip through its save file: which JSON is written, what a
 * load restores, and what happens to orders or lists the loader can't use. Tests put orders on the
 * shared QuestManager.Instance, save, often read the file as text, then load and query the same
 * board. An order's action is not in the file. It is found again from the saved type and method
 * names through QuestActions, so the test class swaps the static BehaviourOf hook for its own
 * fakes and puts it back in Dispose.
 */
using System.Numerics;
using System.Text;
using Varnelo.Tests.Save;

namespace Varnelo.Tests.Quest;

public class EntityFakeBase
{
    /// <summary>
    /// Records the argument of each call, so a test can prove that a rebound action reached this
    /// very object.
    /// </summary>
    public readonly List<IntPtr> Calls = new();
    public bool LevelUp(IntPtr worker) { Calls.Add(worker); return true; }
}

public sealed class EntityFakeHouse : EntityFakeBase
{
    /// <summary>
    /// The method is inherited but registered by the derived instance, which lets the binding cases
    /// name either the base class or this class.
    /// </summary>
    public EntityFakeHouse() => QuestActions.Register(this, "LevelUp", LevelUp);
}

public sealed class EntityFakeOther
{
    /// <summary>
    /// Offers the same method name from an unrelated class, so a lookup by method name alone would
    /// wrongly succeed.
    /// </summary>
    public EntityFakeOther() => QuestActions.Register(this, "LevelUp", _ => false);
}

public class QuestFileTests : SaveTestWorld
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the hook as it was before
    /// the fakes replaced it.
    /// </summary>
    private readonly Func<int, object> _savedHook = QuestActions.BehaviourOf;
    private readonly EntityFakeHouse _house;
    private readonly EntityFakeOther _other;

    public QuestFileTests()
    {
        _house = new EntityFakeHouse();
        _other = new EntityFakeOther();
        // Stands for the lookup from an order's type number to its live behaviour: 10002 gives the
        // house, 10004 the other class, and a number such as 31001 gives null.
        QuestActions.BehaviourOf = type => type switch { 10002 => _house, 10004 => _other, _ => null };
    }

    public override void Dispose()
    {
        // The hook is static and outlives this instance, so leaving the fakes in place would leak
        // them into later tests.
        QuestActions.BehaviourOf = _savedHook;
        base.Dispose();
    }

    private static string Text(byte[] b) => Encoding.UTF8.GetString(b);

    /// <summary>
    /// Builds the expected text by hand instead of through the serializer: 7 quest types times 6
    /// priorities gives 42 lists, with the type as the outer loop, so key order is checked too.
    /// </summary>
    private static string FreshBoardJson() =>
        "{\"questDicList\":[" +
        string.Join(",", Enumerable.Range(0, 7).SelectMany(t => new[] { 1, 2, 4, 8, 16, 32 }.Select(p => $"{{\"QuestType\":{t},\"key\":{p},\"value\":[]}}"))) +
        "],\"lookUpDicList\":[]}";

    /// <summary>
    /// The fractional and negative coordinates make the text comparison cover how floats are
    /// written, for example 700.5 and -0.1.
    /// </summary>
    private static QuestData Order(string typeName, string methodName, int type = 10002) => new()
    {
        questType = QuestType.Maid, priority = 1, focursID = 5, toType = 31001, animIndexMoveToTarget = 3, animIndexAct = 4,
        showTime = 200, pos = new Vector3(700.5f, 0, -0.1f), type = type, typeName = typeName, methodName = methodName,
    };

    [Fact]
    public void A_fresh_board_is_written_as_its_42_empty_lists_and_reads_back_to_the_same_bytes()
    {
        QuestManager.Instance.SaveData(null);
        string onDisk = File.ReadAllText(PathOf(SaveFiles.QuestFile));
        Assert.Equal(FreshBoardJson(), onDisk);

        QuestManager.Instance.LoadData(null);
        Assert.Equal(onDisk, Text(QuestFile.Serialize(QuestManager.Instance.QuestDataPackDic)));
    }

    [Fact]
    public void An_order_with_an_empty_method_name_round_trips_as_empty_text_and_without_an_action()
    {
        var board = QuestManager.Instance;
        board.AddDataToQuestDic(Order("EntityFakeHouse", ""));
        board.AddDataToQuestDic(Order("EntityFakeHouse", "LevelUp"));
        // Taking an order moves it from its list to the look-up table under the given id. Both
        // orders share a position and priority, and the first one added, with the empty method
        // name, is the one taken.
        Assert.NotNull(board.GetQuestData(new Vector3(700, 0, 0), QuestType.Maid, uint.MaxValue));
        board.SaveData(null);
        string onDisk = File.ReadAllText(PathOf(SaveFiles.QuestFile));
        // The common part of both orders stops before typeName, because they differ only in
        // methodName.
        const string order = "{\"questType\":0,\"priority\":1,\"focursID\":5,\"toType\":31001,\"animIndexMoveToTarget\":3," +
                             "\"animIndexAct\":4,\"showTime\":200,\"pos\":{\"x\":700.5,\"y\":0,\"z\":-0.1},\"type\":10002,";
        Assert.StartsWith("{\"questDicList\":[{\"QuestType\":0,\"key\":1,\"value\":[" + order + "\"typeName\":\"EntityFakeHouse\",\"methodName\":\"LevelUp\"}]}", onDisk);
        Assert.EndsWith("\"lookUpDicList\":[{\"key\":4294967295,\"value\":" + order + "\"typeName\":\"EntityFakeHouse\",\"methodName\":\"\"}}]}", onDisk);

        board.LoadData(null);

        var taken = board.GetQuestLookUpByID(uint.MaxValue);
        Assert.Equal("", taken.methodName);
        Assert.Null(taken.action);
        Assert.Equal(onDisk, Text(QuestFile.Serialize(board.QuestDataPackDic)));
        // An empty method name means there is nothing to bind, so it must not be reported as an
        // unknown action.
        Assert.Empty(Lines);
    }

    /// <summary>
    /// Columns are the saved type name, the saved method name, the order's type number, and whether
    /// a load should bind the action.
    /// </summary>
    public static TheoryData<string, string, int, bool> Bindings => new()
    {
        { "EntityFakeHouse", "LevelUp", 10002, true },
        { "EntityFakeBase", "LevelUp", 10002, true },        // declared by a base class of the behaviour
        { "EntityFakeHouse", "Dispose", 10002, false },       // not an offered action
        { "EntityFakeOther", "LevelUp", 10002, false },       // the behaviour of that type is another class
        { "EntityFakeHouse", "LevelUp", 10004, false },
        { "EntityFakeHouse", "LevelUp", 31001, false },       // no behaviour for the type
        { "File", "Delete", 10002, false },
        { "System.IO.File", "Delete", 10002, false },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void Loading_rebinds_an_action_only_through_the_registered_table(string typeName, string methodName, int type, bool bound)
    {
        QuestManager.Instance.AddDataToQuestDic(Order(typeName, methodName, type));
        QuestManager.Instance.SaveData(null);
        QuestManager.Instance.LoadData(null);

        var order = QuestManager.Instance.GetQuestData(Vector3.Zero, QuestType.Maid, 1);
        Assert.Equal(bound, order.action != null);
        if (bound)
        {
            // Calling the action, not just checking it for null, shows that it leads to the house
            // fake.
            Assert.True(order.action((IntPtr)77));
            Assert.Equal(new[] { (IntPtr)77 }, _house.Calls);
        }
        else
        {
            string line = Assert.Single(Lines);
            Assert.Contains($"{typeName}.{methodName}", line);
            Assert.Contains("saveQuestfile.json", line);
            // The names survive, so the next save writes the order back as it was.
            Assert.Equal((typeName, methodName), (order.typeName, order.methodName));
        }
    }

    [Fact]
    public void Orders_naming_unknown_actions_are_reported_in_one_line_for_the_file()
    {
        var board = QuestManager.Instance;
        board.AddDataToQuestDic(Order("EntityGone", "LevelUp"));
        board.AddDataToQuestDic(Order("EntityGone", "LevelUp"));
        board.AddDataToQuestDic(Order("EntityFakeHouse", "Vanished\nforged line"));
        board.SaveData(null);

        board.LoadData(null);

        string line = Assert.Single(Lines);
        Assert.Contains("3 order(s)", line);
        Assert.Contains("EntityGone.LevelUp", line);
        Assert.Contains("Vanished?forged line", line);               // file text cannot start a log line of its own
    }

    [Fact]
    public void A_loaded_board_serves_priorities_in_order_and_has_every_list_whatever_the_file_held()
    {
        // The priority 32 order comes first in the file and lies nearer to the query point, so
        // getting priority 1 back shows that neither file order nor distance outranks priority.
        File.WriteAllText(PathOf(SaveFiles.QuestFile),
            "{\"questDicList\":[{\"QuestType\":0,\"key\":32,\"value\":[{\"priority\":32,\"pos\":{\"x\":1}}]}," +
            "{\"QuestType\":0,\"key\":1,\"value\":[{\"priority\":1,\"pos\":{\"x\":500}}]}]}");
        var board = QuestManager.Instance;
        board.LoadData(null);

        Assert.Equal(1, board.GetQuestData(Vector3.Zero, QuestType.Maid, 1).priority);
        // The file holds no GetWeapon list, so this add works only if the load filled in the
        // missing ones.
        board.AddDataToQuestDic(new QuestData { questType = QuestType.GetWeapon, priority = 8 });
        Assert.NotNull(board.GetQuestData(Vector3.Zero, QuestType.GetWeapon, 2));
        Assert.Equal(42, board.QuestDataPackDic.questDic.Values.Sum(d => d.Count));
    }

    /// <summary>
    /// The cases are a type past the last one (6), a key that is not one of the six priorities, a
    /// missing key, a negative type inside an order, a number too big for 32 bits, a number where
    /// text belongs, and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("{\"questDicList\":[{\"QuestType\":7,\"key\":1,\"value\":[]}]}")]
    [InlineData("{\"questDicList\":[{\"QuestType\":0,\"key\":3,\"value\":[]}]}")]
    [InlineData("{\"questDicList\":[{\"QuestType\":0,\"value\":[]}]}")]
    [InlineData("{\"questDicList\":[{\"QuestType\":0,\"key\":1,\"value\":[{\"questType\":-1}]}]}")]
    [InlineData("{\"lookUpDicList\":[{\"key\":1,\"value\":{\"focursID\":99999999999}}]}")]
    [InlineData("{\"lookUpDicList\":[{\"key\":1,\"value\":{\"typeName\":5}}]}")]
    [InlineData("{\"questDicList\":[")]
    public void A_bad_list_or_order_is_left_out_with_one_line_and_the_file_is_kept_as_it_was(string json)
    {
        File.WriteAllText(PathOf(SaveFiles.QuestFile), json);
        var board = QuestManager.Instance;
        // This order exists only in memory. Its type defaults to 0, which is Maid, so the null
        // result after loading shows that a load clears the old board even when the file is bad.
        board.AddDataToQuestDic(new QuestData { priority = 1 });

        board.LoadData(null);

        Assert.Null(board.GetQuestData(Vector3.Zero, QuestType.Maid, 1));
        Assert.Equal(42, board.QuestDataPackDic.questDic.Values.Sum(d => d.Count));
        // Loading must not write the file back, or the player's data would be lost along with the
        // part that could not be read.
        Assert.Equal(json, File.ReadAllText(PathOf(SaveFiles.QuestFile)));
        Assert.Contains("saveQuestfile.json", Assert.Single(Lines));
    }

    [Fact]
    public void New_game_deletes_the_order_file()
    {
        // Saving first makes sure there is a file for the event to delete.
        QuestManager.Instance.SaveData(null);
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<NewGameEventData>());
        Assert.False(File.Exists(PathOf(SaveFiles.QuestFile)));
    }
}
