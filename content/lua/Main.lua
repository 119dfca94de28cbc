-- The entry script. The start-up flow runs it once the resources are current, calls Main, steps the launch one step
-- per frame behind the progress bar, then calls LaunchOk. The engine's back key, Enter, focus, low memory and quit arrive here too.
local Battle = require "Battle"
local Camp = require "Camp"
local Launch = require "Launch"
local Online = require "Online"
local Progress = require "Progress"
local Screen = require "Screen"
local Settings = require "Settings"
require "HandlerDownloadByStep"

Battle.settings = Settings

function Main()
  TarnCore.LogUtil.Log("Main")
end

function GetLaunchStepCount()
  return #Launch.steps
end

function DoLaunchStep(step)
  Launch.steps[step]()
end

function LaunchOk()
  TarnCore.LogUtil.Log("LaunchOk")
  Online.Start()
  Launch.EnterMenu()
end

-- Enter presses the default button of what is open: the message box, the settings, the battle's dialog or pause panel.
local function onEnter()
  if Screen.OnEnter() then return end
  if InstanceManager.Level:GetSceneName() == "Battle" and Battle.OnEnter() then return end
  if Settings.IsOpen() then Settings.Close() end
end

-- Every frame, from the frame driver.
function Update()
  Online.Update()
  if Input.GetKeyDown(KeyCode.Return) then onEnter() end
end

-- The back key: a running battle asks before leaving; on the menus the message box answers first, then the settings
-- close, then the game asks whether to quit.
function OnBackEvent()
  if Screen.IsLoading() then return end
  if Battle.OnBack() then return end
  Camp.OnBack()
end

-- The window's input focus came (true) or went (false): a running battle pauses when it goes.
function OnApplicationFocus(focused)
  if InstanceManager.Level:GetSceneName() == "Battle" then Battle.OnFocus(focused) end
end

-- Whatever happens next, the player's coins, stars and settings are on disk.
function OnApplicationQuit()
  local ok, err = Progress.Save()
  if ok then TarnCore.LogUtil.Log("progress saved") else TarnCore.LogUtil.Log("progress not saved: " .. tostring(err)) end
end

-- With ./tarn run --watch the game runs the changed scripts again and then calls this: the camp is built anew from
-- the new scripts and packages (a battle goes on, and takes the change when the next one starts).
function OnContentReload(changed)
  if InstanceManager.Level:GetSceneName() ~= "Game" or Screen.IsLoading() then return end
  UiRoot.Instance:RemoveChildren(true)
  Camp.Show()
end
