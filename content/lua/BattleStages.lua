-- What the battles put on their stages: the weapon, the kinds of target, and each stage's roster. Where an entry
-- stands and how it enters is in the stage's layout file "Config/Battle/battle_{id}.json", entry by entry in the
-- same order and under the same names.
local BattleStages = {}

-- The equipped rifle; its damage comes from the weapon table.
BattleStages.weapon = {
  weaponPath = "Battle/Weapon/Sniper",
  bulletPath = "Battle/Bullet/Bullet",
  audioPath = "Audio/shot",
  speedRatio = 2,
  -- Each hit deals 90 % to 115 % of the rifle's damage.
  critVal = 1, minCritPer = 9000, maxCritPer = 11500,
}

-- The coin that flies to the counter when a destroyed target pays out.
BattleStages.coinSound = "Audio/coin"

-- Kinds of target by static id. A soldier falls to any body hit of the first rifle; the others take more.
BattleStages.kinds = {
  soldier = { staticId = 1001, modelPath = "Battle/Role/Soldier", hp = 90, isTarget = true, addCoin = 10, addExp = 5, modelScale = 1 },
  raider = { staticId = 1002, modelPath = "Battle/Role/Raider", hp = 120, isTarget = true, addCoin = 15, addExp = 8, modelScale = 1 },
  guard = { staticId = 1003, modelPath = "Battle/Role/Guard", hp = 180, isTarget = true, addCoin = 20, addExp = 10, modelScale = 1 },
  captain = { staticId = 1004, modelPath = "Battle/Role/Guard", hp = 260, isTarget = true, addCoin = 40, addExp = 20, modelScale = 1.15 },
  barrel = { staticId = 2001, modelPath = "Battle/Barrel/Barrel", hp = 0, isTarget = false, addCoin = 5, addExp = 0, modelScale = 1 },
  bush = { staticId = 3001, modelPath = "Battle/Grass/Bush", hp = 0, isTarget = false, addCoin = 0, addExp = 0, modelScale = 1 },
}

-- Battles by id: their stages in order, each a list of { name, kind, AI file or nil }.
BattleStages.battles = {
  [1] = {
    { id = 101, roster = {
      { "soldier_left", "soldier", "ai_dodge_left" },
      { "soldier_right", "soldier", "ai_dodge_right" },
      { "bush_front", "bush" },
    } },
    { id = 102, roster = {
      { "barrel_left", "barrel" },
      { "raider_patrol", "raider", "ai_move_patrol" },
      { "raider_zigzag", "raider", "ai_move_zigzag" },
      { "barrel_right", "barrel" },
    } },
    { id = 103, roster = {
      { "guard_tree", "guard", "ai_tree" },
      { "soldier_flash", "soldier", "ai_flash" },
      { "bush_cover", "bush" },
      { "barrel_mid", "barrel" },
    } },
    { id = 104, roster = {
      { "raider_dodge", "raider", "ai_dodge_random" },
      { "guard_patrol", "guard", "ai_move_patrol" },
      { "barrel_front", "barrel" },
      { "bush_left", "bush" },
    } },
    { id = 105, roster = {
      { "guard_boss", "captain", "ai_mixed" },
      { "soldier_dodge", "soldier", "ai_dodge_random" },
      { "soldier_flash", "soldier", "ai_flash" },
      { "barrel_left", "barrel" },
      { "barrel_right", "barrel" },
      { "bush_mid", "bush" },
    } },
  },
}

-- The coins a destroyed object pays, by its static id.
BattleStages.coinById = {}
for _, kind in pairs(BattleStages.kinds) do BattleStages.coinById[kind.staticId] = kind.addCoin end

-- A stage's roster as the battle manager takes it: a list of target records in roster order.
function BattleStages.TargetList(stage)
  local list = TarnGame.List_TargetItem.New()
  for index, entry in ipairs(stage.roster) do
    local kind = BattleStages.kinds[entry[2]]
    local item = TarnGame.TargetItem.New()
    item.name = entry[1]
    item.targetIndex = index - 1
    item.staticId = kind.staticId
    item.modelPath = kind.modelPath
    item.aiFile = entry[3] or ""
    item.hp = kind.hp
    item.isTarget = kind.isTarget
    item.addCoin = kind.addCoin
    item.addExp = kind.addExp
    item.modelScale = kind.modelScale
    list:Add(item)
  end
  return list
end

return BattleStages
