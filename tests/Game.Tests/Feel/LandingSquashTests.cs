// The landing squash: freed chunks squash when they land and stand back at rest exactly, and the squash
// never touches the physics: the same blast with and without it leaves every chunk in the same place.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Feel;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Spawning;
using SiegeTide.Game.Tests.Levels;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Tests.Feel;

public sealed class LandingSquashTests : GameTest
{
    // Blasts the small level's wall, runs three seconds and returns every chunk's pose and how many squashed.
    private (Vector3[] Positions, Quaternion[] Rotations, int Squashed, LandingSquash[] Squashes) BlastTheWall(float squashAmount)
    {
        GameStatics.ResetAll();
        Rand.Seed(7);
        LevelFixture.Load(LevelFixture.Small());
        Driver.Step(2);
        DataHolder.Data.SquashAmount = squashAmount;
        var chunks = new List<WallChunk>();
        SceneManager.FindComponents(chunks);
        var wall = chunks.Find(c => c.Transform.Parent?.SceneObject.Name.StartsWith("Wall", StringComparison.Ordinal) == true)!;
        ObjectSpawner.Inst!.RequestExplosion(wall.Transform.Position + new Vector3(0f, 0.5f, -1f));
        var squashes = chunks.ConvertAll(c => c.GetComponent<LandingSquash>()!).ToArray();
        var squashed = new HashSet<LandingSquash>();
        for (var i = 0; i < 180; i++)
        {
            Driver.Step();
            foreach (var s in squashes)
            {
                if (s.IsSquashing)
                    squashed.Add(s);
            }
        }
        return (chunks.ConvertAll(c => c.Transform.Position).ToArray(), chunks.ConvertAll(c => c.Transform.Rotation).ToArray(), squashed.Count, squashes);
    }

    [Fact]
    public void Landing_chunks_squash_and_come_back_and_the_blast_plays_out_as_without_the_squash()
    {
        var with = BlastTheWall(0.3f);
        Assert.True(with.Squashed >= 3, $"{with.Squashed} chunks squashed");
        // Three seconds on, every squash is over: pivot and mesh at identity, so the mesh is the body's again.
        foreach (var s in with.Squashes)
        {
            Assert.False(s.IsSquashing);
            Assert.Equal(Vector3.One, s.m_Pivot!.LocalScale);
            Assert.Equal(Quaternion.Identity, s.m_Pivot.LocalRotation);
            Assert.Equal(Quaternion.Identity, s.m_Visual!.LocalRotation);
            Assert.Equal(s.Transform.LocalToWorld, s.m_Visual.LocalToWorld);
        }

        var without = BlastTheWall(0f);
        Assert.Equal(0, without.Squashed);
        Assert.Equal(with.Positions, without.Positions);
        Assert.Equal(with.Rotations, without.Rotations);
    }

    [Fact]
    public void A_chunk_draws_through_its_mesh_child_alone()
    {
        LevelFixture.Load(LevelFixture.Small());
        Driver.Step(2);
        var chunk = SceneManager.FindComponent<WallChunk>()!;
        var squash = chunk.GetComponent<LandingSquash>()!;
        Assert.False(chunk.GetComponent<MeshRenderer>()!.IsVisible);
        var mesh = squash.m_Visual!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.True(mesh.IsVisible);
        Assert.Same(chunk.GetComponent<MeshFilter>()!.SharedMesh, mesh.Filter!.SharedMesh);
    }
}
