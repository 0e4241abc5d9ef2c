namespace ZulCharacter;

/// <summary>Fixes the frame rate; the "Slow Motion" button toggles slow motion.</summary>
public sealed class TestHelper : Behaviour
{
    public int _targetFrameRate = 60;
    public float _slowMotion = 0.1f;

    public override void Awake() => Time.TargetFrameRate = _targetFrameRate;

    public override void Update()
    {
        if (!Input.GetButtonDown("Slow Motion")) return;
        Time.TimeScale = Time.TimeScale == 1f ? _slowMotion : 1f;
    }
}
