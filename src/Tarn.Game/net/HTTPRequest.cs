using System.Net;
using System.Text;
using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// One HTTP request with retries over candidate URLs. Each attempt sends on a background runner and
/// finishes on the transport's threads; a main-thread watchdog aborts an attempt whose response has
/// not begun in time, and the result is always delivered on the main thread.
/// </summary>
public sealed partial class HTTPRequest
{
    public const int ERR_EXCEPTION = -1;

    private const int ReadSize = 8192;
    private const float ProgressInterval = 0.01f;

    public enum RequestStatus
    {
        Start = 0,
        ReadWrite = 1,
        Writing = 2,
        ReadRead = 3,
        Reading = 4,
        Over = 5,
    }

    private static readonly UriCreationOptions s_asWritten = new() { DangerousDisablePathAndQueryCanonicalization = true };

    private Action<HTTPResponse> m_doneCall;
    private Action<long> m_downloadCall;
    private readonly HttpData m_httpData;
    // The transport objects of the current attempt; a superseded attempt can no longer touch this request.
    private Attempt m_attempt;
    private readonly Action<Task<HttpResponseMessage>, object> m_responseCallback;
    private readonly Action<object> m_writeCalback;
    private readonly Action<Task<int>, object> m_readCallback;
    private readonly byte[] m_byteBuffer = new byte[ReadSize];
    private readonly TimerHandler _writeTimeOut;
    private readonly TimerHandler _downloadEvent;
    private LoomManager _loom;
    private TimerService _timers;
    // When the request's overall deadline passes (Environment.TickCount64); 0 without one.
    private long _deadlineAt;

    public HTTPRequest() : this(null, null) { }

    public HTTPRequest(HttpData httpData, Action<HTTPResponse> callback)
    {
        m_httpData = httpData;
        m_doneCall = callback;
        m_responseCallback = OnResponseEvent;
        m_writeCalback = OnWriteData;
        m_readCallback = OnReadData;
        _writeTimeOut = OnWriteTimeOut;
        _downloadEvent = OnDownloadEvent;
    }

    /// <summary>Status of the current attempt (<see cref="RequestStatus.Over"/> when none runs).</summary>
    public RequestStatus m_requestStatus => Volatile.Read(ref m_attempt)?.Status ?? RequestStatus.Over;

    /// <summary>
    /// Builds a request whose completion calls <paramref name="luaFunction"/> once with the response and
    /// then releases the function (a disposable target of the delegate); the caller still calls <see cref="Start"/>.
    /// </summary>
    public static HTTPRequest CreateHttpRequest(HttpData httpData, Action<HTTPResponse> luaFunction) =>
        new(httpData, response =>
        {
            try
            {
                luaFunction(response);
            }
            finally
            {
                (luaFunction.Target as IDisposable)?.Dispose();
            }
        });

    public void SetDownloadEvent(Action<long> callback) => m_downloadCall = callback;

    /// <summary>Begins an attempt on the current URL. Main thread only: it arms main-thread timers.</summary>
    public void Start()
    {
        _loom = InstanceManager.Loom;
        _timers = EngineWorld.Current.Timers;
        if (_deadlineAt == 0 && m_httpData is { deadline: > 0 }) _deadlineAt = Environment.TickCount64 + m_httpData.deadline;
        var attempt = new Attempt();
        Interlocked.Exchange(ref m_attempt, attempt)?.Dispose();
        try
        {
            var url = m_httpData.GetCurUrl();
            if (!m_httpData.IsPost) url += m_httpData.GetSB();
            var method = m_httpData.IsPost ? HttpMethod.Post : new HttpMethod(m_httpData.method);
            // The query goes out byte for byte as encoded: every byte escaped, letters and digits included.
            attempt.m_request = new HttpRequestMessage(method, new Uri(url, s_asWritten));
            attempt.ArmTransportTimeOut(StepTimeOut());
            _loom.RunAsync(() => OnSendRequest(attempt));
            _timers.Remove(_writeTimeOut);
            _timers.Add(m_httpData.timeout / 1000, 1, _writeTimeOut);
            _timers.Remove(_downloadEvent);
            _timers.Add(ProgressInterval, 0, _downloadEvent);
        }
        catch (Exception e)
        {
            OnWebException(attempt, e);
        }
    }

    public void Retry()
    {
        Clear();
        Start();
    }

    /// <summary>Aborts the current attempt and releases its streams, buffer and transport objects.</summary>
    public void Clear() => Interlocked.Exchange(ref m_attempt, null)?.Dispose();

    private bool IsCurrent(Attempt attempt) => Volatile.Read(ref m_attempt) == attempt;

