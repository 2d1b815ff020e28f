/*
 * Lays out a string by giving each character a slot in a shared sprite array. SetNumber hides the
 * old row, then reuses or instantiates one sprite per character, moving a running position along
 * by each sprite's width, and finally lets DigitsCorrection squeeze rows that are too long. The
 * colour, font and scale methods then change the sprites in place. Slots beyond the current string
 * stay in the array but inactive, so sprites are reused from one string to the next.
 */
using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.UI;

/// <summary>Draws a string as a row of character sprites made from a template on demand, aligned left, right or
/// centred on this object's position, with a scale and spacing; a string longer than <see cref="DIGITS_NUM"/>
/// characters is shrunk to the width of that many.</summary>
public class NumberSpriteManager : Behaviour
{
    public enum FONT_TYPE { NORMAL = 0, MAX = 1 }

    public enum ANCHOR_TYPE { LEFT = 0, RIGHT = 1, CENTER = 2 }

    /// <summary>
    /// Passing this text to SetNumber shows NUM instead.
    /// </summary>
    public const string DEFAULT_STRING_KEY = "null";

    public FONT_TYPE mFontType;

    /// <summary>Names of the sprite collections (fonts), indexed by <see cref="FONT_TYPE"/>.</summary>
    public string[] mFont = [];

    /// <summary>Template of a character sprite: an object with an <see cref="INumberSprite"/> component.</summary>
    public Component? mSpritePref;

    public INumberSprite?[]? mSprite;
    public Vector3 mCalcVector3;
    public ANCHOR_TYPE mAnchorType;
    public float SIZE = 1f;
    public float STR_SPACE;
    public float mStrSpace;
    public string NUM = "";
    public bool CREATE_FLG;
    /// <summary>
    /// Zero or less turns the shrinking off.
    /// </summary>
    public int DIGITS_NUM = -1;
    public Color FONT_COLOR = Color.White;
    public int mDigitsNum;
    public float mFontScale;

    private INumberSprite? Template => mSpritePref as INumberSprite ?? mSpritePref?.GetComponent<INumberSprite>();

    protected override void Awake()
    {
        // Sentinel arguments select the configured defaults: NUM, SIZE, STR_SPACE and the current
        // mFontType.
        if (CREATE_FLG) SetNumber(DEFAULT_STRING_KEY, -1f, -1f, FONT_TYPE.MAX);
    }

    private string CurrentFont => (uint)mFontType < (uint)mFont.Length ? mFont[(int)mFontType] : "";

