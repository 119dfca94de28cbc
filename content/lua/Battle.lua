-- The battle driver. On entering the Battle scene it builds the HUD and the scope, hands the scope and its event
-- function to the battle manager at the scene's root, equips the rifle, registers the battle's stages and runs
-- them in order: the win and loss dialogs, the walk to the next stage, refills and revives, the coins that fly
-- to the counter, and leaving for the camp.
local BattleStages = require "BattleStages"
local Online = require "Online"

local Battle = {}

local PACKAGE = "Battle"
local MANAGER_OBJECT = "BattleManager"
local BULLET_ICONS = 8
local COIN_FLIGHT = 0.6
local DIALOG_WIN, DIALOG_LOSE, DIALOG_ASK = 0, 1, 2
local DEFAULT_LEVEL = { battle = 1, bullets = 5, reward = 100 }

-- The running battle; nil outside the Battle scene, so late events and coins are dropped.
local run

-- The manager component at the scene's root, or nil.
function Battle.FindManager()
  local root = GameObject.Find(MANAGER_OBJECT)
  return root and root:GetComponent(typeof(TarnGame.BattleManagerBehaviour))
end

local function chosenLevel()
  return Game and Game.data and Game.data.level and Game.data.level[1] or DEFAULT_LEVEL
end

local function weaponDamage()
  local weapon = Game and Game.data and Game.data.weapon and Game.data.weapon[1]
  return weapon and weapon.damage or 100
end

local function showBullets(count)
  run.hud:GetChild("Txt_Bullet").Text = "×" .. count
  for i, icon in ipairs(run.bulletIcons) do icon.Visible = i <= count end
end

local function showStage()
  run.hud:GetChild("Txt_Stage").Text = "stage " .. run.stageIndex .. " / " .. #run.stages
end

local function setHint(visible)
  run.hud:GetChild("Img_HintBg").Visible = visible
  run.hud:GetChild("Txt_Hint").Visible = visible
end

local function closeDialog()
  if run.dialogKind == DIALOG_ASK then run.manager:ResumeBattle() end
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
  run.window:Show()
end

local function startStage(index)
  run.stageIndex = index
  run.stageHeadShots = 0
  run.stageCoins = 0
  run.relived = false
  run.data:SetBulletCount(run.level.bullets)
  showBullets(run.level.bullets)
  showStage()
  setHint(true)
  run.aim.Visible = true
  run.manager:StartBattle(run.stages[index].id)
end

-- Leaves for the camp, whether the battle was won, lost or given up.
local function finish()
  local r = run
  run = nil
  r.window:Dispose()
  r.hud:Dispose()
  TarnCore.ExUIPackage.UnloadPackage(PACKAGE)
  -- The camp loads from the next frame on; the battle's objects go back to the recycler now.
  InstanceManager.Level:LoadLevel(TarnGame.SceneName.Game:ToInt(), nil, r.onLeave)
  r.manager:ClearBattle()
  r.manager:ClearWaveTargetData()
end

local function onWin()
  InstanceManager.Sound:Play2DEffect("Audio/win")
  local last = run.stageIndex == #run.stages
  local reward = run.stageCoins + (last and run.level.reward or 0)
  if last then
    run.coins = run.coins + run.level.reward
    run.hud:GetChild("Txt_Coin").Text = tostring(run.coins)
  end
  local stars = 1 + (run.stageHeadShots > 0 and 1 or 0) + (run.relived and 0 or 1)
  run.dialog:GetController("Ctrl_Star").SelectedIndex = stars
  run.dialog:GetChild("Txt_Reward").Text = "+" .. reward
  local title = last and "通关 Cleared" or "胜利 Victory"
  local info = "爆头 Headshots ×" .. run.stageHeadShots
  if last then
    Online.ReportBattle(run.level.battle, run.coins, run.headShots, stars)
    showDialog(DIALOG_WIN, title, info, { "返回营地 Camp", finish })
  else
    showDialog(DIALOG_WIN, title, info, { "下一关 Next", function()
      run.aim.Visible = false
      run.manager:PassLevel()
    end })
  end
end

local function refill()
  run.data:SetBulletCount(run.level.bullets)
  showBullets(run.level.bullets)
  run.relived = true
  run.manager:ReliveBattle()
end

local function onLose()
  InstanceManager.Sound:Play2DEffect("Audio/lose")
  showDialog(DIALOG_LOSE, "失败 Defeat", "子弹用完了\nOut of bullets",
    { "补充子弹 Refill", refill }, { "放弃 Give up", finish })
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
      run.stageCoins = run.stageCoins + (BattleStages.coinById[staticId] or 0)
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

