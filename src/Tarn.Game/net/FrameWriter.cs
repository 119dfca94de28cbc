namespace TarnCore;

/// <summary>
/// Writes whole frames to one connection's stream asynchronously, one at a time and in the order given,
/// so frames from the main thread never interleave. A failed write is logged; the read side notices a dead connection.
/// </summary>
internal sealed class FrameWriter
{
    private readonly Stream _stream;
    private readonly Queue<byte[]> _pending = new();
    private bool _writing;

    public FrameWriter(Stream stream) => _stream = stream;

    public void Write(byte[] frame)
    {
        lock (_pending)
        {
            if (_writing)
            {
                _pending.Enqueue(frame);
                return;
            }
            _writing = true;
        }
        _ = WriteInOrder(frame);
    }

    private async Task WriteInOrder(byte[] frame)
    {
        while (frame != null)
        {
            try
            {
                await _stream.WriteAsync(frame).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                OnWrite(e);
            }
            lock (_pending)
            {
                if (!_pending.TryDequeue(out frame)) _writing = false;
            }
        }
    }

    private static void OnWrite(Exception failure) => LogUtil.LogError("OnWrite--->>>" + failure.Message);
}
