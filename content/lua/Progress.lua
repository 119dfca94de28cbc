-- The player's progress and settings, kept as JSON in the data folder. The save carries its format's number in
-- "version" (2 now; a save without one is the first format, which knew coins, stars, weapon and the settings):
--   version      2
--   coins        whole coins, ≥ 0
--   stars        battle id (text) → best stars 1…3 of a won battle (a battle with stars is won and opens the next)
--   weapon       the chosen weapon's id, one of owned
--   owned        list of the weapon ids bought (the first format could choose every weapon: it owns them all)
--   upgrades     weapon id (text) → { damage =, bullets =, speed =, crit = } levels, ≥ 0
--   guideDone    the guided first battle was finished or skipped (the first format's players who won a battle
--                have played; they are not guided)
--   best         { stages = stage id (text) → best score, battles = battle id (text) → best score }
--   stats        totals: shots, hits, kills, headShots, coinsEarned, battlesWon, battlesNoRefill, stagesWon,
--                oneBulletStages, each ≥ 0
--   achievements achievement key → true, once reached
--   sound, music, vibration (booleans), language ("zh_cn" or "en")
--   soundVolume, musicVolume   master gains 0…1 over the volumes the game sets
--   aimFollow, aimDrag         the aim's follow-rate multiplier and drag sensitivity, > 0
-- Each field is read on its own: one that is missing takes its default, one of the wrong kind takes its default
-- and marks the save damaged (the player is told once); an entry of a map or list that is wrong is dropped alone.
local StaticData = require "StaticData"

local Progress = {}

Progress.FILE = "KV/save/progress.json"
Progress.VERSION = 2

local LANGUAGES = { zh_cn = true, en = true }
local UPGRADE_KINDS = { "damage", "bullets", "speed", "crit" }
local STATS = { "shots", "hits", "kills", "headShots", "coinsEarned", "battlesWon", "battlesNoRefill", "stagesWon",
  "oneBulletStages" }
Progress.UPGRADE_KINDS = UPGRADE_KINDS

local function firstWeapon()
  local weapons = Game and Game.data.weapons or {}
  return weapons[1] and weapons[1].id or 1
end

local function defaults()
  local stats = {}
  for _, key in ipairs(STATS) do stats[key] = 0 end
  return {
    version = Progress.VERSION, coins = StaticData.Progression().settings.start_coins or 0, stars = {}, weapon = firstWeapon(),
    owned = { firstWeapon() }, upgrades = {}, guideDone = false, best = { stages = {}, battles = {} }, stats = stats,
    achievements = {}, sound = true, music = true, vibration = true, language = "zh_cn",
    soundVolume = 1, musicVolume = 1, aimFollow = TarnGame.AimFeel.DefaultFollowRate,
    aimDrag = TarnGame.AimFeel.DefaultDragFactor,
  }
end

Progress.data = defaults()
-- Set when the last load found a damaged save; the camp shows the message once and clears it. The reason says
-- what was wrong, in words.
Progress.damaged = false
Progress.reason = nil
-- What the player is told of it: the fields that went back to their defaults (nil when the whole save did) and
-- where the damaged copy lies (nil when none could be kept).
Progress.damage = nil
-- Until the save was read, the data are only the defaults and must not be written over it.
local loaded = false

local function isCount(v) return math.type(v) == "integer" and v >= 0 end
local function isBool(v) return type(v) == "boolean" end
local function isPositive(v) return type(v) == "number" and v > 0 and v < math.huge end
local function isShare(v) return type(v) == "number" and v >= 0 and v <= 1 end
local function field(check) return function(v) if check(v) then return v end return nil, true end end

-- A map's entries checked one by one: the good ones, and whether any was dropped. nil (damaged) when it is no map.
local function entries(v, check)
  if type(v) ~= "table" or v[1] ~= nil then return nil, true end
  local kept, dropped = {}, false
  for k, n in pairs(v) do
    if type(k) == "string" and check(n) then kept[k] = n else dropped = true end
  end
  return kept, dropped
end

local function isStars(n) return isCount(n) and n >= 1 and n <= 3 end

local function levels(v)
  if type(v) ~= "table" then return false end
  for key in pairs(v) do
    if not isCount(v[key]) then return false end
  end
  return true
end

