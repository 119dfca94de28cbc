-- Milestones of the player's totals (head shots, battles won without a refill, stages cleared with one bullet per
-- target, …) from the static data. One reached is kept in the save and shown once, as a notice at the top of the
-- screen, wherever the player is.
local Lang = require "Lang"
local Progress = require "Progress"
local StaticData = require "StaticData"

local Achievements = {}

local PACKAGE = "Progression"
local TOAST_TIME = 2.6
local TOAST_Y = 230

local function list() return StaticData.Progression().achievements end

-- Every achievement with whether it is reached and the player's progress towards it: { row, reached, count }.
function Achievements.All()
  local all = {}
  for _, row in ipairs(list()) do
    all[#all + 1] = { row = row, reached = Progress.data.achievements[row.key] == true,
      count = math.min(Progress.data.stats[row.stat] or 0, row.goal) }
  end
  return all
end

local function toast(row, delay)
  local view = UiPackage.CreateObject(PACKAGE, "Com_Toast")
  view.Touchable = false
  view:GetChild("Txt_Title").Text = Lang.Get("achievement_reached")
  view:GetChild("Txt_Info").Text = Lang.Get(row.key)
  local root = UiRoot.Instance
  root:AddChild(view)
  view:SetXY((root.Width - view.Width) / 2, TOAST_Y + delay * 150)
  view.Alpha = 0
  view:TweenFade(1, 0.25):SetDelay(delay * 0.4):SetIgnoreEngineTimeScale(true):OnComplete(function()
    if view.IsDisposed then return end
    view:TweenFade(0, 0.4):SetDelay(TOAST_TIME):SetIgnoreEngineTimeScale(true):OnComplete(function() view:Dispose() end)
  end)
end

-- Marks every achievement whose goal the totals have come to and shows the new ones; their keys, in order.
function Achievements.Check()
  local reached = {}
  for _, row in ipairs(list()) do
    if not Progress.data.achievements[row.key] and (Progress.data.stats[row.stat] or 0) >= row.goal then
      Progress.data.achievements[row.key] = true
      TarnCore.LogUtil.Log("achievement: " .. row.key)
      toast(row, #reached)
      reached[#reached + 1] = row.key
    end
  end
  return reached
end

return Achievements