-- Lays the HUD over the whole screen: the chips keep their distance from the right and bottom edges.
local function buildHud()
  local root = UiRoot.Instance
  local hud = UiPackage.CreateObject(PACKAGE, "Com_BattleMain")
  local dx, dy = root.Width - hud.Width, root.Height - hud.Height
  for _, name in ipairs({ "Img_CoinBg", "Img_Coin", "Txt_Coin", "Img_HeadBg", "Img_HeadShot", "Txt_HeadShot" }) do
    local child = hud:GetChild(name)
    child.X = child.X + dx
  end
  local bottom = { "Img_BulletBg", "Txt_Bullet", "Img_HintBg", "Txt_Hint" }
  for i = 1, BULLET_ICONS do bottom[#bottom + 1] = "Img_Bullet" .. i end
  for _, name in ipairs(bottom) do
    local child = hud:GetChild(name)
    child.Y = child.Y + dy
  end
  local exit = hud:GetChild("Btn_Exit")
  exit:SetXY(exit.X + dx, exit.Y + dy)
  hud:SetSize(root.Width, root.Height)
  hud:GetChild("Panel_Touch"):SetSize(root.Width, root.Height)
  root:AddChild(hud)
  return hud
end

local function buildRun(manager, onLeave)
  local hud = buildHud()
  local icons = {}
  for i = 1, BULLET_ICONS do icons[i] = hud:GetChild("Img_Bullet" .. i) end
  local banner = hud:GetTransition("Ani_HeadShot")
  -- The banner runs through the win's slow motion at its own pace.
  banner.IgnoreEngineTimeScale = true
  local coinIcon = hud:GetChild("Img_Coin")
  local dialog = UiPackage.CreateObject(PACKAGE, "Com_BattleResult")
  local window = UiWindow.New()
  window.ContentPane = dialog
  window.Modal = true
  window:SetXY((UiRoot.Instance.Width - dialog.Width) / 2, (UiRoot.Instance.Height - dialog.Height) / 2)
  hud:GetChild("Btn_Exit").OnClick:Set(function() Battle.OnBack() end)
  local level = chosenLevel()
  return {
    manager = manager, onLeave = onLeave, level = level,
    stages = BattleStages.battles[level.battle] or BattleStages.battles[DEFAULT_LEVEL.battle],
    data = TarnGame.BattleDataManager.GetInstance(),
    hud = hud, aim = hud:GetChild("Com_Aim"), bulletIcons = icons, headShotBanner = banner,
    coinTarget = coinIcon.Position + coinIcon.Size * 0.5,
    dialog = dialog, window = window,
    stageIndex = 0, coins = 0, headShots = 0, shots = 0, stageHeadShots = 0, stageCoins = 0, relived = false,
  }
end

-- Starts the battle of the chosen level; onLeave runs once the camp scene has loaded again.
function Battle.Enter(onLeave)
  local manager = Battle.FindManager()
  if not manager then
    TarnCore.LogUtil.LogError("no battle manager under " .. MANAGER_OBJECT .. " in the Battle scene")
    return
  end
  TarnCore.ExUIPackage.LoadPackage(PACKAGE)
  run = buildRun(manager, onLeave)
  run.handlers = eventHandlers()
  manager:InitLuaInfo(run.aim, onEvent)

  local weapon = TarnGame.BattleWeaponItem.New()
  for key, value in pairs(BattleStages.weapon) do weapon[key] = value end
  weapon.damage = weaponDamage()
  run.data:SetBattleId(run.level.battle)
  run.data:SetWeaponData(weapon)
  run.data:SetHeadShotCount(0)

  manager:ClearWaveTargetData()
  for _, stage in ipairs(run.stages) do manager:SetWaveTargetData(stage.id, BattleStages.TargetList(stage)) end
  startStage(1)
end

-- The back key during a battle asks before leaving; asked again, it stays. False outside a battle.
function Battle.OnBack()
  if not run then return false end
  if run.dialogKind == DIALOG_ASK then
    closeDialog()
  elseif not run.dialogKind then
    showDialog(DIALOG_ASK, "离开战斗？ Leave?", "本场战斗的进度将会丢失\nThis battle's progress will be lost",
      { "继续 Stay", function() end }, { "离开 Leave", finish })
    run.manager:PauseBattle()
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
  coin:TweenMove(r.coinTarget, COIN_FLIGHT):SetEase(EaseType.QuadIn):SetIgnoreEngineTimeScale(true):OnComplete(function()
    coin:Dispose()
    if run ~= r then return end
    r.coins = r.coins + coins
    r.hud:GetChild("Txt_Coin").Text = tostring(r.coins)
    InstanceManager.Sound:Play2DEffect(BattleStages.coinSound)
  end)
end

return Battle
