---@meta
-- Written by the build from the classes the game binds; do not edit by hand.

---@class TarnGame
TarnGame = {}

---@class TarnGame.AimFeel
---@field DefaultDragFactor number
---@field DefaultFollowRate number
---@field DragFactor number
---@field FollowRate number
---@field HoldsAimThroughZoom boolean
---@field MatchesView boolean
TarnGame.AimFeel = {}

---@return TarnGame.AimFeel
function TarnGame.AimFeel.GetInstance() end

---@class TarnGame.BattleDataManager
TarnGame.BattleDataManager = {}

---@return integer
function TarnGame.BattleDataManager:GetBattleId() end

---@return integer
function TarnGame.BattleDataManager:GetBulletCount() end

---@return integer
function TarnGame.BattleDataManager:GetHeadShotCount() end

---@return TarnGame.BattleDataManager
function TarnGame.BattleDataManager.GetInstance() end

---@return boolean
function TarnGame.BattleDataManager:GetIsInGuide() end

---@return TarnGame.BattleWeaponItem
function TarnGame.BattleDataManager:GetWeaponItem() end

---@param battleId integer
function TarnGame.BattleDataManager:SetBattleId(battleId) end

---@param count integer
function TarnGame.BattleDataManager:SetBulletCount(count) end

---@param count integer
function TarnGame.BattleDataManager:SetHeadShotCount(count) end

---@param isInGuide boolean
function TarnGame.BattleDataManager:SetIsInGuide(isInGuide) end

---@param weaponItem TarnGame.BattleWeaponItem
function TarnGame.BattleDataManager:SetWeaponData(weaponItem) end

---@return boolean
function TarnGame.BattleDataManager:SubOneBullet() end

---@class TarnGame.BattleManagerBehaviour : Behaviour
---@field BattleDestroyObjEventName string
---@field BattleHeadShotEventName string
---@field BattlePassLevelEventName string
---@field BattleResultEventName string
---@field BattleTouchBegin string
---@field BattleUpdate string
---@field BulletCountEventName string
---@field IsPaused boolean
---@field ShotOnceEventName string
TarnGame.BattleManagerBehaviour = {}

---@param eventName string
function TarnGame.BattleManagerBehaviour:CallEvent(eventName) end

function TarnGame.BattleManagerBehaviour:ClearBattle() end

function TarnGame.BattleManagerBehaviour:ClearWaveTargetData() end

---@param nameLine string
---@return TarnGame.List_Transform
function TarnGame.BattleManagerBehaviour:GetAllObjectsInMap(nameLine) end

---@return Vector2
function TarnGame.BattleManagerBehaviour:GetFirstTargetHeadPos() end

---@param aimTipsCom UiComponent
---@param eventCall function
function TarnGame.BattleManagerBehaviour:InitLuaInfo(aimTipsCom, eventCall) end

---@return boolean
function TarnGame.BattleManagerBehaviour:IsInBattle() end

---@param destoryTrans Transform
function TarnGame.BattleManagerBehaviour:OnDestroyEvent(destoryTrans) end

function TarnGame.BattleManagerBehaviour:OnPassLevelDone() end

function TarnGame.BattleManagerBehaviour:OnUpdateSceneRes() end

function TarnGame.BattleManagerBehaviour:PassLevel() end

function TarnGame.BattleManagerBehaviour:PauseBattle() end

function TarnGame.BattleManagerBehaviour:PrepareMainRole() end

function TarnGame.BattleManagerBehaviour:ReliveBattle() end

function TarnGame.BattleManagerBehaviour:ResumeBattle() end

---@param levelId integer
---@param targetItems TarnGame.List_TargetItem
function TarnGame.BattleManagerBehaviour:SetWaveTargetData(levelId, targetItems) end

---@param levelId integer
function TarnGame.BattleManagerBehaviour:StartBattle(levelId) end

function TarnGame.BattleManagerBehaviour:StopBattle() end

function TarnGame.BattleManagerBehaviour:UpdateCurWave() end

function TarnGame.BattleManagerBehaviour:UpdateWeapon() end

