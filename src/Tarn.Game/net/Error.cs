/*
 * Carries one failure as plain mutable values: a domain, a code, the native code behind it and a
 * description, with a one-line text form for logs.
 */
using System.Globalization;

namespace TarnCore;

/// <summary>An error record filled in by the platform-service bridges; codes come from <see cref="ErrorDomain"/> and <see cref="ErrorHttpCode"/>.</summary>
public sealed class Error
{
    private int m_domain;
    private int m_code;
    private int m_nativeCode;
    private string m_description = "";

    public int Domain
    {
        get => m_domain;
        set => m_domain = value;
    }

    public int Code
    {
        get => m_code;
        set => m_code = value;
    }

    public int NativeCode
    {
        get => m_nativeCode;
        set => m_nativeCode = value;
    }

    public string Description
    {
        get => m_description;
        set => m_description = value;
    }

    /// <summary>
    /// A null description prints as empty; domain -1000 with code -1001 and nothing else set gives
    /// "[Domain: -1000 NativeCode: 0 Code: -1001 Description: ]".
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[Domain: {0} NativeCode: {1} Code: {2} Description: {3}]", m_domain, m_nativeCode, m_code, m_description ?? "");
}
