/*
 * Assigns an int code to each behaviour type and look, and turns codes back into names. The
 * constants are the only hand-written list: reflection reads them into All when the class is
 * initialised, and the first name lookup builds a dictionary from All. NameOf answers from that
 * dictionary, and IsDefined rests on NameOf, so a constant added here reaches both without further
 * edits. Declaration order matters, because where two names share a code the one declared first is
 * the one reported. The compiler copies const values into the code that uses them, so an assembly
 * built against this one keeps old numbers until it is rebuilt.
 */
using System.Reflection;

namespace Varnelo;

/// <summary>
/// The type catalogue: behaviour types (a record's <c>type</c>) and looks (its <c>pixelType</c>). Plain int
/// constants because records and save files store the numbers; the values must never change.
/// </summary>
public static class PixelType
{
    // Player buildings and their build and dismantle signs
    public const int BuildingDefault = 10000;
    public const int PlayerHouse = 10001;
    public const int BuildingTavern = 10002;
    public const int BuildingSunGod = 10003;
    public const int BuildingGunShop = 10004;
    public const int BuildingRampart = 10005;
    public const int ImperialBuildingTurret = 10006;
    public const int BuildingWorkbench = 10007;
    public const int BuildingCatHouse = 10008;
    /// <summary>
    /// The doubled i is part of the identifier that reflection reads, so NameOf(10009) returns this
    /// exact spelling. Renaming the constant leaves the code alone but changes that text for
    /// whatever compares or stores it.
    /// </summary>
    public const int BuiildingWindmillTower = 10009;
    public const int BuildingWindmillFan = 10010;
    public const int BuildingGunShowStand = 10011;
    public const int BuildingSwordFlag = 10012;
    public const int ToolShowStand = 10013;
    public const int BuildingStable = 10014;
    public const int BuildingPortal = 10015;
    /// <summary>
    /// Declared ahead of 10999, so All holds 11000 before 10999. All follows declaration order and
    /// is not sorted by code, which rules out a binary search over it.
    /// </summary>
    public const int ImperialBuildingDismantle = 11000;
    public const int ImperialBuildingBuild = 10999;

    // Enemy buildings
    public const int ZombieBuildingZombieMajorCity = 20001;
    public const int EnemyBuildingMagicGate = 20002;

    // Character looks and the drop pot
    public const int RoleAstarte = 30001;
    public const int RoleEnchanter = 30002;
    public const int ImperialRoleAstarte3 = 30003;
    public const int ImperialRoleAstarte4 = 30004;
    public const int ImperialRoleAstarte5 = 30005;
    public const int ImperialRoleAircraft = 30006;
    public const int ImperialRoleShieldAstarte = 30007;
    public const int ImperialRoleTiTan = 30008;
    public const int DropPot = 30010;
    /// <summary>
    /// The fifteen numbered maid looks run without a gap at 30020 plus the number in the name: 1
    /// gives 30021 and 15 gives 30035. These are looks; the behaviour type Maid is a separate code,
    /// 31001.
    /// </summary>
    public const int RoleMaid1Black = 30021;
    public const int RoleMaid2Blue = 30022;
    public const int RoleMaid3Brown = 30023;
    public const int RoleMaid4FullBlack = 30024;
    public const int RoleMaid5FullBlue = 30025;
    public const int RoleMaid6FullBrown = 30026;
    public const int RoleMaid7FullGreen = 30027;
    public const int RoleMaid8FullPurple = 30028;
    public const int RoleMaid9FullRed = 30029;
    public const int RoleMaid10FullYellow = 30030;
    public const int RoleMaid11Green = 30031;
    public const int RoleMaid12Purple = 30032;
    public const int RoleMaid13Red = 30033;
    public const int RoleMaid14White = 30034;
    public const int RoleMaid15Yellow = 30035;
    /// <summary>
    /// Codes here are 30050 plus the number in the name, so RoleNor20 is 30070. The run has holes:
    /// 30051 belongs to RoleWarrior, and 30059 and 30060 are not assigned, so a loop over the range
    /// has to check IsDefined.
    /// </summary>
    public const int RoleNor0 = 30050;
    public const int RoleWarrior = 30051;
    public const int RoleNor2 = 30052;
    public const int RoleNor3 = 30053;
    public const int RoleNor4 = 30054;
    public const int RoleNor5 = 30055;
    public const int RoleNor6 = 30056;
    public const int RoleNor7 = 30057;
    public const int RoleNor8 = 30058;
    public const int RoleNor11 = 30061;
    public const int RoleNor12 = 30062;
    public const int RoleNor13 = 30063;
    public const int RoleNor14 = 30064;
    public const int RoleNor15 = 30065;
    public const int RoleNor16 = 30066;
    public const int RoleNor17 = 30067;
    public const int RoleNor18 = 30068;
    public const int RoleNor19 = 30069;
    public const int RoleNor20 = 30070;

