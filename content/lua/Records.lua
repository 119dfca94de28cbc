-- The player's records: a score per stage from its time, accuracy and head shots, the best score of every stage
-- and battle, the totals (shots, kills, head shots, coins earned, battles won, …) that the achievements count, and
-- the records window of the camp with the online board of the game server when one is configured.
local Achievements = require "Achievements"
local Lang = require "Lang"
local ModalView = require "ModalView"
local Online = require "Online"
local Progress = require "Progress"
local StaticData = require "StaticData"

local Records = {}

local PACKAGE = "Progression"
local BOARD_ROWS = 5

local function setting(key)
  return StaticData.Progression().settings[key] or 0
end

-- A stage's score: each destroyed object, each head shot, the share of bullets that hit, and every second the stage
-- took less than the par time.
function Records.StageScore(tally)
  local quick = math.max(0, setting("score_par") - tally.seconds)
  return math.tointeger(tally.destroyed * setting("score_kill") + tally.headShots * setting("score_headshot")
    + math.floor(tally:Accuracy() * setting("score_accuracy") + 0.5) + math.floor(quick * setting("score_second"))) or 0
end

local function keepBest(map, id, score)
  local key = tostring(id)
  local better = score > (map[key] or 0)
  if better then map[key] = score end
  return better
end

local function add(stat, n)
  local stats = Progress.data.stats
  stats[stat] = Progress.AddCount(stats[stat] or 0, n)
end

-- A stage played to its end (won, or left): its counts join the totals and a won one keeps its best score. True
-- when the score is the stage's best so far.
function Records.AddStage(stage, tally, won, score)
  add("shots", tally.shots)
  add("hits", tally.destroyed)
  add("kills", tally.kills)
  add("headShots", tally.headShots)
  local best = false
  if won then
    add("stagesWon", 1)
    if tally.shots <= tally.targets then add("oneBulletStages", 1) end
    best = keepBest(Progress.data.best.stages, stage.id, score)
  end
  Achievements.Check()
  return best
end

-- A battle left for the camp: result = { won, relived, coins, score }. The save is written by the caller.
function Records.AddBattle(battle, result)
  add("coinsEarned", math.max(0, result.coins))
  if result.won then
    add("battlesWon", 1)
    if not result.relived then add("battlesNoRefill", 1) end
    keepBest(Progress.data.best.battles, battle.id, result.score or 0)
  end
  Achievements.Check()
end

function Records.BestStage(stageId) return Progress.data.best.stages[tostring(stageId)] or 0 end

function Records.BestBattle(battleId) return Progress.data.best.battles[tostring(battleId)] or 0 end

local function percent(part, whole)
  if whole == 0 then return 0 end
  return math.floor(part * 100 / whole + 0.5)
end

local function stars(n) return string.rep("★", n) .. string.rep("☆", 3 - n) end

-- The records window's texts, one string per part, in the player's language; the battles in three columns of a
-- line per battle: the name, the best stars, and the best local score with its stages' in brackets.
function Records.Lines()
  local names, starLines, scores = {}, {}, {}
  for i, battle in ipairs(Game.data.battles) do
    local n = Progress.Stars(battle.id)
    names[i] = Lang.Get(battle.nameKey)
    starLines[i] = stars(n)
    if n > 0 then
      local stages = {}
      for j, stage in ipairs(battle.stages) do stages[j] = tostring(Records.BestStage(stage.id)) end
      scores[i] = Records.BestBattle(battle.id) .. "  (" .. table.concat(stages, " / ") .. ")"
    else
      scores[i] = Lang.Get("records_not_won")
    end
  end
  local s = Progress.data.stats
  local totals = {
    Lang.Get("records_rates", percent(s.headShots, s.kills), percent(s.hits, s.shots)),
    Lang.Get("records_counts", s.kills, s.headShots, s.shots),
    Lang.Get("records_coins", s.coinsEarned, s.battlesWon),
  }
  local achievements = {}
  for _, a in ipairs(Achievements.All()) do
    achievements[#achievements + 1] = (a.reached and "✓ " or "○ ") .. Lang.Get(a.row.key)
      .. (a.reached and "" or ("  (" .. a.count .. "/" .. a.row.goal .. ")"))
  end
  local board = Game.lastBattle or 1
  local online
  if Online.IsOnline() then
    local rows = Online.BoardLines(board, BOARD_ROWS)
    if #rows == 0 then rows[1] = Lang.Get("records_online_empty") end
    online = Lang.Get("records_online_battle", board) .. "\n" .. table.concat(rows, "\n")
  else
    online = Lang.Get("records_offline")
  end
  return { battleNames = table.concat(names, "\n"), battleStars = table.concat(starLines, "\n"),
    battleScores = table.concat(scores, "\n"), totals = table.concat(totals, "\n"),
    achievements = table.concat(achievements, "\n"), online = online }
end

local window

local function put(view)
  local lines = Records.Lines()
  view:GetChild("Txt_Title").Text = Lang.Get("records")
  view:GetChild("Txt_BattlesTitle").Text = Lang.Get("records_battles")
  -- The two scores differ: the stages' own, kept here, and the board's, which the game server checks.
  view:GetChild("Txt_BattlesNote").Text = Lang.Get("records_local_note")
  view:GetChild("Txt_ColBattle").Text = Lang.Get("records_col_battle")
  view:GetChild("Txt_ColStars").Text = Lang.Get("records_col_stars")
  view:GetChild("Txt_ColScores").Text = Lang.Get("records_best")
  view:GetChild("Txt_BattleNames").Text = lines.battleNames
  view:GetChild("Txt_BattleStars").Text = lines.battleStars
  view:GetChild("Txt_BattleScores").Text = lines.battleScores
  view:GetChild("Txt_TotalsTitle").Text = Lang.Get("records_totals")
  view:GetChild("Txt_Totals").Text = lines.totals
  view:GetChild("Txt_AchievementsTitle").Text = Lang.Get("records_achievements")
  view:GetChild("Txt_Achievements").Text = lines.achievements
  view:GetChild("Txt_OnlineTitle").Text = Lang.Get("records_online")
  view:GetChild("Txt_OnlineNote").Text = Lang.Get("records_online_note", Online.HEAD_SHOT_SCORE)
  view:GetChild("Txt_Online").Text = lines.online
  view:GetChild("Btn_Close").Title = Lang.Get("sure")
end

function Records.IsOpen() return window ~= nil and window:IsOpen() end

function Records.Close()
  if window then window:Close() end
  window = nil
  Online.SetListener(nil)
end

-- The window, written again whenever a table of the online board arrives while it is open.
function Records.Show()
  Records.Close()
  window = ModalView.Open(PACKAGE, "RecordsView", "records", put)
  Online.SetListener(function() if Records.IsOpen() then put(window.view) end end)
end

return Records
