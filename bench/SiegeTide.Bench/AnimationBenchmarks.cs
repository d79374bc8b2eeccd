// AnimationBenchmarks: the per-frame cost of animation. N soldiers (the game's rig: 10 joints, the
// locomotion blend of idle, walk and run, each at its own speed) plus a share of them striking (a
// three-clip attack blend with events). StepAll is frame step 6a alone; Frame is a whole headless
// engine frame with the soldiers in it. Both must allocate nothing.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Core;

namespace SiegeTide.Bench;

/// <summary>Answers the soldier clips' events as the game's soldier does, without a fight.</summary>
public sealed class BenchSoldierEvents : Component
{
    private static readonly int _attackType = Animator.StringToHash(SoldierAnimation.AttackType);
    private static readonly int _celebrationType = Animator.StringToHash(SoldierAnimation.CelebrationType);

    internal Animator? Animator;

    public int Blows { get; private set; }

    public void AnnounceAttack() => Blows++;

    public void SetRandomAttackType() => Animator!.SetFloat(_attackType, Rand.Range(0, 3));

    public void SetRandomCelebrationType() => Animator!.SetFloat(_celebrationType, Rand.Range(0, 2));
}

[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private const float Tick = 1f / 60f;

    private HeadlessDriver _driver = null!;

    [Params(500)]
    public int Soldiers { get; set; }

    [GlobalSetup]
    public void Setup() => _driver = Build(Soldiers);

    [Benchmark]
    public void StepAll() => Animators.Step(Tick);

    [Benchmark]
    public void Frame() => _driver.Step();

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    /// <summary>A scene of <paramref name="soldiers"/> animated soldiers in a grid: one in five striking, the others moving at spread speeds.</summary>
    public static HeadlessDriver Build(int soldiers)
    {
        EngineState.Reset();
        Log.ConsoleEnabled = false;
        Rand.Seed(7);
        var movement = Animator.StringToHash(SoldierAnimation.Movement);
        var attacking = Animator.StringToHash(SoldierAnimation.IsAttacking);
        SceneManager.SetBuildList(["bench"]);
        SceneManager.SetBuilders(_ => scene =>
        {
            for (var i = 0; i < soldiers; i++)
            {
                var soldier = new SceneObject("Soldier");
                soldier.Transform.Position = new Vector3(i % 25, 0f, i / 25);
                var rig = SoldierModel.Build(soldier, withRagdoll: false);
                rig.Model.AddComponent<BenchSoldierEvents>().Animator = rig.Animator;
                rig.Animator.SetFloat(movement, (i % 7) / 6f);
                rig.Animator.SetBool(attacking, i % 5 == 0);
                rig.Animator.Speed = 0.9f + (i % 5) * 0.05f;
            }
        });
        SceneManager.LoadNow("bench");
        var driver = new HeadlessDriver();
        driver.Step(120); // bound, transitions done, JIT warm
        return driver;
    }
}
