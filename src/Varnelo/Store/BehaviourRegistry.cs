namespace Varnelo;

/// <summary>
/// The behaviour of every behaviour type code, constructed in this order when the store is built; the
/// order is also the order in which the store runs them each step (and the order their listeners run).
/// </summary>
public static class BehaviourRegistry
{
    /// <summary>Number of registered behaviours.</summary>
    public const int Count = 85;

    /// <summary>Constructs every behaviour in registry order and hands each to <paramref name="register"/>.</summary>
    public static void Fill(Action<int, Entity> register)
    {
        register(PixelType.ToolHuntBow, new EntityToolHunterBow());
        register(PixelType.WeaponMagicBow, new EntityWeaponMagicBow());
        register(PixelType.BulletMagicBow, new EntityBulletMagicArrow());
        register(PixelType.BulletHunterBowArrow, new EntityBulletHuntBowArrow());
        register(PixelType.BulletFlyingSword, new EntityBulletFlyingSword());
        register(PixelType.PlayerHouse, new EntityBuildingImperialFlag());
        register(PixelType.BuildingStable, new EntityBuildingStable());
        register(PixelType.BuildingRampart, new EntityBuildingRampart());
        register(PixelType.BuildingSunGod, new EntityBuildingSunGod());
        register(PixelType.BuildingSwordFlag, new EntityBuildingSwordFlag());
        register(PixelType.BuildingDefault, new EntityBuildingDefault());
        register(PixelType.BuildingGunShop, new EntityBuildingGunShop());
        register(PixelType.BuildingGunShowStand, new EntityBuildingGunShowStand());
        register(PixelType.ToolShowStand, new EntityToolShowStand());
        register(PixelType.BuildingTavern, new EntityBuildingHouse());
        register(PixelType.BuildingCatHouse, new EntityBuildingCatHouse());
        register(PixelType.BuildingPortal, new EntityBuildingPortal());
        register(PixelType.BuildingWorkbench, new EntityBuildingWorkbench());
        register(PixelType.BuiildingWindmillTower, new EntityBuildingWindmillTower());
        register(PixelType.BuildingWindmillFan, new EntityBuildingWindmillFan());
        register(PixelType.Animal, new EntityAnimal());
        register(PixelType.AnimalDeer, new EntityEnvironmentAnimalDeer());
        register(PixelType.AnimalRabbit, new EntityEnvironmentAnimalRabbit());
        register(PixelType.Item32, new EntityItem());
        register(PixelType.Crystal, new EntityCrystal());
        register(PixelType.EnvironmentCropRice, new EntityEnvironmentCropRice());
        register(PixelType.EnvironmentBasket, new EntityEnvironmentBasket());
        register(PixelType.EnvironmentTree, new EntityEnvironmentNormalTree());
        register(PixelType.EnvironmentCropAppleTree1, new EntityEnvironmentAppleTree());
        register(PixelType.BuildingCollectionDish, new EntityCollectionDish());
        register(PixelType.EnvironmentFieldGrid, new EntityEnvironmentFieldGrid());
        register(PixelType.EnvironmentEnvironmentFront, new EntityEnvironmentFront());
        register(PixelType.RomanNumerals, new EntityEnvironmentRomanNumerals());
        register(PixelType.DropPot, new EntityDropPot());
        register(PixelType.GoddessNor, new EntityGoddessNor());
        register(PixelType.CarriageCome, new EntityCarriageCome());
        register(PixelType.CarriageBack, new EntityCarriageBack());
        register(PixelType.GoddessChest, new EntityGoddessChest());
        register(PixelType.FreeRole, new EntityFreeRole());
        register(PixelType.Maid, new EntityMaid());
        register(PixelType.NPC, new EntityNPC());
        register(PixelType.Aristocracy, new EntityAristocracy());
        register(PixelType.Hunter, new EntityHunter());
        register(PixelType.CharacterSoldier, new EntityCharacterSoldier());
        register(PixelType.BunnyGirl, new EntityBunnyGirl());
        register(PixelType.AstarteDaybreak, new EntityAstarteDaybreak());
        register(PixelType.AstarteOnDusk, new EntityAstarteOnDusk());
        register(PixelType.RoleAstarte, new EntityAstarteOnAttack());
        register(PixelType.RoleEnchanter, new EntityEnchanterOnAttack());
        register(PixelType.Samurai, new EntitySamuraiOnAttack());
        register(PixelType.Wizard, new EntityWizardOnAttack());
        register(PixelType.Refugee, new EntityRefugee());
        register(PixelType.BulletGrenade, new EntityBulletGrenade());
        register(PixelType.BulletTrap, new EntityEnvironmentTrap());
        register(PixelType.StaticEnvironmentDeerHouse, new EntityStaticEnvironmentDeerHouse());
        register(PixelType.Cursor, new EntityCursor());
        register(PixelType.WeaponRifle, new EntityWeaponRifle());
        register(PixelType.BulletRifle, new EntityBulletRifle());
        register(PixelType.WeaponShotGun, new EntityWeaponShotGun());
        register(PixelType.BulletShotGun, new EntityBulletShotGun());
        register(PixelType.WeaponLaserRifle, new EntityWeaponLaserRifle());
        register(PixelType.BulletLaserRifle, new EntityBulletLaserRifle());
        register(PixelType.BulletServoSkull, new EntityBulletServoSkull());
        register(PixelType.WeaponSniperRifle, new EntityWeaponSniperRifle());
        register(PixelType.BulletSniperRifle, new EntityBulletSniperRifle());
        register(PixelType.WeaponFireSword, new EntityWeaponFireSword());
        register(PixelType.BulletWaterspout, new EntityBulletWaterspout());
        register(PixelType.BulletFireSword, new EntityBulletFireSword());
        register(PixelType.WeaponFireballtStaff, new EntityWeaponFireBallStaff());
        register(PixelType.BulletFireball, new EntityBulletFireBall());
        register(PixelType.WeaponBlastStaff, new EntityWeaponBlastStaff());
        register(PixelType.BulletBlastStaff, new EntityBulletBlast());
        register(PixelType.BulletBlastGun, new EntityBulletBlastGun());
        register(PixelType.Zombie, new EntityZombie());
        register(PixelType.EnemyBuildingMagicGate, new EntityBuildingZombieGraveyard());
        register(PixelType.ZombieBuildingZombieMajorCity, new EntityBuildingZombieMajorCity());
        register(PixelType.RoleLevel, new EntityRoleLevel());
        register(PixelType.BoomDog, new EntityBoomDog());
        register(PixelType.Vampire, new EntityVampire());
        register(PixelType.WeaponServoSkull, new EntityWeaponServoSkull());
        register(PixelType.ToolHoe, new EntityWeaponHoe());
        register(PixelType.BunnyGirlEar, new EntityWeaponSickle());
        register(PixelType.Goblin, new EntityGoblin());
        register(PixelType.WeatherSpring, new EntityWeatherSpring());
        register(PixelType.WeatherSun, new EntityWeatherSun());
    }

