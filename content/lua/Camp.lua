-- The camp (Game scene): the coins, the weapon in its 3D holder (swipe to turn it, arrows to change it) with its
-- upgrade levels, or its lock and price until it is bought, the shop, the records, the battles with their stars and
-- locks, the settings and quitting. A battle starts behind the loading view, with its
-- bundles preloaded, and its result comes back here.
local Battle = require "Battle"
local BattleList = require "BattleList"
local BattleStages = require "BattleStages"
local Lang = require "Lang"
local Online = require "Online"
local Progress = require "Progress"
local Records = require "Records"
local Screen = require "Screen"
local Settings = require "Settings"
local Shop = require "Shop"

local Camp = {}

-- The menu music, from the login through the camp; the battle manager plays the battle's own.
Camp.music = "Audio/menu"

-- Online, the best-score board lies over the weapon panel while the player has it open.
local BOARD_POS = Vector2(60, 200)
-- The rifle lies sideways in the holder, its muzzle to the right; the player turns it with a swipe. Its child
-- "Centre" marks the middle from butt to muzzle, which the holder's middle shows.
local HOLDER_ANGLES = Vector3(0, 72, -14)
local HOLDER_CENTRE = "Centre"
-- The shop's part lies over the weapon panel; the records button beside the battles' title.
local SHOP_POS = Vector2(60, 200)
local RECORDS_POS = Vector2(800, 993)

-- The weapon in the holder: the chosen one, or one the player looks at before buying it.
local view, list, shown

local function weapons() return Game.data.weapons end

-- The chosen weapon's place in the list (the save keeps its id); the first when the list has it no more.
local function chosenIndex()
  for i, weapon in ipairs(weapons()) do
    if weapon.id == Progress.data.weapon then return i end
  end
  return 1
end

local function chosenWeapon() return weapons()[chosenIndex()] end

local function isOpen(battle)
  return battle.unlockAfter == 0 or Progress.IsWon(battle.unlockAfter)
end

local showWeapon

local function refresh()
  view:GetChild("Txt_Coins").Text = Lang.Get("coins", Progress.data.coins)
  showWeapon()
end

showWeapon = function()
  local weapon = weapons()[shown] or chosenWeapon()
  if not weapon then return end
  local holder = view:GetChild("Com_Holder")
  local s = weapon.holderScale
  holder:SetModel(weapon.modelPath, Vector3(s, s, s), HOLDER_ANGLES, false)
  local centre = holder.Model and holder.Model.Transform:Find(HOLDER_CENTRE)
  if centre then
    local at, off = holder.ModelPosition, centre.LocalPosition
    holder:SetXYZ(at.x - off.z * s, at.y - off.y * s, at.z)
  end
  holder.CanRotation = true
  view:GetChild("Txt_WeaponName").Text = Lang.Get(weapon.nameKey)
  view:GetChild("Txt_WeaponInfo").Text = Lang.Get(weapon.infoKey)
  Shop.ShowWeapon(weapon, refresh)
  if Shop.Owns(weapon) and Progress.data.weapon ~= weapon.id then
    Progress.data.weapon = weapon.id
    Progress.Save()
  end
end

local function put(v)
  v:GetChild("Txt_Title").Text = Lang.Get("camp")
  v:GetChild("Txt_Player").Text = Lang.Get("player", Game.player or "")
  v:GetChild("Txt_Coins").Text = Lang.Get("coins", Progress.data.coins)
  v:GetChild("Txt_WeaponTitle").Text = Lang.Get("weapon_title")
  v:GetChild("Btn_Settings").Title = Lang.Get("settings")
  v:GetChild("Btn_Quit").Title = Lang.Get("quit")
  v:GetChild("Btn_Board").Title = Lang.Get("scores")
  v:GetChild("Btn_PrevWeapon").Title = "◀"
  v:GetChild("Btn_NextWeapon").Title = "▶"
  v:GetChild("Btn_Records").Title = Lang.Get("records")
  local weapon = weapons()[shown]
  if weapon then
    v:GetChild("Txt_WeaponName").Text = Lang.Get(weapon.nameKey)
    v:GetChild("Txt_WeaponInfo").Text = Lang.Get(weapon.infoKey)
    Shop.ShowWeapon(weapon, refresh)
  end
  BattleList.Put(list, isOpen, function(battle) return Progress.Stars(battle.id) end)
end

