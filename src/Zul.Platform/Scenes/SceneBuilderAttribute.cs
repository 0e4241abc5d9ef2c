using System.Reflection;

namespace Zul.Platform;

/// <summary>
/// Marks a static method <c>IEnumerator Build(SceneBuildContext)</c> as the builder of a named scene.
/// <see cref="SceneBuilderAttribute.RegisterAll"/> registers every marked method of an assembly.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SceneBuilderAttribute(string sceneName) : Attribute
{
    public string SceneName { get; } = sceneName;

    /// <summary>Adds an installer that registers every marked builder of <paramref name="assembly"/> in each new engine.</summary>
    public static void RegisterAll(Assembly assembly)
    {
        var found = new List<(string Name, SceneBuilder Builder)>();
        foreach (var t in assembly.GetTypes())
        foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        foreach (var a in m.GetCustomAttributes<SceneBuilderAttribute>())
        {
            if (m.ReturnType != typeof(IEnumerator) || m.GetParameters() is not [{ ParameterType: var p }] || p != typeof(SceneBuildContext))
                throw new InvalidOperationException($"{t.Name}.{m.Name} is marked as a scene builder but is not IEnumerator (SceneBuildContext)");
            found.Add((a.SceneName, m.CreateDelegate<SceneBuilder>()));
        }
        SceneRegistry.Installers.Add(scenes =>
        {
            foreach (var (name, builder) in found) scenes.Register(name, builder);
        });
    }
}
