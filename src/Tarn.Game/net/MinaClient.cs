using System.Net.Sockets;

namespace TarnCore;

/// <summary>
/// The persistent TCP connection to the game server: frames requests as JSON behind a 6-byte header,
/// reassembles and decompresses incoming frames, and fires every server message on the event bus as
/// "onEventBackFromServer". Requests made before the connection (or the game) is ready wait in a cache.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Closed by destroy(), the scripts' end of it, which the world calls when it is disposed.")]
public partial class MinaClient
{
    public const int MAX_READ = 1048576;

    private static readonly Func<AppSlot> s_makeSlot = static () => new AppSlot();

    // The placeholder payload of the message that reports a lost connection.
    private static readonly object s_lostPayload = new();

    // Guards the connection object and the flags as a whole when a connection is made, closed or lost.
    private readonly object _stateLock = new();

    private TcpClient client;
    private NetworkStream outStream;
    private FrameWriter _writer;
    private MemoryStream memStream;
    private BinaryReader reader;
    private readonly byte[] byteBuffer;
    private int callID;
    private volatile bool m_bPrepareConnect;
    private volatile bool m_bConnecting;
    private volatile bool m_isEnterGame;

    public MinaClient()
    {
        byteBuffer = new byte[MAX_READ];
        if (Interlocked.CompareExchange(ref GameContext.Current.Get(s_makeSlot).App, this, null) != null)
            throw new InvalidOperationException("Only one instance of MinaClient!");
        initialize();
    }

    /// <summary>The running world's single client, or null.</summary>
    public static MinaClient app => GameContext.CurrentOrNone is { } context ? Volatile.Read(ref context.Get(s_makeSlot).App) : null;

    private void initialize()
    {
        installEvents();
        initMinaClient();
    }

    public virtual void installEvents() => Event.registerOut("OnDisconnected", this, nameof(OnDisconnected));

    public virtual void initMinaClient() => OnRegister();

    private void OnRegister()
    {
        memStream = new MemoryStream();
        reader = new BinaryReader(memStream);
    }

    public virtual void destroy()
    {
        LogUtil.Log("MinaClient::destroy()");
        OnRemove();
        Event.deregisterOut(this);
        Event.deregisterIn(this);
        if (GameContext.CurrentOrNone is { } context) Interlocked.CompareExchange(ref context.Get(s_makeSlot).App, null, this);
    }

    private void OnRemove()
    {
        Close();
        lock (_receiveLock)
        {
            reader.Dispose();
            memStream.Dispose();
        }
    }

    /// <summary>Empties the bus's pending events, then closes the connection.</summary>
    public virtual void reset()
    {
        Event.clearFiredEvents();
        Close();
    }

    public bool IsConnecting() => m_bConnecting;

    public void OnEnterGameStatus(bool isEnter) => m_isEnterGame = isEnter;

    public void ConnectServer(string host, int port)
    {
        if (m_bPrepareConnect) return;
        m_bPrepareConnect = true;
        reset();
        lock (_receiveLock) memStream.SetLength(0);
        try
        {
            var connection = new TcpClient { SendTimeout = 1000, ReceiveTimeout = 1000, NoDelay = true };
            lock (_stateLock) client = connection;
            connection.ConnectAsync(host, port)
                .ContinueWith(OnConnect, connection, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Close();
            OnConnectStatus(false);
            LogUtil.LogError(e.Message);
        }
    }

    private void OnConnect(Task connect, object state)
    {
        var connection = (TcpClient)state;
        NetworkStream stream = null;
        try
        {
            connect.GetAwaiter().GetResult();
            lock (_stateLock)
            {
                // A connection dropped by Close or reset while it was being made stays dropped.
                if (client == connection && connection.Connected)
                {
                    stream = connection.GetStream();
                    outStream = stream;
                    _writer = new FrameWriter(stream);
                    m_bConnecting = true;
                }
            }
        }
        catch (Exception e)
        {
            LogUtil.LogError(string.Format("连接服务器失败! err: {0}", e));
        }
        if (stream != null)
        {
            _ = OnRead(connection, stream);
        }
        else
        {
            lock (_stateLock)
            {
                if (client == connection) client = null;
            }
            connection.Dispose();
        }
        OnConnectStatus(stream != null);
    }

    private void OnConnectStatus(bool bStatus)
    {
        m_bPrepareConnect = false;
        Event.fireOut("onConnectStatus", bStatus);
    }

    public void Close()
    {
        lock (_stateLock)
        {
            m_bConnecting = false;
            m_isEnterGame = false;
            var connection = client;
            client = null;
            outStream = null;
            _writer = null;
            connection?.Dispose();
        }
    }

    /// <summary>Handles the loss of the current connection (also the bus event "OnDisconnected").</summary>
    public void OnDisconnected(string msg) => LoseConnection(client, msg);

    private void LoseConnection(TcpClient connection, string msg)
    {
        lock (_stateLock)
        {
            // Only the connection that is up can be lost; a late failure of an old one changes nothing.
            if (connection == null || client != connection || !m_bConnecting) return;
            Close();
        }
        LogUtil.Log("Connection was closed by the server:>" + msg);
        Event.fireOut("onEventBackFromServer", -1, 1, s_lostPayload);
    }

    private bool IsCurrent(TcpClient connection) => m_bConnecting && client == connection;

    /// <summary>The world's place for its one client; a client still there when the world ends is destroyed with it.</summary>
    private sealed class AppSlot : IDisposable
    {
        public MinaClient App;

        public void Dispose() => Volatile.Read(ref App)?.destroy();
    }

    /// <summary>Logs the whole read buffer as hexadecimal, for debugging the wire.</summary>
    public void PrintBytes() => LogUtil.LogError(Convert.ToHexString(byteBuffer));
}
