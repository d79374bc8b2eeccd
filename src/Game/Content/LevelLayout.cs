// LevelLayout: the designer's description of one level, read strictly from assets/levels/NN.json (every
// field present, nothing unknown; errors name the file and the field). Positions are on the island's
// top (x, z in metres from its centre); yaw in degrees. Paths (roads, fences, low walls laid along a
// chain of cubic curves) give their control points with y in metres above the island's top.
using SiegeTide.Engine.Assets;

namespace SiegeTide.Game.Content;

public sealed class LevelLayout
{
    public string Title = "";
    public float IslandRadius;
    public float IslandHeight;
    public CastlePlace Castle = new();
    public List<TowerPlace> Towers = [];
    public List<WallPlace> Walls = [];
    public List<GatePlace> Gates = [];
    public ShipPlace Ship = new();
    public AimAreaSettings AimArea = new();
    /// <summary>Optional: a layout written before paths existed has none.</summary>
    [AssetOptional]
    public List<PathPlace> Paths = [];
    /// <summary>Optional: the shore's radius factors at equal bearings, the first at +Z, turning towards +X (none: a round island).</summary>
    [AssetOptional]
    public List<float> Outline = [];
    /// <summary>Optional: palms, rocks, huts, flags and bushes on the island's top.</summary>
    [AssetOptional]
    public List<DecorPlace> Decor = [];
    /// <summary>Optional: the base of the level's coin reward (a win grants it plus 0 to 50).</summary>
    [AssetOptional]
    public int CoinsReward = 4;

    public enum RoofColor
    {
        Red,
        Blue,
    }

    public sealed class CastlePlace
    {
        public float X;
        public float Z;
        public float Yaw;
    }

    public sealed class TowerPlace
    {
        public float X;
        public float Z;
        public RoofColor Roof;
        /// <summary>Optional: the stone body's height in metres (the roof stands on top).</summary>
        [AssetOptional]
        public float Height = DefaultTowerHeight;
    }

    public const float DefaultTowerHeight = 6f;

    public enum DecorKind
    {
        Palm,
        Rock,
        Hut,
        Flag,
        Bush,
    }

    public sealed class DecorPlace
    {
        public DecorKind Kind;
        public float X;
        public float Z;
        public float Yaw;
        public float Scale = 1f;
    }

    public sealed class WallPlace
    {
        public float X;
        public float Z;
        public float Yaw;
        public int Columns;
        public int Rows;
    }

    public sealed class GatePlace
    {
        public float X;
        public float Y;
        public float Z;
        public float Yaw;
        public int Value;
    }

    /// <summary>The source piece a path repeats; each is built in code.</summary>
    public enum PathPiece
    {
        Road,
        Fence,
        LowWall,
    }

    /// <summary>What a path's collider is to the soldiers: none, ground they walk on, or a barrier.</summary>
    public enum PathCollider
    {
        None,
        Walkable,
        Blocking,
    }

    public sealed class PathPlace
    {
        /// <summary>The designer's name of the path, shown by the path editor.</summary>
        public string Name = "";
        public PathPiece Piece;
        /// <summary>Metres of empty gap between consecutive copies of the piece (0: end to end).</summary>
        public float Spacing;
        public PathCollider Collider;
        /// <summary>Anchor, handle, handle, anchor, …: 3n + 1 points for n segments.</summary>
        public List<PointPlace> Points = [];
    }

    public sealed class PointPlace
    {
        public float X;
        public float Y;
        public float Z;
    }

    public sealed class ShipPlace
    {
        public float Radius;
        public float StartAngle;
    }

    public sealed class AimAreaSettings
    {
        public float Near;
        public float Length;
        public float StartWidth;
        public float ArcAngle;
    }
}
