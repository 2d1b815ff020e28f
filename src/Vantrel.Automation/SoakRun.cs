namespace Vantrel.Automation;

/// <summary>One run of a soak: a value kept in a list sized for all runs at the start, so that the soak's own
/// records take no new memory run after run (it measures the game's growth, not its own).</summary>
public readonly record struct SoakRun(
    int Number,
    int Frames,
    float Height,
    string End,
    int Objects,
    int OutsideTree,
    long ManagedBytes,
    string? PrefsProblem,
    string Title,
    string Next,
    int Errors,
    IReadOnlyDictionary<string, int>? Census);
