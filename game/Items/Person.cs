using System.Numerics;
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
    [Inject] private EngineLog _log = null!;

    // The landings of jumps made, reused once landed (a new one only while another is still in the air).
    private readonly List<Landing> _landings = new(1) { new Landing() };

    protected override void OnCreated() => _animator = GetComponentInChildren<Animator>();

    /// <summary>Plays the jump aside with root motion; 3 s later the passenger's root moves to where the model landed.</summary>
    public void JumpAway()
    {
        var animator = _animator;
        if (!animator.Exists())
        {
            _log.Error($"Person '{SceneObject.Name}' has no animator to jump away with.", this);
            return;
        }
        var landing = NextLanding();
        landing.Begin(this, animator);
        animator.SetTrigger(JumpAwayTrigger);
        animator.ApplyRootMotion = true;
        CoroutineRunner.CallWithDelay(JumpAwaySeconds, static l => l.Land(), landing);
    }

    private Landing NextLanding()
    {
        foreach (var landing in _landings)
            if (!landing.Pending) return landing;
        var fresh = new Landing();
        _landings.Add(fresh);
        return fresh;
    }

    /// <summary>One jump's end: the root moves to where the model landed and the model turns back to its rest pose.</summary>
    private sealed class Landing
    {
        private Person? _person;
        private Animator? _animator;
        private Vector3 _restPosition;
        private Vector3 _restEuler;

        public bool Pending => _person is not null;

        public void Begin(Person person, Animator animator)
        {
            _person = person;
            _animator = animator;
            _restPosition = animator.Transform.LocalPosition;
            _restEuler = animator.Transform.LocalEulerAngles;
        }

        public void Land()
        {
            var person = _person;
            var animator = _animator;
            _person = null;
            _animator = null;
            if (!animator.Exists() || !person.Exists()) return;
            var model = animator.Transform;
            animator.ApplyRootMotion = false;
            person.Transform.Position = person.Transform.TransformPoint(model.LocalPosition);
            model.LocalPosition = _restPosition;
            model.TweenLocalRotate(_restEuler, RotateBackSeconds);
        }
    }
}
