// HitFlash: a short bright flash of one tower or castle when it is struck: its emission jumps up by
// HitFlashEmission and falls back over HitFlashTime. Materials are shared (every tower wears the one
// highlight material the stage pulses, the castle wears the island's scenery material), so at start the
// object's renderers get copies of their own; each late update the copies take the originals' colour and
// emission, plus the flash, so the shared pulse still shows and only the struck object lights up.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Feel;

public sealed class HitFlash : Component
{
    private Material[] m_sources = [];
    private Material[] m_copies = [];
    private float m_level;
    private float m_peak;
    private float m_lastFlash = float.NegativeInfinity;
    private TweenHandle m_tween;
    private Action<float>? m_onProgress;
    private Action? m_onEnd;
    private Action<Tower>? m_onTowerStruck;
    private Action<Castle>? m_onCastleStruck;

    /// <summary>0 at rest, 1 at the peak of a flash.</summary>
    public float Level => m_level;

    /// <summary>The object's own copies of its materials (after start).</summary>
    public IReadOnlyList<Material> Copies => m_copies;

    protected override void OnCreate()
    {
        m_onProgress = p => m_level = 1f - p;
        m_onEnd = () => m_level = 0f;
        m_onTowerStruck = OnTowerStruck;
        m_onCastleStruck = OnCastleStruck;
    }

    protected override void OnEnable()
    {
        Tower.Struck += m_onTowerStruck;
        Castle.Struck += m_onCastleStruck;
    }

    protected override void OnDisable()
    {
        Tower.Struck -= m_onTowerStruck;
        Castle.Struck -= m_onCastleStruck;
        m_tween.Kill(complete: false);
        m_level = 0f;
        Sync();
    }

    protected override void OnStart()
    {
        var renderers = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(renderers);
        var sources = new List<Material>();
        var copies = new List<Material>();
        foreach (var r in renderers)
        {
            // Lit opaque surfaces only: the health bar, markers and glass keep their own look.
            if (r.SharedMaterial is not { Shader: ShaderKind.Lit, IsBlended: false } shared)
                continue;
            var i = sources.IndexOf(shared);
            if (i < 0)
            {
                sources.Add(shared);
                copies.Add(shared.Copy());
                i = sources.Count - 1;
            }
            r.SharedMaterial = copies[i];
        }
        m_sources = [.. sources];
        m_copies = [.. copies];
    }

    /// <summary>Flashes now, unless the last flash began less than HitFlashMinInterval ago.</summary>
    public void Flash()
    {
        var data = DataHolder.Data;
        if (data.HitFlashEmission <= 0f || data.HitFlashTime <= 0f)
            return;
        var now = Time.GameTime;
        if (now - m_lastFlash < data.HitFlashMinInterval)
            return;
        m_lastFlash = now;
        m_peak = data.HitFlashEmission;
        m_tween.Kill(complete: false);
        m_level = 1f;
        m_tween = Tweens.Progress(data.HitFlashTime, m_onProgress!, this).SetEase(Ease.OutQuad).OnComplete(m_onEnd);
    }

    protected override void OnLateUpdate() => Sync();

    private void Sync()
    {
        for (var i = 0; i < m_copies.Length; i++)
        {
            var source = m_sources[i];
            var copy = m_copies[i];
            copy.Color = source.Color;
            copy.Emission = m_level > 0f ? MathF.Min(1f, source.Emission + m_level * m_peak) : source.Emission;
        }
    }

    private void OnTowerStruck(Tower tower)
    {
        if (tower.SceneObject == SceneObject)
            Flash();
    }

    private void OnCastleStruck(Castle castle)
    {
        if (castle.SceneObject == SceneObject)
            Flash();
    }
}
