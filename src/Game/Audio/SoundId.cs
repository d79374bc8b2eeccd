// SoundId: every sound effect of the game, in the order of the library handed to the audio output.
namespace SiegeTide.Game.Audio;

public enum SoundId
{
    CannonShot,
    CannonballWhistle,
    Explosion,
    TowerCollapse,
    ChunkHit,
    Splash,
    CrateLand,
    CrateBurst,
    GatePassX2,
    GatePassX3,
    GatePassX4,
    GatePassX5,
    GatePassX6,
    ArrowRelease,
    ArrowHit,
    SwordBlow,
    SoldierDeath,
    Cheering,
    CoinTick,
    Purchase,
    ButtonClick,
    WinStinger,
    LossStinger,
    Count,
}
