-- What happened in one stage, counted from the battle manager's events: bullets fired, objects destroyed, kills
-- (a role's death, by the head or not), and the seconds of play. The clock runs on the per-frame event in game time
-- and stands still while the battle is paused. A hit that does not kill raises no event, so none is counted here.
local StageTally = {}
StageTally.__index = StageTally

-- A new tally for a stage with targets objects to bring down; paused() tells whether the battle is paused.
function StageTally.New(targets, paused)
  return setmetatable({ targets = targets, paused = paused, shots = 0, destroyed = 0, kills = 0, headShots = 0,
    bodyKills = 0, seconds = 0 }, StageTally)
end

-- A role died; byHead tells whether the killing hit was the head.
local function kill(self, byHead)
  self.kills = self.kills + 1
  if byHead then self.headShots = self.headShots + 1 else self.bodyKills = self.bodyKills + 1 end
end

-- An event of the manager by its kind: "kill" (a role died; a tells whether by the head), "shot", "destroyed",
-- "update" (a frame of the running stage); others are ignored.
function StageTally:OnEvent(kind, a)
  if kind == "kill" then
    kill(self, a == true)
  elseif kind == "shot" then
    self.shots = self.shots + 1
  elseif kind == "destroyed" then
    self.destroyed = self.destroyed + 1
  elseif kind == "update" then
    if not self.paused() then self.seconds = self.seconds + Time.DeltaTime end
  end
end

-- Destroyed objects per bullet, at most 1 (0 before the first shot).
function StageTally:Accuracy()
  if self.shots == 0 then return 0 end
  return math.min(1, self.destroyed / self.shots)
end

return StageTally
