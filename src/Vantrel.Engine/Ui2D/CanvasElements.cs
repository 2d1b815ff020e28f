
namespace Vantrel.Engine.Ui2D;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

public enum FontStyle { Normal, Bold }

public enum ScrollbarDirection { BottomToTop, TopToBottom, LeftToRight, RightToLeft }
