namespace Zul.Game.Character;

/// <summary>
/// The appearance of the person the player controls. Only what the car reads is here for now (the
/// person's animator); meshes, outfits and the rig come with the character work.
/// </summary>
public sealed class PersonagemController : Behaviour
{
    static PersonagemController? instance;

    /// <summary>Which character this is; key of its saved look.</summary>
    public int idPlayer;

    public Personagem personagem = new();

    /// <summary>The person the player controls now (the last created, unless handed over).</summary>
    public static PersonagemController? Instance => instance.IsAlive() ? instance : null;

    public override void Awake() => instance = this;

    /// <summary>Makes <paramref name="value"/> the controlled person.</summary>
    public void SetInstance(PersonagemController? value) => instance = value;

    /// <summary>The person's parts.</summary>
    public sealed class Personagem
    {
        /// <summary>The person's root object.</summary>
        public GameObject? player;

        public Animator? playerAnimator;
    }
}
