/*
 * Checks the life cycle of WorldSingleton: an instance is created on first use, lasts until
 * World.Reset or its own Dispose, and is replaced by a new one on the next request. The first test
 * counts disposals on a small class; the second tears down a game world that has run a step and
 * compares old references with what the Instance properties give afterwards.
 */
using Varnelo.Tests.Drivers;

namespace Varnelo.Tests.Core;

public sealed class WorldSingletonTests : TestWorld
{
    private sealed class Counted : IDisposable
    {
        public static WorldSingleton<Counted> Holder;
        public int Disposals;

        public void Dispose()
        {
            Disposals++;
            // Tells the holder at once that its instance is gone; without it Exists would stay
            // true after an early Dispose and the holder would hand out the disposed object.
            Holder.Forget(this);
        }
    }

    [Fact]
    public void One_instance_per_world_disposed_once_and_never_handed_out_after_it()
    {
        int teardowns = 0;
        var holder = Counted.Holder = new WorldSingleton<Counted>(() => new Counted(), afterTeardown: () => teardowns++);
        Assert.False(holder.Exists);
        var first = holder.Instance;
        Assert.Same(first, holder.Instance);

        World.Reset();
        World.Reset();
        Assert.Equal(1, first.Disposals); // a second reset finds nothing to dispose
        Assert.Equal(1, teardowns);
        Assert.False(holder.Exists);

        // Disposed early by its owner: forgotten at once, and the reset does not dispose it again.
        var second = holder.Instance;
        Assert.NotSame(first, second);
        second.Dispose();
        Assert.False(holder.Exists);
        var third = holder.Instance;
        Assert.NotSame(second, third);
        World.Reset();
        Assert.Equal((1, 1, 1), (first.Disposals, second.Disposals, third.Disposals));
    }

    [Fact]
    public unsafe void A_torn_down_game_scene_leaves_no_world_singleton_alive()
    {
        // Declared outside the using block so that the old references can still be compared once
        // the world has gone.
        PixelContainer store;
        BulletContainer bullets;
        GridListContainer grids;
        using (var w = new DriverWorld())
        {
            w.Spawn(DriverWorld.Square16, EntityType.Character, 10);
            w.Step();
            store = PixelContainer.Instance;
            bullets = BulletContainer.Instance;
            grids = GridListContainer.Instance;
            var (pool, resources, quests, items, data) = (ObjectPool.Instance, ResourcesManager.Instance, QuestManager.Instance, NPCContainer.Instance, DataManager.Instance);
            var (sound, render) = (AudioSoundManager.Instance, BRGRenderContainerAnim.InstanceAnim);
            // The using block disposes the world again at its end, so a second Dispose has to be
            // harmless.
            w.Dispose();
            // HasInstance is read before Instance, because reading Instance creates a new one.
            Assert.False(AudioSoundManager.HasInstance);
            Assert.NotSame(sound, AudioSoundManager.Instance);
            Assert.NotSame(render, BRGRenderContainerAnim.InstanceAnim);
            Assert.NotSame(pool, ObjectPool.Instance);
            Assert.NotSame(resources, ResourcesManager.Instance);
            Assert.NotSame(quests, QuestManager.Instance);
            Assert.NotSame(items, NPCContainer.Instance);
            Assert.NotSame(data, DataManager.Instance);
        }
        Assert.False(PixelContainer.HasInstance);
        Assert.NotSame(store, PixelContainer.Instance);
        Assert.NotSame(bullets, BulletContainer.Instance);
        Assert.NotSame(grids, GridListContainer.Instance);
        Assert.Equal(IntPtr.Zero, store.GetIntPtrByKey(1)); // the old store stays empty
        Assert.Equal(0, store.Count);
    }
}
