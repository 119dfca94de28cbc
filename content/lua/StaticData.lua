-- The static tables, read from the database that the first-run extraction put in the update directory.
local StaticData = {}

local DATABASE = "Release/db/static.db"

-- Column names and readers in table order (the row id comes first and is read with GetRow).
local COLUMNS = {
  level = { { "id", "NextIntColumn" }, { "name", "NextTextColumn" }, { "battle", "NextIntColumn" },
            { "bullets", "NextIntColumn" }, { "reward", "NextIntColumn" } },
  weapon = { { "id", "NextIntColumn" }, { "name", "NextTextColumn" }, { "damage", "NextIntColumn" },
             { "zoom", "NextDoubleColumn" }, { "price", "NextIntColumn" } },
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

return StaticData
