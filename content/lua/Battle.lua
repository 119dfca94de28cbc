-- The battle driver. On entering the Battle scene it builds the HUD and the scope, hands the scope and its event
-- function to the battle manager at the scene's root, equips the chosen weapon, registers the battle's stages from
-- the static data and runs them in order: the win and loss dialogs, the walk to the next stage, refills paid in
-- coins, the coins that fly to the counter, each stage's objective and score, the guide of a new player's first
-- battle, the battle's result, and leaving for the camp with that result.
local BattleStages = require "BattleStages"
local Bystanders = require "Bystanders"
local Guide = require "Guide"
local Lang = require "Lang"
local Objectives = require "Objectives"
local Online = require "Online"
local PausePanel = require "PausePanel"
local Progress = require "Progress"
local Records = require "Records"
local Screen = require "Screen"
local Shop = require "Shop"
local StageTally = require "StageTally"

local Battle = {}

-- The settings the pause panel opens ({ Show, IsOpen, Close }), when the game has them.
Battle.settings = nil

local PACKAGE = "Battle"
local MANAGER_OBJECT = "BattleManager"
local BULLET_ICONS = 8
local COIN_FLIGHT = 0.6
local DIALOG_WIN, DIALOG_LOSE, DIALOG_ASK, DIALOG_FAIL = 0, 1, 2, 3

