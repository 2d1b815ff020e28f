using System.Globalization;
using System.Numerics;
using System.Text;
using Vantrel.Engine.Core;

namespace Vantrel;

/// <summary>A recorded run: the seed and the frame numbers on which a tap began.</summary>
public sealed class TapRecording
{
    public const string Header = "vantrel-taps 1";

    public ulong Seed { get; set; }
    public List<int> TapFrames { get; } = new();

    /// <summary>Where each tap was, in window pixels with y up (a recording without positions taps the middle).</summary>
    public List<Vector2?> TapPoints { get; } = new();

    /// <summary>Text typed and keys pressed (Enter, Escape, Backspace), by frame: what a name entry needs.</summary>
    public List<(int frame, string? text, Key key)> Typing { get; } = new();

    public static readonly Key[] RecordedKeys =
    {
        Key.Enter, Key.Escape, Key.Backspace, Key.Space, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.P,
        Key.GamepadSouth, Key.GamepadEast, Key.GamepadStart, Key.GamepadUp, Key.GamepadDown, Key.GamepadLeft, Key.GamepadRight,
    };

    /// <summary>Keys that also tap with finger 0 (the window does the same): their taps are recorded as the key.</summary>
    public static bool TapsWithKey(Key k) => k is Key.Space or Key.GamepadSouth;

    public void Add(int frame, Vector2? at)
    {
        TapFrames.Add(frame);
        TapPoints.Add(at);
    }

    public string Serialize()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (frame, text, key) in Typing)
        {
            var f = frame.ToString(CultureInfo.InvariantCulture);
            if (text is not null) sb.Append("text ").Append(f).Append(' ').Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(text))).Append('\n');
            else sb.Append("key ").Append(f).Append(' ').Append(key).Append('\n');
        }
        for (var i = 0; i < TapFrames.Count; i++)
        {
            sb.Append("tap ").Append(TapFrames[i].ToString(CultureInfo.InvariantCulture));
            if (i < TapPoints.Count && TapPoints[i] is { } p)
                sb.Append(' ').Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(p.Y.ToString("R", CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Reads a recording; a malformed one gives a message naming the line.</summary>
    private static bool TryCoord(string s, out float v)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && v is >= -100000 and <= 100000;

    /// <summary>A recording larger than this is not read (hours of taps take a few megabytes).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The longest line a recording may have (typed text is short).</summary>
    public const int MaxLineChars = 64 * 1024;

    public static bool TryParse(string text, out TapRecording recording, out string error)
        => TryParse(new StringReader(text), out recording, out error);

    /// <summary>Reads a recording line by line (the whole text is never held at once); a malformed one gives a
    /// message naming the line.</summary>
    public static bool TryParse(TextReader reader, out TapRecording recording, out string error)
    {
        recording = new TapRecording();
        error = "";
        var buffer = new StringBuilder();
        var first = ReadLine(reader, buffer, out var tooLong);
        if (first is null || tooLong || first.Trim() != Header)
        {
            error = $"not a tap recording (the first line must be '{Header}')";
            return false;
        }
        var seedSeen = false;
        var last = 0;
        for (var i = 1; ; i++)
        {
            var raw = ReadLine(reader, buffer, out tooLong);
            if (raw is null) break;
            if (tooLong)
            {
                error = $"line {i + 1}: longer than {MaxLineChars} characters";
                return false;
            }
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && parts[0] == "seed" &&
                ulong.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var seed) && !seedSeen)
            {
                recording.Seed = seed;
                seedSeen = true;
            }
            else if (parts.Length is 2 or 4 && parts[0] == "tap" &&
                     int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame > last &&
                     (parts.Length == 2 || (TryCoord(parts[2], out _) && TryCoord(parts[3], out _))))
            {
                Vector2? at = null;
                if (parts.Length == 4 && TryCoord(parts[2], out var x) && TryCoord(parts[3], out var y)) at = new Vector2(x, y);
                recording.Add(frame, at);
                last = frame;
            }
            else if (parts.Length == 3 && parts[0] is "text" or "key" &&
                     int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var tf))
            {
                if (parts[0] == "key")
                {
                    if (!Enum.TryParse<Key>(parts[2], out var k) || Array.IndexOf(RecordedKeys, k) < 0)
                    {
                        error = $"line {i + 1}: unknown key '{parts[2]}'";
                        return false;
                    }
                    recording.Typing.Add((tf, null, k));
                }
                else
                {
                    try { recording.Typing.Add((tf, Encoding.UTF8.GetString(Convert.FromBase64String(parts[2])), Key.None)); }
                    catch (FormatException)
                    {
                        error = $"line {i + 1}: the typed text is not base64";
                        return false;
                    }
                }
            }
            else
            {
                error = $"line {i + 1}: expected 'seed N' once, then 'tap FRAME [X Y]' with growing frame numbers, not '{line}'";
                return false;
            }
        }
        if (!seedSeen)
        {
            error = "the recording has no 'seed N' line";
            return false;
        }
        return true;
    }

    /// <summary>One line without its end, or null at the end of the text; a line longer than
    /// <see cref="MaxLineChars"/> is read to its end but not kept.</summary>
    private static string? ReadLine(TextReader reader, StringBuilder buffer, out bool tooLong)
    {
        buffer.Clear();
        tooLong = false;
        var any = false;
        int c;
        while ((c = reader.Read()) >= 0)
        {
            any = true;
            if (c == '\n') break;
            if (buffer.Length < MaxLineChars) buffer.Append((char)c);
            else tooLong = true;
        }
        if (!any) return null;
        if (buffer.Length > 0 && buffer[^1] == '\r') buffer.Length--;
        return buffer.ToString();
    }
}

