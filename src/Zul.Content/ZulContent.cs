namespace Zul.Content;

/// <summary>Registers every scene, template and catalogue provider of the game, once per process.</summary>
public static class ZulContent
{
    static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        // Scenes: every static method marked [SceneBuilder("name")] in this assembly.
        SceneBuilderAttribute.RegisterAll(typeof(ZulContent).Assembly);
        // Templates and catalogue providers: every IContentInstaller in this assembly.
        foreach (var t in typeof(ZulContent).Assembly.GetTypes())
        {
            if (!typeof(IContentInstaller).IsAssignableFrom(t) || t.IsAbstract || t.IsInterface) continue;
            var installer = (IContentInstaller)Activator.CreateInstance(t)!;
            ResourceStore.Installers.Add(installer.InstallResources);
            AssetCatalogueCore.Installers.Add(installer.InstallAssets);
        }
    }
}

/// <summary>A piece of content that registers templates and catalogue providers in each new engine.</summary>
public interface IContentInstaller
{
    void InstallResources(ResourceStore resources) { }
    void InstallAssets(AssetCatalogueCore assets) { }
}
