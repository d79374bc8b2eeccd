// AutoplayBot: plays a level through the real primary pointer, as a finger would. It only looks at the
// scene (stage, counters, what still stands, the camera) and writes pointer events into Input.Feed; it
// never calls game code. A tap outside the UI starts the level; each shot is a press, a short hold and
// a release over the screen point of a standing tower (else a wall chunk, else the castle); in the deploy
// stage, once the gates are up, over the point DeployAim picks (through the best gate it can, onto open
// ground). Then it waits for the projectile to end. Events written in one frame are read at
// the start of the next, so every step of a shot takes at least one frame.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Autoplay;

public sealed class AutoplayBot : Component
{
    private const int HoldFrames = 8;
    private const float StartDelay = 0.6f;
    private const float PauseBetweenShots = 0.35f;
    private const float LaunchTimeout = 0.5f;

    // The gates show 0.5 s after the deploy stage begins and fade in over 0.2 s.
    private const float GateWait = 0.9f;

    private enum Step
    {
        Idle,
        Holding,
        AwaitLaunch,
        AwaitLanding,
    }

    private readonly AutoplayShopper m_shopper = new();
    private readonly List<Tower> m_towers = [];
    private readonly List<WallChunk> m_chunks = [];
    private Step m_step;
    private int m_heldFrames;
    private float m_timer;
    private Scene? m_scene;
    private bool m_tapped;
    private Transform? m_target;
    private Vector3 m_targetOffset;
    private bool m_offsetInTarget;
    private GameState m_stage;
    private float m_gateWait;
    private readonly DeployAim m_deployAim = new();

    /// <summary>Shots the bot has released over a valid-looking point.</summary>
    public int Releases { get; private set; }

    /// <summary>Puts a bot that lives across scene loads into the running game.</summary>
    public static AutoplayBot Create()
    {
        var obj = new SceneObject("Autoplay Bot");
        obj.MarkSurvivesLoads();
        return obj.AddComponent<AutoplayBot>();
    }

    protected override void OnUpdate()
    {
        if (GameController.Inst is not { } controller)
            return;
        if (m_scene != SceneManager.ActiveScene)
        {
            m_scene = SceneManager.ActiveScene;
            m_step = Step.Idle;
            m_tapped = false;
            m_timer = StartDelay;
        }
        var dt = Time.UnscaledDeltaTime;
        if (controller.State != m_stage)
        {
            m_stage = controller.State;
            if (m_stage == GameState.Deploy)
                m_gateWait = GateWait;
        }
        // Its own clock: the rest after the last cannonball's landing, which begins the stage, must not cut it short.
        m_gateWait -= dt;
        switch (controller.State)
        {
            case GameState.Pregame:
                if (!m_shopper.Step(dt))
                    Tap(dt);
                break;
            case GameState.Attack:
                Fire(dt, GameController.Cannonballs > 0, attack: true);
                break;
            case GameState.Deploy:
                Fire(dt, GameController.Crates > 0, attack: false);
                break;
        }
    }

    private void Tap(float dt)
    {
        m_timer -= dt;
        if (m_timer > 0f)
            return;
        var p = new Vector2(Display.Width * 0.5f, Display.Height * 0.4f);
        if (!m_tapped)
        {
            InputState.Feed.PointerDown(p);
            m_tapped = true;
        }
        else
        {
            InputState.Feed.PointerUp(p);
            m_tapped = false;
            m_timer = StartDelay;
        }
    }

