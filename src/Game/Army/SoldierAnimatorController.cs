// SoldierAnimatorController: the only writer of a soldier's animation parameters, and the way a blow in
// an attack clip reaches the soldier. Its public operations without arguments are called by name from
// the soldier's clips (SetRandomAttackType, SetRandomCelebrationType, AnnounceAttack).
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Army;

public sealed class SoldierAnimatorController : Component
{
    private static readonly int s_movement = Animator.StringToHash("Movement");
    private static readonly int s_attackType = Animator.StringToHash("AttackType");
    private static readonly int s_isAttacking = Animator.StringToHash("IsAttacking");
    private static readonly int s_celebrationType = Animator.StringToHash("CelebrationType");
    private static readonly int s_isCelebrating = Animator.StringToHash("IsCelebrating");

    internal Animator? m_Animator;

    private Soldier? m_soldier;

    public void SetSpeed(float val) => m_Animator?.SetFloat(s_movement, val);

    public void ToggleAttacking(bool val) => m_Animator?.SetBool(s_isAttacking, val);

    public void ToggleCelebrating(bool val) => m_Animator?.SetBool(s_isCelebrating, val);

    public void SetRandomAttackType() => m_Animator?.SetFloat(s_attackType, Rand.Range(0, 3));

    public void SetRandomCelebrationType() => m_Animator?.SetFloat(s_celebrationType, Rand.Range(0, 2));

    /// <summary>The moment a blow lands.</summary>
    public void AnnounceAttack() => m_soldier?.AttackDone();

    public void InjectSoldierComponent(Soldier thisOne) => m_soldier = thisOne;

    public void ToggleAnimator(bool val)
    {
        if (m_Animator != null)
            m_Animator.Enabled = val;
    }
}
