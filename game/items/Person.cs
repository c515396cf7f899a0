using Core;
using Vantrel.Engine;

namespace Vantrel;

/// <summary>A passenger. Its first active animator drives the model, which can jump aside in fright.</summary>
[ContentType]
public sealed class Person : Component
{
    private const string JumpAwayTrigger = "JumpAwayTrigger";
    private const float JumpAwaySeconds = 3f;
    private const float RotateBackSeconds = 0.2f;

    private Animator? _animator;

    protected override void OnCreated() => _animator = GetComponentInChildren<Animator>();

    /// <summary>Plays the jump aside with root motion; 3 s later the passenger's root moves to where the model landed.</summary>
    public void JumpAway()
    {
        var animator = _animator;
        if (!animator.Exists())
        {
            Log.Error($"Person '{SceneObject.Name}' has no animator to jump away with.", this);
            return;
        }
        var model = animator.Transform;
        var restPosition = model.LocalPosition;
        var restEuler = model.LocalEulerAngles;
        animator.SetTrigger(JumpAwayTrigger);
        animator.ApplyRootMotion = true;
        CoroutineRunner.CallWithDelay(JumpAwaySeconds, () =>
        {
            if (!animator.Exists() || !this.Exists()) return;
            animator.ApplyRootMotion = false;
            Transform.Position = Transform.TransformPoint(model.LocalPosition);
            model.LocalPosition = restPosition;
            model.TweenLocalRotate(restEuler, RotateBackSeconds);
        });
    }
}
