// LoadPanelControl: behind the tuning panel's Load button; the button gives the setup name.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Tuning;

public sealed class LoadPanelControl : Component
{
    internal DebugManager? debugManager;

    protected override void OnCreate() => debugManager = SceneManager.FindComponent<DebugManager>(includeInactive: true);

    public void Load(string setup) => debugManager?.Load(setup);
}
