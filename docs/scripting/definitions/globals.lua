---@meta
-- Written by the build from the classes the game binds; do not edit by hand.

---@class AnimationEvent
---@field FunctionName string
---@field StringParameter string
---@field Time number
AnimationEvent = {}

---@param time number
---@param functionName string
---@param stringParameter? string
---@return AnimationEvent
function AnimationEvent.New(time, functionName, stringParameter) end

---@class AnimatorExBehaviour : Behaviour
AnimatorExBehaviour = {}

---@param call fun(aniName: string, eventName: string)
function AnimatorExBehaviour:AddTriggerCall(call) end

---@return string
function AnimatorExBehaviour:GetCurrentAniName() end

---@param e AnimationEvent
function AnimatorExBehaviour:OnTriggerAnimationEvent(e) end

---@param aniName string
---@param doneCall fun()
---@return boolean
function AnimatorExBehaviour:Play(aniName, doneCall) end

---@param call fun(aniName: string, eventName: string)
function AnimatorExBehaviour:RemoveTriggerCall(call) end

---@class Application
---@field PersistentDataPath string
---@field Platform RuntimePlatform
---@field StreamingAssetsPath string
---@field TargetFrameRate integer
Application = {}

function Application.Quit() end

---@class Behaviour : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
Behaviour = {}

---@class Component : EngineObject
---@field GameObject GameObject
---@field Transform Transform
Component = {}

---@class EaseType
---@field BackIn EaseType
---@field BackInOut EaseType
---@field BackOut EaseType
---@field BounceIn EaseType
---@field BounceInOut EaseType
---@field BounceOut EaseType
---@field CircIn EaseType
---@field CircInOut EaseType
---@field CircOut EaseType
---@field CubicIn EaseType
---@field CubicInOut EaseType
---@field CubicOut EaseType
---@field Custom EaseType
---@field ElasticIn EaseType
---@field ElasticInOut EaseType
---@field ElasticOut EaseType
---@field ExpoIn EaseType
---@field ExpoInOut EaseType
---@field ExpoOut EaseType
---@field Linear EaseType
---@field QuadIn EaseType
---@field QuadInOut EaseType
---@field QuadOut EaseType
---@field QuartIn EaseType
---@field QuartInOut EaseType
---@field QuartOut EaseType
---@field QuintIn EaseType
---@field QuintInOut EaseType
---@field QuintOut EaseType
---@field SineIn EaseType
---@field SineInOut EaseType
---@field SineOut EaseType
EaseType = {}

---@param value integer
---@return EaseType
function EaseType.IntToEnum(value) end

---@return integer
function EaseType:ToInt() end

---@class EngineObject
---@field Exists boolean
---@field InstanceId integer
---@field Name string
EngineObject = {}

---@overload fun(obj: EngineObject)
---@param obj EngineObject
---@param delay number
function EngineObject.Destroy(obj, delay) end

---@param obj EngineObject
function EngineObject.DestroyImmediate(obj) end

---@param obj EngineObject
function EngineObject.DontDestroyOnLoad(obj) end

---@param obj EngineObject
---@return boolean
function EngineObject.IsAliveObject(obj) end

---@class EnvironmentCameraController : Behaviour
EnvironmentCameraController = {}

---@param r number
---@param g number
---@param b number
function EnvironmentCameraController:SetAmbientLight(r, g, b) end

---@param bVisible boolean
function EnvironmentCameraController:SetCameraVisible(bVisible) end

---@class Error
---@field Code integer
---@field Description string
---@field Domain integer
---@field NativeCode integer
Error = {}

---@return Error
function Error.New() end

---@return string
function Error:ToString() end

---@class GameObject : EngineObject
---@field ActiveInHierarchy boolean
---@field ActiveSelf boolean
---@field Layer integer
---@field Tag string
---@field Transform Transform
GameObject = {}

---@param type table
---@return Component
function GameObject:AddComponent(type) end

---@param name string
---@return GameObject
function GameObject.Find(name) end

