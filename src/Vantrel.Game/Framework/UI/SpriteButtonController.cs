using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.UI;

/// <summary>Configures the toolkit button on its object, routes its click to a list of listeners, and forwards
/// sprite name and colour to a plain or sliced sprite wrapper (made on its object when needed).</summary>
public class SpriteButtonController : BehaviourBase
{
    public enum SPRITE_TYPE
    {
        NONE = 0,
        SPRITE = 1,
        SLICED = 2,
    }

    public ToolkitButton? button;
    public SpriteController? sprite;
    public SlicedSpriteController? slicedSprite;
    /// <summary>A label of the text package (optional).</summary>
    public Text? text;
    /// <summary>A label drawn as a sprite (optional).</summary>
    public ToolkitSprite? textSprite;
    /// <summary>Scale the button grows to while pressed.</summary>
    public float targetScale = 1.1f;
    /// <summary>Seconds of that scaling.</summary>
    public float scaleTime = 0.05f;
    /// <summary>Seconds the button waits pressed before it reports the click.</summary>
    public float pressedWaitTime = 0.3f;
    [NonSerialized] public List<Action> clickEvent = new();
    public SPRITE_TYPE spriteType = SPRITE_TYPE.NONE;
    [NonSerialized] public Color colorTemp;

    protected override void Awake() => ButtonInit();

    /// <summary>Takes (or adds) the toolkit button and gives it this wrapper's timings and click message.</summary>
    public void ButtonInit()
    {
        if (!button.Alive()) button = GetComponent<ToolkitButton>() ?? GameObject.AddComponent<ToolkitButton>();
        button.PressedWaitTime = pressedWaitTime;
        button.ScaleTime = scaleTime;
        button.TargetScale = targetScale;
        button.Target = GameObject;
        button.MessageName = "ButtonClick";
        button.PressedSpriteName = "";
        button.DownSpriteName = "";
        button.UpSpriteName = "";
    }

    /// <summary>While no sprite type is chosen, wraps the object's plain or sliced sprite.</summary>
    public void SpriteInit()
    {
        if (spriteType != SPRITE_TYPE.NONE) return;
        if (!sprite.Alive() && GetComponent<ToolkitSprite>() is not null)
        {
            sprite = GameObject.AddComponent<SpriteController>();
            spriteType = SPRITE_TYPE.SPRITE;
        }
        if (!slicedSprite.Alive() && GetComponent<ToolkitSlicedSprite>() is not null)
        {
            slicedSprite = GameObject.AddComponent<SlicedSpriteController>();
            spriteType = SPRITE_TYPE.SLICED;
        }
    }

    public ToolkitButton Button
    {
        get
        {
            ButtonInit();
            return button!;
        }
    }

    public SpriteController? Sprite
    {
        get
        {
            SpriteInit();
            return sprite;
        }
    }

    public Text? Text => text;
    public ToolkitSprite? TextSprite => textSprite;

    private SpriteController? Wrapper => spriteType switch
    {
        SPRITE_TYPE.SLICED => slicedSprite,
        SPRITE_TYPE.SPRITE => sprite,
        _ => null,
    };

    /// <summary>The sprite name through the wrapper of the type; empty (and writes ignored) with NONE.</summary>
    public string TextureName
    {
        get
        {
            SpriteInit();
            return Wrapper.Alive() ? Wrapper.TextureName : "";
        }
        set
        {
            SpriteInit();
            if (Wrapper.Alive()) Wrapper.TextureName = value;
        }
    }

    public string TextureNameDown { set { ButtonInit(); button!.DownSpriteName = value ?? ""; button.RefreshSpriteIds(); } }
    public string TextureNamePressed { set { ButtonInit(); button!.PressedSpriteName = value ?? ""; button.RefreshSpriteIds(); } }
    public string TextureNameUp { set { ButtonInit(); button!.UpSpriteName = value ?? ""; button.RefreshSpriteIds(); } }

    /// <summary>The object that receives the click message.</summary>
    public void SetTartget(GameObject? _target)
    {
        ButtonInit();
        button!.Target = _target;
    }

    public void SetMessageName(string _name)
    {
        ButtonInit();
        button!.MessageName = _name;
    }

    public void AddClickEvent(Action _listener)
    {
        if (_listener is not null) clickEvent.Add(_listener);
    }

    /// <summary>Removes the listener; with none given, removes all.</summary>
    public void RemoveClickEvent(Action? _listener = null)
    {
        if (_listener is null) clickEvent.Clear();
        else clickEvent.Remove(_listener);
    }

    /// <summary>Runs every listener in the order added; the toolkit button calls it on a click.</summary>
    public void ButtonClick()
    {
        var list = clickEvent.ToArray();
        foreach (var l in list) l();
    }

    private Color WrapperColor
    {
        get
        {
            SpriteInit();
            return Wrapper.Alive() ? Wrapper.Color : Color.White;
        }
        set
        {
            SpriteInit();
            if (Wrapper.Alive()) Wrapper.Color = value;
        }
    }

    public Color Color { get => WrapperColor; set => WrapperColor = value; }
    public float ColorR { get => Wrapper.Alive() || Init() ? WrapperColor.R : 0f; set { colorTemp = WrapperColor; colorTemp.R = value; WrapperColor = colorTemp; } }
    public float ColorG { get => Wrapper.Alive() || Init() ? WrapperColor.G : 0f; set { colorTemp = WrapperColor; colorTemp.G = value; WrapperColor = colorTemp; } }
    public float ColorB { get => Wrapper.Alive() || Init() ? WrapperColor.B : 0f; set { colorTemp = WrapperColor; colorTemp.B = value; WrapperColor = colorTemp; } }

    /// <summary>The alpha; writing also sets the alpha of the labels, keeping their other channels.</summary>
    public float ColorA
    {
        get => Wrapper.Alive() || Init() ? WrapperColor.A : 0f;
        set
        {
            colorTemp = WrapperColor;
            colorTemp.A = value;
            WrapperColor = colorTemp;
            if (text.Alive()) text.Color = text.Color.WithAlpha(value);
            if (textSprite.Alive()) textSprite.Color = textSprite.Color.WithAlpha(value);
        }
    }

    private bool Init()
    {
        SpriteInit();
        return Wrapper.Alive();
    }
}
