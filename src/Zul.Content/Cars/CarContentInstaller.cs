namespace Zul.Content.Cars;

/// <summary>Registers the car templates: "Carros/" + name for models 0–39 and "Caminhao/" + name for the tow truck.</summary>
public sealed class CarContentInstaller : IContentInstaller
{
    public void InstallResources(ResourceStore resources)
    {
        foreach (var (path, template) in CarTemplate.All()) resources.Register(path, template);
    }
}
