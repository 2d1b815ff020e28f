using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace Vantrel.Bench;

/// <summary>The runtime's own account of each collection in this process (its GC events): generation, reason,
/// the time to stop the threads, the marking from each kind of root (stacks, handles, the older generations'
/// references to younger objects, ...) with the bytes each marked, and the whole pause. The events come on the
/// runtime's event thread a little after the collection; <see cref="Drain"/> hands over those seen so far.</summary>
internal sealed class GcPhases : EventListener
{
    private static readonly string[] RootNames = ["stacks", "finaliser queue", "handles", "older generations", "sized refs", "overflow", "dependent handles", "new finalisable", "stolen"];
    private readonly List<string> _done = new();
    private readonly StringBuilder _current = new();
    private DateTime _suspend, _start, _last;
    private int _gen = -1;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        var name = e.EventName ?? "";
        var t = e.TimeStamp;
        lock (_done)
        {
            if (name.StartsWith("GCSuspendEEBegin", StringComparison.Ordinal)) _suspend = t;
            else if (name.StartsWith("GCStart", StringComparison.Ordinal))
            {
                _start = _last = t;
                _gen = Convert.ToInt32(Payload(e, "Depth") ?? -1, CultureInfo.InvariantCulture);
                _current.Clear();
                _current.Append(CultureInfo.InvariantCulture, $"gen-{_gen} ({Payload(e, "Reason")}): stop {(t - _suspend).TotalMilliseconds:0.000} ms");
            }
            else if (name.StartsWith("GCMarkWithType", StringComparison.Ordinal) && _gen >= 0)
            {
                var type = Convert.ToInt32(Payload(e, "Type") ?? -1, CultureInfo.InvariantCulture);
                var bytes = Convert.ToInt64(Payload(e, "Bytes") ?? 0L, CultureInfo.InvariantCulture);
                var root = type >= 0 && type < RootNames.Length ? RootNames[type] : type.ToString(CultureInfo.InvariantCulture);
                _current.Append(CultureInfo.InvariantCulture, $", {root} {(t - _last).TotalMilliseconds:0.000} ms {bytes / 1024} KB");
                _last = t;
            }
            else if (name.StartsWith("GCEnd", StringComparison.Ordinal) && _gen >= 0)
            {
                _current.Append(CultureInfo.InvariantCulture, $", rest {(t - _last).TotalMilliseconds:0.000} ms; in all {(t - _start).TotalMilliseconds:0.000} ms");
                _done.Add(_current.ToString());
                _gen = -1;
            }
        }
    }

    private static object? Payload(EventWrittenEventArgs e, string name)
    {
        var i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i >= 0 ? e.Payload![i] : null;
    }

    /// <summary>The collections described since the last call.</summary>
    public List<string> Drain()
    {
        lock (_done)
        {
            var list = new List<string>(_done);
            _done.Clear();
            return list;
        }
    }
}
