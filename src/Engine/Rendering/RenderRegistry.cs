// RenderRegistry: the enabled cameras, renderers, particle systems and light, kept in lists as they
// are enabled and disabled, so that the backend walks only what is drawable instead of every object
// of every scene. Removal swaps the last entry in, so each change is O(1) and allocation-free.
namespace SiegeTide.Engine.Rendering;

public static class RenderRegistry
{
    private static readonly List<Renderer> _renderers = [];
    private static readonly List<Camera> _cameras = [];
    private static readonly List<ParticleSystem> _particles = [];
    private static readonly List<DirectionalLight> _lights = [];

    /// <summary>Mesh, sprite, text and line renderers on active objects, enabled.</summary>
    public static IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>How many renderers the list holds before it must grow (see <see cref="Reserve"/>).</summary>
    public static int Capacity => _renderers.Capacity;

    /// <summary>How many particle systems the list holds before it must grow.</summary>
    public static int ParticleCapacity => _particles.Capacity;

    public static IReadOnlyList<Camera> Cameras => _cameras;

    public static IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>The scene's sun: the most recently enabled directional light.</summary>
    public static DirectionalLight? Light => _lights.Count == 0 ? null : _lights[^1];

    /// <summary>Goes up whenever a static mesh renderer comes or goes, so merged scenery is rebuilt.</summary>
    public static int StaticVersion { get; private set; }

    /// <summary>Room, made at load, for <paramref name="renderers"/> more renderers and <paramref name="particleSystems"/> more particle systems than are enabled (a pool's copies), so spawns grow no list.</summary>
    public static void Reserve(int renderers, int particleSystems)
    {
        _renderers.EnsureCapacity(_renderers.Count + Math.Max(0, renderers));
        _particles.EnsureCapacity(_particles.Count + Math.Max(0, particleSystems));
    }

    internal static void Add(Renderer r)
    {
        if (r.RegistryIndex >= 0)
            return;
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
        if (r is MeshRenderer { Static: true })
            StaticVersion++;
    }

    internal static void Remove(Renderer r)
    {
        var i = r.RegistryIndex;
        if (i < 0)
            return;
        var last = _renderers[^1];
        _renderers[i] = last;
        last.RegistryIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.RegistryIndex = -1;
        if (r is MeshRenderer { Static: true })
            StaticVersion++;
    }

    internal static void MarkStaticChanged() => StaticVersion++;

    internal static void Add(Camera c)
    {
        if (!_cameras.Contains(c))
            _cameras.Add(c);
    }

    internal static void Remove(Camera c) => _cameras.Remove(c);

    internal static void Add(ParticleSystem p)
    {
        if (p.RegistryIndex >= 0)
            return;
        p.RegistryIndex = _particles.Count;
        _particles.Add(p);
    }

    internal static void Remove(ParticleSystem p)
    {
        var i = p.RegistryIndex;
        if (i < 0)
            return;
        var last = _particles[^1];
        _particles[i] = last;
        last.RegistryIndex = i;
        _particles.RemoveAt(_particles.Count - 1);
        p.RegistryIndex = -1;
    }

    internal static void Add(DirectionalLight l)
    {
        if (!_lights.Contains(l))
            _lights.Add(l);
    }

    internal static void Remove(DirectionalLight l) => _lights.Remove(l);
}
