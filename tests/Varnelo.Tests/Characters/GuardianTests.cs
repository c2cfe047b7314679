using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Characters;

public sealed unsafe class GuardianTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly List<int> born = new();

    public GuardianTests()
    {
        _ = w.Store;
        w.Store.AddMovenemtMap(PixelType.Samurai, new EntityMovementData
        {
            checkPosBegin = new Int2(0, 0),
            checkLen = new Int2(0, 10),
            showTime = 60,
            attackData = new AttackData { beginTime = 0.5f, showTime = 40 },
        });
        EventManager.AddListener<BornEventData>(e => born.Add(((PackPixelData*)e.packPixelDataIntPtr)->type));
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void At_dusk_a_guardian_takes_its_post_and_fights_what_comes_into_view()
    {
        var guardian = w.Spawn(PixelType.AstarteDaybreak, PixelType.Samurai, r =>
        {
            r.entityType = EntityType.Character;
            r.toType = PixelType.Samurai;
            r.collisionCheck = -EntityType.CharacterCheck;
            r.dir = new Vector2(-1, 1);
        });
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Dusk>());
        for (int i = 0; i < 600 && guardian->type != PixelType.AstarteOnDusk; i++) w.Store.Update();
        Assert.Equal(PixelType.AstarteOnDusk, guardian->type);
        Assert.InRange(guardian->pos.c0.X, -955f, -945f);

        // An enemy coming at the post, not yet too close.
        var grids = GridListContainer.Instance;
        var cells = grids.GetGridPtr(EntityType.Enemy);
        var zombie = w.Loose(777);
        zombie->pos.c0 = new Vector3(-1200, 0, 0);
        int n = GridListContainer.AddEntityToGrid(cells, (IntPtr)zombie, zombie->pos.c0, grids.GetMin, grids.Extend);
        try
        {
            w.Store.Update();
            Assert.Equal((PixelType.Samurai, PixelType.AstarteOnDusk), (guardian->type, guardian->fromType));
            for (int i = 0; i < 60; i++) w.Store.Update();
            Assert.Contains(PixelType.BulletFireSword, born);
        }
        finally
        {
            GridListContainer.EmptyCell(cells + n);
        }

        // Nothing left in view: back to the post.
        for (int i = 0; i < 300 && guardian->type != PixelType.AstarteOnDusk; i++) w.Store.Update();
        Assert.Equal(PixelType.AstarteOnDusk, guardian->type);

        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Daybreak>());
        w.Store.Update();
        Assert.Equal(PixelType.AstarteDaybreak, guardian->type);
    }

    [Fact]
    public void Soldiers_line_up_at_their_posts_at_dusk_and_stand_down_in_the_morning()
    {
        var soldiers = new List<IntPtr>();
        for (int k = 0; k < 2; k++)
            soldiers.Add((IntPtr)w.Spawn(PixelType.CharacterSoldier, PixelType.RoleWarrior, r => { r.entityType = EntityType.Character; r.pos = new Vector3(-500, 0, 0); }));
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Dusk>());
        for (int i = 0; i < 400; i++) w.Store.Update();

        var posts = soldiers.ConvertAll(h => (((PackPixelData*)h)->stateID, ((PackPixelData*)h)->pos.c1.X));
        Assert.Equal(new[] { (StateID.Act, -925f), (StateID.Act, -910f) }, posts);

        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Morning>());
        w.Store.Update();
        Assert.All(soldiers, h => Assert.Equal(StateID.Free, ((PackPixelData*)h)->stateID));
    }

    [Fact]
    public void A_tap_shows_the_next_fighter_for_hire_and_crystals_hire_it_as_a_guardian()
    {
        var visitor = EntityFreeRole.Spawn(PixelType.Samurai, new Vector3(-150, 0, 0), new Vector2(1, 1));
        var down = ObjectPool.Instance.PopObjectByType<FocusEntityDown>();
        down.intPtr = (IntPtr)visitor;
        EventManager.Broadcast(down);
        Assert.Equal(EntityState.Dead, visitor->entityState);
        var behaviour = w.Store.GetEntityByKey(PixelType.FreeRole);
        var next = (PackPixelData*)behaviour.packFsmData.GetList(StateID.Free)->Ptr[1];
        Assert.Equal((PixelType.RoleEnchanter, PixelType.RoleEnchanter), (next->pixelType, next->toType));

        var up = ObjectPool.Instance.PopObjectByType<FocusEntityUp>();
        up.intPtr = (IntPtr)next;
        up.type = 1;
        up.coinCost = 8;
        EventManager.Broadcast(up);
        Assert.Equal(2, DataManager.Instance.BuildingData.crystal);
        var hired = (PackPixelData*)w.Store.GetEntityByKey(PixelType.AstarteDaybreak).packFsmData.GetList(StateID.Free)->Ptr[0];
        Assert.Equal((PixelType.RoleEnchanter, PixelType.RoleEnchanter, -EntityType.CharacterCheck), (hired->pixelType, hired->toType, hired->collisionCheck));
    }
}
