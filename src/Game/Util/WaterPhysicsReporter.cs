// WaterPhysicsReporter: on the sea's trigger volume; a splash where something enters open water. A point
// whose downward probe first meets solid ground (shore, rock, jetty) lies under land and makes none.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Audio;
using SiegeTide.Game.Spawning;

namespace SiegeTide.Game.Util;

public sealed class WaterPhysicsReporter : Component
{
    private static readonly int GroundLayer = Layers.Default;

    protected override void OnTriggerEnter(Collider other) => MakeASplash(other.Transform.Position);

    public static void MakeASplash(Vector3 pos)
    {
        var mask = (1 << Layers.Default) | (1 << Layers.Water);
        if (PhysicsQueries.Raycast(pos + new Vector3(0f, 25f, 0f), -Vector3.UnitY, out var hit, 1000f, mask) && hit.SceneObject.Layer == GroundLayer)
            return;
        ObjectSpawner.Inst?.RequestWaterSplash(pos);
        GameAudio.Play(SoundId.Splash);
    }
}
