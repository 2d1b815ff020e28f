using Vantrel.Engine.Core;

namespace Vantrel.Content.RenderTest;

/// <summary>Writes every touch of finger 0, every key that went down, the back key and typed text to
/// "input-test.txt" in the data folder, one line each, as they arrive.</summary>
internal sealed class InputProbe : Behaviour
{
    private StreamWriter? _out;

    protected override void Start()
    {
        var dir = GameEngine.Current.Settings.DataDirectory ?? Path.GetTempPath();
        try
        {
            // The folder may be the shared temporary one: whatever is at the name (a link, say) is removed, never
            // written through, and the new file is made exclusively.
            var path = Path.Combine(dir, "input-test.txt");
            File.Delete(path);
            _out = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            _out.WriteLine($"ready {Screen.Width}x{Screen.Height}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.User($"input-test: cannot write to {dir}: {e.Message}");
        }
    }

    protected override void Update()
    {
        if (_out is null) return;
        var frame = Time.FrameCount;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled)
                _out.WriteLine($"{frame} touch {t.FingerId} {t.Phase} {t.Position.X:0} {t.Position.Y:0}");
        }
        for (var k = Key.Space; k < Key.Count; k++)
            if (Input.GetKeyDown(k)) _out.WriteLine($"{frame} key {k}");
        if (Input.BackKeyDown) _out.WriteLine($"{frame} back");
        if (Input.InputString.Length > 0) _out.WriteLine($"{frame} text {Input.InputString}");
    }

    protected override void OnDestroy() => _out?.Dispose();
}
