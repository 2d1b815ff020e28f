using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Rendering;

/// <summary>A light. The first enabled directional light shines along its transform's forward axis on every lit
/// material; <see cref="RenderSettings.AmbientLight"/> is added everywhere.</summary>
public sealed class Light : Behaviour
{
    /// <summary>The kind of light: directional (the sun: its forward is the direction the light travels).</summary>
    public LightType Type { get; set; } = LightType.Directional;
    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>How strong the light is: 1 full.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction light travels in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderSystem.Of(GameEngine.Current).Lights.Add(this);
    /// <inheritdoc />
    protected internal override void OnDisable() => RenderSystem.Of(GameEngine.Current).Lights.Remove(this);
}
