-- The static tables, read from the databases that the first-run extraction put in the update directory, and put
-- together as the camp and the battle use them: texts by key, the weapons, and the battles with their stages and
-- the stages with their targets, each in order; beside them what the player works towards (prices, upgrades,
-- objectives, achievements), from a database of its own.
local StaticData = {}

local DATABASE = "Release/db/static.db"
local PROGRESSION = "Release/db/progression.db"
local INT, TEXT, REAL = "NextIntColumn", "NextTextColumn", "NextDoubleColumn"

-- Column names and readers in table order (the row id comes first and is read with GetRow).
local COLUMNS = {
  text = { { "id", INT }, { "key", TEXT }, { "zh_cn", TEXT }, { "en", TEXT } },
  weapon = { { "id", INT }, { "nameKey", TEXT }, { "infoKey", TEXT }, { "damage", INT }, { "critVal", REAL },
             { "minCritPer", INT }, { "maxCritPer", INT }, { "speedRatio", REAL }, { "bullets", INT },
             { "modelPath", TEXT }, { "bulletPath", TEXT }, { "audioPath", TEXT }, { "holderScale", REAL } },
  battle = { { "id", INT }, { "nameKey", TEXT }, { "infoKey", TEXT }, { "difficulty", INT }, { "unlockAfter", INT },
             { "reward", INT }, { "scene", INT } },
  stage = { { "id", INT }, { "battle", INT }, { "ord", INT }, { "layout", INT } },
  target = { { "id", INT }, { "stage", INT }, { "ord", INT }, { "name", TEXT }, { "staticId", INT }, { "modelPath", TEXT },
             { "aiFile", TEXT }, { "hp", INT }, { "isTarget", INT }, { "addCoin", INT }, { "addExp", INT },
             { "modelScale", REAL } },
  weapon_price = { { "id", INT }, { "weapon", INT }, { "price", INT }, { "upgradeScale", REAL } },
  upgrade = { { "id", INT }, { "kind", TEXT }, { "level", INT }, { "price", INT }, { "amount", REAL } },
  refill = { { "id", INT }, { "n", INT }, { "price", INT } },
  setting = { { "id", INT }, { "key", TEXT }, { "value", INT } },
  objective = { { "id", INT }, { "stage", INT }, { "kind", TEXT }, { "value", INT } },
  achievement = { { "id", INT }, { "key", TEXT }, { "stat", TEXT }, { "goal", INT } },
}

-- Every row of a table of the database (the static data unless named) as a list of records; empty (with a
-- warning) when the table cannot be read.
function StaticData.ReadTable(name, database)
  local rows = {}
  local reader = TarnCore.SQLiteStaticReader.Create(database or DATABASE)
  if not reader:OpenTable(name) then
    TarnCore.LogUtil.LogWarning("static table " .. name .. " cannot be read")
    return rows
  end
  local count = reader:GetTableRowCount()
  if count == 0 or not reader:PreReadAtIndex(name, 0, count - 1) then return rows end
  while reader:ReadNextRow() do
    reader:GetRow()
    local row = {}
    for _, column in ipairs(COLUMNS[name]) do row[column[1]] = reader[column[2]](reader) end
    rows[#rows + 1] = row
  end
  return rows
end

local function byOrder(a, b) return a.ord < b.ord end

-- Rows whose owner is missing are dropped with a warning, so one bad row never takes a battle down with it.
local function attach(rows, owners, ownerKey, listKey, what)
  for _, row in ipairs(rows) do
    local owner = owners[row[ownerKey]]
    if owner then
      local list = owner[listKey]
      list[#list + 1] = row
    else
      TarnCore.LogUtil.LogWarning(what .. " " .. row.id .. " names a missing " .. ownerKey .. " " .. row[ownerKey])
    end
  end
  for _, owner in pairs(owners) do table.sort(owner[listKey], byOrder) end
end

-- The kinds of stage objective the battle knows how to judge.
local OBJECTIVE_KINDS = { headshot = true, time = true, onebullet = true }

local NO_PROGRESSION = { prices = {}, upgrades = {}, refills = {}, settings = {}, achievements = {} }

-- The loaded progression tables; empty ones before the launch read them, or where a content folder runs the battle
-- without the game's static data.
function StaticData.Progression()
  return Game and Game.data.progression or NO_PROGRESSION
end

local function byKey(rows, key)
  local map = {}
  for _, row in ipairs(rows) do map[row[key]] = row end
  return map
end

-- What the player works towards: { prices = weapon id → row, upgrades = kind → rows by level, refills = prices in
-- order, settings = key → number, achievements = list }. Its texts join texts; each stage gets its objective.
function StaticData.LoadProgression(texts, stageById)
  for _, row in ipairs(StaticData.ReadTable("text", PROGRESSION)) do texts[row.key] = row end
  local upgrades = {}
  for _, row in ipairs(StaticData.ReadTable("upgrade", PROGRESSION)) do
    upgrades[row.kind] = upgrades[row.kind] or {}
    upgrades[row.kind][row.level] = row
  end
  local refills = {}
  for _, row in ipairs(StaticData.ReadTable("refill", PROGRESSION)) do refills[row.n] = row.price end
  local settings = {}
  for _, row in ipairs(StaticData.ReadTable("setting", PROGRESSION)) do settings[row.key] = row.value end
  for _, row in ipairs(StaticData.ReadTable("objective", PROGRESSION)) do
    local stage = stageById[row.stage]
    if not OBJECTIVE_KINDS[row.kind] then
      TarnCore.LogUtil.LogWarning("objective " .. row.id .. " has an unknown kind '" .. row.kind .. "'")
    elseif stage then
      stage.objective = row
    else
      TarnCore.LogUtil.LogWarning("objective " .. row.id .. " names a missing stage " .. row.stage)
    end
  end
  return {
    prices = byKey(StaticData.ReadTable("weapon_price", PROGRESSION), "weapon"), upgrades = upgrades,
    refills = refills, settings = settings, achievements = StaticData.ReadTable("achievement", PROGRESSION),
  }
end

-- The whole static data: { texts = key → row, weapons = list, battles = list, battleById = id → battle }.
function StaticData.Load()
  local data = { texts = {}, weapons = StaticData.ReadTable("weapon"), battles = StaticData.ReadTable("battle"), battleById = {} }
  for _, row in ipairs(StaticData.ReadTable("text")) do data.texts[row.key] = row end
  for _, battle in ipairs(data.battles) do
    battle.stages = {}
    data.battleById[battle.id] = battle
  end
  local stages, stageById = StaticData.ReadTable("stage"), {}
  for _, stage in ipairs(stages) do
    stage.targets = {}
    stageById[stage.id] = stage
  end
  local targets = StaticData.ReadTable("target")
  for _, target in ipairs(targets) do target.isTarget = target.isTarget ~= 0 end
  attach(stages, data.battleById, "battle", "stages", "stage")
  attach(targets, stageById, "stage", "targets", "target")
  data.progression = StaticData.LoadProgression(data.texts, stageById)
  if #data.battles == 0 or #data.weapons == 0 then
    TarnCore.LogUtil.LogError("the static data holds no battles or no weapons: " .. DATABASE)
  end
  return data
end

return StaticData
