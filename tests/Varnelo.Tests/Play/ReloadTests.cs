using Varnelo.Engine;

namespace Varnelo.Tests.Play;

/// <summary>
/// A realm saved in the middle of something and started again carries on as if it had never
/// stopped: what a behaviour set up at a birth (a remembered record, a listener, a broadcast) or at
/// dusk is set up again for a loaded realm.
/// </summary>
public sealed unsafe class ReloadTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose()
    {
        _w.Dispose();
        Time.timeScale = 1;
    }

    private void SaveAndComeBack()
    {
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<SaveDataEventData>());
        _w.Start("");
        _w.Run(1);
        Assert.Contains("LoadPlayerData", _w.Lines);
    }

    /// <summary>The player has watched the video for the chest's speed-up.</summary>
    private static void BuySpeedUp()
    {
        var chest = (EntityGoddessChest)PixelContainer.Instance.GetEntityByKey(PixelType.GoddessChest);
        chest.rewardIndex = 2;
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<OnRewardVerifyEventData>());
    }

    [Fact]
    public void A_speed_up_runs_on_after_a_reload_and_one_bought_after_a_reload_lasts()
    {
        _w.Start();
        _w.Run(50);
        BuySpeedUp();
        _w.Run(200);
        Assert.Equal(EntityGoddessChest.SpeedUpScale, Time.timeScale);

        Time.timeScale = 1; // a new start of the program runs at the normal pace
        SaveAndComeBack();
        _w.Run(200);
        Assert.Equal(EntityGoddessChest.SpeedUpScale, Time.timeScale);
        var statue = _w.Find(PixelType.BuildingSunGod);
        Assert.InRange(statue->curTime, 400, 500);

        // Bought again in the loaded realm: it is timed on the loaded statue, not on a stale record.
        BuySpeedUp();
        _w.Run(300);
        Assert.Equal(EntityGoddessChest.SpeedUpScale, Time.timeScale);
        Assert.Equal((StateBuildingSunGodFree.SpeedUpTime, 300), (statue->showTime, statue->curTime));
    }

    [Fact]
    public void A_finished_speed_up_does_not_come_back_with_a_reload()
    {
        _w.Start();
        _w.Run(10);
        BuySpeedUp();
        var statue = _w.Find(PixelType.BuildingSunGod);
        statue->curTime = StateBuildingSunGodFree.SpeedUpTime; // nearly over
        _w.Run(5);
        Assert.Equal(1f, Time.timeScale);
        statue->curTime = 0; // a press on the statue restarts its counter
        SaveAndComeBack();
        _w.Run(5);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_sun_follows_the_weather_after_a_reload_and_keeps_the_weather_it_was_saved_with()
    {
        _w.Start();
        _w.Run(10);
        var sun = _w.Find(PixelType.WeatherSun);
        Assert.Equal(PixelType.EnvironmentWeatherSunDim, sun->pixelType);
        SaveAndComeBack();
        sun = _w.Find(PixelType.WeatherSun);
        ChangeWeather(1); // the tenth day's weather, as the statue announces it at daybreak
        _w.Run(2);
        Assert.Equal(PixelType.EnvironmentWeatherSunBright, sun->pixelType);

        // Saved on a tenth day: loading announces that day's weather, which the sun already wears.
        _w.Progress.day = 10;
        SaveAndComeBack();
        _w.Run(2);
        sun = _w.Find(PixelType.WeatherSun);
        Assert.Equal(PixelType.EnvironmentWeatherSunBright, sun->pixelType);
        ChangeWeather(0);
        _w.Run(2);
        Assert.Equal(PixelType.EnvironmentWeatherSunDim, sun->pixelType);
    }

    private static void ChangeWeather(int index)
    {
        var e = ObjectPool.Instance.PopObjectByType<ChangeWeather>();
        e.index = index;
        EventManager.Broadcast(e);
    }

    [Fact]
    public void Without_its_weapon_file_a_reloaded_gun_shop_still_makes_the_chosen_weapon()
    {
        _w.Start();
        _w.Run(10);
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<SaveDataEventData>());
        // An older save, its files flat in the data folder, that has no weapon file.
        foreach (var name in SaveFiles.Names)
            if (name != SaveFiles.GunDataFile) File.Copy(SaveFiles.PathOf(name), SaveFiles.FlatPath(name));
        Directory.Delete(Path.Combine(_w.Folder, "Realm"), recursive: true);
        Assert.False(SaveFiles.Exists(SaveFiles.GunDataFile));
        _w.Start("");
        _w.Run(1);
        Assert.Contains("LoadPlayerData", _w.Lines);

        var shop = _w.Find(PixelType.BuildingGunShop);
        var press = ObjectPool.Instance.PopObjectByType<FocusEntityDown>();
        press.intPtr = (IntPtr)shop;
        press.posX = shop->pos.c0.X;
        EventManager.Broadcast(press);
        Assert.Equal(1, _w.Progress.GunCount);
        var orders = QuestManager.Instance.QuestDataPackDic.questDic[QuestType.GetWeapon].Values.SelectMany(l => l).ToList();
        var weapon = (PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(Assert.Single(orders).focursID);
        var stand = (EntityBuildingGunShowStand)PixelContainer.Instance.GetEntityByKey(PixelType.BuildingGunShowStand);
        Assert.Equal(stand.Chosen.pixelType, weapon->pixelType);
    }

    [Fact]
    public void The_chest_shows_its_reward_over_itself_wherever_it_comes_back()
    {
        _w.Start();
        _w.Run(10);
        var chestBehaviour = (EntityGoddessChest)PixelContainer.Instance.GetEntityByKey(PixelType.GoddessChest);
        var chest = _w.Find(PixelType.GoddessChest);
        // She strolls off (the icons go) and settles again 300 units on.
        _w.RunUntil(() => chest->stateID == StateID.Wander, 2000);
        chest->pos.c0.X += 300;
        _w.RunUntil(() => chest->stateID == StateID.Free, 2000);
        AssertIconsOver(chestBehaviour, chest);

        SaveAndComeBack();
        chestBehaviour = (EntityGoddessChest)PixelContainer.Instance.GetEntityByKey(PixelType.GoddessChest);
        AssertIconsOver(chestBehaviour, _w.Find(PixelType.GoddessChest));
    }

    private static void AssertIconsOver(EntityGoddessChest behaviour, PackPixelData* chest)
    {
        Assert.NotEmpty(behaviour.renderList);
        var shown = Assert.Single(behaviour.renderList, o => o.activeSelf);
        Assert.Equal(chest->pos.c0.X + chest->dir.X * 14.5f, shown.position.X, 0.01f);
    }

    [Fact]
    public void A_realm_saved_in_the_night_is_still_at_night_after_a_reload()
    {
        _w.Start();
        _w.Run(7000); // dusk came at step 6008
        Assert.True(_w.Records().Count(r => r.type == PixelType.Zombie) > 0);
        SaveAndComeBack();
        int raised = 0;
        EventManager.AddListener<BornEventData>(e =>
        {
            if (((PackPixelData*)e.packPixelDataIntPtr)->type == PixelType.Zombie) raised++;
        });
        _w.Run(600);
        Assert.True(raised > 0, "the graveyard stopped raising");
        // The weapons' attack states know the loaded city and gun shop (their levels size projectiles).
        var city = (IntPtr)_w.Find(PixelType.ZombieBuildingZombieMajorCity);
        var attacks = PixelContainer.Instance.Behaviours.SelectMany(b => b.fsm.States).OfType<StateEntityAttack>().ToList();
        Assert.NotEmpty(attacks);
        Assert.All(attacks, a => Assert.Equal((city, (IntPtr)_w.Find(PixelType.BuildingGunShop)), (a.enemyWeaponIntPtr, a.gunShopIntPtr)));

        // The wall cannot be raised in the night, even with the coins for it.
        var rampart = _w.Find(PixelType.BuildingRampart);
        int level = rampart->level;
        _w.Progress.coin = 100000;
        _w.Progress.MajorCityLevel = 10;
        var up = ObjectPool.Instance.PopObjectByType<FocusEntityUp>();
        up.intPtr = (IntPtr)rampart;
        up.type = rampart->type;
        up.coinCost = 10;
        EventManager.Broadcast(up);
        Assert.Equal(100000, _w.Progress.coin);
        Assert.Equal(level, _w.Find(PixelType.BuildingRampart)->level);
    }
}
