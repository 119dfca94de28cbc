-- The sample's one battle, in the shape the game's static data takes (see content/data/static.sql): one stage
-- placed by Config/Battle/battle_1.json, two soldiers to bring down and a barrel that pays a little, and the
-- game's sniper rifle.
return {
  weapon = {
    modelPath = "Battle/Weapon/Sniper", bulletPath = "Battle/Bullet/Bullet", audioPath = "Audio/shot",
    damage = 100, critVal = 1, minCritPer = 9000, maxCritPer = 11500, speedRatio = 2.0, bullets = 6,
  },
  battle = {
    id = 1, reward = 50,
    stages = {
      { layout = 1, targets = {
        { name = "soldier_near", staticId = 1001, modelPath = "Battle/Role/Soldier", aiFile = "", hp = 90,
          isTarget = true, addCoin = 10, addExp = 5, modelScale = 1 },
        { name = "raider_far", staticId = 1002, modelPath = "Battle/Role/Raider", aiFile = "", hp = 90,
          isTarget = true, addCoin = 15, addExp = 8, modelScale = 1 },
        { name = "barrel", staticId = 2001, modelPath = "Battle/Barrel/Barrel", aiFile = "", hp = 0,
          isTarget = false, addCoin = 5, addExp = 0, modelScale = 1 },
      } },
    },
  },
}
