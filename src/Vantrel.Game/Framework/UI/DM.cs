/*
 * Runs the message dialog as a small state machine over scene objects that are reused for each
 * dialog. OpenDialog turns the name/value list into mDialogParameter, then sets text, callbacks,
 * position, frame size and buttons in that order, since later steps read what earlier ones stored.
 * Update animates the frame's scale; a press merely records the index and starts the shrink, and
 * DialogClose runs the callback once the shrink is over. While open, the dialog is registered with
 * the scene manager as a layer, which is how the back key reaches OtherClose.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.UI;

/// <summary>The modal message dialog: one at a time, a nine-sliced frame with a text and zero or more buttons in
/// front of a full-screen touch block. A caller describes it with a flat name/value list (names from
/// <see cref="PARAM_LIST"/>); it grows open with an overshoot, shrinks closed when a button, the whole dialog or the
/// back key is pressed, and then runs the pressed button's callback.</summary>
public class DM : SingletonCustom<DM>
{
    /// <summary>
    /// The usual path is CLOSE, EXPAND, OPEN, DEDUCTION, CLOSE; a press during EXPAND goes straight
    /// to DEDUCTION. Presses are refused in DEDUCTION, so one dialog reports one press.
    /// </summary>
    public enum DIALOG_STATE
    {
        NON = 0,
        EXPAND = 1,
        OPEN = 2,
        DEDUCTION = 3,
        CLOSE = 4,
    }

    public enum SHOW_LOG_TYPE
    {
        VERVOSE = 0,
        WARNING = 1,
        ERROR = 2,
        NONE = 3,
    }

    /// <summary>Names of the parameters a dialog list may hold; matched without regard to case.</summary>
    public static class PARAM_LIST
    {
        /// <summary>
        /// A string, or a string array whose items become separate lines.
        /// </summary>
        public const string DIALOG_TEXT = "dialog_text";
        /// <summary>
        /// One Action or an array of them; null entries are allowed and do nothing when chosen.
        /// </summary>
        public const string CALL_BACK = "call_back";
        /// <summary>
        /// A string or string array, matched to the callbacks by index.
        /// </summary>
        public const string BUTTON_TEXT = "button_text";
        public const string CHAR_SIZE = "char_size";
        /// <summary>
        /// A vector in screen units counted from the lower left corner; while it is given as a
        /// vector, pos_x, pos_y and pos_z are not read.
        /// </summary>
        public const string POS = "pos";
        public const string POS_X = "pos_x";
        public const string POS_Y = "pos_y";
        public const string POS_Z = "pos_z";
        /// <summary>
        /// A local position used as it stands, with zero at the centre; it replaces what the pos
        /// group gave.
        /// </summary>
        public const string POS_L = "pos_l";
        public const string POS_X_L = "pos_x_l";
        public const string POS_Y_L = "pos_y_l";
        public const string POS_Z_L = "pos_z_l";
        /// <summary>
        /// A position in fractions of the screen, where 0.5 is the middle; it is applied last and
        /// so wins over the other two groups.
        /// </summary>
        public const string POS_WH = "pos_wh";
        public const string POS_W = "pos_w";
        public const string POS_H = "pos_h";
        /// <summary>
        /// Sets both sides of the frame and turns off the fitting to the text.
        /// </summary>
        public const string DIALOG_SIZE = "dialog_size";
        public const string DIALOG_SIZE_H = "dialog_size_h";
        public const string DIALOG_SIZE_W = "dialog_size_w";
        public const string SHOW_BACK_FADE = "show_back_fade";
        /// <summary>
        /// Its presence counts, not its value: several callbacks then make no buttons, unless
        /// labels are given too.
        /// </summary>
        public const string NON_BUTTON = "non_button";
        public const string BUTTON_CHAR_SIZE = "button_char_size";
        /// <summary>Declared for callers; the dialog does not read it.</summary>
        public const string CREATE_BUTTON = "create_button";
        /// <summary>Start position of the open animation; declared, not read.</summary>
        public const string FROME_POS = "frome_pos";
        public const string FROME_POS_X = "frome_pos_x";
        public const string FROME_POS_Y = "frome_pos_y";
        public const string FROME_POS_Z = "frome_pos_z";
    }

    /// <summary>Prefix of each button object's name; button i is "DialogButton" + i.</summary>
    public static string BUTTON_BASE_NAME = "DialogButton";

    /// <summary>Alpha of the touch block when the screen is darkened.</summary>
    public const float BACK_FADE_ALPHA = 100f / 255f;

    public SHOW_LOG_TYPE SHOW_LOG = SHOW_LOG_TYPE.VERVOSE;
    public SlicedSpriteController? mDialog;
    public TextMesh? mDialogText;
    public ToolkitButton? mDialogWholeButton;
    /// <summary>The keys' list of the open dialog (scene, on the frame): its buttons, the last one pressed by
    /// default (the one the back key presses), or the whole dialog when it has none.</summary>
    public FocusList? mFocus;
    public DMButton? mDialogButtonPref;
    /// <summary>
    /// Live button copies in callback order; DialogClose destroys them and empties the list.
    /// </summary>
    [NonSerialized] public List<DMButton> mDialogButton = new();
    public UiBoxCollider? mDialogCollider;
    public SpriteController? mTouchBlock;
    /// <summary>
    /// Index of the accepted press, kept until the shrink ends and DialogClose looks up the
    /// callback.
    /// </summary>
    [NonSerialized] public int mClickButtonNo;
    [NonSerialized] public float mButtonCharSize = DMButton.DEF_CHAR_SIZE;
    public Transform? mButtonAnchor;
    public float SCALING_TIME = 0.5f;
    [NonSerialized] public float mScalingTime;
    /// <summary>
    /// Text size up to which the default frame is kept. Beyond it the frame grows, and the default
    /// frame size minus this value stays as the margin.
    /// </summary>
    public Vector3 DIALOG_RESIZE_BODER = new(480f, 180f, 0f);
    [NonSerialized] public DIALOG_STATE mDialogState = DIALOG_STATE.CLOSE;
    [NonSerialized] public bool mInitListFlg;
    [NonSerialized] public List<Action?> mCallBack = new();
    [NonSerialized] public List<string> mBtnText = new();
    [NonSerialized] public float mDefDialogTextSize;
    [NonSerialized] public Vector3 mDialogTextShowSize;
    [NonSerialized] public Vector2 mDefDialogSize;
    /// <summary>
    /// Gap between the frame's bottom edge and the buttons; it also lowers the text height at which
    /// the frame starts to grow.
    /// </summary>
    public float BUTTON_UNDER_SPACE = 50f;
    [NonSerialized] public Vector3 mVector3Temp;
    [NonSerialized] public Vector2 mVector2Temp;
    [NonSerialized] public Dictionary<string, object?> mDialogParameter = new();
    [NonSerialized] public bool mIsButtonCreate;

    private SceneManager.LayerClose? mOtherClose;
    private bool mSubscribed;

    /// <summary>
    /// One delegate is kept and used both to register the layer and to recognise it in IsActive.
    /// </summary>
    private SceneManager.LayerClose OtherCloseHandler => mOtherClose ??= OtherClose;

    protected override void Awake()
    {
        mDialogState = DIALOG_STATE.CLOSE;
        Subscribe();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The event is static and would otherwise keep calling this object after its destruction.
        if (mSubscribed) SceneManager.CloseAllDialogs -= OnSceneChange;
        mSubscribed = false;
    }

    private void Subscribe()
    {
        // Both Awake and OnEnable come here; the flag keeps the handler from being added twice,
        // which would close the dialog twice per event.
        if (mSubscribed) return;
        SceneManager.CloseAllDialogs += OnSceneChange;
        mSubscribed = true;
    }

    private void OnSceneChange(SceneManager.LayerCloseType _closeType)
    {
        // A closed dialog is skipped when nothing is left of it; a frame still visible or leftover
        // buttons are taken down all the same.
        if (mDialogState is DIALOG_STATE.CLOSE or DIALOG_STATE.NON) { if (!RootActive && mDialogButton.Count == 0) return; }
        DialogClose(_closeType);
    }

    private GameObject? Root => mDialog.Alive() ? mDialog.GameObject : null;
    private bool RootActive => Root is { } r && r.ActiveSelf;

    public DIALOG_STATE State => mDialogState;

    // ---------------------------------------------------------------- parameters

    /// <summary>A table from alternating names and values; null (with an error) for an odd number of elements.</summary>
    public static Dictionary<string, object?>? Hash(params object?[]? args)
    {
        // An empty list passes, as zero is even, and opens a dialog with default values; null is
        // refused.
        if (args is null || args.Length % 2 != 0)
        {
            Log.Error("Tween Error: Hash requires an even number of arguments!");
            return null;
        }
        var table = new Dictionary<string, object?>(args.Length / 2, StringComparer.Ordinal);
        // A repeated name keeps its last value, so pos_x 10 followed by pos_x 20 gives 20. A null
        // name is stored under the empty string.
        for (var i = 0; i < args.Length; i += 2) table[args[i]?.ToString() ?? ""] = args[i + 1];
        return table;
    }

    /// <summary>Ints and doubles become floats; the keys become lower case.</summary>
    public Dictionary<string, object?> CleanArgs(Dictionary<string, object?> args)
    {
        var clean = new Dictionary<string, object?>(args.Count, StringComparer.Ordinal);
        foreach (var kv in args)
        {
            // TryNumber accepts float alone, so a caller's plain 5 or 0.5 has to be converted
            // here. Other number types, such as long, pass unchanged and are later logged as type
            // errors.
            var v = kv.Value switch
            {
                int i => (float)i,
                double d => (float)d,
                _ => kv.Value,
            };
            // Lower case is what lets the PARAM_LIST constants match; names differing only in case
            // fall together and the later one wins.
            clean[kv.Key.ToLowerInvariant()] = v;
        }
        return clean;
    }

    /// <summary>
    /// Turns loose arguments into the array form that call_back accepts; the overload below does
    /// the same for texts.
    /// </summary>
    public static Action?[] List(params Action?[] methodList) => methodList;
    public static string[] List(params string[] strList) => strList;

    /// <summary>
    /// The levels are not a threshold: VERVOSE lets everything through, any other setting just its
    /// own level. With WARNING set, asking for ERROR gives false.
    /// </summary>
    public bool IsShowLog(int data) => SHOW_LOG == SHOW_LOG_TYPE.VERVOSE || (int)SHOW_LOG == data;

    private void Verbose(string text)
    {
        if (SHOW_LOG == SHOW_LOG_TYPE.VERVOSE) Log.Info(text);
    }

    private void TypeError(object? value)
    {
        if (IsShowLog((int)SHOW_LOG_TYPE.ERROR)) Log.Error("型が違います : " + value);
    }

    private bool TryGet(string key, out object? value) => mDialogParameter.TryGetValue(key, out value);

    /// <summary>The number under <paramref name="key"/>; a present value of another type logs the type error.</summary>
    private bool TryNumber(string key, out float value)
    {
        value = 0f;
        // A missing name is normal and stays silent, so callers fall back to their default; value
        // is 0 whenever false is returned.
        if (!TryGet(key, out var v)) return false;
        if (v is float f) { value = f; return true; }
        TypeError(v);
        return false;
    }

    /// <summary>A 3D or 2D vector (z 0) under <paramref name="key"/>.</summary>
    private bool TryVector(string key, out Vector3 value)
    {
        value = Vector3.Zero;
        if (!TryGet(key, out var v)) return false;
        switch (v)
        {
            case Vector3 v3: value = v3; return true;
            case Vector2 v2: value = new Vector3(v2.X, v2.Y, 0f); return true;
            default: TypeError(v); return false;
        }
    }

    // ---------------------------------------------------------------- state

    public bool IsActive()
    {
        // Being visible is not enough: this dialog's handler must also be the top layer, so a
        // dialog under another layer counts as inactive.
        if (!RootActive) return false;
        var top = SceneManager.Instance?.GetNowLayerCloseCallBack();
        return top is not null && top.Equals(OtherCloseHandler);
    }

    public bool IsOpen() => mDialogState is DIALOG_STATE.EXPAND or DIALOG_STATE.OPEN;

    public float GetDefDialogTextSize()
    {
        // Reads the size from the text object while none is stored, which covers calls made before
        // the first dialog has opened.
        if (mDefDialogTextSize <= 0f && mDialogText.Alive()) mDefDialogTextSize = mDialogText.CharacterSize;
        return mDefDialogTextSize;
    }

    /// <summary>Sum of the advance widths of the characters the font has, times the character size, times 0.1,
    /// times the object's world x scale.</summary>
    public static float GetTextMeshWidth(TextMesh? mesh) => mesh is null ? 0f : mesh.GetWorldTextWidth();

    public float easeOutBack(float start, float end, float value)
    {
        // Starts at start, passes end and settles back on it. From 0 to 1 at value 0.5: value
        // becomes -0.5, 0.25 * 0.35079 + 1 gives about 1.088.
        value -= 1f;
        return (end - start) * (value * value * (2.70158f * value + 1.70158f) + 1f) + start;
    }

    /// <summary>
    /// Mirror of the above: it first dips below start. From 0 to 1 at value 0.5 it gives 0.25 *
    /// -0.35079, about -0.088.
    /// </summary>
    public float easeInBack(float start, float end, float value)
        => (end - start) * value * value * (2.70158f * value - 1.70158f) + start;

    // ---------------------------------------------------------------- open

    /// <summary>Opens a dialog described by the name/value list; refused (with a warning) while one is active.</summary>
    public void OpenDialog(params object?[]? paramList)
    {
        if (IsActive())
        {
            if (IsShowLog((int)SHOW_LOG_TYPE.WARNING)) Log.Warning("ダイアログがActive状態");
            return;
        }
        var root = Root;
        if (root is null || !mDialogText.Alive())
        {
            Log.Error("DM: the dialog frame or text is not set");
            return;
        }
        Verbose("ダイアログを表示する");
        if (mTouchBlock.Alive()) mTouchBlock.GameObject.SetActive(true);

        mDialogParameter.Clear();
        var table = Hash(paramList);
        if (table is null)
        {
            // Nothing opens: take the block down again so the screen does not stay locked.
            if (mTouchBlock.Alive()) mTouchBlock.GameObject.SetActive(false);
            return;
        }
        mDialogParameter = CleanArgs(table);

        // The defaults are read once, before any dialog has changed the text or frame; reading
        // them at a later opening would take over the previous dialog's sizes.
        if (!mInitListFlg)
        {
            mCallBack = new List<Action?>();
            mBtnText = new List<string>();
            mDefDialogTextSize = mDialogText.CharacterSize;
            mDefDialogSize = mDialog!.Dimensions;
            mInitListFlg = true;
        }
        if (SHOW_LOG == SHOW_LOG_TYPE.VERVOSE)
        {
            foreach (var kv in mDialogParameter)
                Log.Info("mDialogParameter : " + mDialogParameter.Count + " : Key = " + kv.Key + " : Data = " + kv.Value);
        }

        // Text and its size.
        mDialogText.Text = "";
        if (TryGet(PARAM_LIST.DIALOG_TEXT, out var text))
        {
            switch (text)
            {
                case string s: mDialogText.Text = s; break;
                case string[] lines: mDialogText.Text = string.Join(Environment.NewLine, lines); break;
                default: TypeError(text); break;
            }
        }
        // A missing or non-numeric size falls back to the default, which also undoes the size set
        // by the previous dialog.
        mDialogText.CharacterSize = TryGet(PARAM_LIST.CHAR_SIZE, out var cs) && cs is float size ? size : GetDefDialogTextSize();

        // Callbacks and labels.
        mCallBack.Clear();
        if (TryGet(PARAM_LIST.CALL_BACK, out var cb))
        {
            switch (cb)
            {
                case Action a: mCallBack.Add(a); break;
                case Action?[] list: mCallBack.AddRange(list); break;
                default: TypeError(cb); break;
            }
        }
        mBtnText.Clear();
        if (TryGet(PARAM_LIST.BUTTON_TEXT, out var bt))
        {
            switch (bt)
            {
                case string s: mBtnText.Add(s); break;
                case string[] list: mBtnText.AddRange(list); break;
                default: TypeError(bt); break;
            }
        }
        // Any label asks for buttons; without labels it takes two callbacks. A single callback
        // without a label leaves the whole dialog as the thing to press.
        mIsButtonCreate = mBtnText.Count > 0 || (!mDialogParameter.ContainsKey(PARAM_LIST.NON_BUTTON) && mCallBack.Count >= 2);

        // Position.
        root.Transform.LocalPosition = Vector3.Zero;
        ApplyPosition(root.Transform);
        var rootPos = root.Transform.LocalPosition;
        // The negated position cancels the frame's shift: a frame at (100, -50) gives the centre
        // (-100, 50), so the collider's area stays around the screen centre.
        if (mDialogCollider.Alive()) mDialogCollider.Center = new Vector2(-rootPos.X, -rootPos.Y);

        // Touch block.
        if (mTouchBlock.Alive())
        {
            var alpha = TryGet(PARAM_LIST.SHOW_BACK_FADE, out var fade) && fade is bool ? BACK_FADE_ALPHA : 0f;
            mTouchBlock.ColorA = alpha;
        }

        // Measure the text at full scale.
        root.Transform.LocalScale = new Vector3(1f, 1f, root.Transform.LocalScale.Z);
        root.SetActive(true);
        var bounds = mDialogText.GetWorldRenderedBounds();
        mDialogTextShowSize = new Vector3(bounds.Width, bounds.Height, 0f);
        root.SetActive(false);
        mDialog!.Dimensions = mDefDialogSize;

        // Must follow the measurement and the mIsButtonCreate decision, and come before
        // PlaceButtonsAndText, which reads the finished frame size.
        SizeFrame();

        if (TryGet(PARAM_LIST.BUTTON_CHAR_SIZE, out var bcs))
        {
            if (bcs is float f) mButtonCharSize = f;
            else TypeError(bcs);
        }
        else mButtonCharSize = DMButton.DEF_CHAR_SIZE;

        if (mIsButtonCreate)
        {
            PlaceButtonsAndText(root);
            if (mDialogWholeButton.Alive()) mDialogWholeButton.Enabled = false;
        }
        else
        {
            // Raises the text by half its height, so text drawn downwards from its origin is
            // centred: height 60 gives y 30.
            SetLocalY(mDialogText.Transform, mDialogTextShowSize.Y / 2f);
            if (mDialogWholeButton.Alive()) mDialogWholeButton.Enabled = true;
        }

        var sc = root.Transform.LocalScale;
        // Shrunk before it is shown, so the full-size frame does not flash up ahead of the first
        // Update.
        root.Transform.LocalScale = new Vector3(0f, 0f, sc.Z);
        root.SetActive(true);
        mScalingTime = 0f;
        mDialogState = DIALOG_STATE.EXPAND;
        SceneManager.Instance?.AddNowLayerCloseCallBack(OtherCloseHandler);
        // Runs last because it needs the new buttons and the whole-dialog button's enabled flag.
        FillFocus();
    }

    private void FillFocus()
    {
        if (!mFocus.Alive()) return;
        mFocus.buttons.Clear();
        foreach (var b in mDialogButton)
            if (b.Alive() && b.GetComponent<ToolkitButton>() is { } tb) mFocus.buttons.Add(tb);
        if (mFocus.buttons.Count == 0 && mDialogWholeButton.Alive() && mDialogWholeButton.Enabled) mFocus.buttons.Add(mDialogWholeButton);
        // The last button is also the one OtherClose presses for the back key, so the two choices
        // must stay in step.
        mFocus.defaultButton = mFocus.buttons.Count > 0 ? mFocus.buttons[^1] : null;
    }

    private void ApplyPosition(Transform root)
    {
        var cam = GlobalCameraManager.Instance;
        var w = cam?.GetWidth() ?? ToolkitCamera.DefaultNativeWidth;
        var h = cam?.GetHeight() ?? ToolkitCamera.DefaultNativeHeight;
        var p = root.LocalPosition;
        // Moves the origin from the corner to the centre: with a width of 640, x 480 becomes 160.
        if (TryVector(PARAM_LIST.POS, out var pos)) p = new Vector3(pos.X - w / 2f, pos.Y - h / 2f, pos.Z);
        else
        {
            if (TryNumber(PARAM_LIST.POS_X, out var x)) p.X = x - w / 2f;
            if (TryNumber(PARAM_LIST.POS_Y, out var y)) p.Y = y - h / 2f;
            if (TryNumber(PARAM_LIST.POS_Z, out var z)) p.Z = z;
        }
        if (TryVector(PARAM_LIST.POS_L, out var local)) p = local;
        else
        {
            if (TryNumber(PARAM_LIST.POS_X_L, out var x)) p.X = x;
            if (TryNumber(PARAM_LIST.POS_Y_L, out var y)) p.Y = y;
            if (TryNumber(PARAM_LIST.POS_Z_L, out var z)) p.Z = z;
        }
        // With a width of 640, the fraction 0.75 gives 480 - 320 = 160.
        if (TryVector(PARAM_LIST.POS_WH, out var frac)) p = new Vector3(w * frac.X - w / 2f, h * frac.Y - h / 2f, frac.Z);
        else
        {
            if (TryNumber(PARAM_LIST.POS_W, out var fx)) p.X = w * fx - w / 2f;
            if (TryNumber(PARAM_LIST.POS_H, out var fy)) p.Y = h * fy - h / 2f;
        }
        mVector3Temp = p;
        root.LocalPosition = p;
    }

    private void SizeFrame()
    {
        var frame = mDialog!;
        if (TryVector(PARAM_LIST.DIALOG_SIZE, out var size))
        {
            frame.Dimensions = new Vector2(size.X, size.Y);
            return;
        }
        var dims = mDefDialogSize;
        if (TryNumber(PARAM_LIST.DIALOG_SIZE_W, out var w)) dims.X = w;
        else if (mDialogTextShowSize.X > DIALOG_RESIZE_BODER.X)
            dims.X = mDialogTextShowSize.X + (mDefDialogSize.X - DIALOG_RESIZE_BODER.X);
        frame.Dimensions = dims;

        if (TryNumber(PARAM_LIST.DIALOG_SIZE_H, out var h)) dims.Y = h;
        else
        {
            // With the default border of 180 and space of 50, buttons lower the limit to 130. A
            // text 150 high in a frame of default height 300 then gives 150 + 120 + 100 = 370.
            var u = mIsButtonCreate ? BUTTON_UNDER_SPACE : 0f;
            if (mDialogTextShowSize.Y > DIALOG_RESIZE_BODER.Y - u)
                dims.Y = mDialogTextShowSize.Y + (mDefDialogSize.Y - DIALOG_RESIZE_BODER.Y) + 2f * u;
        }
        mVector2Temp = dims;
        frame.Dimensions = dims;
    }

    private void PlaceButtonsAndText(GameObject root)
    {
        var frame = mDialog!;
        var hd = frame.Dimensions.Y;
        var template = mDialogButtonPref;
        var templateSize = template.Alive() ? template.GetSize() : Vector2.Zero;
        if (mButtonAnchor.Alive())
        {
            if (mDialogText!.Text.Length == 0) SetLocalY(mButtonAnchor, 0f);
            else
            {
                // Bottom edge plus the gap plus half a button. A frame 400 high with buttons 100
                // high gives 50 - 200 + 50 = -100.
                var anchorY = BUTTON_UNDER_SPACE - hd / 2f + templateSize.Y / 2f;
                SetLocalY(mButtonAnchor, anchorY);
                var sc = root.Transform.LocalScale;
                root.Transform.LocalScale = new Vector3(1f, 1f, sc.Z);
                root.SetActive(true);
                // Midway between the frame's top and the anchor, plus half the text height. With
                // height 400, anchor -100 and text 60: 30 + (200 - 150) = 80.
                SetLocalY(mDialogText.Transform, mDialogTextShowSize.Y / 2f + (hd / 2f - (hd / 2f - anchorY) / 2f));
                root.SetActive(false);
            }
        }
        if (!template.Alive() || !mButtonAnchor.Alive()) return;

        // The callbacks set the number of buttons, not the labels.
        var n = mCallBack.Count;
        // The extra term widens the spacing as buttons are added. Two buttons 223 wide in a frame
        // of 600: (600 + 223 * 0.28 * 2) / 3, about 241.6, so they sit at -120.8 and 120.8.
        var spacing = (frame.Dimensions.X + templateSize.X * (n * 1.4f * 0.1f) * n) / (n + 1);
        var x = -spacing * (n - 1) / 2f;
        for (var i = 0; i < n; i++, x += spacing)
        {
            var copy = Instantiate(template.GameObject, mButtonAnchor.Position, mButtonAnchor.Rotation, mButtonAnchor);
            var button = copy.GetComponent<DMButton>()!;
            mDialogButton.Add(button);
            copy.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            copy.Transform.LocalScale = template.Transform.LocalScale;
            // Missing labels become yes for the first button and no for the rest; three callbacks
            // with one label show that label, no, no.
            var label = i < mBtnText.Count ? mBtnText[i] : i == 0 ? DMButton.LABEL_YES : DMButton.LABEL_NO;
            button.SetButtonData(label, mButtonCharSize, ClickButton);
            // DMButton reads its index back from this name, so prefix and number must keep this
            // form.
            copy.Name = BUTTON_BASE_NAME + i;
            copy.SetActive(true);
        }
    }

    private static void SetLocalY(Transform t, float y)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    // ---------------------------------------------------------------- presses and closing

    /// <summary>A press of button <paramref name="no"/>; accepted only while opening or open.</summary>
    public bool ClickButton(int no)
    {
        Verbose("ボタンを押したとき");
        // The false result leaves the DMButton unlatched, so it may be pressed again.
        if (mDialogState is not (DIALOG_STATE.EXPAND or DIALOG_STATE.OPEN)) return false;
        Verbose("ボタンを押したときの処理");
        mClickButtonNo = no;
        mDialogState = DIALOG_STATE.DEDUCTION;
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
        return true;
    }

    /// <summary>The whole-dialog button's click.</summary>
    public void ClickDialogButton() => ClickButton(0);

    /// <summary>The dialog's layer-close handler.</summary>
    public void OtherClose(SceneManager.LayerCloseType closeType)
    {
        Verbose("OtherClose : " + closeType);
        switch (closeType)
        {
            case SceneManager.LayerCloseType.CHANGE_SCENE:
                DialogClose(SceneManager.LayerCloseType.CHANGE_SCENE);
                break;
            case SceneManager.LayerCloseType.BACK_KEY:
                var n = mDialogButton.Count;
                // With two or more buttons the back key means the last one; with one or none it is
                // index 0.
                ClickButton(n >= 2 ? n - 1 : 0);
                break;
        }
    }

    /// <summary>Takes the dialog down and, unless the scene is changing, runs the callback(s).</summary>
    public void DialogClose(SceneManager.LayerCloseType closeType)
    {
        Verbose("ダイアログを閉じる");
        // Hiding the frame first makes IsActive false, so a callback below can open the next
        // dialog without being refused.
        Root?.SetActive(false);
        if (mTouchBlock.Alive()) mTouchBlock.GameObject.SetActive(false);
        Verbose("DialogState : " + mDialogState);
        // Runs backwards so that removing an entry does not shift those still to be visited.
        for (var i = mDialogButton.Count - 1; i >= 0; i--)
        {
            if (mDialogButton[i].Alive()) Destroy(mDialogButton[i].GameObject);
            mDialogButton.RemoveAt(i);
        }
        if (closeType == SceneManager.LayerCloseType.CHANGE_SCENE)
        {
            // The scene manager empties the stack itself; the dialog is simply gone.
            mDialogState = DIALOG_STATE.CLOSE;
            return;
        }
        // The layer is released before the callbacks run, so a dialog opened by one of them
        // registers its own layer afterwards.
        SceneManager.Instance?.CloseComplete();
        if (mDialogWholeButton.Alive() && mDialogWholeButton.Enabled)
        {
            // Works on a copy, because a callback that opens a new dialog clears mCallBack, and
            // changing a list during foreach throws.
            var list = mCallBack.ToArray();
            foreach (var a in list) a?.Invoke();
        }
        else if ((uint)mClickButtonNo < (uint)mCallBack.Count)
        {
            mCallBack[mClickButtonNo]?.Invoke();
        }
    }

    protected override void Update()
    {
        var root = Root;
        if (root is null) return;
        switch (mDialogState)
        {
            case DIALOG_STATE.EXPAND:
            {
                mScalingTime += Time.UnscaledDeltaTime;
                // Tested before the division below, so a SCALING_TIME of 0 opens at once; the
                // scale is then set to exactly 1.
                if (mScalingTime >= SCALING_TIME)
                {
                    SetScale(root, 1f);
                    // The shrink uses the same timer and has to start from zero.
                    mScalingTime = 0f;
                    mDialogState = DIALOG_STATE.OPEN;
                    root.SetActive(false);
                    root.SetActive(true);
                }
                else SetScale(root, easeOutBack(0f, 1f, mScalingTime / SCALING_TIME));
                break;
            }
            case DIALOG_STATE.DEDUCTION:
            {
                mScalingTime += Time.UnscaledDeltaTime;
                if (mScalingTime >= SCALING_TIME)
                {
                    SetScale(root, 0f);
                    // Set before DialogClose because a callback may open a new dialog; setting it
                    // afterwards would overwrite that dialog's EXPAND.
                    mDialogState = DIALOG_STATE.CLOSE;
                    DialogClose(SceneManager.LayerCloseType.NORMAL);
                }
                else SetScale(root, 1f - easeInBack(0f, 1f, mScalingTime / SCALING_TIME));
                break;
            }
        }
    }

    private static void SetScale(GameObject root, float s)
    {
        // Depth scale is left as it is; the animation touches x and y.
        var sc = root.Transform.LocalScale;
        root.Transform.LocalScale = new Vector3(s, s, sc.Z);
    }
}
