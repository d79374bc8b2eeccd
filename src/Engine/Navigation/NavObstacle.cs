// NavObstacle: a box that carves the walkable grid while it is enabled. It blocks the cells under its
// outline (grown by the clearance) and follows its transform: moved or turned by more than a little,
// it re-carves. Switching it off gives back exactly the cells it took; cells under two obstacles stay
// blocked until both are gone. Each change bumps the grid's version, so agents re-check their paths.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Pooling;

namespace SiegeTide.Engine.Navigation;

public sealed class NavObstacle : Component, IPrewarmed
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    [NotCopied]
    private readonly NavStamp _stamp = new();

    [NotCopied]
    private Matrix4x4 _stampedPlacement;

    [NotCopied]
    private NavWorld? _world;

    /// <summary>The box centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            RestampIfCarving();
        }
    }

    /// <summary>The box size in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            RestampIfCarving();
        }
    }

    /// <summary>How far the object must move before the carving follows it.</summary>
    public float MoveThreshold { get; set; } = 0.1f;

    /// <summary>True while it blocks cells of a grid.</summary>
    public bool IsCarving => _stamp.IsLive;

    /// <summary>How many cells it blocks now.</summary>
    public int CarvedCellCount => _stamp.Count;

    /// <summary>How many cells its stamp can list before its list grows, for the tests.</summary>
    internal int StampRoom => _stamp.Cells.Length;

    /// <summary>The box in world space: the matrix that maps the cube from −½ to ½ onto it.</summary>
    public Matrix4x4 BoxToWorld => Matrix4x4.CreateScale(_size) * Matrix4x4.CreateTranslation(_center) * Transform.LocalToWorld;

    /// <summary>
    /// Room in the stamp for every cell this box can block, however it turns: a square as wide as the box's
    /// diagonal grown by the clearance. A tower's chunk that wakes and tumbles in play then lists its cells
    /// in what it has (the list used to grow at the chunk's first carving, some 0.5-1 KB a chunk).
    /// </summary>
    void IPrewarmed.Prewarm()
    {
        var settings = new NavGridSettings(default);
        var grid = NavWorld.Of(SceneObject.Scene).Grid;
        var cell = grid?.CellSize ?? settings.CellSize;
        var clearance = grid?.Clearance ?? settings.Clearance;
        var reach = (_size * Transform.LossyScale).Length() + 2f * clearance;
        var side = (int)MathF.Ceiling(reach / cell) + 2;
        if (_stamp.Cells.Length < side * side)
            Array.Resize(ref _stamp.Cells, side * side);
    }

    protected internal override void OnEnable()
    {
        _world = NavWorld.Of(SceneObject.Scene);
        _world.AddObstacle(this);
    }

    protected internal override void OnDisable()
    {
        _world?.RemoveObstacle(this);
        _world = null;
    }

    protected internal override void OnUpdate()
    {
        if (_stamp.Grid is { } grid && HasMoved())
            Restamp(grid);
    }

    internal void Restamp(NavGrid grid)
    {
        _stampedPlacement = Transform.LocalToWorld;
        grid.Stamp(BoxToWorld, _stamp);
    }

    internal void Unstamp() => _stamp.Grid?.Unstamp(_stamp);

    private void RestampIfCarving()
    {
        if (_stamp.Grid is { } grid)
            Restamp(grid);
    }

    private bool HasMoved()
    {
        var now = Transform.LocalToWorld;
        var was = _stampedPlacement;
        if (Vector3.DistanceSquared(now.Translation, was.Translation) > MoveThreshold * MoveThreshold)
            return true;
        // Turned or rescaled: compare the basis rows.
        const float eps = 1e-3f;
        return MathF.Abs(now.M11 - was.M11) > eps || MathF.Abs(now.M12 - was.M12) > eps || MathF.Abs(now.M13 - was.M13) > eps
            || MathF.Abs(now.M21 - was.M21) > eps || MathF.Abs(now.M22 - was.M22) > eps || MathF.Abs(now.M23 - was.M23) > eps
            || MathF.Abs(now.M31 - was.M31) > eps || MathF.Abs(now.M32 - was.M32) > eps || MathF.Abs(now.M33 - was.M33) > eps;
    }
}
