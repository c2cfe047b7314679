/*
 * Builds the scene's items from a small table in a temporary resource folder and checks what
 * reaches NPCContainer and the log. The constructor writes two tiny pictures and points Resources
 * at the folder; Build then writes the table, if there is one, and runs ItemScene.Build. The
 * resource root and the container are shared state, so Dispose has to reset the root before it
 * deletes the folder.
 */
using System.Numerics;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Scenes;
using Varnelo.Tests.Save;

namespace Varnelo.Tests.Npc;

/// <summary>The scene's carried items come from Data/SceneItems.json; a faulty table costs a log line, never the game.</summary>
public sealed class ItemSceneTests : SaveTestWorld
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so one test's table cannot turn
    /// up in another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "varnelo-items-" + Guid.NewGuid().ToString("N"));
    private readonly Scene _scene = new("items");

    public ItemSceneTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Data"));
        File.WriteAllText(Path.Combine(_root, "p.pxt"), "pxt 1\nsize 2 2\ncolor 1 1\nframe 0 0\n11\n11\n");
        // Two frames at 4 fps, so the cook and the steam have an animation that can be compared.
        File.WriteAllText(Path.Combine(_root, "anim.pxt"), "pxt 1\nsize 1 1\nrows 2\nfps 4\ncolor 1 1\nframe 0 0\n1\nframe 0 1\n1\n");
        Resources.SetRoot(_root);
    }

    public override void Dispose()
    {
        _scene.Dispose();
        Resources.SetRoot(null);
        Directory.Delete(_root, true);
        base.Dispose();
    }

    /// <summary>
    /// Null writes no file, which is the missing-table case, as the constructor creates only the
    /// empty Data folder.
    /// </summary>
    private Dictionary<ItemType, NPCAnimList> Build(string json)
    {
        if (json != null) File.WriteAllText(Path.Combine(_root, "Data", "SceneItems.json"), json);
        return ItemScene.Build(_scene);
    }

    [Fact]
    public void Seats_register_hidden_with_their_table_shown_and_their_dish_kept_for_the_order()
    {
        var groups = Build("""
            {"Female": [{"sprite": "p", "pos": [600, 0, 0], "animIndex": 0,
                         "attach": [{"sprite": "p", "pos": [618, 0, 0], "ignore": true}, {"sprite": "p", "pos": [618, 22, 0], "animIndex": 3}]}],
             "AristocracyLeave": [],
             "Counter": {"sprite": "p", "cook": "anim", "steam": "anim", "pos": [1000, 0, 0]}}
            """);

        var seat = Assert.Single(NPCContainer.Instance.dicList[ItemType.Female]);
        Assert.Same(groups[ItemType.Female].itemList[0], seat);
        Assert.Equal((new Vector3(600, 0, 0), false), (seat.majorItem.obj.position, seat.majorItem.obj.activeSelf));
        // The attachment marked "ignore" stays visible as furniture, while the other is hidden
        // until it is needed.
        Assert.Equal(new[] { true, false }, seat.attachItems.Select(a => a.obj.activeSelf));
        // An empty list still registers its type, so a lookup finds an empty entry rather than no
        // entry.
        Assert.Empty(NPCContainer.Instance.dicList[ItemType.AristocracyLeave]);
        // GetAttachObj works through a loan, so holder 9 has to borrow the seat first. It then
        // gets the second attachment, with animIndex 3, because the first is ignored.
        NPCContainer.Instance.GetGameObject(9, ItemType.Female);
        Assert.Equal((true, 3, new Vector3(618, 22, 0)), NPCContainer.Instance.GetAttachObj(9));
        Assert.DoesNotContain(Lines, l => l.Contains("SceneItems"));

        // The steam over the cook's pot keeps in step with her ladle.
        _scene.Update();
        var cook = _scene.Find("Items/Counter/Cook").GetChild(0).spriteDrawer;
        var steam = _scene.Find("Items/Counter/Steam").GetChild(0).spriteDrawer;
        Assert.Equal(cook.GetVector("_AnimData"), steam.GetVector("_AnimData"));
    }

    /// <summary>
    /// In the last row Fruits[0] is left out because its "pos" has only two numbers. Fruits[1] is
    /// reported for its unknown picture but kept, and with the valid third entry that makes 2.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "is missing" }, 0)]
    [InlineData("{\"Female\": [", new[] { "not valid JSON" }, 0)]
    [InlineData("[1]", new[] { "expected an object" }, 0)]
    [InlineData("""{"Chairs": [], "Female": 3, "Fruits": [{"sprite": "p", "pos": [1, 2]}, {"sprite": "nowhere", "pos": [5, 0, 0]}, {"sprite": "p", "pos": [9, 0, 0]}]}""",
        new[] { "\"Chairs\" is not an item type", "\"Female\" must be a list", "Fruits[0] needs a \"pos\"", "Fruits[1] names the picture \"nowhere\"" }, 2)]
    public void A_faulty_table_leaves_out_what_is_wrong_with_one_line_each(string json, string[] complaints, int fruits)
    {
        Build(json);

        var lines = Lines.Where(l => l.Contains("SceneItems")).ToList();
        // The exact count catches a fault reported twice as well as one not reported.
        Assert.Equal(complaints.Length, lines.Count);
        foreach (var c in complaints) Assert.Contains(lines, l => l.Contains(c));
        // The Fruits entry has to exist even when no table could be read; only its count is 0.
        Assert.Equal(fruits, NPCContainer.Instance.dicList[ItemType.Fruits].Count);
    }
}
