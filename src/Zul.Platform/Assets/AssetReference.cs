namespace Zul.Platform;

/// <summary>A key into the asset catalogue (a wheel mesh, a skin texture, a shop interior).</summary>
public readonly record struct AssetReference(string Key)
{
    public bool RuntimeKeyIsValid => !string.IsNullOrEmpty(Key);

    public override string ToString() => Key ?? "";

    public static implicit operator AssetReference(string key) => new(key);
}
