// SoldierTemplate: the soldier the squads copy. Its root walks (navigation agent on a kinematic body that
// carries the main collider on "Character", off until the squad's second has passed, and the reach volume
// ahead of it); the model's joints are animated and double as the ragdoll's pieces.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Army;
using SiegeTide.Game.Navigation;

namespace SiegeTide.Game.Content.Templates;

internal static class SoldierTemplate
{
    public static Soldier Build(Scene scene)
    {
        ArmyLayers.ApplyCollisionMatrix();
        var root = scene.CreateTemplate("Soldier");
        root.Layer = Layers.Character;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var main = root.AddComponent<CapsuleCollider>();
        main.Radius = 0.3f;
        main.Height = 1.1f;
        main.Center = new Vector3(0f, 0.55f, 0f);
        main.Enabled = false;

        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.3f;
        agent.StoppingDistance = 0.1f;
        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(0.6f, 1.1f, 0.6f);
        obstacle.Enabled = false;
        var obstacleAgent = root.AddComponent<ObstacleAgent>();
        obstacleAgent.m_Agent = agent;
        obstacleAgent.m_Obstacle = obstacle;

        var attackPoint = new SceneObject("Attack Point", root.Transform);
        attackPoint.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.25f);

        var soldier = root.AddComponent<Soldier>();
        var reach = new SceneObject("Reach", root.Transform) { Layer = ArmyLayers.Reach };
        reach.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.45f);
        var reachBox = reach.AddComponent<BoxCollider>();
        reachBox.Size = new Vector3(0.7f, 1f, 0.7f);
        reachBox.IsTrigger = true;
        reach.AddComponent<SoldierAttackReporter>().m_parent = soldier;

        var rig = SoldierModel.Build(root);
        // On the animator's own object: the clips' events call its operations by name.
        var controller = rig.Model.AddComponent<SoldierAnimatorController>();
        controller.m_Animator = rig.Animator;
        soldier.m_AnimationController = controller;
        soldier.m_Collider = main;
        soldier.m_AttackPoint = attackPoint;
        soldier.m_ObstacleAgent = obstacleAgent;
        soldier.m_Ragdoll = rig.Pieces;
        Check(soldier);
        return soldier;
    }

    /// <summary>
    /// One error naming every piece a soldier template lacks, so a broken template is told once when it is
    /// built rather than failing quietly in the first raid. True when nothing is missing.
    /// </summary>
    internal static bool Check(Soldier soldier)
    {
        var missing = new List<string>();
        if (soldier.m_AnimationController == null || soldier.m_AnimationController.m_Animator == null)
            missing.Add("animation controller with its animator");
        if (soldier.m_Collider == null)
            missing.Add("main collider");
        if (soldier.m_AttackPoint == null)
            missing.Add("attack point");
        if (soldier.m_ObstacleAgent == null)
            missing.Add("obstacle agent");
        if (soldier.m_Ragdoll.Length < 2)
            missing.Add("ragdoll (a root body and a loose piece at least)");
        else
        {
            for (var i = 0; i < soldier.m_Ragdoll.Length; i++)
            {
                if (soldier.m_Ragdoll[i] is not { Rigidbody: not null })
                    missing.Add($"ragdoll entry {i}'s rigid body");
            }
        }
        if (soldier.SceneObject.GetComponentInChildren<SoldierAttackReporter>() == null)
            missing.Add("reach volume with its attack reporter");
        if (missing.Count == 0)
            return true;
        Log.Error($"Soldier template '{soldier.SceneObject.Name}' lacks: {string.Join(", ", missing)}.");
        return false;
    }
}
