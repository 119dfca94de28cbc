using System.Net;
using System.Text;

namespace TarnCore;

public sealed partial class HTTPRequest
{
    // One transport for the process: connections are pooled across requests and retries. Server
    // certificates are checked against the system trust store and host name; there is no switch to skip that.
    private static readonly HttpClient s_transport = new(new RedirectHandler(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
    }))
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>The transport objects and progress of one attempt.</summary>
    private sealed class Attempt : IDisposable
    {
        private readonly CancellationTokenSource _abort = new();
        private int _status;
        private long _received = -1;
        private int _disposed;

        public HttpRequestMessage m_request;
        public HttpContent m_requestStream;
        public HttpResponseMessage m_response;
        public Stream m_responseStream;
        public MemoryStream m_recvMS;

        public RequestStatus Status
        {
            get => (RequestStatus)Volatile.Read(ref _status);
            set => Volatile.Write(ref _status, (int)value);
        }

        public CancellationToken Token => _abort.Token;

        /// <summary>Body bytes received so far, or -1 before the body began.</summary>
        public long ReceivedCount => Interlocked.Read(ref _received);

        /// <summary>The transport's own time-out: until the response begins, then for each body read.</summary>
        public void ArmTransportTimeOut(int milliseconds) => _abort.CancelAfter(Math.Max(milliseconds, 0));

        public void StartReceiving()
        {
            m_recvMS = new MemoryStream();
            Interlocked.Exchange(ref _received, 0);
        }

        public void Append(byte[] buffer, int count)
        {
            m_recvMS.Write(buffer, 0, count);
            Interlocked.Add(ref _received, count);
        }

        public string ReceivedText() =>
            m_recvMS == null ? "" : Encoding.UTF8.GetString(m_recvMS.GetBuffer(), 0, (int)m_recvMS.Length);

        /// <summary>Cancels the attempt; the watchdog may race the attempt's own finish, so a finished attempt is left alone.</summary>
        public void Abort()
        {
            if (Volatile.Read(ref _disposed) != 0) return;
            try
            {
                _abort.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
        }

        public void Dispose()
        {
            Abort();
            if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
            m_requestStream?.Dispose();
            m_responseStream?.Dispose();
            m_recvMS?.Dispose();
            m_response?.Dispose();
            m_request?.Dispose();
            m_requestStream = null;
            m_responseStream = null;
            m_response = null;
            m_request = null;
            _abort.Dispose();
        }
    }

    /// <summary>A POST body that reports when it has been written, which moves the attempt to <see cref="RequestStatus.Writing"/>.</summary>
    private sealed class RequestBody : HttpContent
    {
        private readonly byte[] _bytes;
        private readonly Action<object> _written;
        private readonly object _attempt;

        public RequestBody(byte[] bytes, Action<object> written, object attempt)
        {
            _bytes = bytes;
            _written = written;
            _attempt = attempt;
        }

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext context, CancellationToken cancellationToken)
        {
            await stream.WriteAsync(_bytes, cancellationToken).ConfigureAwait(false);
            _written(_attempt);
        }

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext context) =>
            SerializeToStreamAsync(stream, context, CancellationToken.None);

        protected override bool TryComputeLength(out long length)
        {
            length = _bytes.Length;
            return true;
        }
    }
}