---@param type table
---@return Component
function GameObject:GetComponent(type) end

---@overload fun(): GameObject
---@param name string
---@return GameObject
function GameObject.New(name) end

---@param value boolean
function GameObject:SetActive(value) end

---@class Input
---@field TouchCount integer
Input = {}

---@param key KeyCode
---@return boolean
function Input.GetKey(key) end

---@param key KeyCode
---@return boolean
function Input.GetKeyDown(key) end

---@param key KeyCode
---@return boolean
function Input.GetKeyUp(key) end

---@class InstanceManager
---@field Debug userdata
---@field DebugName string
---@field Game userdata
---@field GameName string
---@field Instance InstanceManager
---@field Level TarnCore.LevelManager
---@field LevelName string
---@field Loom userdata
---@field LoomName string
---@field Lua userdata
---@field LuaName string
---@field Recycle TarnCore.RecycleManager
---@field RecycleName string
---@field Runloop userdata
---@field RunloopName string
---@field Sound TarnCore.SoundManager
---@field SoundName string
---@field Url TarnCore.UrlManager
---@field UrlName string
InstanceManager = {}

---@param typeName string
---@return boolean
function InstanceManager:ContainManager(typeName) end

---@class KeyCode
---@field A KeyCode
---@field Alpha0 KeyCode
---@field Alpha1 KeyCode
---@field Alpha2 KeyCode
---@field Alpha3 KeyCode
---@field Alpha4 KeyCode
---@field Alpha5 KeyCode
---@field Alpha6 KeyCode
---@field Alpha7 KeyCode
---@field Alpha8 KeyCode
---@field Alpha9 KeyCode
---@field B KeyCode
---@field Backspace KeyCode
---@field C KeyCode
---@field D KeyCode
---@field Delete KeyCode
---@field DownArrow KeyCode
---@field E KeyCode
---@field Escape KeyCode
---@field F KeyCode
---@field F1 KeyCode
---@field F10 KeyCode
---@field F11 KeyCode
---@field F12 KeyCode
---@field F2 KeyCode
---@field F3 KeyCode
---@field F4 KeyCode
---@field F5 KeyCode
---@field F6 KeyCode
---@field F7 KeyCode
---@field F8 KeyCode
---@field F9 KeyCode
---@field G KeyCode
---@field H KeyCode
---@field I KeyCode
---@field J KeyCode
---@field K KeyCode
---@field L KeyCode
---@field LeftArrow KeyCode
---@field M KeyCode
---@field Mouse0 KeyCode
---@field Mouse1 KeyCode
---@field Mouse2 KeyCode
---@field N KeyCode
---@field None KeyCode
---@field O KeyCode
---@field P KeyCode
---@field Q KeyCode
---@field R KeyCode
---@field Return KeyCode
---@field RightArrow KeyCode
---@field S KeyCode
---@field Space KeyCode
---@field T KeyCode
---@field Tab KeyCode
---@field U KeyCode
---@field UpArrow KeyCode
---@field V KeyCode
---@field W KeyCode
---@field X KeyCode
---@field Y KeyCode
---@field Z KeyCode
KeyCode = {}

---@param value integer
---@return KeyCode
function KeyCode.IntToEnum(value) end

---@return integer
function KeyCode:ToInt() end

---@class RuntimePlatform
---@field Android RuntimePlatform
---@field IPhonePlayer RuntimePlatform
---@field LinuxPlayer RuntimePlatform
---@field OSXPlayer RuntimePlatform
---@field WindowsPlayer RuntimePlatform
RuntimePlatform = {}

---@param value integer
---@return RuntimePlatform
function RuntimePlatform.IntToEnum(value) end

---@return integer
function RuntimePlatform:ToInt() end

---@class Screen
---@field Height integer
---@field Width integer
Screen = {}

---@class TextAsset : EngineObject
---@field Text string
TextAsset = {}

---@class Time
---@field DeltaTime number
---@field FixedDeltaTime number
---@field FrameCount integer
---@field GameTime number
---@field RealTime number
---@field TimeScale number
---@field UnscaledDeltaTime number
---@field UnscaledTime number
Time = {}

