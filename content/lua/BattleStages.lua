-- A battle of the static data as the battle manager takes it: its stages in order, each registered under its layout
-- number with its target list, the equipped weapon, and the resources to preload before it starts. Where an entry
-- stands and how it enters is in the stage's layout file "Config/Battle/battle_{layout}.json", entry by entry in
-- the order of the stage's targets.
local BattleStages = {}

-- The coin that flies to the counter when a destroyed target pays out.
BattleStages.coinSound = "Audio/coin"

-- What every battle uses besides its targets and weapon.
local COMMON_ASSETS = { "Audio/coin", "Audio/hit", "Audio/click" }

-- The fields a static-data row gives its battle record, by record.
local TARGET_FIELDS = { "name", "staticId", "modelPath", "aiFile", "hp", "isTarget", "addCoin", "addExp", "modelScale" }
local WEAPON_FIELDS = { "damage", "speedRatio", "critVal", "minCritPer", "maxCritPer" }

local function copy(item, row, fields)
  for _, field in ipairs(fields) do item[field] = row[field] end
  return item
end

-- A stage's targets as the battle manager takes them: a list of target records in layout order.
function BattleStages.TargetList(stage)
  local list = TarnGame.List_TargetItem.New()
  for index, target in ipairs(stage.targets) do
    local item = copy(TarnGame.TargetItem.New(), target, TARGET_FIELDS)
    item.targetIndex = index - 1
    list:Add(item)
  end
  return list
end

-- How many of the stage's objects must be brought down to win it.
function BattleStages.TargetCount(stage)
  local n = 0
  for _, target in ipairs(stage.targets) do
    if target.isTarget then n = n + 1 end
  end
  return n
end

-- The coins a destroyed object of the stage pays, by its static id.
function BattleStages.CoinById(stage)
  local coins = {}
  for _, target in ipairs(stage.targets) do coins[target.staticId] = target.addCoin end
  return coins
end

-- The weapon row as the battle equips it.
function BattleStages.WeaponItem(weapon)
  local item = copy(TarnGame.BattleWeaponItem.New(), weapon, WEAPON_FIELDS)
  item.weaponPath = weapon.modelPath
  item.bulletPath = weapon.bulletPath
  item.audioPath = weapon.audioPath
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
