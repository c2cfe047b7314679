"""Look codes and the asset paths the game asks for (the game's own tables are the authority;
this copy only tells the generator where to write)."""

MAID_NAMES = ["Black", "Blue", "Brown", "FullBlack", "FullBlue", "FullBrown", "FullGreen", "FullPurple",
              "FullRed", "FullYellow", "Green", "Purple", "Red", "White", "Yellow"]

PATHS = {30001: "动画/Role/Astarte", 30002: "动画/Role/Enchanter", 30050: "动画/Role/RoleNor0", 30051: "动画/Role/RoleWarrior"}
for code in range(30052, 30057):
    PATHS[code] = f"动画/Role/RoleNor{code - 30050}"
for code in range(30061, 30071):
    PATHS[code] = f"动画/Role/RoleNor{code - 30050}"
for i, n in enumerate(MAID_NAMES):
    PATHS[30021 + i] = f"动画/Role/RoleMaid{i + 1}{n}"
for i in range(1, 7):
    PATHS[90000 + i] = f"动画/环境/tree{i}"
PATHS.update({
    80001: "动画/Animal/Cat1", 80002: "动画/Animal/Cat2", 80003: "动画/Animal/Dog1", 80004: "动画/Animal/Dog2",
    80101: "动画/Animal/Deer", 80102: "动画/Animal/Rabbit", 90201: "苹果树",
    10001: "Buildings/帝皇旗帜", 10002: "Buildings/酒馆", 10003: "Buildings/太阳神", 10007: "Buildings/工作台",
    10009: "Buildings/农家", 10010: "Buildings/扇叶", 90253: "Buildings/肥沃土地", 10004: "Buildings/枪店",
    10011: "Buildings/展示台", 10013: "Buildings/展示台", 10008: "Buildings/猫屋", 10999: "Buildings/建标志",
    11000: "Buildings/拆标志", 10012: "Buildings/剑标志", 95001: "Buildings/鹿庙", 20002: "Buildings/魔法门",
    90251: "Buildings/收集盘", 10014: "Buildings/马厩",
    50201: "动画/Arrow", 40003: "LaserRifle", 40002: "ShotGun", 40005: "SniperRifle", 40004: "Rifle",
    40051: "锄头", 40052: "耳朵", 40053: "猎弓", 96000: "Item32", 31020: "水晶",
    31013: "RoleGoddess", 31016: "Role/RoleSamurai", 31017: "Role/RoleWizard", 31014: "马车来", 31015: "马车走",
    31018: "Role/NPC",
    40101: "武器/火剑", 40103: "武器/火球杖", 40102: "武器/爆破杖", 40104: "武器/魔弓", 40201: "武器/伺服颅骨",
    50101: "动画/Effect/火飞盘", 50102: "动画/Effect/魔法飞弹", 50103: "动画/Effect/爆破", 50104: "动画/Effect/火球",
    50105: "动画/Effect/水龙卷", 50106: "动画/Effect/魔法飞箭",
})
assert len(PATHS) == 92, len(PATHS)

# weapons below 40101 come from the weapon atlas by their path name
WEAPON_ATLAS = "图集/武器"
