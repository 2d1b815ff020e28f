using Vantrel.Engine.Core;
namespace Vantrel.Engine.Physics;

/// <summary>The thirty-two named physics layers: name to number, number to name, and layer masks.
/// Names are project settings shared by every engine of the process.</summary>
public static class Layers
{
    /// <summary>The number of layers: 0 to 31.</summary>
    public const int Count = 32;
    /// <summary>The layer of a new object.</summary>
    public const int Default = 0;
    /// <summary>The layer that default ray casts leave out.</summary>
    public const int IgnoreRaycast = 2;

    private static readonly string[] s_names = new string[Count];

    static Layers() => ResetNames();

    /// <summary>Puts back the project's standard names.</summary>
    public static void ResetNames()
    {
        Array.Fill(s_names, "");
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
        s_names[8] = "Player";
        s_names[9] = "Object";
        s_names[10] = "Wall";
        s_names[11] = "NoHitObj";
        s_names[12] = "Floor";
        s_names[13] = "CheckCollider";
    }

    /// <summary>The number of the layer with that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Count; i++)
            if (s_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed or out-of-range number.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? s_names[layer] : "";

    /// <summary>Names a layer (an empty name clears it). Out-of-range numbers are ignored with a warning.</summary>
    public static void SetName(int layer, string? name)
    {
        if ((uint)layer >= Count)
        {
            Log.Warning($"layer {layer} does not exist (0..{Count - 1})");
            return;
        }
        s_names[layer] = name ?? "";
    }

    /// <summary>The mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>The mask of one layer number (taken modulo 32).</summary>
    public static int MaskOf(int layer) => 1 << (layer & 31);

    /// <summary>True when the layer's bit is set in the mask.</summary>
    public static bool InMask(int layer, int mask) => (uint)layer < Count && (mask & (1 << layer)) != 0;
}
