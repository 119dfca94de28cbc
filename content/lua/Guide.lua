-- The guided first battle: a card over the battle teaches, one step at a time, to hold the finger down, to drag
-- the scope, to hold on until the second aim level, to let go and fire, and to bring a target down with a head
-- shot. Each step waits until the player has done it. The player may skip it; finished or skipped, the save
-- remembers it and it is not shown again. The battle data's guide flag is on while it runs.
local Lang = require "Lang"
local Progress = require "Progress"
local Screen = require "Screen"

local Guide = {}
Guide.__index = Guide

local PACKAGE = "Progression"
-- How far, in UI pixels, the scope must be dragged to count as a drag.
local DRAG_PIXELS = 60
local AIM_LEVEL_2 = 2
local DONE_TIME = 2.5

local STEPS = { "hold", "drag", "level2", "release", "headshot" }

-- Whether the battle is to be guided: the first battle of the list, for a player who has not seen the guide.
function Guide.Wanted(battle)
  local first = Game and Game.data.battles[1]
  return first ~= nil and first.id == battle.id and not Progress.data.guideDone
end

local function setFlag(on) TarnGame.BattleDataManager.GetInstance():SetIsInGuide(on) end

-- Starts the guide over the battle's HUD; aim is the scope indicator the battle manager moves and fills.
function Guide.Start(hud, aim)
  local card = UiPackage.CreateObject(PACKAGE, "Com_Guide")
  hud:AddChild(card)
  -- Low in the middle, below the scope, again after every resize (the HUD fills the window).
  Screen.Track(card, function(c)
    local root = UiRoot.Instance
    c:SetXY((root.Width - c.Width) / 2, root.Height * 0.69)
  end)
  local guide = setmetatable({ card = card, aim = aim, step = 1, dragFrom = nil }, Guide)
  Screen.OnClick(card:GetChild("Btn_Skip"), function() guide:Finish("skipped") end)
  setFlag(true)
  TarnCore.LogUtil.Log("guide: started")
  guide:Put()
  return guide
end

function Guide:IsRunning() return self.step <= #STEPS end

function Guide:Put()
  if self.card.IsDisposed then return end
  local step = STEPS[self.step]
  self.card:GetChild("Txt_Step").Text = step and Lang.Get("guide_step", self.step, #STEPS) or Lang.Get("guide_title")
  self.card:GetChild("Txt_Info").Text = Lang.Get(step and ("guide_" .. step) or "guide_done")
  local skip = self.card:GetChild("Btn_Skip")
  skip.Title = Lang.Get("guide_skip")
  skip.Visible = step ~= nil
end

local function advance(self)
  TarnCore.LogUtil.Log("guide: " .. STEPS[self.step] .. " done")
  self.step = self.step + 1
  self.dragFrom = nil
  if self.step > #STEPS then
    self:Finish("finished")
  else
    self:Put()
  end
end

-- The scope's level now: 0 at rest, 1 and 2 while the finger is held.
function Guide:AimLevel()
  local ctrl = self.aim:GetController("Ctrl_Status")
  return ctrl and ctrl.SelectedIndex or 0
end

-- The manager's events, by their kinds as the stage's tally takes them, move the guide on when they show the step
-- done; a shot's b is the aim level it was taken at. The card steps aside while a stage's result is up and comes
-- back when the battle runs again.
function Guide:OnEvent(kind, a, b)
  if not self:IsRunning() or self.card.IsDisposed then return end
  if kind == "result" then
    self.card.Visible = false
    return
  end
  if kind == "update" then self.card.Visible = true end
  local step = STEPS[self.step]
  if step == "hold" and kind == "touch" then
    advance(self)
  elseif step == "drag" and kind == "update" then
    if self:AimLevel() == 0 then
      self.dragFrom = nil
    elseif not self.dragFrom then
      self.dragFrom = self.aim.Position
    elseif Vector2.Distance(self.aim.Position, self.dragFrom) >= DRAG_PIXELS then
      advance(self)
    end
  elseif step == "level2" and kind == "update" and self:AimLevel() == AIM_LEVEL_2 then
    advance(self)
  elseif step == "level2" and kind == "shot" and b == AIM_LEVEL_2 then
    -- Let go in the very frame the second level showed, before a frame's update saw it: both steps are done.
    advance(self)
    advance(self)
  elseif step == "release" and kind == "shot" then
    advance(self)
  elseif step == "headshot" and kind == "kill" and a == true then
    advance(self)
  end
end

-- Ends the guide and remembers it: "finished" (every step taught), "skipped", or "left" (the battle ended first).
function Guide:Finish(how)
  if self.finished then return end
  self.finished = true
  self.step = #STEPS + 1
  Progress.data.guideDone = true
  Progress.Save()
  setFlag(false)
  TarnCore.LogUtil.Log("guide: " .. how)
  if how ~= "finished" then
    self:Dispose()
  elseif not self.card.IsDisposed then
    -- The closing line stays a moment, in real time, then fades.
    self:Put()
    self.card:TweenFade(0, 0.4):SetDelay(DONE_TIME):SetIgnoreEngineTimeScale(true):OnComplete(function() self:Dispose() end)
  end
end

function Guide:Dispose()
  if not self.card.IsDisposed then self.card:Dispose() end
end

return Guide
