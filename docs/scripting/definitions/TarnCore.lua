---@meta
-- Written by the build from the classes the game binds; do not edit by hand.

---@class TarnCore
TarnCore = {}

---@class TarnCore.Account
---@field DidBindingFinishedCallback fun(error: Error)
---@field DidLoginCancelCallback fun()
---@field DidLoginFinishedCallback fun(error: Error)
---@field DidLogoutFinishedCallback fun(from: integer)
---@field QELCoreDLL string
TarnCore.Account = {}

---@param key string
---@param value string
function TarnCore.Account:AddFunctionParam(key, value) end

---@return string
function TarnCore.Account:AppId() end

---@return string
function TarnCore.Account:AppKey() end

function TarnCore.Account:BindingAccount() end

---@param name string
function TarnCore.Account:CallFunction(name) end

function TarnCore.Account:CallFunctionEnd() end

function TarnCore.Account:CallFuntionBegin() end

---@return string
function TarnCore.Account:ChannelId() end

---@return string
function TarnCore.Account:ChannelName() end

function TarnCore.Account:Clean() end

function TarnCore.Account:CleanSyncParam() end

---@return string
function TarnCore.Account:Email() end

---@return string
function TarnCore.Account:Gender() end

---@return table<string, string>
function TarnCore.Account:GetAllSyncParam() end

---@param key string
---@return string
function TarnCore.Account:GetOtherInfo(key) end

---@param key string
---@return string
function TarnCore.Account:GetSyncParam(key) end

function TarnCore.Account:GotoBBS() end

function TarnCore.Account:GotoEnterAPPCetner() end

function TarnCore.Account:GotoServiceCenter() end

function TarnCore.Account:GotoUserCenter() end

---@return boolean
function TarnCore.Account:HasExitWindow() end

---@return boolean
function TarnCore.Account:HasServiceCenter() end

---@return boolean
function TarnCore.Account:HasUserCenter() end

---@return string
function TarnCore.Account:Id() end

---@return boolean
function TarnCore.Account:IsDefault() end

---@return string
function TarnCore.Account:Locale() end

function TarnCore.Account:Login() end

function TarnCore.Account:Logout() end

---@return string
function TarnCore.Account:Name() end

---@param qelError Error
---@param logoutFrom integer
---@param eventType integer
function TarnCore.Account.Operate(qelError, logoutFrom, eventType) end

function TarnCore.Account:Prepare() end

---@return string
function TarnCore.Account:ProfileImage() end

---@return string
function TarnCore.Account:SessionId() end

---@param key string
---@param value string
function TarnCore.Account:SetOtherInfo(key, value) end

---@param key string
---@param value string
function TarnCore.Account:SetSyncParam(key, value) end

function TarnCore.Account:ShowDealView() end

---@overload fun(self: TarnCore.Account, visible: boolean)
---@param visible boolean
---@param place integer
function TarnCore.Account:ShowToolbar(visible, place) end

function TarnCore.Account:SwtichAccount() end

function TarnCore.Account:UseSDKExitWindow() end

---@class TarnCore.BaseManager : Behaviour
TarnCore.BaseManager = {}

---@return TarnCore.BaseManager
function TarnCore.BaseManager.New() end

---@class TarnCore.Device
---@field QELCoreDLL string
TarnCore.Device = {}

---@return string
function TarnCore.Device:GetAppBuild() end

---@return string
function TarnCore.Device:GetAppVersion() end

---@return string
function TarnCore.Device:GetDeviceModel() end

---@return integer
function TarnCore.Device:GetDeviceRam() end

---@return string
function TarnCore.Device:GetDeviceSystem() end

---@return TarnCore.DeviceType
function TarnCore.Device:GetDeviceType() end

---@return string
function TarnCore.Device:GetIP() end

---@return integer
function TarnCore.Device:GetNotchHeight() end

---@return integer
function TarnCore.Device:GetNotchWidth() end

---@return string
function TarnCore.Device:GetObbPath() end

---@return string
function TarnCore.Device:GetUdid() end

---@return boolean
function TarnCore.Device:HasNotchInScreen() end

---@return boolean
function TarnCore.Device.IsAndroid64bit() end

---@param type integer
function TarnCore.Device.SetDeviceVibrate(type) end