/// <summary>Notes every frame on which a touch of finger 0 began (whoever made it: a person, the built-in player).</summary>
public sealed class TapRecorder
{
    private readonly GameEngine _engine;

    public TapRecorder(GameEngine engine, ulong seed)
    {
        _engine = engine;
        Recording.Seed = seed;
        engine.InputSampled += OnInput;
    }

    public TapRecording Recording { get; } = new();

    private void OnInput()
    {
        var frame = _engine.Time.FrameCount;
        var typed = _engine.Input.InputString;
        if (typed.Length > 0) Recording.Typing.Add((frame, typed, Key.None));
        foreach (var k in TapRecording.RecordedKeys)
            if (_engine.Input.GetKeyDown(k)) Recording.Typing.Add((frame, null, k));
        foreach (var t in _engine.Input.Touches)
        {
            // A key's tap is replayed from its key line.
            if (t.FingerId == 0 && t.Phase == TouchPhase.Began && !t.FromKey)
            {
                Recording.Add(_engine.Time.FrameCount, t.Position);
                return;
            }
        }
    }

    /// <summary>Writes the recording atomically, never through a link (<see cref="SafeFile.WriteAtomic"/>); a
    /// failure is reported and false returned.</summary>
    public bool Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            SafeFile.WriteAtomic(path, Encoding.UTF8.GetBytes(Recording.Serialize()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.User($"could not write the recording {path}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Replays recorded taps as finger-0 touches at the middle of the screen, one frame down, then up.</summary>
public sealed class TapReplayer : IInputSource
{
    private readonly List<int> _frames;
    private readonly List<Vector2?> _points;
    private int _next;
    private bool _down;
    private Vector2 _at;

    private readonly List<(int frame, string? text, Key key)> _typing;
    private int _nextTyping;
    private bool _keyTap;

    public TapReplayer(TapRecording recording)
    {
        _frames = recording.TapFrames;
        _points = recording.TapPoints;
        _typing = recording.Typing;
    }

    public bool Finished => _next >= _frames.Count && !_down;

    public void Feed(GameEngine engine, InputState input)
    {
        var centre = new Vector2(engine.Backend.ScreenWidth / 2f, engine.Backend.ScreenHeight / 2f);
        var frame = engine.Time.FrameCount;
        while (_nextTyping < _typing.Count && _typing[_nextTyping].frame <= frame)
        {
            var (f, text, key) = _typing[_nextTyping++];
            if (f != frame) continue;
            if (text is not null) input.Type(text);
            else
            {
                input.TapKey(key);
                if (TapRecording.TapsWithKey(key)) _keyTap = true;
            }
        }
        if (_down)
        {
            input.TouchUp(0, _at);
            _down = false;
        }
        if (_keyTap)
        {
            // As the window does: the key taps with finger 0 in the middle, down on this frame and up on the next.
            _keyTap = false;
            _at = centre;
            input.TouchDown(0, _at, fromKey: true);
            _down = true;
        }
        if (_next < _frames.Count && _frames[_next] == frame)
        {
            // A release and a new press in the same frame still count as a new touch.
            _at = _next < _points.Count && _points[_next] is { } p ? p : centre;
            input.TouchDown(0, _at);
            _down = true;
            _next++;
        }
        while (_next < _frames.Count && _frames[_next] < frame) _next++;
    }
}
