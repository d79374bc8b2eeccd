// GameStatics: the one place that knows every process-wide member of the game (counters, events,
// single instances) and puts them back to their start state, so that tests and repeated runs never
// leak into each other. Every reset goes through StaticState, so a test finds any mutable static of the
// game that is not reset here.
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
        StaticState.Reset(typeof(GameController), GameController.ResetStatics);
        StaticState.Reset(typeof(RaidWatchdog), RaidWatchdog.ResetStatics);
        StaticState.Reset(typeof(DataHolder), DataHolder.ResetStatics);
        StaticState.Reset(typeof(LevelManager), LevelManager.ResetStatics);
        StaticState.Reset(typeof(OrvaneManager), OrvaneManager.ResetInstance);
        StaticState.Reset(typeof(PublisherServices), PublisherServices.ResetStatics);
        StaticState.Reset(typeof(CoinRewards), CoinRewards.ResetStatics);
        StaticState.Reset(typeof(UpgradesManager), UpgradesManager.ResetStatics);
        StaticState.Reset(typeof(Aimer), Aimer.ResetStatics);
        StaticState.Reset(typeof(InputHandler), InputHandler.ResetStatics);
        StaticState.Reset(typeof(InputListener), InputListener.ResetStatics);
        StaticState.Reset(typeof(Joystick), Joystick.ResetStatics);
        StaticState.Reset(typeof(Projectile), Projectile.ResetStatics);
        StaticState.Reset(typeof(Explosion), Explosion.ResetStatics);
        StaticState.Reset(typeof(Crate), Crate.ResetStatics);
        StaticState.Reset(typeof(Soldier), Soldier.ResetStatics);
        StaticState.Reset(typeof(Squad), Squad.ResetStatics);
        StaticState.Reset(typeof(Tower), Tower.ResetStatics);
        StaticState.Reset(typeof(Castle), Castle.ResetStatics);
        StaticState.Reset(typeof(WallChunk), WallChunk.ResetStatics);
        StaticState.Reset(typeof(ObjectSpawner), ObjectSpawner.ResetStatics);
        StaticState.Reset(typeof(GameData), GameData.ResetStatics);
        StaticState.Reset(typeof(ColliderTriggerReporter3D), ColliderTriggerReporter3D.ResetStatics);
        StaticState.Reset(typeof(ColliderTriggerReporter2D), ColliderTriggerReporter2D.ResetStatics);
        StaticState.Reset(typeof(Navigation.NavigationDestinationHelper), Navigation.NavigationDestinationHelper.ResetStatics);
        StaticState.Reset(typeof(UI.UiTexts), UI.UiTexts.ResetStatics);
        StaticState.Reset(typeof(HudManager), HudManager.ResetStatics);
        StaticState.Reset(typeof(DebugViewTabs), DebugViewTabs.ResetStatics);
        StaticState.Reset(typeof(DebugPageVisibility), DebugPageVisibility.ResetStatics);
        StaticState.Reset(typeof(MainMenuManager), static () => MainMenuManager.PendingMessage = null);
        StaticState.Reset(typeof(GameAudio), GameAudio.ResetStatics);
        StaticState.Reset(typeof(AudioManager), AudioManager.ResetInstance);
    }
}