---@class Transform : Component
---@field ChildCount integer
---@field EulerAngles Vector3
---@field Forward Vector3
---@field LocalEulerAngles Vector3
---@field LocalPosition Vector3
---@field LocalRotation Quaternion
---@field LocalScale Vector3
---@field LossyScale Vector3
---@field Parent Transform
---@field Position Vector3
---@field Right Vector3
---@field Root Transform
---@field Rotation Quaternion
---@field Up Vector3
Transform = {}

---@param path string
---@return Transform
function Transform:Find(path) end

---@param name string
---@return Transform
function Transform:FindInDescendants(name) end

---@param index integer
---@return Transform
function Transform:GetChild(index) end

---@return integer
function Transform:GetSiblingIndex() end

---@param world Vector3
---@return Vector3
function Transform:InverseTransformDirection(world) end

---@param world Vector3
---@return Vector3
function Transform:InverseTransformPoint(world) end

---@overload fun(self: Transform, worldTarget: Vector3)
---@overload fun(self: Transform, target: Transform)
---@param worldTarget Vector3
---@param worldUp Vector3
function Transform:LookAt(worldTarget, worldUp) end

---@param eulerDegrees Vector3
---@param worldSpace? boolean
function Transform:Rotate(eulerDegrees, worldSpace) end

function Transform:SetAsFirstSibling() end

function Transform:SetAsLastSibling() end

---@overload fun(self: Transform, parent: Transform)
---@param parent Transform
---@param worldPositionStays boolean
function Transform:SetParent(parent, worldPositionStays) end

---@param index integer
function Transform:SetSiblingIndex(index) end

---@param local_ Vector3
---@return Vector3
function Transform:TransformDirection(local_) end

---@param local_ Vector3
---@return Vector3
function Transform:TransformPoint(local_) end

---@param delta Vector3
---@param worldSpace? boolean
function Transform:Translate(delta, worldSpace) end

---@class Tween
Tween = {}

---@param delay number
---@return Tweener
function Tween.DelayedCall(delay) end

---@param target any
---@return Tweener
function Tween.GetTween(target) end

---@param target any
---@return boolean
function Tween.IsTweening(target) end

---@param target any
---@param complete? boolean
function Tween.Kill(target, complete) end

---@param start Vector3
---@param amplitude number
---@param duration number
---@return Tweener
function Tween.Shake(start, amplitude, duration) end

---@overload fun(start: number, end_: number, duration: number): Tweener
---@overload fun(start: Vector2, end_: Vector2, duration: number): Tweener
---@overload fun(start: Vector3, end_: Vector3, duration: number): Tweener
---@param start Vector4
---@param end_ Vector4
---@param duration number
---@return Tweener
function Tween.To(start, end_, duration) end

---@class Tweener
---@field Completed boolean
---@field Delay number
---@field Duration number
---@field Ease EaseType
---@field IsActive boolean
---@field NormalizedTime number
---@field Target any
Tweener = {}

---@param complete? boolean
function Tweener:Kill(complete) end

---@param callback fun(tweener: Tweener)
---@return Tweener
function Tweener:OnComplete(callback) end

---@param callback fun(tweener: Tweener)
---@return Tweener
function Tweener:OnStart(callback) end

---@param callback fun(tweener: Tweener)
---@return Tweener
function Tweener:OnUpdate(callback) end

---@param delay number
---@return Tweener
function Tweener:SetDelay(delay) end

---@param duration number
---@return Tweener
function Tweener:SetDuration(duration) end

---@overload fun(self: Tweener, ease: EaseType): Tweener
---@param ease EaseType
---@param overshootOrAmplitude number
---@param period number
---@return Tweener
function Tweener:SetEase(ease, overshootOrAmplitude, period) end

---@param value boolean
---@return Tweener
function Tweener:SetIgnoreEngineTimeScale(value) end

