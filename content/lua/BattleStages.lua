-- A battle of the static data as the battle manager takes it: its stages in order, each registered under its layout
-- number with its target list, the equipped weapon, and the resources to preload before it starts. Where an entry
-- stands and how it enters is in the stage's layout file "Config/Battle/battle_{layout}.json", entry by entry in
-- the order of the stage's targets.
local BattleStages = {}

-- The coin that flies to the counter when a destroyed target pays out.
BattleStages.coinSound = "Audio/coin"

-- What every battle uses besides its targets and weapon.
local COMMON_ASSETS = { "Audio/coin", "Audio/hit", "Audio/click" }

-- A stage's targets as the battle manager takes them: a list of target records in layout order.
function BattleStages.TargetList(stage)
  local list = TarnGame.List_TargetItem.New()
  for index, target in ipairs(stage.targets) do
    local item = TarnGame.TargetItem.New()
    item.name = target.name
    item.targetIndex = index - 1
    item.staticId = target.staticId
    item.modelPath = target.modelPath
    item.aiFile = target.aiFile
    item.hp = target.hp
    item.isTarget = target.isTarget
    item.addCoin = target.addCoin
    item.addExp = target.addExp
    item.modelScale = target.modelScale
    list:Add(item)
  end
  return list
end

-- The coins a destroyed object of the stage pays, by its static id.
function BattleStages.CoinById(stage)
  local coins = {}
  for _, target in ipairs(stage.targets) do coins[target.staticId] = target.addCoin end
  return coins
end

-- The weapon row as the battle equips it.
function BattleStages.WeaponItem(weapon)
  local item = TarnGame.BattleWeaponItem.New()
  item.weaponPath = weapon.modelPath
  item.bulletPath = weapon.bulletPath
  item.audioPath = weapon.audioPath
  item.damage = weapon.damage
  item.speedRatio = weapon.speedRatio
  item.critVal = weapon.critVal
  item.minCritPer = weapon.minCritPer
  item.maxCritPer = weapon.maxCritPer
  return item
end

-- Every resource the battle spawns, each once: its targets' models, the weapon, its bullet and shot.
function BattleStages.PreloadNames(battle, weapon)
  local names, seen = {}, {}
  local function add(name)
    if name and name ~= "" and not seen[name] then
      seen[name] = true
      names[#names + 1] = name
    end
  end
  for _, stage in ipairs(battle.stages) do
    for _, target in ipairs(stage.targets) do add(target.modelPath) end
  end
  if weapon then
    add(weapon.modelPath)
    add(weapon.bulletPath)
    add(weapon.audioPath)
  end
  for _, name in ipairs(COMMON_ASSETS) do add(name) end
  return names
end

return BattleStages
