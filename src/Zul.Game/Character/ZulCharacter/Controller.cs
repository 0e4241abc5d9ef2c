namespace ZulCharacter;

/// <summary>Where a character's intent comes from: input, control rotation and camera placement.</summary>
public abstract class Controller : Behaviour
{
    public Character? _character;

    public override void Awake() => Init();

    /// <summary>Finds the character on the same object.</summary>
    public virtual void Init() => _character = GetComponent<Character>();

    /// <summary>Reads this frame's input.</summary>
    public abstract void OnInputUpdate();

    /// <summary>Hands the character its control rotation, movement wish and jump.</summary>
    public abstract void OnBeforeCharacterMoved();

    /// <summary>Follows up on the move (the camera rig comes along).</summary>
    public abstract void OnAfterCharacterMoved();
}
