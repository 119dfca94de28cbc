-- A sample's view on the screen: one component of a package, centred, with its "Graph_Backdrop" child stretched over
-- the whole window, again after every resize. The other samples take this file from here through shared.json.
local Card = {}

local view

local function layout()
  local root = UiRoot.Instance
  view:Center()
  local backdrop = view:GetChild("Graph_Backdrop")
  backdrop:SetXY(-view.X, -view.Y)
  backdrop:SetSize(root.Width, root.Height)
end

-- Puts the package's item on the screen in place of the card shown before, and gives it.
function Card.Show(package, item)
  if view and not view.IsDisposed then view:Dispose() end
  view = UiPackage.CreateObject(package, item)
  UiRoot.Instance:AddChild(view)
  layout()
  UiRoot.Instance.OnResize:Set(layout)
  return view
end

-- The launch is one step, a frame behind the loading view's bar: the package, with the packages it names.
function Card.LaunchWithPackage(package)
  function GetLaunchStepCount() return 1 end
  function DoLaunchStep() TarnCore.ExUIPackage.LoadPackage(package) end
end

return Card
