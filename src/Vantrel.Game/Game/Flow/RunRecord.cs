using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Flow;

/// <summary>One run as it was played, from the load of the main-game scene to the run's end: the random state the
/// scene started from, the saved progress it started with, every frame's time and input, and the climber's pose on
/// every frame of the run. Playing the frames back through the real loop shows the same run; the poses check that
/// it really is the same, and show the run as a ghost.</summary>
public sealed class RunRecord
{
    public const string Header = "vantrel-run 1";

    /// <summary>Longest record kept: 30 minutes at 60 frames a second (longer runs are not recorded).</summary>
    public const int MaxFrames = 60 * 60 * 30;

    /// <summary>Largest record file read.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>One frame's input, as the game read it.</summary>
    public sealed class FrameInput
    {
        public int Frame;
        public readonly List<Touch> Touches = new();
        public readonly List<(Key key, bool held, bool down, bool up)> Keys = new();
        public string Text = "";
        /// <summary>The window had lost the focus, or was minimised, on this frame.</summary>
        public bool Unfocused;
        public bool Minimized;
    }

    /// <summary>The climber's body on one frame of the run: run time, world position and rotation, the motion
    /// playing and how far into it.</summary>
    public readonly record struct Pose(float T, Vector3 Position, Quaternion Rotation, string State, float Nt);

    public string Build { get; set; } = CurrentBuild;
    public bool Daily { get; set; }
    public string Date { get; set; } = "";
    public ulong RngState { get; set; }

    /// <summary>The scene opened with the title shown.</summary>
    public bool Title { get; set; }

    /// <summary>The saved progress the scene started with (the preference store's JSON).</summary>
    public string PrefsJson { get; set; } = "";

    /// <summary>The course as built when the scene opened: part templates and the random state after them.</summary>
    public string Course { get; set; } = "";

    /// <summary>Frame (counted from the scene's load, the first frame after it is 1) on which the run started; 0
    /// when it started while the scene was built.</summary>
    public int StartFrame { get; set; } = -1;

    /// <summary>Frame on which the run ended; -1 while it goes on.</summary>
    public int EndFrame { get; set; } = -1;
    public float Height { get; set; }
    public string Cause { get; set; } = "";
    public int Coins { get; set; }

    /// <summary>Frame times: frame i lasted FrameTimes[i - 1].</summary>
    public ChunkedList<float> FrameTimes { get; } = new();

    /// <summary>The frames that had any input, in frame order.</summary>
    public List<FrameInput> Inputs { get; } = new();

    /// <summary>The first frame with a pose (the frame after the run started, or the first frame).</summary>
    public int PoseStart { get; set; }
    public ChunkedList<Pose> Poses { get; } = new();

    public int FrameCount => FrameTimes.Count;
    public bool Ended => EndFrame > 0;

    /// <summary>The pose of frame <paramref name="frame"/>, if the record has one.</summary>
    public bool TryGetPose(int frame, out Pose pose)
    {
        var i = frame - PoseStart;
        if (i >= 0 && i < Poses.Count)
        {
            pose = Poses[i];
            return true;
        }
        pose = default;
        return false;
    }

    /// <summary>The pose shown at run time <paramref name="t"/>: the last one recorded at or before it.</summary>
    public int PoseIndexAt(float t, int hint)
    {
        var i = Math.Clamp(hint, 0, Math.Max(0, Poses.Count - 1));
        if (Poses.Count == 0 || Poses[0].T > t) return -1;
        while (i > 0 && Poses[i].T > t) i--;
        while (i + 1 < Poses.Count && Poses[i + 1].T <= t) i++;
        return i;
    }

    private static string? s_build;

    /// <summary>Names this build: the game's version and a digest of its code and content assemblies, so that a
    /// record made by other code is known as such.</summary>
    public static string CurrentBuild => s_build ??= MakeBuild();

