using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.UI;

/// <summary>One button of the message dialog: a copy of the dialog's template button. Five fixed labels show a
/// pre-drawn label sprite instead of text.</summary>
public class DMButton : BehaviourBase
{
    /// <summary>Called with the button's index; returns whether the press was accepted.</summary>
    public delegate bool ButtonCallBack(int no);

    /// <summary>Default character size of button labels.</summary>
    public static float DEF_CHAR_SIZE = 335.0f;

    /// <summary>Width every button frame takes when its label is set.</summary>
    public const float BUTTON_WIDTH = 223f;

    public const string LABEL_YES = "はい";
    public const string LABEL_NO = "いいえ";
    public const string LABEL_BACK = "戻る";
    public const string LABEL_RATE_NOW = "今すぐ評価";
    public const string LABEL_LATER = "あとで";

    public const string SPRITE_YES = "common_yes";
    public const string SPRITE_NO = "common_no";
    public const string SPRITE_BACK = "pause_back_button";
    public const string SPRITE_RATE_NOW = "common_rating_now";
    public const string SPRITE_LATER = "common_later";
    public const string SPRITE_UNDERLAY = "common_underlay";

    public TextMesh? mText;
    public SlicedSpriteController? mTexture;
    public UiBoxCollider? collider;
    [NonSerialized] public bool mClick;
    [NonSerialized] public ButtonCallBack? mCallBack;

    /// <summary>The button's press (bound to its touch): takes the index from the object's name and reports it
    /// once; later presses are ignored after one was accepted.</summary>
    public void ClickButton()
    {
        if (mClick) return;
        var name = GameObject.Name;
        var digits = name.StartsWith(DM.BUTTON_BASE_NAME, StringComparison.Ordinal) ? name[DM.BUTTON_BASE_NAME.Length..] : name;
        if (!int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var no))
        {
            Log.Error("DMButton: no button number in the name \"" + name + "\"");
            return;
        }
        mClick = mCallBack?.Invoke(no) ?? false;
    }

    public void SetButtonData(string text, float charSize, ButtonCallBack callBack)
    {
        SetButtonText(text, charSize);
        mCallBack = callBack;
    }

    /// <summary>Sets the label: one of the five fixed words shows its label sprite, anything else the plain
    /// underlay with the text.</summary>
    public void SetButtonText(string text, float charSize)
    {
        if (mText.Alive())
        {
            mText.CharacterSize = charSize;
            mText.Text = "";
        }
        if (mTexture.Alive()) mTexture.DimensionsX = BUTTON_WIDTH;
        if (collider.Alive()) collider.Size = new Vector2(BUTTON_WIDTH, collider.Size.Y);
        var sprite = SpriteFor(text);
        if (mTexture.Alive()) mTexture.TextureName = sprite;
        if (sprite == SPRITE_UNDERLAY && mText.Alive()) mText.Text = text ?? "";
    }

    /// <summary>The frame sprite of a label.</summary>
    public static string SpriteFor(string? text) => text switch
    {
        LABEL_YES => SPRITE_YES,
        LABEL_NO => SPRITE_NO,
        LABEL_BACK => SPRITE_BACK,
        LABEL_RATE_NOW => SPRITE_RATE_NOW,
        LABEL_LATER => SPRITE_LATER,
        _ => SPRITE_UNDERLAY,
    };

    public float GetWidth() => mTexture.Alive() ? mTexture.DimensionsX : 0f;

    public Vector2 GetSize() => mTexture.Alive() ? mTexture.Dimensions : Vector2.Zero;
}
