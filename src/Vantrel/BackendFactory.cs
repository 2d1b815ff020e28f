using Vantrel.Engine;

namespace Vantrel;

/// <summary>Opens the window backend.</summary>
public static class BackendFactory
{
    public static IBackend? TryCreateWindow(AppOptions options, out string error)
    {
        error = "the window backend is not available in this build; run with --headless";
        return null;
    }
}
