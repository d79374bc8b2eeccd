// Rotator: spins decoration steadily about its own axes. Each enable draws a speed of RotationSpeed
// plus a random share of RandomRotationRange, so a row of windmills never turns in lockstep. Runs on
// game time: a paused game stands still.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Screen;

public sealed class Rotator : Component
{
    public Vector3 RotationDir;
    public float RotationSpeed = 10f;
    public FloatRange RandomRotationRange;

    private float m_currentRotationSpeed;

    protected override void OnEnable() => m_currentRotationSpeed = RotationSpeed + RandomRotationRange.Random;

    protected override void OnUpdate() => Transform.Rotate(RotationDir * (m_currentRotationSpeed * Time.DeltaTime), Space.Self);

    /// <summary>The speed drawn at the last enable, in degrees per second per unit of RotationDir.</summary>
    internal float CurrentRotationSpeed => m_currentRotationSpeed;
}
