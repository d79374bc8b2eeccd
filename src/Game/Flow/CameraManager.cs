// CameraManager: switches the level's view with its stage. The main camera shows the pre-game, attack
// and deploy stages; the raid raises the action camera and a win raises the win camera, each time to a
// priority above every one handed out before, so the newest switch wins whatever the order of events.
// Nothing switches back to the main camera within a level.
using SiegeTide.Engine.CameraRig;
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Flow;

public sealed class CameraManager : Component
{
    internal VirtualCamera? m_MainCam;
    internal VirtualCamera? m_ActionCam;
    internal VirtualCamera? m_WinCam;

    private int m_priority;

    protected override void OnEnable() => GameController.StateChanged += OnGameStateChange;

    protected override void OnDisable() => GameController.StateChanged -= OnGameStateChange;

    protected override void OnStart()
    {
        m_priority = 1;
        if (m_MainCam != null)
            m_MainCam.Priority = 0;
    }

    private void OnGameStateChange(GameState state)
    {
        switch (state)
        {
            case GameState.Raid:
                Raise(m_ActionCam);
                break;
            case GameState.Won:
                Raise(m_WinCam);
                break;
        }
    }

    private void Raise(VirtualCamera? cam)
    {
        if (cam != null)
            cam.Priority = m_priority;
        m_priority += 1;
    }
}
