-- The camp's battles a map at a time: a page of the list holds the battles fought on one map (one battle scene), in
-- the static data's order, and the arrows beside the title turn to the other maps. Every battle is a button
-- "Btn_Battle{n}" under the list, numbered in the static data's order; the pages not shown are hidden.
local Lang = require "Lang"
local Screen = require "Screen"

local BattleList = {}

local ITEM_SPACING = 190

-- The pages: one per scene, in the order the battles first use them.
local function pages(battles)
  local list, byScene = {}, {}
  for i, battle in ipairs(battles) do
    local page = byScene[battle.scene]
    if not page then
      page = { scene = battle.scene, indices = {} }
      byScene[battle.scene] = page
      list[#list + 1] = page
    end
    page.indices[#page.indices + 1] = i
  end
  return list
end

-- Fills the list of the camp view with a button per battle; onPick(battle) runs on a tap. Returns the list state.
function BattleList.Build(view, battles, onPick)
  local state = { view = view, battles = battles, pages = pages(battles), page = 1, items = {}, byId = {} }
  for _, battle in ipairs(battles) do state.byId[battle.id] = battle end
  local list = view:GetChild("Com_List")
  for i, battle in ipairs(battles) do
    local item = UiPackage.CreateObject("Menu", "BattleItem")
    item.Name = "Btn_Battle" .. i
    list:AddChild(item)
    Screen.OnClick(item, function() onPick(battle) end)
    state.items[i] = item
  end
  Screen.OnClick(view:GetChild("Btn_PrevMap"), function() BattleList.ShowPage(state, state.page - 1) end)
  Screen.OnClick(view:GetChild("Btn_NextMap"), function() BattleList.ShowPage(state, state.page + 1) end)
  return state
end

-- The page of a battle by its index in the list.
function BattleList.PageOf(state, index)
  for p, page in ipairs(state.pages) do
    for _, i in ipairs(page.indices) do if i == index then return p end end
  end
  return 1
end

-- Shows one map's battles (wrapping around at either end) and names the map in the title.
function BattleList.ShowPage(state, page)
  local count = #state.pages
  if count == 0 then return end
  state.page = (page - 1) % count + 1
  for _, item in ipairs(state.items) do item.Visible = false end
  local shown = state.pages[state.page]
  for row, i in ipairs(shown.indices) do
    local item = state.items[i]
    item:SetXY(0, (row - 1) * ITEM_SPACING)
    item.Visible = true
  end
  state.view:GetChild("Txt_BattleTitle").Text = Lang.Get("battles_on_map", Lang.Get("map_" .. shown.scene), state.page, count)
  state.view:GetChild("Btn_PrevMap").Visible = count > 1
  state.view:GetChild("Btn_NextMap").Visible = count > 1
end

-- Puts every battle's texts, its lock and its stars; isOpen(battle) and stars(battle) say which.
function BattleList.Put(state, isOpen, stars)
  state.view:GetChild("Btn_PrevMap").Title = "◀"
  state.view:GetChild("Btn_NextMap").Title = "▶"
  for i, battle in ipairs(state.battles) do
    local item = state.items[i]
    item:GetChild("Txt_Name").Text = Lang.Get(battle.nameKey)
    item:GetChild("Txt_Info").Text = Lang.Get("battle_info", Lang.Get("difficulty_" .. battle.difficulty), #battle.stages)
    -- The lock says what opens it: the battle to win first.
    local before = state.byId[battle.unlockAfter]
    item:GetChild("Txt_Lock").Text = before and Lang.Get("locked_until", Lang.Get(before.nameKey)) or Lang.Get("locked")
    item:GetController("Ctrl_Lock").SelectedIndex = isOpen(battle) and 0 or 1
    item:GetController("Ctrl_Star").SelectedIndex = stars(battle)
  end
  BattleList.ShowPage(state, state.page)
end

return BattleList
