using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.UI;

namespace Vantrel.Game.Framework.Core;

public partial class LoadingObject
{
    /// <summary>The picture's sprite wrapper; without one, the UI image on this object shows the picture.</summary>
    public SpriteController? mSprite;

    private void ShowPicture(string name)
    {
        if (mSprite.Alive())
        {
            mSprite.TextureName = name;
            return;
        }
        if (GetComponent<Image>() is { } image)
            image.SetSprite(image.Sprite?.Collection ?? SpriteCollection.Find("LoadingAtlas"), name);
    }
}
