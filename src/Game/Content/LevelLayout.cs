// LevelLayout: the designer's description of one level, read strictly from assets/levels/NN.json (every
// field present, nothing unknown; errors name the file and the field). Positions are on the island's
// top (x, z in metres from its centre); yaw in degrees.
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
