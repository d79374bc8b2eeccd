// The engine's input state: named EngineInput here, because the game's own Input namespace would hide it.
global using EngineInput = SiegeTide.Engine.Core.Input;
