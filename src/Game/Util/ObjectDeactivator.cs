// ObjectDeactivator: on a catch volume under the world; whatever enters it leaves play at once and is
// kept under the volume, where it stays (nothing is destroyed mid-step).
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Game.Util;

public sealed class ObjectDeactivator : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, worldPositionStays: true);
    }
}
