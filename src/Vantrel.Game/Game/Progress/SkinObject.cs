using Vantrel.Engine.Core;

namespace Vantrel.Game.Progress;

/// <summary>Marks the root of a model a stick-man can wear on its head.</summary>
public class SkinObject : Behaviour
{
}