---@param target any
---@return Tweener
function Tweener:SetTarget(target) end

---@param timeScale number
---@return Tweener
function Tweener:SetTimeScale(timeScale) end

---@param data any
---@return Tweener
function Tweener:SetUserData(data) end

---@class UiAlign
---@field Center UiAlign
---@field Left UiAlign
---@field Right UiAlign
UiAlign = {}

---@param value integer
---@return UiAlign
function UiAlign.IntToEnum(value) end

---@return integer
function UiAlign:ToInt() end

---@class UiButton : UiComponent
---@field Icon string
---@field Mode UiButtonMode
---@field Selected boolean
---@field Title string
UiButton = {}

---@class UiButtonMode
---@field Check UiButtonMode
---@field Common UiButtonMode
UiButtonMode = {}

---@param value integer
---@return UiButtonMode
function UiButtonMode.IntToEnum(value) end

---@return integer
function UiButtonMode:ToInt() end

---@class UiComponent : UiObject
---@field NumChildren integer
---@field Opaque boolean
UiComponent = {}

---@param child UiObject
---@return UiObject
function UiComponent:AddChild(child) end

---@param child UiObject
---@param index integer
---@return UiObject
function UiComponent:AddChildAt(child, index) end

---@param name string
---@return UiObject
function UiComponent:GetChild(name) end

---@param index integer
---@return UiObject
function UiComponent:GetChildAt(index) end

---@param path string
---@return UiObject
function UiComponent:GetChildByPath(path) end

---@param child UiObject
---@return integer
function UiComponent:GetChildIndex(child) end

---@param name string
---@return UiController
function UiComponent:GetController(name) end

---@param index integer
---@return UiController
function UiComponent:GetControllerAt(index) end

---@param name string
---@return UiTransition
function UiComponent:GetTransition(name) end

---@param child UiObject
---@param dispose? boolean
---@return UiObject
function UiComponent:RemoveChild(child, dispose) end

---@param index integer
---@param dispose? boolean
---@return UiObject
function UiComponent:RemoveChildAt(index, dispose) end

---@param dispose? boolean
function UiComponent:RemoveChildren(dispose) end

---@param child UiObject
---@param index integer
function UiComponent:SetChildIndex(child, index) end

---@class UiController
---@field Name string
---@field OnChanged UiEventListener
---@field PageCount integer
---@field Parent UiComponent
---@field PreviousIndex integer
---@field SelectedIndex integer
---@field SelectedPage string
UiController = {}

---@param name string
---@return integer
function UiController:GetPageIndex(name) end

---@param index integer
---@return string
function UiController:GetPageName(index) end

---@class UiEventContext
---@field Delta Vector2
---@field Initiator UiObject
---@field Position Vector2
---@field Sender any
---@field TouchId integer
UiEventContext = {}

function UiEventContext:StopPropagation() end

---@class UiEventListener
---@field IsEmpty boolean
UiEventListener = {}

---@overload fun(self: UiEventListener, callback: fun(context: UiEventContext))
---@param callback fun()
function UiEventListener:Add(callback) end

function UiEventListener:Clear() end

---@overload fun(self: UiEventListener, callback: fun(context: UiEventContext))
---@param callback fun()
function UiEventListener:Remove(callback) end

---@overload fun(self: UiEventListener, callback: fun(context: UiEventContext))
---@param callback fun()
function UiEventListener:Set(callback) end

---@class UiFillMethod
---@field Horizontal UiFillMethod
---@field None UiFillMethod
---@field Radial180 UiFillMethod
---@field Radial360 UiFillMethod
---@field Radial90 UiFillMethod
---@field Vertical UiFillMethod
UiFillMethod = {}

---@param value integer
---@return UiFillMethod
function UiFillMethod.IntToEnum(value) end

---@return integer
function UiFillMethod:ToInt() end

---@class UiGraph : UiObject
---@field Color Vector4
---@field LineColor Vector4
---@field LineSize number
---@field Shape UiGraphShape
UiGraph = {}

