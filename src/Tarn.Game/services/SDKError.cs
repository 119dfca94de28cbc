namespace TarnCore;

/// <summary>Errors the service bridges build from a native callback's code and text.</summary>
internal static class SDKError
{
    public static Error Create(int code, int nativeCode, string description) => new()
    {
        Domain = ErrorDomain.SDK,
        Code = code,
        NativeCode = nativeCode,
        Description = description,
    };
}
