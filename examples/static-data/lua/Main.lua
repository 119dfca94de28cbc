-- The sample's entry script. Its launch step loads the Guide package; LaunchOk loads the Panel scene, reads every
-- row of the sample's own table "bird" (data/birds.sql, shipped as Release/db/birds.db) and shows them on a card.
local Card = require "Card"

local PANEL = 1                -- the scene's index in scenes/SceneList.json
local PACKAGE = "Guide"
local DATABASE = "Release/db/birds.db"
local ROWS = 5                 -- rows on the card

local view

function Main()
  TarnCore.LogUtil.Log("static-data: Main.lua is running")
end

-- Every row of the table as { id, name, habitat, wingspan }, in row order; empty (with a warning) when it cannot be read.
local function readBirds()
  local birds = {}
  local reader = TarnCore.SQLiteStaticReader.Create(DATABASE)
  if not reader:OpenTable("bird") then
    TarnCore.LogUtil.LogWarning("static-data: the table bird cannot be read")
    return birds
  end
  local count = reader:GetTableRowCount()
  if count == 0 or not reader:PreReadAtIndex("bird", 0, count - 1) then return birds end
  while reader:ReadNextRow() do
    -- The row's columns in table order, its id first.
    reader:GetRow()
    birds[#birds + 1] = { id = reader:NextIntColumn(), name = reader:NextTextColumn(), habitat = reader:NextTextColumn(), wingspan = reader:NextIntColumn() }
  end
  return birds
end

local function show(birds)
  for i = 1, ROWS do
    local row = view:GetChild("Row" .. i)
    local bird = birds[i]
    row.Visible = bird ~= nil
    if bird then
      row:GetChild("Txt_Name").Text = bird.name
      row:GetChild("Txt_Habitat").Text = bird.habitat
      row:GetChild("Txt_Wingspan").Text = bird.wingspan .. " cm"
    end
  end
  view:GetChild("Txt_Footer").Text = #birds .. " rows from " .. DATABASE
end

Card.LaunchWithPackage(PACKAGE)

function LaunchOk()
  InstanceManager.Level:LoadLevel(PANEL, nil, function()
    view = Card.Show(PACKAGE, "GuideView")
    local birds = readBirds()
    show(birds)
    for _, bird in ipairs(birds) do TarnCore.LogUtil.Log("static-data: " .. bird.id .. " " .. bird.name .. ", " .. bird.wingspan .. " cm") end
    TarnCore.LogUtil.Log("static-data: " .. #birds .. " birds shown")
  end)
end

-- With ./tarn run --watch: after a changed script or package, the card is built again from the new ones.
function OnContentReload(changed)
  LaunchOk()
end
