using System.Globalization;
using System.Numerics;
using System.Text;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Game.Framework.Core;

namespace Vantrel.Game.Framework.UI;

/// <summary>A touchable text field: a tap opens the on-screen keyboard; while it is up the field follows the
/// typing; when it is confirmed the text is checked against the font, cut to the character limit and cleaned
/// of the forbidden words before it is shown and reported.</summary>
public class InputFieldCustom : Behaviour, IUiTouchArea
{
    public const string PLACEHOLDER_NUMBER = "数字を入力してください";
    public const string PLACEHOLDER_NAME = "名前を入力してください";
    public const string CAN_NOT_USE_MARK = "斷";

    public IOnScreenKeyboard? keyboard;

    /// <summary>Size and centre of the touch box, in this object's local units (scene).</summary>
    public Vector3 touchArea = new(200f, 60f, 1f);
    public Vector3 touchAreaCenter;

    /// <summary>Remove characters the font cannot draw.</summary>
    public bool isCanNotUseCharacterAutoDelete = true;

    /// <summary>The touch box (a trigger, so it never pushes bodies).</summary>
    public BoxCollider? touchAreaCollider;

    public bool isTouch;
    public bool isOpen;
    public int keyboardType;
    public bool isPassword;
    public bool isAlert;

    /// <summary>Maximum weighted length; 0 for no limit.</summary>
    public int characterLimit;

    /// <summary>Weighted length of the last text measured.</summary>
    public float characterNum;

    public string prevText = "";
    public string nowText = "";
    public string decisionText = "";
    public IUiText? inputText;
    public bool isCanNotUseCharcterIncude;

    private static bool isOpenAnyKeyboard;
    private static bool allDisableFlg;
    public bool disableFlg;

    public Action? OnInputStart;
    public Action? OnInputOpenCancel;
    public Action<string>? OnInputCancel;
    public Action<string>? OnInputComplete;
    public Action<string>? OnInputDone;
    public Action<string>? OnChangeText;

    public string[] delWord = (string[])NgWord.LIST.Clone();

    public static bool IsOpenAnyKeyboard => isOpenAnyKeyboard;

    /// <summary>Clears the shared flags (a new engine, a test).</summary>
    internal static void ResetShared()
    {
        isOpenAnyKeyboard = false;
        allDisableFlg = false;
    }
    public static bool AllDisableFlg { get => allDisableFlg; set => allDisableFlg = value; }
    public bool DisableFlg { get => disableFlg; set => disableFlg = value; }
    public bool IsCanNotUseCharcterIncude => isCanNotUseCharcterIncude;

    public string Text
    {
        get => decisionText;
        set
        {
            decisionText = CheckCharacterLimit(value) ?? "";
            SetText(decisionText);
        }
    }

    protected override void Awake()
    {
        touchAreaCollider = GetComponent<BoxCollider>();
        if (touchAreaCollider is null)
        {
            touchAreaCollider = GameObject.AddComponent<BoxCollider>();
            touchAreaCollider.IsTrigger = true;
            touchAreaCollider.Size = touchArea;
            touchAreaCollider.Center = touchAreaCenter;
        }
        else
        {
            touchArea = touchAreaCollider.Size;
            touchAreaCenter = touchAreaCollider.Center;
        }
    }

    protected override void Update()
    {
        if (isOpen && keyboard is not null)
        {
            var typed = keyboard.Text ?? "";
            if (typed != decisionText)
            {
                decisionText = typed;
                OnChangeText?.Invoke(decisionText);
            }
            if (CheckCloseKeyboard()) CloseKeyboard();
            return;
        }
        var touch = TouchManager.InstanceQuiet;
        if (touch is null) return;
        if (touch.GetTouchType(0) == TouchManager.TOUCH_TYPE.DOWN && touch.CheckHitObject(GameObject, 0))
        {
            isTouch = true;
        }
        else if (isTouch && touch.GetTouchType(0) == TouchManager.TOUCH_TYPE.UP)
        {
            if (touch.CheckHitObject(GameObject, 0)) OpenKeyboard();
            isTouch = false;
        }
    }

    protected override void OnDestroy()
    {
        // A field destroyed with its keyboard up must not keep every other field shut.
        if (isOpen) isOpenAnyKeyboard = false;
    }

    public void OpenKeyboard()
    {
        if (isOpenAnyKeyboard) return;
        if (disableFlg || allDisableFlg)
        {
            OnInputOpenCancel?.Invoke();
            return;
        }
        isCanNotUseCharcterIncude = false;
        var shown = inputText?.Text ?? decisionText ?? "";
        nowText = shown;
        decisionText = shown;
        prevText = shown;
        var request = new KeyboardRequest(shown, keyboardType, Autocorrection: false, Multiline: false, Secure: isPassword,
            Alert: isAlert, Placeholder: keyboardType == OnScreenKeyboard.NUMBER_PAD ? PLACEHOLDER_NUMBER : PLACEHOLDER_NAME);
        keyboard = OnScreenKeyboard.Open(request);
        if (keyboard is null)
        {
            Log.Warning("InputFieldCustom: no on-screen keyboard on this platform");
            return;
        }
        isOpen = true;
        isOpenAnyKeyboard = true;
        OnInputStart?.Invoke();
    }

