using System.Globalization;
using System.Numerics;
using System.Text;
using Vantrel.Engine;

namespace Vantrel;

/// <summary>A recorded run: the seed and the frame numbers on which a tap began.</summary>
public sealed class TapRecording
{
    public const string Header = "vantrel-taps 1";

    public ulong Seed { get; set; }
    public List<int> TapFrames { get; } = new();

    public string Serialize()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var f in TapFrames) sb.Append("tap ").Append(f.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads a recording; a malformed one gives a message naming the line.</summary>
    public static bool TryParse(string text, out TapRecording recording, out string error)
    {
        recording = new TapRecording();
        error = "";
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length == 0 || lines[0].Trim() != Header)
        {
            error = $"not a tap recording (the first line must be '{Header}')";
            return false;
        }
        var seedSeen = false;
        var last = 0;
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && parts[0] == "seed" &&
                ulong.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var seed) && !seedSeen)
            {
                recording.Seed = seed;
                seedSeen = true;
            }
            else if (parts.Length == 2 && parts[0] == "tap" &&
                     int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame > last)
            {
                recording.TapFrames.Add(frame);
                last = frame;
            }
            else
            {
                error = $"line {i + 1}: expected 'seed N' once, then 'tap FRAME' with growing frame numbers, not '{line}'";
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
}

/// <summary>Notes every frame on which a touch of finger 0 began (whoever made it: a person, the built-in player).</summary>
public sealed class TapRecorder
{
    private readonly Engine.Engine _engine;

    public TapRecorder(Engine.Engine engine, ulong seed)
    {
        _engine = engine;
        Recording.Seed = seed;
        engine.InputSampled += OnInput;
    }

    public TapRecording Recording { get; } = new();

    private void OnInput()
    {
        foreach (var t in _engine.Input.Touches)
        {
            if (t.FingerId == 0 && t.Phase == TouchPhase.Began)
            {
                Recording.TapFrames.Add(_engine.Time.FrameCount);
                return;
            }
        }
    }

    /// <summary>Writes the recording; a failure is reported and the game still ends normally.</summary>
    public void Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, Recording.Serialize());
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.User($"could not write the recording {path}: {e.Message}");
        }
    }
}

/// <summary>Replays recorded taps as finger-0 touches at the middle of the screen, one frame down, then up.</summary>
public sealed class TapReplayer : IInputSource
{
    private readonly List<int> _frames;
    private int _next;
    private bool _down;

    public TapReplayer(TapRecording recording) => _frames = recording.TapFrames;

    public bool Finished => _next >= _frames.Count && !_down;

    public void Feed(Engine.Engine engine, InputState input)
    {
        var centre = new Vector2(engine.Backend.ScreenWidth / 2f, engine.Backend.ScreenHeight / 2f);
        var frame = engine.Time.FrameCount;
        if (_down)
        {
            input.TouchUp(0, centre);
            _down = false;
        }
        if (_next < _frames.Count && _frames[_next] == frame)
        {
            // A release and a new press in the same frame still count as a new touch.
            input.TouchDown(0, centre);
            _down = true;
            _next++;
        }
        while (_next < _frames.Count && _frames[_next] < frame) _next++;
    }
}
