using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material. Renderers sharing a mesh and a
/// material kind are drawn together in one instanced batch, each with its own colour.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;
    private Bounds _worldBounds;
    private int _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;
    private bool _boundsDirty = true;

    /// <summary>The mesh drawn (from the object's mesh filter).</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GameObject.GetComponent<MeshFilter>();
            return _filter?.Mesh;
        }
    }

    /// <inheritdoc />
    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            if (_boundsDirty || mesh != _boundsMesh || mesh.Version != _boundsMeshVersion)
            {
                _worldBounds = mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh.Version;
                _boundsDirty = false;
            }
            return _worldBounds;
        }
    }

    /// <inheritdoc />
    protected internal override void Awake() => Transform.AddChangeListener(this);

    /// <inheritdoc />
    protected internal override void OnTransformChangedInternal() => _boundsDirty = true;

    /// <inheritdoc />
    protected internal override void OnDestroy() => Transform.RemoveChangeListener(this);

    /// <inheritdoc />
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        _boundsDirty = true;
        _filter = null;
    }
}
