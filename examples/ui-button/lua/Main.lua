-- The sample's entry script. The start-up flow runs it, calls Main, then LaunchOk, which loads the Panel scene and
-- puts the Sample package's CounterView on the screen; each press of its button changes the counter's text.
local Card = require "Card"

local PANEL = 1                -- the scene's index in scenes/SceneList.json
local PACKAGE = "Sample"

local view
local presses = 0

function Main()
  TarnCore.LogUtil.Log("ui-button: Main.lua is running")
end

local function onPress()
  presses = presses + 1
  view:GetChild("Txt_Count").Text = presses == 1 and "Pressed once" or "Pressed " .. presses .. " times"
  TarnCore.LogUtil.Log("ui-button: pressed " .. presses)
end

Card.LaunchWithPackage(PACKAGE)

function LaunchOk()
  InstanceManager.Level:LoadLevel(PANEL, nil, function()
    view = Card.Show(PACKAGE, "CounterView")
    view:GetChild("Btn_Press").OnClick:Set(onPress)
    TarnCore.LogUtil.Log("ui-button: the button is up")
  end)
end

function OnApplicationQuit()
  TarnCore.LogUtil.Log("ui-button: " .. presses .. " presses in all")
end

-- The back key leaves the example.
function OnBackEvent()
  Application.Quit()
end
