namespace Vantrel;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public string? DataDir { get; set; }
    public ulong Seed { get; set; }
    public bool SeedGiven { get; set; }
    public bool Headless { get; set; }
    public int Frames { get; set; }
    public bool FixedStep { get; set; }
    public bool Autoplay { get; set; }
    public float? AutoplayUntil { get; set; }
    public string? InputFile { get; set; }
    public string? RecordFile { get; set; }
    public string? ScreenshotFile { get; set; }
    public int ScreenshotFrame { get; set; } = -1;
    public int? WindowWidth { get; set; }
    public int? WindowHeight { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>Multisampling: on, off, or null to let the renderer decide.</summary>
    public bool? Msaa { get; set; }
    public bool NoFrameCap { get; set; }
    public bool Verbose { get; set; }
    public string? Scene { get; set; }

    /// <summary>--daily: play the tower of this day (today in UTC when no day is given).</summary>
    public DateOnly? Daily { get; set; }

    /// <summary>The data folder: --data-dir, else $XDG_DATA_HOME/vantrel, else ~/.local/share/vantrel.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "vantrel");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "vantrel");
    }
}
