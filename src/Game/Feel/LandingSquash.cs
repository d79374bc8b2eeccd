// LandingSquash: a loose piece (a freed wall chunk, a burst crate's panel) squashes briefly when it lands:
// flatter along the world's up axis and wider across it, then back. The body's own transform, and so its
// collider, never changes: the mesh hangs from a pivot child, and the pivot, turned to the world's axes at
// the moment of the landing, is what scales. At rest pivot and mesh are identity, and the piece looks and
// moves exactly as it would without this.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Pooling;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Feel;

public sealed class LandingSquash : Component, IPrewarmed
{
    internal Transform? m_Pivot;
    internal Transform? m_Visual;

    private WallChunk? m_chunk;
    private ScalePunch? m_punch;
    private Action? m_onEnded;

    public bool IsSquashing => m_punch?.IsPlaying == true;

    protected override void OnCreate()
    {
        m_chunk = GetComponent<WallChunk>();
        m_onEnded ??= Straighten;
    }

    // Made before the first landing, so a landing allocates nothing: at the start of a piece of the
    // scene, or when the pool makes a copy ahead of play (a crate's panels), not at its first spawn.
    protected override void OnStart() => MakePunch();

    void IPrewarmed.Prewarm() => MakePunch();

    private void MakePunch()
    {
        if (m_Pivot == null || m_punch != null)
            return;
        m_onEnded ??= Straighten;
        m_punch = new ScalePunch(m_Pivot);
        m_punch.Ended += m_onEnded;
    }

    protected override void OnDisable()
    {
        m_punch?.Stop();
        Straighten();
    }

    /// <summary>
    /// Moves the mesh of <paramref name="body"/> onto a pivot child and a mesh child below it and adds the
    /// squash; the body's own renderer is switched off. Returns null when the body draws no mesh.
    /// </summary>
    public static LandingSquash? AddTo(SceneObject body)
    {
        var renderer = body.GetComponent<MeshRenderer>();
        var filter = body.GetComponent<MeshFilter>();
        if (renderer == null || filter?.SharedMesh == null)
            return null;
        var pivot = new SceneObject(body.Name + " Squash", body.Transform);
        var visual = new SceneObject(body.Name + " Mesh", pivot.Transform);
        visual.AddComponent<MeshFilter>().SharedMesh = filter.SharedMesh;
        var copy = visual.AddComponent<MeshRenderer>();
        copy.SharedMaterial = renderer.SharedMaterial;
        copy.CastShadows = renderer.CastShadows;
        copy.SortingOrder = renderer.SortingOrder;
        renderer.Enabled = false;
        var squash = body.AddComponent<LandingSquash>();
        squash.m_Pivot = pivot.Transform;
        squash.m_Visual = visual.Transform;
        return squash;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Only a piece in play: an intact wall's chunks stand still and hear nothing worth showing.
        if (m_chunk != null && !m_chunk.IsFree)
            return;
        if (collision.RelativeVelocity.Length() < DataHolder.Data.SquashMinSpeed)
            return;
        Squash();
    }

    /// <summary>Squashes now along the world's up axis, unless a squash is already playing.</summary>
    public void Squash()
    {
        if (m_Pivot == null || m_Visual == null)
            return;
        var data = DataHolder.Data;
        var a = MathF.Min(data.SquashAmount, 0.9f);
        if (m_punch == null || a <= 0f || data.SquashTime <= 0f || IsSquashing)
            return;
        // The pivot undoes the body's turn and the mesh redoes it, so the pivot's axes are the world's.
        var turn = Transform.Rotation;
        m_Pivot.LocalRotation = Quaternion.Inverse(turn);
        m_Visual.LocalRotation = turn;
        m_punch.Play(new Vector3(a * 0.5f, -a, a * 0.5f), data.SquashTime);
    }

    private void Straighten()
    {
        if (m_Pivot == null || m_Visual == null)
            return;
        m_Pivot.LocalRotation = Quaternion.Identity;
        m_Visual.LocalRotation = Quaternion.Identity;
    }
}