    private static string MakeBuild()
    {
        var game = typeof(RunRecord).Assembly;
        var version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? game.GetName().Version?.ToString() ?? "0";
        var plus = version.IndexOf('+');
        if (plus >= 0) version = version[..plus];
        var ids = new List<string>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Asking a resource assembly of a language for its name fails where only the invariant culture exists
            // (a native build carries such assemblies inside): those are none of ours.
            string n;
            try { n = a.GetName().Name ?? ""; }
            catch (CultureNotFoundException) { continue; }
            if (n is "Vantrel.Engine" or "Vantrel.Game" or "Vantrel.Content") ids.Add(n + ":" + ModuleId(a));
        }
        ids.Sort(StringComparer.Ordinal);
        var digest = BitConverter.GetBytes(StableHash.Of(Encoding.UTF8.GetBytes(string.Join(";", ids))));
        return "vantrel-" + version + "-" + Convert.ToHexString(digest, 0, 6).ToLowerInvariant();
    }

    /// <summary>The build of an assembly's code; in a native build, which keeps no module ids, the program file.</summary>
    private static string ModuleId(Assembly a)
    {
        try
        {
            return a.ManifestModule.ModuleVersionId.ToString("N");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            var path = Environment.ProcessPath ?? "";
            var info = new FileInfo(path);
            return info.Exists ? $"{info.Length}:{info.LastWriteTimeUtc.Ticks}" : "native";
        }
    }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static string F(float v) => v.ToString("R", Inv);

    public string Serialize()
    {
        var sb = new StringBuilder(64 + FrameTimes.Count * 4 + Poses.Count * 96);
        sb.Append(Header).Append('\n');
        sb.Append("build ").Append(Build).Append('\n');
        sb.Append("kind ").Append(Daily ? "daily " + Date : "normal").Append('\n');
        sb.Append("rng ").Append(RngState.ToString(Inv)).Append('\n');
        sb.Append("title ").Append(Title ? 1 : 0).Append('\n');
        sb.Append("prefs ").Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(PrefsJson))).Append('\n');
        sb.Append("course ").Append(Course).Append('\n');
        sb.Append("start ").Append(StartFrame.ToString(Inv)).Append('\n');
        sb.Append("end ").Append(EndFrame.ToString(Inv)).Append(' ').Append(F(Height)).Append(' ')
          .Append(Cause.Length == 0 ? "-" : Cause).Append(' ').Append(Coins.ToString(Inv)).Append('\n');
        // Frame times, run-length coded (a fixed-step run is one line).
        for (var i = 0; i < FrameTimes.Count;)
        {
            var v = FrameTimes[i];
            var n = 1;
            while (i + n < FrameTimes.Count && FrameTimes[i + n].Equals(v)) n++;
            sb.Append("dt ").Append(F(v)).Append(' ').Append(n.ToString(Inv)).Append('\n');
            i += n;
        }
        foreach (var fi in Inputs)
        {
            sb.Append("in ").Append(fi.Frame.ToString(Inv));
            foreach (var t in fi.Touches)
                sb.Append(" t:").Append(t.FingerId.ToString(Inv)).Append(':').Append(((int)t.Phase).ToString(Inv)).Append(':')
                  .Append(F(t.Position.X)).Append(':').Append(F(t.Position.Y)).Append(':')
                  .Append(F(t.DeltaPosition.X)).Append(':').Append(F(t.DeltaPosition.Y)).Append(t.FromKey ? ":k" : "");
            foreach (var (key, held, down, up) in fi.Keys)
                sb.Append(" k:").Append(key.ToString()).Append(':').Append((held ? 1 : 0) | (down ? 2 : 0) | (up ? 4 : 0));
            if (fi.Unfocused || fi.Minimized) sb.Append(" w:").Append(fi.Unfocused ? 'u' : '-').Append(fi.Minimized ? 'm' : '-');
            if (fi.Text.Length > 0) sb.Append(" s:").Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(fi.Text)));
            sb.Append('\n');
        }
        sb.Append("poses ").Append(PoseStart.ToString(Inv)).Append('\n');
        foreach (var p in Poses)
        {
            sb.Append("p ").Append(F(p.T)).Append(' ').Append(F(p.Position.X)).Append(' ').Append(F(p.Position.Y)).Append(' ').Append(F(p.Position.Z))
              .Append(' ').Append(F(p.Rotation.X)).Append(' ').Append(F(p.Rotation.Y)).Append(' ').Append(F(p.Rotation.Z)).Append(' ').Append(F(p.Rotation.W))
              .Append(' ').Append(p.State.Length == 0 ? "-" : p.State).Append(' ').Append(F(p.Nt)).Append('\n');
        }
        sb.Append("eof\n");
        return sb.ToString();
    }

    private static bool Fl(string s, out float v)
        => float.TryParse(s, NumberStyles.Float, Inv, out v) && float.IsFinite(v);

    private static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out v);

    /// <summary>Reads a record. Anything that is not one, or is damaged or cut short, gives a message that says so
    /// (with the line) and no record.</summary>
    public static bool TryParse(string text, out RunRecord record, out string error)
    {
        record = new RunRecord { Build = "" };
        error = "";
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != Header)
        {
            error = lines.Length > 0 && lines[0].StartsWith("vantrel-run ", StringComparison.Ordinal)
                ? $"a run record of another format ('{Trunc(lines[0])}'; this build reads '{Header}')"
                : "not a run record of this game";
            return false;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var posesSeen = false;
        var lastInput = 0;
        var eof = false;
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            if (eof) { error = $"line {i + 1}: text after the end mark"; return false; }
            var parts = line.Split(' ');
            var ok = true;
            var word = parts[0];
            if (word is "build" or "kind" or "rng" or "title" or "prefs" or "course" or "start" or "end" or "poses" && !seen.Add(word))
            {
                error = $"line {i + 1}: '{word}' given twice";
                return false;
            }
            switch (word)
            {
                case "build":
                    ok = parts.Length == 2 && parts[1].Length is > 0 and <= 100;
                    if (ok) record.Build = parts[1];
                    break;
                case "kind":
                    if (parts.Length == 2 && parts[1] == "normal") record.Daily = false;
                    else if (parts.Length == 3 && parts[1] == "daily" && DailyTower.TryParse(parts[2], out _, out _)) { record.Daily = true; record.Date = parts[2]; }
                    else ok = false;
                    break;
                case "rng":
                    ok = parts.Length == 2 && ulong.TryParse(parts[1], NumberStyles.None, Inv, out var rng);
                    if (ok) record.RngState = ulong.Parse(parts[1], Inv);
                    break;
                case "title":
                    ok = parts.Length == 2 && parts[1] is "0" or "1";
                    record.Title = ok && parts[1] == "1";
                    break;
                case "prefs":
                    try { record.PrefsJson = parts.Length == 2 ? Encoding.UTF8.GetString(Convert.FromBase64String(parts[1])) : ""; ok = parts.Length == 2; }
                    catch (FormatException) { ok = false; }
                    break;
                case "course":
                    record.Course = parts.Length == 2 ? parts[1] : "";
                    ok = parts.Length == 2;
                    break;
                case "start":
                    ok = parts.Length == 2 && Int(parts[1], out var sf) && sf >= 0;
                    if (ok) record.StartFrame = int.Parse(parts[1], Inv);
                    break;
                case "end":
                    ok = parts.Length == 5 && Int(parts[1], out var ef) && Fl(parts[2], out var h) && Int(parts[4], out var coins);
                    if (ok)
                    {
                        record.EndFrame = int.Parse(parts[1], Inv);
                        record.Height = float.Parse(parts[2], Inv);
                        record.Cause = parts[3] == "-" ? "" : parts[3];
                        record.Coins = int.Parse(parts[4], Inv);
                    }
                    break;
                case "dt":
                    ok = parts.Length == 3 && Fl(parts[1], out var dt) && dt >= 0 && Int(parts[2], out var n) && n > 0 &&
                         record.FrameTimes.Count + n <= MaxFrames;
                    if (ok)
                    {
                        var v = float.Parse(parts[1], Inv);
                        var count = int.Parse(parts[2], Inv);
                        for (var k = 0; k < count; k++) record.FrameTimes.Add(v);
                    }
                    break;
                case "in":
                    ok = ParseInput(parts, lastInput, out var fi);
                    if (ok)
                    {
                        record.Inputs.Add(fi!);
                        lastInput = fi!.Frame;
                    }
                    break;
                case "poses":
                    ok = parts.Length == 2 && Int(parts[1], out var ps) && ps >= 0;
                    if (ok) record.PoseStart = int.Parse(parts[1], Inv);
                    posesSeen = true;
                    break;
                case "p":
                    ok = posesSeen && parts.Length == 11 && record.Poses.Count < MaxFrames;
                    if (ok)
                    {
                        var f = new float[8];
                        for (var k = 0; k < 8 && ok; k++) ok = Fl(parts[k + 1], out f[k]);
                        ok = ok && Fl(parts[10], out var nt) && parts[9].Length <= 64;
                        if (ok)
                            record.Poses.Add(new Pose(f[0], new Vector3(f[1], f[2], f[3]), new Quaternion(f[4], f[5], f[6], f[7]),
                                parts[9] == "-" ? "" : parts[9], float.Parse(parts[10], Inv)));
                    }
                    break;
                case "eof":
                    eof = true;
                    break;
                default:
                    ok = false;
                    break;
            }
            if (!ok)
            {
                error = $"line {i + 1} is damaged: '{Trunc(line)}'";
                return false;
            }
        }
        if (!eof) { error = "the record is cut short (no end mark)"; return false; }
        foreach (var need in new[] { "build", "kind", "rng", "start", "end", "poses" })
        {
            if (!seen.Contains(need)) { error = $"the record has no '{need}' line"; return false; }
        }
        if (record.EndFrame < 1 || record.EndFrame > record.FrameCount || record.StartFrame >= record.EndFrame)
        {
            error = "the record's frames do not add up (start, end and frame times disagree)";
            return false;
        }
        if (lastInput > record.FrameCount || record.PoseStart + record.Poses.Count - 1 > record.FrameCount)
        {
            error = "the record's frames do not add up (input or poses past its end)";
            return false;
        }
        return true;
    }

    private static string Trunc(string s) => s.Length <= 60 ? s : s[..60] + "...";

    private static bool ParseInput(string[] parts, int last, out FrameInput? fi)
    {
        fi = null;
        if (parts.Length < 3 || !Int(parts[1], out var frame) || frame <= last) return false;
        var r = new FrameInput { Frame = frame };
        for (var k = 2; k < parts.Length; k++)
        {
            var p = parts[k];
            if (p.StartsWith("t:", StringComparison.Ordinal))
            {
                var f = p.Split(':');
                if (f.Length is not (7 or 8) || (f.Length == 8 && f[7] != "k") || !Int(f[1], out var finger) || finger is < 0 or > 16 || !Int(f[2], out var phase) || phase is < 0 or > 4) return false;
                if (!Fl(f[3], out var x) || !Fl(f[4], out var y) || !Fl(f[5], out var dx) || !Fl(f[6], out var dy)) return false;
                if (r.Touches.Count >= InputState.MaxTouches) return false;
                r.Touches.Add(new Touch { FingerId = finger, Phase = (TouchPhase)phase, Position = new Vector2(x, y), DeltaPosition = new Vector2(dx, dy), FromKey = f.Length == 8 });
            }
            else if (p.StartsWith("k:", StringComparison.Ordinal))
            {
                var f = p.Split(':');
                if (f.Length != 3 || !Enum.TryParse<Key>(f[1], false, out var key) || key is Key.None or Key.Count || int.TryParse(f[1], out _)) return false;
                if (!Int(f[2], out var bits) || bits is < 1 or > 7) return false;
                r.Keys.Add((key, (bits & 1) != 0, (bits & 2) != 0, (bits & 4) != 0));
            }
            else if (p.StartsWith("w:", StringComparison.Ordinal) && p.Length == 4 && p[2] is 'u' or '-' && p[3] is 'm' or '-')
            {
                r.Unfocused = p[2] == 'u';
                r.Minimized = p[3] == 'm';
            }
            else if (p.StartsWith("s:", StringComparison.Ordinal))
            {
                try { r.Text = Encoding.UTF8.GetString(Convert.FromBase64String(p[2..])); }
                catch (FormatException) { return false; }
                if (r.Text.Length > 256) return false;
            }
            else return false;
        }
        fi = r;
        return true;
    }
}
