// ShowcaseParts: the moving pieces of the look-development scene: the ship circling the island, the
// director that hands the view from one virtual camera to the next, the effects reel that fires a
// cannonball with its smoke trail every few seconds and plays every particle effect of the game. None
// of this is game logic; it exists to show the renderer at work (the army is the game's, ShowcaseArmy).
using System.Numerics;
using SiegeTide.Engine.CameraRig;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content;

/// <summary>Sails the object round a pivot at a fixed radius, bow forward, rocking on the swell.</summary>
public sealed class ShowcaseShip : Component
{
    internal float m_Radius = 46f;
    internal float m_DegreesPerSecond = 9f;
    internal float m_StartAngle = 176f;

    private float m_angle;

    protected override void OnStart()
    {
        m_angle = m_StartAngle;
        Place();
    }

    protected override void OnUpdate()
    {
        m_angle += m_DegreesPerSecond * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var a = m_angle * Rotations.Deg2Rad;
        var pos = new Vector3(MathF.Sin(a) * m_Radius, 0f, MathF.Cos(a) * m_Radius);
        // Moving clockwise seen from above: the heading is the tangent of the circle.
        var heading = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
        var roll = MathF.Sin(Time.GameTime * 1.3f) * 3f;
        var pitch = MathF.Sin(Time.GameTime * 0.9f + 1f) * 2f;
        Transform.SetPositionAndRotation(pos + new Vector3(0, MathF.Sin(Time.GameTime * 1.1f) * 0.15f, 0), Rotations.LookRotation(heading) * Rotations.Euler(pitch, 0f, roll));
    }
}

/// <summary>Raises the next virtual camera every few seconds, round and round.</summary>
public sealed class ShowcaseDirector : Component
{
    internal VirtualCamera[] m_Cameras = [];
    internal float m_Interval = 4.5f;

    private float m_next;
    private int m_index;
    private int m_priority = 10;

    protected override void OnStart()
    {
        m_next = m_Interval;
        if (m_Cameras.Length > 0)
            m_Cameras[0].Priority = m_priority++;
    }

    protected override void OnUpdate()
    {
        if (m_Cameras.Length == 0 || Time.GameTime < m_next)
            return;
        m_next += m_Interval;
        m_index = (m_index + 1) % m_Cameras.Length;
        m_Cameras[m_index].Priority = m_priority++;
    }
}

/// <summary>Every few seconds: a cannonball from the ship trailing smoke onto the wall, its explosion,
/// splinters and dust, a splash at sea and a spray of blood among the soldiers.</summary>
public sealed class ShowcaseEffects : Component
{
    internal Transform? m_Ship;
    internal Transform? m_Ball;
    internal ParticleSystem? m_Trail;
    internal ParticleSystem? m_Explosion;
    internal ParticleSystem? m_Splinters;
    internal ParticleSystem? m_Dust;
    internal ParticleSystem? m_Splash;
    internal ParticleSystem? m_Blood;
    internal Vector3[] m_Targets = [];
    internal LineRenderer? m_AimLine;
    internal float m_Interval = 3f;
    internal float m_Flight = 1.1f;

    private float m_timer;
    private float m_flightTime = -1f;
    private Vector3 m_from;
    private Vector3 m_to;
    private int m_shot;

    // The first shot lands just before three seconds, so an early screenshot catches its explosion.
    protected override void OnStart() => m_timer = 1.6f;

    protected override void OnUpdate()
    {
        DrawAim();
        m_timer -= Time.DeltaTime;
        if (m_timer <= 0f)
        {
            m_timer += m_Interval;
            Fire();
        }
        if (m_flightTime >= 0f && m_Ball != null)
        {
            m_flightTime += Time.DeltaTime;
            var t = Math.Clamp(m_flightTime / m_Flight, 0f, 1f);
            var p = Vector3.Lerp(m_from, m_to, t) + new Vector3(0, 4f * 9f * t * (1f - t), 0);
            m_Ball.Position = p;
            if (t >= 1f)
                Land();
        }
    }

    // The aiming arc from the ship to the next target, as the aimer shows it while the finger is held.
    private void DrawAim()
    {
        if (m_AimLine == null || m_Ship == null || m_Targets.Length == 0)
            return;
        var from = m_Ship.Position + new Vector3(0, 2.5f, 0);
        var to = m_Targets[m_shot % m_Targets.Length];
        var n = m_AimLine.PositionCount;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)(n - 1);
            m_AimLine.SetPosition(i, Vector3.Lerp(from, to, t) + new Vector3(0, 4f * 9f * t * (1f - t), 0));
        }
    }

    private void Fire()
    {
        if (m_Ship == null || m_Ball == null || m_Targets.Length == 0)
            return;
        m_from = m_Ship.Position + new Vector3(0, 2.5f, 0);
        m_to = m_Targets[m_shot % m_Targets.Length];
        m_shot++;
        m_flightTime = 0f;
        m_Ball.Position = m_from;
        m_Ball.SceneObject.SetActive(true);
        m_Trail?.Play();
    }

    private void Land()
    {
        m_flightTime = -1f;
        m_Trail?.Stop();
        m_Ball!.SceneObject.SetActive(false);
        Burst(m_Explosion, m_to);
        Burst(m_Splinters, m_to);
        Burst(m_Dust, m_to with { Y = m_to.Y - 0.5f });
        var a = m_shot * 2.1f;
        Burst(m_Splash, new Vector3(MathF.Sin(a) * 40f, 0.1f, MathF.Cos(a) * 40f));
        Burst(m_Blood, new Vector3(MathF.Sin(a) * 4f, 2f, -12f + MathF.Cos(a) * 3f));
    }

    private static void Burst(ParticleSystem? ps, Vector3 at)
    {
        if (ps == null)
            return;
        ps.Transform.Position = at;
        ps.Reset();
        ps.Play();
    }
}
