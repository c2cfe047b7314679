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
}