---@class UiGraphShape
---@field Empty UiGraphShape
---@field Rect UiGraphShape
UiGraphShape = {}

---@param value integer
---@return UiGraphShape
function UiGraphShape.IntToEnum(value) end

---@return integer
function UiGraphShape:ToInt() end

---@class UiImage : UiObject
---@field Color Vector4
---@field FillAmount number
---@field FillClockwise boolean
---@field FillMethod UiFillMethod
---@field FillOrigin integer
UiImage = {}

---@param end_ number
---@param duration number
---@return Tweener
function UiImage:TweenFill(end_, duration) end

---@class UiLoader : UiObject
---@field Align UiAlign
---@field AutoSize boolean
---@field Color Vector4
---@field Component UiComponent
---@field Fill UiLoaderFill
---@field FillAmount number
---@field FillClockwise boolean
---@field FillMethod UiFillMethod
---@field FillOrigin integer
---@field LoadFailed boolean
---@field Url string
---@field VerticalAlign UiVerticalAlign
UiLoader = {}

---@class UiLoaderFill
---@field None UiLoaderFill
---@field Scale UiLoaderFill
---@field ScaleFree UiLoaderFill
---@field ScaleMatchHeight UiLoaderFill
---@field ScaleMatchWidth UiLoaderFill
---@field ScaleNoBorder UiLoaderFill
UiLoaderFill = {}

---@param value integer
---@return UiLoaderFill
function UiLoaderFill.IntToEnum(value) end

---@return integer
function UiLoaderFill:ToInt() end

---@class UiObject
---@field Alpha number
---@field Data any
---@field Height number
---@field IsDisposed boolean
---@field Name string
---@field OnClick UiEventListener
---@field OnTouchBegin UiEventListener
---@field OnTouchEnd UiEventListener
---@field OnTouchMove UiEventListener
---@field PackageItem UiPackageItem
---@field Parent UiComponent
---@field Pivot Vector2
---@field Position Vector2
---@field Rotation number
---@field Scale Vector2
---@field Size Vector2
---@field Touchable boolean
---@field Visible boolean
---@field Width number
---@field X number
---@field Y number
UiObject = {}

function UiObject:Center() end

function UiObject:Dispose() end

---@param point Vector2
---@return Vector2
function UiObject:GlobalToLocal(point) end

---@param point Vector2
---@return Vector2
function UiObject:LocalToGlobal(point) end

---@param x number
---@param y number
---@param asAnchor? boolean
function UiObject:SetPivot(x, y, asAnchor) end

---@param x number
---@param y number
function UiObject:SetScale(x, y) end

---@param width number
---@param height number
function UiObject:SetSize(width, height) end

---@param x number
---@param y number
function UiObject:SetXY(x, y) end

---@param end_ number
---@param duration number
---@return Tweener
function UiObject:TweenFade(end_, duration) end

---@param end_ Vector2
---@param duration number
---@return Tweener
function UiObject:TweenMove(end_, duration) end

---@param end_ number
---@param duration number
---@return Tweener
function UiObject:TweenRotate(end_, duration) end

---@param end_ Vector2
---@param duration number
---@return Tweener
function UiObject:TweenScale(end_, duration) end

---@class UiObjectFactory
UiObjectFactory = {}

---@return UiLoader
function UiObjectFactory.NewLoader() end

---@class UiPackage
---@field Id string
---@field Name string
UiPackage = {}

---@param packageName string
---@param itemName string
---@return UiObject
function UiPackage.CreateObject(packageName, itemName) end

---@param itemName string
---@return UiObject
function UiPackage:CreateObject(itemName) end

---@param url string
---@return UiObject
function UiPackage.CreateObjectFromURL(url) end

---@param id string
---@return UiPackage
function UiPackage.GetById(id) end

---@param name string
---@return UiPackage
function UiPackage.GetByName(name) end

---@param nameOrId string
---@return UiPackageItem
function UiPackage:GetItem(nameOrId) end

---@param url string
---@return UiPackageItem
function UiPackage.GetItemByURL(url) end