-- Each field as the game writes it: the value to keep and whether anything was wrong; nil value means the default.
local READERS = {
  version = function(v) if isCount(v) then return v end return nil, true end,
  coins = function(v) if isCount(v) then return v end return nil, true end,
  weapon = function(v) if math.type(v) == "integer" and v >= 1 then return v end return nil, true end,
  sound = function(v) if isBool(v) then return v end return nil, true end,
  music = function(v) if isBool(v) then return v end return nil, true end,
  vibration = function(v) if isBool(v) then return v end return nil, true end,
  guideDone = function(v) if isBool(v) then return v end return nil, true end,
  language = function(v) if LANGUAGES[v] then return v end return nil, true end,
  soundVolume = field(isShare),
  musicVolume = field(isShare),
  aimFollow = field(isPositive),
  aimDrag = field(isPositive),
  stars = function(v) return entries(v, isStars) end,
  upgrades = function(v) return entries(v, levels) end,
  achievements = function(v) return entries(v, function(n) return n == true end) end,
  owned = function(v)
    if type(v) ~= "table" then return nil, true end
    local list, dropped, seen = {}, false, {}
    for _, id in ipairs(v) do
      if math.type(id) == "integer" and id >= 1 and not seen[id] then
        seen[id] = true
        list[#list + 1] = id
      else
        dropped = true
      end
    end
    return list, dropped
  end,
  best = function(v)
    if type(v) ~= "table" then return nil, true end
    local stages, badStages = entries(v.stages or {}, isCount)
    local battles, badBattles = entries(v.battles or {}, isCount)
    return { stages = stages or {}, battles = battles or {} }, badStages or badBattles
  end,
  stats = function(v)
    if type(v) ~= "table" then return nil, true end
    local stats, dropped = defaults().stats, false
    for _, key in ipairs(STATS) do
      if v[key] ~= nil then
        if isCount(v[key]) then stats[key] = v[key] else dropped = true end
      end
    end
    return stats, dropped
  end,
}

-- The first format's save: every weapon could be chosen, and a player who had won a battle needs no guide.
local function fromFirstFormat(data, saved)
  data.owned = {}
  for _, weapon in ipairs(Game and Game.data.weapons or {}) do data.owned[#data.owned + 1] = weapon.id end
  if saved.guideDone == nil then data.guideDone = next(data.stars) ~= nil end
end

local function owns(list, weaponId)
  for _, id in ipairs(list) do
    if id == weaponId then return true end
  end
  return false
end

function Progress.Owns(weaponId) return owns(Progress.data.owned, weaponId) end

-- The saved table read field by field: the record, and whether any field was damaged, with the reason in words.
-- nil when it is no record.
local function read(saved)
  if type(saved) ~= "table" or saved[1] ~= nil then return nil, true, "the save is not a record of fields" end
  local data, bad = defaults(), {}
  for key, reader in pairs(READERS) do
    if saved[key] ~= nil then
      local value, wrong = reader(saved[key])
      if value ~= nil then data[key] = value end
      if wrong == true then bad[#bad + 1] = key end
    end
  end
  table.sort(bad)
  local damaged = #bad > 0
  local reason = damaged and ("these fields held values the game never writes and are back to their defaults: " .. table.concat(bad, ", ")) or nil
  if saved.version == nil then fromFirstFormat(data, saved) end
  data.version = Progress.VERSION
  if #data.owned == 0 then data.owned = { firstWeapon() } end
  if not owns(data.owned, data.weapon) then data.weapon = data.owned[1] end
  return data, damaged, reason, damaged and bad or nil
end

-- A damaged save is kept beside itself before the next save writes over it; the player learns why and where.
local function keepDamaged(reason, fields)
  local ok, kept = pcall(TarnCore.ResourceLoad.KeepDamaged, Progress.FILE)
  local where = ok and kept and ("; a copy is kept as " .. kept) or ""
  Progress.reason = reason .. where
  Progress.damage = { fields = fields, copy = ok and kept or nil }
  TarnCore.LogUtil.LogWarning("the saved game " .. Progress.FILE .. " is damaged, defaults are used: " .. Progress.reason)
end

-- Adds a gain to a count, stopping at the largest whole number instead of wrapping round to a negative one.
function Progress.AddCount(count, gain)
  gain = math.tointeger(gain) or 0
  if gain <= 0 then return count end
  if count > math.maxinteger - gain then return math.maxinteger end
  return count + gain
end

-- Reads the save; a missing one (the first run) gives the defaults quietly.
function Progress.Load()
  local ok, saved = pcall(TarnCore.ResourceLoad.LoadJson, Progress.FILE)
  local data, damaged, reason, fields
  if ok and saved == nil then
    data, damaged = defaults(), false
  elseif ok then
    data, damaged, reason, fields = read(saved)
  else
    damaged, reason = true, "it cannot be read (" .. tostring(saved) .. "), so every field is back to its default"
  end
  Progress.damaged = damaged
  if damaged then keepDamaged(reason or "it is not a record of fields, so every field is back to its default", fields) end
  Progress.data = data or defaults()
  loaded = true
  return Progress.data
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
  data.coins = Progress.AddCount(data.coins, coins)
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