    public void CloseKeyboard()
    {
        if (CheckInputCancel())
        {
            decisionText = prevText;
            OnInputCancel?.Invoke(decisionText);
        }
        else if (CheckInputDone())
        {
            decisionText = CleanConfirmedText(decisionText);
            OnInputDone?.Invoke(decisionText);
        }
        SetText(decisionText);
        OnInputComplete?.Invoke(decisionText);
        isOpen = false;
        isOpenAnyKeyboard = false;
    }

    /// <summary>Marks undrawable text elements, removes them when asked to, cuts to the limit and removes each
    /// forbidden word in list order, each in one pass.</summary>
    internal string CleanConfirmedText(string text)
    {
        var list = CutomCharacterList.Instance;
        var sb = new StringBuilder(text.Length);
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var el = e.GetTextElement();
            sb.Append(list is null || list.CheckCanUseCharacter(el) == 0 ? el : CAN_NOT_USE_MARK);
        }
        text = sb.ToString();
        if (CheckCanNotUseCharacter(text))
        {
            isCanNotUseCharcterIncude = true;
            if (isCanNotUseCharacterAutoDelete && list is not null)
            {
                sb.Clear();
                e = StringInfo.GetTextElementEnumerator(text);
                while (e.MoveNext())
                {
                    var el = e.GetTextElement();
                    if (list.CheckCanUseCharacter(el) == 0) sb.Append(el);
                }
                text = sb.ToString();
            }
        }
        text = CheckCharacterLimit(text) ?? "";
        foreach (var w in delWord)
        {
            if (string.IsNullOrEmpty(w)) continue;
            if (text.Contains(w, StringComparison.Ordinal)) text = text.Replace(w, "", StringComparison.Ordinal);
        }
        return text;
    }

    public void SetText(string text)
    {
        if (inputText is not null) inputText.Text = text ?? "";
    }

    public string GetInputText() => keyboard?.Text ?? "";

    public bool CheckCloseKeyboard() => keyboard is null || !keyboard.Active;
    public bool CheckInputCancel() => keyboard?.Status == KeyboardStatus.Canceled;
    public bool CheckInputDone() => keyboard?.Status == KeyboardStatus.Done;

    /// <summary>Cuts <paramref name="text"/> from the end until its weighted length is within
    /// <see cref="characterLimit"/>. Drawable half-width katakana weigh one half, every other character one.
    /// A surrogate pair is removed whole. Null for no text.</summary>
    public string? CheckCharacterLimit(string? text)
    {
        if (text is null) return null;
        if (characterLimit == 0) return text;
        var list = CutomCharacterList.Instance;
        characterNum = 0f;
        foreach (var c in text) characterNum += Weight(c, list);
        if (characterNum <= characterLimit) return text;
        var end = text.Length;
        while (end > 0 && characterNum > characterLimit)
        {
            end--;
            characterNum -= Weight(text[end], list);
            if (end > 0 && char.IsLowSurrogate(text[end]) && char.IsHighSurrogate(text[end - 1]))
            {
                end--;
                characterNum -= Weight(text[end], list);
            }
        }
        return text[..end];
    }

    private static float Weight(char c, CutomCharacterList? list)
    {
        if (StringExtension.IsChar2Byte(c)) return 1f;
        if (list is not null && !list.CheckCanUseCharacter(c)) return 1f;
        return StringExtension.IsCharHalfKatakana(c) ? 0.5f : 1f;
    }

    /// <summary>Some character (UTF-16 unit) of <paramref name="text"/> is not drawable.</summary>
    public bool CheckCanNotUseCharacter(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var list = CutomCharacterList.Instance;
        if (list is null) return false;
        foreach (var c in text)
            if (!list.CheckCanUseCharacter(c)) return true;
        return false;
    }

    /// <summary><paramref name="text"/> without its undrawable characters.</summary>
    public string DeleteanNotUseCharacter(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var list = CutomCharacterList.Instance;
        if (list is null) return text;
        var sb = new StringBuilder(text);
        for (var i = sb.Length - 1; i >= 0; i--)
            if (!list.CheckCanUseCharacter(sb[i])) sb.Remove(i, 1);
        return sb.ToString();
    }

    /// <summary>Every character is a space or an ideographic space (true for no text).</summary>
    public bool CheckBlankOnly(string text)
    {
        if (string.IsNullOrEmpty(text)) return true;
        foreach (var c in text)
            if (c != ' ' && c != '\u3000') return false;
        return true;
    }

    /// <summary>The touch box in this object's local space.</summary>
    public bool ContainsWorldPoint(Vector3 _worldPos)
    {
        var local = Transform.InverseTransformPoint(_worldPos) - touchAreaCenter;
        return MathF.Abs(local.X) <= touchArea.X * 0.5f && MathF.Abs(local.Y) <= touchArea.Y * 0.5f;
    }
}
