using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;

namespace TarnCore;

public partial class MinaClient
{
    private OrderedDictionary<int, object[]> m_requestCacheDic;

    /// <summary>
    /// Sends one request, <paramref name="arguments"/> being key1, value1, key2, value2, … (or null).
    /// Before the connection stands, and for events above 5 before the game is entered, the request is cached.
    /// </summary>
    public void SendClientCall(int requestEvent, object[] arguments)
    {
        if (!m_bConnecting || (requestEvent > 5 && !m_isEnterGame))
        {
            SaveRequestToCache(requestEvent, arguments);
            return;
        }
        if (arguments != null && arguments.Length % 2 != 0)
        {
            LogUtil.LogError("参数个数不正确，应为2的整数倍");
            return;
        }
        var request = new JsonObject { ["e"] = requestEvent, ["c"] = ++callID };
        if (arguments != null && arguments.Length > 0)
        {
            var parameters = BuildParameters(requestEvent, arguments);
            if (parameters == null) return;
            request["p"] = parameters;
        }
        WriteMessage(Encoding.UTF8.GetBytes(request.ToJsonString(NetJson.Compact)));
    }

    /// <summary>The parameter object, or null (logged) when an argument is not acceptable.</summary>
    private static JsonObject BuildParameters(int requestEvent, object[] arguments)
    {
        var parameters = new JsonObject();
        for (var i = 0; i < arguments.Length; i += 2)
        {
            if (arguments[i] is not string key)
            {
                LogUtil.LogError(requestEvent + " param key is not a string : " + i);
                return null;
            }
            var value = arguments[i + 1];
            if (value == null)
            {
                LogUtil.LogError(requestEvent + " param is null : " + i);
                return null;
            }
            JsonNode node;
            try
            {
                node = ScriptValueJson.Parameter(value);
            }
            catch (InvalidDataException)
            {
                LogUtil.LogError(requestEvent + " param is nested too deeply : " + i);
                return null;
            }
            if (node == null)
            {
                LogUtil.LogError("不支持的数据对象类型 " + value.GetType().Name);
                return null;
            }
            parameters[key] = node;
        }
        return parameters;
    }

    /// <summary>A script table as a JSON object: one member per pair, nested tables as objects.</summary>
    public JsonObject AnalyzeTableToJson(IScriptTable table) => ScriptValueJson.Object(table, 1);

    /// <summary>Frames the message (length, two zero bytes, body) and writes it, or logs and drops it when not connected.</summary>
    private void WriteMessage(byte[] message)
    {
        var writer = _writer;
        var connection = client;
        if (writer == null || connection == null || !connection.Connected)
        {
            LogUtil.LogError("client.connected----->>false");
            return;
        }
        var frame = new byte[HeaderLength + message.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, message.Length);
        message.CopyTo(frame, HeaderLength);
        writer.Write(frame);
    }

    /// <summary>Keeps the latest unsent request per event number; 0, 1, 15 and 9999 are never kept.</summary>
    public void SaveRequestToCache(int requestEvent, object[] arguments)
    {
        m_requestCacheDic ??= new OrderedDictionary<int, object[]>();
        if (requestEvent is 0 or 1 or 15 or 9999) return;
        m_requestCacheDic[requestEvent] = arguments;
    }

    /// <summary>Sends the cached requests in the order their numbers were first cached; any that still cannot go are cached again.</summary>
    public void SendRequestToCache()
    {
        var cached = m_requestCacheDic;
        if (cached == null) return;
        m_requestCacheDic = null;
        foreach (var (requestEvent, arguments) in cached) SendClientCall(requestEvent, arguments);
    }

    public void ClearRequestCache() => m_requestCacheDic = null;
}
