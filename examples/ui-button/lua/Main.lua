-- The sample's entry script. The start-up flow runs it, calls Main, then LaunchOk, which loads the Panel scene and
-- puts the Sample package's CounterView on the screen; each press of its button changes the counter's text.
local PANEL = 1                -- the scene's index in scenes/SceneList.json
local PACKAGE = "Sample"

local view
local presses = 0

function Main()
  TarnCore.LogUtil.Log("ui-button: Main.lua is running")
end

-- The card stays in the middle and the backdrop fills the window, again after every resize.
local function layout()
  local root = UiRoot.Instance
  view:Center()
  local backdrop = view:GetChild("Graph_Backdrop")
  backdrop:SetXY(-view.X, -view.Y)
  backdrop:SetSize(root.Width, root.Height)
end

local function onPress()
  presses = presses + 1
  view:GetChild("Txt_Count").Text = presses == 1 and "Pressed once" or "Pressed " .. presses .. " times"
  TarnCore.LogUtil.Log("ui-button: pressed " .. presses)
end

-- One launch step, a frame behind the loading view's bar: the package, with the packages it names.
function GetLaunchStepCount()
  return 1
end

function DoLaunchStep()
  TarnCore.ExUIPackage.LoadPackage(PACKAGE)
end

function LaunchOk()
  InstanceManager.Level:LoadLevel(PANEL, nil, function()
    view = UiPackage.CreateObject(PACKAGE, "CounterView")
    UiRoot.Instance:AddChild(view)
    layout()
    UiRoot.Instance.OnResize:Set(layout)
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
