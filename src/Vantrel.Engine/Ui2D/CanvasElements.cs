
namespace Vantrel.Engine.Ui2D;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-sliced: the sprite's borders keep their size, its middle stretches.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of it shows, as <see cref="Image.FillMethod"/> says.</summary>
    Filled,
}

/// <summary>How a filled <see cref="Image"/> shows its share: a strip from one side, a quarter fan from a corner
/// (<see cref="Radial90"/>) or a full turn about the centre (<see cref="Radial360"/>).</summary>
public enum FillMethod
{
    /// <summary>A strip from the left (or right) edge.</summary>
    Horizontal,
    /// <summary>A strip from the bottom (or top) edge.</summary>
    Vertical,
    /// <summary>A clock hand's sweep about the centre.</summary>
    Radial360,
    /// <summary>A quarter-turn fan from a corner.</summary>
    Radial90,
}

/// <summary>The weight of a UI text.</summary>
public enum FontStyle
{
    /// <summary>The regular face.</summary>
    Normal,
    /// <summary>The bold face.</summary>
    Bold,
}

/// <summary>Which way a scroll bar's value grows.</summary>
public enum ScrollbarDirection
{
    /// <summary>0 at the bottom, 1 at the top.</summary>
    BottomToTop,
    /// <summary>0 at the top, 1 at the bottom.</summary>
    TopToBottom,
    /// <summary>0 at the left, 1 at the right.</summary>
    LeftToRight,
    /// <summary>0 at the right, 1 at the left.</summary>
    RightToLeft,
}
