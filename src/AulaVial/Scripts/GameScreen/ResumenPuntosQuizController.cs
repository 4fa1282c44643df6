using AulaVial.Engine;

namespace AulaVial;

/// <summary>The score summary shown when a question round ends; its close control leaves the round.</summary>
public class ResumenPuntosQuizController : Component
{
    public Animator? animator;

    public void activate() => GameObject.SetActive(true);

    public void deactivate() => GameObject.SetActive(false);

    public void AnimAparecer() => PlayIfShown("Aparecer");

    /// <summary>A round left without its summary (the placeholder rounds) has nothing to take away.</summary>
    public void AnimQuitar() => PlayIfShown("Quitar");

    private void PlayIfShown(string state)
    {
        if (animator is not null && GameObject.ActiveInHierarchy && animator.HasState(state))
        {
            animator.Play(state);
        }
    }
}
