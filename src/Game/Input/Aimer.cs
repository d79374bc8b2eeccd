// Aimer: hold to aim, release to fire. While held, the crosshair follows the surface under the finger,
// white over the valid target area and tinted with the mark's colour (mark shown) elsewhere; a release
// over a valid point raises Shoot with it. While the shot flies the crosshair stays on the target,
// spinning and coloured by the flight's progress, and goes when the projectile ends.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Input;

public sealed class Aimer : Component
{
    private static readonly int SurfaceMask = (1 << Layers.Default) | (1 << Layers.Water);
    private static readonly int TargetMask = 1 << Layers.Target;

    internal AimArea m_AimArea = new();
    internal SceneObject? m_Crosshair;
    internal Gradient? m_crosshairColorGradient;

    private SpriteRenderer? m_crosshairSprRndr;
    private SpriteRenderer? m_xSprRndr;
    private bool m_eligibleShootArea;
    private bool m_aiming;
    private Routine? m_flightRoutine;
    private FlightDisplay? m_flight;

    /// <summary>Raised when a shot is requested at a world point.</summary>
    public static event Action<Vector3> Shoot = delegate { };

    /// <summary>True from an accepted press until the release is handled.</summary>
    public bool Aiming
    {
        get => m_aiming;
        set => m_aiming = value;
    }

    public bool EligibleShootArea => m_eligibleShootArea;

    protected override void OnEnable() => Projectile.Shot += OnProjectileShot;

    protected override void OnDisable()
    {
        Projectile.Shot -= OnProjectileShot;
        StopRoutine(m_flightRoutine);
    }

    protected override void OnStart()
    {
        // The flight display's body and handle are made with the level, not at its first shot.
        m_flight ??= new FlightDisplay(this);
        m_flightRoutine ??= IdleRoutine();
        if (m_Crosshair != null)
        {
            m_Crosshair.SetActive(false);
            m_crosshairSprRndr = m_Crosshair.GetComponent<SpriteRenderer>();
            if (m_Crosshair.Transform.ChildCount > 0)
                m_xSprRndr = m_Crosshair.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>();
        }
        m_AimArea.CheckIfAreaExists();
    }

    public void HandleTouchInput() => m_aiming = true;

    /// <summary>Called every frame the pointer is held outside the UI in a firing stage.</summary>
    public void HandleHoldInput()
    {
        if (Projectile.Exists || !m_aiming || !InputState.PointerHeld || m_Crosshair == null)
            return;
        m_Crosshair.SetActive(true);
        if (Camera.Main is not { } cam)
            return;
        var ray = cam.ScreenPointToRay(InputState.PointerPosition);
        if (!PhysicsQueries.Raycast(ray.Origin, ray.Direction, out var hit, 1000f, SurfaceMask))
            return;
        m_Crosshair.Transform.Position = hit.Point;
        m_eligibleShootArea = PhysicsQueries.Raycast(hit.Point + 10f * Vector3.UnitY, -Vector3.UnitY, out _, 100f, TargetMask);
        if (m_xSprRndr != null)
            m_xSprRndr.Enabled = !m_eligibleShootArea;
        if (m_crosshairSprRndr != null)
            m_crosshairSprRndr.Color = m_eligibleShootArea ? Color.White : m_xSprRndr?.Color ?? Color.White;
    }

    /// <summary>Called when the pointer goes up outside the UI in a firing stage.</summary>
    public void HandleReleaseInput()
    {
        m_aiming = false;
        if (Projectile.Exists || !InputState.PointerUp || m_Crosshair == null)
            return;
        if (!m_eligibleShootArea)
        {
            ResetCrosshair();
            return;
        }
        Shoot(m_Crosshair.Transform.Position);
    }

    /// <summary>Designer action: builds the target area's mesh from its settings.</summary>
    public void GenerateAimArea() => m_AimArea.GenerateMesh();

    /// <summary>Designer action: shows or hides the target area.</summary>
    public void ToggleAimAreaRenderer() => m_AimArea.ToggleRenderer();

    private void OnProjectileShot(TweenHandle tween)
    {
        m_flight ??= new FlightDisplay(this);
        m_flightRoutine = RestartRoutine(m_flightRoutine, m_flight.Begin(tween));
    }

    // While a ball flies the crosshair turns and takes the colour of the flight's progress; then it goes.
    // One body and one handle, rewound at every shot, so a shot makes no garbage.
    private sealed class FlightDisplay(Aimer owner) : IEnumerator<object?>
    {
        private TweenHandle m_tween;

        public object? Current => WaitForEndOfFrame.Instance;

        public FlightDisplay Begin(TweenHandle tween)
        {
            m_tween = tween;
            return this;
        }

        public bool MoveNext()
        {
            if (Projectile.Exists && m_tween.IsActive)
            {
                owner.TurnCrosshair(m_tween);
                return true;
            }
            owner.ResetCrosshair();
            return false;
        }

        public void Reset()
        {
        }

        public void Dispose()
        {
        }
    }

    private void TurnCrosshair(TweenHandle tween)
    {
        if (m_Crosshair == null)
            return;
        m_Crosshair.Transform.Rotate(Vector3.UnitY, 90f * Time.DeltaTime, Space.World);
        if (m_crosshairSprRndr != null && m_crosshairColorGradient != null)
            m_crosshairSprRndr.Color = m_crosshairColorGradient.Evaluate(tween.ElapsedFraction);
    }

    private void ResetCrosshair()
    {
        if (m_Crosshair == null)
            return;
        m_Crosshair.SetActive(false);
        m_Crosshair.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        if (m_crosshairSprRndr != null)
            m_crosshairSprRndr.Color = Color.White;
    }

    internal static void RaiseShoot(Vector3 point) => Shoot(point);

    internal static void ResetStatics() => Shoot = delegate { };
}