    private void OnSendRequest(Attempt attempt)
    {
        if (!IsCurrent(attempt)) return;
        attempt.Status = RequestStatus.ReadWrite;
        try
        {
            var body = m_httpData.IsPost ? m_httpData.body : "";
            if (body.Length > 0)
            {
                var content = new RequestBody(Encoding.UTF8.GetBytes(body), m_writeCalback, attempt);
                content.Headers.TryAddWithoutValidation("Content-Type", m_httpData.contentType);
                attempt.m_requestStream = content;
                attempt.m_request.Content = content;
            }
            s_transport.SendAsync(attempt.m_request, HttpCompletionOption.ResponseHeadersRead, attempt.Token)
                .ContinueWith(m_responseCallback, attempt, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            OnWebException(attempt, e);
        }
    }

    /// <summary>The body has gone out; the attempt now waits for the response.</summary>
    private void OnWriteData(object state)
    {
        var attempt = (Attempt)state;
        if (IsCurrent(attempt)) attempt.Status = RequestStatus.Writing;
    }

    private void OnResponseEvent(Task<HttpResponseMessage> result, object state)
    {
        var attempt = (Attempt)state;
        if (!IsCurrent(attempt))
        {
            if (result.IsCompletedSuccessfully) result.Result.Dispose();
            return;
        }
        attempt.Status = RequestStatus.ReadRead;
        try
        {
            var response = result.GetAwaiter().GetResult();
            attempt.m_response = response;
            if (response.StatusCode != HttpStatusCode.OK)
            {
                OnWebException(attempt, new HttpRequestException("StatusCode : " + ReasonWithoutSpaces(response), null, response.StatusCode));
                return;
            }
            if (response.Content.Headers.ContentLength > m_httpData.maxResponseBytes)
            {
                OnParseResult(attempt, TooLargeError());
                return;
            }
            attempt.m_responseStream = response.Content.ReadAsStream(attempt.Token);
            attempt.StartReceiving();
            ReadBody(attempt);
        }
        catch (Exception e)
        {
            OnWebException(attempt, e);
        }
    }

    private void OnReadData(Task<int> result, object state)
    {
        var attempt = (Attempt)state;
        if (!IsCurrent(attempt)) return;
        try
        {
            if (Received(attempt, result.GetAwaiter().GetResult())) ReadBody(attempt);
        }
        catch (Exception e)
        {
            OnWebException(attempt, e);
        }
    }

    // Reads that complete at once are handled in this loop, so a buffered body does not deepen the stack.
    private void ReadBody(Attempt attempt)
    {
        while (true)
        {
            attempt.ArmTransportTimeOut(StepTimeOut());
            var read = attempt.m_responseStream.ReadAsync(m_byteBuffer, 0, ReadSize, attempt.Token);
            if (!read.IsCompleted)
            {
                read.ContinueWith(m_readCallback, attempt, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
                return;
            }
            if (!Received(attempt, read.GetAwaiter().GetResult())) return;
        }
    }

    /// <summary>Takes one read's bytes; false at the end of the body, which finishes the attempt.</summary>
    private bool Received(Attempt attempt, int n)
    {
        attempt.Status = RequestStatus.Reading;
        if (n <= 0)
        {
            OnParseResult(attempt, null);
            return false;
        }
        if (attempt.ReceivedCount + n > m_httpData.maxResponseBytes)
        {
            OnParseResult(attempt, TooLargeError());
            return false;
        }
        attempt.Append(m_byteBuffer, n);
        return true;
    }

    private string TooLargeError() => "error: the reply is larger than " + m_httpData.maxResponseBytes + " bytes";

    /// <summary>The transport's time-out for the next step: the request's own, cut to what is left of its deadline.</summary>
    private int StepTimeOut()
    {
        if (_deadlineAt == 0) return m_httpData.timeout;
        return (int)Math.Clamp(_deadlineAt - Environment.TickCount64, 0, m_httpData.timeout);
    }

    private bool DeadlinePassed => _deadlineAt != 0 && Environment.TickCount64 >= _deadlineAt;

    public void OnWebException(Exception exception) => OnWebException(Volatile.Read(ref m_attempt), exception);

    private void OnWebException(Attempt attempt, Exception e)
    {
        var message = e is OperationCanceledException ? "time out" : TransportMessage(e);
        OnParseResult(attempt, "error: " + message);
    }

    private void OnParseResult(Attempt attempt, string errorMsg)
    {
        // Claiming the attempt first means a retry already started on the main thread is never cleared by a late finisher.
        if (attempt == null || Interlocked.CompareExchange(ref m_attempt, null, attempt) != attempt)
        {
            attempt?.Dispose();
            return;
        }
        attempt.Status = RequestStatus.Over;
        var text = errorMsg == null ? attempt.ReceivedText() : "";
        var response = new HTTPResponse { Response = text, Error = errorMsg, Url = m_httpData?.GetCurUrl() };
        OnDoneEvent(response);
        attempt.Dispose();
    }

    /// <summary>Watchdog: aborts the attempt when its response has not begun in time.</summary>
    public void OnWriteTimeOut(object param)
    {
        LogUtil.Log("time out");
        var attempt = Volatile.Read(ref m_attempt);
        if (attempt != null && attempt.Status <= RequestStatus.Writing) attempt.Abort();
    }

    /// <summary>Progress poll on the main thread: the body bytes received so far in this attempt.</summary>
    public void OnDownloadEvent(object param)
    {
        var call = m_downloadCall;
        var attempt = Volatile.Read(ref m_attempt);
        if (call == null || attempt == null) return;
        var received = attempt.ReceivedCount;
        if (received >= 0) call(received);
    }

    public void OnDoneEvent(HTTPResponse response) => _loom.QueueOnMainThread(() => Deliver(response), 0);

    private void Deliver(HTTPResponse response)
    {
        _timers.Remove(_writeTimeOut);
        _timers.Remove(_downloadEvent);
        if (!string.IsNullOrEmpty(response.Error) && m_httpData != null && !DeadlinePassed && m_httpData.CheckRetryUrl())
        {
            Clear();
            Start();
            return;
        }
        try
        {
            m_doneCall?.Invoke(response);
        }
        finally
        {
            m_doneCall = null;
            m_downloadCall = null;
        }
    }

    internal static string ReasonWithoutSpaces(HttpResponseMessage response)
    {
        var reason = response.ReasonPhrase;
        return string.IsNullOrEmpty(reason) ? ((int)response.StatusCode).ToString() : reason.Replace(" ", "");
    }

    // The transport says "see inner exception" for TLS failures; the inner message is the useful part.
    private static string TransportMessage(Exception e) =>
        e is HttpRequestException { InnerException: { } inner } ? e.Message + " " + inner.Message : e.Message;
}
