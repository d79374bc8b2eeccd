// Layers: the named table of the 32 physics layers and the layer collision matrix.
// The names are fixed here, so level data and code can rely on them; every pair of layers collides
// until SetCollision turns it off. The matrix decides both solid contacts and trigger reports.
// A second matrix, SetKinematicContacts, narrows solid contacts between a kinematic body and a dynamic
// one: a walking crowd's kinematic capsules need not shove the ragdolls of the fallen, and every such
// contact ties the ragdoll into the capsule's island, so it never sleeps while someone stands on it.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Physics;

public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 3;
    public const int UI = 4;
    public const int Target = 5;
    public const int Character = 6;
    public const int Destructible = 7;
    public const int FrozenDestructible = 8;

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer except "Ignore Raycast": the mask a ray cast uses unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string[] _names = new string[32];

    // Bit b of _matrix[a] is set when layers a and b collide; kept symmetric.
    private static readonly uint[] _matrix = new uint[32];

    // Bit b of _kinematic[a] is set when a kinematic body on layer a and a dynamic body on layer b (or the
    // other way round) make solid contacts, as far as _matrix lets them; kept symmetric.
    private static readonly uint[] _kinematic = new uint[32];

    static Layers() => Reset();

    /// <summary>The layer's name, or "" for an unnamed layer or an index outside 0–31.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] : "";

    /// <summary>The index of a named layer, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (var i = 0; i < 32; i++)
        {
            if (_names[i] == name)
                return i;
        }
        return -1;
    }

    /// <summary>The mask of the named layers. An unknown name adds nothing and is logged, since a typo would otherwise pass silently.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                Log.Warning($"Layers.GetMask: there is no layer named '{name}'.");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Turns contacts (solid and trigger) between two layers on or off, both ways.</summary>
    public static void SetCollision(int a, int b, bool collide) => SetPair(_matrix, a, b, collide);

    /// <summary>
    /// Turns solid contacts between a kinematic body on one layer and a dynamic body on the other on or off,
    /// both ways. Triggers and contacts between two dynamic bodies are not affected; off, the dynamic body
    /// passes through the kinematic one as if it were not there.
    /// </summary>
    public static void SetKinematicContacts(int a, int b, bool collide) => SetPair(_kinematic, a, b, collide);

    // Sets or clears the pair in one of the matrices, both ways; a change bumps the version.
    private static void SetPair(uint[] matrix, int a, int b, bool on)
    {
        Check(a);
        Check(b);
        if (((matrix[a] & (1u << b)) != 0) == on)
            return;
        Version++;
        if (on)
        {
            matrix[a] |= 1u << b;
            matrix[b] |= 1u << a;
        }
        else
        {
            matrix[a] &= ~(1u << b);
            matrix[b] &= ~(1u << a);
        }
    }

    /// <summary>Whether a kinematic body on one of these layers and a dynamic body on the other make solid contacts (when the layers collide at all).</summary>
    public static bool KinematicContacts(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_kinematic[a] & (1u << b)) != 0;

    /// <summary>Bumped whenever either matrix changes, so the physics world re-pairs its colliders.</summary>
    internal static int Version { get; private set; }

    /// <summary>The layers <paramref name="layer"/> collides with, as a mask.</summary>
    internal static uint CollidesWith(int layer) => (uint)layer < 32 ? _matrix[layer] : 0u;

    public static bool Collides(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_matrix[a] & (1u << b)) != 0;

    /// <summary>True when <paramref name="layer"/> is in <paramref name="mask"/>.</summary>
    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    internal static void Reset()
    {
        Array.Fill(_names, "");
        _names[Default] = "Default";
        _names[TransparentFX] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[Water] = "Water";
        _names[UI] = "UI";
        _names[Target] = "Target";
        _names[Character] = "Character";
        _names[Destructible] = "Destructible";
        _names[FrozenDestructible] = "FrozenDestructible";
        Array.Fill(_matrix, uint.MaxValue);
        Array.Fill(_kinematic, uint.MaxValue);
        Version++;
    }

    private static void Check(int layer)
    {
        if ((uint)layer >= 32)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }
}
