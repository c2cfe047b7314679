/*
 * Tests the statue that sells weapons and the stand that displays the owned ones, each spawned
 * once into a bare FsmWorld. Presses and purchases are broadcast at the statue, and the effect is
 * read from its current offer, the purse and the stand's list, which a purchase also updates.
 * Saving, the weather and the timed speed-up are driven by events in the same way.
 */
using System.Numerics;
using Varnelo.Engine;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Buildings;

public sealed unsafe class WeaponCatalogueTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly PackPixelData* statue;
    private readonly PackPixelData* stand;

    public WeaponCatalogueTests()
    {
        statue = w.Spawn(PixelType.BuildingSunGod, PixelType.BuildingSunGod, r => r.pos = new Vector3(250, 0, 0));
        stand = w.Spawn(PixelType.BuildingGunShowStand, PixelType.BuildingGunShowStand, r => r.pos = new Vector3(-625, 0, 0));
    }

    public void Dispose()
    {
        // The time scale is static and one test raises it, so it is put back here even when that
        // test fails halfway.
        Time.timeScale = 1;
        w.Dispose();
    }

    private EntityBuildingSunGod Statue => (EntityBuildingSunGod)w.Store.GetEntityByKey(PixelType.BuildingSunGod);
    private EntityBuildingGunShowStand Stand => (EntityBuildingGunShowStand)w.Store.GetEntityByKey(PixelType.BuildingGunShowStand);

    private void Next()
    {
        var e = ObjectPool.Instance.PopObjectByType<FocusEntityDown>();
        e.intPtr = (IntPtr)statue;
        EventManager.Broadcast(e);
    }

    /// <summary>
    /// Kind 0 is paid in coins and kind 1 in crystals, as the two purchases below show.
    /// </summary>
    private void Buy(int kind, int cost)
    {
        var e = ObjectPool.Instance.PopObjectByType<FocusEntityUp>();
        e.intPtr = (IntPtr)statue;
        e.type = kind;
        e.coinCost = cost;
        EventManager.Broadcast(e);
    }

    /// <summary>
    /// Reduces the entries to pairs, which compare by value, so whole lists can be checked in one
    /// go.
    /// </summary>
    private (int, int)[] StandList() => Stand.gunData.weaponDataList.ConvertAll(d => (d.pixelType, d.level)).ToArray();

    [Fact]
    public void The_statue_offers_its_weapons_in_turn_and_sells_a_level_at_once()
    {
        Assert.Equal((PixelType.WeaponShotGun, 1), (Statue.weaponData.pixelType, Statue.weaponData.level));
        Next();
        Assert.Equal((PixelType.WeaponLaserRifle, 0), (Statue.weaponData.pixelType, Statue.weaponData.level));

        Buy(0, 3000);
        Assert.Equal(1, Statue.weaponData.level);
        // The full price comes off the starting 500 coins, leaving -2500.
        Assert.Equal(500 - 3000, DataManager.Instance.BuildingData.coin);
        Assert.Equal(new[] { (PixelType.WeaponShotGun, 1), (PixelType.WeaponLaserRifle, 1) }, StandList());

        // Seven presses after the one above make eight, a full round of the statue's offers.
        Next();
        Next();
        Next();
        Next();
        Next();
        Next();
        Next(); // round to the shotgun again
        Buy(1, 7);
        Assert.Equal(10 - 7, DataManager.Instance.BuildingData.crystal);
        // A weapon already on the stand has its level raised in place; only a newly bought one
        // adds an entry.
        Assert.Equal(new[] { (PixelType.WeaponShotGun, 2), (PixelType.WeaponLaserRifle, 1) }, StandList());
    }

    [Theory]
    [InlineData(1, 360)]
    [InlineData(3, 120)]
    [InlineData(7, 51)]
    public void The_stands_ring_spaces_its_weapons_evenly(int weapons, int step)
    {
        var state = (StateBuildingGunShowStandFree)Stand.fsm.FirstState;
        while (Stand.gunData.weaponDataList.Count < weapons) Stand.gunData.weaponDataList.Add(new WeaponData(40004, 1));
        // The step is 360 / weapons in whole degrees: 360 / 7 gives 51, and seven steps cover only
        // 357. Adding up steps over several rounds would drift by 3 degrees a round, which is why
        // the loop below goes through three of them.
        Assert.Equal(step, state.Step);
        // At rest the chosen weapon is on top, however many rounds of choices have been made.
        for (int gunIndex = 0; gunIndex < 3 * weapons; gunIndex++)
            Assert.Equal(90, StateBuildingGunShowStandFree.RingAngle(gunIndex % weapons, gunIndex, weapons, step));
    }

    [Fact]
    public void The_tenth_day_brings_its_weather_and_the_next_day_takes_it_back()
    {
        var sent = new List<int>();
        EventManager.AddListener<ChangeWeather>(e => sent.Add(e.index));
        foreach (int day in new[] { 10, 11, 12 })
        {
            DataManager.Instance.BuildingData.day = day;
            EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Daybreak>());
        }
        // Day 10 sends index 1 and day 11 sends 0. Day 12 sends nothing, so the list has two
        // entries for three days.
        Assert.Equal(new[] { 1, 0 }, sent);
    }

    [Fact]
    public void Both_catalogues_survive_a_save_and_load()
    {
        Next();
        Buy(0, 1);
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<SaveDataEventData>());
        // Both catalogues are reset to their defaults after the save, so the values checked below
        // can only come from the load.
        Statue.gunData = GunDataFile.DefaultLockWeapons();
        Stand.gunData = GunDataFile.DefaultGunData();

        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<LoadDataEventData>());

        Assert.Equal((1, PixelType.WeaponLaserRifle, 1), (Statue.gunData.gunIndex, Statue.weaponData.pixelType, Statue.weaponData.level));
        Assert.Equal(new[] { (PixelType.WeaponShotGun, 1), (PixelType.WeaponLaserRifle, 1) }, StandList());
    }

    [Fact]
    public void A_speed_up_lasts_until_the_statues_counter_passes_30000()
    {
        Time.timeScale = 1.5f;
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<SpeedUpEventData>());
        Assert.Equal((StateBuildingSunGodFree.SpeedUpTime, 0), (statue->showTime, statue->curTime));
        // Jumps the counter to its limit to spare the test thousands of steps.
        statue->curTime = StateBuildingSunGodFree.SpeedUpTime;
        w.Store.Update();
        // Reaching the limit is not enough: the first step still runs at 1.5, and the next one,
        // with the counter past it, returns the speed to 1.
        Assert.Equal(1.5f, Time.timeScale);
        w.Store.Update();
        Assert.Equal(1f, Time.timeScale);
    }
}
