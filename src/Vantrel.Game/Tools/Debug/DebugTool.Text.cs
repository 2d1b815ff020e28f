namespace Vantrel.Tools.Debug;

public partial class DebugTool
{
    private void ShowTexts(bool show) { }
    private void SetFpsText(string text) { }
    private void SetDebugTextMesh(string text) { }
}
