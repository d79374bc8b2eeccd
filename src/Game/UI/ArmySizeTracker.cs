// ArmySizeTracker: the army counter, living soldiers over soldiers spawned in this level. It reads the
// stage machine's count 0.05 s (real time) after each event, once that count has taken the death in.
using SiegeTide.Engine.Tweening;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Army;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.UI;

public sealed class ArmySizeTracker : UISegment
{
    internal Label? m_ArmySizeText;
    internal int m_totalArmySize;

    private readonly Action m_show;

    public ArmySizeTracker() => m_show = Show;

    protected override void OnEnable()
    {
        Soldier.Spawned += OnSpawned;
        Soldier.Died += Refresh;
    }

    protected override void OnDisable()
    {
        Soldier.Spawned -= OnSpawned;
        Soldier.Died -= Refresh;
    }

    protected override void OnStart() => Refresh();

    private void OnSpawned()
    {
        m_totalArmySize++;
        Refresh();
    }

    private void Refresh() => Tweens.DelayedCall(0.05f, m_show);

    private void Show()
    {
        if (m_ArmySizeText != null && !IsDestroyed)
            m_ArmySizeText.Text = UiTexts.Count(GameController.SoldiersCount, m_totalArmySize);
    }
}