---@class TarnCore.DeviceType
---@field Android TarnCore.DeviceType
---@field AndroidTV TarnCore.DeviceType
---@field Mac TarnCore.DeviceType
---@field None TarnCore.DeviceType
---@field WP TarnCore.DeviceType
---@field Windows TarnCore.DeviceType
---@field iPad TarnCore.DeviceType
---@field iPhone TarnCore.DeviceType
---@field iTouch TarnCore.DeviceType
TarnCore.DeviceType = {}

---@param value integer
---@return TarnCore.DeviceType
function TarnCore.DeviceType.IntToEnum(value) end

---@return integer
function TarnCore.DeviceType:ToInt() end

---@class TarnCore.DownloadByStepManager : Behaviour
TarnCore.DownloadByStepManager = {}

---@return TarnCore.DownloadByStepManager
function TarnCore.DownloadByStepManager.New() end

---@class TarnCore.Event
TarnCore.Event = {}

function TarnCore.Event.clear() end

function TarnCore.Event.clearFiredEvents() end

---@overload fun(obj: table): boolean
---@param eventname string
---@param obj table
---@param funcname string
---@return boolean
function TarnCore.Event.deregisterIn(eventname, obj, funcname) end

---@overload fun(obj: table): boolean
---@param eventname string
---@param obj table
---@param funcname string
---@return boolean
function TarnCore.Event.deregisterOut(eventname, obj, funcname) end

---@param eventname string
---@param args table
function TarnCore.Event.fireAll(eventname, args) end

---@param eventname string
---@param args table
function TarnCore.Event.fireIn(eventname, args) end

---@param eventname string
---@param args table
function TarnCore.Event.fireOut(eventname, args) end

---@param eventname string
---@return boolean
function TarnCore.Event.hasRegisterIn(eventname) end

---@param eventname string
---@return boolean
function TarnCore.Event.hasRegisterOut(eventname) end

---@return boolean
function TarnCore.Event.isPause() end

function TarnCore.Event.pause() end

function TarnCore.Event.processInEvents() end

function TarnCore.Event.processOutEvents() end

---@param eventname string
---@param obj table
---@param funcname string
---@return boolean
function TarnCore.Event.registerIn(eventname, obj, funcname) end

---@param eventname string
---@param obj table
---@param funcname string
---@return boolean
function TarnCore.Event.registerOut(eventname, obj, funcname) end

function TarnCore.Event.resume() end

---@class TarnCore.Ex3DHolder : UiComponent
---@field CanRotation boolean
---@field Model GameObject
---@field ModelEulerAngles Vector3
---@field ModelPosition Vector3
---@field ModelScale Vector3
---@field ParticleScale Vector3
TarnCore.Ex3DHolder = {}

---@param cxml userdata
function TarnCore.Ex3DHolder:ConstructFromXML(cxml) end

function TarnCore.Ex3DHolder:Dispose() end

---@param o any
function TarnCore.Ex3DHolder:OnUpdateAutoRotation(o) end

---@param bAuto boolean
---@param speed number
function TarnCore.Ex3DHolder:SetAutoRotation(bAuto, speed) end

---@param path string
---@param scale Vector3
---@param eulerAngles Vector3
---@param isListModel boolean
function TarnCore.Ex3DHolder:SetModel(path, scale, eulerAngles, isListModel) end

---@param perfabs GameObject
---@param scale Vector3
---@param eulerAngles Vector3
---@param isListModel boolean
function TarnCore.Ex3DHolder:SetModel_Perfabs(perfabs, scale, eulerAngles, isListModel) end

---@param path string
---@param scale Vector3
---@param eulerAngles Vector3
function TarnCore.Ex3DHolder:SetParticle(path, scale, eulerAngles) end

---@param x number
---@param y number
---@param z number
function TarnCore.Ex3DHolder:SetXYZ(x, y, z) end

---@param z number
function TarnCore.Ex3DHolder:SetZ(z) end

---@class TarnCore.ExUIPackage
---@field UIDir string
---@field UiBundleStandardName string
TarnCore.ExUIPackage = {}

---@param pkgId string
function TarnCore.ExUIPackage.AddPackage(pkgId) end

function TarnCore.ExUIPackage.ClearAllData() end

---@param pkgName string
---@param itemName string
---@return string
function TarnCore.ExUIPackage.CreateExtensionUrl(pkgName, itemName) end

function TarnCore.ExUIPackage.InitUiToolkit() end

function TarnCore.ExUIPackage.LazyInitData() end

