using System.Numerics;
using Vantrel.Content.Layout;

namespace Vantrel.Content.Title;

/// <summary>Where the framework scene's message dialog, toast and text entry panel put their parts, in native units
/// of the 2D camera (750 x 1334, origin bottom left). Each holder object sits at its position here; its parts are
/// relative to it.</summary>
public static class DialogPlaces
{
    /// <summary>The message dialog's object and the text entry's object: the middle of the design area.</summary>
    public static readonly Vector3 Centre = new(375f, 667f, 0f);

    /// <summary>The message dialog's frame (it is resized to its text) and its text, on the dialog.</summary>
    public static readonly BoxPlace DialogFrame = new(0f, 0f, 560f, 320f);
    public static readonly TextPlace DialogText = new(0f, 0f, 50);
    /// <summary>A dialog button's height (its width is the button's own) and its label, on the button.</summary>
    public const float ButtonHeight = 96f;
    public static readonly TextPlace ButtonLabel = new(0f, 5f, 32);

    /// <summary>The toast's object near the bottom of the screen, and its parts on it.</summary>
    public static readonly Vector3 Toast = new(375f, 250f, 0f);
    public static readonly BoxPlace ToastBack = new(0f, 0f, 600f, 96f);
    public static readonly TextPlace ToastText = new(0f, 2f, 34);

    /// <summary>The text entry panel, in the upper half of the screen: its parts, relative to the panel's object.</summary>
    public static class TextEntry
    {
        /// <summary>The height of the panel's middle above the screen's.</summary>
        public const float PanelY = 170f;
        public static readonly BoxPlace Frame = new(0f, PanelY, 640f, 420f);
        public static readonly TextPlace Header = new(0f, PanelY + 150f, 36);
        public static readonly BoxPlace Field = new(0f, PanelY + 60f, 480f, 100f);
        public static readonly TextPlace Text = new(0f, PanelY + 58f, 50);
        public static readonly TextPlace Placeholder = new(0f, PanelY + 58f, 44);
        public static readonly TextPlace Caret = new(0f, PanelY + 60f, 54);
        public static readonly TextPlace Counter = new(210f, PanelY - 12f, 26);
        public static readonly TextPlace Keys = new(-210f, PanelY - 12f, 26);
        public static readonly BoxPlace CancelButton = new(-130f, PanelY - 100f, 230f, 92f);
        public const int CancelTextSize = 38;
        public static readonly BoxPlace OkButton = new(130f, PanelY - 100f, 230f, 92f);
        public const int OkTextSize = 42;
    }
}