-- The battle whose map the list opens at: the one last played, else the first not yet won.
local function firstShown()
  local battles = Game.data.battles
  for i, battle in ipairs(battles) do
    if battle.id == Game.lastBattle then return i end
  end
  for i, battle in ipairs(battles) do
    if not Progress.IsWon(battle.id) then return i end
  end
  return 1
end

local function changeWeapon(step)
  local n = #weapons()
  if n == 0 then return end
  shown = (shown - 1 + step) % n + 1
  showWeapon()
end

-- Back to the camp after the way out of it failed, with the message naming what. The camp loads anew: the failed
-- load has already let go of what the camp's scene held.
function Camp.Return(text)
  Screen.LoadScene(TarnGame.SceneName.Game, Lang.Get("camp"), Lang.Get("loading_camp"), nil, function()
    Camp.Show()
    Screen.Message(Lang.Get("tips"), text, { Lang.Get("sure"), nil })
  end)
end

-- A battle's result: coins and stars into the save, then back to the camp.
local function onBattleOver(battle, result)
  Game.lastBattle = battle.id
  Progress.AddResult(battle.id, result.won, result.stars, result.coins)
  Records.AddBattle(battle, result)
  local ok, err = Progress.Save()
  Screen.LoadScene(TarnGame.SceneName.Game, Lang.Get("camp"), Lang.Get("loading_camp"), nil, function()
    InstanceManager.Sound:PlayBackground(Camp.music, 1)
    Camp.Show()
    if not ok then Screen.Message(Lang.Get("tips"), Lang.Get("save_failed", tostring(err)), { Lang.Get("sure"), nil }) end
  end)
end

function Camp.StartBattle(battle)
  local chosen = chosenWeapon()
  local weapon = chosen and Shop.Equipped(chosen)
  Settings.Close()
  Shop.Close()
  Records.Close()
  local name = Lang.Get(battle.nameKey)
  -- Each map is a battle scene of its own, named by its build index.
  Screen.LoadScene(TarnGame.SceneName.IntToEnum(battle.scene), name, Lang.Get("loading_battle"),
    BattleStages.PreloadNames(battle, weapon), function()
      local ok, problem = Battle.Enter(battle, weapon, function(result) onBattleOver(battle, result) end)
      if not ok then Camp.Return(Screen.FailureText(name, problem)) end
    end, Camp.Return)
end

local function pick(battle)
  if isOpen(battle) then
    Camp.StartBattle(battle)
    return
  end
  local before = Game.data.battleById[battle.unlockAfter]
  Screen.Message(Lang.Get("locked_title"), Lang.Get("locked_info", before and Lang.Get(before.nameKey) or ""),
    { Lang.Get("sure"), nil })
end

function Camp.Show()
  view = Screen.Show("CampView")
  shown = chosenIndex()
  list = BattleList.Build(view, Game.data.battles, pick)
  list.page = BattleList.PageOf(list, firstShown())
  Screen.OnClick(view:GetChild("Btn_PrevWeapon"), function() changeWeapon(-1) end)
  Screen.OnClick(view:GetChild("Btn_NextWeapon"), function() changeWeapon(1) end)
  -- The weapon's shop panel first: the board, when open, lies over it.
  Shop.AttachPanel(view, SHOP_POS.x, SHOP_POS.y)
  local board = Online.AttachBoard(view, Game.lastBattle or 1)
  local boardButton = view:GetChild("Btn_Board")
  boardButton.Visible = board ~= nil
  if board then
    board:SetXY(BOARD_POS.x, BOARD_POS.y)
    board.Visible = false
    Screen.OnClick(boardButton, function() board.Visible = not board.Visible end)
  end
  local records = UiPackage.CreateObject("Progression", "Btn_Plain")
  records.Name = "Btn_Records"
  records:SetXY(RECORDS_POS.x, RECORDS_POS.y)
  view:AddChild(records)
  Screen.OnClick(records, Records.Show)
  Screen.OnClick(view:GetChild("Btn_Settings"), Settings.Show)
  -- Quitting asks first, as the back key does.
  Screen.OnClick(view:GetChild("Btn_Quit"), Screen.AskQuit)
  put(view)
  Lang.OnChange("screen", function() put(view) end)
  showWeapon()
end

-- The back key in the camp: the message box, then the settings, then the quit question.
function Camp.OnBack()
  if Screen.OnBack() then return end
  if Shop.IsOpen() then
    Shop.Close()
    return
  end
  if Records.IsOpen() then
    Records.Close()
    return
  end
  if Settings.IsOpen() then
    Settings.Close()
    return
  end
  Screen.AskQuit()
end

return Camp
