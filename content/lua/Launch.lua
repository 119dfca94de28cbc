-- What the game needs before its first screen, one step per frame behind the start-up progress bar: the shared UI,
-- the static tables and texts, the player's save and settings, and the menu's assets in the background; then the
-- hand-over to the Login scene.
local Camp = require "Camp"
local Lang = require "Lang"
local Login = require "Login"
local Progress = require "Progress"
local Screen = require "Screen"
local StaticData = require "StaticData"

-- What the game keeps for its menus and battles: the static data and the logged-in player.
Game = Game or { data = { texts = {}, weapons = {}, battles = {}, battleById = {} } }

local Launch = {}

-- Loaded in the background while the last steps run, so the menus open without waiting for bundles.
local MENU_ASSETS = { Camp.music, "Audio/click", "Materials/Ground", "Materials/Bark", "Materials/Leaves" }

-- The menus cannot be drawn without their packages: a damaged one stops the launch here, with its name.
local function needPackage(name)
  TarnCore.ExUIPackage.LoadPackage(name)
  if UiPackage.GetByName(name) == nil then error("UI package " .. name .. " could not be loaded: the game files are damaged") end
end

Launch.steps = {
  function() needPackage("Common") end,
  function()
    needPackage("Menu")
    needPackage("Progression")
  end,
  function()
    Game.data = StaticData.Load()
    Lang.SetTexts(Game.data.texts)
    Lang.LoadTips()
  end,
  function()
    Progress.Load()
    Progress.ApplySettings()
    if Progress.data.language ~= Lang.Mark() then Lang.Set(Progress.data.language) end
  end,
  function()
    local names = {}
    for _, name in ipairs(MENU_ASSETS) do names[#names + 1] = name end
    for _, weapon in ipairs(Game.data.weapons) do names[#names + 1] = weapon.modelPath end
    TarnCore.ResourceLoad.PreloadResource(names, false, "menu", function() Launch.menuPreloaded = true end)
  end,
}

local toCamp

-- The Login scene replaces the current one; its music starts once it is in place. A notice, when given, is shown
-- over the title: why the way to the camp failed.
-- The damaged save in the player's language: what went back to its defaults, and where the copy lies.
local function damagedSaveText(damage)
  local text = damage.fields and Lang.Get("save_damaged_fields", table.concat(damage.fields, ", ")) or Lang.Get("save_damaged")
  if damage.copy then text = text .. "\n" .. Lang.Get("save_copy_kept", damage.copy) end
  return text
end

local function toLogin(notice)
  Screen.LoadScene(TarnGame.SceneName.Login, nil, Lang.Get("enter_game"), nil, function()
    InstanceManager.Sound:PlayBackground(Camp.music, 1)
    Login.Show(toCamp)
    if notice then
      Screen.Message(Lang.Get("tips"), notice, { Lang.Get("sure"), nil })
    elseif Progress.damaged then
      Progress.damaged = false
      Screen.Message(Lang.Get("tips"), damagedSaveText(Progress.damage or {}), { Lang.Get("sure"), nil })
    end
    TarnCore.LogUtil.Log("menu ready")
  end)
end

toCamp = function()
  Screen.LoadScene(TarnGame.SceneName.Game, Lang.Get("camp"), Lang.Get("enter_game"), nil, Camp.Show, toLogin)
end

function Launch.EnterMenu()
  Screen.Init()
  toLogin()
end

return Launch
