using Vantrel.Engine.Core;
namespace Vantrel.Engine.Rendering;

/// <summary>How a material is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the directional light and the ambient term, fogged.</summary>
    Lit,
    /// <summary>Its colour as it is, fogged.</summary>
    Unlit,
    /// <summary>A vertical gradient behind everything (<see cref="RenderSettings.Skybox"/>):
    /// "_TopColor", "_HorizonColor", "_BottomColor" and the float "_HorizonHeight" (0 bottom .. 1 top).</summary>
    SkyGradient,
}

/// <summary>Surface properties of renderers: a shading kind, the main colour ("_Color") and other named colour and
/// number properties. A material may be shared by many renderers; <see cref="Renderer.Material"/> gives a renderer a
/// copy of its own the first time it is asked for, so changing it changes that renderer only.</summary>
public sealed class Material
{
    /// <summary>The name of the main colour property (the same as <see cref="Color"/>).</summary>
    public const string ColorProperty = "_Color";
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Color _color = Color.White;

    /// <summary>A material named <paramref name="name"/>, white, shaded as <paramref name="shader"/>.</summary>
    public Material(string name = "Material", ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/> with every property.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        _color = source._color;
        RenderQueue = source.RenderQueue;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    /// <summary>The material's name (copies made for one renderer end with " (Instance)").</summary>
    public string Name { get; set; }
    /// <summary>How the material is shaded.</summary>
    public ShaderKind Shader { get; set; }

    /// <summary>The render queue of ordinary geometry, every material's default.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>Drawing order among the camera's batches: within the opaque batches and within the see-through ones, a
    /// lower queue is drawn first (see-through ones always after the opaque ones, far to near inside a batch).</summary>
    public int RenderQueue { get; set; } = GeometryQueue;

    /// <summary>The main colour, the same as the "_Color" property. Alpha below 1 draws see-through.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The material has the named colour or number (the main colour always).</summary>
    public bool HasProperty(string name) => name == ColorProperty || _colors.ContainsKey(name) || _floats.ContainsKey(name);

    /// <summary>A named colour; unknown names read as white.</summary>
    public Color GetColor(string name)
    {
        if (name == ColorProperty) return _color;
        return _colors.TryGetValue(name, out var c) ? c : Color.White;
    }

    /// <summary>Sets a named colour ("_Color" is the main colour).</summary>
    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) _color = value;
        else _colors[name] = value;
    }

    /// <summary>A named number; unknown names read as 0.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    /// <summary>Sets a named number.</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>A sky gradient material for <see cref="RenderSettings.Skybox"/>.</summary>
    public static Material SkyGradient(Color top, Color horizon, Color bottom, float horizonHeight = 0.35f)
    {
        var m = new Material("Sky", ShaderKind.SkyGradient);
        m.SetColor("_TopColor", top);
        m.SetColor("_HorizonColor", horizon);
        m.SetColor("_BottomColor", bottom);
        m.SetFloat("_HorizonHeight", horizonHeight);
        return m;
    }

    private static Material? s_default;

    /// <summary>The shared white lit material renderers use when they have none.</summary>
    public static Material Default => s_default ??= new Material("Default");

    /// <inheritdoc />
    public override string ToString() => $"Material {Name} ({Shader}, {_color})";
}
