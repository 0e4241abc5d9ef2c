namespace Zul.Platform;

/// <summary>The built-in resource store: templates registered by path ("Carros/...", "Roncos/...").</summary>
public static class Resources
{
    static ResourceStore S => Engine.Current.Resources;

    public static void Register(string path, Template template) => S.Register(path, template);

    /// <summary>The template at <paramref name="path"/>, or null when there is none.</summary>
    public static Template? Load(string path) => S.Load(path);

    public static IEnumerable<string> Paths(string prefix = "") => S.Paths(prefix);
}

public sealed class ResourceStore
{
    readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    /// <summary>Registered content that every new engine gets (content registers once per process).</summary>
    public static readonly List<Action<ResourceStore>> Installers = new();

    public void Register(string path, Template template)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        templates[path] = template ?? throw new ArgumentNullException(nameof(template));
    }

    public Template? Load(string path) => path is not null && templates.TryGetValue(path, out var t) ? t : null;

    public IEnumerable<string> Paths(string prefix = "") =>
        templates.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal);

    public int Count => templates.Count;
}
