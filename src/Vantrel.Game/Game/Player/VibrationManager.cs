using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Game.Player;

/// <summary>Short and long vibration pulses with an optional minimum interval between them.</summary>
public static class VibrationManager
{
    public const float BASE_INTERVAL = 0.05f;
    private static float interval;

    /// <summary>Seconds that must pass before the next vibration that respects the interval.</summary>
    public static float Interval => interval;

    /// <summary>Pulses sent, by length in milliseconds (what a device would have received).</summary>
    public static event Action<long>? Pulse;

    /// <summary>Vibrates once: type 0 for 10 ms, type 1 for 50 ms.</summary>
    public static void Vibration(float _interval, int _type, bool _ignoreInterval)
    {
        if (interval > 0 && !_ignoreInterval) return;
        interval = _interval >= 0 ? _interval : BASE_INTERVAL;
        if (!DeviceSupportsVibration()) return;
        switch (_type)
        {
            case 1:
                Send(50);
                break;
            case 0:
                Send(10);
                break;
        }
    }

    public static void UpdateInterval() => interval -= Time.DeltaTime;

    /// <summary>Puts the interval back to its start (a new application run).</summary>
    public static void Reset() => interval = 0;

    /// <summary>Whether the device can vibrate, as the engine reports it (false on the desktop). Tests may
    /// override it.</summary>
    public static Func<bool>? SupportOverride;

    private static bool DeviceSupportsVibration()
        => SupportOverride?.Invoke() ?? GameEngine.CurrentOrNull?.Input.SupportsVibration ?? false;

    private static void Send(long milliseconds)
    {
        Pulse?.Invoke(milliseconds);
        VibrateAndroid.Vibrate(milliseconds);
    }
}

/// <summary>The handheld vibrator service. This desktop build has none: the calls go to the no-op hook.</summary>
public static class VibrateAndroid
{
    public static void Vibrate(long milliseconds) => VibrationPlugin.PlayVibration((int)Math.Min(milliseconds, int.MaxValue));

    public static void Vibrate() => VibrationPlugin.PlayVibration(0);
}

/// <summary>The vibration hook for platforms without a vibrator service: does nothing.</summary>
public static class VibrationPlugin
{
    public static void PlayVibration(int frequency)
    {
    }
}

/// <summary>The game's tag and layer names, and layer numbers and masks from names.</summary>
public static class GameDataParams
{
    public const string TAG_PLAYER = "Player";
    public const string TAG_ENEMY = "Enemy";
    public const string TAG_FLOOR = "Floor";
    public const string TAG_OBJECT = "Object";
    public const string TAG_FIELD = "Field";
    public const string TAG_ROCK = "Rock";
    public const string TAG_COIN = "Coin";
    public const string TAG_POWER = "Power";
    public const string TAG_CONE = "Cone";
    public const string TAG_CONE_AND_POLE = "ConeAndPole";
    public const string TAG_WALL = "Wall";
    public const string TAG_WOOD = "Wood";
    public const string TAG_TREASURE_BOX = "TreasureBox";
    public const string TAG_MAGNET = "Magnet";
    public const string TAG_NG_HIT = "NgHit";
    public const string LAYER_PLAYER = "Player";
    public const string LAYER_FLOOR = "Floor";
    public const string LAYER_CHECK_COLLIDER = "CheckCollider";
    public const string LAYER_OBJECT = "Object";
    public const string LAYER_WALL = "Wall";
    public const string LAYER_NO_HIT_OBJ = "NoHitObj";

    public const int NAME_CHAR_LIMIT = 5;
    public const float LOAD_TIME_BASE_MIN = 4.0f;
    public const float LOAD_TIME_BASE_MAX = 6.0f;
    public const float BGM_VOLUME = 0.85f;
    public const float RESULT_BGM_VOLUME = 0.35f;
    public const string SOUND_ON_TEX_NAME = "btn_sound_on";
    public const string SOUND_OFF_TEX_NAME = "btn_sound_off";

    /// <summary>1 shifted left by the layer number of the name (modulo 32).</summary>
    public static int ConvertLayerMask(string _layerName) => 1 << (ConvertLayerNo(_layerName) & 31);

    /// <summary>The engine's layer number for the name.</summary>
    public static int ConvertLayerNo(string _layerName) => Layers.NameToLayer(_layerName);

    public static bool IsLayer(int _layer, string _layerName) => _layer == ConvertLayerNo(_layerName);
}
