/*
 * Checks the tables that tie a numeric code to a behaviour object and to an asset path, as the
 * store exposes them. The tests compare the store's lists with BehaviourRegistry and AssetPaths,
 * look up sample codes, and spawn records to see which state list they land in. Each test works on
 * its own FsmWorld.
 */
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Start;

public sealed unsafe class RegistryTests : IDisposable
{
    private readonly FsmWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void Every_registered_behaviour_is_built_once_in_registry_order()
    {
        var behaviours = w.Store.Behaviours;
        Assert.Equal(85, behaviours.Count);
        // Counting distinct codes catches a code that is entered twice, which would make one
        // behaviour hide the other.
        Assert.Equal(BehaviourRegistry.Count, BehaviourRegistry.Table.Select(x => x.code).Distinct().Count());
        // Position i in the store's list must be the object found under the code at position i in
        // the table, so reordering the table reorders the behaviours.
        for (int i = 0; i < behaviours.Count; i++)
            Assert.Same(behaviours[i], w.Store.GetEntityByKey(BehaviourRegistry.Table[i].code));
        Assert.Equal(behaviours.Count, behaviours.Distinct().Count());
        Assert.Empty(w.LinesWith("ERROR"));
        Assert.Empty(w.LinesWith("ContainKey"));
    }

    /// <summary>
    /// Codes 10011 and 10013 share one asset path but have different behaviours, so a path does not
    /// identify a behaviour.
    /// </summary>
    [Theory]
    [InlineData(40052, "EntityWeaponSickle", "耳朵")]
    [InlineData(20002, "EntityBuildingZombieGraveyard", "Buildings/魔法门")]
    [InlineData(10011, "EntityBuildingGunShowStand", "Buildings/展示台")]
    [InlineData(10013, "EntityToolShowStand", "Buildings/展示台")]
    [InlineData(40102, "EntityWeaponBlastStaff", "武器/爆破杖")]
    [InlineData(40103, "EntityWeaponFireBallStaff", "武器/火球杖")]
    public void Codes_find_their_behaviour_and_asset(int code, string behaviour, string path)
    {
        Assert.Equal(behaviour, w.Store.GetEntityByKey(code).GetType().Name);
        Assert.Equal(path, w.Store.GetPath(code));
    }

    [Fact]
    public void The_path_table_has_its_entries_and_leaves_the_gaps_open()
    {
        Assert.Equal(AssetPaths.Count, AssetPaths.Table.Length);
        Assert.Equal(AssetPaths.Count, w.Store.pathDic.Count);
        Assert.Equal("动画/Role/RoleMaid15Yellow", w.Store.GetPath(30035));
        Assert.Equal("动画/Role/RoleNor20", w.Store.GetPath(30070));
        // Missing codes have no key at all, rather than a key with an empty path.
        Assert.False(w.Store.pathDic.ContainsKey(30057));
        Assert.False(w.Store.pathDic.ContainsKey(30058));
    }

    [Fact]
    public void A_look_code_is_no_behaviour_but_a_maid_of_any_look_is_a_maid()
    {
        // The first argument is the type, which selects the behaviour, and the second is the look.
        // 30021 is valid only as a look, so as a type it spawns nothing.
        Assert.True(w.Spawn(30021, 30021) == null);
        var maid = w.Spawn(PixelType.Maid, 30021);
        Assert.True(maid != null);
        Assert.True(w.Store.GetEntityByKey(PixelType.Maid).CheckStateContains(StateID.Free, (IntPtr)maid));
    }

    [Fact]
    public void Every_behaviour_holds_a_record_of_its_type_in_its_first_state()
    {
        foreach (var (code, _) in BehaviourRegistry.Table)
        {
            var behaviour = w.Store.GetEntityByKey(code);
            // A spawned record must be listed under this state straight away, before any step has
            // run.
            var first = behaviour.fsm.FirstState;
            if (first == null) continue; // registered but never spawned
            var p = w.Spawn(code, code);
            // The code is passed as the message because one loop covers the whole table and a
            // failure must name its entry.
            Assert.True(p != null, code.ToString());
            Assert.True(behaviour.CheckStateContains(first.ID, (IntPtr)p), code.ToString());
        }
    }
}