    // Character behaviour types
    public const int Maid = 31001;
    public const int CharacterSoldier = 31002;
    public const int AstarteDaybreak = 31003;
    public const int AstarteOnDusk = 31004;
    /// <summary>
    /// The behaviour codes skip 31005 and 31006 before this one, and 31009 further on. NameOf
    /// returns null for those three.
    /// </summary>
    public const int Hunter = 31007;
    public const int MaidSingleAct = 31008;
    public const int Refugee = 31010;
    public const int Aristocracy = 31011;
    public const int GoddessNor = 31012;
    public const int GoddessChest = 31013;
    public const int CarriageCome = 31014;
    public const int CarriageBack = 31015;
    public const int Samurai = 31016;
    public const int Wizard = 31017;
    public const int NPC = 31018;
    public const int BunnyGirl = 31019;
    public const int Crystal = 31020;
    public const int FreeRole = 31021;

    // Weapons and tools
    public const int WeaponArcher = 40001;
    public const int WeaponShotGun = 40002;
    public const int WeaponLaserRifle = 40003;
    public const int WeaponRifle = 40004;
    public const int WeaponSniperRifle = 40005;
    public const int ToolHoe = 40051;
    public const int BunnyGirlEar = 40052;
    public const int ToolHuntBow = 40053;
    public const int WeaponFireSword = 40101;
    /// <summary>
    /// Has to stay above WeaponSmallShield1, which is also 40102. The name table keeps the first
    /// name it meets for a code, so moving the shield up would make NameOf(40102) return the
    /// shield's name. The same holds for WeaponFireballtStaff and WeaponChainSawSword at 40103.
    /// </summary>
    public const int WeaponBlastStaff = 40102;
    public const int WeaponFireballtStaff = 40103;
    public const int WeaponMagicBow = 40104;
    // Shares its code with the blast staff; the staff wins wherever a behaviour or asset is attached.
    public const int WeaponSmallShield1 = 40102;
    // Shares its code with the fireball staff; the staff wins.
    public const int WeaponChainSawSword = 40103;
    public const int WeaponServoSkull = 40201;

    // Projectiles
    public const int BulletServoSkull = 50000;
    /// <summary>
    /// A projectile code can't be computed from a weapon code. Adding 10000 works for the shotgun
    /// (40002 to 50002) but not for the rifle: 40004 would give 50004, which is BulletSniperRifle,
    /// while the rifle's projectile is 50001.
    /// </summary>
    public const int BulletRifle = 50001;
    public const int BulletShotGun = 50002;
    public const int BulletLaserRifle = 50003;
    public const int BulletSniperRifle = 50004;
    public const int BulletGrenade = 50005;
    public const int BulletMissile = 50006;
    public const int BulletArrow = 50007;
    public const int BulletFlyingSword = 50008;
    public const int BulletTrap = 50009;
    public const int BulletRose = 50010;
    public const int BulletLituus = 50011;
    public const int BulletLotus = 50012;
    public const int BulletStar = 50013;
    public const int BulletFireSword = 50101;
    public const int BulletThunderSword = 50102;
    public const int BulletBlastStaff = 50103;
    public const int BulletFireball = 50104;
    public const int BulletWaterspout = 50105;
    public const int BulletMagicBow = 50106;
    public const int BulletBlastGun = 50107;
    public const int BulletHunterBowArrow = 50201;

