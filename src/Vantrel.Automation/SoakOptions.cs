namespace Vantrel.Automation;

/// <summary>What a soak run does.</summary>
public sealed class SoakOptions
{
    /// <summary>Runs to play.</summary>
    public int Runs { get; set; } = 500;

    /// <summary>The built-in player climbs to this height, then ends the run.</summary>
    public float StopAtHeight { get; set; } = 30f;

    public ulong Seed { get; set; } = 1;

    /// <summary>A fresh folder for the save file (made if missing).</summary>
    public required string DataDir { get; set; }

    /// <summary>Frames the title (with the profile panel) may take before the soak starts the run itself.</summary>
    public int TitleFrames { get; set; } = 900;

    /// <summary>Frames after a run's end before the soak asks for the next run itself.</summary>
    public int ResultFrames { get; set; } = 900;

    /// <summary>Frames a run may last before the soak ends it itself ("stalled").</summary>
    public int StallFrames { get; set; } = 60 * 60;

    /// <summary>The name typed into the profile panel.</summary>
    public string PlayerName { get; set; } = "Soak";

    /// <summary>Also count live objects outside the main-game tree by name at each run's start (to find what grows).</summary>
    public bool Census { get; set; }
}
