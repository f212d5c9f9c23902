using TaigaEngine;

/// <summary>On an attack state: tells the character to act, and clears the hit trigger on leaving.</summary>
public class NPCAttackSMB : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, string state) => animator.sceneObject.SendMessage("Method1");
    public override void OnStateExit(Animator animator, string state) => animator.ResetTrigger("DamageTaken");
}