    // Enemies
    public const int Zombie = 60000;
    /// <summary>
    /// The ten numbered variants are 60000 plus their number, ending at 60010. The enemies after
    /// them start again at 60101, leaving 60011 to 60100 unassigned.
    /// </summary>
    public const int ZombieCute1 = 60001;
    public const int ZombieCute2 = 60002;
    public const int ZombieCute3 = 60003;
    public const int ZombieCute4 = 60004;
    public const int ZombieCute5 = 60005;
    public const int ZombieCute6 = 60006;
    public const int ZombieCute7 = 60007;
    public const int ZombieCute8 = 60008;
    public const int ZombieCute9 = 60009;
    public const int ZombieCute10 = 60010;
    public const int BoomDog = 60101;
    public const int ZombieSkull = 60102;
    public const int Vampire = 60103;
    public const int Bat = 60104;
    public const int Goblin = 60105;

    // Markers: cursor, finish mark, level badges, Roman numerals, failure mark
    public const int Cursor = 70001;
    public const int BuildingFinish = 70002;
    /// <summary>
    /// Level n has code 70010 + n, for n from 1 to 30: level 1 is 70011, level 12 is 70022, level
    /// 30 is 70040. Level 0 would land on 70010, which is not in the catalogue.
    /// </summary>
    public const int BuildingDefenceLevel1 = 70011;
    public const int BuildingDefenceLevel2 = 70012;
    public const int BuildingDefenceLevel3 = 70013;
    public const int BuildingDefenceLevel4 = 70014;
    public const int BuildingDefenceLevel5 = 70015;
    public const int BuildingDefenceLevel6 = 70016;
    public const int BuildingDefenceLevel7 = 70017;
    public const int BuildingDefenceLevel8 = 70018;
    public const int BuildingDefenceLevel9 = 70019;
    public const int BuildingDefenceLevel10 = 70020;
    public const int BuildingDefenceLevel11 = 70021;
    public const int BuildingDefenceLevel12 = 70022;
    public const int BuildingDefenceLevel13 = 70023;
    public const int BuildingDefenceLevel14 = 70024;
    public const int BuildingDefenceLevel15 = 70025;
    public const int BuildingDefenceLevel16 = 70026;
    public const int BuildingDefenceLevel17 = 70027;
    public const int BuildingDefenceLevel18 = 70028;
    public const int BuildingDefenceLevel19 = 70029;
    public const int BuildingDefenceLevel20 = 70030;
    public const int BuildingDefenceLevel21 = 70031;
    public const int BuildingDefenceLevel22 = 70032;
    public const int BuildingDefenceLevel23 = 70033;
    public const int BuildingDefenceLevel24 = 70034;
    public const int BuildingDefenceLevel25 = 70035;
    public const int BuildingDefenceLevel26 = 70036;
    public const int BuildingDefenceLevel27 = 70037;
    public const int BuildingDefenceLevel28 = 70038;
    public const int BuildingDefenceLevel29 = 70039;
    public const int BuildingDefenceLevel30 = 70040;
    /// <summary>
    /// Level n is this code plus n, for n from 1 to 10. The base is a catalogue entry itself, so
    /// IsDefined(70100) is true, while 70111 is undefined.
    /// </summary>
    public const int RoleLevel = 70100;
    public const int RoleLevel1 = 70101;
    public const int RoleLevel2 = 70102;
    public const int RoleLevel3 = 70103;
    public const int RoleLevel4 = 70104;
    public const int RoleLevel5 = 70105;
    public const int RoleLevel6 = 70106;
    public const int RoleLevel7 = 70107;
    public const int RoleLevel8 = 70108;
    public const int RoleLevel9 = 70109;
    public const int RoleLevel10 = 70110;
    public const int RomanNumerals = 70200;
    /// <summary>
    /// The number in the name is the numeral's value, not its offset from 70200. Codes count up
    /// through the values 1, 4, 5, 9, 10, 40, 50, 90, 100, so 9 is 70204 and 100 is 70209. Adding a
    /// value to the base picks the wrong entry: 70200 + 5 is the numeral 10.
    /// </summary>
    public const int RomanNumerals1 = 70201;
    public const int RomanNumerals4 = 70202;
    public const int RomanNumerals5 = 70203;
    public const int RomanNumerals9 = 70204;
    public const int RomanNumerals10 = 70205;
    public const int RomanNumerals40 = 70206;
    public const int RomanNumerals50 = 70207;
    public const int RomanNumerals90 = 70208;
    public const int RomanNumerals100 = 70209;
    /// <summary>
    /// Takes the code right after the numeral 100, so the numeral run can't be extended upwards
    /// without a collision.
    /// </summary>
    public const int Fail = 70210;

