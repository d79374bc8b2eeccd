// AmmoHolderUI: the cannonball or the crate counter: one icon per shot of the level and "left/total".
// It reads the stage machine's counts inside its own handlers; the stage machine subscribes and starts
// before it (it is made first in the level), so those counts are already updated for the same event.
using System.Numerics;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;
using SiegeTide.Game.Spawning;

namespace SiegeTide.Game.UI;

public sealed class AmmoHolderUI : UISegment
{
    public enum AmmoType
    {
        Cannonball = 0,
        Crate = 1,
    }

    internal RectTransform? m_AmmoHolder;
    internal List<AmmoUI> m_Ammo = [];
    internal Label? m_AmmoText;
    internal AmmoType m_AmmoType;
    internal int m_startAmmo;

    protected override void OnEnable()
    {
        Aimer.Shoot += OnShoot;
        UpgradesManager.UpgradeDone += OnUpgradeDone;
    }

    protected override void OnDisable()
    {
        Aimer.Shoot -= OnShoot;
        UpgradesManager.UpgradeDone -= OnUpgradeDone;
    }

    protected override void OnStart()
    {
        GenerateAmmo();
        SlideOut(0f, 0f, true);
    }

    private void GenerateAmmo()
    {
        var total = m_AmmoType == AmmoType.Crate ? GameController.Crates : GameController.Cannonballs;
        m_startAmmo = total;
        // Each shot shows one less: its text is made here, with the level, not at the shot.
        UiTexts.PrefillCounts(total);
        SetText(total);
        // The crate counter is built once; the cannonball counter keeps its icons and adds the missing ones.
        var from = m_AmmoType == AmmoType.Crate ? 0 : m_Ammo.Count;
        if (ObjectSpawner.Inst is not { } spawner || m_AmmoHolder == null)
            return;
        for (var i = from; i < total; i++)
        {
            if (spawner.RequestAmmoUI(m_AmmoHolder.Transform, m_AmmoType) is { } icon)
                m_Ammo.Add(icon);
        }
    }

    private void OnShoot(Vector3 point)
    {
        if (GameController.Inst is not { } controller)
            return;
        var mine = m_AmmoType == AmmoType.Cannonball ? GameState.Attack : GameState.Deploy;
        if (controller.State != mine)
            return;
        var left = m_AmmoType == AmmoType.Cannonball ? GameController.Cannonballs : GameController.Crates;
        SetText(left);
        if (left >= 0 && left < m_Ammo.Count)
            m_Ammo[left].Spend();
    }

    private void OnUpgradeDone(string type)
    {
        if (type == "Ammo" && m_AmmoType == AmmoType.Cannonball)
            GenerateAmmo();
    }

    private void SetText(int left)
    {
        if (m_AmmoText != null)
            m_AmmoText.Text = UiTexts.Count(left, m_startAmmo);
    }
}
