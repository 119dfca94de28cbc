-- The sample's entry script. The start-up flow runs it, steps the launch (the shared UI, the texts), then calls
-- LaunchOk, which loads the game's Battle scene, preloads what the stage spawns and hands the stage to the game's
-- battle driver. Leaving the battle, won or not, logs the result and starts it again.
local Battle = require "Battle"
local BattleStages = require "BattleStages"
local Lang = require "Lang"
local Screen = require "Screen"
local Stage = require "Stage"

local BATTLE_SCENE = 1         -- the scene's index in scenes/SceneList.json

local steps = {
  function()
    TarnCore.ExUIPackage.LoadPackage("Common")
    TarnCore.ExUIPackage.LoadPackage("Progression")
  end,
  function() Lang.LoadTips() end,
}

function Main()
  TarnCore.LogUtil.Log("battle-stage: Main.lua is running")
end

function GetLaunchStepCount()
  return #steps
end

function DoLaunchStep(step)
  steps[step]()
end

local enter

local function onLeave(result)
  if result.won then
    TarnCore.LogUtil.Log("battle-stage: won, " .. result.coins .. " coins, " .. result.headShots .. " head shots, " .. result.stars .. " stars")
  else
    TarnCore.LogUtil.Log("battle-stage: left without winning")
  end
  enter()
end

enter = function()
  InstanceManager.Level:LoadLevel(BATTLE_SCENE, nil, function()
    TarnCore.ResourceLoad.PreloadResource(BattleStages.PreloadNames(Stage.battle, Stage.weapon), false, "scene", function()
      if Battle.Enter(Stage.battle, Stage.weapon, onLeave) then TarnCore.LogUtil.Log("battle-stage: the stage is up") end
    end)
  end)
end

function LaunchOk()
  Screen.Init()
  enter()
end

-- The back key asks before leaving the battle, as in the game.
function OnBackEvent()
  Battle.OnBack()
end

-- A lost focus pauses the battle, as in the game.
function OnApplicationFocus(focused)
  Battle.OnFocus(focused)
end
