-- The entry script. The start-up flow runs it once the resources are current, calls Main, steps the
-- launch one step per frame behind the progress bar, then calls LaunchOk.
local Launch = require "Launch"
require "HandlerDownloadByStep"
local Online = require "Online"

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

-- Every frame, from the frame driver.
function Update()
  Online.Update()
end