---@param pkgName string
function TarnCore.ExUIPackage.LoadPackage(pkgName) end

function TarnCore.ExUIPackage.LogLoadedPackage() end

---@param param any
function TarnCore.ExUIPackage.OnCheckUnusedEvent(param) end

function TarnCore.ExUIPackage.ReloadUiFont() end

---@param pkgId string
function TarnCore.ExUIPackage.RemovePackage(pkgId) end

---@param id string
function TarnCore.ExUIPackage.SearchAllRelations(id) end

function TarnCore.ExUIPackage.StartCheckUnused() end

function TarnCore.ExUIPackage.StopCheckUnused() end

---@param pkgName string
function TarnCore.ExUIPackage.UnloadPackage(pkgName) end

---@class TarnCore.GameAd
---@field QELCoreDLL string
TarnCore.GameAd = {}

function TarnCore.GameAd:Commit() end

---@return fun(error: Error)
function TarnCore.GameAd:GetDidGameAdFinishedCallback() end

---@param key string
---@return string
function TarnCore.GameAd:GetOtherInfo(key) end

---@return TarnCore.GameAd
function TarnCore.GameAd.New() end

---@param qelError Error
---@param eventType integer
function TarnCore.GameAd.Operate(qelError, eventType) end

function TarnCore.GameAd:Prepare() end

---@param value fun(error: Error)
function TarnCore.GameAd:SetDidGameAdFinishedCallback(value) end

---@param key string
---@param value string
function TarnCore.GameAd:SetOtherInfo(key, value) end

---@class TarnCore.GameAnalysis
---@field QELCoreDLL string
TarnCore.GameAnalysis = {}

function TarnCore.GameAnalysis:Commit() end

---@param key string
---@return string
function TarnCore.GameAnalysis:GetOtherInfo(key) end

---@return TarnCore.GameAnalysis
function TarnCore.GameAnalysis.New() end

function TarnCore.GameAnalysis:Prepare() end

---@param key string
---@param value string
function TarnCore.GameAnalysis:SetOtherInfo(key, value) end

---@class TarnCore.HTTPRequest
---@field ERR_EXCEPTION integer
---@field m_requestStatus TarnCore.RequestStatus
TarnCore.HTTPRequest = {}

function TarnCore.HTTPRequest:Clear() end

---@param httpData TarnCore.HttpData
---@param luaFunction fun(obj: TarnCore.HTTPResponse)
---@return TarnCore.HTTPRequest
function TarnCore.HTTPRequest.CreateHttpRequest(httpData, luaFunction) end

---@overload fun(): TarnCore.HTTPRequest
---@param httpData TarnCore.HttpData
---@param callback fun(obj: TarnCore.HTTPResponse)
---@return TarnCore.HTTPRequest
function TarnCore.HTTPRequest.New(httpData, callback) end

---@param response TarnCore.HTTPResponse
function TarnCore.HTTPRequest:OnDoneEvent(response) end

---@param param any
function TarnCore.HTTPRequest:OnDownloadEvent(param) end

---@param exception userdata
function TarnCore.HTTPRequest:OnWebException(exception) end

---@param param any
function TarnCore.HTTPRequest:OnWriteTimeOut(param) end

function TarnCore.HTTPRequest:Retry() end

---@param callback fun(obj: integer)
function TarnCore.HTTPRequest:SetDownloadEvent(callback) end

function TarnCore.HTTPRequest:Start() end

---@class TarnCore.HTTPResponse
---@field Error string
---@field Response string
---@field Url string
TarnCore.HTTPResponse = {}

---@return string
function TarnCore.HTTPResponse:GetResponseText() end

---@return TarnCore.HTTPResponse
function TarnCore.HTTPResponse.New() end

---@class TarnCore.HttpData
---@field DefaultMaxResponseBytes integer
---@field IsPost boolean
---@field body string
---@field contentType string
---@field deadline integer
---@field maxResponseBytes integer
---@field method string
---@field retryCount integer
---@field timeout integer
TarnCore.HttpData = {}

---@param url string
function TarnCore.HttpData:AddCandidateUrl(url) end

---@param key string
---@param value string
function TarnCore.HttpData:AddGetData(key, value) end

---@param key string
---@param value string
function TarnCore.HttpData:AddPostData(key, value) end

---@return boolean
function TarnCore.HttpData:CheckRetryUrl() end

