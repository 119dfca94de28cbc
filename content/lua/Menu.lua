-- The title menu (Login scene) and the camp (Game scene): texts from the tip table's language, buttons
-- that switch scenes through the level manager. The camp's battle button starts the battle driver.
local Battle = require "Battle"
local Online = require "Online"

local Menu = {}

local current

local function show(item)
  if current then current:Dispose() end
  TarnCore.ExUIPackage.LoadPackage("Menu")
  current = UiPackage.CreateObject("Menu", item)
  UiRoot.Instance:AddChild(current)
  return current
end

local function onClick(view, name, fn)
  local button = view:GetChild(name)
  button.OnClick:Set(function()
    InstanceManager.Sound:Play2DEffect("Audio/click")
    fn()
  end)
  return button
end

local function go(scene, then_show)
  if current then current:Dispose(); current = nil end
  InstanceManager.Level:LoadLevel(scene:ToInt(), nil, then_show)
end

function Menu.ShowTitle()
  local view = show("MainMenu")
  view:GetChild("Txt_Title").Text = "TARN"
  view:GetChild("Txt_Subtitle").Text = "狙击 · SNIPER"
  onClick(view, "Btn_Start", function() go(TarnGame.SceneName.Game, Menu.ShowCamp) end).Title = "开始 Start"
  onClick(view, "Btn_Quit", function() Application.Quit() end).Title = "退出 Quit"
end

function Menu.ShowCamp()
  local view = show("CampMenu")
  view:GetChild("Txt_Title").Text = "营地 Camp"
  local level = Game.data.level and Game.data.level[1]
  view:GetChild("Txt_Info").Text = level and ("第 " .. level.id .. " 关 · " .. level.name) or ""
  onClick(view, "Btn_Battle", function()
    go(TarnGame.SceneName.Battle, function() Battle.Enter(Menu.ShowCamp) end)
  end).Title = "出击 Battle"
  onClick(view, "Btn_Back", function() go(TarnGame.SceneName.Login, Menu.ShowTitle) end).Title = "返回 Back"
  Online.AttachBoard(view, level and level.battle)
end

-- The back key leaves the camp for the title menu, and the title menu for the desktop; a running battle asks
-- first, and a battle scene without one goes straight back to the camp.
function OnBackEvent()
  local scene = InstanceManager.Level:GetSceneName()
  if scene == "Game" then go(TarnGame.SceneName.Login, Menu.ShowTitle)
  elseif scene == "Battle" then
    if not Battle.OnBack() then go(TarnGame.SceneName.Game, Menu.ShowCamp) end
  else Application.Quit() end
end

return Menu
