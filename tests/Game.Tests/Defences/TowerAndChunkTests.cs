/*
 * Exercises the towers and wall chunks of the small test level. A tower breaks only while damage
 * is allowed; breaking lowers Tower.Count, frees its chunks, switches its object off and raises
 * Destroyed. An explosion frees wall chunks by distance but leaves those of standing towers alone.
 * The last test covers targeting, where a tower must name nobody unless a soldier is in reach.
 * LoadTowers sets up the level and has to come first in each test.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Tests.Levels;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Defences;

public sealed class TowerAndChunkTests : GameTest
{
    private List<Tower> LoadTowers()
    {
        LevelFixture.Load(LevelFixture.Small());
        Driver.Step(2);
        var towers = new List<Tower>();
        SceneManager.FindComponents(towers);
        return towers;
    }

    [Fact]
    public void A_tower_breaks_only_once_it_was_allowed_and_only_once()
    {
        var towers = LoadTowers();
        var tower = towers[0];
        var destroyed = 0;
        // -1 stands for "never raised". The handler notes the count at the moment of the event,
        // which proves that the count falls first.
        var countWhenRaised = -1;
        Tower.Destroyed += () =>
        {
            destroyed++;
            countWhenRaised = Tower.Count;
        };
        // The amount is 0 throughout, so it is the permission and not the strength of the hit that
        // decides whether a tower breaks.
        tower.Damage(0f, tower.Transform.Position);
        Assert.True(tower.SceneObject.ActiveSelf);
        Assert.Equal(2, Tower.Count);

        tower.AllowDamage(true);
        // The latest call wins: an earlier permission is withdrawn, not saved up.
        tower.AllowDamage(false);
        tower.Damage(0f, tower.Transform.Position);
        Assert.True(tower.SceneObject.ActiveSelf);

        tower.AllowDamage(true);
        tower.Damage(0f, tower.Transform.Position);
        Assert.False(tower.SceneObject.ActiveSelf);
        Assert.Equal(1, Tower.Count);
        Assert.Equal(1, countWhenRaised);
        Assert.All(tower.m_Chunks, c => Assert.True(c.IsFree));
        // Damage is still allowed here, so only the tower's having fallen already keeps Destroyed
        // from being raised again.
        tower.Damage(0f, Vector3.Zero);
        Assert.Equal(1, destroyed);

        // The last tower: the count is already 0 when Destroyed is raised, even with no chunks at all.
        towers[1].m_Chunks = [];
        towers[1].AllowDamage(true);
        towers[1].Damage(0f, Vector3.Zero);
        Assert.Equal(0, countWhenRaised);
        Assert.False(towers[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_explosion_frees_every_wall_chunk_in_reach_and_chunks_inside_a_standing_tower_stay_out_of_it()
    {
        var towers = LoadTowers();
        var chunks = new List<WallChunk>();
        SceneManager.FindComponents(chunks);
        Assert.Equal(8, chunks.Count); // the wall only: tower chunks wait inactive
        // Centred on a chunk, so at least one lies at distance 0 and the later check on the freed
        // ones has something to look at.
        var centre = chunks[0].Transform.Position;
        Game.Spawning.ObjectSpawner.Inst!.RequestExplosion(centre);
        Assert.All(chunks, c =>
        {
            // Chunks within 0.5 of the radius or beyond it are not judged, so the test does not
            // hang on how the edge is measured.
            var inReach = Vector3.Distance(c.Transform.Position, centre) < SiegeTide.Game.Flow.DataHolder.Data.ExplosionRadius - 0.5f;
            if (inReach)
            {
                // Nothing has been stepped since the request, so chunks are freed within the call
                // itself.
                Assert.True(c.IsFree);
                Assert.Equal(Layers.Destructible, c.SceneObject.Layer);
                Assert.False(c.GetComponent<Rigidbody>()!.IsKinematic);
                Assert.False(c.GetComponent<Engine.Navigation.NavObstacle>()!.Enabled);
            }
        });
        Assert.All(towers, t => Assert.All(t.m_Chunks, c => Assert.False(c.IsFree)));
        Driver.Step(60);
        // Freed chunks shrink to a random half-size or so and fly.
        var free = chunks.Where(c => c.IsFree).ToList();
        Assert.NotEmpty(free);
        Assert.All(free, c => Assert.InRange(c.Transform.LocalScale.X, 0.25f, 0.75f * 1.001f));
    }

    [Fact]
    public void A_tower_with_no_soldier_in_reach_names_no_target()
    {
        var towers = LoadTowers();
        var named = 0;
        Tower.Attacked += (_, _) => named++;
        // Two and a half cooldowns give a tower time for more than one attack, so silence is not
        // just a tower still waiting.
        Driver.RunForGameSeconds(SiegeTide.Game.Flow.DataHolder.Data.TowerAttackCooldown * 2.5f);
        Assert.Equal(0, named);
        Assert.Null(towers[0].FindTarget());
        // A "Character" collider on an object without a soldier is no target either.
        var dummy = new SceneObject("Dummy") { Layer = Layers.Character };
        // Close to the tower and on the layer soldiers use, so only the missing Soldier component
        // can rule it out.
        dummy.Transform.Position = towers[0].Transform.Position + new Vector3(2, 1, 0);
        dummy.AddComponent<BoxCollider>();
        Driver.Step(2);
        Assert.Null(towers[0].FindTarget());
    }
}
