-- A stage's objective beside bringing down every target, as the static data gives it: every kill by a head shot,
-- a time limit, or one bullet per target. It is judged from the stage's tally of the manager's events: kills,
-- destroyed objects and shots (a hit that does not kill raises no event, so the head-shot objective is defined on
-- kills). The banner names it before the stage; the chip under the stage counter keeps its state in view.
local Lang = require "Lang"
local Screen = require "Screen"

local Objectives = {}

local PACKAGE = "Progression"
local OPEN, MET, FAILED = "open", "met", "failed"
local PAGE = { [OPEN] = 0, [MET] = 1, [FAILED] = 2 }
-- Seconds the banner stays in the middle before the chip takes over.
local BANNER_TIME = 2.2
local CHIP_POS = { 40, 160 }

Objectives.MET = MET

-- Whether each kind of objective has failed on the tally so far (the static data's loader keeps only these kinds).
local FAILS = {
  headshot = function(objective, tally, won) return tally.bodyKills > 0 or (won and tally.kills == 0) end,
  time = function(objective, tally) return tally.seconds > objective.value end,
  onebullet = function(objective, tally) return tally.shots > tally.targets end,
}

-- The objective's state on the tally; won tells that every target is down (then an objective not failed is met).
function Objectives.State(objective, tally, won)
  if FAILS[objective.kind](objective, tally, won) then return FAILED end
  return won and MET or OPEN
end

-- What the objective asks, in the player's language.
function Objectives.Text(objective)
  return Lang.Get("objective_" .. objective.kind, objective.value)
end

-- The chip's line: the objective, and what is left of it now.
local function chipText(objective, tally, state)
  local mark = state == MET and "✓ " or state == FAILED and "✗ " or ""
  local text = mark .. Objectives.Text(objective)
  if state == OPEN and objective.kind == "time" then
    text = text .. "  ·  " .. math.max(0, math.ceil(objective.value - tally.seconds)) .. " s"
  elseif state == OPEN and objective.kind == "onebullet" then
    text = text .. "  ·  " .. tally.shots .. " / " .. tally.targets
  end
  return text
end

local Shown = {}
Shown.__index = Shown

-- Shows the stage's objective on the HUD: the banner now, the chip after it. nil for a stage without one.
function Objectives.Show(hud, objective)
  if not objective then return nil end
  local banner = UiPackage.CreateObject(PACKAGE, "Com_ObjectiveBanner")
  banner:GetChild("Txt_Title").Text = Lang.Get("objective_title")
  banner:GetChild("Txt_Info").Text = Objectives.Text(objective)
  banner.Touchable = false
  hud:AddChild(banner)
  -- High in the middle, again after every resize (the HUD fills the window).
  Screen.Track(banner, function(b)
    local root = UiRoot.Instance
    b:SetXY((root.Width - b.Width) / 2, root.Height * 0.22)
  end)
  local chip = UiPackage.CreateObject(PACKAGE, "Com_ObjectiveChip")
  chip:SetXY(CHIP_POS[1], CHIP_POS[2])
  chip.Visible = false
  chip.Touchable = false
  hud:AddChild(chip)
  local shown = setmetatable({ objective = objective, banner = banner, chip = chip, left = BANNER_TIME, key = nil }, Shown)
  return shown
end

-- Once a frame: the banner's time, then the chip's state. Real time, so a paused or slowed battle still clears it.
function Shown:Update(tally, state)
  if self.banner then
    self.left = self.left - Time.UnscaledDeltaTime
    if self.left <= 0 or state ~= OPEN then
      self.banner:Dispose()
      self.banner = nil
      self.chip.Visible = true
    end
  end
  -- The line is written again only when what it says changes: its state, the whole seconds left, the shots.
  local key = PAGE[state] * 1e9 + math.ceil(self.objective.value - tally.seconds) * 1e4 + tally.shots
  if key ~= self.key then
    self.key = key
    self.chip:GetChild("Txt_Goal").Text = chipText(self.objective, tally, state)
    self.chip:GetController("Ctrl_State").SelectedIndex = PAGE[state]
  end
end

function Shown:Dispose()
  if self.banner then self.banner:Dispose() end
  self.chip:Dispose()
end

return Objectives