    // Animals
    public const int Animal = 80000;
    public const int AnimalCat1 = 80001;
    public const int AnimalCat2 = 80002;
    public const int AnimalDog1 = 80003;
    public const int AnimalDog2 = 80004;
    public const int AnimalDeer = 80101;
    public const int AnimalRabbit = 80102;
    public const int AnimalBird = 80103;

    // Scenery, crops, fields, weather entities, sounds, deer house, carried item
    public const int EnvironmentTree = 90000;
    public const int EnvironmentTree1 = 90001;
    public const int EnvironmentTree2 = 90002;
    public const int EnvironmentTree3 = 90003;
    public const int EnvironmentTree4 = 90004;
    public const int EnvironmentTree5 = 90005;
    public const int EnvironmentTree6 = 90006;
    public const int EnvironmentEnvironmentFront = 91000;
    /// <summary>
    /// Flowers sit in two ranges: 1 to 5 are 91005 plus their number, while 8 to 10 are 90005 plus
    /// theirs, such as 90013 for 8. There are no flowers 6 or 7.
    /// </summary>
    public const int EnvironmentFlower1 = 91006;
    public const int EnvironmentFlower2 = 91007;
    public const int EnvironmentFlower3 = 91008;
    public const int EnvironmentFlower4 = 91009;
    public const int EnvironmentFlower5 = 91010;
    public const int EnvironmentGrass2 = 90012;
    public const int EnvironmentFlower8 = 90013;
    public const int EnvironmentFlower9 = 90014;
    public const int EnvironmentFlower10 = 90015;
    public const int EnvironmentRockpile1 = 90031;
    public const int EnvironmentRockpile2 = 90032;
    public const int EnvironmentForest1 = 90041;
    public const int EnvironmentForest2 = 90042;
    public const int EnvironmentBasket = 90045;
    public const int EnvironmentCropRice = 90050;
    /// <summary>
    /// From here five crops take five consecutive codes each: rice from 90051, pumpkin from 90056,
    /// corn from 90061, carrot from 90066 and tomato from 90071. Entry n of a crop is its first
    /// code plus n - 1, so tomato 3 is 90073. Stepping past entry 5 lands on the next crop's first
    /// entry.
    /// </summary>
    public const int EnvironmentCropRice1 = 90051;
    public const int EnvironmentCropRice2 = 90052;
    public const int EnvironmentCropRice3 = 90053;
    public const int EnvironmentCropRice4 = 90054;
    public const int EnvironmentCropRice5 = 90055;
    public const int EnvironmentCropPumpkin1 = 90056;
    public const int EnvironmentCropPumpkin2 = 90057;
    public const int EnvironmentCropPumpkin3 = 90058;
    public const int EnvironmentCropPumpkin4 = 90059;
    public const int EnvironmentCropPumpkin5 = 90060;
    /// <summary>
    /// Corn, carrot and tomato names lack the "Crop" that rice and pumpkin names have, so a search
    /// for that word in the names misses them.
    /// </summary>
    public const int EnvironmentCorn1 = 90061;
    public const int EnvironmentCorn2 = 90062;
    public const int EnvironmentCorn3 = 90063;
    public const int EnvironmentCorn4 = 90064;
    public const int EnvironmentCorn5 = 90065;
    public const int EnvironmentCarrot1 = 90066;
    public const int EnvironmentCarrot2 = 90067;
    public const int EnvironmentCarrot3 = 90068;
    public const int EnvironmentCarrot4 = 90069;
    public const int EnvironmentCarrot5 = 90070;
    public const int EnvironmentTomato1 = 90071;
    public const int EnvironmentTomato2 = 90072;
    public const int EnvironmentTomato3 = 90073;
    public const int EnvironmentTomato4 = 90074;
    public const int EnvironmentTomato5 = 90075;
    public const int BuildingCollectionDish = 90251;
    public const int EnvironmentScarecrow = 90252;
    public const int EnvironmentFieldGrid = 90253;
    /// <summary>
    /// The number in the name is not the last digit for the three apples below: this tree takes
    /// 90201, so apple 1 is 90202.
    /// </summary>
    public const int EnvironmentCropAppleTree1 = 90201;
    public const int EnvironmentCropApple1 = 90202;
    public const int EnvironmentCropApple2 = 90203;
    public const int EnvironmentCropApple3 = 90204;
    public const int WeatherSpring = 92001;
    public const int EnvironmentSoundWeatherSummer = 92002;
    public const int EnvironmentSoundWeatherFall = 92003;
    public const int EnvironmentSoundWeatherWinter = 92004;
    public const int WeatherSun = 94010;
    public const int EnvironmentWeatherSunDim = 94011;
    public const int EnvironmentWeatherSunBright = 94012;
    public const int EnvironmentSoundDusk = 93001;
    public const int EnvironmentSoundDaybreak = 93002;
    public const int StaticEnvironmentDeerHouse = 95001;
    public const int Item32 = 96000;

