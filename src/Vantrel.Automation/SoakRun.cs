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

/// <summary>One run of a soak.</summary>
public sealed record SoakRun(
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