---@class TarnGame.BattleWeaponItem
---@field atkEffect string
---@field audioPath string
---@field bulletPath string
---@field critVal number
---@field damage number
---@field isNewer boolean
---@field maxCritPer integer
---@field minCritPer integer
---@field shootPath string
---@field speedRatio number
---@field trailPath string
---@field weaponPath string
TarnGame.BattleWeaponItem = {}

---@return TarnGame.BattleWeaponItem
function TarnGame.BattleWeaponItem.New() end

---@class TarnGame.GameObjectUtil
TarnGame.GameObjectUtil = {}

---@param trans Transform
---@param newLayer integer
function TarnGame.GameObjectUtil.SetAllLayer(trans, newLayer) end

---@class TarnGame.List_TargetItem
---@field [integer] TarnGame.TargetItem
---@field Count integer
TarnGame.List_TargetItem = {}

---@param item TarnGame.TargetItem
function TarnGame.List_TargetItem:Add(item) end

---@overload fun(): TarnGame.List_TargetItem
---@overload fun(collection: any): TarnGame.List_TargetItem
---@param capacity integer
---@return TarnGame.List_TargetItem
function TarnGame.List_TargetItem.New(capacity) end

---@param index integer
---@return TarnGame.TargetItem
function TarnGame.List_TargetItem:get_Item(index) end

---@param index integer
---@param value TarnGame.TargetItem
function TarnGame.List_TargetItem:set_Item(index, value) end

---@class TarnGame.List_Transform
---@field [integer] Transform
---@field Count integer
TarnGame.List_Transform = {}

---@param index integer
---@return Transform
function TarnGame.List_Transform:get_Item(index) end

---@param index integer
---@param value Transform
function TarnGame.List_Transform:set_Item(index, value) end

---@class TarnGame.SceneName
---@field Battle TarnGame.SceneName
---@field Game TarnGame.SceneName
---@field Login TarnGame.SceneName
---@field Main TarnGame.SceneName
TarnGame.SceneName = {}

---@param value integer
---@return TarnGame.SceneName
function TarnGame.SceneName.IntToEnum(value) end

---@return integer
function TarnGame.SceneName:ToInt() end

---@class TarnGame.ShowType
---@field LeftJump TarnGame.ShowType
---@field RightJump TarnGame.ShowType
---@field Show TarnGame.ShowType
---@field ShowWithEffect TarnGame.ShowType
TarnGame.ShowType = {}

---@param value integer
---@return TarnGame.ShowType
function TarnGame.ShowType.IntToEnum(value) end

---@return integer
function TarnGame.ShowType:ToInt() end

---@class TarnGame.SoundUtil
TarnGame.SoundUtil = {}

---@return integer
function TarnGame.SoundUtil.GetBGMOff() end

---@return string
function TarnGame.SoundUtil.GetBGMPath() end

---@return integer
function TarnGame.SoundUtil.GetSoundOff() end

---@param resName string
function TarnGame.SoundUtil.Play2DEffect(resName) end

function TarnGame.SoundUtil.PlayBackground() end

---@param off integer
function TarnGame.SoundUtil.SetBGMOff(off) end

---@param path string
function TarnGame.SoundUtil.SetBGMPath(path) end

---@param volume number
function TarnGame.SoundUtil.SetBgVolume(volume) end

---@param off integer
function TarnGame.SoundUtil.SetSoundOff(off) end

function TarnGame.SoundUtil.StopBackground() end

---@class TarnGame.TargetItem
---@field addCoin integer
---@field addExp integer
---@field aiFile string
---@field angles Vector3
---@field delayTime number
---@field hp integer
---@field isTarget boolean
---@field modelPath string
---@field modelScale number
---@field name string
---@field position Vector3
---@field showType TarnGame.ShowType
---@field staticId integer
---@field targetIndex integer
TarnGame.TargetItem = {}

---@return TarnGame.TargetItem
function TarnGame.TargetItem.New() end

---@class TarnGame.VibratetUtil
TarnGame.VibratetUtil = {}

---@return integer
function TarnGame.VibratetUtil.GetVibrateOff() end

---@return TarnGame.VibratetUtil
function TarnGame.VibratetUtil.New() end

---@param off integer
function TarnGame.VibratetUtil.SetVibrateOff(off) end

function TarnGame.VibratetUtil.Vibratet() end