    /// <summary>Every name with its code, in declaration order: read from the constants above, so there is one list.</summary>
    public static readonly (string name, int code)[] All = typeof(PixelType)
        .GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
        .Where(f => f.IsLiteral && f.FieldType == typeof(int))
        // Metadata tokens follow declaration order; the runtime does not promise that order for GetFields.
        .OrderBy(f => f.MetadataToken)
        .Select(f => (f.Name, (int)f.GetRawConstantValue()))
        .ToArray();

    /// <summary>
    /// Maps code to name; null until the first NameOf call. Being private and not a constant, it
    /// fails both filters that build All and does not list itself.
    /// </summary>
    private static Dictionary<int, string> _names;

    /// <summary>
    /// The name of a code; for the two shared codes the first declared name (the staff, which carries
    /// the behaviour and the asset). Null for codes outside the catalogue.
    /// </summary>
    public static string NameOf(int code)
    {
        // Only the first lookup pays for building the table; the constants can't change at run
        // time, so it is never rebuilt.
        if (_names == null)
        {
            // All.Length slightly exceeds the final count, since the two shared codes collapse
            // into one entry each, so the dictionary does not grow while filling.
            var names = new Dictionary<int, string>(All.Length);
            // TryAdd ignores a code that is already present, where Add would throw at the second
            // 40102. Together with the declaration order of All, this makes the first name win.
            foreach (var (name, value) in All) names.TryAdd(value, name);
            // Assigned after the loop, so the field never refers to a partly filled table.
            _names = names;
        }
        // An unknown code yields null instead of an exception, and IsDefined depends on that.
        return _names.TryGetValue(code, out var n) ? n : null;
    }

    /// <summary>
    /// True only for exact catalogue codes, not for numbers that fall within a group's range: 60010
    /// passes, 60011 does not. A first call here also builds the name table.
    /// </summary>
    public static bool IsDefined(int code) => NameOf(code) != null;
}
