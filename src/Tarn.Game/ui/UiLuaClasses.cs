/*
 * Builds the table that describes the UI and tweening types meant for Lua scripts, one LuaClass
 * entry per type, usually with the member names listed for it. The code has no logic beyond that
 * table: it only constructs the descriptions, and whoever enumerates All has to act on them. Two
 * factory forms decide where a type is placed: InModule puts ExUIPackage and Ex3DHolder under
 * CoreLuaClasses.Module, while Global is used for the toolkit types. A change to a toolkit type's
 * public surface therefore has to be matched here by hand, because the lists do not follow the
 * types by themselves.
 */
using Tarn.Scripting;
using Tarn.UI;

namespace TarnCore;

/// <summary>The UI extensions in the framework module, and the toolkit classes scripts build views with, as globals under their own names.</summary>
public static class UiLuaClasses
{
    /// <summary>
    /// The initializer runs once, no later than the first read of All, and each read returns that
    /// same array; an exception from any entry would surface as a TypeInitializationException and
    /// leave the whole class unusable. The typeof form is there because C# forbids a static class
    /// as a type argument. Ex3DHolder's names use nameof, so renaming SetZ without updating this
    /// list stops the build. The toolkit names are plain strings: renaming UiWindow's ContentPane
    /// would still compile and leave a stale name here. Names are given per entry, so Kill appears
    /// under both Tween and Tweener. Entries such as UiRichTextField and EaseType pass the type
    /// alone.
    /// </summary>
    public static IEnumerable<LuaClass> All { get; } = new[]
    {
        LuaClass.InModule(typeof(ExUIPackage), CoreLuaClasses.Module),
        LuaClass.InModule<Ex3DHolder>(CoreLuaClasses.Module,
            nameof(Ex3DHolder.SetModel), nameof(Ex3DHolder.SetModel_Perfabs), nameof(Ex3DHolder.SetParticle),
            nameof(Ex3DHolder.SetAutoRotation), nameof(Ex3DHolder.SetXYZ), nameof(Ex3DHolder.SetZ),
            nameof(Ex3DHolder.Model), nameof(Ex3DHolder.CanRotation), nameof(Ex3DHolder.ModelPosition),
            nameof(Ex3DHolder.ModelScale), nameof(Ex3DHolder.ModelEulerAngles), nameof(Ex3DHolder.ParticleScale),
            nameof(Ex3DHolder.ConstructFromXML), nameof(Ex3DHolder.Dispose), nameof(Ex3DHolder.OnUpdateAutoRotation)),

        LuaClass.Global<UiPackage>("Id", "Name", "GetById", "GetByName", "GetItem", "GetItemURL", "GetItemByURL", "CreateObject",
            "CreateObjectFromURL", "RemovePackage"),
        LuaClass.Global(typeof(UiObjectFactory), "NewLoader"),
        LuaClass.Global<UiPackageItem>("Id", "Name", "Url", "Owner", "Width", "Height"),
        LuaClass.Global<UiObject>("Name", "X", "Y", "Position", "SetXY", "Width", "Height", "Size", "SetSize", "Pivot", "SetPivot",
            "Scale", "SetScale", "Rotation", "Alpha", "Visible", "Touchable", "Parent", "PackageItem", "Data", "IsDisposed",
            "LocalToGlobal", "GlobalToLocal", "Center", "Dispose", "OnClick", "OnTouchBegin", "OnTouchMove", "OnTouchEnd",
            "TweenMove", "TweenScale", "TweenFade", "TweenRotate"),
        LuaClass.Global<UiComponent>("Opaque", "NumChildren", "AddChild", "AddChildAt", "RemoveChild", "RemoveChildAt", "RemoveChildren",
            "GetChild", "GetChildByPath", "GetChildAt", "GetChildIndex", "SetChildIndex", "GetController", "GetControllerAt", "GetTransition"),
        LuaClass.Global<UiImage>("Color", "FillMethod", "FillOrigin", "FillClockwise", "FillAmount", "TweenFill"),
        LuaClass.Global<UiGraph>("Shape", "Color", "LineSize", "LineColor"),
        LuaClass.Global<UiTextField>("Text", "Font", "FontSize", "Color", "Bold", "Align", "VerticalAlign"),
        LuaClass.Global<UiRichTextField>(),
        LuaClass.Global<UiButton>("Mode", "Title", "Icon", "Selected"),
        LuaClass.Global<UiProgressBar>("Max", "Value", "TitleType", "DisplayedValue", "TweenValue"),
        LuaClass.Global<UiLoader>("Url", "Fill", "Align", "VerticalAlign", "AutoSize", "Color", "FillMethod", "FillOrigin",
            "FillClockwise", "FillAmount", "Component", "LoadFailed"),
        LuaClass.Global<UiWindow>("New", "ContentPane", "Frame", "Modal", "IsShowing", "Show", "Hide", "BringToFront"),
        LuaClass.Global<UiRoot>("Instance", "ContentScaleFactor", "DesignWidth", "DesignHeight", "ShowWindow", "HideWindow",
            "HasModalWindow", "TouchTarget", "ObjectUnderPoint", "IsTouchOnUi", "OnResize"),
        LuaClass.Global<UiController>("Name", "Parent", "PageCount", "SelectedIndex", "SelectedPage", "PreviousIndex", "OnChanged",
            "GetPageName", "GetPageIndex"),
        LuaClass.Global<UiTransition>("Name", "Owner", "Playing", "TimeScale", "IgnoreEngineTimeScale", "TotalDuration", "Play", "Stop"),
        LuaClass.Global<UiEventListener>("IsEmpty", "Add", "Remove", "Set", "Clear"),
        LuaClass.Global<UiEventContext>("Sender", "Initiator", "TouchId", "Position", "Delta", "StopPropagation"),
        LuaClass.Global(typeof(Tween), "To", "Shake", "DelayedCall", "IsTweening", "GetTween", "Kill"),
        LuaClass.Global<Tweener>("Delay", "Duration", "Ease", "NormalizedTime", "Completed", "IsActive", "Target", "SetDelay",
            "SetDuration", "SetEase", "SetTimeScale", "SetIgnoreEngineTimeScale", "SetTarget", "SetUserData", "OnStart", "OnUpdate",
            "OnComplete", "Kill"),
        LuaClass.Global(typeof(UiTimers), "Add", "CallLater", "AddUpdate", "Exists", "Remove"),
        LuaClass.Global<EaseType>(),
        LuaClass.Global<UiFillMethod>(),
        LuaClass.Global<UiAlign>(),
        LuaClass.Global<UiVerticalAlign>(),
        LuaClass.Global<UiLoaderFill>(),
        LuaClass.Global<UiButtonMode>(),
        LuaClass.Global<UiProgressTitleType>(),
        LuaClass.Global<UiGraphShape>(),
    };
}
