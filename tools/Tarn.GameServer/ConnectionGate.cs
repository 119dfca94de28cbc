using System.Diagnostics;
using System.Net;

namespace Tarn.GameServer;

/// <summary>
/// Counts open connections by remote address, so that one host cannot take the places of others: over the limit of its
/// address (or of the server) a connection is refused. Refusals of one address are logged at most once a second, with
/// how many were not logged since.
/// </summary>
internal sealed class ConnectionGate
{
    private readonly int _perAddress, _total;
    private readonly Dictionary<IPAddress, int> _open = new();
    private readonly Dictionary<IPAddress, (long At, int Quiet)> _refusedLog = new();
    private int _count;

    public ConnectionGate(int perAddress, int total)
    {
        _perAddress = perAddress;
        _total = total;
    }

    public int Open
    {
        get
        {
            lock (_open) return _count;
        }
    }

    /// <summary>Takes a place for the address; null when it may, else the reason it may not.</summary>
    public string TryEnter(IPAddress address)
    {
        lock (_open)
        {
            if (_count >= _total) return $"{_total} connections are open";
            var n = _open.GetValueOrDefault(address);
            if (n >= _perAddress) return $"{_perAddress} connections are open from this address";
            _open[address] = n + 1;
            _count++;
            return null;
        }
    }

    public void Leave(IPAddress address)
    {
        lock (_open)
        {
            _count--;
            if (--_open[address] == 0) _open.Remove(address);
        }
    }

    /// <summary>True when this refusal should be logged; <paramref name="quiet"/> is how many were not since the last one.</summary>
    public bool ShouldLog(IPAddress address, out int quiet)
    {
        lock (_refusedLog)
        {
            var now = Stopwatch.GetTimestamp();
            var (at, count) = _refusedLog.GetValueOrDefault(address);
            if (at != 0 && Stopwatch.GetElapsedTime(at, now) < TimeSpan.FromSeconds(1))
            {
                _refusedLog[address] = (at, count + 1);
                quiet = 0;
                return false;
            }
            // Old entries go, so a scan of many addresses does not grow the table for ever.
            if (_refusedLog.Count > 4096) _refusedLog.Clear();
            _refusedLog[address] = (now, 0);
            quiet = count;
            return true;
        }
    }
}