    /// <summary>
    /// Negative scale or spacing falls back to SIZE or STR_SPACE, and FONT_TYPE.MAX keeps the
    /// current font.
    /// </summary>
    public void SetNumber(string num, float scale, float strSpace, FONT_TYPE fontType)
    {
        if (scale < 0f) scale = SIZE;
        if (strSpace < 0f) strSpace = STR_SPACE;
        if (num == DEFAULT_STRING_KEY) num = NUM;
        num ??= "";
        mStrSpace = strSpace;
        if (fontType != FONT_TYPE.MAX) mFontType = fontType;

        var n = num.Length;
        mCalcVector3 = Transform.Position;
        // The array only grows: a longer string destroys the old sprites and starts with empty
        // slots, while a shorter or equal one hides them all and reactivates those it needs.
        if (mSprite is null) mSprite = new INumberSprite?[n];
        else if (mSprite.Length < n)
        {
            foreach (var s in mSprite)
                if (Exists(s)) Destroy(s!.GameObject);
            mSprite = new INumberSprite?[n];
        }
        else
        {
            foreach (var s in mSprite)
            {
                if (!Exists(s)) continue;
                s!.GameObject.SetActive(false);
                // Undoes the previous scale, because the loop below multiplies the scale rather
                // than setting it.
                ResetUniformScale(s.Transform);
            }
        }

        var template = Template;
        var w = template?.Width ?? 0f;
        mCalcVector3.X = FirstCentre(mCalcVector3.X, n, scale, strSpace, w);

        for (var i = 0; i < n; i++)
        {
            var s = mSprite[i];
            if (Exists(s))
            {
                s!.Transform.Position = mCalcVector3;
                s.GameObject.SetActive(true);
                s.SetCollection(CurrentFont);
            }
            else
            {
                if (template is null)
                {
                    Log.Warning($"NumberSpriteManager on {Name}: no character sprite template");
                    break;
                }
                // Set on the template before copying, so the new sprite starts with the current
                // font.
                template.SetCollection(CurrentFont);
                var copy = Instantiate(template.GameObject, mCalcVector3, Quaternion.Identity, Transform);
                s = copy.GetComponent<INumberSprite>();
                mSprite[i] = s;
                if (s is null) continue;
                // FONT_COLOR is applied only on creation; a reused sprite keeps the colour it last
                // had.
                s.Color = FONT_COLOR;
            }
            s!.SpriteName = num[i].ToString();
            s.Transform.LocalScale *= scale;
            // Width is read after the character and scale are set, since it includes the scale.
            // The step is therefore this character's own width, while the starting point was
            // worked out from the template's.
            mCalcVector3.X += s.Width + strSpace;
        }

        // Both values must be stored before DigitsCorrection, which reads them.
        mDigitsNum = n;
        mFontScale = scale;
        if (DIGITS_NUM > 0) DigitsCorrection(DIGITS_NUM);
    }

    /// <summary>The first character's centre for the alignment, from the string's anchor point x.</summary>
    private float FirstCentre(float x, int n, float s, float g, float w)
    {
        switch (mAnchorType)
        {
            case ANCHOR_TYPE.LEFT:
                return x + s * w / 2f;
            case ANCHOR_TYPE.RIGHT:
                return x - ((g + s * w) * n - s * w / 2f);
            default:
                var p = g + s * w;
                var h = n / 2;
                return n % 2 == 1 ? x - p * h : x - p * h + p / 2f;
        }
    }

    /// <summary>
    /// A sprite already queued for destruction counts as gone, so its slot is not reused.
    /// </summary>
    private static bool Exists(INumberSprite? s) => s is not null && ((EngineObject)s.GameObject).Alive() && !s.GameObject.IsDestroyPending;

    private static void ResetUniformScale(Transform t)
    {
        var sc = t.LocalScale;
        // Dividing by X brings X to 1 but keeps the proportions: (2, 3, 2) becomes (1, 1.5, 1). A
        // zero X cannot be divided by and resets to one.
        t.LocalScale = sc.X == 0f ? Vector3.One : sc / sc.X;
    }

    /// <summary>Shrinks the string shown to the width of <paramref name="digits"/> characters.</summary>
    public void DigitsCorrection(int digits)
    {
        if (digits >= mDigitsNum || mSprite is null) return;
        // Eight characters limited to 4 give k = 0.5, halving both scale and spacing. The factor
        // multiplies the stored values, so repeated calls add up until SetNumber sets them again.
        var k = (float)digits / mDigitsNum;
        mFontScale *= k;
        mStrSpace *= k;
        mCalcVector3 = Transform.Position;
        mCalcVector3.X = FirstCentre(mCalcVector3.X, mDigitsNum, mFontScale, mStrSpace, Template?.Width ?? 0f);
        for (var i = 0; i < mDigitsNum && i < mSprite.Length; i++)
        {
            var s = mSprite[i];
            if (!Exists(s)) continue;
            s!.Transform.Position = mCalcVector3;
            ResetUniformScale(s.Transform);
            s.Transform.LocalScale *= mFontScale;
            mCalcVector3.X += s.Width + mStrSpace;
        }
    }

    public void SetFont(int font)
    {
        // The unsigned cast rejects negative indexes in the same test.
        if ((uint)font >= (uint)mFont.Length)
        {
            Log.Warning($"NumberSpriteManager on {Name}: no font {font}");
            return;
        }
        if (mSprite is not null)
            foreach (var s in mSprite)
                if (Exists(s)) s!.SetCollection(mFont[font]);
        mFontType = (FONT_TYPE)font;
    }

