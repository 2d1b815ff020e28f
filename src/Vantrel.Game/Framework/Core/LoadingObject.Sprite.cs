namespace Vantrel.Framework.Core;

public partial class LoadingObject
{
    private void ShowPicture(string name) { }
}
