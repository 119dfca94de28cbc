-- The sample's entry script. The start-up flow runs it, calls Main, then LaunchOk, which loads the Turntable
-- scene; from then on Update turns the block and carries the moon around it.
local TURNTABLE = 1            -- the scene's index in scenes/SceneList.json
local DEGREES_PER_SECOND = 90
local ORBIT_RADIUS = 1.8

local block, moon
local angle = 0
local turns = 0

function Main()
  TarnCore.LogUtil.Log("scene-script: Main.lua is running")
end

-- The launch runs one step a frame behind the loading view's bar; this sample needs only one.
function GetLaunchStepCount()
  return 1
end

function DoLaunchStep(step)
  TarnCore.LogUtil.Log("scene-script: launch step " .. step)
end

function LaunchOk()
  InstanceManager.Level:LoadLevel(TURNTABLE, nil, function()
    block = GameObject.Find("Block").Transform
    moon = GameObject.Find("Moon").Transform
    TarnCore.LogUtil.Log("scene-script: the " .. InstanceManager.Level:GetSceneName() .. " scene is up")
  end)
end

-- Every frame after the launch, with the frame's game time.
function Update(deltaTime)
  if not block then return end
  angle = angle + DEGREES_PER_SECOND * deltaTime
  block:Rotate(Vector3(0, DEGREES_PER_SECOND * deltaTime, 0))
  local r = math.rad(angle)
  moon.Position = Vector3(math.cos(r) * ORBIT_RADIUS, 1.2 + 0.3 * math.sin(2 * r), math.sin(r) * ORBIT_RADIUS)
  if math.floor(angle / 360) > turns then
    turns = math.floor(angle / 360)
    TarnCore.LogUtil.Log("scene-script: turn " .. turns .. " done")
  end
end

function OnApplicationQuit()
  TarnCore.LogUtil.Log("scene-script: " .. turns .. " turns in all")
end

-- The back key leaves the example.
function OnBackEvent()
  Application.Quit()
end

-- With ./tarn run --watch the game runs a changed script again and then calls this: the scene is loaded anew, so
-- the new script finds its objects again (a changed material or mesh is in it too).
function OnContentReload(changed)
  LaunchOk()
end
