// NavAgent: a walker on the level's walkable grid. Give it a destination and it plans a path (queued,
// a few per frame; until its path comes it walks straight at the goal), follows it at its speed and
// acceleration, turns to face where it goes, steers around its nearest neighbours, and stops within its
// stopping distance. Its moves are always kept on walkable cells.
// Notes: the agents of a scene move together, in the first agent update of each frame (step 6). An agent
// whose transform was moved by someone else takes the new place as a warp. Arrived agents park: they
// yield to walkers and only set off again once pushed beyond the stopping distance plus a margin.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Navigation;

public sealed class NavAgent : Component
{
    [NotCopied]
    private NavAgentState _state = NavAgentState.Fresh();

    [NotCopied]
    private NavWorld? _world;

    [NotCopied]
    private readonly NavPath _path = new(NavPath.AgentCapacity);

    /// <summary>Top walking speed, units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the velocity may change, units per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>How fast the agent turns to face its motion, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>How close to the end of its path the agent stops.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>The agent's body radius, for avoidance. The grid's erosion keeps bodies of the grid's agent radius off walls.</summary>
    public float Radius { get; set; } = 0.35f;

    /// <summary>When true the agent turns its object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>The areas this agent may walk on.</summary>
    public int AreaMask { get; set; } = NavAreas.AllAreas;

    /// <summary>The agent's velocity on the ground (y is 0).</summary>
    public Vector3 Velocity => new(_state.Velocity.X, 0f, _state.Velocity.Y);

    /// <summary>The length of the velocity: the speed it walks at right now.</summary>
    public float CurrentSpeed => _state.Velocity.Length();

    /// <summary>The destination last given (as asked, before it was moved onto walkable ground).</summary>
    public Vector3 Destination => _state.Destination;

    public bool HasDestination => _state.HasDestination;

    /// <summary>True while the agent's path is still being planned (it walks straight at the goal meanwhile).</summary>
    public bool PathPending => _state.HasDestination && (_state.NeedsPath || _state.Queued);

    /// <summary>True once the agent has arrived and stands parked.</summary>
    public bool IsParked => _state.Parked;

    /// <summary>True while the agent stands on the walkable grid.</summary>
    public bool IsOnGrid => _state.OnGrid;

    /// <summary>
    /// Complete, Partial (the goal is out of reach; it walks to the nearest reachable point) or None. While the path is
    /// pending the agent walks its straight start, which counts as Partial.
    /// </summary>
    public NavPathStatus PathStatus => _path.Status;

    /// <summary>The distance left along the path, or 0 without one.</summary>
    public float RemainingDistance => _world != null && _state.HasDestination ? _world.RemainingDistance(this) : 0f;

    /// <summary>The end of the current path: where the agent will stop.</summary>
    public Vector3 PathEnd => _path.Corners.Count > 0 ? _path.End : _state.Destination;

    internal ref NavAgentState State => ref _state;

    internal NavPath Path => _path;

    internal NavWorld? World => _world;

    /// <summary>Sends the agent towards <paramref name="target"/>. False (and ignored) while the agent is disabled.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || _world == null || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
            return false;
        _world.SetDestination(this, target);
        return true;
    }

    /// <summary>Forgets the destination; the agent slows to a stop.</summary>
    public void ResetPath() => _world?.ResetPath(this);

    /// <summary>Moves the agent at once to the walkable point nearest <paramref name="position"/>; false when there is none near it.</summary>
    public bool Warp(Vector3 position)
    {
        if (_world == null)
        {
            Transform.Position = position;
            return false;
        }
        return _world.Warp(this, position);
    }

    /// <summary>Copies the corners still ahead of the agent (from its position on) into <paramref name="corners"/>.</summary>
    public void GetCorners(List<Vector3> corners)
    {
        corners.Clear();
        if (!_state.HasDestination)
            return;
        corners.Add(Transform.Position);
        for (var i = _state.Corner; i < _path.Corners.Count; i++)
            corners.Add(_path.Corners[i]);
    }

    protected internal override void OnEnable()
    {
        _world = NavWorld.Of(SceneObject.Scene);
        _world.AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        _world?.RemoveAgent(this);
        _world = null;
    }

    protected internal override void OnUpdate() => _world?.StepIfDue();
}

/// <summary>The moving state of one agent, kept with it and advanced by its world.</summary>
internal struct NavAgentState
{
    public Vector2 Position;
    public float Height;
    public Vector2 Velocity;
    public Vector2 Preferred;
    public Vector2 Planned;
    public Vector3 Written;
    public Vector3 Destination;
    public int Corner;
    public int PathSerial;
    public int PathVersion;
    public int Index;
    public float ResumeDistance;
    public float Remaining;
    public float Frustration;
    public float Best;
    public float Stuck;
    public float Calm;
    public uint Noise;
    public bool HasDestination;
    public bool NeedsPath;
    public bool Queued;
    public bool Parked;
    public bool OnGrid;

    public static NavAgentState Fresh() => new() { Index = -1 };
}
