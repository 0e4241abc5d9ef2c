using System.Reflection;

namespace Zul.Platform;

/// <summary>
/// A part of the engine or the game that joins every host when it is created (the audio output,
/// the input script runner, the language from the command line). Found by reflection over the
/// game's assemblies, so a module lives entirely in its own folder.
/// </summary>
public interface IHostModule
{
    /// <summary>Lower attaches first.</summary>
    int Order => 0;

    /// <summary>Called once per host, right after its engine exists and before the first frame. Keep it cheap.</summary>
    void Attach(IHost host);
}

public static class HostModules
{
    static Type[]? moduleTypes;

    /// <summary>Extra modules for this process only (tests add fakes here).</summary>
    public static readonly List<IHostModule> Extra = new();

    /// <summary>When false, hosts attach no discovered modules (a plain engine for unit tests).</summary>
    public static bool Enabled { get; set; } = true;

    internal static void AttachAll(IHost host)
    {
        if (!Enabled) return;
        var modules = new List<IHostModule>();
        foreach (var t in Discover())
        {
            try { modules.Add((IHostModule)Activator.CreateInstance(t)!); }
            catch (Exception e) { Log.Error($"host module {t.Name} could not be created: {e.GetBaseException().Message}"); }
        }
        modules.AddRange(Extra);
        foreach (var m in modules.OrderBy(m => m.Order).ThenBy(m => m.GetType().FullName, StringComparer.Ordinal))
        {
            try { m.Attach(host); }
            catch (Exception e) { Log.Error($"host module {m.GetType().Name} failed to attach: {e}"); }
        }
    }

    static Type[] Discover()
    {
        if (moduleTypes is not null) return moduleTypes;
        var found = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = asm.GetName().Name ?? "";
            if (!name.StartsWith("Zul.", StringComparison.Ordinal) && name != "zul") continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
                if (typeof(IHostModule).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null
                    && t.GetCustomAttribute<ManualModuleAttribute>() is null)
                    found.Add(t);
        }
        return moduleTypes = found.ToArray();
    }

    /// <summary>Forget discovered types (after more assemblies were loaded).</summary>
    public static void Rescan() => moduleTypes = null;
}

/// <summary>A module that is not attached automatically (only through <see cref="HostModules.Extra"/>).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ManualModuleAttribute : Attribute
{
}
