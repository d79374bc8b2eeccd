// MeshFilter: which mesh an object shows. SharedMesh is the asset, possibly shared by many objects;
// reading Mesh gives this filter its own copy first, so editing it changes this object alone.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Rendering;

public sealed class MeshFilter : Component
{
    private Mesh? _sharedMesh;

    [NotCopied]
    private bool _ownsMesh;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _ownsMesh = false;
        }
    }

    /// <summary>This filter's own mesh instance (a copy of the shared mesh, made on first use).</summary>
    public Mesh Mesh
    {
        get
        {
            if (!_ownsMesh || _sharedMesh == null)
            {
                _sharedMesh = _sharedMesh?.Clone() ?? new Mesh(Name);
                _ownsMesh = true;
            }
            return _sharedMesh;
        }
        set
        {
            _sharedMesh = value;
            _ownsMesh = true;
        }
    }
}
