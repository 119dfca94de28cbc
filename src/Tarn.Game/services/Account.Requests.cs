/*
 * Passes account requests straight to the native library and turns its answers into managed types:
 * int flags become bool through QelMarshal, and the sync parameters become a dictionary through
 * SDKHelper. These methods keep no state, so a getter asks the library again on each call. Login,
 * Logout and BindingAccount return nothing about their outcome, which arrives later through the
 * callbacks that Operate invokes.
 */
namespace TarnCore;

/// <summary>Account requests: synchronous forwards to the library.</summary>
public sealed partial class Account
{
    public void Prepare() => CAccountPrepare();

    public void Clean() => CAccountClean();

    public bool IsDefault() => QelMarshal.IsTrue(CAccountIsDefault());

    public bool HasUserCenter() => QelMarshal.IsTrue(CAccountHasUserCenter());

    public void GotoUserCenter() => CAccountGotoUserCenter();

    public bool HasServiceCenter() => QelMarshal.IsTrue(CAccountHasServiceCenter());

    public void GotoServiceCenter() => CAccountGotoServiceCenter();

    public string Name() => CAccountGetName();

    public string Id() => CAccountGetId();

    public string SessionId() => CAccountGetSessionId();

    public string Gender() => CAccountGetGender();

    public string Locale() => CAccountGetLocale();

    public string Email() => CAccountGetEmail();

    public string ProfileImage() => CAccountGetProfileImage();

    public string ChannelId() => CAccountGetChannelId();

    public string ChannelName() => CAccountGetChannelName();

    public string AppId() => CAccountGetAppId();

    public string AppKey() => CAccountGetAppKey();

    /// <summary>Answers through <see cref="DidLoginFinishedCallback"/> or <see cref="DidLoginCancelCallback"/>.</summary>
    public void Login() => CAccountLogin();

    /// <summary>Answers through <see cref="DidLogoutFinishedCallback"/>.</summary>
    public void Logout() => CAccountLogout();

    public void SwtichAccount() => CAccountSwtichAccount();

    public void GotoBBS() => CAccountGotoBBS();

    public void GotoEnterAPPCetner() => CAccountGotoEnterAPPCetner();

    public void ShowToolbar(bool visible) => CAccountShowToolbar(QelMarshal.FromBool(visible));

    /// <summary>
    /// Binds to a different native function from the overload without a place; the number is passed
    /// on unchanged and unchecked, and its meaning belongs to the library.
    /// </summary>
    public void ShowToolbar(bool visible, int place) => CAccountShowToolbarWithPlace(QelMarshal.FromBool(visible), place);

    public void ShowDealView() => CAccountShowDealView();

    /// <summary>Answers through <see cref="DidBindingFinishedCallback"/>.</summary>
    public void BindingAccount() => CAccountBindingAccount();

    public string GetOtherInfo(string key) => CAccountGetOtherInfo(key);

    public void SetOtherInfo(string key, string value) => CAccountSetOtherInfo(key, value);

    /// <summary>
    /// The four steps of a function call, from here to CallFunctionEnd, are separate native calls.
    /// Parameters are not collected on this side and the order is not checked, so the caller has to
    /// keep the sequence.
    /// </summary>
    public void CallFuntionBegin() => CAccountCallFuntionBegin();

    public void AddFunctionParam(string key, string value) => CAccountAddFunctionParam(key, value);

    public void CallFunction(string name) => CAccountCallFunction(name);

    public void CallFunctionEnd() => CAccountCallFunctionEnd();

    public void SetSyncParam(string key, string value) => CAccountSetSyncParam(key, value);

    public string GetSyncParam(string key) => CAccountGetSyncParam(key);

    /// <summary>
    /// Logs two warnings before asking the library, so they appear even when the native call or the
    /// parsing throws. The dictionary comes from a new library answer on each call.
    /// </summary>
    public Dictionary<string, string> GetAllSyncParam()
    {
        LogUtil.LogWarning("GetAllSyncParam 11111");
        LogUtil.LogWarning("GetAllSyncParam 2222");
        return SDKHelper.ParseDictionary(CAccountGetAllSyncParam());
    }

    public void CleanSyncParam() => CAccountCleanSyncParam();

    public bool HasExitWindow() => QelMarshal.IsTrue(CAccountHasExitWindow());

    public void UseSDKExitWindow() => CAccountUseSDKExitWindow();
}
