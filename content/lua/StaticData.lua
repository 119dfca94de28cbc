-- The static tables, read from the database that the first-run extraction put in the update directory, and put
-- together as the camp and the battle use them: texts by key, the weapons, and the battles with their stages and
-- the stages with their targets, each in order.
local StaticData = {}

local DATABASE = "Release/db/static.db"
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
}

-- Every row of a table as a list of records; empty (with a warning) when the table cannot be read.
function StaticData.ReadTable(name)
  local rows = {}
  local reader = TarnCore.SQLiteStaticReader.Create(DATABASE)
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
  if #data.battles == 0 or #data.weapons == 0 then
    TarnCore.LogUtil.LogError("the static data holds no battles or no weapons: " .. DATABASE)
  end
  return data
end

return StaticData
