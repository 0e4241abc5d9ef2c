namespace ZulCharacter;

/// <summary>Writes the walking, jumping and grounded parameters from the mover's velocity.</summary>
public sealed class CharacterAnimator : Behaviour
{
    public Animator? _animator;
    public Character? _character;

    public override void Awake()
    {
        _animator = GetComponent<Animator>();
        _character = GetComponent<Character>();
    }

    /// <summary>"HorizontalSpeed" 0..1 of the top speed, "VerticalSpeed" −1..1 over ±JumpSpeed (unclamped), "IsGrounded".</summary>
    public void UpdateState()
    {
        if (!_animator.IsAlive() || !_character.IsAlive()) return;
        var m = _character.MovementSettings;
        float horizontal = _character.HorizontalVelocity.Length() / m.MaxHorizontalSpeed;
        float vertical = (m.JumpSpeed + _character.VerticalVelocity.Y) / (2f * m.JumpSpeed) * 2f - 1f;
        _animator.SetFloat(CharacterAnimatorParamId.HorizontalSpeed, horizontal);
        _animator.SetFloat(CharacterAnimatorParamId.VerticalSpeed, vertical);
        _animator.SetBool(CharacterAnimatorParamId.IsGrounded, _character.IsGrounded);
    }
}
