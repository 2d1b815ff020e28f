using Vantrel.Engine.Core;
using Vantrel.Game.Shared;

namespace Vantrel.Game.Framework.UI;

/// <summary>Swaps a text mesh's text and character size for English when enabled.</summary>
public class TextMeshController : Behaviour
{
    public ITextMesh? textMesh;
    public bool IS_ENGLISH_CHANGE;
    public string ENGLISH_TEXT = "";
    public float ENGLISH_SIZE = -1f;
    public string textDef = "";
    public float sizeDef;

    /// <summary>The text mesh on this object; the first use records its text and size as the defaults.</summary>
    public ITextMesh? Instance
    {
        get
        {
            if (textMesh is not null) return textMesh;
            textMesh = UiTargets.TextMeshOf(GameObject);
            if (textMesh is null) return null;
            textDef = textMesh.Text;
            sizeDef = textMesh.CharacterSize;
            if (ENGLISH_SIZE < 0f) ENGLISH_SIZE = sizeDef;
            return textMesh;
        }
    }

    protected override void OnEnable()
    {
        if (Instance is not { } t) return;
        if (Define.IsEnglishLanguage())
        {
            t.Text = ENGLISH_TEXT ?? "";
            t.CharacterSize = ENGLISH_SIZE;
        }
        else
        {
            t.Text = textDef;
            t.CharacterSize = sizeDef;
        }
    }

    public string Text
    {
        get => Instance?.Text ?? "";
        set
        {
            if (Instance is { } t) t.Text = value;
        }
    }
}