-- HUD pieces that keep their distance from the right edge, the bottom edge, or the middle of the window. The scope
-- (Com_Aim) is the aim manager's to place.
local RIGHT = { "Img_CoinBg", "Img_Coin", "Txt_Coin", "Img_HeadBg", "Img_HeadShot", "Txt_HeadShot" }
local BOTTOM = { "Img_BulletBg", "Txt_Bullet" }
for i = 1, BULLET_ICONS do BOTTOM[#BOTTOM + 1] = "Img_Bullet" .. i end
local BOTTOM_MIDDLE = { "Img_HintBg", "Txt_Hint" }
local MIDDLE = { "Com_HeadShot" }
local BOTTOM_RIGHT = { "Btn_Exit" }

-- The running battle; nil outside the Battle scene, so late events and coins are dropped.
local run

-- The manager component at the scene's root, or nil.
function Battle.FindManager()
  local root = GameObject.Find(MANAGER_OBJECT)
  return root and root:GetComponent(typeof(TarnGame.BattleManagerBehaviour))
end

local function showBullets(count)
  run.hud:GetChild("Txt_Bullet").Text = "×" .. count
  for i, icon in ipairs(run.bulletIcons) do icon.Visible = i <= count end
end

local function showStage()
  run.hud:GetChild("Txt_Stage").Text = Lang.Get("stage", run.stageIndex, #run.stages)
end

local function setHint(visible)
  run.hud:GetChild("Img_HintBg").Visible = visible
  run.hud:GetChild("Txt_Hint").Visible = visible
end

-- Pausing goes through here, so that the stage's clock stands still with the targets.
local function pauseBattle()
  run.paused = true
  run.manager:PauseBattle()
end

local function resumeBattle()
  run.paused = false
  run.manager:ResumeBattle()
end

local function closeDialog()
  if run.dialogKind == DIALOG_ASK and run.askPaused then resumeBattle() end
  run.askPaused = false
  run.dialogKind = nil
  run.window:Hide()
end

-- One dialog at a time: a new one (a result arriving while the leave question is up) takes the place of the old.
local function showDialog(kind, title, info, ok, cancel)
  if run.dialogKind then closeDialog() end
  local d = run.dialog
  local kinds = d:GetController("Ctrl_Kind")
  local okButton = d:GetChild("Btn_Ok")
  -- Every button back to its place on the one-button page first, so a lone button below never stays moved.
  kinds.SelectedIndex = DIALOG_WIN
  local middle = okButton.X
  kinds.SelectedIndex = kind
  if kind ~= DIALOG_WIN and not cancel then
    d:GetChild("Btn_Cancel").Visible = false
    okButton.X = middle
  end
  d:GetChild("Txt_Title").Text = title
  d:GetChild("Txt_Info").Text = info
  okButton.Title = ok[1]
  -- Enter answers as this button does.
  run.answerOk = function() closeDialog(); ok[2]() end
  okButton.OnClick:Set(run.answerOk)
  if cancel then
    local cancelButton = d:GetChild("Btn_Cancel")
    cancelButton.Title = cancel[1]
    cancelButton.OnClick:Set(function() closeDialog(); cancel[2]() end)
  end
  run.dialogKind = kind
  run.shown = { kind = kind, title = title, info = info, ok = ok, cancel = cancel }
  run.window:Show()
end

local function showAgain(d)
  showDialog(d.kind, d.title, d.info, d.ok, d.cancel)
end

local function startStage(index)
  local stage = run.stages[index]
  run.stageIndex = index
  run.stageHeadShots = 0
  run.stageCoins = 0
  run.stageRelived = false
  run.coinById = BattleStages.CoinById(stage)
  run.bystanders = Bystanders.Of(stage)
  local r = run
  run.tally = StageTally.New(BattleStages.TargetCount(stage), function() return r.paused end)
  run.stageRecorded = false
  if run.objective then run.objective:Dispose() end
  run.objective = Objectives.Show(run.hud, stage.objective)
  run.data:SetBulletCount(run.bullets)
  showBullets(run.bullets)
  showStage()
  setHint(true)
  run.aim.Visible = true
  run.manager:StartBattle(stage.layout)
end

-- Leaves for the camp with the battle's result, whether it was won, lost or given up.
local function finish(won)
  local r = run
  -- A stage left unfinished still counts its shots and kills.
  if not r.stageRecorded then Records.AddStage(r.stages[r.stageIndex], r.tally, false, 0) end
  if r.guide then r.guide:Finish("left") end
  run = nil
  Screen.Dispose(r.window)
  Screen.Dispose(r.hud)
  TarnCore.ExUIPackage.UnloadPackage(PACKAGE)
  -- The camp loads from the next frame on; the battle's objects go back to the recycler now.
  r.onLeave({ won = won, stars = won and r.stars or 0, coins = r.earned, headShots = r.headShots, relived = r.relived,
    score = r.score })
  r.manager:ClearBattle()
  r.manager:ClearWaveTargetData()
end

-- A won battle: one star, one more without a refill, one more for every stage's objective met (a stage without
-- one asks for a head shot).
local function battleStars()
  return 1 + (run.relived and 0 or 1) + (run.objectivesMet and 1 or 0)
end

-- The won stage's third star and score into the records; the dialog's line of them.
local function recordWin()
  local stage = run.stages[run.stageIndex]
  local state = stage.objective and Objectives.State(stage.objective, run.tally, true)
  if run.objective then run.objective:Update(run.tally, state) end
  local third = state == Objectives.MET or (state == nil and run.stageHeadShots > 0)
  run.objectivesMet = run.objectivesMet and third
  local score = Records.StageScore(run.tally)
  run.score = run.score + score
  run.stageRecorded = true
  local best = Records.AddStage(stage, run.tally, true, score)
  return third, Lang.Get(best and "stage_score_best" or "stage_score", score, run.stageHeadShots)
end

local function onWin()
  InstanceManager.Sound:Play2DEffect("Audio/win")
  local third, line = recordWin()
  local last = run.stageIndex == #run.stages
  run.earned = run.earned + run.stageCoins
  if last then
    run.earned = run.earned + run.battle.reward
    run.coins = run.coins + run.battle.reward
    run.hud:GetChild("Txt_Coin").Text = tostring(run.coins)
    run.stars = battleStars()
    run.dialog:GetController("Ctrl_Star").SelectedIndex = run.stars
    run.dialog:GetChild("Txt_Reward").Text = "+" .. run.earned
    Online.ReportBattle(run.battle.id, run.earned, run.headShots, run.stars)
    showDialog(DIALOG_WIN, Lang.Get("cleared"), Lang.Get("battle_score", run.score, run.headShots),
      { Lang.Get("back_camp"), function() finish(true) end })
    return
  end
  local stars = 1 + (third and 1 or 0) + (run.stageRelived and 0 or 1)
  run.dialog:GetController("Ctrl_Star").SelectedIndex = stars
  run.dialog:GetChild("Txt_Reward").Text = "+" .. run.stageCoins
  showDialog(DIALOG_WIN, Lang.Get("victory"), line, { Lang.Get("next_stage"), function()
    run.aim.Visible = false
    run.manager:PassLevel()
  end })
end

-- A refill is paid from the coins this battle has earned first, then from the player's purse.
local function refillPrice() return Shop.RefillPrice(run.refills + 1) end

local function refill()
  local price = refillPrice()
  local fromBattle = math.min(price, run.earned)
  run.earned = run.earned - fromBattle
  run.coins = math.max(0, run.coins - fromBattle)
  run.hud:GetChild("Txt_Coin").Text = tostring(run.coins)
  Progress.data.coins = Progress.data.coins - (price - fromBattle)
  run.refills = run.refills + 1
  TarnCore.LogUtil.Log("battle: refill for " .. price .. " coins, " .. (price - fromBattle) .. " from the purse")
  run.data:SetBulletCount(run.bullets)
  showBullets(run.bullets)
  run.relived = true
  run.stageRelived = true
  run.manager:ReliveBattle()
end

local function onLose()
  InstanceManager.Sound:Play2DEffect("Audio/lose")
  run.earned = run.earned + run.stageCoins
  run.stageCoins = 0
  local price = refillPrice()
  local giveUp = { Lang.Get("give_up"), function() finish(false) end }
  if Progress.data.coins >= price - run.earned then
    showDialog(DIALOG_LOSE, Lang.Get("defeat"), Lang.Get("out_of_bullets") .. "\n" .. Lang.Get("refill_cost", price),
      { Lang.Get("refill"), refill }, giveUp)
  else
    showDialog(DIALOG_LOSE, Lang.Get("defeat"), Lang.Get("out_of_bullets") .. "\n" .. Lang.Get("refill_no_coins", price), giveUp)
  end
end

-- A bystander died: the stage stops and is lost. No refill helps, so the way out is back to the camp.
local function onBystanderDown()
  run.manager:StopBattle()
  InstanceManager.Sound:Play2DEffect("Audio/lose")
  run.earned = run.earned + run.stageCoins
  run.stageCoins = 0
  showDialog(DIALOG_FAIL, Lang.Get("defeat"), Lang.Get("bystander_down"), { Lang.Get("give_up"), function() finish(false) end })
end

local function onHeadShot(byHead)
  if not byHead then return end
  InstanceManager.Sound:Play2DEffect("Audio/headshot")
  run.headShots = run.headShots + 1
  run.stageHeadShots = run.stageHeadShots + 1
  run.data:SetHeadShotCount(run.headShots)
  run.hud:GetChild("Txt_HeadShot").Text = tostring(run.headShots)
  run.headShotBanner:Play()
end

-- The manager's events by their current names; the per-frame "BattleUpdate" needs nothing here.
local function eventHandlers()
  local M = TarnGame.BattleManagerBehaviour
  return {
    [M.BulletCountEventName] = showBullets,
    [M.ShotOnceEventName] = function(count) run.shots = run.shots + count end,
    [M.BattleHeadShotEventName] = onHeadShot,
    [M.BattleDestroyObjEventName] = function(staticId)
      run.stageCoins = run.stageCoins + (run.coinById[staticId] or 0)
      if run.bystanders[staticId] then onBystanderDown() end
    end,
    [M.BattleResultEventName] = function(success) if success then onWin() else onLose() end end,
    [M.BattlePassLevelEventName] = function() startStage(run.stageIndex + 1) end,
    [M.BattleTouchBegin] = function() setHint(false) end,
  }
end

-- The manager's events by their current names, as the stage's tally and the guide take them: read once, so the
-- per-frame event costs no look-up in the manager's class.
local function eventKinds()
  local M = TarnGame.BattleManagerBehaviour
  return {
    [M.BattleUpdate] = "update", [M.ShotOnceEventName] = "shot", [M.BattleHeadShotEventName] = "kill",
    [M.BattleDestroyObjEventName] = "destroyed", [M.BattleTouchBegin] = "touch", [M.BattleResultEventName] = "result",
  }
end

local function onEvent(name, a, b)
  if not run then return end
  local kind = run.kinds[name]
  if kind then
    run.tally:OnEvent(kind, a)
    if run.guide then run.guide:OnEvent(kind, a, b) end
    if run.objective and kind == "update" then
      run.objective:Update(run.tally, Objectives.State(run.stages[run.stageIndex].objective, run.tally, false))
    end
  end
  local handler = run.handlers[name]
  if not handler then return end
  -- What comes while the battle is paused (a result on a real-time delay) waits for the resume.
  if PausePanel.IsOpen() then
    run.held[#run.held + 1] = function() handler(a, b) end
    return
  end
  handler(a, b)
end

local function resume()
  if not run then return end
  resumeBattle()
  local held = run.held
  run.held = {}
  for _, event in ipairs(held) do event() end
end

-- Lays the HUD over the whole window, again after every resize: the chips keep their distance from the edges they
-- belong to and the banner stays in the middle.
local function hudLayout(designWidth, designHeight)
  local base = {}
  local function shift(hud, names, fx, fy, dx, dy)
    for _, name in ipairs(names) do
      local child = hud:GetChild(name)
      base[name] = base[name] or { child.X, child.Y }
      child:SetXY(base[name][1] + fx * dx, base[name][2] + fy * dy)
    end
  end
  return function(hud)
    local root = UiRoot.Instance
    local dx, dy = root.Width - designWidth, root.Height - designHeight
    hud:SetXY(0, 0)
    shift(hud, RIGHT, 1, 0, dx, dy)
    shift(hud, BOTTOM, 0, 1, dx, dy)
    shift(hud, BOTTOM_MIDDLE, 0.5, 1, dx, dy)
    shift(hud, MIDDLE, 0.5, 0.5, dx, dy)
    shift(hud, BOTTOM_RIGHT, 1, 1, dx, dy)
    hud:SetSize(root.Width, root.Height)
    hud:GetChild("Panel_Touch"):SetSize(root.Width, root.Height)
  end
end

local function buildHud()
  local hud = UiPackage.CreateObject(PACKAGE, "Com_BattleMain")
  UiRoot.Instance:AddChild(hud)
  Screen.Track(hud, hudLayout(hud.Width, hud.Height))
  hud:GetChild("Txt_Hint").Text = Lang.Get("hint")
  hud:GetChild("Com_HeadShot"):GetChild("Txt_Title").Text = Lang.Get("headshot_banner")
  return hud
end

local function buildRun(manager, battle, weapon, onLeave)
  local hud = buildHud()
  local icons = {}
  for i = 1, BULLET_ICONS do icons[i] = hud:GetChild("Img_Bullet" .. i) end
  local banner = hud:GetTransition("Ani_HeadShot")
  -- The banner runs through the win's slow motion at its own pace.
  banner.IgnoreEngineTimeScale = true
  local dialog = UiPackage.CreateObject(PACKAGE, "Com_BattleResult")
  local window = UiWindow.New()
  window.ContentPane = dialog
  window.Modal = true
  Screen.Track(window)
  hud:GetChild("Btn_Exit").OnClick:Set(function() Battle.OnBack() end)
  local stages = {}
  for i, stage in ipairs(battle.stages) do stages[i] = stage end
  return {
    manager = manager, onLeave = onLeave, battle = battle, stages = stages, bullets = weapon.bullets,
    data = TarnGame.BattleDataManager.GetInstance(),
    hud = hud, aim = hud:GetChild("Com_Aim"), bulletIcons = icons, headShotBanner = banner,
    dialog = dialog, window = window, coinById = {},
    stageIndex = 0, coins = 0, earned = 0, headShots = 0, shots = 0, stageHeadShots = 0, stageCoins = 0,
    relived = false, stageRelived = false, stars = 0, refills = 0, score = 0, objectivesMet = true, paused = false,
    held = {},
  }
end

-- Starts a battle of the static data with a weapon row; onLeave(result) runs when the player leaves it, with
-- result = { won, stars, coins, headShots }. False and what is missing when the battle cannot start.
function Battle.Enter(battle, weapon, onLeave)
  local manager = Battle.FindManager()
  if not manager then
    local problem = "no battle manager under " .. MANAGER_OBJECT .. " in the Battle scene"
    TarnCore.LogUtil.LogError(problem)
    return false, problem
  end
  if #battle.stages == 0 then
    local problem = "battle " .. battle.id .. " has no stages"
    TarnCore.LogUtil.LogError(problem)
    return false, problem
  end
  TarnCore.ExUIPackage.LoadPackage(PACKAGE)
  if UiPackage.GetByName(PACKAGE) == nil then
    -- The package registry has logged which bundle it could not open.
    TarnCore.ExUIPackage.UnloadPackage(PACKAGE)
    return false, "UI package " .. PACKAGE .. " could not be loaded"
  end
  run = buildRun(manager, battle, weapon, onLeave)
  run.handlers = eventHandlers()
  run.kinds = eventKinds()
  if Guide.Wanted(battle) then run.guide = Guide.Start(run.hud, run.aim) end
  manager:InitLuaInfo(run.aim, onEvent)

  run.data:SetBattleId(battle.id)
  run.data:SetWeaponData(BattleStages.WeaponItem(weapon))
  run.data:SetHeadShotCount(0)

  manager:ClearWaveTargetData()
  for _, stage in ipairs(run.stages) do manager:SetWaveTargetData(stage.layout, BattleStages.TargetList(stage)) end
  startStage(1)
  return true
end

-- The back key during a battle asks before leaving; asked again, it stays. False outside a battle.
-- Over a stage's result the question comes too, and staying brings the result back.
function Battle.OnBack()
  if not run then return false end
  if Battle.settings and Battle.settings.IsOpen() then
    Battle.settings.Close()
  elseif PausePanel.IsOpen() then
    PausePanel.Resume()
  elseif run.dialogKind == DIALOG_ASK then
    local back = run.askReturn
    run.askReturn = nil
    closeDialog()
    if back then showAgain(back) end
  elseif not run.dialogKind then
    showDialog(DIALOG_ASK, Lang.Get("leave_title"), Lang.Get("leave_info"),
      { Lang.Get("stay"), function() end }, { Lang.Get("leave"), function() finish(false) end })
    run.askPaused = true
    pauseBattle()
  else
    run.askReturn = run.shown
    showDialog(DIALOG_ASK, Lang.Get("leave_title"), Lang.Get("leave_info"),
      { Lang.Get("stay"), function()
        local back = run.askReturn
        run.askReturn = nil
        if back then showAgain(back) end
      end },
      { Lang.Get("leave"), function() finish(false) end })
  end
  return true
end

function Battle.IsRunning()
  return run ~= nil
end

-- The window lost the focus: the battle pauses behind the pause panel, unless a dialog already holds it.
function Battle.OnFocus(focused)
  if focused or not run or run.dialogKind or PausePanel.IsOpen() then return end
  pauseBattle()
  PausePanel.Show({
    resume = resume,
    settings = Battle.settings and Battle.settings.Show,
    leave = function()
      resume()
      finish(false)
    end,
  })
end

-- Enter: the pause panel resumes, a dialog takes its first button.
function Battle.OnEnter()
  if not run then return false end
  if PausePanel.IsOpen() then
    PausePanel.Resume()
  elseif run.dialogKind then
    run.answerOk()
  else
    return false
  end
  return true
end

-- Called by the battle manager when a destroyed target's coin has landed at uiPos (UI root coordinates).
CShartCallUtil = CShartCallUtil or {}

function CShartCallUtil.PlayFlyCoin(coins, uiPos)
  if not run then return end
  local r = run
  local coin = UiPackage.CreateObject(PACKAGE, "Com_FlyCoin")
  coin.Touchable = false
  r.hud:AddChild(coin)
  coin:SetXY(uiPos.x, uiPos.y)
  local icon = r.hud:GetChild("Img_Coin")
  coin:TweenMove(icon.Position + icon.Size * 0.5, COIN_FLIGHT):SetEase(EaseType.QuadIn):SetIgnoreEngineTimeScale(true):OnComplete(function()
    coin:Dispose()
    if run ~= r then return end
    r.coins = r.coins + coins
    r.hud:GetChild("Txt_Coin").Text = tostring(r.coins)
    InstanceManager.Sound:Play2DEffect(BattleStages.coinSound)
  end)
end

return Battle
