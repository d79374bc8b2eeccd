// A squad dropped on the fixture island storms the castle on its own: the soldiers walk there, the castle
// enters their reach, and every blow of their attack clip (the clip's AnnounceAttack event, fired by the
// animator) takes exactly one hit point, until the castle falls once at 0.
using SiegeTide.Engine.Core;
using SiegeTide.Game.Army;
using SiegeTide.Game.Content.Models;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Army;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.EndToEnd;

public sealed class CastleSiegeTests : GameTest
{
    [Fact]
    public void Soldiers_walk_into_reach_of_the_castle_and_each_blow_of_their_attack_clip_takes_one_hit_point()
    {
        Rand.Seed(21);
        ArmyFixture.Load(Driver, new LevelFixtureOptions { NoTowers = true });
        var controller = GameController.Inst!;
        var max = DataHolder.Data.CastleHitPoints;
        var squad = ArmyFixture.Drop(ArmyFixture.OpenGround, 3, alive: true);
        var soldiers = squad.m_Soldiers.ToList();
        for (var i = 0; i < 3; i++)
            controller.AdvanceStage();
        Assert.Equal(GameState.Raid, controller.State);
        Driver.Step(); // the animators bind their clip events on their first step

        var events = 0;
        var drops = new List<float>();
        var destroyed = 0;
        Castle.Destroyed += () => destroyed++;
        foreach (var soldier in soldiers)
        {
            var hitPointsBefore = 0f;
            var onCastle = false;
            var animator = soldier.m_AnimationController!.m_Animator!;
            var taps = ClipEventTap.Wrap(animator, SoldierAnimation.AnnounceAttack,
                before: () =>
                {
                    hitPointsBefore = Castle.HitPoints;
                    onCastle = soldier.Target is Castle;
                },
                after: () =>
                {
                    events++;
                    if (onCastle && hitPointsBefore > 0f)
                        drops.Add(hitPointsBefore - Castle.HitPoints);
                });
            Assert.Equal(3, taps); // chop, slash, thrust
        }
        var inReach = new HashSet<Soldier>();
        var hitPointsOffBlows = 0f;
        var lastHitPoints = Castle.HitPoints;
        var blowsSoFar = 0;

        var fell = Driver.RunUntil(() =>
        {
            foreach (var s in soldiers)
            {
                if (s.Target is Castle)
                    inReach.Add(s);
            }
            // Every fall of the hit points in a frame is matched by blows in that frame.
            var dropped = lastHitPoints - Castle.HitPoints;
            hitPointsOffBlows += dropped - (drops.Count - blowsSoFar);
            lastHitPoints = Castle.HitPoints;
            blowsSoFar = drops.Count;
            return Castle.HitPoints <= 0f;
        }, 60 * 60);

        Assert.True(fell, $"the castle stands at {Castle.HitPoints} after {drops.Count} blows");
        Assert.Equal(0f, Castle.HitPoints);
        Assert.Equal(1, destroyed);
        Assert.Equal((int)max, drops.Count);
        Assert.All(drops, d => Assert.Equal(1f, d));
        Assert.Equal(0f, hitPointsOffBlows);
        Assert.True(events >= drops.Count);
        // Most of the squad got there on foot and took part.
        Assert.True(inReach.Count >= soldiers.Count / 2, $"{inReach.Count} of {soldiers.Count} soldiers reached the castle");
        Assert.All(soldiers, s => Assert.True(s.IsAlive));
        Driver.RunForGameSeconds(1.1f);
        Assert.Equal(GameState.Won, controller.State);
    }
}
