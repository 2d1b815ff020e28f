using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Rendering;

/// <summary>Something drawn in the world. It is drawn while it is enabled and its object is active in a scene, and
/// only by cameras that can see its bounds. Its <see cref="Color"/> is the main colour of its material.</summary>
public abstract class Renderer : Behaviour, IColorTarget
{
    [SerializeField] private Material? _sharedMaterial;
    private Material? _ownMaterial;
    internal int RegistryIndex = -1;

    /// <summary>The material as shared with other renderers; setting it drops this renderer's own copy.</summary>
    public Material SharedMaterial
    {
        get => _ownMaterial ?? _sharedMaterial ?? Material.Default;
        set { _sharedMaterial = value; _ownMaterial = null; }
    }

    /// <summary>This renderer's own material: the first read copies the shared one, so changes affect this renderer only.</summary>
    public Material Material
    {
        get => _ownMaterial ??= new Material(_sharedMaterial ?? Material.Default) { Name = (_sharedMaterial ?? Material.Default).Name + " (Instance)" };
        set { _ownMaterial = value; }
    }

    /// <summary>Whether this renderer has a copy of its own (changing its colour made one).</summary>
    public bool HasOwnMaterial => _ownMaterial is not null;

    /// <summary>The material's main colour; setting it gives this renderer a material of its own first.</summary>
    public Color Color
    {
        get => SharedMaterial.Color;
        set
        {
            if (_ownMaterial is null && SharedMaterial.Color == value) return;
            Material.Color = value;
        }
    }

    /// <summary>Reads a named colour of the material.</summary>
    public Color GetColor(string name) => SharedMaterial.GetColor(name);

    /// <summary>Sets a named colour on this renderer's own material.</summary>
    public void SetColor(string name, Color value) => Material.SetColor(name, value);

    /// <summary>In view of a camera in the last frame worked out for it (<see cref="RenderSystem.FrameFor"/>): every
    /// frame drawn in a window; headless, only when asked.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderSystem.Of(GameEngine.Current).Add(this);
    /// <inheritdoc />
    protected internal override void OnDisable() => RenderSystem.Of(GameEngine.Current).Remove(this);

    /// <inheritdoc />
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        _ownMaterial = null;
        if (source is Renderer r && r._ownMaterial is not null) _ownMaterial = new Material(r._ownMaterial);
    }
}
