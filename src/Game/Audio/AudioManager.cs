// AudioManager: the persistent singleton that ties the game's events to its sounds and keeps the music's
// level in step with the settings. M mutes and unmutes (stored), read from the engine's key queue, except
// while a text field takes the keyboard. Sounds of events that already exist (a blast, a crate landing, a
// gate among them) are played from here; the few moments without an event (a blow, a coin of the count-up)
// call GameAudio where they happen.
using System.Numerics;
using SiegeTide.Engine.Audio;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Army;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Audio;

public sealed class AudioManager : GenericSingletonClass<AudioManager>
{
    private float m_musicLevel = -1f;
    private IAudioOutput? m_output;
    private bool m_subscribed;
    private int m_deaths;

    protected override void OnEnable()
    {
        if (IsDuplicate || m_subscribed)
            return;
        m_subscribed = true;
        Tower.Destroyed += OnTowerDestroyed;
        Tower.Attacked += OnTowerAttacked;
        Soldier.Died += OnSoldierDied;
        Castle.Destroyed += OnCastleDestroyed;
        GameController.StateChanged += OnStateChanged;
        UpgradesManager.UpgradeDone += OnUpgradeDone;
        EventSystem.Clicked += OnClicked;
        Explosion.Exploded += OnExploded;
        Crate.PassedGate += OnGatePassed;
        Crate.Landed += OnCrateLanded;
    }

    protected override void OnDisable()
    {
        if (!m_subscribed)
            return;
        m_subscribed = false;
        Tower.Destroyed -= OnTowerDestroyed;
        Tower.Attacked -= OnTowerAttacked;
        Soldier.Died -= OnSoldierDied;
        Castle.Destroyed -= OnCastleDestroyed;
        GameController.StateChanged -= OnStateChanged;
        UpgradesManager.UpgradeDone -= OnUpgradeDone;
        EventSystem.Clicked -= OnClicked;
        Explosion.Exploded -= OnExploded;
        Crate.PassedGate -= OnGatePassed;
        Crate.Landed -= OnCrateLanded;
    }

    protected override void OnUpdate()
    {
        if (IsDuplicate)
            return;
        if (InputState.GetKeyDown(Key.M) && EventSystem.Current?.Focused == null)
        {
            AudioSettings.Muted = !AudioSettings.Muted;
            Log.Info(AudioSettings.Muted ? "Sound muted (M)." : "Sound on (M).");
        }
        // The music follows the settings and a newly installed output without being told.
        var level = AudioSettings.MusicLevel;
        if (level != m_musicLevel || !ReferenceEquals(m_output, AudioOutput.Current))
        {
            m_musicLevel = level;
            m_output = AudioOutput.Current;
            GameAudio.ApplyMusicLevel();
        }
    }

    private static void OnExploded(Vector3 centre) => GameAudio.Play(SoundId.Explosion);

    private static void OnGatePassed(Crate crate, Multiplier gate) => GameAudio.PlayGatePass(crate.CarriedMultiplier);

    private static void OnCrateLanded(Crate crate) => GameAudio.PlayCrateLanding();

    private static void OnTowerDestroyed() => GameAudio.Play(SoundId.TowerCollapse);

    private static void OnTowerAttacked(Soldier target, Vector3 origin) => GameAudio.Play(SoundId.ArrowRelease, 0.8f);

    // The pitch steps through a short cycle rather than drawing from the game's generator, which would
    // change every seeded run.
    private void OnSoldierDied() => GameAudio.Play(SoundId.SoldierDeath, 0.8f, 0.9f + 0.05f * (m_deaths++ % 5));

    private static void OnCastleDestroyed() => GameAudio.Play(SoundId.Cheering);

    private static void OnStateChanged(GameState state)
    {
        if (state == GameState.Won)
            GameAudio.Play(SoundId.WinStinger);
        else if (state == GameState.Lost)
            GameAudio.Play(SoundId.LossStinger);
    }

    private static void OnUpgradeDone(string type) => GameAudio.Play(SoundId.Purchase);

    private static void OnClicked(Selectable control)
    {
        if (control is Button or Toggle)
            GameAudio.Play(SoundId.ButtonClick);
    }
}