    /// <summary>The behaviour class names in registry order, by code (for checks and tools).</summary>
    public static readonly (int code, string behaviour)[] Order =
    {
        (PixelType.ToolHuntBow, nameof(EntityToolHunterBow)),
        (PixelType.WeaponMagicBow, nameof(EntityWeaponMagicBow)),
        (PixelType.BulletMagicBow, nameof(EntityBulletMagicArrow)),
        (PixelType.BulletHunterBowArrow, nameof(EntityBulletHuntBowArrow)),
        (PixelType.BulletFlyingSword, nameof(EntityBulletFlyingSword)),
        (PixelType.PlayerHouse, nameof(EntityBuildingImperialFlag)),
        (PixelType.BuildingStable, nameof(EntityBuildingStable)),
        (PixelType.BuildingRampart, nameof(EntityBuildingRampart)),
        (PixelType.BuildingSunGod, nameof(EntityBuildingSunGod)),
        (PixelType.BuildingSwordFlag, nameof(EntityBuildingSwordFlag)),
        (PixelType.BuildingDefault, nameof(EntityBuildingDefault)),
        (PixelType.BuildingGunShop, nameof(EntityBuildingGunShop)),
        (PixelType.BuildingGunShowStand, nameof(EntityBuildingGunShowStand)),
        (PixelType.ToolShowStand, nameof(EntityToolShowStand)),
        (PixelType.BuildingTavern, nameof(EntityBuildingHouse)),
        (PixelType.BuildingCatHouse, nameof(EntityBuildingCatHouse)),
        (PixelType.BuildingPortal, nameof(EntityBuildingPortal)),
        (PixelType.BuildingWorkbench, nameof(EntityBuildingWorkbench)),
        (PixelType.BuiildingWindmillTower, nameof(EntityBuildingWindmillTower)),
        (PixelType.BuildingWindmillFan, nameof(EntityBuildingWindmillFan)),
        (PixelType.Animal, nameof(EntityAnimal)),
        (PixelType.AnimalDeer, nameof(EntityEnvironmentAnimalDeer)),
        (PixelType.AnimalRabbit, nameof(EntityEnvironmentAnimalRabbit)),
        (PixelType.Item32, nameof(EntityItem)),
        (PixelType.Crystal, nameof(EntityCrystal)),
        (PixelType.EnvironmentCropRice, nameof(EntityEnvironmentCropRice)),
        (PixelType.EnvironmentBasket, nameof(EntityEnvironmentBasket)),
        (PixelType.EnvironmentTree, nameof(EntityEnvironmentNormalTree)),
        (PixelType.EnvironmentCropAppleTree1, nameof(EntityEnvironmentAppleTree)),
        (PixelType.BuildingCollectionDish, nameof(EntityCollectionDish)),
        (PixelType.EnvironmentFieldGrid, nameof(EntityEnvironmentFieldGrid)),
        (PixelType.EnvironmentEnvironmentFront, nameof(EntityEnvironmentFront)),
        (PixelType.RomanNumerals, nameof(EntityEnvironmentRomanNumerals)),
        (PixelType.DropPot, nameof(EntityDropPot)),
        (PixelType.GoddessNor, nameof(EntityGoddessNor)),
        (PixelType.CarriageCome, nameof(EntityCarriageCome)),
        (PixelType.CarriageBack, nameof(EntityCarriageBack)),
        (PixelType.GoddessChest, nameof(EntityGoddessChest)),
        (PixelType.FreeRole, nameof(EntityFreeRole)),
        (PixelType.Maid, nameof(EntityMaid)),
        (PixelType.NPC, nameof(EntityNPC)),
        (PixelType.Aristocracy, nameof(EntityAristocracy)),
        (PixelType.Hunter, nameof(EntityHunter)),
        (PixelType.CharacterSoldier, nameof(EntityCharacterSoldier)),
        (PixelType.BunnyGirl, nameof(EntityBunnyGirl)),
        (PixelType.AstarteDaybreak, nameof(EntityAstarteDaybreak)),
        (PixelType.AstarteOnDusk, nameof(EntityAstarteOnDusk)),
        (PixelType.RoleAstarte, nameof(EntityAstarteOnAttack)),
        (PixelType.RoleEnchanter, nameof(EntityEnchanterOnAttack)),
        (PixelType.Samurai, nameof(EntitySamuraiOnAttack)),
        (PixelType.Wizard, nameof(EntityWizardOnAttack)),
        (PixelType.Refugee, nameof(EntityRefugee)),
        (PixelType.BulletGrenade, nameof(EntityBulletGrenade)),
        (PixelType.BulletTrap, nameof(EntityEnvironmentTrap)),
        (PixelType.StaticEnvironmentDeerHouse, nameof(EntityStaticEnvironmentDeerHouse)),
        (PixelType.Cursor, nameof(EntityCursor)),
        (PixelType.WeaponRifle, nameof(EntityWeaponRifle)),
        (PixelType.BulletRifle, nameof(EntityBulletRifle)),
        (PixelType.WeaponShotGun, nameof(EntityWeaponShotGun)),
        (PixelType.BulletShotGun, nameof(EntityBulletShotGun)),
        (PixelType.WeaponLaserRifle, nameof(EntityWeaponLaserRifle)),
        (PixelType.BulletLaserRifle, nameof(EntityBulletLaserRifle)),
        (PixelType.BulletServoSkull, nameof(EntityBulletServoSkull)),
        (PixelType.WeaponSniperRifle, nameof(EntityWeaponSniperRifle)),
        (PixelType.BulletSniperRifle, nameof(EntityBulletSniperRifle)),
        (PixelType.WeaponFireSword, nameof(EntityWeaponFireSword)),
        (PixelType.BulletWaterspout, nameof(EntityBulletWaterspout)),
        (PixelType.BulletFireSword, nameof(EntityBulletFireSword)),
        (PixelType.WeaponFireballtStaff, nameof(EntityWeaponFireBallStaff)),
        (PixelType.BulletFireball, nameof(EntityBulletFireBall)),
        (PixelType.WeaponBlastStaff, nameof(EntityWeaponBlastStaff)),
        (PixelType.BulletBlastStaff, nameof(EntityBulletBlast)),
        (PixelType.BulletBlastGun, nameof(EntityBulletBlastGun)),
        (PixelType.Zombie, nameof(EntityZombie)),
        (PixelType.EnemyBuildingMagicGate, nameof(EntityBuildingZombieGraveyard)),
        (PixelType.ZombieBuildingZombieMajorCity, nameof(EntityBuildingZombieMajorCity)),
        (PixelType.RoleLevel, nameof(EntityRoleLevel)),
        (PixelType.BoomDog, nameof(EntityBoomDog)),
        (PixelType.Vampire, nameof(EntityVampire)),
        (PixelType.WeaponServoSkull, nameof(EntityWeaponServoSkull)),
        (PixelType.ToolHoe, nameof(EntityWeaponHoe)),
        (PixelType.BunnyGirlEar, nameof(EntityWeaponSickle)),
        (PixelType.Goblin, nameof(EntityGoblin)),
        (PixelType.WeatherSpring, nameof(EntityWeatherSpring)),
        (PixelType.WeatherSun, nameof(EntityWeatherSun)),
    };
}
