-- In-game downloads: raise the resource level, let the start-up flow fetch what that level allows, and
-- reopen the menu on the new files once the player confirmed the end.
local Launch = require "Launch"

HandlerDownloadByStep = {}

local holder

function HandlerDownloadByStep.Start(level)
  TarnCore.ResourceLoad.UpdateResourceLevel(level)
  holder = GameObject.New("DownloadByStep")
  holder:AddComponent(typeof(TarnCore.DownloadByStepManager))
end

function HandlerDownloadByStep.EndDownloadByStep()
  if holder ~= nil then
    EngineObject.Destroy(holder)
    holder = nil
  end
  Launch.EnterMenu()
end
