using Loam.Scenes;

namespace Loam.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;

    /// <summary>The mesh shown (shared with other filters that were given the same mesh).</summary>
    [SceneField]
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            if (IsAttached) SceneObject.ShapeWatcher?.ShapeMayChange();
        }
    }

    private Mesh? _own;

    /// <summary>
    /// This filter's own mesh: the first read copies the shown mesh (or starts an empty one) and shows the copy, so
    /// editing it changes only this object. Later reads return the same copy until another mesh is assigned.
    /// </summary>
    public Mesh OwnMesh
    {
        get
        {
            if (_own is null || !ReferenceEquals(Mesh, _own))
            {
                _own = Mesh is null ? new Mesh(SceneObject.Name) : Mesh.Clone(Mesh.Name + " (instance)");
                Mesh = _own;
            }
            return _own;
        }
    }
}