    public void SetAlpha(float alpha)
    {
        if (mSprite is null) return;
        foreach (var s in mSprite)
            if (Exists(s)) s!.Color = s.Color.WithAlpha(alpha);
    }

    public void SetColor(float r, float g, float b, float a)
    {
        if (mSprite is null) return;
        foreach (var s in mSprite)
            if (Exists(s)) s!.Color = new Color(r, g, b, a);
    }

    private INumberSprite? At(int no)
        => no != -1 && mSprite is not null && (uint)no < (uint)mSprite.Length && Exists(mSprite[no]) ? mSprite[no] : null;

    /// <summary>
    /// Falls back to this object's own transform when the slot is missing.
    /// </summary>
    public Transform GetTransform(int no) => At(no)?.Transform ?? Transform;

    /// <summary>The digit shown by sprite <paramref name="no"/>; 0 when it shows no digit or does not exist.</summary>
    public int GetNumber(int no)
    {
        var name = At(no)?.SpriteName;
        return name is { Length: 1 } && char.IsAsciiDigit(name[0]) ? name[0] - '0' : 0;
    }

    public Vector3 GetCenterPos(int no)
    {
        if (mSprite is null) return Transform.Position;
        // Here -1, or an index past the array, asks for the middle of the visible row.
        if (no == -1 || no >= mSprite.Length)
        {
            for (var i = 0; i < mSprite.Length; i++)
            {
                var s = mSprite[i];
                if (Exists(s) && s!.GameObject.ActiveSelf)
                {
                    if (i == mSprite.Length - 1) return (mSprite[0]!.Transform.Position + s.Transform.Position) / 2f;
                    continue;
                }
                if (i == 0) return Transform.Position;
                // Active sprites fill the front slots, so the first inactive one ends the row:
                // with slots 0 to 2 active, the result is midway between 0 and 2.
                return (mSprite[0]!.Transform.Position + mSprite[i - 1]!.Transform.Position) / 2f;
            }
            return Transform.Position;
        }
        return At(no)?.Transform.Position ?? Transform.Position;
    }

    /// <summary>Narrows or widens every character by <paramref name="scale"/> and closes up the row.</summary>
    public void SetWidthScale(float scale)
    {
        if (mSprite is null) return;
        var n = mSprite.Length;
        for (var b = 0; b < n; b++)
        {
            var s = mSprite[b];
            if (!Exists(s)) continue;
            // Number of lost widths each character moves, which keeps the anchored end still. For
            // three centred characters of width 10 and scale 0.5, the outer two each move 5
            // inwards.
            float m = mAnchorType switch
            {
                ANCHOR_TYPE.LEFT => -b,
                ANCHOR_TYPE.RIGHT => n - 1 - b,
                _ => (n - 1) / 2f - b,
            };
            var p = s!.Transform.Position;
            // Uses the width from before the scale changes below.
            p.X += s.Width * (1f - scale) * m;
            s.Transform.Position = p;
            var sc = s.Transform.LocalScale;
            sc.X *= scale;
            s.Transform.LocalScale = sc;
        }
    }

    public void SetHeightScale(float scale, int no)
    {
        if (mSprite is null) return;
        for (var i = 0; i < mSprite.Length; i++)
        {
            // Passing -1 scales all the slots.
            if (no != -1 && i != no) continue;
            var s = mSprite[i];
            if (!Exists(s)) continue;
            var sc = s!.Transform.LocalScale;
            sc.Y *= scale;
            s.Transform.LocalScale = sc;
        }
    }

    /// <summary>
    /// Sprites already shown stay where they are until a later layout call reads the new anchor.
    /// </summary>
    public void SetAnchorType(ANCHOR_TYPE type) => mAnchorType = type;
}