---@return string
function TarnCore.HttpData:GetCurUrl() end

---@return string
function TarnCore.HttpData:GetSB() end

---@param url string
---@return TarnCore.HttpData
function TarnCore.HttpData.New(url) end

---@param value string
---@return string
function TarnCore.HttpData.UrlEncode(value) end

---@class TarnCore.LanguageType
---@field En TarnCore.LanguageType
---@field None TarnCore.LanguageType
---@field Zh_cn TarnCore.LanguageType
TarnCore.LanguageType = {}

---@param value integer
---@return TarnCore.LanguageType
function TarnCore.LanguageType.IntToEnum(value) end

---@return integer
function TarnCore.LanguageType:ToInt() end

---@class TarnCore.LevelManager : TarnCore.BaseManager
---@field currentMapID integer
TarnCore.LevelManager = {}

---@param sceneIndex integer
function TarnCore.LevelManager:AddLevel(sceneIndex) end

---@return string
function TarnCore.LevelManager:GetSceneName() end

---@overload fun(self: TarnCore.LevelManager, sceneIndex: integer, updateCall: function, loadCall: function)
---@param sceneIndex integer
---@param updateCall function
---@param loadCall function
---@param failCall function
function TarnCore.LevelManager:LoadLevel(sceneIndex, updateCall, loadCall, failCall) end

---@param error string
function TarnCore.LevelManager:OnLoadFail(error) end

function TarnCore.LevelManager:OnLoadSuccess() end

---@param percent integer
function TarnCore.LevelManager:OnUpdatePro(percent) end

function TarnCore.LevelManager:RemoveLuaCall() end

---@class TarnCore.LogUtil
TarnCore.LogUtil = {}

---@param message string
function TarnCore.LogUtil.Log(message) end

---@param message string
function TarnCore.LogUtil.LogError(message) end

---@param message string
function TarnCore.LogUtil.LogWarning(message) end

---@class TarnCore.MinaClient
---@field MAX_READ integer
---@field MaxFrameLength integer
---@field MaxJsonDepth integer
---@field MaxJsonValues integer
---@field app TarnCore.MinaClient
TarnCore.MinaClient = {}

---@param table any
---@return userdata
function TarnCore.MinaClient:AnalyzeTableToJson(table) end

function TarnCore.MinaClient:ClearRequestCache() end

function TarnCore.MinaClient:Close() end

---@param host string
---@param port integer
function TarnCore.MinaClient:ConnectServer(host, port) end

---@return boolean
function TarnCore.MinaClient:IsConnecting() end

---@return TarnCore.MinaClient
function TarnCore.MinaClient.New() end

---@param msg string
function TarnCore.MinaClient:OnDisconnected(msg) end

---@param isEnter boolean
function TarnCore.MinaClient:OnEnterGameStatus(isEnter) end

function TarnCore.MinaClient:PrintBytes() end

---@param requestEvent integer
---@param arguments any[]
function TarnCore.MinaClient:SaveRequestToCache(requestEvent, arguments) end

---@param requestEvent integer
---@param arguments any[]
function TarnCore.MinaClient:SendClientCall(requestEvent, arguments) end

function TarnCore.MinaClient:SendRequestToCache() end

function TarnCore.MinaClient:destroy() end

function TarnCore.MinaClient:initMinaClient() end

function TarnCore.MinaClient:installEvents() end

function TarnCore.MinaClient:reset() end

---@class TarnCore.RecycleManager : TarnCore.BaseManager
TarnCore.RecycleManager = {}

---@param go GameObject
function TarnCore.RecycleManager:RecycleGO(go) end

---@param tran Transform
function TarnCore.RecycleManager:RecycleTran(tran) end

---@class TarnCore.RequestStatus
---@field Over TarnCore.RequestStatus
---@field ReadRead TarnCore.RequestStatus
---@field ReadWrite TarnCore.RequestStatus
---@field Reading TarnCore.RequestStatus
---@field Start TarnCore.RequestStatus
---@field Writing TarnCore.RequestStatus
TarnCore.RequestStatus = {}

---@param value integer
---@return TarnCore.RequestStatus
function TarnCore.RequestStatus.IntToEnum(value) end

---@return integer
function TarnCore.RequestStatus:ToInt() end

---@class TarnCore.ResourceLoad
---@field CurLang TarnCore.LanguageType
---@field DamagedSuffix string
TarnCore.ResourceLoad = {}

