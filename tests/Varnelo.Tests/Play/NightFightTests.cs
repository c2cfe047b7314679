using System.Numerics;

namespace Varnelo.Tests.Play;

/// <summary>
/// Nights of the seeded realm on the whole game scene: zombies walk up to the wall and burst on it,
/// each kind of defender strikes them down on its own, and a realm with nobody to defend it loses
/// the night and starts again from daybreak, five days back.
/// </summary>
public sealed unsafe class NightFightTests : IDisposable
{
    // Four phases of 1502 steps: dusk to the end of the night.
    private const int Night = 4 * 1502;

    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    private List<PackPixelData> Of(int type) => _w.Records().Where(r => r.type == type).ToList();

    private PackPixelData* Live(uint id) => (PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(id);

    /// <summary>A fresh seeded realm, past its first daybreak.</summary>
    private void StartRealm(int day = 1)
    {
        _w.Start(seed: 7);
        _w.Run(3); // the first daybreak and the wall's renewal that follows it
    }

    /// <summary>Sets the clock to the start of dusk of <paramref name="day"/>: the next step announces it.</summary>
    private void Nightfall(int day = 1)
    {
        _w.Progress.day = day;
        _w.Progress.curColorIndex = DayClock.PhaseDusk;
        _w.Progress.dayTime = 0;
    }

    /// <summary>Takes the realm's own defenders away: the seeded guardian and the rampart's two swords.</summary>
    private void Disarm(bool swords, bool guardian)
    {
        foreach (var r in _w.Records())
        {
            bool sword = r.type == PixelType.BulletFlyingSword, guard = r.type == PixelType.AstarteDaybreak;
            if ((swords && sword) || (guardian && guard)) Live(r.ID)->entityState = EntityState.Dead;
        }
    }

    /// <summary>Replaces the wall by one of <paramref name="level"/>, as an upgrade by day does; its swords are that strong.</summary>
    private void RaiseWall(int level)
    {
        var wall = Of(PixelType.BuildingRampart).Single();
        Live(wall.ID)->entityState = EntityState.Dead;
        StateBuildingRampartFree.SpawnRampart(level, 3 * level, wall.dir, wall.pos.c0);
        _w.Run(2);
    }

    /// <summary>A soldier holding a rifle, as the gun shop's order makes one of a refugee.</summary>
    private void HireSoldier(float x)
    {
        var store = PixelContainer.Instance;
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = PixelType.CharacterSoldier;
        r.pixelType = PixelType.RoleWarrior;
        r.hp = 100;
        r.entityType = EntityType.Character;
        r.moveThod = MoveMethod.Role;
        r.depth = DefineValue.DepthRole;
        r.isPixelMap = 1;
        r.pos = new Vector3(x, 0, 0);
        r.dir = new Vector2(1, 1);
        var soldier = (PackPixelData*)store.AddRoleDic(r);
        r.Recover();
        r.type = PixelType.WeaponRifle;
        r.pixelType = PixelType.WeaponRifle;
        r.isWeapon = 1;
        r.level = 1;
        r.entityType = EntityType.Weapon;
        r.moveThod = MoveMethod.Role;
        r.depth = DefineValue.DepthRole;
        r.isPixelMap = 1;
        r.collisionCheck = EntityType.CharacterCheck;
        r.parentID = soldier->ID;
        r.pos = soldier->pos.c0;
        r.dir = soldier->dir;
        store.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
    }

    [Theory]
    [InlineData("swords")]
    [InlineData("guardian")]
    [InlineData("soldier")]
    public void Each_kind_of_defender_strikes_zombies_down_on_its_own(string defender)
    {
        StartRealm();
        if (defender == "swords") RaiseWall(3);
        Disarm(swords: defender != "swords", guardian: defender != "guardian");
        if (defender == "soldier") HireSoldier(-600);
        Nightfall();
        int coins = _w.Progress.coin;

        _w.RunUntil(() => RunStats.ZombiesKilled > 0, Night);

        Assert.True(RunStats.ZombiesKilled > 0, $"no zombie fell to the {defender} ({RunStats.ZombiesRaised} raised)");
        // Its pixels went to the falling group and its coins are on their way to the purse.
        var summary = _w.Summary();
        Assert.True(int.Parse(summary["falling"]) > 0, "nothing is falling");
        _w.RunUntil(() => _w.Progress.coin > coins, 600);
        Assert.True(_w.Progress.coin > coins, "the fallen zombie's coins never reached the purse");
    }

    [Fact]
    public void Two_samurai_hold_the_tenth_night_though_zombies_get_through_and_knock_pixels_off_the_wall()
    {
        // The tenth night raises a zombie every 13 steps, more than two samurai strike down at their
        // posts: the ones that get through burst on the wall, the samurai back off and must come back
        // to fight them there, or the wall falls.
        StartRealm();
        RaiseWall(6);
        Disarm(swords: true, guardian: false);
        Guard.Spawn(PixelType.Samurai, PixelType.Samurai, new Vector2(-1, 1), new Vector3(-800, 0, 0)); // a second, hired
        Nightfall(day: 10);
        int failCount = _w.Progress.failCount;

        long steps = _w.RunUntil(() => _w.Progress.failCount > failCount || _w.Progress.day > 10, Night + 10);

        Assert.True(_w.Progress.failCount == failCount, $"the night was lost after {steps} steps ({RunStats.RampartHits} hits on the wall)");
        Assert.Equal(11, _w.Progress.day);
        Assert.True(RunStats.RampartHits > 1000, $"only {RunStats.RampartHits} hits on the wall: no zombie got through");
        Assert.True(RunStats.RampartDamage > 0, "no pixel came off the wall");
        Assert.True(RunStats.ZombiesKilled > RunStats.ZombiesRaised / 2, $"{RunStats.ZombiesKilled} of {RunStats.ZombiesRaised} struck down");
    }

    [Fact]
    public void Zombies_burst_on_the_wall_and_an_undefended_realm_loses_the_night_five_days_back()
    {
        StartRealm();
        Disarm(swords: true, guardian: true);
        Nightfall(day: 8);
        var wall = Of(PixelType.BuildingRampart).Single();
        int pixels = wall.curPixelIndex;
        int failCount = _w.Progress.failCount;
        var walls = new List<int>();
        EventManager.AddListener<Fail>(_ => walls.Add(Live(wall.ID)->curPixelIndex));

        long steps = _w.RunUntil(() => _w.Progress.failCount > failCount, Night);

        Assert.True(steps < Night, $"the wall stood all night ({RunStats.RampartDamage} pixels knocked off)");
        Assert.Equal(0, RunStats.ZombiesKilled);
        Assert.True(walls.Single() < pixels / 2, "the night was lost with the wall standing");
        Assert.True(RunStats.RampartDamage >= pixels / 2);
        Assert.Equal(1, RunStats.NightsLost);
        // The clock jumps to the start of a new day, five days back, and the wall is rebuilt whole.
        _w.Run(2);
        Assert.Equal((4, 0), (_w.Progress.day, _w.Progress.curColorIndex));
        Assert.Empty(Of(PixelType.Zombie));
        var rebuilt = Of(PixelType.BuildingRampart).Single();
        Assert.Equal((wall.level, pixels), (rebuilt.level, rebuilt.curPixelIndex));
    }

    [Fact]
    public void A_zombie_that_bursts_out_of_view_is_drawn_again_when_the_camera_comes_and_leaves_no_block_behind()
    {
        StartRealm();
        Disarm(swords: true, guardian: true);
        Nightfall();
        var enemies = _w.scene.Find("PixelWorld").GetComponent<MonoEnemy>();
        PackPixelData* burst = null;
        // The camera stays at 0: everything at the wall, 1000 away, is parked.
        _w.RunUntil(() =>
        {
            foreach (var r in Of(PixelType.Zombie))
                if (r.stateID == StateID.Act && r.entityState == EntityState.Hide) burst = Live(r.ID);
            return burst != null;
        }, Night);
        Assert.True(burst != null, "no zombie burst out of view");
        uint id = burst->ID;

        var camera = _w.scene.mainCamera.sceneObject;
        camera.localPosition = new Vector3(burst->pos.c0.X, camera.localPosition.Y, camera.localPosition.Z);
        _w.Run(1);

        Assert.Equal((id, EntityState.Active), (burst->ID, burst->entityState));
        var drawn = new List<IntPtr>();
        for (int i = 0; i < enemies.renderingList.Length; i++) drawn.Add(enemies.renderingList[i]);
        Assert.Contains((IntPtr)burst, drawn);

        // Spent: its block leaves the enemies' group with it.
        _w.RunUntil(() => Live(id) == null, 200);
        Assert.True(Live(id) == null, "the burst never ended");
        for (int i = 0; i < enemies.renderingList.Length; i++) Assert.NotEqual(id, ((PackPixelData*)enemies.renderingList[i])->ID);
    }
}
