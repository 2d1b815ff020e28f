namespace Vantrel.Automation;

/// <summary>The outcome of a soak.</summary>
public sealed class SoakResult
{
    public List<SoakRun> Runs { get; } = new();
    public Dictionary<string, int> ErrorMessages { get; } = new(StringComparer.Ordinal);
    public long TotalFrames { get; set; }
    public TimeSpan Elapsed { get; set; }
    public int MenuHelpers { get; set; }

    /// <summary>Set when the soak could not go on (a scene that never came back, for one).</summary>
    public string? Aborted { get; set; }
}
