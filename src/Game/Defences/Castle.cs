// Castle: the target of the raid. For now its place in the level (Castle.Transform, read by the raid and
// by the bot) and its process-wide destruction event; hit points and the gate arrive with the raid.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Defences;

public sealed class Castle : Component
{
    /// <summary>The castle of the loaded level.</summary>
    public static new Transform? Transform { get; private set; }

    /// <summary>The castle's hit points left.</summary>
    public static float HitPoints { get; private set; }

    /// <summary>Raised when the castle's hit points reach 0.</summary>
    public static event Action Destroyed = delegate { };

    protected override void OnCreate() => Transform = base.Transform;

    protected override void OnDestroy()
    {
        if (Transform == base.Transform)
            Transform = null;
    }

    internal static void RaiseDestroyed() => Destroyed();

    internal static void ResetStatics()
    {
        Transform = null;
        HitPoints = 0f;
        Destroyed = delegate { };
    }
}
