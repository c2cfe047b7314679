using System.Numerics;
using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// The graveyard: from dusk to daybreak it raises a zombie every <see cref="len"/> steps, faster and
/// stronger as the days go by.
/// </summary>
public class StateBuildingZombieGraveyardFree : StateBuildingDefaultFree
{
    /// <summary>Night: the graveyard is raising.</summary>
    public bool instanceEntity;
    /// <summary>Hit points of the zombies raised.</summary>
    public int level = 1;
    /// <summary>Steps between raises.</summary>
    public int len = 75;

    public StateBuildingZombieGraveyardFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Act;
        EventManager.AddListener<Dusk>(OnDusk);
        EventManager.AddListener<Daybreak>(OnDaybreak);
    }

    // Parsed with the state, not at the first dusk.
    private readonly System.Text.CompositeFormat _raidLine = System.Text.CompositeFormat.Parse("{0} {1}  {2}");

    private void OnDusk(Dusk e)
    {
        instanceEntity = true;
        GetLen(e.day);
    }

    private void OnDaybreak(Daybreak e) => instanceEntity = false;

    /// <summary>The night's cadence and strength for day <paramref name="d"/>.</summary>
    public void GetLen(int d)
    {
        len = (int)(50 * Math.Exp(-0.1 * d) + 2);
        if (DataManager.Instance.BuildingData.day % 10 == 0) len = (int)(len / 1.5f);
        level = Math.Max((int)MathF.Log(d), 1);
        if (len <= 4)
        {
            level = level - len + 5;
            len = 5;
        }
        Log.Info(_raidLine, d, level, len);
    }

    public override void DoAct(PackFSMData lists)
    {
        if (!instanceEntity) return;
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            if (p.curTime++ % len != 0) continue;
            var r = Request();
            r.type = PixelType.Zombie;
            r.pixelType = PixelType.ZombieCute1 + _random.NextInt(0, 8);
            r.hp = level;
            r.pos = p.pos.c0;
            r.depth = DefineValue.DepthRole;
            r.entityType = EntityType.Enemy;
            r.moveThod = MoveMethod.Role;
            r.dir = new Vector2(1, 1);
            r.collisionCheck = -EntityType.EnemyCheck;
            // A zombie struck down drops coins worth its strength (one spent by its burst drops none).
            r.fallingCoin = level;
            Spawn(r);
            RunStats.ZombiesRaised++;
        }
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<Dusk>(OnDusk);
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
    }
}
