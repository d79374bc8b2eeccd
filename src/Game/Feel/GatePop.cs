// GatePop: a gate's value text pops (grows by GatePopScale and settles back) as a crate flies through
// the gate, while the gate fades out. The floating text that rises from the crate is the spawner's.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Feel;

public sealed class GatePop : Component
{
    private Multiplier? m_gate;
    private ScalePunch? m_punch;
    private Action<Crate, Multiplier>? m_onPassed;

    public ScalePunch? Punch => m_punch;

    protected override void OnCreate()
    {
        m_gate = GetComponent<Multiplier>();
        m_onPassed = OnPassed;
    }

    protected override void OnStart()
    {
        if (m_gate?.m_ValueText is { } text)
            m_punch = new ScalePunch(text.Transform);
    }

    protected override void OnEnable() => Crate.PassedGate += m_onPassed;

    protected override void OnDisable()
    {
        Crate.PassedGate -= m_onPassed;
        m_punch?.Stop();
    }

    private void OnPassed(Crate crate, Multiplier gate)
    {
        if (gate != m_gate || m_punch == null)
            return;
        var data = DataHolder.Data;
        if (data.GatePopScale <= 0f)
            return;
        m_punch.Play(new Vector3(data.GatePopScale), data.GatePopTime);
    }
}
