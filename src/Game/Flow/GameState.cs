// GameState: the stage a level is in.
namespace SiegeTide.Game.Flow;

public enum GameState
{
    Pregame = 0,
    Attack = 1,
    Deploy = 2,
    Raid = 3,
    Won = 4,
    Lost = 5,
    PostGame = 6,
    Paused = 7,
}