---@param abName string
function TarnCore.ResourceLoad.AddDontUnload(abName) end

function TarnCore.ResourceLoad.CheckAllAssetBundle() end

---@return boolean
function TarnCore.ResourceLoad.CheckIsInBasicLevel() end

function TarnCore.ResourceLoad.CheckUnusedUpdate() end

function TarnCore.ResourceLoad.ClearLocalAppInfo() end

---@return string
function TarnCore.ResourceLoad.GetLanguageMark() end

---@return userdata
function TarnCore.ResourceLoad.GetLocalAppInfo() end

---@return string
function TarnCore.ResourceLoad.GetObbResPath() end

---@return string
function TarnCore.ResourceLoad.GetPackageResPath() end

---@return integer
function TarnCore.ResourceLoad.GetResourceLevel() end

---@return string
function TarnCore.ResourceLoad.GetUpdateResPath() end

function TarnCore.ResourceLoad.InitResourceLoad() end

function TarnCore.ResourceLoad.InitSearchPaths() end

---@param path string
---@return string
function TarnCore.ResourceLoad.KeepDamaged(path) end

---@param resName string
---@param ext string
---@return userdata
function TarnCore.ResourceLoad.LoadAudioClip(resName, ext) end

---@param path string
---@return any
function TarnCore.ResourceLoad.LoadJson(path) end

---@param name string
---@return userdata
function TarnCore.ResourceLoad.LoadMaterial(name) end

---@param name string
---@return GameObject
function TarnCore.ResourceLoad.LoadPrefab(name) end

---@param name string
---@return userdata
function TarnCore.ResourceLoad.LoadSpriteAtlasForUi(name) end

---@param name string
---@param bAfterRemove? boolean
---@return TextAsset
function TarnCore.ResourceLoad.LoadTextAsset(name, bAfterRemove) end

function TarnCore.ResourceLoad.MakePath() end

---@param nameList string[]
---@param bAllInAB boolean
---@param name string
---@param doneCall fun()
function TarnCore.ResourceLoad.PreloadResource(nameList, bAllInAB, name, doneCall) end

---@param data integer[]
---@param path string
function TarnCore.ResourceLoad.SaveFile(data, path) end

---@param obj any
---@param path string
function TarnCore.ResourceLoad.SaveJson(obj, path) end

---@param appInfo userdata
---@return boolean
function TarnCore.ResourceLoad.SaveLocalAppInfo(appInfo) end

---@param obj any
---@param path string
function TarnCore.ResourceLoad.SavePrivateJson(obj, path) end

function TarnCore.ResourceLoad.ShowAssetBundleLoadCount() end

---@param name string
function TarnCore.ResourceLoad.StopPreloadByName(name) end

function TarnCore.ResourceLoad.UnloadAllResource() end

---@param asset any
function TarnCore.ResourceLoad.UnloadResource(asset) end

---@param newLv integer
---@return boolean
function TarnCore.ResourceLoad.UpdateResourceLevel(newLv) end

---@class TarnCore.SDKCenter
TarnCore.SDKCenter = {}

---@return TarnCore.Account
function TarnCore.SDKCenter.GetAccount() end

---@return userdata
function TarnCore.SDKCenter.GetBugReport() end

---@return TarnCore.Device
function TarnCore.SDKCenter.GetDevice() end

---@return TarnCore.GameAd
function TarnCore.SDKCenter.GetGameAd() end

---@return TarnCore.GameAnalysis
function TarnCore.SDKCenter.GetGameAnalysis() end

---@return userdata
function TarnCore.SDKCenter.GetGameVoice() end

---@return TarnCore.SDKCenter
function TarnCore.SDKCenter.GetInstance() end

---@return userdata
function TarnCore.SDKCenter.GetPush() end

---@return userdata
function TarnCore.SDKCenter.GetShare() end

---@param gameAd TarnCore.GameAd
function TarnCore.SDKCenter.SetGameAd(gameAd) end

---@param gameAnalysis TarnCore.GameAnalysis
function TarnCore.SDKCenter.SetGameAnalysis(gameAnalysis) end

---@class TarnCore.SQLiteStaticReader
TarnCore.SQLiteStaticReader = {}

---@param key string
---@param value string
function TarnCore.SQLiteStaticReader:AddComboKey(key, value) end

