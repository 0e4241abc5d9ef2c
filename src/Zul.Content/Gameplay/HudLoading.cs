namespace Zul.Content.Gameplay;

/// <summary>
/// On the loading cover: turns its spinner, and lifts the cover after <see cref="Limite"/> seconds
/// when the character's body never arrives (a failed or missing load), so the map never stays hidden
/// behind it. The character lifts it itself as soon as its body has loaded.
/// </summary>
public sealed class HudLoading : Behaviour
{
    float shown;

    public Transform? Spinner { get; set; }

    /// <summary>Seconds the cover may stay up waiting for the character.</summary>
    public float Limite { get; set; } = 20f;

    public override void OnEnable() => shown = 0f;

    public override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Spinner is { } s && s.IsAlive()) s.LocalEulerAngles = new Vector3(0f, 0f, s.LocalEulerAngles.Z - 300f * dt);
        shown += dt;
        if (shown < Limite) return;
        Log.Warning("MESH DO PERSONAGEM NAO CARREGOU: CAPA DE CARREGAMENTO RETIRADA");
        GameObject.SetActive(false);
    }
}
