-- The battle driver. On entering the Battle scene it builds the HUD and the scope, hands the scope and its event
-- function to the battle manager at the scene's root, equips the chosen weapon, registers the battle's stages from
-- the static data and runs them in order: the win and loss dialogs, the walk to the next stage, refills, the coins
-- that fly to the counter, the battle's result, and leaving for the camp with that result.
local BattleStages = require "BattleStages"
local Bystanders = require "Bystanders"
local Lang = require "Lang"
local Online = require "Online"
local Screen = require "Screen"

local Battle = {}

local PACKAGE = "Battle"
local MANAGER_OBJECT = "BattleManager"
local BULLET_ICONS = 8
local COIN_FLIGHT = 0.6
local DIALOG_WIN, DIALOG_LOSE, DIALOG_ASK, DIALOG_FAIL = 0, 1, 2, 3

-- HUD pieces that keep their distance from the right edge, the bottom edge, or the middle of the window.
local RIGHT = { "Img_CoinBg", "Img_Coin", "Txt_Coin", "Img_HeadBg", "Img_HeadShot", "Txt_HeadShot" }
local BOTTOM = { "Img_BulletBg", "Txt_Bullet" }
for i = 1, BULLET_ICONS do BOTTOM[#BOTTOM + 1] = "Img_Bullet" .. i end
local BOTTOM_MIDDLE = { "Img_HintBg", "Txt_Hint" }
local MIDDLE = { "Com_HeadShot", "Com_Aim" }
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

local function closeDialog()
  if run.dialogKind == DIALOG_ASK and run.askPaused then run.manager:ResumeBattle() end
  run.askPaused = false
  run.dialogKind = nil
  run.window:Hide()
end

-- One dialog at a time: a new one (a result arriving while the leave question is up) takes the place of the old.
local function showDialog(kind, title, info, ok, cancel)
  if run.dialogKind then closeDialog() end
  local d = run.dialog
  d:GetController("Ctrl_Kind").SelectedIndex = kind
  d:GetChild("Txt_Title").Text = title
  d:GetChild("Txt_Info").Text = info
  local okButton = d:GetChild("Btn_Ok")
  okButton.Title = ok[1]
  okButton.OnClick:Set(function() closeDialog(); ok[2]() end)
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
  run = nil
  r.window:Dispose()
  r.hud:Dispose()
  TarnCore.ExUIPackage.UnloadPackage(PACKAGE)
  -- The camp loads from the next frame on; the battle's objects go back to the recycler now.
  r.onLeave({ won = won, stars = won and r.stars or 0, coins = r.earned, headShots = r.headShots })
  r.manager:ClearBattle()
  r.manager:ClearWaveTargetData()
end

-- A won battle: one star, one more without a refill, one more with at least a head shot a stage.
local function battleStars()
  return 1 + (run.relived and 0 or 1) + (run.headShots >= #run.stages and 1 or 0)
end

local function onWin()
  InstanceManager.Sound:Play2DEffect("Audio/win")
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
    showDialog(DIALOG_WIN, Lang.Get("cleared"), Lang.Get("battle_total", run.earned, run.headShots),
      { Lang.Get("back_camp"), function() finish(true) end })
    return
  end
  local stars = 1 + (run.stageHeadShots > 0 and 1 or 0) + (run.stageRelived and 0 or 1)
  run.dialog:GetController("Ctrl_Star").SelectedIndex = stars
  run.dialog:GetChild("Txt_Reward").Text = "+" .. run.stageCoins
  showDialog(DIALOG_WIN, Lang.Get("victory"), Lang.Get("headshots", run.stageHeadShots), { Lang.Get("next_stage"), function()
    run.aim.Visible = false
    run.manager:PassLevel()
  end })
end

local function refill()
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
  showDialog(DIALOG_LOSE, Lang.Get("defeat"), Lang.Get("out_of_bullets"),
    { Lang.Get("refill"), refill }, { Lang.Get("give_up"), function() finish(false) end })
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

local function onEvent(name, a, b)
  local handler = run and run.handlers[name]
  if handler then handler(a, b) end
end

-- Lays the HUD over the whole window, again after every resize: the chips keep their distance from the edges they
-- belong to and the scope and banner stay in the middle.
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
    relived = false, stageRelived = false, stars = 0,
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
  if run.dialogKind == DIALOG_ASK then
    local back = run.askReturn
    run.askReturn = nil
    closeDialog()
    if back then showAgain(back) end
  elseif not run.dialogKind then
    showDialog(DIALOG_ASK, Lang.Get("leave_title"), Lang.Get("leave_info"),
      { Lang.Get("stay"), function() end }, { Lang.Get("leave"), function() finish(false) end })
    run.askPaused = true
    run.manager:PauseBattle()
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
