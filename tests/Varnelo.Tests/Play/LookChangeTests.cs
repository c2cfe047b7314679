/*
 * Checks in the running game scene that a character's record keeps one scene object for its whole
 * life: taken from the idle ones at birth, kept through a change of look, given back at death.
 * Both tests start the world, spawn a maid and run one step, after which the NPC driver has her
 * paired with an object. They then find that object by the address of her record.
 */
using System.Numerics;
using Varnelo.Engine.Scenes;

namespace Varnelo.Tests.Play;

/// <summary>A character who changes look in the game scene: the look is seen, on the object it already had.</summary>
public sealed unsafe class LookChangeTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static SceneObject ObjectOf(MonoCharacter driver, PackPixelData* r)
    {
        // The two lists run in parallel: the slot holding the record's pointer is also the slot of
        // its object. Null means the driver holds no such record.
        for (int i = 0; i < driver.objsPtrList.Length; i++)
            if (driver.objsPtrList[i] == (IntPtr)r) return driver.objsList[i];
        return null;
    }

    private static string SpriteOf(SceneObject o) => o.GetChild(0).spriteDrawer.sprite?.name;

    private static PackPixelData* SpawnMaid(int look) => PlayWorld.SpawnMaid(look);

    [Fact]
    public void A_newcomer_is_drawn_in_her_look_on_an_idle_object_which_is_kept_again_when_she_dies()
    {
        _w.Start();
        _w.Run(5);
        var npcs = _w.scene.Find("PixelWorld").GetComponent<MonoNPC>();
        var shared = SpriteObjects.Instance;
        // Counted before the birth, so that one less afterwards shows an idle object was taken,
        // and the same count at the end that it came back.
        int idle = shared.IdleCount;

        var maid = SpawnMaid(PixelType.RoleMaid13Red);
        _w.Run(1);
        var obj = ObjectOf(npcs, maid);
        Assert.Equal(idle - 1, shared.IdleCount);
        Assert.Equal(PixelContainer.Instance.GetPath(PixelType.RoleMaid13Red), SpriteOf(obj));
        Assert.True(obj.activeSelf);

        maid->entityState = EntityState.Dead;
        // RunUntil also returns when its 50 steps run out, so the assertion after it decides.
        _w.RunUntil(() => ObjectOf(npcs, maid) == null, 50);
        Assert.Null(ObjectOf(npcs, maid));
        Assert.False(obj.activeSelf);
        Assert.Equal(idle, shared.IdleCount);
    }

    [Fact]
    public void A_worker_playing_a_scene_keeps_her_object_and_shows_each_look_on_it()
    {
        _w.Start();
        _w.Run(5);
        var npcs = _w.scene.Find("PixelWorld").GetComponent<MonoNPC>();
        var store = PixelContainer.Instance;
        var maid = SpawnMaid(PixelType.RoleMaid2Blue);
        _w.Run(1);
        var obj = ObjectOf(npcs, maid);
        Assert.NotNull(obj);
        Assert.Equal(store.GetPath(PixelType.RoleMaid2Blue), SpriteOf(obj));

        store.ChangeRoleToAnotherType((IntPtr)maid, PixelType.NPC, true, new ChangePixelType(StateID.Act, PixelType.RoleNor0, EntityType.NPC));
        _w.Run(1);
        Assert.Same(obj, ObjectOf(npcs, maid));
        Assert.Equal(store.GetPath(PixelType.RoleNor0), SpriteOf(obj));
        Assert.True(obj.activeSelf);

        // The change of look is passing: within this limit she must be a maid again, in her first
        // look.
        _w.RunUntil(() => maid->type == PixelType.Maid, 2 * DefineValue.NPCTime + 10);
        Assert.Equal(PixelType.Maid, maid->type);
        Assert.Same(obj, ObjectOf(npcs, maid));
        Assert.Equal(store.GetPath(PixelType.RoleMaid2Blue), SpriteOf(obj));
    }
}
