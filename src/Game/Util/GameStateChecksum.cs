// GameStateChecksum: the game's share of the state checksum: the level's stage, its three counters,
// the castle's hit points and the stored coins, so a replay that hits the same poses but counts
// differently is caught too.
using SiegeTide.Engine.Replay;
using SiegeTide.Engine.Storage;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Util;

public static class GameStateChecksum
{
    public static ulong Values()
    {
        var h = StateChecksum.Mix(0, (ulong)(GameController.Inst is { } c ? (int)c.State + 1 : 0));
        h = StateChecksum.Mix(h, (ulong)(uint)GameController.Cannonballs);
        h = StateChecksum.Mix(h, (ulong)(uint)GameController.Crates);
        h = StateChecksum.Mix(h, (ulong)(uint)GameController.SoldiersCount);
        h = StateChecksum.Mix(h, BitConverter.SingleToUInt32Bits(Castle.HitPoints));
        return StateChecksum.Mix(h, (ulong)(uint)StoredSettings.GetInt(CoinRewards.CoinsKey, 0));
    }
}
