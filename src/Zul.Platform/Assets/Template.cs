namespace Zul.Platform;

/// <summary>
/// A recipe for an object hierarchy (a car, a character, a sound box). Instantiating runs the recipe
/// with lifecycle calls held back, so every component is fully set up before its Awake.
/// </summary>
public sealed class Template
{
    readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal GameObject Build()
    {
        var go = build();
        if (go is null) throw new InvalidOperationException($"template '{Name}' built nothing");
        return go;
    }

    public override string ToString() => $"Template '{Name}'";
}
