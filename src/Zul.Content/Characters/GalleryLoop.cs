namespace Zul.Content.Characters;

/// <summary>Gallery helper: switches an animator bool on and off again and again (getting in and out of a car).</summary>
public sealed class GalleryLoop : Behaviour
{
    public Animator? Animator;
    public string Parameter = CharacterAnimations.EntrarCarro;
    public float On = 5f;
    public float Off = 3.5f;

    float clock;

    public override void Update()
    {
        if (!Animator.IsAlive()) return;
        clock += Time.DeltaTime;
        float period = On + Off;
        if (clock >= period) clock -= period;
        Animator.SetBool(Parameter, clock < On);
    }
}
