
namespace Vantrel.Engine.Ui2D;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType { Simple, Sliced, Filled }

/// <summary>How a filled <see cref="Image"/> shows its share: a strip from one side, a quarter fan from a corner
/// (<see cref="Radial90"/>) or a full turn about the centre (<see cref="Radial360"/>).</summary>
public enum FillMethod { Horizontal, Vertical, Radial360, Radial90 }

public enum FontStyle { Normal, Bold }

public enum ScrollbarDirection { BottomToTop, TopToBottom, LeftToRight, RightToLeft }
