/*
 * Defines fixed colours as static read-only fields and gathers the same values into one list, so a
 * colour can be taken by name or by position, from 0 for purple to 14 for brown. Field
 * initialisers run from top to bottom, so each colour must stay declared above the list; one moved
 * below it would enter the list as a default value.
 */
using Vantrel.Engine.Core;

namespace Vantrel.Game.Shared;

/// <summary>The game's named colours.</summary>
public static partial class ColorPalet
{
    /// <summary>
    /// Components run red, green, blue, alpha as fractions of 1: here 70% red, no green, full blue,
    /// opaque.
    /// </summary>
    public static readonly Color purple = new(0.7f, 0f, 1f, 1f);
    public static readonly Color red = Color.Red;
    public static readonly Color blue = Color.Blue;
    public static readonly Color white = Color.White;
    public static readonly Color green = Color.Green;
    public static readonly Color lightgreen = new(0.6f, 1f, 0f, 1f);
    public static readonly Color yellow = Color.Yellow;
    public static readonly Color gray = Color.Gray;
    public static readonly Color cyan = Color.Cyan;
    public static readonly Color magenta = Color.Magenta;
    public static readonly Color orange = new(1f, 0.6f, 0.35f, 1f);
    public static readonly Color lightblue = new(0.3f, 0.9f, 1f, 1f);
    public static readonly Color black = Color.Black;
    public static readonly Color pink = new(1f, 0.55f, 1f, 1f);
    public static readonly Color brown = new(0.67f, 0.21f, 0f, 1f);

    /// <summary>The palette in its order: purple, red, blue, white, green, lightgreen, yellow, gray, cyan,
    /// magenta, orange, lightblue, black, pink, brown.</summary>
    public static readonly IReadOnlyList<Color> All =
    [
        purple, red, blue, white, green, lightgreen, yellow, gray, cyan, magenta, orange, lightblue, black, pink, brown,
    ];
}