---@param packageName string
---@param itemName string
---@return string
function UiPackage.GetItemURL(packageName, itemName) end

---@param idOrName string
function UiPackage.RemovePackage(idOrName) end

---@class UiPackageItem
---@field Height number
---@field Id string
---@field Name string
---@field Owner UiPackage
---@field Url string
---@field Width number
UiPackageItem = {}

---@class UiProgressBar : UiComponent
---@field DisplayedValue number
---@field Max number
---@field TitleType UiProgressTitleType
---@field Value number
UiProgressBar = {}

---@param value number
---@param duration number
---@return Tweener
function UiProgressBar:TweenValue(value, duration) end

---@class UiProgressTitleType
---@field Max UiProgressTitleType
---@field Percent UiProgressTitleType
---@field Value UiProgressTitleType
---@field ValueAndMax UiProgressTitleType
UiProgressTitleType = {}

---@param value integer
---@return UiProgressTitleType
function UiProgressTitleType.IntToEnum(value) end

---@return integer
function UiProgressTitleType:ToInt() end

---@class UiRichTextField : UiTextField
UiRichTextField = {}

---@return UiRichTextField
function UiRichTextField.New() end

---@class UiRoot : UiComponent
---@field ContentScaleFactor number
---@field DesignHeight integer
---@field DesignWidth integer
---@field HasModalWindow boolean
---@field Instance UiRoot
---@field OnResize UiEventListener
---@field TouchTarget UiObject
UiRoot = {}

---@param window UiWindow
function UiRoot:HideWindow(window) end

---@param screenPosition Vector2
---@return boolean
function UiRoot:IsTouchOnUi(screenPosition) end

---@param screenPosition Vector2
---@return UiObject
function UiRoot:ObjectUnderPoint(screenPosition) end

---@param window UiWindow
function UiRoot:ShowWindow(window) end

---@class UiTextField : UiObject
---@field Align UiAlign
---@field Bold boolean
---@field Color Vector4
---@field Font string
---@field FontSize number
---@field Text string
---@field VerticalAlign UiVerticalAlign
UiTextField = {}

---@class UiTimers
UiTimers = {}

---@param interval number
---@param repeat_ integer
---@param callback fun(param: any)
---@param param? any
function UiTimers.Add(interval, repeat_, callback, param) end

---@param callback fun(param: any)
---@param param? any
function UiTimers.AddUpdate(callback, param) end

---@param delay number
---@param callback fun(param: any)
---@param param? any
function UiTimers.CallLater(delay, callback, param) end

---@param callback fun(param: any)
---@return boolean
function UiTimers.Exists(callback) end

---@param callback fun(param: any)
function UiTimers.Remove(callback) end

---@class UiTransition
---@field IgnoreEngineTimeScale boolean
---@field Name string
---@field Owner UiComponent
---@field Playing boolean
---@field TimeScale number
---@field TotalDuration number
UiTransition = {}

---@overload fun(self: UiTransition)
---@overload fun(self: UiTransition, onComplete: fun())
---@param times integer
---@param delay number
---@param onComplete fun()
function UiTransition:Play(times, delay, onComplete) end

---@overload fun(self: UiTransition)
---@param setToComplete boolean
---@param processCallback boolean
function UiTransition:Stop(setToComplete, processCallback) end

---@class UiVerticalAlign
---@field Bottom UiVerticalAlign
---@field Middle UiVerticalAlign
---@field Top UiVerticalAlign
UiVerticalAlign = {}

---@param value integer
---@return UiVerticalAlign
function UiVerticalAlign.IntToEnum(value) end

---@return integer
function UiVerticalAlign:ToInt() end

---@class UiWindow : UiComponent
---@field ContentPane UiComponent
---@field Frame UiComponent
---@field IsShowing boolean
---@field Modal boolean
UiWindow = {}

function UiWindow:BringToFront() end

function UiWindow:Hide() end

---@return UiWindow
function UiWindow.New() end

function UiWindow:Show() end