function TarnCore.SQLiteStaticReader:Close() end

---@return integer
function TarnCore.SQLiteStaticReader:ColumnCount() end

---@param pathOrName string
---@return TarnCore.SQLiteStaticReader
function TarnCore.SQLiteStaticReader.Create(pathOrName) end

---@return integer
function TarnCore.SQLiteStaticReader:GetRow() end

---@return integer
function TarnCore.SQLiteStaticReader:GetTableRowCount() end

---@param pathOrName string
---@return boolean
function TarnCore.SQLiteStaticReader:Init(pathOrName) end

---@return TarnCore.SQLiteStaticReader
function TarnCore.SQLiteStaticReader.New() end

---@return number
function TarnCore.SQLiteStaticReader:NextDoubleColumn() end

---@return integer
function TarnCore.SQLiteStaticReader:NextIntColumn() end

---@return integer
function TarnCore.SQLiteStaticReader:NextLongColumn() end

---@return string
function TarnCore.SQLiteStaticReader:NextTextColumn() end

---@param tableName string
---@return boolean
function TarnCore.SQLiteStaticReader:OpenTable(tableName) end

---@param tableName string
---@param index integer
---@param num integer
---@return boolean
function TarnCore.SQLiteStaticReader:PreReadAtIndex(tableName, index, num) end

---@param tableName string
---@param index integer
---@return boolean
function TarnCore.SQLiteStaticReader:ReadAtIndex(tableName, index) end

---@param tableName string
---@param comboKey table<string, string>
---@return boolean
function TarnCore.SQLiteStaticReader:ReadByComboKey(tableName, comboKey) end

---@param tableName string
---@return boolean
function TarnCore.SQLiteStaticReader:ReadByComboKeyEnd(tableName) end

---@param tableName string
---@param keyName string
---@param keyValue string
---@return boolean
function TarnCore.SQLiteStaticReader:ReadByKey(tableName, keyName, keyValue) end

---@return boolean
function TarnCore.SQLiteStaticReader:ReadNextRow() end

---@class TarnCore.SoundManager : TarnCore.BaseManager
---@field BackgroundVolume number
---@field EffectVolume number
---@field Is2dEffectMute boolean
---@field IsBackgroundMute boolean
TarnCore.SoundManager = {}

function TarnCore.SoundManager:CheckIsOver() end

---@param id integer
---@return userdata
function TarnCore.SoundManager:GetAudioSource(id) end

---@param id integer
---@return boolean
function TarnCore.SoundManager:Is2DEffectPlaying(id) end

---@overload fun(self: TarnCore.SoundManager, resName: string): integer
---@overload fun(self: TarnCore.SoundManager, resName: string, delay: number): integer
---@param resName string
---@param isLoop boolean
---@param delay number
---@param volume number
---@return integer
function TarnCore.SoundManager:Play2DEffect(resName, isLoop, delay, volume) end

---@param resName string
---@param volume number
function TarnCore.SoundManager:PlayBackground(resName, volume) end

---@param id integer
function TarnCore.SoundManager:Stop2DEffect(id) end

function TarnCore.SoundManager:StopAll2DEffect() end

function TarnCore.SoundManager:StopBackground() end

---@class TarnCore.UrlManager : TarnCore.BaseManager
TarnCore.UrlManager = {}

---@return string
function TarnCore.UrlManager:GetAccountUrl() end

---@return string
function TarnCore.UrlManager:GetForceUpdateUrl() end

---@return string
function TarnCore.UrlManager:GetGameKey() end

---@return string
function TarnCore.UrlManager:GetGameServer() end

---@return string
function TarnCore.UrlManager:GetGameUrl() end

---@return boolean
function TarnCore.UrlManager:GetIsShowUpdateView() end

---@param hosts string[]
---@return boolean
---@return string[]
function TarnCore.UrlManager:GetScriptNetwork(hosts) end

---@param key string
---@return string
function TarnCore.UrlManager:GetServerData(key) end

---@return string
function TarnCore.UrlManager:GetSource() end

---@param bSecondUrl boolean
---@return string
function TarnCore.UrlManager:GetUpdateUrl(bSecondUrl) end

---@return TarnCore.UrlManager
function TarnCore.UrlManager.New() end

function TarnCore.UrlManager:OnInitUrl() end

---@param jsonData userdata
function TarnCore.UrlManager:ParseServerJson(jsonData) end
