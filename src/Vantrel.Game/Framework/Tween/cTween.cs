/*
 * Turns a loosely typed parameter table into a component on a target object, and offers easing
 * curves that forward to Easing. MoveFrom sends the table through CleanArgs to the static Launch,
 * which adds the component, appends it to the shared mTweensList and calls the instance Launch to
 * keep the table and read its delay. Cleaning has to come first, because the lookups expect
 * lower-case keys and a float delay; code that calls Launch directly must supply such a table
 * itself. The easing methods are static and use none of this state.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Tweening;

namespace Vantrel.Game.Framework.Tween;

/// <summary>
/// The framework's own tween component: its vocabulary (parameter keys, modes, kinds, loop and play modes, log
/// levels), the parameter-table normaliser, the registration of a launched tween on its target, and the easing
/// library. A launched tween records its delay and stays idle: its per-frame step and playback controls do
/// nothing. Tweens that run go through <see cref="TableTween"/> or <see cref="ChainTween"/>.
/// </summary>
public class cTween : Behaviour
{
    public enum MODE { TO = 0, FROM = 1, ADD = 2, BY = 3, SHAKE = 4 }

    /// <summary>
    /// The instance Launch checks against the literal range 0 to 4, so a new member here also needs
    /// that check widened.
    /// </summary>
    public enum TYPE { POS = 0, ROTATE = 1, SCALE = 2, COLOR = 3, VALUE = 4 }

    public enum LOOP_TYPE { NONE = 0, LOOP = 1, PING_POING = 2 }

    public enum PLAY_MODE { WAIT = 0, PLAY = 1, PAUSE = 2 }

    public enum SHOW_LOG_TYPE { VERVOSE = 0, WARNING = 1, ERROR = 2, NONE = 3 }

    /// <summary>The easing curves, numbered as <see cref="EaseType"/>.</summary>
    public enum EASE_TYPE
    {
        /// <summary>
        /// The members have no explicit values, so position sets the number: easeInQuad is 0,
        /// linear 21, punch 32 and easeInBackFeeble 36. Inserting or moving a name shifts the ones
        /// after it and breaks the match with EaseType.
        /// </summary>
        easeInQuad, easeOutQuad, easeInOutQuad,
        easeInCubic, easeOutCubic, easeInOutCubic,
        easeInQuart, easeOutQuart, easeInOutQuart,
        easeInQuint, easeOutQuint, easeInOutQuint,
        easeInSine, easeOutSine, easeInOutSine,
        easeInExpo, easeOutExpo, easeInOutExpo,
        easeInCirc, easeOutCirc, easeInOutCirc,
        linear,
        spring,
        easeInBounce, easeOutBounce, easeInOutBounce,
        easeInBack, easeOutBack, easeInOutBack,
        easeInElastic, easeOutElastic, easeInOutElastic,
        punch,
        easeOutBackPowerful, easeInBackPowerful,
        easeOutBackFeeble, easeInBackFeeble,
    }

    /// <summary>Parameter keys; tables use the lower-case key text.</summary>
    public static class PARAM_LIST
    {
        /// <summary>
        /// CleanArgs folds a key such as "Position" to this text. A constant containing an
        /// upper-case letter would not be found in a cleaned table.
        /// </summary>
        public const string POSITION = "position";
        public const string X = "x";
        public const string Y = "y";
        public const string Z = "z";
        public const string SPEED = "speed";
        public const string TIME = "time";
        public const string DELAY = "delay";
        public const string IS_LOCAL = "islocal";
        /// <summary>
        /// Inside this nested class EASE_TYPE, LOOP_TYPE, TYPE and MODE mean these key strings; in
        /// the rest of cTween the bare names mean the enums, so the keys need the PARAM_LIST prefix
        /// there.
        /// </summary>
        public const string EASE_TYPE = "easetype";
        public const string LOOP_TYPE = "looptype";
        public const string AMOUNT = "amount";
        public const string CALL_START_METHOD = "onstart";
        public const string CALL_START_METHOD_PARAM = "onstartparams";
        public const string CALL_UPDATE_METHOD = "onupdate";
        public const string CALL_UPDATE_METHOD_PARAM = "onupdateparams";
        public const string CALL_END_METHOD = "oncomplete";
        public const string CALL_END_METHOD_PARAM = "oncompleteparams";
        public const string CALL_END_METHOD_TARGET = "oncompletetarget";
        public const string FROM = "from";
        public const string TO = "to";
        public const string COLOR = "color";
        public const string PATH = "path";
        public const string IGNORE_TIME_SCLAE = "ignoretimescale";
        /// <summary>
        /// The key that decides whether the instance Launch accepts a table.
        /// </summary>
        public const string TYPE = "type";
        public const string MODE = "mode";
    }

    public static class Defaults
    {
        /// <summary>The world up vector.</summary>
        public static readonly Vector3 up = new(0f, 1f, 0f);
    }

    /// <summary>One launch: the target object and the component added to it.</summary>
    public sealed record TWEEN_OBJ(GameObject obj, cTween tween);

    /// <summary>Every launch, in order; never trimmed.</summary>
    public static readonly List<TWEEN_OBJ> mTweensList = new();

    public SHOW_LOG_TYPE SHOW_LOG = SHOW_LOG_TYPE.VERVOSE;
    public EASE_TYPE mEaseType;
    [NonSerialized] public float mAniTime;
    /// <summary>
    /// Taken from the table's "delay" on an accepted launch; a rejected launch leaves the earlier
    /// value in place.
    /// </summary>
    [NonSerialized] public float mDelayTime;
    public PLAY_MODE mPlayMode = PLAY_MODE.PLAY;
    public bool mIsIgnoreTimeScale;
    [NonSerialized] public List<Vector3> mMovePos = new();
    /// <summary>
    /// Holds the table by reference. After MoveFrom that is the fresh copy from CleanArgs; after a
    /// direct Launch it is the caller's own dictionary, so later edits by the caller show here.
    /// </summary>
    [NonSerialized] public Dictionary<string, object?>? mAniParam;

    /// <summary>The normalised copy of <paramref name="args"/>: ints and doubles become floats (also in
    /// <paramref name="args"/> itself), and keys become lower case. Null gives an empty table.</summary>
    public static Dictionary<string, object?> CleanArgs(IDictionary<string, object?>? args)
    {
        var result = new Dictionary<string, object?>();
        if (args is null) return result;
        // The loop below writes to args, and an IDictionary may refuse to go on enumerating after
        // a write, so it walks a snapshot instead.
        var copy = new List<KeyValuePair<string, object?>>(args);
        foreach (var kv in copy)
        {
            // Only boxed int and double are converted; bools, strings, enums and other values pass
            // unchanged. A table with "Time" = 2 ends with 2f under "Time" in args and 2f under
            // "time" in the result. Because args is written to, it must not be read-only when it
            // holds such values. Whole numbers beyond 16777216 can lose precision as floats.
            switch (kv.Value)
            {
                case int i: args[kv.Key] = (float)i; break;
                case double d: args[kv.Key] = (float)d; break;
            }
        }
        // Runs after the conversion so that it picks up the new floats. Keys that differ only in
        // case fall together, and the one enumerated last wins.
        foreach (var kv in args) result[kv.Key.ToLowerInvariant()] = kv.Value;
        return result;
    }

    /// <summary>Adds a tween component to <paramref name="_target"/>, lists it, and launches it with <paramref name="_param"/>.</summary>
    public static cTween? Launch(GameObject? _target, Dictionary<string, object?>? _param)
    {
        // Checked before anything is added, so a failed launch leaves no component and no list
        // entry. Callers must be ready for the null result.
        if (!_target.Alive())
        {
            Log.Warning("cTween.Launch: no target");
            return null;
        }
        // Each call adds another component, even on a target that already has one. The entry is
        // made before the table is examined, so a tween whose type is rejected is still attached,
        // listed and returned.
        mTweensList.Add(new TWEEN_OBJ(_target, _target.AddComponent<cTween>()));
        var tween = mTweensList[^1].tween;
        tween.Launch(_param);
        return tween;
    }

    /// <summary>Records the table; a known "type" (0 to 4) resets the run time and takes "delay" (0 unless a float).</summary>
    public void Launch(Dictionary<string, object?>? _param)
    {
        // Stored before the type check, so a rejected table is kept as well.
        mAniParam = _param;
        if (_param is not null && _param.TryGetValue(PARAM_LIST.TYPE, out var type) && TypeNumber(type) is >= 0 and <= 4)
        {
            mAniTime = 0f;
            // The pattern matches only a boxed float: an int 2 placed directly in the table gives
            // 0, while the same 2 passed through CleanArgs arrives as 2f and is used.
            mDelayTime = _param.TryGetValue(PARAM_LIST.DELAY, out var d) && d is float delay ? delay : 0f;
            return;
        }
        // Reached for a null table, a missing "type" or one outside 0 to 4. The message is
        // Japanese for "invalid type"; nothing is thrown, so the caller gets no other sign of the
        // rejection.
        if (IsShowLog(SHOW_LOG_TYPE.WARNING)) Log.Warning("無効なタイプ");
    }

    /// <summary>
    /// Accepts several forms because CleanArgs turns an int into a float but leaves a boxed TYPE
    /// alone: TYPE.COLOR, 3 and 3f all give 3. The Floor test turns away fractions such as 2.5f,
    /// and NaN, which never equals itself; the range test stops the infinities. Everything else,
    /// null included, becomes -1, which the caller's range check refuses.
    /// </summary>
    private static int TypeNumber(object? v) => v switch
    {
        TYPE t => (int)t,
        int i => i,
        float f when f == MathF.Floor(f) && f is >= int.MinValue and <= int.MaxValue => (int)f,
        double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue => (int)d,
        _ => -1,
    };

    /// <summary>
    /// Adds no "type" of its own, so the table must carry one. A null table becomes an empty one,
    /// which still attaches a component and then takes the warning path in the instance Launch.
    /// </summary>
    public static cTween? MoveFrom(GameObject? _target, Dictionary<string, object?>? _param) => Launch(_target, CleanArgs(_param));

    /// <summary>Normalises <paramref name="_param"/> and does nothing more.</summary>
    public static void MoveTo(GameObject? _target, Dictionary<string, object?>? _param) => CleanArgs(_param);

    /// <summary>
    /// Tests for an equal level, not a minimum one: VERVOSE lets every level through, WARNING lets
    /// only warnings through and not errors, and NONE blocks the other three.
    /// </summary>
    public bool IsShowLog(SHOW_LOG_TYPE _data) => SHOW_LOG == SHOW_LOG_TYPE.VERVOSE || SHOW_LOG == _data;

    // Playback controls: a launched tween stays idle.
    public void Play() { }
    public void Stop() { }
    public void Pause() { }
    public void Resume() { }
    /// <summary>
    /// The static forms do not look at the target, so null is accepted, and mPlayMode stays as it
    /// was.
    /// </summary>
    public static void Play(GameObject? _target) { }
    public static void Stop(GameObject? _target) { }
    public static void Pause(GameObject? _target) { }
    public static void Resume(GameObject? _target) { }
    /// <summary>
    /// The All forms do not walk mTweensList, so listed tweens are unaffected.
    /// </summary>
    public static void PlayAll() { }
    public static void StopAll() { }
    public static void PauseAll() { }
    public static void ResumeAll() { }

    // Easing functions: the eased value between start and end at progress value (0 to 1).
    public static float linear(float start, float end, float value) => Easing.Linear(start, end, value);
    /// <summary>
    /// As with the other curves here, value is passed on without being limited to 0 to 1; a caller
    /// whose progress can overshoot has to clamp it first if that matters.
    /// </summary>
    public static float clerp(float start, float end, float value) => Easing.Clerp(start, end, value);
    public static float spring(float start, float end, float value) => Easing.Spring(start, end, value);
    /// <summary>
    /// Setting mEaseType does not select any of these curves; a caller picks one by calling its
    /// method.
    /// </summary>
    public static float easeInQuad(float start, float end, float value) => Easing.InQuad(start, end, value);
    public static float easeOutQuad(float start, float end, float value) => Easing.OutQuad(start, end, value);
    public static float easeInOutQuad(float start, float end, float value) => Easing.InOutQuad(start, end, value);
    public static float easeInCubic(float start, float end, float value) => Easing.InCubic(start, end, value);
    public static float easeOutCubic(float start, float end, float value) => Easing.OutCubic(start, end, value);
    public static float easeInOutCubic(float start, float end, float value) => Easing.InOutCubic(start, end, value);
    public static float easeInQuart(float start, float end, float value) => Easing.InQuart(start, end, value);
    public static float easeOutQuart(float start, float end, float value) => Easing.OutQuart(start, end, value);
    public static float easeInOutQuart(float start, float end, float value) => Easing.InOutQuart(start, end, value);
    public static float easeInQuint(float start, float end, float value) => Easing.InQuint(start, end, value);
    public static float easeOutQuint(float start, float end, float value) => Easing.OutQuint(start, end, value);
    public static float easeInOutQuint(float start, float end, float value) => Easing.InOutQuint(start, end, value);
    public static float easeInSine(float start, float end, float value) => Easing.InSine(start, end, value);
    public static float easeOutSine(float start, float end, float value) => Easing.OutSine(start, end, value);
    public static float easeInOutSine(float start, float end, float value) => Easing.InOutSine(start, end, value);
    public static float easeInExpo(float start, float end, float value) => Easing.InExpo(start, end, value);
    public static float easeOutExpo(float start, float end, float value) => Easing.OutExpo(start, end, value);
    public static float easeInOutExpo(float start, float end, float value) => Easing.InOutExpo(start, end, value);
    public static float easeInCirc(float start, float end, float value) => Easing.InCirc(start, end, value);
    public static float easeOutCirc(float start, float end, float value) => Easing.OutCirc(start, end, value);
    public static float easeInOutCirc(float start, float end, float value) => Easing.InOutCirc(start, end, value);
    public static float easeInBounce(float start, float end, float value) => Easing.InBounce(start, end, value);
    public static float easeOutBounce(float start, float end, float value) => Easing.OutBounce(start, end, value);
    public static float easeInOutBounce(float start, float end, float value) => Easing.InOutBounce(start, end, value);
    public static float easeInBack(float start, float end, float value) => Easing.InBack(start, end, value);
    public static float easeOutBack(float start, float end, float value) => Easing.OutBack(start, end, value);
    public static float easeInOutBack(float start, float end, float value) => Easing.InOutBack(start, end, value);
    /// <summary>
    /// Passes an explicit overshoot where easeInBack leaves Easing's default. The method name ends
    /// in a double l but the enum member easeInBackPowerful does not, so matching methods to
    /// EASE_TYPE by name would miss this pair; the Feeble names do match.
    /// </summary>
    public static float easeInBackPowerfull(float start, float end, float value) => Easing.InBack(start, end, value, Easing.BackOvershootPowerful);
    public static float easeOutBackPowerfull(float start, float end, float value) => Easing.OutBack(start, end, value, Easing.BackOvershootPowerful);
    public static float easeInBackFeeble(float start, float end, float value) => Easing.InBack(start, end, value, Easing.BackOvershootFeeble);
    public static float easeOutBackFeeble(float start, float end, float value) => Easing.OutBack(start, end, value, Easing.BackOvershootFeeble);
    public static float easeInElastic(float start, float end, float value) => Easing.InElastic(start, end, value);
    public static float easeOutElastic(float start, float end, float value) => Easing.OutElastic(start, end, value);
    public static float easeInOutElastic(float start, float end, float value) => Easing.InOutElastic(start, end, value);
    /// <summary>
    /// Takes an amplitude in place of start and end, so it does not fit a delegate shaped for the
    /// other curves and needs its own case in code that chooses by EASE_TYPE.
    /// </summary>
    public static float punch(float amplitude, float value) => Easing.Punch(amplitude, value);
}