    private void Fire(float dt, bool ammoLeft, bool attack)
    {
        if (m_tapped)
        {
            // The starting tap is still down: lift it before the first shot.
            InputState.Feed.PointerUp(new Vector2(Display.Width * 0.5f, Display.Height * 0.4f));
            m_tapped = false;
            return;
        }
        switch (m_step)
        {
            case Step.Idle:
                m_timer -= dt;
                if (m_timer > 0f || (!attack && m_gateWait > 0f) || Projectile.Exists || !ammoLeft || !PickTarget(attack) || !TryScreenPoint(out var p))
                    return;
                InputState.Feed.PointerDown(p);
                m_heldFrames = 0;
                m_step = Step.Holding;
                break;
            case Step.Holding:
                if (!TryScreenPoint(out var q))
                {
                    m_step = Step.Idle;
                    InputState.Feed.PointerUp(new Vector2(-1f, -1f));
                    return;
                }
                if (++m_heldFrames < HoldFrames)
                {
                    InputState.Feed.PointerMove(q);
                    return;
                }
                InputState.Feed.PointerUp(q);
                Releases++;
                m_timer = LaunchTimeout;
                m_step = Step.AwaitLaunch;
                break;
            case Step.AwaitLaunch:
                // A shot that starts no projectile (nothing to fire yet, or the point was refused) ends here.
                m_timer -= dt;
                if (Projectile.Exists)
                    m_step = Step.AwaitLanding;
                else if (m_timer <= 0f)
                    Rest();
                break;
            case Step.AwaitLanding:
                if (!Projectile.Exists)
                    Rest();
                break;
        }
    }

    private void Rest()
    {
        m_step = Step.Idle;
        m_timer = PauseBetweenShots;
    }

    /// <summary>The next thing to shoot at and the point of it to aim for.</summary>
    private bool PickTarget(bool attack)
    {
        m_target = null;
        if (attack)
        {
            SceneManager.FindComponents(m_towers);
            foreach (var t in m_towers)
            {
                if (t.IsActiveAndEnabled && Clear(t.Transform, Vector3.Zero))
                {
                    Choose(t.Transform, Vector3.Zero);
                    return true;
                }
            }
            SceneManager.FindComponents(m_chunks);
            foreach (var c in m_chunks)
            {
                if (c.IsActiveAndEnabled && !c.IsFree && Clear(c.Transform, Vector3.Zero))
                {
                    Choose(c.Transform, Vector3.Zero);
                    return true;
                }
            }
        }
        else if (m_deployAim.TryPick(out var ship, out var aim, out _))
        {
            Choose(ship, aim, inTarget: true);
            return true;
        }
        else
        {
            // A costly search that found nothing: look again a little later, the ship sails on meanwhile.
            m_timer = PauseBetweenShots;
            return false;
        }
        if (attack && Castle.Transform is { } castle)
        {
            Choose(castle, new Vector3(0f, 5f, 0f));
            return true;
        }
        return false;
    }

    private void Choose(Transform target, Vector3 offset, bool inTarget = false)
    {
        m_target = target;
        m_targetOffset = offset;
        m_offsetInTarget = inTarget;
    }

    // Seen from the camera, does the ray to the point meet the ground right there (nothing in front)?
    private static bool Clear(Transform target, Vector3 offset)
    {
        if (Camera.Main is not { } cam)
            return false;
        var point = target.Position + offset;
        var from = cam.Transform.Position;
        var mask = (1 << Layers.Default) | (1 << Layers.Water);
        if (!PhysicsQueries.Raycast(from, Vector3.Normalize(point - from), out var hit, 1000f, mask))
            return false;
        var flat = hit.Point - point;
        flat.Y = 0f;
        return flat.Length() < 3f;
    }

    private bool TryScreenPoint(out Vector2 p)
    {
        p = default;
        if (m_target == null || Camera.Main is not { } cam || !m_target.SceneObject.ActiveInHierarchy)
            return false;
        var s = cam.WorldToScreenPoint(m_offsetInTarget ? m_target.TransformPoint(m_targetOffset) : m_target.Position + m_targetOffset);
        if (s.Z <= 0f || s.X < 0f || s.Y < 0f || s.X > Display.Width || s.Y > Display.Height)
            return false;
        p = new Vector2(s.X, s.Y);
        return true;
    }
}
