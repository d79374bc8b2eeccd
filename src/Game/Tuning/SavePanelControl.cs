// SavePanelControl: behind the tuning panel's Save button; the button gives the setup name.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Tuning;

public sealed class SavePanelControl : Component
{
    internal DebugManager? debugManager;

    protected override void OnCreate() => debugManager = SceneManager.FindComponent<DebugManager>(includeInactive: true);

    public void Save(string setup) => debugManager?.Save(setup);
}
