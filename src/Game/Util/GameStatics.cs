// GameStatics: the one place that knows every process-wide member of the game (counters, events,
// single instances) and puts them back to their start state, so that tests and repeated runs never
// leak into each other. Every new static of the game is reset here.
using SiegeTide.Engine.Core;
using SiegeTide.Game.Army;
using SiegeTide.Game.Audio;
using SiegeTide.Game.Content;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;
using SiegeTide.Game.Spawning;
using SiegeTide.Game.Tuning;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Util;

public static class GameStatics
{
    /// <summary>Resets the engine and then every static of the game.</summary>
    public static void ResetAll()
    {
        EngineState.Reset();
        GameController.ResetStatics();
        RaidWatchdog.ResetStatics();
        DataHolder.ResetStatics();
        LevelManager.ResetStatics();
        OrvaneManager.ResetInstance();
        PublisherServices.ResetStatics();
        CoinRewards.ResetStatics();
        UpgradesManager.ResetStatics();
        Aimer.ResetStatics();
        InputHandler.ResetStatics();
        InputListener.ResetStatics();
        Joystick.ResetStatics();
        Projectile.ResetStatics();
        Explosion.ResetStatics();
        Crate.ResetStatics();
        Soldier.ResetStatics();
        Squad.ResetStatics();
        Tower.ResetStatics();
        Castle.ResetStatics();
        WallChunk.ResetStatics();
        ObjectSpawner.ResetStatics();
        GameData.ResetStatics();
        ColliderTriggerReporter3D.ResetStatics();
        ColliderTriggerReporter2D.ResetStatics();
        Navigation.NavigationDestinationHelper.ResetStatics();
        UI.UiTexts.ResetStatics();
        HudManager.ResetStatics();
        DebugViewTabs.ResetStatics();
        DebugPageVisibility.ResetStatics();
        MainMenuManager.PendingMessage = null;
        GameAudio.ResetStatics();
        AudioManager.ResetInstance();
    }
}
