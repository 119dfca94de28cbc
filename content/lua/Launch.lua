-- What the game needs before its menu: the shared UI, the static tables and the menu's assets, one step
-- per frame; then the hand-over to the menu scene.
local StaticData = require "StaticData"
local Menu = require "Menu"

-- What the game keeps for its menus and battles.
Game = Game or { data = {} }

local Launch = {}

-- Loaded in the background while the last steps run, so the menu opens without waiting for bundles.
local MENU_ASSETS = { "Audio/bgm", "Audio/click", "Materials/Ground", "Materials/Bark", "Materials/Leaves" }

Launch.steps = {
  function() TarnCore.ExUIPackage.LoadPackage("Common") end,
  function() TarnCore.ExUIPackage.LoadPackage("Menu") end,
  function() Game.data.level = StaticData.ReadTable("level") end,
  function() Game.data.weapon = StaticData.ReadTable("weapon") end,
  function()
    TarnCore.ResourceLoad.PreloadResource(MENU_ASSETS, false, "menu", function() Launch.menuPreloaded = true end)
  end,
}

-- The menu scene replaces the start-up scene; its music starts once it is in place.
function Launch.EnterMenu()
  InstanceManager.Level:LoadLevel(TarnGame.SceneName.Login:ToInt(), nil, function()
    InstanceManager.Sound:PlayBackground("Audio/bgm", 1)
    Menu.ShowTitle()
    TarnCore.LogUtil.Log("menu ready")
  end)
end

return Launch
