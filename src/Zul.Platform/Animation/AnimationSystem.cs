namespace Zul.Platform;

/// <summary>
/// Plays every enabled animator on an active object once per frame, after Update, routines and timed
/// calls and before LateUpdate. Disabled animators are not in its list at all.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<Animator> animators = new();
    Animator[] pass = new Animator[16];

    /// <summary>Animators that will be played this frame.</summary>
    public int Count => animators.Count;

    internal void Add(Animator a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        int i = a.systemIndex;
        if (i < 0 || i >= animators.Count || !ReferenceEquals(animators[i], a)) return;
        int last = animators.Count - 1;
        if (i != last)
        {
            animators[i] = animators[last];
            animators[i].systemIndex = i;
        }
        animators.RemoveAt(last);
        a.systemIndex = -1;
    }

    public override void Animate(float dt)
    {
        int n = animators.Count;
        if (n == 0) return;
        if (pass.Length < n) pass = new Animator[Math.Max(n, pass.Length * 2)];
        animators.CopyTo(pass);
        for (int i = 0; i < n; i++)
        {
            var a = pass[i];
            pass[i] = null!;
            if (a.systemIndex < 0 || a.IsDestroyed || a.Controller is null) continue; // left during this pass, or nothing to play
            try { a.Evaluate(dt); }
            catch (Exception e) { Engine.ReportException(a, "Animator", e); }
        }
    }

    public override void ComponentDestroyed(Component component)
    {
        if (component is Animator a) Remove(a);
    }
}
