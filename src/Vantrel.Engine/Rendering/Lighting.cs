using Vantrel.Engine.Core;

namespace Vantrel.Engine.Rendering;

/// <summary>The kinds of light the renderer draws.</summary>
public enum LightType
{
    /// <summary>Light from far away in one direction (the sun), the same everywhere.</summary>
    Directional,
}

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>From none at the start distance to full at the end distance.</summary>
    Linear,
    /// <summary>1 − e^(−density × distance).</summary>
    Exponential,
    /// <summary>1 − e^(−(density × distance)²): clear near, thick far.</summary>
    ExponentialSquared,
}

/// <summary>The scene-wide look: ambient light, fog and the sky. Values belong to the current engine.</summary>
public static class RenderSettings
{
    private static RenderEnvironment S => RenderSystem.Of(GameEngine.Current).Environment;

    /// <summary>Whether the current engine's 3D scene is fogged.</summary>
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    /// <summary>The current engine's fog colour.</summary>
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    /// <summary>How the current engine's fog thickens with distance.</summary>
    public static FogMode FogMode { get => S.FogMode; set => S.FogMode = value; }
    /// <summary>The current engine's fog density (the exponential modes), per world unit.</summary>
    public static float FogDensity { get => S.FogDensity; set => S.FogDensity = value; }
    /// <summary>Where the current engine's linear fog starts, world units from the camera.</summary>
    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    /// <summary>Where the current engine's linear fog is full, world units from the camera.</summary>
    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }
    /// <summary>The current engine's ambient light: added to every lit surface, whatever the sun.</summary>
    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }

    /// <summary>The sky drawn behind cameras that clear to the sky (a <see cref="ShaderKind.SkyGradient"/> material).</summary>
    public static Material? Skybox { get => S.Skybox; set => S.Skybox = value; }

    /// <summary>The light used for lit materials: the first enabled directional light.</summary>
    public static Light? Sun => RenderSystem.Of(GameEngine.Current).Sun;
}

/// <summary>The values behind <see cref="RenderSettings"/>.</summary>
public sealed class RenderEnvironment
{
    /// <summary>The 3D scene is fogged.</summary>
    public bool Fog { get; set; }
    /// <summary>The fog's colour (the far scenery fades to it).</summary>
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>How fog thickens with distance.</summary>
    public FogMode FogMode { get; set; } = FogMode.Linear;
    /// <summary>Fog density per world unit (the exponential modes).</summary>
    public float FogDensity { get; set; } = 0.01f;
    /// <summary>Where linear fog starts, world units from the camera.</summary>
    public float FogStartDistance { get; set; }
    /// <summary>Where linear fog is full, world units from the camera.</summary>
    public float FogEndDistance { get; set; } = 300f;
    /// <summary>Added to every lit surface, whatever the sun.</summary>
    public Color AmbientLight { get; set; } = new(0.35f, 0.35f, 0.4f, 1f);
    /// <summary>The sky drawn behind everything (a sky gradient material), or null for the cameras' clear colours.</summary>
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
