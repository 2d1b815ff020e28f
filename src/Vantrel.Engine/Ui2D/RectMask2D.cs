using Vantrel.Engine.Core;

namespace Vantrel.Engine.Ui2D;

/// <summary>Cuts the drawing of its element's children to the element's rectangle (as seen on screen).</summary>
public sealed class RectMask2D : Behaviour;
