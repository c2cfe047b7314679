/*
 * Binds entity type codes to the classes that drive them. Table stores constructors rather than
 * objects, so touching the class builds no behaviour; Fill invokes them and passes each result to
 * the caller's callback. One behaviour object serves many records: PixelContainer looks it up by a
 * record's type and registers the record's handle with it. When that lookup finds nothing, a spawn
 * returns the null handle and a loaded record stays unborn, so a new spawnable type needs a row
 * here. Class names do not always echo the code's name, as with BunnyGirlEar and
 * EntityWeaponSickle, so search by the pair.
 */
namespace Varnelo;

/// <summary>
/// The behaviour of every behaviour type code, constructed in this order when the store is built; the
/// order is also the order in which the store runs them each step (and the order their listeners run).
/// </summary>
public static class BehaviourRegistry
{
    /// <summary>Each behaviour type code with the constructor of its behaviour, in registry order.</summary>
    public static readonly (int code, Func<Entity> create)[] Table =
    {
        (PixelType.ToolHuntBow, () => new EntityToolHunterBow()),
        (PixelType.WeaponMagicBow, () => new EntityWeaponMagicBow()),
        (PixelType.BulletMagicBow, () => new EntityBulletMagicArrow()),
        (PixelType.BulletHunterBowArrow, () => new EntityBulletHuntBowArrow()),
        (PixelType.BulletFlyingSword, () => new EntityBulletFlyingSword()),
        (PixelType.PlayerHouse, () => new EntityBuildingImperialFlag()),
        (PixelType.BuildingStable, () => new EntityBuildingStable()),
        (PixelType.BuildingRampart, () => new EntityBuildingRampart()),
        (PixelType.BuildingSunGod, () => new EntityBuildingSunGod()),
        (PixelType.BuildingSwordFlag, () => new EntityBuildingSwordFlag()),
        (PixelType.BuildingDefault, () => new EntityBuildingDefault()),
        (PixelType.BuildingGunShop, () => new EntityBuildingGunShop()),
        (PixelType.BuildingGunShowStand, () => new EntityBuildingGunShowStand()),
        (PixelType.ToolShowStand, () => new EntityToolShowStand()),
        (PixelType.BuildingTavern, () => new EntityBuildingHouse()),
        (PixelType.BuildingCatHouse, () => new EntityBuildingCatHouse()),
        (PixelType.BuildingPortal, () => new EntityBuildingPortal()),
        (PixelType.BuildingWorkbench, () => new EntityBuildingWorkbench()),
        (PixelType.BuiildingWindmillTower, () => new EntityBuildingWindmillTower()),
        (PixelType.BuildingWindmillFan, () => new EntityBuildingWindmillFan()),
        (PixelType.Animal, () => new EntityAnimal()),
        (PixelType.AnimalDeer, () => new EntityEnvironmentAnimalDeer()),
        (PixelType.AnimalRabbit, () => new EntityEnvironmentAnimalRabbit()),
        (PixelType.Item32, () => new EntityItem()),
        (PixelType.Crystal, () => new EntityCrystal()),
        (PixelType.EnvironmentCropRice, () => new EntityEnvironmentCropRice()),
        (PixelType.EnvironmentBasket, () => new EntityEnvironmentBasket()),
        (PixelType.EnvironmentTree, () => new EntityEnvironmentNormalTree()),
        (PixelType.EnvironmentCropAppleTree1, () => new EntityEnvironmentAppleTree()),
        (PixelType.BuildingCollectionDish, () => new EntityCollectionDish()),
        (PixelType.EnvironmentFieldGrid, () => new EntityEnvironmentFieldGrid()),
        (PixelType.EnvironmentEnvironmentFront, () => new EntityEnvironmentFront()),
        (PixelType.RomanNumerals, () => new EntityEnvironmentRomanNumerals()),
        (PixelType.DropPot, () => new EntityDropPot()),
        (PixelType.GoddessNor, () => new EntityGoddessNor()),
        (PixelType.CarriageCome, () => new EntityCarriageCome()),
        (PixelType.CarriageBack, () => new EntityCarriageBack()),
        (PixelType.GoddessChest, () => new EntityGoddessChest()),
        (PixelType.FreeRole, () => new EntityFreeRole()),
        (PixelType.Maid, () => new EntityMaid()),
        (PixelType.NPC, () => new EntityNPC()),
        (PixelType.Aristocracy, () => new EntityAristocracy()),
        (PixelType.Hunter, () => new EntityHunter()),
        (PixelType.CharacterSoldier, () => new EntityCharacterSoldier()),
        (PixelType.BunnyGirl, () => new EntityBunnyGirl()),
        (PixelType.AstarteDaybreak, () => new EntityAstarteDaybreak()),
        (PixelType.AstarteOnDusk, () => new EntityAstarteOnDusk()),
        (PixelType.RoleAstarte, () => new EntityAstarteOnAttack()),
        (PixelType.RoleEnchanter, () => new EntityEnchanterOnAttack()),
        (PixelType.Samurai, () => new EntitySamuraiOnAttack()),
        (PixelType.Wizard, () => new EntityWizardOnAttack()),
        (PixelType.Refugee, () => new EntityRefugee()),
        (PixelType.BulletGrenade, () => new EntityBulletGrenade()),
        (PixelType.BulletTrap, () => new EntityEnvironmentTrap()),
        (PixelType.StaticEnvironmentDeerHouse, () => new EntityStaticEnvironmentDeerHouse()),
        (PixelType.Cursor, () => new EntityCursor()),
        (PixelType.WeaponRifle, () => new EntityWeaponRifle()),
        (PixelType.BulletRifle, () => new EntityBulletRifle()),
        (PixelType.WeaponShotGun, () => new EntityWeaponShotGun()),
        (PixelType.BulletShotGun, () => new EntityBulletShotGun()),
        (PixelType.WeaponLaserRifle, () => new EntityWeaponLaserRifle()),
        (PixelType.BulletLaserRifle, () => new EntityBulletLaserRifle()),
        (PixelType.BulletServoSkull, () => new EntityBulletServoSkull()),
        (PixelType.WeaponSniperRifle, () => new EntityWeaponSniperRifle()),
        (PixelType.BulletSniperRifle, () => new EntityBulletSniperRifle()),
        (PixelType.WeaponFireSword, () => new EntityWeaponFireSword()),
        (PixelType.BulletWaterspout, () => new EntityBulletWaterspout()),
        (PixelType.BulletFireSword, () => new EntityBulletFireSword()),
        (PixelType.WeaponFireballtStaff, () => new EntityWeaponFireBallStaff()),
        (PixelType.BulletFireball, () => new EntityBulletFireBall()),
        (PixelType.WeaponBlastStaff, () => new EntityWeaponBlastStaff()),
        (PixelType.BulletBlastStaff, () => new EntityBulletBlast()),
        (PixelType.BulletBlastGun, () => new EntityBulletBlastGun()),
        (PixelType.Zombie, () => new EntityZombie()),
        (PixelType.EnemyBuildingMagicGate, () => new EntityBuildingZombieGraveyard()),
        (PixelType.ZombieBuildingZombieMajorCity, () => new EntityBuildingZombieMajorCity()),
        (PixelType.RoleLevel, () => new EntityRoleLevel()),
        (PixelType.BoomDog, () => new EntityBoomDog()),
        (PixelType.Vampire, () => new EntityVampire()),
        (PixelType.WeaponServoSkull, () => new EntityWeaponServoSkull()),
        (PixelType.ToolHoe, () => new EntityWeaponHoe()),
        (PixelType.BunnyGirlEar, () => new EntityWeaponSickle()),
        (PixelType.Goblin, () => new EntityGoblin()),
        (PixelType.WeatherSpring, () => new EntityWeatherSpring()),
        (PixelType.WeatherSun, () => new EntityWeatherSun()),
    };

    /// <summary>Number of registered behaviours.</summary>
    public static int Count => Table.Length;

    /// <summary>Constructs every behaviour in registry order and hands each to <paramref name="register"/>.</summary>
    public static void Fill(Action<int, Entity> register)
    {
        // Each behaviour is built and registered before the next is constructed:
        // EntityToolHunterBow is handed over first, and only then does EntityWeaponMagicBow's
        // constructor run. A constructor therefore must not count on behaviours from later rows
        // being registered, and moving a row changes what its constructor can find. If a
        // constructor or the callback throws, the earlier behaviours stay registered and the later
        // ones are never made. No reference is kept here, so the receiver owns the objects, which
        // are disposable, and a second call would build a complete new set. Codes are not checked
        // for duplicates; a repeated one would reach the callback twice.
        foreach (var (code, create) in Table) register(code, create());
    }
}
