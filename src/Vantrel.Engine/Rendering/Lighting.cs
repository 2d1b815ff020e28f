using Vantrel.Engine.Core;

namespace Vantrel.Engine.Rendering;

public enum LightType { Directional }

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>The scene-wide look: ambient light, fog and the sky. Values belong to the current engine.</summary>
public static class RenderSettings
{
    private static RenderEnvironment S => RenderSystem.Of(GameEngine.Current).Environment;

    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static FogMode FogMode { get => S.FogMode; set => S.FogMode = value; }
    public static float FogDensity { get => S.FogDensity; set => S.FogDensity = value; }
    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }
    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }

    /// <summary>The sky drawn behind cameras that clear to the sky (a <see cref="ShaderKind.SkyGradient"/> material).</summary>
    public static Material? Skybox { get => S.Skybox; set => S.Skybox = value; }

    /// <summary>The light used for lit materials: the first enabled directional light.</summary>
    public static Light? Sun => RenderSystem.Of(GameEngine.Current).Sun;
}

/// <summary>The values behind <see cref="RenderSettings"/>.</summary>
public sealed class RenderEnvironment
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public float FogDensity { get; set; } = 0.01f;
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; } = 300f;
    public Color AmbientLight { get; set; } = new(0.35f, 0.35f, 0.4f, 1f);
    public Material? Skybox { get; set; }

    /// <summary>How much of the fog colour covers a point at <paramref name="distance"/> (0 none .. 1 all).</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        switch (FogMode)
        {
            case FogMode.Linear:
                var span = FogEndDistance - FogStartDistance;
                if (span <= 1e-6f) return distance >= FogEndDistance ? 1f : 0f;
                return Math.Clamp((distance - FogStartDistance) / span, 0f, 1f);
            case FogMode.Exponential:
                return 1f - MathF.Exp(-FogDensity * distance);
            default:
                var d = FogDensity * distance;
                return 1f - MathF.Exp(-d * d);
        }
    }
}
