-- The player's progress and settings, kept as JSON in the data folder: coins, the best stars of every battle won
-- (a battle with stars is won, which opens the battles that wait for it), the chosen weapon, the switches for sound,
-- music and vibration, the sound and music volumes, the aim's follow rate and drag sensitivity, and the language. A save that cannot be read or holds the wrong kinds of values is replaced
-- by the defaults, and the player is told.
local Progress = {}

Progress.FILE = "KV/save/progress.json"

local LANGUAGES = { zh_cn = true, en = true }

local function defaults()
  local feel = TarnGame.AimFeel
  return { coins = 0, stars = {}, weapon = 1, sound = true, music = true, vibration = true, language = "zh_cn",
    soundVolume = 1, musicVolume = 1, aimFollow = feel.DefaultFollowRate, aimDrag = feel.DefaultDragFactor }
end

Progress.data = defaults()
-- Set when the last load found a damaged save; the camp shows the message once and clears it.
Progress.damaged = false
-- Until the save was read, the data are only the defaults and must not be written over it.
local loaded = false

local function isCount(v) return math.type(v) == "integer" and v >= 0 end
local function isPositive(v) return type(v) == "number" and v > 0 and v < math.huge end
local function isShare(v) return type(v) == "number" and v >= 0 and v <= 1 end

-- Each field as the game writes it; false marks a field of the wrong kind.
local CHECKS = {
  coins = isCount,
  weapon = function(v) return math.type(v) == "integer" and v >= 1 end,
  sound = function(v) return type(v) == "boolean" end,
  music = function(v) return type(v) == "boolean" end,
  vibration = function(v) return type(v) == "boolean" end,
  language = function(v) return LANGUAGES[v] == true end,
  soundVolume = isShare,
  musicVolume = isShare,
  aimFollow = isPositive,
  aimDrag = isPositive,
  stars = function(v)
    if type(v) ~= "table" then return false end
    for k, n in pairs(v) do
      if type(k) ~= "string" or not isCount(n) or n > 3 then return false end
    end
    return true
  end,
}

-- The saved table checked field by field: the record, or nil when anything in it is not what the game writes.
local function checked(saved)
  if type(saved) ~= "table" or saved[1] ~= nil then return nil end
  local data = defaults()
  for key, value in pairs(saved) do
    local check = CHECKS[key]
    if check then
      if not check(value) then return nil end
      data[key] = value
    end
  end
  return data
end

-- Reads the save; a missing one (the first run) gives the defaults quietly.
function Progress.Load()
  local ok, saved = pcall(TarnCore.ResourceLoad.LoadJson, Progress.FILE)
  local data
  if ok then data = saved == nil and defaults() or checked(saved) end
  Progress.damaged = data == nil
  if Progress.damaged then
    TarnCore.LogUtil.LogWarning("the saved game " .. Progress.FILE .. " is damaged, defaults are used: " .. tostring(saved))
    data = defaults()
  end
  Progress.data = data
  loaded = true
  return data
end

-- Writes the save in one step; false and the reason when it could not be written, or when it was never read (a
-- launch that stopped early would otherwise replace the player's progress by the defaults).
function Progress.Save()
  if not loaded then return false, "the save was not read" end
  local ok, err = pcall(TarnCore.ResourceLoad.SaveJson, Progress.data, Progress.FILE)
  if not ok then TarnCore.LogUtil.LogWarning("the game could not be saved: " .. tostring(err)) end
  return ok, err
end

function Progress.Stars(battleId) return Progress.data.stars[tostring(battleId)] or 0 end

function Progress.IsWon(battleId) return Progress.Stars(battleId) > 0 end

-- A battle's result: its coins always count, and a win keeps the best stars.
function Progress.AddResult(battleId, won, stars, coins)
  local data = Progress.data
  data.coins = data.coins + math.max(0, coins)
  if won then
    local key = tostring(battleId)
    data.stars[key] = math.max(data.stars[key] or 0, math.min(3, math.max(1, stars)))
  end
end

-- The switches as the sound, music and vibration services take them.
function Progress.ApplySettings()
  local data = Progress.data
  local sound = InstanceManager.Sound
  sound.Is2dEffectMute = not data.sound
  sound.IsBackgroundMute = not data.music
  sound.EffectVolume = data.soundVolume
  sound.BackgroundVolume = data.musicVolume
  -- These two switches read 1 for on, whatever their names say.
  TarnGame.SoundUtil.SetSoundOff(data.sound and 1 or 0)
  TarnGame.VibratetUtil.SetVibrateOff(data.vibration and 1 or 0)
  -- The feel keeps each value within its limits.
  local feel = TarnGame.AimFeel.GetInstance()
  feel.FollowRate = data.aimFollow
  feel.DragFactor = data.aimDrag
end

return Progress
