// IslandPhysicsReporter: on the island's solid collider; a dust puff where a "MakesDust" object strikes it,
// scaled like that object.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Audio;
using SiegeTide.Game.Spawning;

namespace SiegeTide.Game.Util;

public sealed class IslandPhysicsReporter : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.SceneObject;
        if (!CustomTag.ObjectHasTag(other, CustomTag.MakesDust) || collision.ContactCount == 0)
            return;
        ObjectSpawner.Inst?.RequestDust(collision.GetContact(0).Point, other.Transform.LocalScale);
        GameAudio.Play(SoundId.ChunkHit, 0.5f);
    }
}
