using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;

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
