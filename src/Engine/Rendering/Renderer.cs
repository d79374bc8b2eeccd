// Renderer: the base of everything the backend draws for an object (meshes, sprites, texts, lines).
// It holds the shared material; reading Material gives the renderer its own copy first, so a change
// through it shows on this object alone. Enabled renderers on active objects sit in the RenderRegistry.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Rendering;

public abstract class Renderer : Component
{
    private Material? _sharedMaterial;

    [NotCopied]
    private bool _ownsMaterial;

    [NotCopied]
    internal int RegistryIndex = -1;

    /// <summary>The material as shared with other renderers; changes through it show on all of them.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
            if (this is MeshRenderer { Static: true } && RegistryIndex >= 0)
                RenderRegistry.MarkStaticChanged();
        }
    }

    /// <summary>This renderer's own material: the shared one is copied on first use.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial || _sharedMaterial == null)
            {
                _sharedMaterial = _sharedMaterial?.Copy() ?? new Material("Default", Color.White);
                _ownsMaterial = true;
                if (this is MeshRenderer { Static: true } && RegistryIndex >= 0)
                    RenderRegistry.MarkStaticChanged();
            }
            return _sharedMaterial;
        }
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = true;
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>Draw order among blended surfaces and sprites: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>True while the backend should draw this renderer.</summary>
    public bool IsVisible => RegistryIndex >= 0;

    protected internal override void OnEnable() => RenderRegistry.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}
