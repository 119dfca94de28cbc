using System.Text;
using System.Text.Json.Nodes;

namespace TarnCore;

/// <summary>
/// Description of one HTTP request: candidate URLs tried in order, method, query or JSON body
/// parameters, time-out and the retries allowed per URL.
/// </summary>
public sealed class HttpData
{
    /// <summary>The longest a reply body may be; the most any script or record needs, far below what hurts the machine.</summary>
    public const long DefaultMaxResponseBytes = 16L * 1024 * 1024;

    public int timeout = 5000;
    /// <summary>A reply body longer than this (by its declared length, or as it arrives) fails the attempt unread.</summary>
    public long maxResponseBytes = DefaultMaxResponseBytes;
    /// <summary>
    /// Milliseconds the whole request may take, its retries included; 0 for none. The per-step <see cref="timeout"/>
    /// starts again with every read, so a reply trickled in byte by byte is ended only by this.
    /// </summary>
    public int deadline;
    public string contentType = "application/json;charset=UTF-8";
    private int m_maxRetryCount = 2;
    private string m_method;
    private JsonObject jsonData;
    private int m_restRetryCount = 2;
    private readonly StringBuilder m_getSB = new();
    private int m_urlIndex;
    private readonly List<string> m_urlList = new();

    public HttpData(string url) => m_urlList.Add(url);

    /// <summary>Retries allowed per URL; also refills the retries left on the current one.</summary>
    public int retryCount
    {
        set
        {
            m_maxRetryCount = value;
            m_restRetryCount = value;
        }
    }

    /// <summary>Stored upper-cased.</summary>
    public string method
    {
        get => m_method;
        set => m_method = value?.ToUpperInvariant();
    }

    public bool IsPost => m_method == "POST";

    /// <summary>The compact JSON of the POST parameters, or "" when none was added.</summary>
    public string body => jsonData == null ? "" : jsonData.ToJsonString(NetJson.Compact);

    /// <summary>Sets a string member of the JSON body; a key set again keeps its first position.</summary>
    public void AddPostData(string key, string value)
    {
        jsonData ??= new JsonObject();
        jsonData[key] = value;
    }

    public void AddGetData(string key, string value)
    {
        m_getSB.Append(m_getSB.Length == 0 ? '?' : '&');
        m_getSB.Append(key).Append('=').Append(UrlEncode(value));
    }

    public void AddCandidateUrl(string url) => m_urlList.Add(url);

    /// <summary>Every UTF-8 byte as "%" and two lowercase hex digits, letters and digits included.</summary>
    public static string UrlEncode(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value ?? "");
        var sb = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes) sb.Append('%').Append(b.ToString("x2"));
        return sb.ToString();
    }

    public string GetCurUrl() => m_urlList[m_urlIndex];

    public string GetSB() => m_getSB.ToString();

    /// <summary>After a failed attempt: true to go on, on the same URL while retries are left, else on the next URL.</summary>
    public bool CheckRetryUrl()
    {
        if (--m_restRetryCount >= 0) return true;
        // The index stays on the last URL when all are spent, so a request started again still has one.
        if (m_urlIndex + 1 >= m_urlList.Count) return false;
        m_urlIndex++;
        m_restRetryCount = m_maxRetryCount;
        return true;
    }
}
