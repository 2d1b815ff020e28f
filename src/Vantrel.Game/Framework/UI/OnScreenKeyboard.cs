namespace Vantrel.Game.Framework.UI;

/// <summary>How an on-screen keyboard ended, or that it is still up.</summary>
public enum KeyboardStatus { Visible, Done, Canceled, LostFocus }

/// <summary>What a text field asks of the platform when it opens a keyboard.</summary>
public readonly record struct KeyboardRequest(
    string Text, int KeyboardType, bool Autocorrection, bool Multiline, bool Secure, bool Alert, string Placeholder);

/// <summary>One open on-screen keyboard, polled once a frame.</summary>
public interface IOnScreenKeyboard
{
    /// <summary>The text as typed so far.</summary>
    string Text { get; }

    /// <summary>The keyboard is still up.</summary>
    bool Active { get; }

    KeyboardStatus Status { get; }
}

/// <summary>The platform's keyboard: opens one for a request, or returns null when none can be shown.</summary>
public interface IOnScreenKeyboardProvider
{
    IOnScreenKeyboard? Open(in KeyboardRequest request);
}

/// <summary>The keyboard provider of the running platform, set at start-up (none on a bare desktop build).</summary>
public static class OnScreenKeyboard
{
    public const int NUMBER_PAD = 4;

    public static IOnScreenKeyboardProvider? Provider { get; set; }

    public static IOnScreenKeyboard? Open(in KeyboardRequest request) => Provider?.Open(request);
}
